using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.Frontend;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Frontend;
using Gridline.Game.Tests.Race;
using Gridline.Game.Tests.Services;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Content;

/// <summary>
/// Every screen of the game, at a small, the usual and a large window (and the small one at the
/// largest UI scale), through the UI lint: no text outside its box, no two reachable controls over
/// each other, no control off the window. A screen is each scene as it opens, each of the menu's
/// screens, each panel a scene keeps hidden until it is needed, and each modal panel opened.
/// </summary>
public sealed class ScreenLintTests
{
    private const double Step = 1.0 / 60;

    // One of each kind of scene: the garage, a career race, a championship, a knockout, the main
    // menu, the splash, the tutorial, a police chase and a time interval race.
    public static TheoryData<int> Scenes => new() { 0, 1, 7, 13, 18, 19, 20, 22, 32 };

    private static readonly (int Width, int Height, float UiScale)[] Sizes = [(800, 600, 1f), (1280, 720, 1f), (2560, 1440, 1f), (800, 600, 2f)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_screen_of_the_scene_fits_its_window_at_every_size(int index)
    {
        var problems = new List<string>();
        foreach (var (width, height, scale) in Sizes)
        {
            foreach (var p in Lint(index, width, height, scale, firstVisit: false)) problems.Add(p);
        }

        // A first visit opens on the first-run screens (the name entry, the controls panel).
        foreach (var p in Lint(index, 1280, 720, 1f, firstVisit: true)) problems.Add(p);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    private static List<string> Lint(int index, int width, int height, float scale, bool firstVisit)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = 3 });
        engine.Services.Set<IDevice>(new FakeDevice { Online = false });
        engine.Services.Set<IAudioBackend>(new CountingAudio());
        Device.Install(engine, new DeviceOptions { Offline = true, Launcher = new RecordingLauncher() });
        OnlineServices.Install(engine, new OnlineServicesOptions());
        PlayerOptions.For(engine).UiScale = scale;
        var screen = UiScreen.Of(engine);
        screen.Width = width;
        screen.Height = height;
        if (!firstVisit)
        {
            engine.Store.SetInt(ProgressKeys.MenuStarted, 1);
            engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
            engine.Store.SetString(ProgressKeys.Name, "Ada");
        }

        DirectLaunch.Select(index, null);
        engine.Scenes.LoadNow(index);
        engine.RunFrames(30, Step);
        var scene = engine.ActiveScene;
        string at = string.Create(CultureInfo.InvariantCulture, $"{scene.Name} at {width}x{height}, UI {scale * 100:0} %{(firstVisit ? ", first visit" : "")}");
        var problems = new List<string>();
        void Check(string what)
        {
            foreach (var p in UiLint.Check(scene)) problems.Add($"{at}, {what}: {p}");
        }

        // The longest texts the race writes into its rows while it runs.
        foreach (var t in scene.FindObjectsOfType<Text>(includeHidden: true))
        {
            if (t.Owner.Name.StartsWith("Knockoutname", StringComparison.Ordinal)) t.text = Gridline.Game.Race.StandingsTracker.KnockOutText;
            if (t.Owner.Name.StartsWith("PositionName", StringComparison.Ordinal)) t.text = "5-Alexandra-Marguerite";
        }

        Check("as it opens");
        Press(scene, "selectingRight", Check);
        var menuScreens = new HashSet<SceneObject>();
        foreach (var menu in scene.FindObjectsOfType<Menu>(includeHidden: true))
        {
            menuScreens.UnionWith(menu.MenuScreens);
            for (int i = 0; i < menu.MenuScreens.Length; i++)
            {
                // The way the player goes there: the menu shows its screen on the next frame.
                menu.OnClickScreen(i);
                engine.RunFrame(Step);
                string name = menu.MenuScreens[i].Name;
                Check(name);
                foreach (var arrow in ArrowNames) Press(scene, arrow, what => Check(name + ", " + what));
            }

            menu.OnClickScreen(Menu.MainScreen);
            engine.RunFrame(Step);
        }

        foreach (var canvas in scene.FindObjectsOfType<Canvas>(includeHidden: true))
        {
            // The advert stand-in's panels are shown by its presenter in states of their own (its
            // skip and close share a place and never show together); its own tests cover them.
            if (canvas.Owner.Name == "SdkOverlay") continue;
            var kids = canvas.Transform.Children.Select(t => t.Owner).ToArray();
            foreach (var panel in kids.Where(k => !k.ActiveSelf && k.GetBehaviour<ModalPanel>() is null && !k.IsDestroyed && !menuScreens.Contains(k)))
            {
                // One of a set (a panel per car): the others of the set make way for it, as in the game.
                var set = kids.Where(k => k != panel && k.ActiveSelf && Family(k.Name) == Family(panel.Name)).ToArray();
                bool canvasShown = canvas.Owner.ActiveSelf;
                canvas.Owner.SetActive(true);
                foreach (var k in set) k.SetActive(false);
                panel.SetActive(true);
                Check(panel.Name);
                panel.SetActive(false);
                foreach (var k in set) k.SetActive(true);
                canvas.Owner.SetActive(canvasShown);
            }
        }

        foreach (var modal in scene.FindObjectsOfType<ModalPanel>(includeHidden: true))
        {
            if (!modal.Owner.Parent!.ActiveInHierarchy) continue;
            modal.Open();
            Check(modal.Owner.Name);
            modal.Close();
        }

        return problems;
    }

    /// <summary>The arrows that step a screen through its cars, levels and modes, each showing another state.</summary>
    private static readonly string[] ArrowNames = ["RightVehicle", "RightLevel", "RightMode"];

    /// <summary>Presses a shown arrow button through a full round of what it steps, checking after each press.</summary>
    private static void Press(Scene scene, string arrow, Action<string> check)
    {
        var button = scene.FindByName(arrow, includeHidden: false)?.GetBehaviour<Button>();
        if (button is null || !button.Owner.ActiveInHierarchy) return;
        for (int i = 1; i <= 6; i++)
        {
            button.onClick.Invoke();
            scene.Engine.RunFrame(Step);
            check(arrow + " x" + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A name without its number: "CarsUpgrades3" is of the family "CarsUpgrades".</summary>
    private static string Family(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
}
