using Gridline.Desktop.Race;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.Replay;
using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.Race;

/// <summary>The replay viewer's keys on a recorded one-lap race of track scene 1, headless.</summary>
public sealed class ReplayViewerTests
{
    private const double Step = 1.0 / 60;

    private static GameEngine NewEngine(EngineOptions options)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        return new GameEngine(new EngineOptions { Catalogue = catalogue, Seed = 4, Store = options.Store });
    }

    private static ReplayFile Record()
    {
        var engine = NewEngine(new EngineOptions());
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        RunHooks.Of(engine).Autopilot = true;
        var recorder = RaceRecorder.Install(engine);
        DirectLaunch.Select(GameScenes.FirstCareerTrack, 1);
        engine.Scenes.LoadNow(GameScenes.FirstCareerTrack);
        for (int f = 0; f < 60 * 200 && recorder.Last is null; f++) engine.RunFrame(Step);
        return recorder.Last!;
    }

    private static void Press(ReplayViewer viewer, string key)
    {
        var keys = new InputState();
        keys.SetKey(key, true);
        viewer.HandleKeys(keys);
    }

    [Fact]
    public void Pause_speed_steps_laps_and_following_go_where_the_keys_say_and_the_race_still_matches()
    {
        var file = Record();
        Assert.Single(file.LapFrames);
        var engine = NewEngine(ReplayPlayback.EngineOptionsFor(file));
        var viewer = new ReplayViewer(engine, ReplayPlayback.Start(engine, file));

        // 1x: a window frame of 1/60 s is one recorded frame; 4x is four.
        viewer.Advance(Step);
        Assert.Equal(1, viewer.Frame);
        Press(viewer, KeyNames.Up);
        Press(viewer, KeyNames.Up);
        Assert.Equal(4f, viewer.Speed);
        viewer.Advance(Step);
        Assert.Equal(5, viewer.Frame);
        for (int i = 0; i < 5; i++) Press(viewer, KeyNames.Down);
        Assert.Equal(0.25f, viewer.Speed);
        for (int i = 0; i < 4; i++) viewer.Advance(Step);
        Assert.Equal(6, viewer.Frame);

        // Paused: nothing runs; the arrows step one frame either way.
        Press(viewer, KeyNames.Space);
        viewer.Advance(1);
        Assert.Equal(6, viewer.Frame);
        Press(viewer, KeyNames.Right);
        Assert.Equal(7, viewer.Frame);
        Press(viewer, KeyNames.Left);
        Press(viewer, KeyNames.Left);
        Assert.Equal(5, viewer.Frame);

        // A lap mark, the end, and back to the start of the lap: every fingerprint passed matches.
        Press(viewer, KeyNames.PageDown);
        Assert.Equal(file.LapFrames[0], viewer.Frame);
        viewer.SeekToFraction(1f);
        Assert.Equal(file.Frames, viewer.Frame);
        Assert.True(viewer.Playback.AllMatched, viewer.Playback.Verdict());
        Press(viewer, KeyNames.Home);
        Assert.Equal(0, viewer.Frame);

        Press(viewer, KeyNames.Tab);
        Assert.Equal(0, viewer.Following);
        Assert.Same(engine.ActiveScene.FindObjectOfType<Platform.Vehicles.VehicleCamera>()!.playerCar, viewer.FollowedCar()!.Owner);
        Press(viewer, KeyNames.Escape);
        Assert.True(engine.QuitRequested);
    }
}
