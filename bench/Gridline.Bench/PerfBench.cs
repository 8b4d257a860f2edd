using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Gridline.Desktop;

namespace Gridline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Gridline.Bench -- perf [--exe PATH] [--baseline PATH] [--rounds N] [--window-rounds N] [--peer PATH | --no-peer] [--peer-track NAME]
///   The player's build measured from whole runs of it, beside a peer game when one is installed.
///   Without --exe it first builds src/Desktop as README's run command does (Release) and runs
///   that executable; --exe PATH measures another build (a Gridline apphost or Gridline.dll).
///   Figures: a windowed profiling race (frame times from the GL driver's own per-frame dump,
///   GALLIUM_HUD, and from the game's counters; the same window's bare frames; bytes and page
///   faults per frame; peak memory), a headless three-lap career race as a whole process, a
///   headless profiling race, and the launch to the first drawn race frame. The peer (by default
///   the Debian package supertuxkart, at its low settings) runs a one-lap profile race of five
///   karts in the same window size, alternating round by round with the game's windowed race,
///   its frame times from the same driver dump (in profile mode it picks its own track each run
///   unless --peer-track names one). --baseline PATH runs another build of the game
///   (an older commit's) through the same runs, alternating with this one, for a before and
///   after from one run of the bench. Every figure is a median of its runs and is
///   printed with the machine's load average (one-minute, lowest to highest over its runs) and
///   its command. Windowed runs go under xvfb-run when there is no display.
/// </summary>
public static class PerfBench
{
    private const string Screen = "-screen 0 1280x720x24";
    private const string ProfileLayout = "meadow_sprint";
    private const string DefaultPeer = "/usr/games/supertuxkart";

    /// <summary>The peer's frames while its track loads and the karts line up, left out like the game's warm-up.</summary>
    private const int PeerWarmUpFrames = 60;

    public static int Run(string[] args)
    {
        string? exe = Value(args, "--exe");
        int rounds = int.Parse(Value(args, "--rounds") ?? "3", CultureInfo.InvariantCulture);
        int windowRounds = int.Parse(Value(args, "--window-rounds") ?? "2", CultureInfo.InvariantCulture);
        string? baseline = Value(args, "--baseline");
        string? peer = args.Contains("--no-peer") ? null : Value(args, "--peer") ?? (File.Exists(DefaultPeer) ? DefaultPeer : null);
        if (exe is null)
        {
            exe = BuildPlayersGame();
            if (exe is null) return 1;
        }

        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"no game executable at {exe}: build src/Desktop, or name one with --exe PATH");
            return 2;
        }

        bool display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Console.WriteLine($"game: {exe}; peer: {peer ?? "(none installed)"}; {(display ? "on the display" : "under xvfb-run")}; {rounds} rounds, {windowRounds} windowed round(s); load {Load()}");

        var jobs = NewJobs();
        Jobs? before = baseline is null ? null : NewJobs();
        var (window, scene, headless, launch) = jobs;
        string? peerTrack = Value(args, "--peer-track");
        string[] peerArgs =
        [
            "--profile-laps=1", "--numkarts=5", "--screensize=1280x720", "--disable-dynamic-lights", "--disable-light-shaft", "--anisotropic=0",
            "--disable-animated-characters", "--shadows=0", "--log=5", .. (peerTrack is null ? Array.Empty<string>() : ["--track=" + peerTrack]),
        ];
        var rival = peer is null ? null : new Job("peer: one-lap profile race, 5 karts, 1280x720, low settings", windowed: true, peerArgs)
        { HudSkip = static i => i < PeerWarmUpFrames, Peer = true };

        int failures = 0;
        for (int r = 0; r < Math.Max(rounds, windowRounds); r++)
        {
            if (r < rounds)
            {
                failures += headless.RunOnce(exe, display);
                if (before is not null) failures += before.Value.Headless.RunOnce(baseline!, display);
                failures += scene.RunOnce(exe, display);
                if (before is not null) failures += before.Value.Scene.RunOnce(baseline!, display);
                failures += launch.RunOnce(exe, display);
                if (before is not null) failures += before.Value.Launch.RunOnce(baseline!, display);
            }

            if (r < windowRounds)
            {
                // Alternating, so a machine that gets busier slows each alike.
                if (r % 2 == 1 && rival is not null) failures += rival.RunOnce(peer!, display);
                if (r % 2 == 1 && before is not null) failures += before.Value.Window.RunOnce(baseline!, display);
                failures += window.RunOnce(exe, display);
                if (r % 2 == 0 && before is not null) failures += before.Value.Window.RunOnce(baseline!, display);
                if (r % 2 == 0 && rival is not null) failures += rival.RunOnce(peer!, display);
            }
        }

        Console.WriteLine();
        if (before is not null) Console.WriteLine($"before: {baseline}");
        Console.WriteLine($"{"Figure",-62} {"Gridline",14} {"Peer",10} {"÷ peer",7} {(before is null ? "" : $"{"before",14} {"÷ before",8} ")}  load (1 min) over the runs");
        void Row(string name, Func<Jobs, Job> job, string key, string? peerKey, string format, Func<Jobs, string>? extra = null) =>
            Table(name, job(jobs), key, peerKey is null ? null : rival, peerKey, format, extra?.Invoke(jobs), before is null ? null : job(before.Value), extra is null || before is null ? null : extra(before.Value));
        Row("race frame ms, median (driver's per-frame dump)", static j => j.Window, "hudMedian", "hudMedian", "F2");
        Row("race frame ms, p95 (driver's per-frame dump)", static j => j.Window, "hudP95", "hudP95", "F2");
        Row("race frame p95 / median (driver's dump)", static j => j.Window, "hudSpread", "hudSpread", "F2");
        Row("pixels shaded per race frame, median (driver's dump)", static j => j.Window, "pixelsShaded", "pixelsShaded", "F0");
        Row("triangles per race frame, median (driver's dump)", static j => j.Window, "triangles", "triangles", "F0");
        Row("race frame ms, median / p95 (game's own counters)", static j => j.Window, "frameMsMedian", null, "F2", static j => j.Window.Fig("frameMsP95", "F2"));
        Row("race frame / bare frame (medians; bare = clear + present)", static j => j.Window, "raceOverBare", null, "F2", static j => "bare " + j.Window.Fig("bareFrameMsMedian", "F2"));
        Row("steady bytes per race frame", static j => j.Window, "steadyBytesPerFrame", null, "F2");
        Row("page faults per race frame (whole process)", static j => j.Window, "faultsPerFrame", "faultsPerFrame", "F1");
        Row("peak RSS MiB, windowed race", static j => j.Window, "peakRssMb", "maxRssMb", "F1");
        Row("headless 3-lap race, simulated s per wall s, whole process", static j => j.Scene, "simPerWall", null, "F1", static j => j.Scene.Fig("wallSeconds", "F2") + " s");
        Row("peak RSS MiB, headless 3-lap race", static j => j.Scene, "peakRssMb", null, "F1");
        Row("headless profiling race: steady bytes per frame", static j => j.Headless, "steadyBytesPerFrame", null, "F2");
        Row("launch to the first drawn race frame, s", static j => j.Launch, "firstFrameSeconds", null, "F3", static j => "window " + j.Launch.Fig("windowOpenSeconds", "F3"));

        Console.WriteLine();
        foreach (var job in new[] { window, rival, scene, headless, launch })
        {
            if (job is null) continue;
            Console.WriteLine($"{job.Title} ({job.Runs} run{(job.Runs == 1 ? "" : "s")})");
            Console.WriteLine($"  $ {job.Command ?? "(not run)"}");
        }

        Console.WriteLine("Figures are medians of the runs; ratios are of figures measured in the same run of this bench.");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The game's four kinds of run.</summary>
    private static Jobs NewJobs()
    {
        var window = new Job("windowed profiling race, " + ProfileLayout + " (career track 1), 1 lap, 5 cars, 1280x720", windowed: true, "--profile-race", ProfileLayout, "--laps", "1") { HudSkip = GameHudSkip };
        var scene = new Job("headless career race, scene 1, 3 laps, whole process", windowed: false, "--headless", "--scene", "1", "--autopilot", "--until-finish", "--laps", "3", "--print-startup");
        var headless = new Job("headless profiling race, " + ProfileLayout + ", 1 lap, 5 cars", windowed: false, "--headless", "--profile-race", ProfileLayout, "--laps", "1");
        var launch = new Job("launch to the first drawn race frame, window, scene 1", windowed: true, "--scene", "1", "--frames", "1", "--print-startup");
        return new Jobs(window, scene, headless, launch);
    }

    /// <summary>
    /// The game's dumped frames that are not race frames: the warm-up, then a block of bare
    /// frames every so many race frames (the meter's own schedule), which the game's counters
    /// leave out too.
    /// </summary>
    private static bool GameHudSkip(int i)
    {
        if (i < RaceMeter.WarmUpFrames) return true;
        int k = (i - RaceMeter.WarmUpFrames) % (RaceMeter.BareEvery + RaceMeter.BareBlock);
        return k >= RaceMeter.BareEvery;
    }

    private static void Table(string name, Job game, string key, Job? peer, string? peerKey, string format, string? extra, Job? before, string? beforeExtra)
    {
        double? g = game.Median(key);
        double? p = peer is null || peerKey is null ? null : peer.Median(peerKey);
        string gs = g is double gv ? gv.ToString(format, CultureInfo.InvariantCulture) : "-";
        if (extra is not null) gs += " (" + extra + ")";
        string ps = p is double pv ? pv.ToString(format, CultureInfo.InvariantCulture) : "-";
        string ratio = g is double a && p is double b && b != 0 ? (a / b).ToString("F2", CultureInfo.InvariantCulture) : "-";
        string load = game.LoadRange() + (peer is not null && peerKey is not null && p is not null ? "; peer " + peer.LoadRange() : "");
        string then = "";
        if (before is not null)
        {
            double? bv = before.Median(key);
            string bs = bv is double x ? x.ToString(format, CultureInfo.InvariantCulture) : "-";
            if (beforeExtra is not null) bs += " (" + beforeExtra + ")";
            string change = g is double now && bv is double was && was != 0 ? (now / was).ToString("F2", CultureInfo.InvariantCulture) : "-";
            then = $"{bs,14} {change,8} ";
            load += "; before " + before.LoadRange();
        }

        Console.WriteLine($"{name,-62} {gs,14} {ps,10} {ratio,7} {then}  {load}");
    }

    /// <summary>Builds src/Desktop as README's run command does and returns its executable, or null when the build fails.</summary>
    private static string? BuildPlayersGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Gridline.slnx"))) dir = dir.Parent;
        if (dir is null)
        {
            Console.Error.WriteLine("cannot find the repository (Gridline.slnx) above the bench; name a build with --exe PATH");
            return null;
        }

        var project = Path.Combine(dir.FullName, "src", "Desktop");
        Console.WriteLine($"building {project} (Release), as README's run command does; load {Load()}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", project, "-c", "Release", "-nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine(output);
            Console.Error.WriteLine("the build failed");
            return null;
        }

        var bin = Path.Combine(project, "bin", "Release", "net10.0");
        var host = Path.Combine(bin, OperatingSystem.IsWindows() ? "Gridline.exe" : "Gridline");
        return File.Exists(host) ? host : Path.Combine(bin, "Gridline.dll");
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double? LoadNow() =>
        File.Exists("/proc/loadavg") && double.TryParse(File.ReadAllText("/proc/loadavg").Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : null;

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static double MedianOf(List<double> v)
    {
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[(v.Count / 2) - 1] + v[v.Count / 2]) / 2;
    }

    private readonly record struct Jobs(Job Window, Job Scene, Job Headless, Job Launch);

    /// <summary>One kind of run, the numbers of each of its runs, and the command of its first.</summary>
    private sealed class Job(string title, bool windowed, params string[] gameArgs)
    {
        private readonly Dictionary<string, List<double>> figures = new();
        private readonly List<double> loads = new();

        public string Title => title;

        public string? Command { get; private set; }

        public int Runs { get; private set; }

        /// <summary>For windowed runs: which frames of the driver's dump are not race frames.</summary>
        public Func<int, bool>? HudSkip { get; init; }

        /// <summary>The peer: its settings and data live in a folder of the run's own.</summary>
        public bool Peer { get; init; }

        public double? Median(string key) => figures.TryGetValue(key, out var v) && v.Count > 0 ? MedianOf(v) : null;

        public string Fig(string key, string format) => Median(key) is double m ? m.ToString(format, CultureInfo.InvariantCulture) : "-";

        public string LoadRange() =>
            loads.Count == 0 ? "-" : loads.Min().ToString("F1", CultureInfo.InvariantCulture) + "–" + loads.Max().ToString("F1", CultureInfo.InvariantCulture);

        /// <summary>Runs the game once and keeps the figures of its JSON lines; 1 when the run failed.</summary>
        public int RunOnce(string exe, bool display)
        {
            var runDir = Path.Combine(Path.GetTempPath(), "gridline-perf-" + Guid.NewGuid().ToString("N")[..8]);
            var hudDir = Path.Combine(runDir, "hud");
            var timeFile = Path.Combine(runDir, "time.txt");
            Directory.CreateDirectory(hudDir);
            bool timed = File.Exists("/usr/bin/time");
            var command = new List<string>();
            if (windowed && !display) command.AddRange(["xvfb-run", "-a", "-s", Screen]);
            if (timed) command.AddRange(["/usr/bin/time", "-f", "%M %R", "-o", timeFile]);
            if (exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) command.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            command.Add(exe);
            command.AddRange(gameArgs);
            if (!Peer) command.AddRange(["--data-dir", Path.Combine(runDir, "data")]);
            Command ??= string.Join(' ', command.Select(Quote));

            var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
            if (windowed && HudSkip is not null)
            {
                // Frame times, and two counts a busy machine cannot change: pixels shaded and triangles drawn.
                psi.Environment["GALLIUM_HUD"] = "frametime,ps-invocations,primitives-generated";
                psi.Environment["GALLIUM_HUD_PERIOD"] = "0";
                psi.Environment["GALLIUM_HUD_VISIBLE"] = "false";
                psi.Environment["GALLIUM_HUD_DUMP_DIR"] = hudDir;
            }

            if (Peer) PreparePeer(psi, runDir);
            if (LoadNow() is double load) loads.Add(load);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            double wall = watch.Elapsed.TotalSeconds;
            int framesDumped = KeepHud(hudDir);
            KeepTime(timeFile, framesDumped);
            try
            {
                Directory.Delete(runDir, recursive: true);
            }
            catch (IOException)
            {
            }

            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"FAILED ({p.ExitCode}): {string.Join(' ', command)}\n{stderr.Result}");
                return 1;
            }

            Runs++;
            Keep("wallSeconds", wall);
            foreach (var line in stdout.Result.Split('\n'))
            {
                if (line.StartsWith("ran ", StringComparison.Ordinal) && int.TryParse(line.Split(' ')[1], CultureInfo.InvariantCulture, out int frames))
                {
                    Keep("ranFrames", frames);
                    Keep("simPerWall", frames / 60.0 / wall);
                }

                if (!line.StartsWith('{')) continue;
                using var doc = JsonDocument.Parse(line);
                foreach (var member in doc.RootElement.EnumerateObject())
                {
                    if (member.Value.ValueKind == JsonValueKind.Number) Keep(member.Name, member.Value.GetDouble());
                }
            }

            Console.WriteLine($"  ran {Title}: {wall:F1} s (load {Load()})");
            return 0;
        }

        /// <summary>The peer's own settings folder with its low settings, so nothing of the user's is read or written.</summary>
        private static void PreparePeer(ProcessStartInfo psi, string runDir)
        {
            var config = Path.Combine(runDir, "config");
            var dir = Path.Combine(config, "supertuxkart", "config-0.10");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "config.xml"), """
                <?xml version="1.0"?>
                <stkconfig version="8" >
                    <GFX particles-effecs="1" animated-characters="false" geometry_level="2" anisotropic="0" swap-interval="0" motionblur_enabled="false" mlaa="false" ssao="false" light_scatter="false" shadows_resolution="0" />
                </stkconfig>
                """);
            psi.Environment["HOME"] = runDir;
            psi.Environment["XDG_CONFIG_HOME"] = config;
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(runDir, "share");
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(runDir, "cache");
            psi.WorkingDirectory = runDir;
        }

        /// <summary>The driver's per-frame figures, race frames only; returns how many frames were dumped.</summary>
        private int KeepHud(string hudDir)
        {
            if (HudSkip is null) return 0;
            var times = RaceFrames(Path.Combine(hudDir, "frametime_(ms)"), out int dumped);
            if (times.Count > 0)
            {
                double median = times[times.Count / 2];
                double p95 = times[Math.Clamp((int)Math.Ceiling(0.95 * times.Count) - 1, 0, times.Count - 1)];
                Keep("hudMedian", median);
                Keep("hudP95", p95);
                Keep("hudSpread", p95 / median);
            }

            if (RaceFrames(Path.Combine(hudDir, "ps_invocations"), out _) is { Count: > 0 } shaded) Keep("pixelsShaded", shaded[shaded.Count / 2]);
            if (RaceFrames(Path.Combine(hudDir, "primitives_generated"), out _) is { Count: > 0 } drawn) Keep("triangles", drawn[drawn.Count / 2]);
            return dumped;
        }

        /// <summary>One dumped figure's values over the race frames, sorted.</summary>
        private List<double> RaceFrames(string file, out int dumped)
        {
            var values = new List<double>();
            dumped = 0;
            if (!File.Exists(file)) return values;
            var lines = File.ReadAllLines(file);
            dumped = lines.Length;
            for (int i = 0; i < lines.Length; i++)
            {
                if (!HudSkip!(i) && double.TryParse(lines[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) values.Add(v);
            }

            values.Sort();
            return values;
        }

        private void KeepTime(string timeFile, int frames)
        {
            if (!File.Exists(timeFile)) return;
            var last = File.ReadAllLines(timeFile).LastOrDefault(l => l.Length > 0 && char.IsDigit(l[0]));
            var parts = last?.Split(' ');
            if (parts is not { Length: 2 }) return;
            if (double.TryParse(parts[0], CultureInfo.InvariantCulture, out double kb)) Keep("maxRssMb", kb / 1024.0);
            if (frames > 0 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out double faults)) Keep("faultsPerFrame", faults / frames);
        }

        private void Keep(string key, double value)
        {
            if (!figures.TryGetValue(key, out var list)) figures[key] = list = new List<double>();
            list.Add(value);
        }

        private static string Quote(string a) => a.Contains(' ', StringComparison.Ordinal) ? $"\"{a}\"" : a;
    }
}
