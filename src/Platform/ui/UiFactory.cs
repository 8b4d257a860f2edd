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
}
