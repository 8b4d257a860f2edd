using System.Globalization;
using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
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

    private static readonly Vector2 PanelSize = new(1180, 660);
    private const float RowStep = 64f;
    private const float LabelX = 40f;
    private const float ControlX = 540f;
    private const float ControlWidth = 560f;

    private static readonly string[] ViewNames = ["CHASE", "FAR CHASE", "BUMPER", "TRACKSIDE"];

    /// <summary>Builds the screen, hidden, inside <paramref name="parent"/> (a canvas's object); <paramref name="controls"/> is what the controls tab opens.</summary>
    public static OptionsScreen Build(SceneObject parent, ModalPanel? controls)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var modal = UiFactory.CreateModal(parent, PanelName, PanelSize);
        var panel = modal.panel!.Owner;
        var menu = panel.AddBehaviour<OptionsMenu>();
        menu.sample = panel.AddBehaviour<AudioSource>();
        menu.controls = controls;
        menu.panel = modal;
        controls?.onClosed.AddListener(menu.ControlsClosed);
        Place(UiFactory.CreateText(panel, "Title", "OPTIONS", UiStyle.TitleSize, bold: true), TopCentre, 0, 14, 600, 52);

        var tabsRow = Group(panel, "Tabs", TopCentre, 0, 80, 1110, 56);
        var tabs = new Button[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            var tab = Tab(tabsRow, "Tab" + TabNames[i], TabNames[i], i * 186);
            tab.Owner.Find("Chosen")!.SetActive(i == 0);
            if (i == TabNames.Length - 1) tab.onClick.AddListener(menu.OpenControls);
            else tab.onClick.AddListener(menu.ShowPage, i);
            tabs[i] = tab;
        }

        menu.tabs = tabs[..^1];
        var pageArea = Group(panel, "Pages", TopLeft, 0, 160, PanelSize.X, 400);
        var pages = pageArea.AddBehaviour<SwitchGroup>();
        menu.pages = pages;
        DisplayPage(Page(pageArea, "DisplayPage"), menu);
        SoundPage(Page(pageArea, "SoundPage"), menu);
        CameraPage(Page(pageArea, "CameraPage"), menu);
        RacePage(Page(pageArea, "RacePage"), menu);
        AccessPage(Page(pageArea, "AccessPage"), menu);

        var reset = Button(panel, "AskReset", "RESET ALL", BottomLeft, 40, -22, 260, 60, UiStyle.Secondary);
        reset.onClick.AddListener(menu.AskReset);
        var back = Button(panel, "Back", "BACK", BottomRight, -40, -22, 260, 60, UiStyle.Secondary);
        back.onClick.AddListener(modal.Close);

        var prompt = UiFactory.CreateModal(parent, "ResetPrompt", new Vector2(640, 260));
        var promptPanel = prompt.panel!.Owner;
        Place(UiFactory.CreateText(promptPanel, "Question", "Put every option back to its default?", UiStyle.BodySize + 2, bold: true), TopCentre, 0, 40, 580, 80).wrap = true;
        Button(promptPanel, "ResetToDefaults", "RESET", BottomLeft, 40, -32, 260, 64).onClick.AddListener(menu.ResetToDefaults);
        Button(promptPanel, "KeepOptions", "KEEP", BottomRight, -40, -32, 260, 64, UiStyle.Secondary).onClick.AddListener(prompt.Close);
        menu.resetPrompt = prompt;
        return new OptionsScreen(modal, menu, tabs, prompt, back);
    }

    private static void DisplayPage(SceneObject page, OptionsMenu menu)
    {
        Choice(page, 0, "WindowSize", "WINDOW SIZE", menu,
            o => (o.WindowSizes.Count, SizeIndex(o)),
            (o, i) => (o.WindowWidth, o.WindowHeight) = o.WindowSizes[i],
            o => Number(o.WindowWidth) + " × " + Number(o.WindowHeight));
        Switch(page, 1, "Fullscreen", "FULL SCREEN", menu, o => o.Fullscreen, (o, v) => o.Fullscreen = v);
        Switch(page, 2, "Vsync", "VSYNC", menu, o => o.Vsync, (o, v) => o.Vsync = v);
        Choice(page, 3, "Quality", "QUALITY", menu,
            o => (QualitySettings.LevelCount + 1, o.Quality + 1),
            (o, i) => o.Quality = i - 1,
            o => o.Quality == PlayerOptions.AutomaticQuality ? "AUTOMATIC" : QualitySettings.Describe(o.Quality).Name.ToUpperInvariant());
        Choice(page, 4, "FrameCap", "FRAME-RATE CAP", menu,
            o => (PlayerOptions.FrameCaps.Length, Math.Max(0, Array.IndexOf(PlayerOptions.FrameCaps, o.FrameCap))),
            (o, i) => o.FrameCap = PlayerOptions.FrameCaps[i],
            o => o.FrameCap == 0 ? "NONE" : Number(o.FrameCap) + " FPS");
    }

    private static void SoundPage(SceneObject page, OptionsMenu menu)
    {
        Volume(page, 0, "MasterVolume", "MASTER", menu, AudioClip.Confirm, o => o.MasterVolume, (o, v) => o.MasterVolume = v);
        Volume(page, 1, "MusicVolume", "MUSIC", menu, AudioClip.Menu, o => o.MusicVolume, (o, v) => o.MusicVolume = v);
        Volume(page, 2, "EffectsVolume", "EFFECTS", menu, AudioClip.Impact, o => o.EffectsVolume, (o, v) => o.EffectsVolume = v);
        Volume(page, 3, "EngineVolume", "ENGINE", menu, AudioClip.Engine, o => o.EngineVolume, (o, v) => o.EngineVolume = v);
        Switch(page, 4, "MuteOnFocusLoss", "MUTE WHEN IN THE BACKGROUND", menu, o => o.MuteOnFocusLoss, (o, v) => o.MuteOnFocusLoss = v);
    }

    private static void CameraPage(SceneObject page, OptionsMenu menu)
    {
        Choice(page, 0, "CameraView", "VIEW", menu,
            o => (PlayerOptions.CameraViews.Length, Array.IndexOf(PlayerOptions.CameraViews, o.CameraView)),
            (o, i) => o.CameraView = PlayerOptions.CameraViews[i],
            o => ViewNames[Math.Max(0, Array.IndexOf(PlayerOptions.CameraViews, o.CameraView))]);
        Range(page, 1, "Fov", "FIELD OF VIEW", menu, PlayerOptions.MinFov, PlayerOptions.MaxFov, o => o.Fov, (o, v) => o.Fov = MathF.Round(v), o => Number((int)MathF.Round(o.Fov)) + "°");
        Switch(page, 2, "CameraShake", "CAMERA SHAKE", menu, o => o.CameraShake, (o, v) => o.CameraShake = v);
        Switch(page, 3, "MotionBlur", "MOTION BLUR", menu, o => o.MotionBlur, (o, v) => o.MotionBlur = v);
    }

    private static void RacePage(SceneObject page, OptionsMenu menu)
    {
        Switch(page, 0, "Ghost", "GHOST OF THE BEST LAP", menu, o => o.Ghost, (o, v) => o.Ghost = v);
        Choice(page, 1, "Units", "SPEED UNITS", menu,
            o => (2, o.Units == PlayerOptions.Mph ? 1 : 0),
            (o, i) => o.Units = i == 1 ? PlayerOptions.Mph : PlayerOptions.Kmh,
            o => o.UnitsLabel);
        Range(page, 2, "HudScale", "HUD SCALE", menu, PlayerOptions.MinHudScale, PlayerOptions.MaxHudScale, o => o.HudScale, (o, v) => o.HudScale = Percent(v), o => Number((int)MathF.Round(o.HudScale * 100)) + " %");
        Switch(page, 3, "BrakingAssist", "BRAKING ASSIST", menu, o => o.BrakingAssist, (o, v) => o.BrakingAssist = v);
        Switch(page, 4, "SteeringAssist", "STEERING ASSIST", menu, o => o.SteeringAssist, (o, v) => o.SteeringAssist = v);
        Switch(page, 5, "AutomaticNos", "AUTOMATIC NOS", menu, o => o.AutomaticNos, (o, v) => o.AutomaticNos = v);
    }

    private static void AccessPage(SceneObject page, OptionsMenu menu)
    {
        Range(page, 0, "UiScale", "UI SCALE", menu, PlayerOptions.MinUiScale, PlayerOptions.MaxUiScale, o => o.UiScale, (o, v) => o.UiScale = Percent(v), o => Number((int)MathF.Round(o.UiScale * 100)) + " %");
        Switch(page, 1, "ColourBlindPalette", "COLOUR-BLIND PALETTE", menu, o => o.ColourBlindPalette, (o, v) => o.ColourBlindPalette = v);
        Switch(page, 2, "ReducedMotion", "REDUCED MOTION", menu, o => o.ReducedMotion, (o, v) => o.ReducedMotion = v);
        Switch(page, 3, "HighContrast", "HIGH-CONTRAST HUD", menu, o => o.HighContrast, (o, v) => o.HighContrast = v);
        Switch(page, 4, "Captions", "CAPTIONS FOR SOUND CUES", menu, o => o.Captions, (o, v) => o.Captions = v);
    }

    /// <summary>A tab button: a dark face, a highlight over it while its page shows, and the label over both.</summary>
    private static Button Tab(SceneObject row, string name, string label, float x)
    {
        var o = row.CreateChild(name);
        o.AddBehaviour<RectTransform>().SetAnchor(TopLeft, new Vector2(x, 0), new Vector2(174, 56));
        var face = o.AddBehaviour<Image>();
        face.color = UiStyle.Secondary;
        face.shape = ImageShape.RoundedRectangle;
        face.cornerRadius = UiStyle.Radius;
        var button = o.AddBehaviour<Button>();
        var lit = UiFactory.CreateImage(o, "Chosen", UiStyle.Accent, ImageShape.RoundedRectangle);
        lit.cornerRadius = UiStyle.Radius;
        var text = UiFactory.CreateText(o, "Label", label, UiStyle.ButtonTextSize - 2, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        text.rectTransform.Stretch(8, 4, 8, 4);
        text.bestFit = true;
        text.wrap = false;
        return button;
    }

    private static SceneObject Page(SceneObject area, string name) => UiFactory.CreateRect(area, name).Owner;

    private static void Label(SceneObject page, int row, string name, string text) =>
        Place(UiFactory.CreateText(page, name + "Label", text, UiStyle.BodySize, TextAnchor.MiddleLeft, bold: true), TopLeft, LabelX, row * RowStep, ControlX - LabelX - 20, 56).wrap = false;

    /// <summary>An on/off row: the toggle spans the control column and says ON or OFF beside its box.</summary>
    private static void Switch(SceneObject page, int row, string name, string text, OptionsMenu menu, Func<PlayerOptions, bool> get, Action<PlayerOptions, bool> set)
    {
        Label(page, row, name, text);
        var toggle = Place(UiFactory.CreateToggle(page, name, "OFF"), TopLeft, ControlX, (row * RowStep) + 4, 220, 48);
        var state = toggle.Owner.Find("Label")!.GetBehaviour<Text>()!;
        toggle.onValueChanged.AddListener(v => menu.Change(o => set(o, v)));
        menu.AddRow(o =>
        {
            toggle.isOn = get(o);
            state.text = toggle.isOn ? "ON" : "OFF";
        });
    }

    /// <summary>A row of a few values stepped with its arrows (and Left/Right on them).</summary>
    private static void Choice(SceneObject page, int row, string name, string text, OptionsMenu menu,
        Func<PlayerOptions, (int Count, int Index)> position, Action<PlayerOptions, int> pick, Func<PlayerOptions, string> show)
    {
        Label(page, row, name, text);
        float y = row * RowStep;
        var value = Place(UiFactory.CreateText(page, name + "Value", "", UiStyle.BodySize, TextAnchor.MiddleCenter, bold: true), TopLeft, ControlX + 76, y, ControlWidth - 152, 56);
        value.wrap = false;
        var previous = Place(UiFactory.CreateButton(page, name + "Previous", "<", color: UiStyle.Secondary), TopLeft, ControlX, y, 64, 56);
        var next = Place(UiFactory.CreateButton(page, name + "Next", ">", color: UiStyle.Secondary), TopLeft, ControlX + ControlWidth - 64, y, 64, 56);
        void Step(int by) => menu.Change(o =>
        {
            var (count, index) = position(o);
            if (count > 0) pick(o, (((Math.Max(index, 0) + by) % count) + count) % count);
        });
        previous.onClick.AddListener(() => Step(-1));
        next.onClick.AddListener(() => Step(1));
        menu.AddRow(o => value.text = show(o));
    }

    private static void Range(SceneObject page, int row, string name, string text, OptionsMenu menu, float min, float max,
        Func<PlayerOptions, float> get, Action<PlayerOptions, float> set, Func<PlayerOptions, string> show, Action? moved = null)
    {
        Label(page, row, name, text);
        float y = row * RowStep;
        var slider = Place(UiFactory.CreateSlider(page, name, min, max), TopLeft, ControlX, y + 8, ControlWidth - 140, 40);
        slider.keyStep = 0.05f;
        var value = Place(UiFactory.CreateText(page, name + "Value", "", UiStyle.BodySize, TextAnchor.MiddleRight, bold: true), TopLeft, ControlX + ControlWidth - 120, y, 120, 56);
        value.wrap = false;
        slider.onValueChanged.AddListener(v =>
        {
            menu.Change(o => set(o, v));
            moved?.Invoke();
        });
        menu.AddRow(o =>
        {
            slider.value = get(o);
            value.text = show(o);
        });
    }

    private static void Volume(SceneObject page, int row, string name, string text, OptionsMenu menu, AudioClip sample,
        Func<PlayerOptions, float> get, Action<PlayerOptions, float> set) =>
        Range(page, row, name, text, menu, 0f, 1f, get, (o, v) => set(o, Percent(v)), o => Number((int)MathF.Round(get(o) * 100)) + " %", () => menu.PlaySample(sample));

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
            if (sizes[i].Width * sizes[i].Height < o.WindowWidth * o.WindowHeight) below = i;
        }

        return below;
    }

    /// <summary>Sliders keep whole percents, so the file reads 0.55, not 0.5473.</summary>
    private static float Percent(float v) => MathF.Round(v * 100f) / 100f;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
