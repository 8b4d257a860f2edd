/*
 * Tests input scripts from text to effect: the parser turns lines into commands or numbered
 * errors, ScriptedRun loads a file and reports what is wrong with it, and ScriptRunner feeds the
 * commands to the engine as pointer, key and text input. Tests of running scripts share the small
 * menu built by Menu, whose buttons write to a status text, so the text tells which button was
 * pressed. RunScript goes the whole way through a file and a headless loop; other tests step a
 * runner by hand, with BeforeFrame ahead of RunFrame in each frame.
 */
using System.Numerics;
using Gridline.Desktop.Host;
using Gridline.Desktop.Scripting;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Scripting;

public class ScriptTests
{
    /// <summary>
    /// Outer spaces and a trailing # comment are dropped, but type keeps its #, so "type Ana #1  "
    /// gives "Ana #1". A command without a time has 0 seconds, and one without an argument has an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", ScriptCommandKind.Wait, "", 1.5)]
    [InlineData("  wait 0  ", ScriptCommandKind.Wait, "", 0)]
    [InlineData("wait 2 # let the menu settle", ScriptCommandKind.Wait, "", 2)]
    [InlineData("click Canvas/Menu/Resume", ScriptCommandKind.Click, "Canvas/Menu/Resume", 0)]
    [InlineData("click Start Race", ScriptCommandKind.Click, "Start Race", 0)]
    [InlineData("key Escape", ScriptCommandKind.Key, "Escape", 0)]
    [InlineData("key PadA", ScriptCommandKind.Key, "PadA", 0)]
    [InlineData("hold Up 2.25", ScriptCommandKind.Hold, "Up", 2.25)]
    [InlineData("hold Up+Right 1", ScriptCommandKind.Hold, "Up+Right", 1)]
    [InlineData("type Ana #1  ", ScriptCommandKind.Type, "Ana #1", 0)]
    [InlineData("shot out/menu.png", ScriptCommandKind.Shot, "out/menu.png", 0)]
    [InlineData("quit", ScriptCommandKind.Quit, "", 0)]
    public void Good_lines_parse_into_commands(string line, ScriptCommandKind kind, string argument, double seconds)
    {
        var script = ScriptParser.Parse(["# a comment", "", line]);
        Assert.Empty(script.Errors);
        var c = Assert.Single(script.Commands);
        Assert.Equal(new ScriptCommand(3, kind, argument, seconds), c);
    }

    /// <summary>
    /// Names are case-sensitive, so "Wait" and "escape" are unknown, and the decimal sign is a
    /// point whatever the machine's culture. A hold must last longer than 0, whereas wait accepts
    /// 0. In a chord such as Up+Warp each key is checked, and the message names the bad one.
    /// </summary>
    [Theory]
    [InlineData("wait", "wait needs")]
    [InlineData("wait -1", "wait needs")]
    [InlineData("wait 1,5", "wait needs")]
    [InlineData("wait NaN", "wait needs")]
    [InlineData("wait 1 2", "wait needs")]
    [InlineData("click", "click needs")]
    [InlineData("key", "key needs")]
    [InlineData("key Jump", "unknown key 'Jump'")]
    [InlineData("key escape", "unknown key 'escape'")]
    [InlineData("hold Up", "hold needs")]
    [InlineData("hold Up 0", "above 0")]
    [InlineData("hold Warp 1", "unknown key 'Warp'")]
    [InlineData("hold Up+Warp 1", "unknown key 'Warp'")]
    [InlineData("type", "type needs")]
    [InlineData("shot", "shot needs")]
    [InlineData("shot menu.bmp", "PNG")]
    [InlineData("quit now", "quit takes no argument")]
    [InlineData("Wait 1", "unknown command 'Wait'")]
    [InlineData("jump 3", "unknown command 'jump'")]
    public void Bad_lines_are_reported_with_their_line_number(string line, string reason)
    {
        // Good lines stand on both sides of the bad one, so a single error shows that the parser
        // neither blames a neighbour nor reports the same line twice.
        var script = ScriptParser.Parse(["wait 1", "# fine so far", line, "quit"]);
        Assert.False(script.IsValid);
        var error = Assert.Single(script.Errors);
        Assert.StartsWith("line 3: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_script_stops_the_launch_with_the_usage_code_before_anything_runs()
    {
        var file = Path.GetTempFileName();
        // The name is fresh and the directory is not created here, so finding it afterwards would
        // mean that the boot had gone past the script check.
        var dataDir = Path.Combine(Path.GetTempPath(), "gridline-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllLines(file, ["wait 1", "click"]);
            var error = new StringWriter();
            int code = GameBoot.Run(new LaunchOptions { Headless = true, ScriptPath = file, DataDir = dataDir }, new StringWriter(), error);
            Assert.Equal(CommandLine.ExitUsage, code);
            Assert.Contains("line 2: click needs", error.ToString(), StringComparison.Ordinal);
            Assert.False(Directory.Exists(dataDir)); // nothing started, not even the data directory
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// /dev/zero never ends, so the limit has to apply while reading; loading the whole file before
    /// measuring it would not return. The other case is a regular file that is merely too long.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("large")]
    public void A_script_past_one_megabyte_is_refused_in_one_line_without_reading_on(string which)
    {
        // Where the device does not exist there is nothing to read, so the case ends early.
        if (which == "/dev/zero" && !File.Exists(which)) return;
        var file = which == "large" ? Path.GetTempFileName() : which;
        try
        {
            // 200,000 lines of 11 bytes make 2.2 MB. Each line is a valid command, so size is the
            // only ground for refusal.
            if (which == "large") File.WriteAllText(file, string.Concat(Enumerable.Repeat("wait 0.001\n", 200_000)));
            var error = new StringWriter();

            // Load signals a refused script by returning null, with the reason written to the
            // error writer.
            Assert.Null(ScriptedRun.Load(new LaunchOptions { Headless = true, ScriptPath = file }, error));

            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("larger than 1 MB", line, StringComparison.Ordinal);
        }
        finally
        {
            if (which == "large") File.Delete(file);
        }
    }

    [Fact]
    public void A_file_of_bad_lines_reports_the_first_few_shortly_and_counts_the_rest()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A binary file reads as lines of control characters, some of them very long.
            var junk = new string('\u0001', 200);
            // All 3,000 lines are bad: even ones are a single 200-character word, odd ones an
            // unknown command followed by the same junk.
            File.WriteAllLines(file, Enumerable.Range(0, 3_000).Select(i => i % 2 == 0 ? junk : "jump " + junk));
            var error = new StringWriter();

            Assert.Null(ScriptedRun.Load(new LaunchOptions { Headless = true, ScriptPath = file }, error));

            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(ScriptedRun.ShownErrors + 1, lines.Length);
            Assert.Contains("line 1: unknown command", lines[0], StringComparison.Ordinal);
            // 3,000 bad lines less the 5 shown leave 2,995, so this number has to change together
            // with ShownErrors.
            Assert.EndsWith("2995 more bad lines", lines[^1].TrimEnd(), StringComparison.Ordinal);
            // The path's length is added to the limit because temp paths differ from machine to
            // machine.
            Assert.All(lines, l => Assert.True(l.Length < 200 + file.Length, l.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // The junk must not be echoed raw, since control characters could disturb the
            // terminal.
            Assert.All(lines, l => Assert.DoesNotContain('\u0001', l));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // A menu with a status text, a "Go" button that changes it, two buttons both named "Twin", and
    // a hidden one.
    private static void Menu(Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "Canvas");
        var status = UiFactory.CreateText(canvas.Owner, "Status", "Waiting");
        status.rectTransform.SetAnchor(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 40));
        var go = UiFactory.CreateButton(canvas.Owner, "Go", "Go", () => status.text = "Clicked");
        go.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(200, 60));
        var left = UiFactory.CreateRect(canvas.Owner, "Left");
        var right = UiFactory.CreateRect(canvas.Owner, "Right");
        // The twins share a name but have different parents, places and status texts, so a click
        // by path can be told from a click on the wrong one.
        UiFactory.CreateButton(left.Owner, "Twin", "A", () => status.text = "Left twin").rectTransform
            .SetAnchor(Vector2.Zero, new Vector2(20, 600), new Vector2(100, 50));
        UiFactory.CreateButton(right.Owner, "Twin", "B", () => status.text = "Right twin").rectTransform
            .SetAnchor(Vector2.One, new Vector2(-20, -20), new Vector2(100, 50));
        // The button is hidden, not removed, so it can still be found by path and still appears in
        // the UI dump.
        UiFactory.CreateButton(canvas.Owner, "Secret", "S").Owner.SetActive(false);
    }

    /// <summary>
    /// Writes the lines to a temp file, runs them on the menu and returns the exit code, both
    /// outputs and the engine for further checks. The script must parse: Load gives null for a bad
    /// one, and the result is used without a check.
    /// </summary>
    private static (int Code, string Out, string Err, GameEngine Engine) RunScript(string[] lines, bool dump, int? frames = null, int width = 1280, int height = 720)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(file, lines);
            var options = new LaunchOptions { Headless = true, ScriptPath = file, DumpUi = dump, Frames = frames };
            var output = new StringWriter();
            var error = new StringWriter();
            var scripted = ScriptedRun.Load(options, error)!;
            var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
            var screen = UiScreen.Of(engine);
            // The size is set before the menu loads, so no frame is laid out at another size.
            screen.Width = width;
            screen.Height = height;
            engine.Scenes.LoadFixture("menu", Menu);
            scripted.Attach(engine);
            // BeforeFrame feeds the script's input ahead of each frame. ShouldStop ends the loop
            // once the script is done or has failed, and FrameLimit bounds it otherwise.
            var loop = new HeadlessLoop(engine, scripted.FrameLimit) { BeforeFrame = scripted.BeforeFrame, StopWhen = scripted.ShouldStop };
            loop.Run();
            // Finish comes after the loop, since it turns the outcome into the exit code and
            // writes the dump and any error.
            int code = scripted.Finish(engine, output, error);
            return (code, output.ToString(), error.ToString(), engine);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The buttons hang from different anchors, so their pixel positions shift with the screen
    /// size. A click lands only if its point is worked out from the layout at that size.
    /// </summary>
    [Theory]
    [InlineData("click Go", 1280, 720, "Clicked")]
    [InlineData("click Canvas/Go", 800, 600, "Clicked")]
    [InlineData("click Canvas/Right/Twin", 2560, 1440, "Right twin")]
    public void A_click_by_unique_name_or_path_presses_the_button_through_the_pointer(string click, int w, int h, string expected)
    {
        var (code, output, error, engine) = RunScript(["wait 0.2", click, "wait 0.1"], dump: true, width: w, height: h);
        Assert.Equal("", error);
        Assert.Equal(0, code);
        Assert.Equal(expected, engine.ActiveScene.FindByPath("Canvas/Status")!.GetBehaviour<Text>()!.text);
        var lines = output.TrimEnd().Split('\n');
        // A dump line holds the path, whether the object is shown, whether it is interactable and
        // its text, parted by tabs. A dash stands in the third column for objects that are not
        // controls, and hidden objects are listed too.
        Assert.Contains($"Canvas/Status\ttrue\t-\t{expected}", lines);
        Assert.Contains("Canvas/Go\ttrue\ttrue\tGo", lines);
        Assert.Contains("Canvas/Secret\tfalse\ttrue\tS", lines);
        Assert.Equal("Canvas\ttrue\t-\t", lines[0]);
        Assert.True(engine.Clock.UnscaledTime < 0.5, "the run stops once the script is done");
    }

    /// <summary>
    /// A bare name is looked up among shown objects only, so Secret counts as missing. A path finds
    /// the object even when it is hidden, and the message then says so.
    /// </summary>
    [Theory]
    [InlineData("click Twin", "line 2: 2 shown objects are named Twin (Canvas/Left/Twin, Canvas/Right/Twin); use a path")]
    [InlineData("click Nowhere", "line 2: no shown object is named Nowhere")]
    [InlineData("click Secret", "line 2: no shown object is named Secret")]
    [InlineData("click Canvas/Secret", "line 2: click Canvas/Secret: the object is hidden")]
    [InlineData("click Canvas/Nope", "line 2: no object at path Canvas/Nope")]
    public void A_click_that_names_no_single_shown_object_fails_the_run_naming_the_line(string click, string message)
    {
        var (code, _, error, engine) = RunScript(["wait 0.1", click, "click Go"], dump: false);
        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // The script's last line would have pressed Go, so an unchanged status shows that the run
        // stopped at the failing line.
        Assert.Equal("Waiting", engine.ActiveScene.FindByPath("Canvas/Status")!.GetBehaviour<Text>()!.text);
    }

    [Fact]
    public void A_click_on_a_covered_or_greyed_button_does_nothing_and_says_why_in_the_log()
    {
        // This run supplies an engine with the menu loaded; the rest of the test steps that engine
        // by hand with new runners.
        var (code, _, _, engine) = RunScript(["click Go"], dump: false);
        Assert.Equal(0, code);
        var go = engine.ActiveScene.FindByPath("Canvas/Go")!;
        var status = engine.ActiveScene.FindByPath("Canvas/Status")!.GetBehaviour<Text>()!;

        go.GetBehaviour<Button>()!.interactable = false;
        var runner = new ScriptRunner(engine, ScriptParser.Parse(["click Go"]));
        for (int i = 0; i < 4; i++)
        {
            // BeforeFrame has to precede RunFrame, or the frame would run without the input meant
            // for it.
            runner.BeforeFrame(1 / 60.0);
            engine.RunFrame(1 / 60.0);
        }

        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("click Go: Canvas/Go is not interactable", StringComparison.Ordinal));

        // The first run may have left "Clicked" here, which would spoil the check after the
        // covered click.
        status.text = "Waiting";
        go.GetBehaviour<Button>()!.interactable = true;
        // The panel is created after Go under the same canvas, so it lies on top and takes the
        // pointer at the button's centre.
        var cover = UiFactory.CreatePanel(engine.ActiveScene.FindByPath("Canvas")!, "Cover");
        runner = new ScriptRunner(engine, ScriptParser.Parse(["click Go"]));
        for (int i = 0; i < 4; i++)
        {
            runner.BeforeFrame(1 / 60.0);
            engine.RunFrame(1 / 60.0);
        }

        Assert.Equal("Waiting", status.text);
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("click Go: its centre is covered by Canvas/Cover", StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_holds_and_typing_reach_the_input_with_their_timing()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.LoadFixture("menu", Menu);
        var runner = new ScriptRunner(engine, ScriptParser.Parse(["hold Up 0.5", "hold W+D 0.25", "key Tab", "type hi", "shot a.png", "quit"]));
        var upFrames = 0;
        var bothFrames = 0;
        var tabFrames = 0;
        var typed = "";
        // The frame cap keeps a script that never reaches quit from hanging the test.
        while (!engine.QuitRequested && engine.Clock.Frame < 200)
        {
            runner.BeforeFrame(1 / 60.0);
            // Input is sampled between the two calls: the runner has set it for this frame, and
            // the frame has not yet used it up.
            if (engine.Input.GetKey("Up")) upFrames++;
            if (engine.Input.GetKey("W") && engine.Input.GetKey("D")) bothFrames++;
            if (engine.Input.GetKeyDown("Tab")) tabFrames++;
            typed += engine.Input.TypedText.ToString();
            engine.RunFrame(1 / 60.0);
        }

        // 0.5 s at 60 frames a second is 30 frames and 0.25 s is 15; the extra frame allows for
        // rounding when the steps of 1/60 are summed.
        Assert.InRange(upFrames, 30, 31);
        Assert.InRange(bothFrames, 15, 16);
        Assert.Equal(1, tabFrames);
        Assert.Equal("hi", typed);
        Assert.True(engine.QuitRequested);
        // This runner has no Screenshot callback, so the shot is logged as skipped and the script
        // goes on to quit.
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("shot a.png skipped", StringComparison.Ordinal));
        // Up showed focus on the first control in reading order, Tab moved it to the next.
        Assert.Equal("Canvas/Left/Twin", UiSystem.Of(engine.ActiveScene).Focused?.Owner.Path);
    }

    [Fact]
    public void A_shot_shows_the_frame_before_the_commands_that_follow_it()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.LoadFixture("menu", Menu);
        var runner = new ScriptRunner(engine, ScriptParser.Parse(["wait 0.1", "shot a.png", "click Go", "wait 0.1"]));
        var go = engine.ActiveScene.FindByName("Go")!.GetBehaviour<Button>()!;
        string? pending = null;
        bool? pressedInShot = null;
        // The callback only notes the request; the state is read after RunFrame, when the frame is
        // complete.
        runner.Screenshot = path => pending = path;
        while (!runner.Stopped && engine.Clock.Frame < 100)
        {
            runner.BeforeFrame(1 / 60.0);
            engine.RunFrame(1 / 60.0);

            // As the window host does: the picture is taken once the frame is drawn.
            if (pending is not null) pressedInShot = go.IsPressed;
            // Clearing the request limits the sample to the shot's own frame; otherwise a later
            // frame, with the button down, would overwrite it.
            pending = null;
        }

        // A null fails here too, so this also proves that the shot was taken.
        Assert.False(pressedInShot);
        // The click did arrive later, so the button was not merely unpressed because nothing
        // clicked it.
        Assert.Equal("Clicked", engine.ActiveScene.FindByName("Status")!.GetBehaviour<Text>()!.text);
    }
}

public class KeyNameTests
{
    [Fact]
    public void Every_key_and_pad_button_the_window_reports_is_a_name_scripts_and_the_ui_know()
    {
        // The check runs one way: each name the window host can report must be known, while
        // KeyNames may hold more.
        var unknown = Host.RaylibInput.KeyNames.Concat(Host.RaylibInput.PadNames).Where(n => !KeyNames.IsKnown(n)).ToList();
        Assert.Empty(unknown);
        // The two lookups make sure the pad list really holds pad names, as an empty list would
        // pass the check above.
        Assert.Contains(KeyNames.PadA, Host.RaylibInput.PadNames);
        Assert.Contains(KeyNames.PadUp, Host.RaylibInput.PadNames);
    }
}
