/*
 * Checks what a race scene makes of the stored car choice and the menu settings: which template is
 * copied as the player's car, how fast it and the four opponents are, whom the camera follows and
 * when a police car appears. Tests that need settings write them to the RaceFixture's store, hooks
 * or menu mode before calling Load, because the scene chooses its cars from them as it starts.
 * They then inspect the objects Load returns, some only after Frames or RunTo has carried the
 * engine through start-up.
 */
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Track;

public class VehicleSelectedTests
{
    /// <summary>
    /// Expected where the chosen car leaves the opponents' speeds untouched, as choices 6, 7 and -1
    /// do.
    /// </summary>
    private const float Keep = RaceFixture.SceneTopSpeed;

    // Car n's template has a top speed of 100 + n; the fixture holds templates 0 to 6.
    [Theory]
    [InlineData(null, null, 0, 100f, 170f, 165f, 150f, 140f)]
    [InlineData(0, 0, 0, 100f, 170f, 165f, 150f, 140f)]
    [InlineData(1, 0, 1, 101f, 200f, 195f, 180f, 170f)]
    [InlineData(2, 2, 2, 102f, 220f, 200f, 190f, 180f)]
    [InlineData(3, 1, 3, 123f, 245f, 230f, 200f, 190f)]
    [InlineData(4, 0, 4, 104f, 265f, 250f, 240f, 220f)]
    [InlineData(5, 1, 5, 125f, 290f, 280f, 290f, 260f)]
    [InlineData(6, 1, 6, 126f, Keep, Keep, Keep, Keep)]
    [InlineData(6, -1, 6, 106f, Keep, Keep, Keep, Keep)]
    [InlineData(7, 1, -1, 0f, Keep, Keep, Keep, Keep)]
    [InlineData(-1, 1, -1, 0f, Keep, Keep, Keep, Keep)]
    public void The_spawn_copies_the_selected_car_with_its_upgrade_and_sets_the_field_by_it(
        int? selected, int? upgrade, int spawned, float topSpeed, float o1, float o2, float o3, float o4)
    {
        // An upgrade of 1 adds 20 to the copy: car 3 gives 100 + 3 + 20 = 123. The rows with 0, 2
        // and -1 add nothing, so car 2 with upgrade 2 stays at 102.
        var f = new RaceFixture();
        if (selected is int n)
        {
            f.Store.SetInt(ProgressKeys.Selected, n);
            if (upgrade is int u) f.Store.SetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, n), u);
        }

        // Another car's upgrade must not count for the one driven.
        f.Store.SetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, 0), selected is null or 0 ? 0 : 1);
        var s = f.Load();

        // Compared before the early return, so the choices without a template (7 and -1) also
        // prove that the field keeps its speeds.
        Assert.Equal(new[] { o1, o2, o3, o4 }, s.Opponents.Select(o => o.maxSpeed));
        if (spawned < 0)
        {
            Assert.Null(s.Spawn.Player);
            Assert.Null(f.Engine.ActiveScene.FindWithTag(Tags.Player));
            return;
        }

        var car = s.Spawn.Player!;
        // The template must still hold its own 100 + n; an upgrade written to it instead of to the
        // copy would show here.
        Assert.Equal(100f + spawned, s.Spawn.vehicles[spawned].GetBehaviour<VehicleController>()!.maxSpeed);
        Assert.Same(car, f.Engine.ActiveScene.FindWithTag(Tags.Player));
        Assert.Equal(topSpeed, car.GetBehaviour<VehicleController>()!.maxSpeed);
        // Templates must not answer to the player tag, or a lookup by tag could return one of them
        // in place of the copy.
        Assert.Single(f.Engine.ActiveScene.FindObjectsWithTag(Tags.Player));
    }

    [Fact]
    public void The_spawned_car_stands_at_the_spawn_point_named_after_the_player_and_wired_into_the_scene()
    {
        var f = new RaceFixture();
        f.Store.SetInt(ProgressKeys.Selected, 2);
        f.Store.SetString(ProgressKeys.Name, "Ria");
        var s = f.Load();
        var car = s.Spawn.Player!;

        Assert.Equal("Ria", car.Name);
        Assert.Equal(RaceFixture.SpawnPosition, car.Transform.Position);
        Assert.Equal(RaceFixture.SpawnRotation, car.Transform.Rotation);
        Assert.Same(car, s.Map.target);
        Assert.Same(car, s.Compass.target);
        Assert.Same(car, s.Chase.playerCar);
        Assert.Same(s.WrongWayImage, car.GetBehaviour<WrongWay>()!.WrongWayImage);
        // The image is wired on the copy alone; the template it came from stays without one.
        Assert.Null(s.Spawn.vehicles[2].GetBehaviour<WrongWay>()!.WrongWayImage);
        Assert.Equal(5, s.Tracker!.cars.Count);
        Assert.Contains(car.GetBehaviour<RacePositionCar>(), s.Tracker.cars);

        // The race controller's start finds the car the spawn made.
        f.Frames(1);
        Assert.Same(car, s.Race.Player);
    }

    [Fact]
    public void Without_a_name_or_a_position_tracker_the_car_still_spawns_and_carries_the_placeholder_name()
    {
        var f = new RaceFixture(tracker: false);
        f.Store.SetInt(ProgressKeys.Selected, 4);
        f.Store.SetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, 4), 1);
        var s = f.Load();

        Assert.Null(s.Tracker);
        Assert.Equal(ShownName.Placeholder, s.Spawn.Player!.Name);
        // The template's 104 plus 20 for the upgrade. The opponent's 265 is the same as in the
        // theory row for car 4 without an upgrade, so the field follows the car and not its
        // upgrade.
        Assert.Equal(124f, s.Spawn.Player.GetBehaviour<VehicleController>()!.maxSpeed);
        Assert.Equal(265f, s.Opponents[0].maxSpeed);
    }

    [Fact]
    public void Spectate_follows_the_last_driving_car_only_while_the_players_car_is_switched_off()
    {
        var f = new RaceFixture();
        // No frame is run before the first Spectate call: the start holds the cars, and a
        // controller already switched off would let that call move the camera.
        var s = f.Load();
        var car = s.Spawn.Player!;
        var controller = car.GetBehaviour<VehicleController>()!;
        foreach (var o in s.Opponents) o.enabled = o == s.Opponents[1] || o == s.Opponents[2];

        s.Spawn.Spectate();
        Assert.Same(car, s.Chase.playerCar);

        controller.enabled = false;
        s.Spawn.Spectate();
        // Opponents 1 and 2 are both driving, and the later one in list order wins.
        Assert.Same(s.Opponents[2].Owner, s.Chase.playerCar);

        // With nobody driving the camera stays where it is.
        s.Opponents[1].enabled = s.Opponents[2].enabled = false;
        s.Chase.playerCar = s.Opponents[3].Owner;
        s.Spawn.Spectate();
        Assert.Same(s.Opponents[3].Owner, s.Chase.playerCar);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_host_on_autopilot_gets_a_computer_driver_in_the_players_car_and_it_waits_for_the_start_too(bool autopilot)
    {
        var f = new RaceFixture(online: false);
        RunHooks.Of(f.Engine).Autopilot = autopilot;
        var s = f.Load();
        f.Frames(1);

        var car = s.Spawn.Player!;
        Assert.Equal(autopilot, car.GetBehaviour<AiDriver>() is not null);
        // Holds in both rows: after one frame the start has the car switched off, whoever is to
        // drive it.
        Assert.False(car.GetBehaviour<VehicleController>()!.enabled);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_police_car_joins_only_a_police_chase(int mode, bool police)
    {
        var f = new RaceFixture();
        // Has to be set before the first frame, in which the police car is made or left out.
        MenuSelection.counterMode = mode;
        var s = f.Load();
        Assert.Null(s.PoliceSpawn.Spawned);
        f.Frames(1);

        var made = f.Engine.ActiveScene.FindObjectsWithTag(Tags.Police);
        Assert.Equal(police ? 1 : 0, made.Count);
        if (!police) return;
        Assert.Same(made[0], s.PoliceSpawn.Spawned);
        Assert.Equal(s.PoliceSpawn.Transform.Position, made[0].Transform.Position);

        // Spawned in the start-up step before the race controller's, it is held with the others.
        Assert.False(made[0].GetBehaviour<VehicleController>()!.enabled);
        f.RunTo(6.5f);
        Assert.True(made[0].GetBehaviour<VehicleController>()!.enabled);
    }
}
