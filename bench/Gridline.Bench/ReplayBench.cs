using System.Diagnostics;
using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.Replay;
using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Gridline.Bench -- replay [--laps N] [--rounds N]
///   The cost of recording on a race frame, and how long a replay's jumps take.
///   Recording: the same three-lap race of track scene 1 (a computer in the player's car, while
///   the bench also moves the steering axis and taps keys every frame, so the tape has changes
///   to write) run with the recorder and without, alternately, --rounds times; the median frame
///   time of each and their ratio, the bytes per frame while racing, and the replay's size;
///   exit 1 when recording allocates on a racing frame or its frames are over 10 % slower.
///   Jumps: in one playback engine alone, a jump to the start of lap 2 and to the last frame from
///   the start, and one frame back from the last (the whole race again), printed for comparison;
///   then in the viewer as a window
///   runs it, with its three spare engines caught up, jumps from the last frame (one frame back,
///   to lap 2, to 0.6 of the race, to the start) and from the first (to the end, to 0.3). Each is timed --rounds times and the median
///   printed beside the 0.5 s a jump may take; exit 1 when a jump takes longer or a recorded
///   race does not end.
/// </summary>
public static class ReplayBench
{
    private const double Step = 1.0 / 60.0;
    private const double JumpLimitSeconds = 0.5;
    private const double MaxRecordingRatio = 1.10;

    // The runtime's own tiering allocates a few hundred bytes over a race on either side.
    private const double ByteNoise = 0.5;

    public static int Run(string[] args)
    {
        int laps = Option(args, "--laps", 3);
        int rounds = Option(args, "--rounds", 3);

        // Warm-up, not measured.
        _ = Race(record: true, laps: 1);
        _ = Race(record: false, laps: 1);

        var with = new List<double>();
        var without = new List<double>();
        ReplayFile? file = null;
        double bytesWith = 0, bytesWithout = 0;
        for (int r = 0; r < rounds; r++)
        {
            var a = Race(record: true, laps);
            var b = Race(record: false, laps);
            if (a.File is null) return Fail("the recorded race did not end");
            file = a.File;
            with.Add(a.MedianMs);
            without.Add(b.MedianMs);
            bytesWith = a.BytesPerFrame;
            bytesWithout = b.BytesPerFrame;
        }

        var inv = CultureInfo.InvariantCulture;
        double mw = Median(with), mo = Median(without);
        Console.WriteLine(string.Create(inv, $"race frame, track scene 1, {laps} laps, {rounds} rounds: recording {mw * 1000:0.0} us, not recording {mo * 1000:0.0} us (medians), ratio {mw / mo:0.000}"));
        Console.WriteLine(string.Create(inv, $"bytes per racing frame: recording {bytesWith:0.00}, not recording {bytesWithout:0.00}"));
        Console.WriteLine(string.Create(inv, $"replay: {file!.Frames} frames, {file.Tape.Length} B of input, {file.ToBytes().Length} B on disk, {file.Hashes.Count} fingerprints"));

        // Recording may not allocate on a race frame, nor slow it past noise.
        int failures = 0;
        if (bytesWith > bytesWithout + ByteNoise || mw / mo > MaxRecordingRatio)
        {
            Console.WriteLine(string.Create(inv, $"recording costs more than it may: {bytesWith - bytesWithout:0.00} B/frame more, ratio {mw / mo:0.000} (at most {MaxRecordingRatio}): OVER"));
            failures++;
        }

        int lap2 = file.LapFrames.Count > 0 ? file.LapFrames[0] : file.Frames / 2;
        // One engine alone, for comparison: printed, not failed, as the viewer keeps spares.
        Jump(file, "to the start of lap 2 (from the start)", 0, lap2, rounds);
        Jump(file, "to the last frame (from the start)", 0, file.Frames, rounds);
        Jump(file, "one frame back from the last (starts over)", file.Frames, file.Frames - 1, rounds);

        // The viewer as a window runs it: three spare engines, caught up while paused.
        failures += ViewerJump(file, "one frame back from the last", file.Frames, file.Frames - 1, rounds);
        failures += ViewerJump(file, "to the start of lap 2 from the last", file.Frames, lap2, rounds);
        failures += ViewerJump(file, "to 0.6 of the race from the last", file.Frames, file.Frames * 6 / 10, rounds);
        failures += ViewerJump(file, "to the first frame from the last", file.Frames, 0, rounds);
        failures += ViewerJump(file, "to the last frame from the first", 0, file.Frames, rounds);
        failures += ViewerJump(file, "to 0.3 of the race from the first", 0, file.Frames * 3 / 10, rounds);
        return failures == 0 ? 0 : 1;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("replay bench: " + why);
        return 1;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private readonly record struct RaceResult(double MedianMs, double BytesPerFrame, ReplayFile? File);

    private static GameEngine NewEngine(EngineOptions? options = null)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, Seed = 3, Store = options?.Store, Unseen = false });
        RunHooks.Of(engine).Finished = static () => GamePlay.RaceFinished;
        return engine;
    }

    private static RaceResult Race(bool record, int laps)
    {
        var engine = NewEngine();
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        RunHooks.Of(engine).Autopilot = true;
        var recorder = record ? RaceRecorder.Install(engine) : null;
        DirectLaunch.Select(GameScenes.FirstCareerTrack, laps);
        engine.Scenes.Load(GameScenes.FirstCareerTrack);
        engine.RunFrame(Step);

        var times = new List<double>(60 * 600);
        long bytes = 0;
        long frames = 0;
        var input = engine.Input;
        for (int f = 0; f < 60 * 900 && !GamePlay.RaceFinished; f++)
        {
            input.SetAxis(InputActions.Horizontal, MathF.Sin(f / 30f));
            input.SetKey(InputActions.Nitro, f % 90 < 20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(Step);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (f > 600)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
        }

        engine.RunFrame(Step);
        times.Sort();
        return new RaceResult(times[times.Count / 2], frames == 0 ? 0 : (double)bytes / frames, recorder?.Last);
    }

    private static int ViewerJump(ReplayFile file, string what, int from, int to, int rounds)
    {
        var seconds = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var spares = new List<(GameEngine, ReplayPlayback)>();
            for (int i = 0; i < 3; i++)
            {
                var e = NewEngine(ReplayPlayback.EngineOptionsFor(file));
                spares.Add((e, ReplayPlayback.Start(e, file)));
            }

            var engine = NewEngine(ReplayPlayback.EngineOptionsFor(file));
            var viewer = new Gridline.Desktop.Race.ReplayViewer(engine, ReplayPlayback.Start(engine, file), spares) { Paused = true };
            for (int i = 0; i < (2 * file.Frames / Gridline.Desktop.Race.ReplayViewer.SpareFramesPerWindowFrame) + 10; i++) viewer.Advance(0);
            viewer.SeekTo(from);
            for (int i = 0; i < (2 * file.Frames / Gridline.Desktop.Race.ReplayViewer.SpareFramesPerWindowFrame) + 10; i++) viewer.Advance(0);
            long start = Stopwatch.GetTimestamp();
            viewer.SeekTo(to);
            seconds.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (viewer.Frame != to || viewer.Playback.Mismatches > 0) return Fail($"a viewer jump {what} ended at frame {viewer.Frame}, not {to}, or did not match");
        }

        double m = Median(seconds);
        bool ok = m <= JumpLimitSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"viewer jump {what}: frame {from} to {to}: {m:0.000} s (median of {rounds}), limit {JumpLimitSeconds} s: {(ok ? "ok" : "OVER")}"));
        return ok ? 0 : 1;
    }

    private static int Jump(ReplayFile file, string what, int from, int to, int rounds)
    {
        var seconds = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var engine = NewEngine(ReplayPlayback.EngineOptionsFor(file));
            var playback = ReplayPlayback.Start(engine, file);
            playback.RunTo(from);
            long start = Stopwatch.GetTimestamp();
            playback.RunTo(to);
            seconds.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (playback.Played != to) return Fail($"a jump {what} ended at frame {playback.Played}, not {to}");
        }

        double m = Median(seconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one engine, jump {what}: frame {from} to {to}: {m:0.000} s (median of {rounds})"));
        return 0;
    }
}
