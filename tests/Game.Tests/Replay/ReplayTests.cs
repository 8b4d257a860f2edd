using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.Replay;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Replay;

/// <summary>
/// Races recorded as the game records them, played back in a second engine that starts from the
/// file alone (the process-wide values reset, as in another process), compared fingerprint by
/// fingerprint and by the finish table.
/// </summary>
public sealed class ReplayTests
{
    private const double Step = 1.0 / 60;

    private static GameEngine NewEngine(EngineOptions options)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        catalogue.Register(GameScenes.Garage, "Garage", _ => { });
        var engine = new GameEngine(new EngineOptions
        {
            Catalogue = catalogue,
            RethrowHookExceptions = true,
            Seed = options.Seed,
            Store = options.Store,
        });
        var hooks = RunHooks.Of(engine);
        hooks.Finished ??= static () => GamePlay.RaceFinished;
        RaceRecorder.Install(engine);
        return engine;
    }

    private static string[] FinishTable(Scene scene) =>
        Enumerable.Range(0, 5).Select(i => $"{Text(scene, "FinishPlayerNameText", i)} {Text(scene, "FinishPositionTime", i)} {Text(scene, "FinishPositionText", i)}").ToArray();

    private static string? Text(Scene scene, string stem, int i) => scene.FindByName(stem + i)?.GetBehaviour<Platform.Ui.Text>()?.text;

    /// <summary>
    /// Frames in an empty scene first, drawing from the random source, so the race starts from a
    /// clock and a random stream a fresh engine would not have; then a load in mid-frame, as the menus load a race.
    /// </summary>
    private static GameEngine StartRace(bool autopilot, int laps, Action<GameEngine>? setUp = null)
    {
        var engine = NewEngine(new EngineOptions { Seed = 11 });
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        RunHooks.Of(engine).Autopilot = autopilot;
        for (int i = 0; i < 37; i++)
        {
            _ = engine.Random.Range(0, 100);
            engine.RunFrame(i % 3 == 0 ? 0.013 : 0.021);
        }

        setUp?.Invoke(engine);
        DirectLaunch.Select(GameScenes.FirstCareerTrack, laps);
        engine.Scenes.Load(GameScenes.FirstCareerTrack);
        engine.RunFrame(Step);
        return engine;
    }

    private static (GameEngine Engine, ReplayPlayback Playback) Play(ReplayFile recorded)
    {
        // Through the bytes, and with nothing of the first race left in the process.
        var file = ReplayFile.Parse(recorded.ToBytes());
        var engine = NewEngine(ReplayPlayback.EngineOptionsFor(file));
        var playback = ReplayPlayback.Start(engine, file);
        while (!playback.TapeDone) engine.RunFrame(Step);
        playback.CheckHashes();
        return (engine, playback);
    }

    [Fact]
    public void A_whole_race_played_back_matches_every_fingerprint_and_the_finish_table()
    {
        var engine = StartRace(autopilot: true, laps: 1);
        var recorder = RaceRecorder.Of(engine)!;
        PlayerHands.RunUntil(engine, () => recorder.Last is not null, 400, "the race's end");
        var file = recorder.Last!;
        Assert.Equal("finished", file.Summary.Outcome);
        Assert.InRange(file.Summary.Place, 0, 4);
        Assert.True(file.Summary.BestLap > 0);
        Assert.True(file.Hashes.Count > 10, $"{file.Hashes.Count} fingerprints");

        // The field finishes after the player with no more input; the playback runs on as long.
        const int after = 60 * 90;
        engine.RunFrames(after, Step);

        var (replayed, playback) = Play(file);
        Assert.True(playback.AllMatched, playback.Verdict());
        Assert.Equal(file.Hashes.Count, playback.Checked);
        // The clocks start equal, so equal frame numbers are the same moment of the race.
        while (replayed.Clock.Frame < engine.Clock.Frame) replayed.RunFrame(Step);
        Assert.Equal(FinishTable(engine.ActiveScene), FinishTable(replayed.ActiveScene));
        Assert.Equal(VehicleStates.Hash(engine.ActiveScene), VehicleStates.Hash(replayed.ActiveScene));
    }

    [Fact]
    public void A_race_driven_by_keys_and_left_for_the_garage_plays_back_to_the_frame_it_was_left()
    {
        var engine = StartRace(autopilot: false, laps: 2);
        var input = engine.Input;
        for (int f = 0; f < 60 * 20; f++)
        {
            input.SetKey(InputActions.Accelerate, f > 400);
            input.SetAxis(InputActions.Horizontal, MathF.Sin(f / 40f) * 0.6f);
            input.SetKey(InputActions.Nitro, f % 300 > 250);
            engine.RunFrame(f % 7 == 0 ? 0.02 : Step);
        }

        engine.Scenes.Load(GameScenes.Garage);
        engine.RunFrame(Step);
        var file = RaceRecorder.Of(engine)!.Last!;
        Assert.Equal("left", file.Summary.Outcome);
        // The frame the garage was asked for is the race's last.
        Assert.Equal((60 * 20) + 1, file.Frames);

        var (_, playback) = Play(file);
        Assert.True(playback.AllMatched, playback.Verdict());

        // Jumps back start the race over in the same engine; every fingerprint passed again matches.
        foreach (int frame in new[] { 700, 300, 299, file.Frames })
        {
            playback.RunTo(frame);
            playback.CheckHashes();
            Assert.Equal(frame, playback.Played);
            Assert.Equal(0, playback.Mismatches);
        }

        Assert.True(playback.AllMatched, playback.Verdict());
    }

    [Fact]
    public void A_race_driven_with_assists_plays_back_with_them_whatever_the_watchers_options_say()
    {
        var engine = StartRace(autopilot: false, laps: 1, e =>
        {
            PlayerOptions.For(e).BrakingAssist = true;
            PlayerOptions.For(e).SteeringAssist = true;
        });
        for (int f = 0; f < 60 * 25; f++)
        {
            engine.Input.SetKey(InputActions.Accelerate, true);
            engine.RunFrame(Step);
        }

        engine.Scenes.Load(GameScenes.Garage);
        engine.RunFrame(Step);
        var file = RaceRecorder.Of(engine)!.Last!;
        Assert.Equal(3, file.Start.Values[RaceStart.AssistsValue]);

        // The playback engine's own options have no assists; the recorded ones drive.
        var (replayed, playback) = Play(file);
        Assert.False(PlayerOptions.For(replayed).SteeringAssist);
        Assert.True(playback.AllMatched, playback.Verdict());
    }

    [Fact]
    public void A_changed_start_is_caught_by_the_fingerprints_and_said_in_one_line()
    {
        var engine = StartRace(autopilot: true, laps: 1);
        engine.RunFrames(60 * 15, Step);
        engine.Scenes.Load(GameScenes.Garage);
        engine.RunFrame(Step);
        var file = RaceRecorder.Of(engine)!.Last!;

        // As if the game had changed since: the race's random stream starts one number on.
        var tampered = new ReplayFile
        {
            Start = file.Start with { RandomDraws = file.Start.RandomDraws + 1 },
            Summary = file.Summary,
            Tape = file.Tape,
            Frames = file.Frames,
            Hashes = file.Hashes,
        };
        var (_, playback) = Play(tampered);
        Assert.False(playback.AllMatched);
        Assert.NotNull(playback.FirstMismatchFrame);
        Assert.DoesNotContain('\n', playback.Verdict());
        Assert.StartsWith("replay does not reproduce", playback.Verdict());
    }

    [Fact]
    public void The_best_lap_drives_as_a_ghost_without_a_body_and_the_hud_shows_the_gap_at_each_checkpoint()
    {
        var engine = StartRace(autopilot: true, laps: 1);
        var recorder = RaceRecorder.Of(engine)!;
        PlayerHands.RunUntil(engine, () => recorder.Last is not null, 400, "the race's end");
        var lap = ReplayFile.Parse(recorder.Last!.ToBytes()).Ghost!;
        Assert.Equal(recorder.Last.Summary.BestLap, lap.LapSeconds, 3);
        Assert.NotEmpty(lap.CheckpointTimes);

        // The next race, with the ghost of that lap: seed and start differ, so the gaps are not all zero.
        var next = StartRace(autopilot: true, laps: 1);
        var ghost = GhostCar.Add(next.ActiveScene, lap)!;
        Assert.Null(ghost.body!.GetBehaviour<Platform.Physics.Rigidbody>());
        Assert.Empty(ghost.body.SelfAndDescendants().SelectMany(o => o.Behaviours).OfType<Platform.Physics.Collider>());
        var gaps = new List<(float Gap, string Text, Platform.Media.Color Colour)>();
        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * 60; f++)
        {
            next.RunFrame(Step);
            if (ghost.body.ActiveSelf) nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(ghost.body.Transform.Position, lap.Positions[0]));
            if (ghost.gapText!.Owner.ActiveSelf && (gaps.Count == 0 || gaps[^1].Gap != ghost.LastGap)) gaps.Add((ghost.LastGap, ghost.gapText.text, ghost.gapText.color));
        }

        Assert.True(nearest < 5f, "the ghost never drove the start of its lap");
        Assert.NotEmpty(gaps);
        foreach (var (gap, text, colour) in gaps)
        {
            Assert.Equal((gap < 0 ? "-" : "+") + MathF.Abs(gap).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), text);
            Assert.Equal(gap < 0 ? GhostCar.Ahead : GhostCar.Behind, colour);
        }
    }
}
