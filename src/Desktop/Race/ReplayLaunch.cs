using Gridline.Desktop.Host;
using Gridline.Game.Content;
using Gridline.Game.Replay;
using Gridline.Game.Services;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Race;

/// <summary>
/// <c>--replay FILE</c>: the race of a replay file in an engine of its own, whose store is the
/// copy the file holds, so playing it never touches the player's progress or the data directory.
/// Headless, it re-runs the race to its end and prints whether every fingerprint matched and the
/// race's line, as the recorded race printed it.
/// </summary>
public static class ReplayLaunch
{
    /// <summary>Loads <paramref name="path"/>; null after one line on <paramref name="error"/> saying why it cannot be played.</summary>
    public static ReplayFile? Load(string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return ReplayFile.Load(path);
        }
        catch (ReplayFileException ex)
        {
            error.WriteLine($"gridline: cannot play replay {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>An engine set up as the game's, ready to play <paramref name="file"/>, and the playback in it.</summary>
    public static (GameEngine Engine, ReplayPlayback Playback, SceneRaceRun Race) Prepare(ReplayFile file, LaunchOptions options, DebugLog log, bool unseen)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(options);
        var engine = new GameEngine(ReplayPlayback.EngineOptionsFor(file, log, unseen));
        Device.Install(engine, new DeviceOptions { Offline = options.Offline, MemoryMb = options.MemoryMb });
        OnlineServices.Install(engine, new OnlineServicesOptions { Analytics = false });
        GameRuntime.Install(engine);

        // The recorded race was answered by its own input; nothing here clicks for it.
        var race = SceneRaceRun.Install(engine, options with { Autopilot = false, UntilFinish = true });
        var playback = ReplayPlayback.Start(engine, file);
        return (engine, playback, race);
    }

    /// <summary>
    /// Whether the run is over: the tape is played and the race ran on as the recorded one would
    /// have (a race left by closing the game has nothing after its tape).
    /// </summary>
    public static bool Over(ReplayPlayback playback, SceneRaceRun race)
    {
        ArgumentNullException.ThrowIfNull(playback);
        ArgumentNullException.ThrowIfNull(race);
        return playback.TapeDone && (playback.File.Summary.Outcome == "left" || race.Done());
    }

    public static int RunHeadless(LaunchOptions options, TextWriter output, TextWriter error, StopSignal? stop = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var file = Load(options.ReplayPath!, error);
        if (file is null) return CommandLine.ExitFailure;

        var log = new DebugLog();
        new TextLogSink(error).AttachTo(log);
        ReplayPlayback playback;
        SceneRaceRun race;
        GameEngine engine;
        try
        {
            (engine, playback, race) = Prepare(file, options, log, unseen: true);
        }
        catch (ReplayFileException ex)
        {
            error.WriteLine($"gridline: cannot play replay {options.ReplayPath}: {ex.Message}");
            return CommandLine.ExitFailure;
        }

        var loop = new HeadlessLoop(engine, options.Frames, () => Over(playback, race), stop)
        {
            BeforeFrame = race.BeforeFrame,
            FinishSafetyFrames = playback.File.Frames + HeadlessLoop.FramesFor(SceneRaceRun.AfterFinishSeconds + 60),
        };
        loop.Run();
        playback.CheckHashes();
        output.WriteLine(playback.Verdict());
        output.WriteLine(race.Report().ToJson());
        return playback.AllMatched ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    /// <summary>
    /// Opens a window of its own on <paramref name="path"/> (the result screen's WATCH REPLAY):
    /// this copy of the game stays where it is, and the viewer needs no data directory.
    /// </summary>
    public static void OpenViewer(string path, LaunchOptions options, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var exe = Environment.ProcessPath;
        if (exe is null) return;
        var start = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false };

        // Started as "dotnet Gridline.dll", the host needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(ReplayLaunch).Assembly.Location);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(path);
        if (options.DataDir is not null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(options.DataDir);
        }

        try
        {
            using var _ = System.Diagnostics.Process.Start(start);
            log.Info($"Replay viewer opened on {path}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"The replay viewer could not be opened: {ex.Message}");
        }
    }

    /// <summary>Engines beside the one shown that hold the race back at earlier frames, for jumps back.</summary>
    private const int Spares = 3;

    private static (GameEngine, ReplayPlayback) ViewerEngine(ReplayFile file, LaunchOptions options, DebugLog log)
    {
        var engine = new GameEngine(ReplayPlayback.EngineOptionsFor(file, log, unseen: false));
        Device.Install(engine, new DeviceOptions { Offline = options.Offline, MemoryMb = options.MemoryMb });
        OnlineServices.Install(engine, new OnlineServicesOptions { Analytics = false });
        GameRuntime.Install(engine);
        return (engine, ReplayPlayback.Start(engine, file));
    }

    /// <summary>Watches the replay in a window: the viewer's keys and bar over the replayed race.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    internal static int RunWindowed(LaunchOptions options, TextWriter error, Scripting.ScriptedRun scripted, StopSignal stop)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(scripted);
        var file = Load(options.ReplayPath!, error);
        if (file is null) return CommandLine.ExitFailure;
        var log = new DebugLog();
        new TextLogSink(error).AttachTo(log);
        GameEngine engine;
        ReplayPlayback playback;
        var spares = new List<(GameEngine, ReplayPlayback)>();
        try
        {
            // Last the one shown first, so the process-wide values left are as it starts.
            for (int i = 0; i < Spares; i++) spares.Add(ViewerEngine(file, options, log));
            (engine, playback) = ViewerEngine(file, options, log);
        }
        catch (ReplayFileException ex)
        {
            error.WriteLine($"gridline: cannot play replay {options.ReplayPath}: {ex.Message}");
            return CommandLine.ExitFailure;
        }

        var live = new InputState();
        var viewer = new ReplayViewer(engine, playback, spares);
        var overlay = new ReplayOverlay(viewer);
        scripted.Attach(engine, live);
        (int W, int H) size = (1280, 720);
        using var host = new WindowHost(engine, new WindowHostOptions
        {
            Fullscreen = options.Fullscreen,
            DataDir = options.DataDir,
            Frames = scripted.FrameLimit,
            BeforeFrame = scripted.Runner is null ? null : scripted.BeforeFrame,
            StopWhen = scripted.ShouldStop,
            Stop = stop,
            Console = error,
            LiveInput = live,
            Advance = dt =>
            {
                overlay.HandlePointer(live, size.W, size.H);
                viewer.HandleKeys(live);
                viewer.Advance(dt);
            },
            Overlay = (w, h) =>
            {
                size = (w, h);
                overlay.Draw(w, h);
            },
        });
        if (scripted.Runner is not null) scripted.Runner.Screenshot = host.Capture;
        viewer.ShownChanged = host.Show;
        log.Info($"Watching replay {options.ReplayPath}: {file.Summary.Track}, {file.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)} frames");
        int code = host.Run();
        log.Info($"Replay viewer stopped ({host.StopReason}); {viewer.Playback.Verdict()}");
        if (code == CommandLine.ExitOk) code = scripted.Finish(engine, TextWriter.Null, error);
        return code;
    }
}
