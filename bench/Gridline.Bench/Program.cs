using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Gridline.Platform.Engine;

namespace Gridline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Gridline.Bench            BenchmarkDotNet, all benchmarks
/// dotnet run -c Release --project bench/Gridline.Bench -- --short  BenchmarkDotNet with a short job
/// dotnet run -c Release --project bench/Gridline.Bench -- --quick  a few seconds, no BenchmarkDotNet
/// dotnet run -c Release --project bench/Gridline.Bench -- --race   three-lap races on every layout (see RaceBench)
/// dotnet run -c Release --project bench/Gridline.Bench -- --scene-race  whole races on track scenes 1 and 7 (see SceneRaceBench)
/// dotnet run -c Release --project bench/Gridline.Bench -- render   the renderer in a window (xvfb-run when there is no display)
/// dotnet run -c Release --project bench/Gridline.Bench -- render-race  a race frame of track scene 1 against an empty frame, in a window
/// dotnet run -c Release --project bench/Gridline.Bench -- perf     the built game's own figures from whole runs of it (see PerfBench)
/// dotnet run -c Release --project bench/Gridline.Bench -- render-passes  where a window frame's time goes, pass by pass (see RenderPassBench)
/// dotnet run -c Release --project bench/Gridline.Bench -- replay   recording's cost on a race frame, and a replay's jump times (see ReplayBench)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--quick")) return Quick();
        if (args.Contains("--race")) return RaceBench.Run(args);
        if (args.Contains("--scene-race")) return SceneRaceBench.Run(args);
        if (args.Length > 0 && args[0] == "render-race") return SceneRaceBench.RunWindowed(args);
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args);
        if (args.Length > 0 && args[0] == "perf") return PerfBench.Run(args);
        if (args.Length > 0 && args[0] == "render-passes") return RenderPassBench.Run(args);
        if (args.Length > 0 && args[0] == "replay") return ReplayBench.Run(args);
        IConfig? config = null;
        if (args.Contains("--short"))
        {
            config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithWarmupCount(3).WithIterationCount(5));
            args = args.Where(a => a != "--short").ToArray();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return 0;
    }

    /// <summary>Time and bytes per frame over a fixed number of frames; exit 1 if a steady frame allocates.</summary>
    private static int Quick()
    {
        int failures = 0;
        failures += Measure("frame, 1000 behaviours", BenchScenes.Behaviours(1000));
        failures += Measure("frame, 100 delayed calls + 100 sequences", BenchScenes.Timers(100, 100));
        failures += Measure("frame, 200 UI objects (rect layout, pointer hits)", UiBenchScenes.Ui(200));
        // Jitter2 allocates about 112 bytes inside its step for each new pair of touching bodies
        // (none of it in our code), so this one is reported, not failed.
        Measure("frame, physics + 5 AI cars on the oval", PhysicsBenchScenes.OvalRace(5));

        // The meter's countdown text is a new 8-character string once a second, by design.
        Measure("frame, advert overlay with a banner + energy meter counting down", ServicesBenchScenes.BannerAndMeter());
        return failures == 0 ? 0 : 1;
    }

    private static int Measure(string name, GameEngine engine)
    {
        const int frames = 20_000;
        engine.RunFrames(1000, BenchScenes.Step);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) engine.RunFrame(BenchScenes.Step);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var us = elapsed.TotalMicroseconds / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {us:F2} us/frame, {(double)bytes / frames:F2} bytes/frame ({bytes} bytes over {frames} frames)"));
        return bytes == 0 ? 0 : 1;
    }
}
