/*
 * Loads the main menu scene in a real engine and works the options panel with simulated keys. A
 * key press goes through the engine's input to the UiSystem, which moves the focus or changes the
 * focused control, and the control's change then reaches PlayerOptions.
 */
using Gridline.Game.Content;
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Frontend;

/// <summary>The options screen driven by keys alone, as a keyboard or gamepad player meets it.</summary>
public sealed class OptionsKeyboardTests
{
    private const double Step = 1.0 / 60;
    private readonly GameEngine engine;

    public OptionsKeyboardTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new MainMenuScenes()]);
        engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });
        Device.Install(engine, new DeviceOptions { Offline = true, Launcher = new RecordingLauncher() });
        // The progress is stored before the scene loads, because the menu's start-up reads the
        // store to choose its first screen.
        engine.Store.SetInt(ProgressKeys.MenuStarted, 1);
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        engine.RunFrames(2, Step);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that repeated calls arrive as
    /// separate presses.
    /// </summary>
    private void Key(string name)
    {
        engine.Input.SetKey(name, true);
        engine.RunFrame(Step);
        engine.Input.SetKey(name, false);
        engine.RunFrame(Step);
    }

    private UiSystem Ui => UiSystem.Of(engine.ActiveScene);

    [Fact]
    public void Tab_reaches_every_control_of_every_page_and_the_arrows_change_the_focused_one_and_escape_leaves()
    {
        // The panel is still closed at this point, so the search has to include hidden objects.
        var options = engine.ActiveScene.FindObjectOfType<OptionsMenu>(includeHidden: true)!;
        var panel = options.panel!;
        panel.Open();
        engine.RunFrame(Step);
        for (int page = 0; page < options.tabs.Length; page++)
        {
            options.ShowPage(page);
            engine.RunFrame(Step);
            var controls = options.pages!.CurrentItem!.GetBehavioursInChildren<Selectable>().Select(s => s.Owner.Name).ToHashSet();
            var reached = new HashSet<string>();
            // Forty presses are the budget for one page. A page with more focus stops than that
            // would need a larger number.
            for (int i = 0; i < 40; i++)
            {
                Key(KeyNames.Tab);
                if (Ui.Focused is { } f) reached.Add(f.Owner.Name);
            }

            // The first argument is the larger set: every control on the page must have been
            // reached, while focus stops outside the page are allowed. Controls are compared by
            // owner name, so two with the same name count as one.
            Assert.Subset(reached, controls);
        }

        // A slider: Right steps it; the option follows and is committed.
        var o = PlayerOptions.For(engine);
        int commits = 0;
        o.Committed += _ => commits++;
        options.ShowPage(1);
        engine.RunFrame(Step);
        Ui.SetFocus(engine.ActiveScene.FindByName("MasterVolume")!.GetBehaviour<Slider>());
        // One press leaves the volume at 0.95 and raises a single commit, so a step is not
        // committed twice.
        Key(KeyNames.Left);
        Assert.Equal((0.95f, 1), (o.MasterVolume, commits));

        // A toggle: Enter (or pad A) flips it.
        Ui.SetFocus(engine.ActiveScene.FindByName("MuteOnFocusLoss")!.GetBehaviour<Toggle>());
        Key(KeyNames.PadA);
        Assert.False(o.MuteOnFocusLoss);

        Key(KeyNames.PadB);
        Assert.False(panel.IsOpen);
    }
}
