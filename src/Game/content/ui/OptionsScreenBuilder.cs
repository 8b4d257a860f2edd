/*
 * Builds the options modal in code and ties each of its controls to one player option. Build makes
 * the panel, its OptionsMenu, the tabs, the pages and the reset prompt, and returns the parts as
 * one record. The page methods add rows through Switch, Choice, Range and Volume, which take small
 * functions that read, write and show an option. An edit runs from the control's event through
 * menu.Change to the option's setter, while the callbacks given to menu.AddRow carry the stored
 * value back to the control. The menu has to exist before the pages, because rows register with it
 * as they are made.
 */
using System.Globalization;
using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The options screen and the parts a caller or a test reaches for.</summary>
public sealed record OptionsScreen(ModalPanel Panel, OptionsMenu Menu, Button[] Tabs, ModalPanel ResetPrompt, Button Back);

/// <summary>
/// The options screen: one modal panel that the main menu, the garage and the pause panel open
/// alike, with a tab per group of options (display, sound, camera, race, accessibility) and a tab
/// that opens the control settings. Each row is a toggle, a slider or a choice stepped with its
/// arrows; controls are named after the option they change. Escape, gamepad B or BACK close it.
/// </summary>
public static class OptionsScreenBuilder
{
    public const string PanelName = "Options";

    /// <summary>Tab labels, in page order; the last opens the control settings.</summary>
    public static readonly string[] TabNames = ["DISPLAY", "SOUND", "CAMERA", "RACE", "ACCESS", "CONTROLS"];

    /// <summary>
    /// The width also sets the tab row and the page area, so changing it resizes every tab.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1180, 660);

    /// <summary>The pages' area under the tabs; the longest page has six lines.</summary>
    private const float PagesHeight = 400f;

    /// <summary>
    /// Matched by position to PlayerOptions.CameraViews: a view added or moved there needs the same
    /// change here, or the row shows the wrong name or indexes past the end.
    /// </summary>
    private static readonly string[] ViewNames = ["CHASE", "FAR CHASE", "BUMPER", "TRACKSIDE"];

    /// <summary>Builds the screen, hidden, inside <paramref name="parent"/> (a canvas's object); <paramref name="controls"/> is what the controls tab opens.</summary>
    public static OptionsScreen Build(SceneObject parent, ModalPanel? controls)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var modal = UiFactory.CreateModal(parent, PanelName, PanelSize);
        var panel = modal.panel!.Owner;
        // The menu sits on the panel's own object, next to the audio source it is given for sample
        // sounds.
        var menu = panel.AddBehaviour<OptionsMenu>();
        menu.sample = panel.AddBehaviour<AudioSource>();
        menu.controls = controls;
        menu.panel = modal;
        // With no control settings panel nothing is subscribed and menu.controls stays null.
        // Otherwise the menu is told when that panel closes, however it was closed.
        controls?.onClosed.AddListener(menu.ControlsClosed);

        // The panel is a column: the title, the tabs and the pages; its buttons are pinned to its bottom corners.
        Lay<ColumnLayout>(panel, UiSizes.Gap, TextAnchor.UpperCenter).padding = new Vector4(0, UiSizes.PanelTop, 0, 0);
        Sized(UiFactory.CreateText(panel, "Title", "OPTIONS", UiStyle.TitleSize, bold: true), 600, 52);

        // The panel's width less its padding on both sides; the row is centred, so its edges line
        // up with that padding.
        float rowWidth = PanelSize.X - (2 * UiSizes.PanelPadding);
        var tabsRow = Box(panel, "Tabs", rowWidth, 56);
        Lay<RowLayout>(tabsRow, UiSizes.ChoiceGap);
        // The tabs share what is left after the gaps between them: six tabs leave five gaps. A new
        // label narrows the others and needs no other change to the layout.
        float tabWidth = (rowWidth - ((TabNames.Length - 1) * UiSizes.ChoiceGap)) / TabNames.Length;
        var tabs = new Button[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            var tab = Sized(Tab(tabsRow, "Tab" + TabNames[i], TabNames[i]), tabWidth, 56);
            // Only the first tab starts lit.
            tab.Owner.Find("Chosen")!.SetActive(i == 0);
            // The last tab opens another panel and has no page, so it gets its own handler; the
            // others pass their index to ShowPage. This goes by position, so a new page's label
            // belongs before the last one.
            if (i == TabNames.Length - 1) tab.onClick.AddListener(menu.OpenControls);
            else tab.onClick.AddListener(menu.ShowPage, i);
            tabs[i] = tab;
        }

        // Leaves out the controls tab, so that entry i of menu.tabs belongs to page i. The
        // returned record keeps the full array, with the controls tab at its end.
        menu.tabs = tabs[..^1];
        var pageArea = Box(panel, "Pages", PanelSize.X, PagesHeight);
        var pages = pageArea.AddBehaviour<SwitchGroup>();
        menu.pages = pages;
        // Pages are made in the order of TabNames, since a tab hands over nothing but its index:
        // tab 2, CAMERA, needs the third page made here. Swapping two of these calls would put
        // pages under the wrong tabs.
        DisplayPage(Page(pageArea, "DisplayPage"), menu);
        SoundPage(Page(pageArea, "SoundPage"), menu);
        CameraPage(Page(pageArea, "CameraPage"), menu);
        RacePage(Page(pageArea, "RacePage"), menu);
        AccessPage(Page(pageArea, "AccessPage"), menu);

        // This button only asks; the defaults are restored from the prompt's own RESET button.
        var reset = Pinned(Button(panel, "AskReset", "RESET ALL", BottomLeft, UiSizes.PanelPadding, -UiSizes.PanelBottom, UiSizes.PanelButton.X, UiSizes.PanelButton.Y, UiStyle.Secondary));
        reset.onClick.AddListener(menu.AskReset);
        var back = Pinned(Button(panel, "Back", "BACK", BottomRight, -UiSizes.PanelPadding, -UiSizes.PanelBottom, UiSizes.PanelButton.X, UiSizes.PanelButton.Y, UiStyle.Secondary));
        back.onClick.AddListener(modal.Close);

        // The prompt is created in the parent, beside the options panel and not inside it, so the
        // panel's column does not lay it out.
        var prompt = UiFactory.CreateModal(parent, "ResetPrompt", new Vector2(640, 260));
        var promptPanel = prompt.panel!.Owner;
        Place(UiFactory.CreateText(promptPanel, "Question", "Put every option back to its default?", UiStyle.BodySize + 2, bold: true), TopCentre, 0, UiSizes.PanelPadding, 580, 80).wrap = true;
        Button(promptPanel, "ResetToDefaults", "RESET", BottomLeft, UiSizes.PanelPadding, -UiSizes.EdgeMargin, UiSizes.PanelButton.X, UiSizes.ButtonHeight).onClick.AddListener(menu.ResetToDefaults);
        // KEEP closes the prompt and touches no option.
        Button(promptPanel, "KeepOptions", "KEEP", BottomRight, -UiSizes.PanelPadding, -UiSizes.EdgeMargin, UiSizes.PanelButton.X, UiSizes.ButtonHeight, UiStyle.Secondary).onClick.AddListener(prompt.Close);
        menu.resetPrompt = prompt;
        return new OptionsScreen(modal, menu, tabs, prompt, back);
    }

    private static void DisplayPage(SceneObject page, OptionsMenu menu)
    {
        // Width and height are set together from one list entry, so a step cannot mix two sizes.
        // The text comes from the stored numbers, not from the list, so a size that is not listed
        // still shows as it is.
        Choice(page, "WindowSize", "WINDOW SIZE", menu,
            o => (o.WindowSizes.Count, SizeIndex(o)),
            (o, i) => (o.WindowWidth, o.WindowHeight) = o.WindowSizes[i],
            o => Number(o.WindowWidth) + " × " + Number(o.WindowHeight));
        Switch(page, "Fullscreen", "FULL SCREEN", menu, o => o.Fullscreen, (o, v) => o.Fullscreen = v);
        Switch(page, "Vsync", "VSYNC", menu, o => o.Vsync, (o, v) => o.Vsync = v);
        // Positions run one ahead of the stored value, to make room for the automatic setting in
        // front. With three levels there are four positions: position 0 stores -1 and position 3
        // stores level 2. This relies on PlayerOptions.AutomaticQuality being -1.
        Choice(page, "Quality", "QUALITY", menu,
            o => (QualitySettings.LevelCount + 1, o.Quality + 1),
            (o, i) => o.Quality = i - 1,
            o => o.Quality == PlayerOptions.AutomaticQuality ? "AUTOMATIC" : QualitySettings.Describe(o.Quality).Name.ToUpperInvariant());
        // A stored cap that is not in the list counts as the first entry when stepping, though its
        // own number is still shown. A cap of 0 shows as NONE.
        Choice(page, "FrameCap", "FRAME-RATE CAP", menu,
            o => (PlayerOptions.FrameCaps.Length, Math.Max(0, Array.IndexOf(PlayerOptions.FrameCaps, o.FrameCap))),
            (o, i) => o.FrameCap = PlayerOptions.FrameCaps[i],
            o => o.FrameCap == 0 ? "NONE" : Number(o.FrameCap) + " FPS");
    }

    private static void SoundPage(SceneObject page, OptionsMenu menu)
    {
        // The clip in each row is the one handed to menu.PlaySample when that slider moves.
        Volume(page, "MasterVolume", "MASTER", menu, AudioClip.Confirm, o => o.MasterVolume, (o, v) => o.MasterVolume = v);
        Volume(page, "MusicVolume", "MUSIC", menu, AudioClip.Menu, o => o.MusicVolume, (o, v) => o.MusicVolume = v);
        Volume(page, "EffectsVolume", "EFFECTS", menu, AudioClip.Impact, o => o.EffectsVolume, (o, v) => o.EffectsVolume = v);
        Volume(page, "EngineVolume", "ENGINE", menu, AudioClip.Engine, o => o.EngineVolume, (o, v) => o.EngineVolume = v);
        Switch(page, "MuteOnFocusLoss", "MUTE WHEN IN THE BACKGROUND", menu, o => o.MuteOnFocusLoss, (o, v) => o.MuteOnFocusLoss = v);
    }

    private static void CameraPage(SceneObject page, OptionsMenu menu)
    {
        // An unknown view gives index -1 here, which Choice raises to 0 before it steps; the name
        // shown falls back in the same way, to CHASE.
        Choice(page, "CameraView", "VIEW", menu,
            o => (PlayerOptions.CameraViews.Length, Array.IndexOf(PlayerOptions.CameraViews, o.CameraView)),
            (o, i) => o.CameraView = PlayerOptions.CameraViews[i],
            o => ViewNames[Math.Max(0, Array.IndexOf(PlayerOptions.CameraViews, o.CameraView))]);
        // Stored in whole degrees, so a slider at 71.6 keeps and shows 72.
        Range(page, "Fov", "FIELD OF VIEW", menu, PlayerOptions.MinFov, PlayerOptions.MaxFov, o => o.Fov, (o, v) => o.Fov = MathF.Round(v), o => Number((int)MathF.Round(o.Fov)) + "°");
        Switch(page, "CameraShake", "CAMERA SHAKE", menu, o => o.CameraShake, (o, v) => o.CameraShake = v);
        Switch(page, "MotionBlur", "MOTION BLUR", menu, o => o.MotionBlur, (o, v) => o.MotionBlur = v);
    }

    private static void RacePage(SceneObject page, OptionsMenu menu)
    {
        Switch(page, "Ghost", "GHOST OF THE BEST LAP", menu, o => o.Ghost, (o, v) => o.Ghost = v);
        // Anything other than Mph counts as position 0. With two positions both arrows do the
        // same: from 0, a step of either -1 or 1 lands on 1.
        Choice(page, "Units", "SPEED UNITS", menu,
            o => (2, o.Units == PlayerOptions.Mph ? 1 : 0),
            (o, i) => o.Units = i == 1 ? PlayerOptions.Mph : PlayerOptions.Kmh,
            o => o.UnitsLabel);
        // The option is a factor and the label a percentage: 1.237 from the slider is stored as
        // 1.24 and shown as 124 %.
        Range(page, "HudScale", "HUD SCALE", menu, PlayerOptions.MinHudScale, PlayerOptions.MaxHudScale, o => o.HudScale, (o, v) => o.HudScale = Percent(v), o => Number((int)MathF.Round(o.HudScale * 100)) + " %");
        Switch(page, "BrakingAssist", "BRAKING ASSIST", menu, o => o.BrakingAssist, (o, v) => o.BrakingAssist = v);
        Switch(page, "SteeringAssist", "STEERING ASSIST", menu, o => o.SteeringAssist, (o, v) => o.SteeringAssist = v);
        Switch(page, "AutomaticNos", "AUTOMATIC NOS", menu, o => o.AutomaticNos, (o, v) => o.AutomaticNos = v);
    }

    private static void AccessPage(SceneObject page, OptionsMenu menu)
    {
        Range(page, "UiScale", "UI SCALE", menu, PlayerOptions.MinUiScale, PlayerOptions.MaxUiScale, o => o.UiScale, (o, v) => o.UiScale = Percent(v), o => Number((int)MathF.Round(o.UiScale * 100)) + " %");
        Switch(page, "ColourBlindPalette", "COLOUR-BLIND PALETTE", menu, o => o.ColourBlindPalette, (o, v) => o.ColourBlindPalette = v);
        Switch(page, "ReducedMotion", "REDUCED MOTION", menu, o => o.ReducedMotion, (o, v) => o.ReducedMotion = v);
        Switch(page, "HighContrast", "HIGH-CONTRAST HUD", menu, o => o.HighContrast, (o, v) => o.HighContrast = v);
        Switch(page, "Captions", "CAPTIONS FOR SOUND CUES", menu, o => o.Captions, (o, v) => o.Captions = v);
    }

    /// <summary>A tab button: a dark face, a highlight over it while its page shows, and the label over both.</summary>
    private static Button Tab(SceneObject row, string name, string label)
    {
        var o = row.CreateChild(name);
        o.AddBehaviour<RectTransform>();
        var face = o.AddBehaviour<Image>();
        face.color = UiStyle.Secondary;
        face.shape = ImageShape.RoundedRectangle;
        face.cornerRadius = UiStyle.Radius;
        var button = o.AddBehaviour<Button>();
        // Build finds this image by the name Chosen, so the two must change together. The label is
        // created after it, to be drawn on top.
        var lit = UiFactory.CreateImage(o, "Chosen", UiStyle.Accent, ImageShape.RoundedRectangle);
        lit.cornerRadius = UiStyle.Radius;
        var text = UiFactory.CreateText(o, "Label", label, UiStyle.ButtonTextSize - 2, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        text.rectTransform.Stretch(8, 4, 8, 4);
        text.bestFit = true;
        text.wrap = false;
        return button;
    }

    /// <summary>A page: a column of lines, each a label with its control beside it.</summary>
    private static SceneObject Page(SceneObject area, string name)
    {
        var page = UiFactory.CreateRect(area, name).Owner;
        var lines = Lay<ColumnLayout>(page, UiSizes.LineGap);
        lines.spacing.X = UiSizes.ControlGap;
        // The page area is as wide as the whole panel, unlike the tab row, so this left padding
        // brings the labels in line with the first tab.
        lines.padding = new Vector4(UiSizes.PanelPadding, 0, 0, 0);
        return page;
    }

    /// <summary>A line's label, which starts the line; the lines stand in the order they are made.</summary>
    private static void Label(SceneObject page, string name, string text)
    {
        // The suffix leaves the bare option name free for the toggle or slider itself. Without
        // Beside, the text begins a new line.
        Sized(UiFactory.CreateText(page, name + "Label", text, UiStyle.BodySize, TextAnchor.MiddleLeft, bold: true), UiSizes.SettingLabelWidth, UiSizes.SettingHeight).wrap = false;
    }

    /// <summary>An on/off row: the toggle spans the control column and says ON or OFF beside its box.</summary>
    private static void Switch(SceneObject page, string name, string text, OptionsMenu menu, Func<PlayerOptions, bool> get, Action<PlayerOptions, bool> set)
    {
        Label(page, name, text);
        var toggle = Beside(Sized(UiFactory.CreateToggle(page, name, "OFF"), 220, 48));
        // The ON or OFF text is the toggle's own label, found by name and rewritten by the row's
        // callback.
        var state = toggle.Owner.Find("Label")!.GetBehaviour<Text>()!;
        toggle.onValueChanged.AddListener(v => menu.Change(o => set(o, v)));
        menu.AddRow(o =>
        {
            // The text is taken from the toggle after it has been set, so the box and the word
            // agree.
            toggle.isOn = get(o);
            state.text = toggle.isOn ? "ON" : "OFF";
        });
    }

    /// <summary>A row of a few values stepped with its arrows (and Left/Right on them).</summary>
    private static void Choice(SceneObject page, string name, string text, OptionsMenu menu,
        Func<PlayerOptions, (int Count, int Index)> position, Action<PlayerOptions, int> pick, Func<PlayerOptions, string> show)
    {
        Label(page, name, text);
        const float arrow = 64f;
        var previous = Beside(Sized(UiFactory.CreateButton(page, name + "Previous", "<", color: UiStyle.Secondary), arrow, UiSizes.SettingHeight));
        var value = Beside(Sized(UiFactory.CreateText(page, name + "Value", "", UiStyle.BodySize, TextAnchor.MiddleCenter, bold: true), UiSizes.SettingControlWidth - (2 * (arrow + UiSizes.ControlGap)), UiSizes.SettingHeight));
        value.wrap = false;
        var next = Beside(Sized(UiFactory.CreateButton(page, name + "Next", ">", color: UiStyle.Secondary), arrow, UiSizes.SettingHeight));
        // The position is read again at each press and not kept here, so a step starts from the
        // option's current value even if something else changed it.
        void Step(int by) => menu.Change(o =>
        {
            var (count, index) = position(o);
            // Wraps at both ends. C#'s remainder keeps the sign, hence the added count: with four
            // values, stepping back from 0 gives -1, then 3, the last one. An index of -1 counts
            // as 0, and an empty list picks nothing, which also avoids a division by zero.
            if (count > 0) pick(o, (((Math.Max(index, 0) + by) % count) + count) % count);
        });
        previous.onClick.AddListener(() => Step(-1));
        next.onClick.AddListener(() => Step(1));
        menu.AddRow(o => value.text = show(o));
    }

    /// <summary>
    /// The optional moved action is passed only by Volume.
    /// </summary>
    private static void Range(SceneObject page, string name, string text, OptionsMenu menu, float min, float max,
        Func<PlayerOptions, float> get, Action<PlayerOptions, float> set, Func<PlayerOptions, string> show, Action? moved = null)
    {
        Label(page, name, text);
        const float valueWidth = 120f;
        var slider = Beside(Sized(UiFactory.CreateSlider(page, name, min, max), UiSizes.SettingControlWidth - valueWidth - UiSizes.ControlGap, 40));
        slider.keyStep = 0.05f;
        var value = Beside(Sized(UiFactory.CreateText(page, name + "Value", "", UiStyle.BodySize, TextAnchor.MiddleRight, bold: true), valueWidth, UiSizes.SettingHeight));
        value.wrap = false;
        slider.onValueChanged.AddListener(v =>
        {
            menu.Change(o => set(o, v));
            // Runs after the change, so a sample is asked for once the new volume has been handed
            // on.
            moved?.Invoke();
        });
        menu.AddRow(o =>
        {
            slider.value = get(o);
            // Shows the stored option and not the slider's raw position, so any rounding done by
            // the setter is visible.
            value.text = show(o);
        });
    }

    /// <summary>
    /// A Range from 0 to 1 kept in whole percents: 0.333 is stored as 0.33 and shown as 33 %.
    /// </summary>
    private static void Volume(SceneObject page, string name, string text, OptionsMenu menu, AudioClip sample,
        Func<PlayerOptions, float> get, Action<PlayerOptions, float> set) =>
        Range(page, name, text, menu, 0f, 1f, get, (o, v) => set(o, Percent(v)), o => Number((int)MathF.Round(get(o) * 100)) + " %", () => menu.PlaySample(sample));

    /// <summary>
    /// Looks for an exact match first, then compares areas. Returns -1 when the list is empty or no
    /// entry is smaller than the window.
    /// </summary>
    private static int SizeIndex(PlayerOptions o)
    {
        var sizes = o.WindowSizes;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] == (o.WindowWidth, o.WindowHeight)) return i;
        }

        // A size of the player's own (a dragged window): step from the nearest smaller one.
        int below = -1;
        for (int i = 0; i < sizes.Count; i++)
        {
            // The last smaller entry wins, which is the nearest only if the list runs from small
            // to large. With 1280 × 720, 1600 × 900 and 1920 × 1080, a window of 1700 × 900 gives
            // index 1, so the arrows lead to entries 0 and 2.
            if (sizes[i].Width * sizes[i].Height < o.WindowWidth * o.WindowHeight) below = i;
        }

        return below;
    }

    /// <summary>Sliders keep whole percents, so the file reads 0.55, not 0.5473.</summary>
    private static float Percent(float v) => MathF.Round(v * 100f) / 100f;

    /// <summary>
    /// The invariant culture keeps the labels the same whatever the system's language.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
