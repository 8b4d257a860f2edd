using System.Diagnostics;
using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.Profiling;
using Gridline.Platform.Engine;

namespace Gridline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Gridline.Bench -- --race [LAYOUT ...]
/// A three-lap race of five computer cars on each layout (all of them by default), built by the
/// same builders as the game and the tests: simulated seconds per wall second, bytes per frame,
/// and the race checks (nobody stuck 5 s or off the road; equal cars within 15 s). Exit 1 when a
/// check fails.
/// </summary>
public static class RaceBench
{
    private const double Step = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        var layouts = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        if (layouts.Count == 0) layouts.AddRange(TrackLibrary.Ids());
        // Warm the code up first, so the first layout is not measured on unoptimised code.
        var warm = new GameEngine(new EngineOptions { Seed = 1 });
        ProfileRace.Load(warm, TrackLibrary.Load(layouts[0]), 1, ProfileRace.PickCars(1, false), false);
        warm.RunFrames(3000, Step);

        int failures = 0;
        foreach (var id in layouts)
        {
            var (race, simPerWall, bytesPerFrame) = Race(id, equal: false);
            var (equal, _, _) = Race(id, equal: true);
            float worstStuck = race.Watches.Max(w => w.LongestStuck);
            float offTrack = race.Watches.Sum(w => w.OffTrackSeconds);
            var times = equal.Watches.Select(w => w.Racer.lapTimer.totalTime).ToList();
            float spread = times.Max() - times.Min();
            bool allDone = race.Watches.All(w => w.Racer.lapTimer.Finished) && equal.Watches.All(w => w.Racer.lapTimer.Finished);
            bool ok = allDone && worstStuck < 5f && offTrack == 0f && spread < 15f;
            if (!ok) failures++;
            var winner = race.Standings()[0];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{id,-16} {race.Track.Geometry.Length,6:0} m  {simPerWall,6:0.0} sim s/wall s  {Step * 1e6 / simPerWall,6:0} us/frame  {bytesPerFrame,5:0.0} B/frame  winner {winner.racerName} {winner.lapTimer.totalTime:0.0} s  worst stuck {worstStuck:0.0} s  off road {offTrack:0.0} s  equal-car spread {spread:0.0} s  {(ok ? "ok" : "FAIL")}"));
        }

        return failures == 0 ? 0 : 1;
    }

    private static (ProfileRace Race, double SimPerWall, double BytesPerFrame) Race(string id, bool equal)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var race = ProfileRace.Load(engine, TrackLibrary.Load(id), 3, ProfileRace.PickCars(1, equal), false);
        engine.RunFrames(60, Step);
        long frames = 0;
        double sim0 = engine.Clock.Time;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        while (!race.Finished)
        {
            engine.RunFrame(Step);
            frames++;
        }

        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (race, (engine.Clock.Time - sim0) / wall, frames > 0 ? (double)bytes / frames : 0);
    }
}
