using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Ui;

/// <summary>The game's UI colours and sizes, so every screen looks like one game.</summary>
public static class UiStyle
{
    public static readonly Color Panel = Color.FromHex("#111722E6");
    public static readonly Color PanelLight = Color.FromHex("#1E2736F0");
    public static readonly Color Accent = Color.FromHex("#F0562AFF");
    public static readonly Color AccentBright = Color.FromHex("#FFB020FF");
    public static readonly Color Secondary = Color.FromHex("#33405AFF");
    public static readonly Color Track = Color.FromHex("#FFFFFF26");
    public static readonly Color TextColor = Color.FromHex("#F4F6FAFF");
    public static readonly Color TextDim = Color.FromHex("#A8B2C4FF");
    public static readonly Color Focus = Color.FromHex("#FFD54AFF");

    public const float Radius = 14f;

    /// <summary>The smallest text worth drawing: 12.5 pixels high in an 800×600 window.</summary>
    public const float MinTextSize = 20f;
    public const float TitleSize = 40f;
    public const float BodySize = 24f;
    public const float ButtonTextSize = 26f;
    public const float Spacing = 16f;
}

/// <summary>The sizes screens are laid out with, beside <see cref="UiStyle"/>'s colours and text sizes.</summary>
public static class UiSizes
{
    /// <summary>Height of an ordinary button.</summary>
    public const float ButtonHeight = 64f;

    /// <summary>Height of the one button a screen leads with (PLAY).</summary>
    public const float LeadButtonHeight = 72f;

    /// <summary>Space between a screen's edge and what stands along it.</summary>
    public const float EdgeMargin = 32f;

    /// <summary>Gap between neighbours in a block.</summary>
    public const float Gap = UiStyle.Spacing;

    /// <summary>Gap between the buttons of a bar along a screen's edge.</summary>
    public const float BarGap = 15f;

    // Race screens

    /// <summary>Space between the window's edges and the race HUD's corners.</summary>
    public const float HudMargin = 24f;

    /// <summary>Gap between neighbouring parts of the race HUD.</summary>
    public const float HudGap = Gap;

    /// <summary>Gap between the HUD's small buttons, and between them and what hangs under them.</summary>
    public const float HudButtonGap = 12f;

    /// <summary>Gap between the HUD's thin lines of text stacked under the clock.</summary>
    public const float HudLineGap = 8f;

    /// <summary>Gap between the on-screen pedals and what stands beside them.</summary>
    public const float PedalGap = 20f;

    /// <summary>Space between a race panel's edge (pause, result) and what stands along it.</summary>
    public const float RacePanelInset = 24f;

    /// <summary>Height of a race panel's title line.</summary>
    public const float RacePanelTitleHeight = 56f;

    /// <summary>Width of the buttons stacked on a race panel.</summary>
    public const float RacePanelButtonWidth = 300f;

    /// <summary>Gap between the buttons stacked on a race panel.</summary>
    public const float RacePanelButtonGap = 18f;

    /// <summary>Gap between the pause panel's title and its first button.</summary>
    public const float PauseTitleGap = 28f;

    /// <summary>Gap between the rows of the finish table.</summary>
    public const float ResultRowGap = 6f;

    /// <summary>Gap between the parts of a finish table row and of the earnings line under it.</summary>
    public const float ResultColumnGap = 12f;

    // Menu and front-end screens

    /// <summary>Space between a menu screen's top edge and its title, and inside a card above its first line.</summary>
    public const float ScreenInset = 24f;

    /// <summary>Height of a menu screen's title line.</summary>
    public const float TitleHeight = 56f;

    /// <summary>Gap between a heading and the line it heads.</summary>
    public const float TightGap = 4f;

    /// <summary>Gap between the lines of a list of settings (an option and its control, a key and its binding).</summary>
    public const float LineGap = 8f;

    /// <summary>Gap between a setting's label and its control, and between the parts of a control.</summary>
    public const float ControlGap = 20f;

    /// <summary>Gap between buttons that share one line: the choices of a setting, a pair of buttons, the tabs.</summary>
    public const float ChoiceGap = 12f;

    /// <summary>Size of the coins read-out.</summary>
    public static readonly Vector2 CoinsSize = new(220f, 44f);

    /// <summary>Top of the coins read-out in a screen's corner, level with the screen's title.</summary>
    public const float CoinsTop = ScreenInset + ((TitleHeight - 44f) / 2f);

    /// <summary>Size of the button a menu screen goes on with (CONTINUE, START, RACE, LET'S RACE).</summary>
    public static readonly Vector2 WideButton = new(320f, 68f);

    /// <summary>Size of a menu screen's BACK button in its bottom-left corner.</summary>
    public static readonly Vector2 BackButton = new(200f, ButtonHeight);

    /// <summary>Size of the square arrows that step through modes, levels and cars.</summary>
    public const float ArrowSize = 80f;

    /// <summary>How far a screen's centred card sits above the middle, clear of the buttons along the bottom.</summary>
    public const float CardLift = 10f;

    /// <summary>Space inside a modal panel's left and right edges.</summary>
    public const float PanelPadding = 40f;

    /// <summary>Space between a modal panel's top edge and its title.</summary>
    public const float PanelTop = 18f;

    /// <summary>Space between a modal panel's bottom edge and its buttons.</summary>
    public const float PanelBottom = 22f;

    /// <summary>Size of a modal panel's buttons along its bottom (BACK, RESET ALL).</summary>
    public static readonly Vector2 PanelButton = new(260f, 60f);

    /// <summary>Height of one line of a settings list: its label, a value, the arrows.</summary>
    public const float SettingHeight = 56f;

    /// <summary>Width of a settings line's label.</summary>
    public const float SettingLabelWidth = 480f;

    /// <summary>Width of a settings line's control, from its first part to its last.</summary>
    public const float SettingControlWidth = 560f;

    /// <summary>Gap between the round pictures of a picker (avatars, profile pictures).</summary>
    public const float PictureGap = 26f;

    /// <summary>Gap between the groups of a screen's column (the main screen's picture and its buttons).</summary>
    public const float SectionGap = 24f;

    /// <summary>Space between the main screen's right edge and its column of title, coins, picture and buttons.</summary>
    public const float MainColumnInset = 40f;

    /// <summary>Space around the coin icon inside the coins read-out.</summary>
    public const float IconInset = 10f;

    // Garage screens

    /// <summary>Space between the window's edge and the garage's own widgets over its room.</summary>
    public const float GarageEdge = 24f;

    /// <summary>Height of the garage's top bar.</summary>
    public const float GarageBarHeight = 80f;

    /// <summary>Height of the buttons in the garage's top bar.</summary>
    public const float GarageBarButtonHeight = 56f;

    /// <summary>Gap between the buttons of the garage's top bar.</summary>
    public const float GarageBarGap = 10f;

    /// <summary>Width of the car card and of the energy meter under it.</summary>
    public const float GarageCardWidth = 420f;

    /// <summary>Width of the garage's buttons for the shown car and for the events.</summary>
    public const float GarageActionWidth = 250f;

    /// <summary>Height of the buttons that open or start an event.</summary>
    public const float GarageEventHeight = 68f;

    /// <summary>Space inside a garage card or box between its edge and what it holds.</summary>
    public const float GarageInset = 24f;

    /// <summary>Space between a garage dialog's sides and what it holds.</summary>
    public const float GarageDialogPad = 40f;

    /// <summary>Top of a garage dialog's title line.</summary>
    public const float GarageDialogTitleTop = 20f;

    /// <summary>Height of a garage dialog's title line.</summary>
    public const float GarageDialogTitleHeight = 56f;

    /// <summary>Where a garage dialog's body starts, under its title line.</summary>
    public const float GarageDialogBodyTop = 96f;

    /// <summary>Space between a garage dialog's bottom edge and its bottom line of buttons.</summary>
    public const float GarageDialogBottom = 24f;

    /// <summary>Height of a garage dialog's BACK button.</summary>
    public const float GarageDialogBackHeight = 60f;

    /// <summary>Width of the BACK and SAVE buttons of a garage dialog.</summary>
    public const float GarageDialogButtonWidth = 200f;

    /// <summary>Gap between things that belong together: a value and its steppers, the rows of a list, the lines of a box.</summary>
    public const float GarageTightGap = 8f;

    /// <summary>Height of a career track's card.</summary>
    public const float CareerCardHeight = 180f;

    /// <summary>Space inside a career card between its sides and its lines.</summary>
    public const float CareerCardInset = 20f;

    /// <summary>Height of a championship race's row.</summary>
    public const float ChampionshipRowHeight = 58f;

    /// <summary>Gap between the columns of a garage table or card.</summary>
    public const float GarageColumnGap = 20f;
}

/// <summary>
/// Builders for the usual UI objects with the game's look. Each returns the main widget; place
/// it with its <c>rectTransform</c> (<see cref="RectTransform.SetAnchor"/>, <see cref="RectTransform.Stretch"/>).
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas at the root of <paramref name="scene"/>.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var o = scene.CreateObject(name);
        o.AddBehaviour<RectTransform>();
        var c = o.AddBehaviour<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty UI object (a group) filling its parent.</summary>
    public static RectTransform CreateRect(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.CreateChild(name);
        return o.AddBehaviour<RectTransform>().Stretch();
    }

    /// <summary>A rounded panel filling its parent.</summary>
    public static Image CreatePanel(SceneObject parent, string name, Color? color = null, float radius = UiStyle.Radius)
    {
        var rt = CreateRect(parent, name);
        var img = rt.Owner.AddBehaviour<Image>();
        img.color = color ?? UiStyle.Panel;
        img.shape = radius > 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>A plain image (rectangle unless a shape is given) filling its parent; it does not catch the pointer.</summary>
    public static Image CreateImage(SceneObject parent, string name, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var rt = CreateRect(parent, name);
        var img = rt.Owner.AddBehaviour<Image>();
        img.color = color;
        img.shape = shape;
        img.raycastTarget = false;
        return img;
    }

    public static Text CreateText(SceneObject parent, string name, string text, float fontSize = UiStyle.BodySize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var rt = CreateRect(parent, name);
        var t = rt.Owner.AddBehaviour<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? UiStyle.TextColor;
        t.bold = bold;
        return t;
    }

    /// <summary>A rounded button with a centred bold label in a child named "Label"; 240×64 at the parent's centre.</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, Action? onClick = null, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.CreateChild(name);
        o.AddBehaviour<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 64));
        var img = o.AddBehaviour<Image>();
        img.color = color ?? UiStyle.Accent;
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = UiStyle.Radius;
        var b = o.AddBehaviour<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        var t = CreateText(o, "Label", label, UiStyle.ButtonTextSize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        t.rectTransform.Stretch(12, 4, 12, 4);
        t.bestFit = true;
        t.wrap = false;
        return b;
    }

    /// <summary>A text box with a "Text" child showing the typed text and a dimmed "Placeholder"; 360×56 at the parent's centre.</summary>
    public static InputField CreateInputField(SceneObject parent, string name, string placeholder = "", int maxLength = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.CreateChild(name);
        o.AddBehaviour<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 56));
        var img = o.AddBehaviour<Image>();
        img.color = UiStyle.PanelLight;
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = 10f;
        var outline = o.AddBehaviour<Outline>();
        outline.color = UiStyle.Secondary;
        outline.width = 2f;
        var field = o.AddBehaviour<InputField>();
        field.maxLength = maxLength;
        var hint = CreateText(o, "Placeholder", placeholder, UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.TextDim);
        hint.rectTransform.Stretch(16, 4, 16, 4);
        hint.wrap = false;
        var text = CreateText(o, "Text", string.Empty, UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.TextColor);
        text.rectTransform.Stretch(16, 4, 16, 4);
        text.wrap = false;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>
    /// A gauge: a dim track and a fill image above it, both of <paramref name="shape"/>; returns
    /// the fill, whose <see cref="Image.fillAmount"/> drives the gauge. A circle gauge sweeps
    /// from 12 o'clock as a ring of <paramref name="ringThickness"/>.
    /// </summary>
    public static Image CreateGauge(SceneObject parent, string name, FillMethod method, Color fillColor,
        ImageShape shape = ImageShape.RoundedRectangle, float ringThickness = 0f)
    {
        var track = CreateImage(parent, name, UiStyle.Track, shape);
        track.cornerRadius = 8f;
        track.ringThickness = ringThickness;
        var fill = CreateImage(track.Owner, "Fill", fillColor, shape);
        fill.cornerRadius = 8f;
        fill.ringThickness = ringThickness;
        fill.fillMethod = method;
        return fill;
    }

    /// <summary>A button whose click calls <paramref name="onClick"/> with <paramref name="argument"/> (a car's or a level's index); copies made with Instantiate call their own tree.</summary>
    public static Button CreateButton<T>(SceneObject parent, string name, string label, Action<T> onClick, T argument, Color? color = null)
    {
        var b = CreateButton(parent, name, label, null, color);
        b.onClick.AddListener(onClick, argument);
        return b;
    }

    /// <summary>An empty group filling its parent that lays its children out in a row.</summary>
    public static RowLayout CreateRow(SceneObject parent, string name, float spacing = UiStyle.Spacing, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var row = CreateRect(parent, name).Owner.AddBehaviour<RowLayout>();
        row.spacing = new Vector2(spacing, spacing);
        row.childAlignment = alignment;
        return row;
    }

    /// <summary>An empty group filling its parent that lays its children out top to bottom.</summary>
    public static ColumnLayout CreateColumn(SceneObject parent, string name, float spacing = UiStyle.Spacing, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var column = CreateRect(parent, name).Owner.AddBehaviour<ColumnLayout>();
        column.spacing = new Vector2(spacing, spacing);
        column.childAlignment = alignment;
        return column;
    }

    /// <summary>An empty group filling its parent that lays its children out in cells of <paramref name="cellSize"/>, <paramref name="columns"/> a row (0: as many as fit).</summary>
    public static GridLayout CreateGrid(SceneObject parent, string name, Vector2 cellSize, int columns = 0, float spacing = UiStyle.Spacing)
    {
        var grid = CreateRect(parent, name).Owner.AddBehaviour<GridLayout>();
        grid.cellSize = cellSize;
        grid.columns = columns;
        grid.spacing = new Vector2(spacing, spacing);
        grid.childAlignment = TextAnchor.UpperCenter;
        return grid;
    }

    /// <summary>An empty group filling its parent whose children are pages, one shown at a time.</summary>
    public static SwitchGroup CreateSwitchGroup(SceneObject parent, string name) =>
        CreateRect(parent, name).Owner.AddBehaviour<SwitchGroup>();

    /// <summary>
    /// A bar gauge filling its parent: a dim rounded track, a fill from the left in a child "Fill",
    /// and with <paramref name="showValue"/> a "Value" text over it reading 0 to <paramref name="displayMax"/>.
    /// </summary>
    public static Gauge CreateBarGauge(SceneObject parent, string name, Color fillColor, bool showValue = false, int displayMax = 100)
    {
        var fill = CreateGauge(parent, name, FillMethod.Horizontal, fillColor);
        return GaugeOn(fill, showValue, displayMax, UiStyle.BodySize);
    }

    /// <summary>
    /// A ring gauge filling its parent (give it a square): a dim ring, a fill sweeping clockwise
    /// from 12 o'clock in a child "Fill", and with <paramref name="showValue"/> a bold "Value" in the middle.
    /// </summary>
    public static Gauge CreateRingGauge(SceneObject parent, string name, Color fillColor, float ringThickness = 16f, bool showValue = true, int displayMax = 100)
    {
        var fill = CreateGauge(parent, name, FillMethod.Radial, fillColor, ImageShape.Circle, ringThickness);
        return GaugeOn(fill, showValue, displayMax, UiStyle.TitleSize);
    }

    private static Gauge GaugeOn(Image fill, bool showValue, int displayMax, float textSize)
    {
        var root = fill.Owner.Parent!;
        var gauge = root.AddBehaviour<Gauge>();
        gauge.background = root.GetBehaviour<Image>();
        gauge.fill = fill;
        gauge.displayMax = displayMax;
        if (showValue)
        {
            var t = CreateText(root, "Value", "0", textSize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
            t.wrap = false;
            gauge.valueText = t;
        }

        gauge.Value = 0f;
        return gauge;
    }

    /// <summary>A toggle with a "Box" (and its "Check") at the left and a "Label"; 300×48 at the parent's centre.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, string label, bool isOn = false, Action<bool>? onChanged = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.CreateChild(name);
        o.AddBehaviour<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 48));
        var box = CreateImage(o, "Box", UiStyle.PanelLight, ImageShape.RoundedRectangle);
        box.cornerRadius = 8f;
        box.rectTransform.SetAnchor(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        box.rectTransform.pivot = new Vector2(0, 0.5f);
        var outline = box.Owner.AddBehaviour<Outline>();
        outline.color = UiStyle.Secondary;
        var check = CreateImage(box.Owner, "Check", UiStyle.Accent, ImageShape.RoundedRectangle);
        check.cornerRadius = 5f;
        check.rectTransform.Stretch(8, 8, 8, 8);
        var text = CreateText(o, "Label", label, UiStyle.BodySize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(56, 0, 0, 0);
        text.wrap = false;
        var t = o.AddBehaviour<Toggle>();
        t.checkmark = check;
        t.isOn = isOn;
        if (onChanged is not null) t.onValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>A slider with a "Track", its "Fill" and a round "Handle"; 300×40 at the parent's centre.</summary>
    public static Slider CreateSlider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f, Action<float>? onChanged = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.CreateChild(name);
        o.AddBehaviour<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40));
        var track = CreateImage(o, "Track", UiStyle.Track, ImageShape.RoundedRectangle);
        track.cornerRadius = 6f;
        track.rectTransform.anchorMin = new Vector2(0, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1, 0.5f);
        track.rectTransform.anchoredPosition = Vector2.Zero;
        track.rectTransform.sizeDelta = new Vector2(0, 12);
        var fill = CreateImage(track.Owner, "Fill", UiStyle.Accent, ImageShape.RoundedRectangle);
        fill.cornerRadius = 6f;
        var knob = CreateImage(o, "Handle", UiStyle.TextColor, ImageShape.Circle);
        knob.rectTransform.sizeDelta = new Vector2(30, 30);
        var s = o.AddBehaviour<Slider>();
        s.fill = fill;
        s.handle = knob.rectTransform;
        s.minValue = min;
        s.maxValue = max;
        s.value = value;
        if (onChanged is not null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>
    /// A clipped list filling its parent, scrolled by the wheel and by focus; add the rows to the
    /// returned list's <see cref="ScrollList.content"/> (a column fitted to its rows, rows across its width).
    /// </summary>
    public static ScrollList CreateScrollList(SceneObject parent, string name, float spacing = 8f)
    {
        var view = CreateRect(parent, name);
        var list = view.Owner.AddBehaviour<ScrollList>();
        var column = CreateColumn(view.Owner, "Content", spacing);
        column.fitContent = true;
        column.stretchAcross = true;
        list.content = column.Owner.GetBehaviour<RectTransform>();
        return list;
    }

    /// <summary>
    /// A modal panel, hidden until opened: a full-screen dimming "Backdrop" that swallows clicks,
    /// and a centred rounded "Panel" of <paramref name="size"/> (<see cref="ModalPanel.panel"/>) to put its controls in.
    /// </summary>
    public static ModalPanel CreateModal(SceneObject parent, string name, Vector2 size, bool closeOnBack = true)
    {
        var root = CreateRect(parent, name);
        var backdrop = CreateImage(root.Owner, "Backdrop", new Color(0f, 0f, 0f, 0.55f));
        backdrop.raycastTarget = true;
        var panel = CreatePanel(root.Owner, "Panel", UiStyle.PanelLight.WithAlpha(1f), 20);
        panel.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var modal = root.Owner.AddBehaviour<ModalPanel>();
        modal.closeOnBack = closeOnBack;
        modal.panel = panel.rectTransform;
        root.Owner.SetActive(false);
        return modal;
    }
}
