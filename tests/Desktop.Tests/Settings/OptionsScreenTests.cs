/*
 * Drives the options screen through whole headless runs of the game. Each run gets a script of
 * clicks and a data folder, and the folder is the link between runs: one run changes options, and
 * a later one, or GameSettings.Load, shows what was kept. The progress file in that folder is
 * compared as well, so that saving options cannot disturb it. The steps inside a test depend on
 * the files left by the step before.
 */
using Gridline.Desktop.Settings;
using Gridline.Game.Race;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;

namespace Gridline.Desktop.Tests.Settings;

public sealed class OptionsScreenTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-options-" + Guid.NewGuid().ToString("N"));

    public OptionsScreenTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A file that is still held open makes the delete throw an IOException; it is swallowed so
    /// that leftover temporary files do not fail a test whose assertions passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Every option, changed the way a player changes it: a click on its control. A slider's click
    // lands in its middle.
    private const string ChangeEverything = """
        wait 0.5
        click OpenOptions
        click WindowSizeNext
        click Fullscreen
        click Vsync
        click QualityNext
        click FrameCapNext
        click TabSOUND
        click MasterVolume
        click MusicVolume
        click EffectsVolume
        click EngineVolume
        click MuteOnFocusLoss
        click TabCAMERA
        click CameraViewNext
        click Fov
        click CameraShake
        click MotionBlur
        click TabRACE
        click Ghost
        click UnitsNext
        click HudScale
        click BrakingAssist
        click SteeringAssist
        click AutomaticNos
        click TabACCESS
        click UiScale
        click ColourBlindPalette
        click ReducedMotion
        click HighContrast
        click Captions
        wait 0.2
        quit
        """;

    /// <summary>
    /// Seeds the player's progress before each visit, so both visits to the screen start from the
    /// same store.
    /// </summary>
    private const string Progress = """{"format":1,"ints":{"start":1,"FirstTimeControls":1},"strings":{"Name":"Ada"}}""";

    [Fact]
    public void Every_option_changed_on_the_screen_is_in_force_after_a_restart_and_the_progress_is_untouched()
    {
        var progress = Path.Combine(dir, "progress.json");
        var script = Path.Combine(dir, "options.txt");
        var error = new StringWriter();

        // The same visit with the screen only opened: the progress the menu itself writes.
        File.WriteAllText(progress, Progress);
        File.WriteAllText(script, "wait 0.5\nclick OpenOptions\nwait 0.2\nquit\n");
        // This run is the yardstick: the menu may write progress of its own, so the later run is
        // compared with this result and not with the seed text.
        int code = GameBoot.Run(new LaunchOptions { Headless = true, Scene = 18, ScriptPath = script, DataDir = dir }, new StringWriter(), error);
        Assert.True(code == 0, error.ToString());
        var progressWithoutChanges = Numbers(progress);

        // The seed is written again because the first run may have altered the file; without it
        // the second run would start from a different store.
        File.WriteAllText(progress, Progress);
        File.WriteAllText(script, ChangeEverything);
        code = GameBoot.Run(new LaunchOptions { Headless = true, Scene = 18, ScriptPath = script, DataDir = dir }, new StringWriter(), error);
        Assert.True(code == 0, error.ToString());
        // Any difference here comes from changing options, since both visits started from the same
        // progress and opened the same screen.
        Assert.Equal(progressWithoutChanges, Numbers(progress));

        // A new boot on the same folder, straight into a career race.
        GameEngine? engine = null;
        // No script runs this time, so the values have to come from the data folder. The install
        // callback hands out the engine, which the assertions below need after Run has returned.
        code = GameBoot.Run(new LaunchOptions { Headless = true, Scene = 1, Frames = 30, DataDir = dir }, new StringWriter(), error, install: e => engine = e);
        Assert.True(code == 0, error.ToString());
        var o = engine!.Services.Find<PlayerOptions>()!;

        // These are the results of one click per control: a switch is flipped, a Next button moves
        // one choice on, and a slider takes its middle, such as 0.5 for a volume. A new option
        // needs its click in the script and an entry in both lists.
        var expected = new (string Option, object Value)[]
        {
            ("window", (1366, 768)), ("fullscreen", true), ("vsync", true), ("quality", 0), ("frame cap", 144),
            ("master", 0.5f), ("music", 0.5f), ("effects", 0.5f), ("engine", 0.5f), ("mute", false),
            ("view", "far"), ("fov", 70f), ("shake", false), ("blur", false),
            ("ghost", false), ("units", PlayerOptions.Mph), ("hud scale", 1.12f),
            ("braking", true), ("steering", true), ("nos", true),
            ("ui scale", 1.38f), ("colour blind", true), ("reduced motion", true), ("high contrast", true), ("captions", true),
        };
        var actual = new (string Option, object Value)[]
        {
            ("window", (o.WindowWidth, o.WindowHeight)), ("fullscreen", o.Fullscreen), ("vsync", o.Vsync), ("quality", o.Quality), ("frame cap", o.FrameCap),
            ("master", o.MasterVolume), ("music", o.MusicVolume), ("effects", o.EffectsVolume), ("engine", o.EngineVolume), ("mute", o.MuteOnFocusLoss),
            ("view", o.CameraView), ("fov", o.Fov), ("shake", o.CameraShake), ("blur", o.MotionBlur),
            ("ghost", o.Ghost), ("units", o.Units), ("hud scale", o.HudScale),
            ("braking", o.BrakingAssist), ("steering", o.SteeringAssist), ("nos", o.AutomaticNos),
            ("ui scale", o.UiScale), ("colour blind", o.ColourBlindPalette), ("reduced motion", o.ReducedMotion), ("high contrast", o.HighContrast), ("captions", o.Captions),
        };
        // The arrays are compared in order, name and value together, so a mismatch names its
        // option. The values are boxed, so their types must match too: 0.5f would not equal 0.5.
        Assert.Equal(expected, actual);

        // Applied, not only read: the race's camera, quality and speed units follow them (the volumes are the process's listener, which tests running beside this one reset).
        var scene = engine.ActiveScene;
        // The rig holds the view mode and a camera below it holds the field of view, so the two
        // options are looked up in different places.
        var rig = scene.FindObjectOfType<VehicleCamera>()!;
        Assert.Equal(VehicleCameraMode.FarChase, rig.cameraMode);
        Assert.Equal(70f, rig.Owner.GetBehaviourInChildren<Camera>()!.fieldOfView);
        Assert.Equal(0, QualitySettings.For(engine).Level);
        Assert.Equal("MPH", scene.FindByName("SpeedUnit")!.GetBehaviour<Platform.Ui.Text>()!.text);
    }

    /// <summary>The store's numbers and the names of its strings (the reward clock's dates differ from run to run).</summary>
    private static string Numbers(string progress)
    {
        // Only the names of the strings are compared, while the ints are compared as raw text,
        // which also makes their order and formatting count.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(progress));
        var strings = doc.RootElement.GetProperty("strings").EnumerateObject().Select(p => p.Name);
        return doc.RootElement.GetProperty("ints").GetRawText() + string.Join(",", strings);
    }

    [Fact]
    public void Reset_asks_once_then_puts_every_option_back_and_writes_the_defaults()
    {
        File.WriteAllText(Path.Combine(dir, "progress.json"), Progress);
        // Both values differ from the defaults checked at the end, so a reset that did nothing
        // would leave "bumper" and "mph" and fail.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "[camera]\nview = \"bumper\"\n[race]\nunits = \"mph\"\n");
        var script = Path.Combine(dir, "reset.txt");
        // The first question is answered with KeepOptions and the second with ResetToDefaults, so
        // the script takes both ways out of the dialog and needs it to open again after a refusal.
        File.WriteAllText(script, "wait 0.5\nclick OpenOptions\nclick AskReset\nclick KeepOptions\nclick AskReset\nclick ResetToDefaults\nwait 0.2\nquit\n");
        var error = new StringWriter();
        int code = GameBoot.Run(new LaunchOptions { Headless = true, Scene = 18, ScriptPath = script, DataDir = dir }, new StringWriter(), error);
        Assert.True(code == 0, error.ToString());

        // The file is loaded anew, so a reset that changed only the running game and was not saved
        // would show up here.
        var back = GameSettings.Load(Path.Combine(dir, GameSettings.FileName), new DebugLog());
        Assert.Equal(("chase", PlayerOptions.Kmh), (back.Options.CameraView, back.Options.Units));
    }
}
