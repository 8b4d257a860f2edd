using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Gridline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Gridline.Bench -- perf [--exe PATH] [--rounds N] [--window-rounds N]
///   The game's own figures, each from whole runs of the built executable (the one next to the
///   bench, or PATH: a Gridline apphost or Gridline.dll of another build, to measure an older
///   version with the same tool): a windowed profiling race (frame times against the same
///   window's bare frames, steady bytes per frame, peak memory), a headless three-lap career race
///   as a whole process, a headless profiling race's steady bytes per frame, and the launch to the
///   first drawn race frame. The cheap runs repeat (three rounds, alternating) and medians are
///   printed; the windowed race, which takes a minute or two, runs once unless asked. Windowed
///   runs go under xvfb-run when there is no display. Each figure is printed with its command.
/// </summary>
public static class PerfBench
{
    private const string Screen = "-screen 0 1280x720x24";
    private const string ProfileLayout = "meadow_sprint";

    public static int Run(string[] args)
    {
        string exe = Value(args, "--exe") ?? DefaultExe();
        int rounds = int.Parse(Value(args, "--rounds") ?? "3", CultureInfo.InvariantCulture);
        int windowRounds = int.Parse(Value(args, "--window-rounds") ?? "1", CultureInfo.InvariantCulture);
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"no game executable at {exe}: build src/Desktop, or name one with --exe PATH");
            return 2;
        }

        bool display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Console.WriteLine($"game: {exe}; {(display ? "on the display" : "under xvfb-run")}; {rounds} rounds, {windowRounds} windowed race(s); machine load {Load()}");

        var window = new Job("windowed profiling race, " + ProfileLayout + ", 1 lap, 5 cars, 1280x720", windowed: true, "--profile-race", ProfileLayout, "--laps", "1");
        var scene = new Job("headless career race, scene 1, 3 laps, whole process", windowed: false, "--headless", "--scene", "1", "--autopilot", "--until-finish", "--laps", "3", "--print-startup");
        var headless = new Job("headless profiling race, " + ProfileLayout + ", 1 lap, 5 cars", windowed: false, "--headless", "--profile-race", ProfileLayout, "--laps", "1");
        var launch = new Job("launch to the first drawn race frame, window, scene 1", windowed: true, "--scene", "1", "--frames", "1", "--print-startup");

        int failures = 0;
        for (int r = 0; r < Math.Max(rounds, windowRounds); r++)
        {
            if (r < rounds)
            {
                failures += headless.RunOnce(exe, display);
                failures += scene.RunOnce(exe, display);
                failures += launch.RunOnce(exe, display);
            }

            if (r < windowRounds) failures += window.RunOnce(exe, display);
        }

        Console.WriteLine();
        Section(window);
        Row("race frame ms, median / p95 / max", window.Fig("frameMsMedian", "F2"), window.Fig("frameMsP95", "F2"), window.Fig("frameMsMax", "F1"));
        Row("bare frame ms (clear + present), median / p95", window.Fig("bareFrameMsMedian", "F2"), window.Fig("bareFrameMsP95", "F2"));
        Row("race / bare (medians)", window.Fig("raceOverBare", "F2"));
        Row("steady B/frame; one-off B in frames", window.Fig("steadyBytesPerFrame", "F2"), window.Fig("oneOffBytes", "F0") + " in " + window.Fig("oneOffFrames", "F0"));
        Row("frames; peak RSS MB", window.Fig("frames", "F0"), window.Fig("peakRssMb", "F1"));

        Section(scene);
        Row("simulated s / wall s of the process", scene.Fig("simPerWall", "F1"));
        Row("frames; wall s; race s", scene.Fig("ranFrames", "F0"), scene.Fig("wallSeconds", "F2"), scene.Fig("raceSeconds", "F1"));
        Row("peak RSS MB", scene.Fig("peakRssMb", "F1"));

        Section(headless);
        Row("steady B/frame; one-off B in frames", headless.Fig("steadyBytesPerFrame", "F2"), headless.Fig("oneOffBytes", "F0") + " in " + headless.Fig("oneOffFrames", "F0"));
        Row("simulated s / wall s (race after warm-up)", headless.Fig("simSecondsPerWallSecond", "F1"));
        Row("frame ms, median / p95", headless.Fig("frameMsMedian", "F3"), headless.Fig("frameMsP95", "F3"));

        Section(launch);
        Row("s from process start: first frame drawn", launch.Fig("firstFrameSeconds", "F3"));
        Row("  scene built; window open", launch.Fig("sceneBuiltSeconds", "F3"), launch.Fig("windowOpenSeconds", "F3"));
        Row("peak RSS MB", launch.Fig("peakRssMb", "F1"));

        Console.WriteLine();
        Console.WriteLine("Figures are medians of the runs; for a before/after, run this with --exe on each build in turn, twice, and compare ratios.");
        return failures == 0 ? 0 : 1;
    }

    private static void Section(Job job)
    {
        Console.WriteLine($"{job.Title} ({job.Runs} run{(job.Runs == 1 ? "" : "s")})");
        Console.WriteLine($"  $ {job.Command ?? "(not run)"}");
    }

    private static void Row(string name, params string[] values) => Console.WriteLine($"    {name,-48} {string.Join(" / ", values)}");

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The game's apphost next to the bench (its project references the game), else its dll.</summary>
    private static string DefaultExe()
    {
        var host = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Gridline.exe" : "Gridline");
        return File.Exists(host) ? host : Path.Combine(AppContext.BaseDirectory, "Gridline.dll");
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[(v.Count / 2) - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>One kind of run, the numbers of each of its runs, and the command of its first.</summary>
    private sealed class Job(string title, bool windowed, params string[] gameArgs)
    {
        private readonly Dictionary<string, List<double>> figures = new();

        public string Title => title;

        public string? Command { get; private set; }

        public int Runs { get; private set; }

        public string Fig(string key, string format) =>
            figures.TryGetValue(key, out var v) && v.Count > 0 ? Median(v).ToString(format, CultureInfo.InvariantCulture) : "-";

        /// <summary>Runs the game once and keeps the figures of its JSON lines; 1 when the run failed.</summary>
        public int RunOnce(string exe, bool display)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "gridline-perf-" + Guid.NewGuid().ToString("N")[..8]);
            var command = new List<string>();
            if (windowed && !display) command.AddRange(["xvfb-run", "-a", "-s", Screen]);
            if (exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) command.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            command.Add(exe);
            command.AddRange(gameArgs);
            command.AddRange(["--data-dir", dataDir]);
            Command ??= string.Join(' ', command.Select(Quote));

            var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            double wall = watch.Elapsed.TotalSeconds;
            try
            {
                Directory.Delete(dataDir, recursive: true);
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

            Console.WriteLine($"  ran {Title}: {wall:F1} s");
            return 0;
        }

        private void Keep(string key, double value)
        {
            if (!figures.TryGetValue(key, out var list)) figures[key] = list = new List<double>();
            list.Add(value);
        }

        private static string Quote(string a) => a.Contains(' ', StringComparison.Ordinal) ? $"\"{a}\"" : a;
    }
}
