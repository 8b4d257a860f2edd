using System.Diagnostics;
using System.Globalization;
using Gridline.Desktop.Host;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Gridline.Bench -- --scene-race [INDEX ...]
///   A whole five-car race on a track scene of the build list (1 and 7 by default), as the game
///   builds it, a computer in the player's car, from the end of the countdown to the last car
///   home: simulated seconds per wall second, and bytes allocated per frame while racing (to the
///   player's finish) and behind the result screen (the rivals still coming home). Each race runs
///   twice, the second time without the lap-time texts, whose hundredths make two new strings on
///   every frame, to show what the rest of a frame allocates. Exit 1 when a race does not end.
/// dotnet run -c Release --project bench/Gridline.Bench -- render-race
///   A racing frame of track scene 1 in a window against an empty frame of the same window
///   (under xvfb-run when there is no display).
/// dotnet run -c Release --project bench/Gridline.Bench -- render-race --whole
///   The whole race of track scene 1 in a window, from two seconds after the start to the last
///   car home: bytes allocated on the steady frames (those under the profile's one-off limit)
///   and the one-off frames, while racing and after the player's finish.
/// </summary>
public static class SceneRaceBench
{
    private const double Step = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        var indices = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToList();
        if (indices.Count == 0) indices.AddRange([GameScenes.FirstCareerTrack, GameScenes.FirstChampionship]);

        // Warm the code up first, so the first race is not measured on unoptimised code.
        Race(GameScenes.FirstCareerTrack, maxFrames: 3000, lapTimes: true);

        int failures = 0;
        foreach (int index in indices)
        {
            var r = Race(index, maxFrames: 60 * 900, lapTimes: true);
            var quiet = Race(index, maxFrames: 60 * 900, lapTimes: false);
            bool ok = r.Finished && quiet.Finished;
            if (!ok) failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scene {index,2} {r.Name,-14} {r.Racing.Frames + r.After.Frames,6} frames  {r.SimPerWall,6:0.0} sim s/wall s  {Step * 1e6 / r.SimPerWall,6:0} us/frame  {(ok ? "ok" : "FAIL")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"         racing {r.Racing}, without the lap-time texts {quiet.Racing}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"         after the player's finish {r.After}, without the lap-time texts {quiet.After}"));
        }

        return failures == 0 ? 0 : 1;
    }

    private readonly record struct Phase(long Frames, long Bytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{(Frames > 0 ? (double)Bytes / Frames : 0):0.00} B/frame ({Bytes} B over {Frames} frames)");
    }

    private readonly record struct Result(string Name, bool Finished, Phase Racing, Phase After, double SimPerWall);

    /// <summary>An engine with the track scenes of the build list and a returning player whose car a computer drives.</summary>
    internal static GameEngine NewEngine()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, Seed = 3 });
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        RunHooks.Of(engine).Autopilot = true;
        return engine;
    }

    internal static Scene LoadRace(GameEngine engine, int index)
    {
        DirectLaunch.Select(index, null);
        return engine.Scenes.LoadNow(index);
    }

    private static Result Race(int index, int maxFrames, bool lapTimes)
    {
        var engine = NewEngine();
        var scene = LoadRace(engine, index);
        scene.FindObjectOfType<UIHandler>()!.enabled = lapTimes;
        var race = scene.FindObjectOfType<GamePlay>()!;
        var tracker = scene.FindObjectOfType<StandingsTracker>()!;
        bool championship = RaceSelection.countermode == 1;
        bool Home() => GamePlay.RaceFinished && (championship ? tracker.flag5 == 1 : race.RaceFinishedNameGet.All(t => t.text.Length > 0));

        while (GamePlay.countStart < GamePlay.RaceRunsAt + 0.5f) engine.RunFrame(Step);

        long frames = 0, finishFrame = -1, finishBytes = 0;
        double sim0 = engine.Clock.Time;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        while (!Home() && frames < maxFrames)
        {
            engine.RunFrame(Step);
            frames++;
            if (finishFrame < 0 && GamePlay.RaceFinished)
            {
                finishFrame = frames;
                finishBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            }
        }

        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        bool home = Home();
        if (finishFrame < 0) (finishFrame, finishBytes) = (frames, bytes);
        return new Result(scene.Name, home, new Phase(finishFrame, finishBytes), new Phase(frames - finishFrame, bytes - finishBytes), (engine.Clock.Time - sim0) / wall);
    }

    // ---- in a window -----------------------------------------------------------------------

    public static int RunWindowed(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return RenderBench.Relaunch(args);
        if (args.Contains("--whole")) return WholeWindowedRace();

        // Rounds alternate so that a busy machine slows both sides alike; the medians are compared.
        const int Rounds = 3;
        var empties = new List<RenderBench.Result>();
        var races = new List<RenderBench.Result>();
        for (int r = 0; r < Rounds; r++)
        {
            empties.Add(RenderBench.Measure("empty frame (camera, light, sky, post-processing)", _ => { }));
            races.Add(MeasureRace());
        }

        double empty = Median(empties.Select(e => e.MsPerFrame));
        double full = Median(races.Select(e => e.MsPerFrame));
        double emptyBest = empties.Min(e => e.MsPerFrame);
        double fullBest = races.Min(e => e.MsPerFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median: empty {empty:F2} ms/frame, race {full:F2} ms/frame, ratio race / empty {full / empty:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"best:   empty {emptyBest:F2} ms/frame, race {fullBest:F2} ms/frame, ratio race / empty {fullBest / emptyBest:F2}"));
        return 0;
    }

    private static int WholeWindowedRace()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "gridline-bench-" + Guid.NewGuid().ToString("N"));
        var engine = NewEngine();
        var scene = LoadRace(engine, GameScenes.FirstCareerTrack);
        var race = scene.FindObjectOfType<GamePlay>()!;
        bool Home() => GamePlay.RaceFinished && race.RaceFinishedNameGet.All(t => t.text.Length > 0);
        var racing = new Desktop.RaceMeter(engine);
        var after = new Desktop.RaceMeter(engine);
        while (GamePlay.countStart < GamePlay.RaceRunsAt + 2f) engine.RunFrame(Step);
        using (var host = new WindowHost(engine, new WindowHostOptions { DataDir = dataDir, Size = (1280, 720), TargetFps = 0 }))
        {
            // The window's own first frames (fonts, the first upload of the scene) are not the race's.
            for (int i = 0; i < 120; i++) host.Step(Step);
            for (int frame = 0; frame < 60 * 900 && !Home(); frame++)
            {
                var meter = GamePlay.RaceFinished ? after : racing;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Step(Step);
                meter.Record(Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }

        bool home = Home();
        Directory.Delete(dataDir, recursive: true);
        Console.WriteLine($"track scene 1 in a window, racing: {Figures(racing)}");
        Console.WriteLine($"         after the player's finish: {Figures(after)}  {(home ? "ok" : "FAIL")}");
        return home ? 0 : 1;

        static string Figures(Desktop.RaceMeter m) => string.Create(CultureInfo.InvariantCulture,
            $"{m.SteadyBytesPerFrame:0.000} B/frame over {m.SteadyFrames} steady frames, {m.OneOffBytes} B in {m.OneOffFrames} one-off frames (over {Desktop.RaceMeter.OneOffLimit} B)");
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }

    // Frames of the race under way: the countdown runs headless, the window warms up for two
    // seconds, then the measured frames follow the field round the first lap.
    private static RenderBench.Result MeasureRace()
    {
        const int Frames = 600;
        var dataDir = Path.Combine(Path.GetTempPath(), "gridline-bench-" + Guid.NewGuid().ToString("N"));
        var engine = NewEngine();
        LoadRace(engine, GameScenes.FirstCareerTrack);
        double ms;
        long bytes;
        var stats = default(Desktop.Rendering.RenderStats);
        while (GamePlay.countStart < GamePlay.RaceRunsAt + 2f) engine.RunFrame(Step);
        using (var host = new WindowHost(engine, new WindowHostOptions { DataDir = dataDir, Size = (1280, 720), TargetFps = 0 }))
        {
            for (int i = 0; i < 120; i++) host.Step(Step);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++) host.Step(Step);
            ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            stats = host.Renderer.Stats;
        }

        Directory.Delete(dataDir, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"track scene 1, racing: {ms:F2} ms/frame, {(double)bytes / Frames:F1} bytes/frame ({stats.DrawCalls} draw calls, {stats.Triangles} triangles, {stats.Culled} culled)"));
        return new RenderBench.Result(ms, (double)bytes / Frames);
    }
}
