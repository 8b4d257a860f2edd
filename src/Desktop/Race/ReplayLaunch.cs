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

    /// <summary>Whether the run is over: the tape is played and the race ran on as the recorded one would have.</summary>
    public static bool Over(ReplayPlayback playback, SceneRaceRun race)
    {
        ArgumentNullException.ThrowIfNull(playback);
        ArgumentNullException.ThrowIfNull(race);
        if (!playback.TapeDone) return false;
        var outcome = playback.File.Summary.Outcome;
        return outcome is not ("finished" or "knockedOut") || race.Done();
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
}
