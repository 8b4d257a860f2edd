using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gridline.Desktop.Host;
using Gridline.Desktop.Rendering;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Gridline.Bench -- render-passes [--race-only]
///   Where a window frame's time goes, pass by pass, as the F3 overlay shows it (the driver is
///   waited for after every pass): a bare frame (no camera), an empty frame (camera, light, sky)
///   and a racing frame of track scene 1, each also timed unsynced for its true frame cost; two
///   rounds, or one racing frame only. After the racing frame, its UI pass with the HUD's
///   unchanging parts copied from their picture against the whole HUD drawn, alternating. Under xvfb-run when there is no display. On a busy
///   machine LP_NUM_THREADS=1 (llvmpipe on one thread) gives steadier figures to compare.
/// </summary>
public static class RenderPassBench
{
    private const double Step = 1.0 / 60.0;
    private const int Warmup = 120;
    private const int Frames = 300;

    public static int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return RenderBench.Relaunch(args);

        Console.WriteLine("pass times in ms per frame, synced (glFinish after each pass); 'frame' is the unsynced frame, 'cpu' its processor time over all threads");
        Console.WriteLine(Header());
        bool raceOnly = args.Contains("--race-only");
        for (int round = 0; round < (raceOnly ? 1 : 2); round++)
        {
            if (!raceOnly)
            {
                Report("bare", Fixture(withCamera: false));
                Report("empty", Fixture(withCamera: true));
            }

            var race = SceneRaceBench.NewEngine();
            SceneRaceBench.LoadRace(race, GameScenes.FirstCareerTrack);
            while (GamePlay.countStart < GamePlay.RaceRunsAt + 2f) race.RunFrame(Step);
            Report("race", race, compareHud: true);
        }

        return 0;
    }

    private static GameEngine Fixture(bool withCamera)
    {
        var engine = new GameEngine();
        engine.Scenes.LoadFixture("render-passes", scene =>
        {
            if (!withCamera) return;
            RenderBench.AddSunAndCamera(scene);
        });
        return engine;
    }

    private static string Header()
    {
        var sb = new System.Text.StringBuilder("         frame     cpu  B/frame");
        foreach (var name in Enum.GetNames<RenderPass>()) sb.Append(CultureInfo.InvariantCulture, $" {name.ToLowerInvariant(),11}");
        return sb.Append("   sum").ToString();
    }

    private static void Report(string name, GameEngine engine, bool compareHud = false)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "gridline-bench-" + Guid.NewGuid().ToString("N"));
        var ms = new float[PassTimer.PassCount];
        double frameMs, cpuMs;
        long bytes;
        RenderStats stats;
        string? hud = null;
        using (var host = new WindowHost(engine, new WindowHostOptions { DataDir = dataDir, Size = (1280, 720), TargetFps = 0 }))
        {
            for (int i = 0; i < Warmup; i++) host.Step(Step);
            using var process = Process.GetCurrentProcess();
            var cpu0 = process.TotalProcessorTime;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++) host.Step(Step);
            frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            process.Refresh();
            cpuMs = (process.TotalProcessorTime - cpu0).TotalMilliseconds / Frames;

            host.Renderer.Timer.Synced = true;
            for (int i = 0; i < Frames; i++) host.Step(Step);
            host.Renderer.Timer.TakeAverages(ms);
            stats = host.Renderer.Stats;
            if (compareHud) hud = CompareHud(host);
        }

        Directory.Delete(dataDir, recursive: true);
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{name,-6} {frameMs,7:F2} {cpuMs,7:F2} {(double)bytes / Frames,7:F1}");
        foreach (var v in ms) sb.Append(CultureInfo.InvariantCulture, $" {v,11:F2}");
        sb.Append(CultureInfo.InvariantCulture, $" {ms.Sum(),6:F2}   {stats.DrawCalls} draws, {stats.Triangles} triangles");
        Console.WriteLine(sb.ToString());
        if (hud is not null) Console.WriteLine(hud);
    }

    /// <summary>
    /// The UI pass with the HUD's unchanging parts copied from their picture against the whole
    /// HUD drawn every frame, in alternating blocks of the same race (synced, as the table).
    /// </summary>
    private static string CompareHud(WindowHost host)
    {
        const int Blocks = 10, Block = 30;
        var ms = new float[PassTimer.PassCount];
        double cached = 0, whole = 0, cachedFrame = 0, wholeFrame = 0;
        int kept = 0;
        for (int b = 0; b < Blocks * 2; b++)
        {
            bool on = b % 2 == 0;
            host.Painter.CacheStatic = on;
            for (int i = 0; i < Block; i++) host.Step(Step);
            host.Renderer.Timer.TakeAverages(ms);
            double ui = ms[(int)RenderPass.Ui], all = ms.Sum();
            if (on) (cached, cachedFrame, kept) = (cached + ui, cachedFrame + all, host.Painter.CachedElements);
            else (whole, wholeFrame) = (whole + ui, wholeFrame + all);
        }

        host.Painter.CacheStatic = false;
        return string.Create(CultureInfo.InvariantCulture, $"hud    ui {cached / Blocks:F2} ms with its unchanging parts as a picture ({kept} elements), {whole / Blocks:F2} drawn whole; pass sum {cachedFrame / Blocks:F2} against {wholeFrame / Blocks:F2}");
    }
}
