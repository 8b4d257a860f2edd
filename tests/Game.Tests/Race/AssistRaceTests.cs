/*
 * Plays complete three-lap races with the accelerator held down and compares barrier contacts with
 * the driving help on and off. Race sets up the engine, stored choices and options, loads the
 * track, attaches a BarrierCount to the player's car and steps frames until the lap timer finishes
 * or time runs out. The tests then read the returned car, counter and engine, which are left as
 * they stood on the last frame.
 */
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

/// <summary>Races on track 1 where the player only holds the gas and the driving help does the rest.</summary>
public sealed class AssistRaceTests
{
    private const double Step = 1.0 / 60;

    private sealed class BarrierCount : Behaviour
    {
        public int Contacts;

        /// <summary>
        /// Counts contact starts, not time in contact: a long scrape along one barrier adds one,
        /// while bouncing off and touching it again adds another.
        /// </summary>
        protected override void OnContactStart(Collider other)
        {
            if (other.SceneObject.CompareTag(Tags.Barrier)) Contacts++;
        }
    }

    private static (GameEngine Engine, SceneObject Car, BarrierCount Barriers) Race(bool braking, bool steering)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        catalogue.Register(GamePlay.MenuSceneIndex, "Garage", s => s.CreateObject("garage"));
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = 3 });
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        // Automatic acceleration is stored as off, so the gas comes from the key held below and
        // not from the race.
        engine.Store.SetInt(ProgressKeys.Auto, 0);
        var options = PlayerOptions.For(engine);
        options.BrakingAssist = braking;
        options.SteeringAssist = steering;
        DirectLaunch.Select(GameScenes.FirstCareerTrack, 3);
        var scene = engine.Scenes.LoadNow(GameScenes.FirstCareerTrack);
        engine.RunFrames(2, Step);
        var car = scene.FindWithTag(Tags.Player)!;
        // Added after the load and two frames, so the count covers contacts from this point on.
        var barriers = car.AddBehaviour<BarrierCount>();

        // The only thing the player does: hold the gas, from the countdown to the flag.
        engine.Input.SetKey(InputActions.Accelerate, true);
        var timer = car.GetBehaviour<RacePositionCar>()!.lapTimer;
        // The limit of 400 simulated seconds, about 24,000 frames, ends the loop for a car that
        // never finishes. Callers that need a finished race must check timer.Finished themselves.
        for (int i = 0; i < 400 / Step && !timer.Finished; i++) engine.RunFrame(Step);
        return (engine, car, barriers);
    }

    [Fact]
    public void With_braking_and_steering_help_a_player_who_only_holds_the_gas_finishes_three_laps_without_touching_a_barrier()
    {
        var (engine, car, barriers) = Race(braking: true, steering: true);

        var timer = car.GetBehaviour<RacePositionCar>()!.lapTimer;
        Assert.True(timer.Finished, "the race did not finish");
        Assert.Equal((3, 0), (timer.completedLaps, barriers.Contacts));
        Assert.InRange(timer.totalTime, 150f, 300f);
        Assert.Equal("ASSISTS: BRAKING · STEERING", engine.ActiveScene.FindByName(AssistOptions.HudName)!.GetBehaviour<Platform.Ui.Text>()!.text);
    }

    [Fact]
    public void Without_help_the_same_player_hits_the_barriers()
    {
        // This run may stop at the time limit without finishing, so only the contacts are checked.
        var (_, _, barriers) = Race(braking: false, steering: false);

        Assert.True(barriers.Contacts > 0);
    }
}
