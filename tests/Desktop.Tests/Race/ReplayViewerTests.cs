/*
 * Records one autopilot race headless, then replays it in three engines, one shown and two spare,
 * while simulated key presses steer the viewer. Record makes the file, NewEngine gives the
 * recording and the playbacks the same scenes and seed, and Press sends one key at a time. The
 * test is a single sequence: each step starts from the frame, speed, pause state and shown engine
 * the last one left, so steps cannot be moved on their own.
 */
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

    /// <summary>
    /// Takes just the Store from the given options; the catalogue and the seed are set here, so any
    /// other option passed in is dropped.
    /// </summary>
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
        // The cap of 12,000 frames, 200 seconds of race, keeps a race that does not end from
        // hanging the test; Last would then still be null.
        for (int f = 0; f < 60 * 200 && recorder.Last is null; f++) engine.RunFrame(Step);
        return recorder.Last!;
    }

    /// <summary>
    /// A new InputState for each press means no key is held over, so two calls with the same key
    /// count as two presses.
    /// </summary>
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
        var spares = new List<(GameEngine, ReplayPlayback)>();
        for (int i = 0; i < 2; i++)
        {
            var e = NewEngine(ReplayPlayback.EngineOptionsFor(file));
            spares.Add((e, ReplayPlayback.Start(e, file)));
        }

        var engine = NewEngine(ReplayPlayback.EngineOptionsFor(file));
        var viewer = new ReplayViewer(engine, ReplayPlayback.Start(engine, file), spares);
        var shownChanges = new List<GameEngine>();
        viewer.ShownChanged = shownChanges.Add;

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
        // At 0.25x four window frames add up to one recorded frame, 5 to 6, so the fractions have
        // to carry over from call to call.
        for (int i = 0; i < 4; i++) viewer.Advance(Step);
        Assert.Equal(6, viewer.Frame);

        // Paused: nothing runs; the arrows step one frame either way.
        Press(viewer, KeyNames.Space);
        // A whole second would be 15 recorded frames at 0.25x, so a pause that leaked would show.
        viewer.Advance(1);
        Assert.Equal(6, viewer.Frame);
        Press(viewer, KeyNames.Right);
        Assert.Equal(7, viewer.Frame);
        Press(viewer, KeyNames.Left);
        Press(viewer, KeyNames.Left);
        Assert.Equal(5, viewer.Frame);

        // The end, then window frames while still paused, in which the spares catch up behind it.
        viewer.SeekToFraction(1f);
        Assert.Equal(file.Frames, viewer.Frame);
        Assert.True(viewer.Playback.AllMatched, viewer.Playback.Verdict());
        Assert.True(viewer.Paused);
        for (int i = 0; i < 200; i++) viewer.Advance(0);
        Assert.Contains(file.Frames - ReplayViewer.SpareLagFrames, viewer.SpareFrames);
        Assert.Contains(file.Frames / 2, viewer.SpareFrames);

        // A step back is a spare's few frames on, and that engine is shown from then.
        var before = viewer.Engine;
        Press(viewer, KeyNames.Left);
        Assert.Equal(file.Frames - 1, viewer.Frame);
        Assert.NotSame(before, viewer.Engine);
        Assert.Same(viewer.Engine, shownChanges[^1]);

        // Back to the lap mark (after the half-way spare), on again, and every fingerprint passed again matches.
        Press(viewer, KeyNames.PageUp);
        // A mark counts here when it lies more than 60 frames before the end, otherwise the start
        // is expected. With 3,000 frames, a mark at 2,900 is the target, but one at 2,950 gives 0.
        Assert.Equal(file.LapFrames.Count > 0 && file.LapFrames[0] < file.Frames - 60 ? file.LapFrames[0] : 0, viewer.Frame);
        for (int i = 0; i < 300; i++) viewer.Advance(0);
        viewer.SeekTo(file.Frames);
        Assert.Equal(0, viewer.Playback.Mismatches);
        foreach (var lane in spares) Assert.Equal(0, lane.Item2.Mismatches);
        Press(viewer, KeyNames.Home);
        Assert.Equal(0, viewer.Frame);

        Press(viewer, KeyNames.Tab);
        Assert.Equal(0, viewer.Following);
        Assert.Same(viewer.Engine.ActiveScene.FindObjectOfType<Platform.Vehicles.VehicleCamera>()!.playerCar, viewer.FollowedCar()!.Owner);
        Press(viewer, KeyNames.Escape);
        // The shown engine has been swapped since the start, so the quit has to reach both the
        // engine the viewer was built on and the one shown now.
        Assert.True(engine.QuitRequested && viewer.Engine.QuitRequested);
    }
}
