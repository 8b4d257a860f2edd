/*
 * Lays out a dense set of sample widgets on four canvases so that one picture covers the UI
 * toolkit. Build creates the canvases and gives each to a helper: the HUD, profile panel and quit
 * question have one each, while the settings and garage columns share the fourth. The HUD and
 * profile panel are placed by explicit anchors and insets, the columns by layout groups that need
 * only heights. Values are fixed samples, with a few live links: one button opens the question,
 * another closes it, and the swatches switch the car's name. BuildOverTrack puts the same widgets
 * over the 3D track scene.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// A screen that shows every widget the way the game's screens use them: a race HUD (lap and
/// place texts, a radial NOS gauge, a timer), performance bars, and a profile panel with an input
/// field, buttons (one greyed) and outlined energy segments; beside it, laid out by layout groups
/// alone, a settings column (toggle, slider, bar gauge, a button opening a modal question) and a
/// garage column (a clipped scrolling track list, a grid of car buttons switching the car's name).
/// Used by the screenshot smoke tests.
/// </summary>
public static class UiFixture
{
    public const string Name = "ui";

    public static void Build(Scene s)
    {
        BuildHud(UiFactory.CreateCanvas(s, "RaceHud"));
        BuildPanel(UiFactory.CreateCanvas(s, "Menu", sortOrder: 10));
        // The question is built before the settings because their "Leave race" button needs its
        // Open method. Stacking follows sortOrder and not creation order: widgets at 5, menu at 10
        // and dialogs at 20, so the question covers the rest.
        var quit = BuildQuitModal(UiFactory.CreateCanvas(s, "Dialogs", sortOrder: 20));
        var widgets = UiFactory.CreateCanvas(s, "Widgets", sortOrder: 5);
        BuildSettings(widgets, quit);
        BuildGarage(widgets);
    }

    /// <summary>A panel whose children a column places; only the panel itself is positioned.</summary>
    private static ColumnLayout Column(Canvas canvas, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UiFactory.CreatePanel(canvas.Owner, name, UiStyle.Panel, 20);
        panel.rectTransform.SetAnchor(anchor, position, size);
        var column = panel.Owner.AddBehaviour<ColumnLayout>();
        column.padding = new Vector4(20, 20, 20, 20);
        column.spacing = new Vector2(14, 14);
        // Children take the column's width, which is why callers set only their heights through
        // Height.
        column.stretchAcross = true;
        return column;
    }

    /// <summary>
    /// Width is left at 0 because the enclosing column stretches its children across. The widget's
    /// object must carry a RectTransform, or this throws.
    /// </summary>
    private static void Height(Behaviour b, float h) => b.Owner.GetBehaviour<RectTransform>()!.sizeDelta = new Vector2(0, h);

    private static void BuildSettings(Canvas canvas, ModalPanel quit)
    {
        // The rows add up to 224, the five gaps to 70 and the padding to 40, so 334 of the 360
        // available are used. A further row needs a taller panel.
        var column = Column(canvas, "SettingsPanel", new Vector2(0, 0), new Vector2(24, 150), new Vector2(300, 360));
        var o = column.Owner;
        Height(UiFactory.CreateText(o, "SettingsTitle", "Controls", 30, TextAnchor.MiddleLeft, bold: true), 36);
        Height(UiFactory.CreateToggle(o, "Vibration", "Vibration", isOn: true), 44);
        Height(UiFactory.CreateText(o, "SteeringLabel", "Steering", 20, TextAnchor.MiddleLeft, UiStyle.TextDim), 24);
        var steering = UiFactory.CreateSlider(o, "Steering", 0, 1, 0.65f);
        Height(steering, 36);
        var boost = UiFactory.CreateBarGauge(o, "BoostBar", UiStyle.AccentBright, showValue: true);
        boost.valueText!.fontSize = 20;
        boost.Value = 0.4f;
        Height(boost, 28);
        // Passes the modal's own Open method as the click handler, so the button and the question
        // share no other state.
        var leave = UiFactory.CreateButton(o, "OpenQuit", "Leave race", quit.Open, UiStyle.Secondary);
        Height(leave, 56);
    }

    private static void BuildGarage(Canvas canvas)
    {
        // The title, list, name and two swatch rows take 36 + 170 + 32 + 100, and gaps and padding
        // add 82, which makes 420 of the 440 available.
        var column = Column(canvas, "GaragePanel", new Vector2(1, 0), new Vector2(-24, 110), new Vector2(300, 440));
        var o = column.Owner;
        Height(UiFactory.CreateText(o, "TracksTitle", "Tracks", 30, TextAnchor.MiddleLeft, bold: true), 36);

        // Six tracks in a list that shows three and a bit: the rest are clipped until scrolled in.
        var list = UiFactory.CreateScrollList(o, "TrackList", spacing: 8);
        Height(list, 170);
        string[] tracks = ["Harbour", "Quarry", "Old Town", "Ridge", "Docklands", "Airfield"];
        for (int i = 0; i < tracks.Length; i++)
        {
            // The index is handed over as a value with the handler. A lambda capturing the loop
            // variable would see its final value, 6, in every row.
            var row = UiFactory.CreateButton<int>(list.content!.Owner, "Track" + i, tracks[i], PickTrack, i, i == 0 ? UiStyle.Accent : UiStyle.Secondary);
            row.rectTransform.sizeDelta = new Vector2(0, 48);
        }

        // Rows start every 56 units (48 high plus a gap of 8). The window from 30 to 200 therefore
        // shows the lower 18 of the first row and the upper 32 of the fourth.
        list.ScrollOffset = 30; // opens part-way down, so both edges cut a row

        // Holds one text per car and shows the one picked by index, so the texts must be added in
        // the same order as the swatches below.
        var names = UiFactory.CreateSwitchGroup(o, "CarName");
        Height(names, 32);
        string[] cars = ["Comet", "Falcon", "Viper", "Bolt", "Orca", "Lynx"];
        // Runs parallel to the car names: the swatch loop counts by cars and reads a paint for
        // each, so a shorter list would throw.
        Color[] paints = [Color.FromHex("#E8432EFF"), Color.FromHex("#3FA9E0FF"), Color.FromHex("#3CC463FF"), Color.FromHex("#FFB020FF"), Color.FromHex("#9B59D0FF"), Color.FromHex("#F4F6FAFF")];
        for (int i = 0; i < cars.Length; i++)
            UiFactory.CreateText(names.Owner, "CarName" + i, "Car: " + cars[i], 24, TextAnchor.MiddleLeft, bold: true);

        // Three cells of 76 and two gaps of 12 make 252, which fits the 260 left inside the
        // panel's padding. Six cars fill two rows.
        var grid = UiFactory.CreateGrid(o, "CarGrid", new Vector2(76, 44), columns: 3, spacing: 12);
        // The grid takes its height from its cells, so it is the one child of this column not
        // given a height through Height.
        grid.fitContent = true;
        for (int i = 0; i < cars.Length; i++)
        {
            var swatch = UiFactory.CreateButton<int>(grid.Owner, "Car" + i, string.Empty, names.Show, i, paints[i]);
            swatch.rectTransform.sizeDelta = new Vector2(76, 44);
        }

        // Must follow the loop that creates the texts. Index 2 is the third car, so the column
        // reads "Car: Viper".
        names.Show(2);
    }

    /// <summary>
    /// Gives the track rows a handler to call while leaving the screen as it is, so a click does
    /// not alter the layout.
    /// </summary>
    private static void PickTrack(int index) => _ = index;

    private static ModalPanel BuildQuitModal(Canvas canvas)
    {
        var modal = UiFactory.CreateModal(canvas.Owner, "QuitModal", new Vector2(520, 240));
        var column = modal.panel!.Owner.AddBehaviour<ColumnLayout>();
        column.padding = new Vector4(32, 32, 32, 32);
        column.spacing = new Vector2(24, 24);
        column.stretchAcross = true;
        Height(UiFactory.CreateText(modal.panel.Owner, "QuitTitle", "Leave the race?", UiStyle.TitleSize, TextAnchor.MiddleCenter, bold: true), 48);
        Height(UiFactory.CreateText(modal.panel.Owner, "QuitBody", "Your lap times will not be kept.", 22, TextAnchor.MiddleCenter, UiStyle.TextDim), 28);
        // The row gets its height from the column, while its buttons set their own widths: 180 +
        // 20 + 180 = 380, within the 456 that the padding leaves.
        var buttons = UiFactory.CreateRow(modal.panel.Owner, "QuitButtons", 20, TextAnchor.MiddleCenter);
        Height(buttons, 60);
        UiFactory.CreateButton(buttons.Owner, "Leave", "Leave").rectTransform.sizeDelta = new Vector2(180, 60);
        // Of the two answers only this one has a handler, and it closes the question.
        UiFactory.CreateButton(buttons.Owner, "Stay", "Stay", modal.Close, UiStyle.Secondary).rectTransform.sizeDelta = new Vector2(180, 60);
        return modal;
    }

    /// <summary>The widgets over the 3D track fixture, whose own small HUD is hidden.</summary>
    public static void BuildOverTrack(Scene s)
    {
        TrackFixture.Build(s);
        // The track's canvas is hidden by name before the widgets are added. The HUD built next is
        // called "RaceHud", so the lookup cannot mistake it for the other, and a missing "Hud" is
        // simply passed over.
        s.FindByPath("Hud")?.SetActive(false);
        Build(s);
    }

    private static void BuildHud(Canvas hud)
    {
        // Leaves this canvas out of keyboard navigation even though it holds two buttons, the
        // pedals.
        hud.keyboardNavigation = false;

        // Top left: lap and place.
        var lap = UiFactory.CreatePanel(hud.Owner, "LapPanel");
        lap.rectTransform.SetAnchor(new Vector2(0, 0), new Vector2(24, 24), new Vector2(250, 104));
        var lapTitle = UiFactory.CreateText(lap.Owner, "LapCaption", "LAP", 20, TextAnchor.UpperLeft, UiStyle.TextDim, bold: true);
        // Insets run left, top, right, bottom. In a panel 104 high, 10 above and 70 below leave
        // the caption a strip 24 high, and the lap count below starts at 34.
        lapTitle.rectTransform.Stretch(20, 10, 20, 70);
        var laps = UiFactory.CreateText(lap.Owner, "Laptext", "2/5", 48, TextAnchor.LowerLeft, UiStyle.TextColor, bold: true);
        laps.rectTransform.Stretch(20, 34, 20, 10);
        var place = UiFactory.CreateText(lap.Owner, "PlayerCarPositionOnScreen", "3/5", 30, TextAnchor.LowerRight, UiStyle.AccentBright, bold: true);
        place.rectTransform.Stretch(20, 34, 20, 14);

        // Top right: the race clock.
        var clock = UiFactory.CreatePanel(hud.Owner, "TimerPanel");
        clock.rectTransform.SetAnchor(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(230, 64));
        var timer = UiFactory.CreateText(clock.Owner, "Timer", "1:15:45", 34, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        timer.rectTransform.Stretch(12, 4, 12, 4);

        // Bottom left: the NOS gauge, a ring filled clockwise from 12 o'clock.
        var gaugeArea = UiFactory.CreateRect(hud.Owner, "NosArea");
        // Offsets grow rightwards and downwards, so an element anchored to the bottom or right
        // edge needs a negative offset to move inwards.
        gaugeArea.SetAnchor(new Vector2(0, 1), new Vector2(24, -24), new Vector2(170, 170));
        var backdrop = UiFactory.CreateImage(gaugeArea.Owner, "NosBackdrop", UiStyle.Panel, ImageShape.Circle);
        _ = backdrop;
        var nos = UiFactory.CreateGauge(gaugeArea.Owner, "NosTrack", FillMethod.Radial, UiStyle.AccentBright, ImageShape.Circle, ringThickness: 16);
        nos.Owner.Name = "Nosround";
        // The inset goes on the fill's parent, which carries the whole ring: 12 on each side of
        // 170 leaves a ring 146 across.
        nos.Owner.Parent!.GetBehaviour<RectTransform>()!.Stretch(12, 12, 12, 12);
        // The number in the middle is a separate text and does not follow the fill, so 0.72 and
        // "72" have to be changed together.
        nos.fillAmount = 0.72f;
        var pct = UiFactory.CreateText(gaugeArea.Owner, "NosValue", "72", 46, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        pct.rectTransform.Stretch(0, 36, 0, 56);
        var nosLabel = UiFactory.CreateText(gaugeArea.Owner, "NosLabel", "NOS", 20, TextAnchor.MiddleCenter, UiStyle.TextDim, bold: true);
        nosLabel.rectTransform.Stretch(0, 104, 0, 40);

        // Bottom right: pedals, press-and-hold buttons.
        var brake = UiFactory.CreateButton(hud.Owner, "Brake", "BRAKE", color: UiStyle.Secondary);
        // The accelerator takes 140 from an inset of 24, ending at 164; an inset of 184 leaves 20
        // between the pedals.
        brake.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-184, -24), new Vector2(140, 110));
        var gas = UiFactory.CreateButton(hud.Owner, "Accelerate", "GAS");
        gas.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(140, 110));

        // A wrapped announcement with an outlined text over the scene.
        var banner = UiFactory.CreateText(hud.Owner, "CrossLine", "Opponent:-Red Comet-is in last Lap", 30, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        banner.rectTransform.SetAnchor(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 44));
        var bannerOutline = banner.Owner.AddBehaviour<Outline>();
        bannerOutline.color = new Color(0, 0, 0, 0.8f);
        bannerOutline.width = 2;
    }

    private static void BuildPanel(Canvas menu)
    {
        var panel = UiFactory.CreatePanel(menu.Owner, "ProfilePanel", UiStyle.Panel, 20);
        panel.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(600, 470));
        var title = UiFactory.CreateText(panel.Owner, "Title", "Driver profile", UiStyle.TitleSize, TextAnchor.UpperLeft, UiStyle.TextColor, bold: true);
        // The right inset of 140 keeps the text clear of the badge, which occupies 84 plus a
        // margin of 36.
        title.rectTransform.Stretch(36, 30, 140, 390);
        var sub = UiFactory.CreateText(panel.Owner, "Subtitle", "Pick a name for the results table and the garage.", 20, TextAnchor.UpperLeft, UiStyle.TextDim);
        sub.rectTransform.Stretch(36, 84, 140, 356);

        // The chosen profile picture: a sprite in a circle badge.
        var badge = UiFactory.CreateImage(panel.Owner, "SelectImage", UiStyle.Secondary, ImageShape.Circle);
        badge.rectTransform.SetAnchor(new Vector2(1, 0), new Vector2(-36, 28), new Vector2(84, 84));
        var avatar = UiFactory.CreateImage(badge.Owner, "Avatar", Color.White, ImageShape.Circle);
        // The picture is 6 smaller on each side than its badge, so a rim of the badge colour stays
        // visible.
        avatar.rectTransform.Stretch(6, 6, 6, 6);
        avatar.sprite = Helmet();
        avatar.fillMethod = FillMethod.Radial;

        var field = UiFactory.CreateInputField(panel.Owner, "inputtext", "Your name", maxLength: 16);
        // Set by hand because SetAnchor takes a single anchor point, while this field spans the
        // panel's width. With the anchors on both sides, the size is relative: -72 gives 600 - 72
        // = 528, or 36 free at each side.
        field.rectTransform.anchorMin = new Vector2(0, 0);
        field.rectTransform.anchorMax = new Vector2(1, 0);
        field.rectTransform.pivot = new Vector2(0.5f, 0);
        field.rectTransform.anchoredPosition = new Vector2(0, 136);
        field.rectTransform.sizeDelta = new Vector2(-72, 56);
        field.text = "Ana";

        // Performance bars, filled from the left.
        string[] names = ["Speed", "Acceleration", "Handling"];
        float[] fills = [0.8f, 0.55f, 0.35f];
        for (int i = 0; i < names.Length; i++)
        {
            var label = UiFactory.CreateText(panel.Owner, names[i] + "Label", names[i], 20, TextAnchor.MiddleLeft, UiStyle.TextDim);
            // Rows are 32 apart, at 220, 252 and 284. Each bar starts 8 lower than its label,
            // which brings the thin bar level with the middle of the text.
            label.rectTransform.SetAnchor(new Vector2(0, 0), new Vector2(36, 220 + (i * 32)), new Vector2(150, 26));
            var bar = UiFactory.CreateGauge(panel.Owner, names[i] + "Bar", FillMethod.Horizontal, i == 0 ? UiStyle.AccentBright : UiStyle.Accent);
            bar.Owner.Parent!.GetBehaviour<RectTransform>()!.SetAnchor(new Vector2(0, 0), new Vector2(194, 228 + (i * 32)), new Vector2(370, 12));
            bar.cornerRadius = 6;
            // The track behind the fill is a separate image and needs the same radius; 6 is half
            // the bar's height of 12, giving fully round ends.
            bar.Owner.Parent!.GetBehaviour<Image>()!.cornerRadius = 6;
            bar.fillAmount = fills[i];
        }

        // Energy segments: lit ones solid, the newest outlined in green.
        for (int i = 0; i < 7; i++)
        {
            var seg = UiFactory.CreateImage(panel.Owner, "EnergyBar" + i, i < 5 ? UiStyle.AccentBright : UiStyle.Track, ImageShape.RoundedRectangle);
            seg.cornerRadius = 4;
            seg.rectTransform.SetAnchor(new Vector2(0, 0), new Vector2(36 + (i * 38), 330), new Vector2(30, 14));
            var ol = seg.Owner.AddBehaviour<Outline>();
            ol.color = Color.Green;
            ol.width = 2;
            // Segments 0 to 4 are lit, so index 4 is the last lit one. Each segment carries an
            // outline, and only this one is enabled.
            ol.enabled = i == 4;
        }

        var go = UiFactory.CreateButton(panel.Owner, "PlayName", "Continue");
        go.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-36, -32), new Vector2(200, 60));
        var garage = UiFactory.CreateButton(panel.Owner, "Garage", "Garage", color: UiStyle.Secondary);
        // Placed from the right edge: the "Continue" button ends at 36 + 200 = 236, and 252 leaves
        // a gap of 16.
        garage.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-252, -32), new Vector2(150, 60));
        var locked = UiFactory.CreateButton(panel.Owner, "Championship", "Locked");
        locked.rectTransform.SetAnchor(new Vector2(0, 1), new Vector2(36, -32), new Vector2(140, 60));
        locked.interactable = false;
    }

    /// <summary>A helmet seen from the side, drawn in code: shaded shell, racing stripe, tinted visor, dark chin guard.</summary>
    private static Texture Helmet()
    {
        const int n = 128;
        var t = new Texture("helmet", n, n) { Repeat = false };
        var bg = Color.FromHex("#26324AFF");
        var shell = Color.FromHex("#E8432EFF");
        var stripe = Color.FromHex("#F4F6FAFF");
        var visor = Color.FromHex("#3FA9E0FF");
        var chin = Color.FromHex("#1B2230FF");
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to the range -1 to 1, with v growing downwards. The half
                // pixel keeps the picture symmetrical: the first column gives -0.992 and the last
                // 0.992.
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                var c = bg;

                // Shell: a circle a little to the left, cut flat below.
                float sx = (u + 0.08f) / 0.78f, sy = (v + 0.05f) / 0.72f;
                float d = (sx * sx) + (sy * sy);
                if (d < 1f && v < 0.55f)
                {
                    // The light is strongest, 1.1, at the upper left point (-0.5, -0.6) and falls
                    // by 0.35 per unit. At the shell's centre it is about 0.83, and it stays above
                    // 0.47 at the rim, so only the upper end is clamped below.
                    float light = 1.1f - (0.35f * MathF.Sqrt(((sx + 0.5f) * (sx + 0.5f)) + ((sy + 0.6f) * (sy + 0.6f))));
                    // The order of these three lines sets what covers what: the slanted stripe is
                    // painted on the shell, then the visor and the chin guard replace whatever
                    // lies beneath. The shading comes last so that it applies to them all.
                    c = MathF.Abs(sy + (0.35f * sx) + 0.35f) < 0.09f ? stripe : shell;
                    // The visor is tinted towards white at its top and plain at its bottom: the
                    // share of white is 0.36 at sy -0.25 and falls to 0 at 0.35.
                    if (sx > 0.1f && sy > -0.25f && sy < 0.35f) c = Color.Lerp(visor, Color.White, MathF.Max(0f, 0.35f - sy) * 0.6f);
                    if (sy > 0.55f && sx > -0.2f) c = chin;
                    c = new Color(Math.Min(1f, c.R * light), Math.Min(1f, c.G * light), Math.Min(1f, c.B * light));
                }

                t.SetPixel(x, y, c);
            }
        }

        t.MarkChanged();
        return t;
    }
}
