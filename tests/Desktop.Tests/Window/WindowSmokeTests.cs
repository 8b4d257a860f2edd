using System.Diagnostics;

namespace Gridline.Desktop.Tests.Window;

/// <summary>Runs only where a virtual screen can be started; .ci/run installs one.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is not null, so a null reason lets it run.
    /// </summary>
    public XvfbFactAttribute()
    {
        Skip = XvfbRun.SkipReason;
    }
}

internal static class XvfbRun
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, VirtualScreen> Screens = new();

    public static bool Available => !OperatingSystem.IsWindows() && FindOnPath("Xvfb") is not null;

    /// <summary>
    /// Why a windowed test cannot run here, or null. Continuous integration installs the virtual
    /// screen, so there a missing one fails the test instead of skipping it unnoticed.
    /// </summary>
    public static string? SkipReason => Available || OnCi ? null
        : "Xvfb is not installed, so the window cannot be opened here (apt-get install xvfb)";

    public static bool OnCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci
        && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    /// <summary>
    /// Walks PATH in order and returns the first existing file of that name, or null when no entry
    /// has one.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would make Path.Combine return the bare name, which would then be
            // looked up in the current directory.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }

        return null;
    }

    /// <summary>Runs the fixture launcher in a 1280×720 virtual screen.</summary>
    public static (int Code, string Out, string Err) Fixture(string fixture, params string[] args) => Fixture(fixture, null, args);

    public static (int Code, string Out, string Err) Fixture(string fixture, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        using var p = Start(fixture, env, args);
        return Finish(p);
    }

    /// <summary>
    /// Starts the fixture launcher in a virtual screen of its own and returns at once; <see cref="Finish"/>
    /// waits for it. The process is the game itself, so its exit code and its signals are the game's;
    /// the screen stops when the game exits.
    /// </summary>
    public static Process Start(string fixture, IReadOnlyDictionary<string, string>? env, params string[] args) =>
        Launch("Gridline.Desktop.Tests.dll", env, ["--fixture", fixture, .. args]);

    /// <summary>
    /// Starts <paramref name="assembly"/> (a program beside the tests, such as the game's own
    /// Gridline.dll) with <paramref name="args"/> in a virtual screen of its own; see <see cref="Start"/>.
    /// </summary>
    public static Process Launch(string assembly, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        if (!Available) throw new InvalidOperationException("Xvfb is not on PATH: CI must install xvfb (.ci/run)");
        var screen = VirtualScreen.Start();
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = screen.Display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (env is not null)
            {
                foreach (var (k, v) in env) psi.Environment[k] = v;
            }

            var game = new Process { StartInfo = psi, EnableRaisingEvents = true };
            game.Exited += (_, _) => screen.Dispose();
            Screens.Add(game, screen);
            game.Start();
            if (game.HasExited) screen.Dispose();
            return game;
        }
        catch
        {
            screen.Dispose();
            throw;
        }
    }

    /// <summary>The virtual screen a run started by <see cref="Start"/> shows on.</summary>
    public static VirtualScreen ScreenOf(Process game) => Screens.TryGetValue(game, out var s) ? s : throw new ArgumentException("not a windowed run", nameof(game));

    public static (int Code, string Out, string Err) Finish(Process p)
    {
        // Both streams are read while the child runs. If they were read only after the wait, a
        // child that filled a pipe would block on writing and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The process held here is the xvfb-run wrapper, so the whole tree is killed to take
            // the virtual screen and the game down with it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the windowed run did not stop");
        }

        p.WaitForExit();
        // Result blocks until each stream has reached its end, so the returned texts are complete.
        return (p.ExitCode, output.Result, error.Result);
    }
}

/// <summary>
/// One Xvfb server for one windowed run, on a free display it picks and reports itself
/// (<c>-displayfd</c>), so parallel runs never race for a display number. It is stopped when the
/// run ends, and at the latest when the test process exits; it also ends itself once its last
/// client has gone (<c>-terminate</c>), so a test process that dies leaves no server behind.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private static readonly HashSet<VirtualScreen> Running = [];
    private readonly Process server;
    private int disposed;

    static VirtualScreen() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        VirtualScreen[] left;
        lock (Running) left = [.. Running];
        foreach (var s in left) s.Dispose();
    };

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value of the screen, such as ":3".</summary>
    public string Display { get; }

    /// <summary>The server's process id.</summary>
    public int ServerId => server.Id;

    public static VirtualScreen Start()
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-terminate" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var log = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (log) log.AppendLine(e.Data);
        };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } n || !int.TryParse(n, out _))
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            string said;
            lock (log) said = log.ToString();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display\n" + said);
        }

        var screen = new VirtualScreen(server, ":" + n.Trim());
        lock (Running) Running.Add(screen);
        return screen;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        lock (Running) Running.Remove(this);
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        server.Dispose();
    }
}

public sealed class WindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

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

    [XvfbFact]
    public void A_windowed_run_exits_with_the_games_own_code_and_leaves_no_virtual_screen_running()
    {
        foreach (var (frames, code) in new[] { ("3", 0), ("-1", 2) })
        {
            using var game = XvfbRun.Start("track", null, "--data-dir", Path.Combine(dir, "data" + frames), "--frames", frames);
            int server = XvfbRun.ScreenOf(game).ServerId;
            var (exit, _, err) = XvfbRun.Finish(game);
            Assert.True(exit == code, $"--frames {frames}: exit code {exit}\n{err}");

            var waited = Stopwatch.StartNew();
            while (Running(server) && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            Assert.False(Running(server), $"the virtual screen of --frames {frames} is still running");
        }

        static bool Running(int pid)
        {
            try
            {
                using var p = Process.GetProcessById(pid);
                return !p.HasExited;
            }
            catch (ArgumentException)
            {
                return false;
            }
        }
    }

    [XvfbFact]
    public void The_track_fixture_draws_sky_ground_road_and_hud_unmirrored_and_a_script_shot_saves_it()
    {
        var shot = Path.Combine(dir, "track.png");
        var script = Path.Combine(dir, "shot.txt");
        // The second wait leaves time between the shot and the quit, and the quit ends the run
        // before Finish gives up on it.
        File.WriteAllText(script, $"# let a few frames settle, then keep the picture\nwait 0.5\nshot {shot}\nwait 0.1\nquit\n");

        var (code, _, err) = XvfbRun.Fixture("track", "--data-dir", Path.Combine(dir, "data"), "--script", script);

        Assert.True(code == 0, err);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + err);
        var img = PngImage.Read(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // Not blank: many colours, and the parts of the scene where they belong.
        var colours = new HashSet<int>();
        // Every fourth pixel both ways gives 320 × 180 = 57,600 samples. Each colour is packed
        // into one int, so (255, 128, 0) becomes 0xFF8000 and equal colours collapse in the set.
        for (int y = 0; y < img.Height; y += 4)
        {
            for (int x = 0; x < img.Width; x += 4)
            {
                var (r, g, b) = img[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        var sky = img[640, 60];
        Assert.True(sky.B > sky.R + 30 && sky.B > 150, $"sky at the top is {sky}");
        var grass = img[40, 470];
        Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"grass at the left is {grass}");
        var road = img[640, 590];
        Assert.True(Math.Abs(road.R - road.B) < 30 && road.R is > 50 and < 170, $"road at the bottom is {road}");

        // The HUD over it: the lap text, the speed gauge's filled ring and the button.
        int textPixels = 0;
        // The area is 132 × 40 = 5,280 pixels, and only near-white ones count, so the test needs a
        // small share of it to be glyphs and does not depend on their exact shapes.
        for (int y = 20; y < 60; y++)
        {
            for (int x = 28; x < 160; x++)
            {
                var (r, g, b) = img[x, y];
                if (r > 225 && g > 225 && b > 225) textPixels++;
            }
        }

        Assert.True(textPixels > 80, $"lap text: {textPixels} white pixels");
        var button = img[640, 676];
        Assert.True(button.R > 200 && button.G is > 60 and < 130 && button.B < 90, $"button is {button}");
        var ringTop = img[1150, 504];
        Assert.True(ringTop.R > 200 && ringTop.G < 130 && ringTop.B < 90, $"gauge ring at its top is {ringTop}");

        // The yellow marker stands at world +X of the camera: it must be on the right.
        int left = 0, right = 0;
        for (int y = 250; y < 420; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b) = img[x, y];
                // The limit on r - g separates yellow from orange: (240, 150, 30) differs by 90
                // and is not counted.
                if (r > 150 && g > 120 && b < 60 && r - g < 70)
                {
                    if (x < img.Width / 2) left++;
                    else right++;
                }
            }
        }

        // A mirrored picture would move the marker to the left half. The division is on integers:
        // with 205 pixels on the right, at most 19 may lie on the left.
        Assert.True(right > 200 && left < right / 10, $"yellow marker pixels: left {left}, right {right}");
    }

    [XvfbFact]
    public void A_window_size_larger_than_the_display_opens_and_is_saved_at_the_display_size()
    {
        var data = Path.Combine(dir, "huge");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.toml");
        File.WriteAllText(settings, "[window]\nwidth = 16384\nheight = 16384\n");
        var shot = Path.Combine(dir, "huge.png");

        // The display is the virtual one that XvfbRun asks for, which is why 1280 and 720 are
        // expected in the picture and in the saved file.
        var (code, _, err) = XvfbRun.Fixture("track", "--data-dir", data, "--fixture-shot", shot);

        Assert.True(code == 0, err);
        var img = PngImage.Read(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var saved = File.ReadAllText(settings);
        Assert.Contains("width = 1280", saved, StringComparison.Ordinal);
        Assert.Contains("height = 720", saved, StringComparison.Ordinal);
        Assert.Contains("Window size 16384x16384 is larger than the display", File.ReadAllText(Path.Combine(data, "gridline.log")), StringComparison.Ordinal);
    }

    [XvfbFact]
    public void A_windowed_launch_logs_its_steps_in_order_once_the_first_frame_is_drawn_and_keeps_a_jit_profile()
    {
        var data = Path.Combine(dir, "launch");
        var (code, _, err) = XvfbRun.Fixture("track", "--data-dir", data, "--frames", "3");

        Assert.True(code == 0, err);
        var line = Assert.Single(File.ReadAllLines(Path.Combine(data, "gridline.log")), l => l.Contains("first frame drawn", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"info: first frame drawn (\d+) ms after launch; (.*)$");
        Assert.True(m.Success, line);
        int drawn = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var steps = m.Groups[2].Value.Split(", ").Select(step =>
        {
            int at = step.LastIndexOf(" at ", StringComparison.Ordinal);
            return (Name: step[..at], Ms: int.Parse(step[(at + 4)..], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray();
        Assert.Equal(["audio joined", "audio opened", "engine ready", "renderer", "scene built", "ui", "window"], steps.Select(s => s.Name).Order());

        // The steps are listed as they happened. The scene is built on a worker while the window
        // and the renderer open, and the host takes the engine only once both are done; the
        // frame comes after everything.
        Assert.Equal(steps.Select(s => s.Ms).Order(), steps.Select(s => s.Ms));
        int At(string name) => steps.Single(s => s.Name == name).Ms;
        Assert.True(At("engine ready") <= At("scene built") && At("engine ready") <= At("window"), line);
        Assert.True(At("window") <= At("renderer"), line);
        Assert.True(At("ui") >= At("scene built") && At("ui") >= At("renderer"), line);
        Assert.True(At("audio joined") >= At("ui") && drawn >= At("audio joined"), line);
        Assert.True(File.Exists(Path.Combine(data, GameBoot.JitProfileFileName)), "the start-up JIT profile is kept in the data folder");
    }

    [XvfbFact]
    public void Sounds_play_through_a_device_and_a_machine_without_one_runs_silently_with_one_warning()
    {
        // ALSA's null device stands in for a sound card: everything plays, nothing is heard.
        var conf = Path.Combine(dir, "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var withDevice = Path.Combine(dir, "with");
        // The sound configuration is chosen through the child's environment, so the two runs
        // differ in their device without touching the machine's own setup.
        var (code, output, err) = XvfbRun.Fixture("track", new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf }, "--data-dir", withDevice, "--frames", "90");
        Assert.True(code == 0, err);
        Assert.DoesNotContain("audio", err + output, StringComparison.OrdinalIgnoreCase);
        var log = File.ReadAllText(Path.Combine(withDevice, "gridline.log"));
        Assert.DoesNotContain("error:", log, StringComparison.Ordinal);
        Assert.DoesNotContain("No audio device", log, StringComparison.Ordinal);

        var conf2 = Path.Combine(dir, "nosound.conf");
        // Card 99 is a number the test expects no machine to have, so opening the default device
        // fails.
        File.WriteAllText(conf2, "pcm.!default { type hw card 99 }\n");
        var without = Path.Combine(dir, "without");
        (code, output, err) = XvfbRun.Fixture("track", new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf2 }, "--data-dir", without, "--frames", "30");
        Assert.True(code == 0, err);

        // The player sees one line about it, not the native libraries' own complaints.
        Assert.Equal("gridline: no audio device; the game runs silently", err.Trim());
        Assert.DoesNotContain("AUDIO", output, StringComparison.Ordinal);
        log = File.ReadAllText(Path.Combine(without, "gridline.log"));
        // The log must hold the warning once, so one repeated on each attempt to play a sound
        // would fail here.
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains("No audio device", StringComparison.Ordinal)));
        Assert.DoesNotContain("error:", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(without, "settings.toml")), "the settings file is written in the data folder");
    }
}
