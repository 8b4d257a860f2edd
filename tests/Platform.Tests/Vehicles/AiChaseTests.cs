/*
 * Checks when an AI driver leaves its racing line to chase a target car, and what it does on
 * reaching it. Chase builds the oval with a hunter and a quarry, and sets chaseTarget only if
 * asked, so the same scene also shows plain racing. The tests then step the engine frame by frame
 * and judge by the Chasing flag, recorded contacts or the gap between the cars.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Vehicles;

public class AiChaseTests
{
    /// <summary>A hunter on the oval's start straight heading +Z, and a quarry wherever the test puts it.</summary>
    private static (GameEngine Engine, AiDriver Hunter, VehicleController Quarry) Chase(Vector3 quarryAt, bool chase, float hunterSpeed = 200f)
    {
        var engine = NewEngine(7);
        AiDriver hunter = null!;
        VehicleController quarry = null!;
        engine.Scenes.LoadFixture("oval", scene =>
        {
            OvalTrack.Build(scene);
            quarry = OvalTrack.Car(scene, "Quarry", quarryAt);
            var car = OvalTrack.Car(scene, "Hunter", new Vector3(-2.5f, 0, -10f), 0f, hunterSpeed);
            hunter = car.Owner.AddBehaviour<AiDriver>();
            if (chase) hunter.chaseTarget = quarry;
        });
        return (engine, hunter, quarry);
    }

    /// <summary>
    /// Height is dropped so that only the distance along the ground counts.
    /// </summary>
    private static float Gap(AiDriver hunter, VehicleController quarry) =>
        Vector3.Distance(hunter.Owner.Transform.Position with { Y = 0 }, quarry.Owner.Transform.Position with { Y = 0 });

    [Theory]
    [InlineData("close ahead", 0f, 20f, true, true)]
    [InlineData("close ahead across the road", 5f, 25f, true, true)]
    [InlineData("behind", 0f, -30f, true, false)]
    [InlineData("ahead out of range", 0f, 60f, true, false)]
    [InlineData("close ahead, no target set", 0f, 20f, false, false)]
    public void The_driver_leaves_the_line_only_for_its_target_close_ahead(string where, float x, float z, bool chase, bool chasing)
    {
        // The text only labels the case in the test results; the discard marks it as used.
        _ = where;
        // The hunter starts at z = -10, so the quarry is 30 ahead at z = 20, 70 ahead at z = 60
        // and 20 behind at z = -30.
        var (engine, hunter, _) = Chase(new Vector3(x, 0, z), chase);
        engine.RunFrames(3, 1 / 60.0);

        Assert.Equal(chasing, hunter.Chasing);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_hunter_drives_into_a_standing_car_and_leans_on_it_where_a_racer_passes(bool chase, bool rammed)
    {
        // The quarry stands on the far side of the road from the hunter's line.
        var at = new Vector3(4.5f, 0, 40f);
        var (engine, hunter, quarry) = Chase(at, chase);
        quarry.enabled = false;
        // The recorder is added before the first frame, so no contact is missed.
        var contacts = hunter.Owner.AddBehaviour<Physics.HookRecorder>();
        engine.RunFrames(60 * 8, 1 / 60.0);

        int touching = contacts.Count("ContactStay Quarry");
        if (rammed)
        {
            // Contact steps are 0.02 s: two seconds of pushing out of the eight.
            Assert.True(touching >= 100, $"{touching} contact steps, gap {Gap(hunter, quarry):F1} m");
        }
        else
        {
            Assert.Equal(0, contacts.Count("ContactStart Quarry"));
            // Z falls again once the car is round the bend, so a large X also counts as having
            // passed.
            Assert.True(hunter.Owner.Transform.Position.Z > at.Z + 20f || hunter.Owner.Transform.Position.X > 10f, "the racer drove on past");
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_faster_hunter_sits_on_a_slower_car_rather_than_passing_it(bool chase, bool stays)
    {
        var (engine, hunter, quarry) = Chase(new Vector3(2.5f, 0, 30f), chase, hunterSpeed: 220f);
        quarry.maxSpeed = 110f;
        // An empty layer mask keeps the quarry's own driver from reacting to other cars, so only
        // the hunter's choice decides the gap.
        quarry.Owner.AddBehaviour<AiDriver>().obstacleLayers = 0;

        // Catch up first, then see whether the hunter is still on the quarry's tail 20 s on.
        int near = 0;
        for (int f = 0; f < 60 * 40; f++)
        {
            engine.RunFrame(1 / 60.0);
            if (f >= 60 * 20 && Gap(hunter, quarry) < 15f) near++;
        }

        // The second 20 seconds hold 1200 frames, and staying means being within 15 m for more
        // than 1080 of them. A racer that is only near now and then falls short of that.
        Assert.Equal(stays, near > 60 * 18);
    }
}
