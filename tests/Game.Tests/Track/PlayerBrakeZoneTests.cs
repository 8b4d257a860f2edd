/*
 * Checks a trigger volume that lowers the player's top speed for three seconds when acceleration
 * is automatic. Build sets up the track, the zone and an opponent, then runs the track so that the
 * zone can bind to the player's car. The tests teleport cars in and out and step the clock to the
 * frame on either side of each restore. A teleport takes effect in the step after it, which is why
 * the waits are shortened by one step.
 */
using System.Numerics;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Track;

public class PlayerBrakeZoneTests
{
    private const float ZoneSpeed = 80f;
    /// <summary>
    /// The volume is 10 long and centred on z = 50, so it spans 45 to 55, and the origin lies well
    /// outside.
    /// </summary>
    private static readonly Vector3 InZone = new(0f, 0f, 50f);
    private static readonly Vector3 OutOfZone = new(0f, 0f, 0f);

    private static (TrackFixture Track, PlayerBrakeZone Zone, VehicleController Opponent) Build(bool automatic)
    {
        PlayerBrakeZone zone = null!;
        VehicleController opponent = null!;
        var track = new TrackFixture(
            (t, s) =>
            {
                t.Race.Controltypeget = automatic;
                zone = TrackFixture.Volume(s, "PlayerBrakeZone0", Tags.Untagged, new Vector3(0, 1, 50), new Vector3(10, 4, 10)).AddBehaviour<PlayerBrakeZone>();
                zone.inBrakeZonespeed = ZoneSpeed;
            },
            beforeCar: s =>
            {
                // Built before the player's car, as a track scene's opponents are.
                var ai = TrackFixture.CarBody(s, "opponent1", Tags.AI, new Vector3(30f, 0f, 0f));
                // With another car already in the scene, the zone has to pick the player's and not
                // just the first controller it meets.
                opponent = ai.AddBehaviour<VehicleController>();
                opponent.maxSpeed = 170f;
            });
        track.Frames();
        return (track, zone, opponent);
    }

    [Fact]
    public void The_zone_binds_to_the_players_car_and_remembers_its_top_speed()
    {
        var (track, zone, _) = Build(automatic: true);

        Assert.Same(track.Car, zone.playercar);
        Assert.Equal(TrackFixture.CarTopSpeed, zone.tempspeed);
    }

    [Theory]
    [InlineData(true, ZoneSpeed)]
    [InlineData(false, TrackFixture.CarTopSpeed)]
    public void Entering_caps_the_top_speed_only_with_automatic_acceleration(bool automatic, float topSpeedInside)
    {
        var (track, _, _) = Build(automatic);

        track.Teleport(InZone);
        track.Frames();
        Assert.Equal(topSpeedInside, track.Controller.maxSpeed);

        // Still inside after the three seconds: the cap is lifted all the same.
        track.RunScaled(3.0);
        Assert.Equal(TrackFixture.CarTopSpeed, track.Controller.maxSpeed);
    }

    [Fact]
    public void Each_entry_restores_the_top_speed_three_seconds_after_itself()
    {
        var (track, _, _) = Build(automatic: true);

        // Entries at 0 s and 1.5 s; the first one's restore comes at 3 s although the car went in again.
        track.Teleport(InZone);
        track.Frames();
        track.Teleport(OutOfZone);
        // The entry has already used one step, so taking it off puts the second entry exactly 1.5
        // s after the first.
        track.RunScaled(1.5 - track.Step);
        track.Teleport(InZone);
        track.Frames();
        Assert.Equal(ZoneSpeed, track.Controller.maxSpeed);

        track.RunScaled(1.5 - track.Step);
        // This is the last step before the first entry's restore; the next one lifts the cap,
        // although the second entry is only 1.5 s old.
        Assert.Equal(ZoneSpeed, track.Controller.maxSpeed);
        track.Frames();
        Assert.Equal(TrackFixture.CarTopSpeed, track.Controller.maxSpeed);

        // A third entry at 3.5 s is cut short by the second entry's restore at 4.5 s.
        track.Teleport(OutOfZone);
        track.RunScaled(0.5 - track.Step);
        track.Teleport(InZone);
        track.Frames();
        Assert.Equal(ZoneSpeed, track.Controller.maxSpeed);
        // The third entry's own restore is due at 6.5 s, but the second entry's timer already ends
        // the cap at 4.5 s.
        track.RunScaled(1.0 - track.Step);
        Assert.Equal(ZoneSpeed, track.Controller.maxSpeed);
        track.Frames();
        Assert.Equal(TrackFixture.CarTopSpeed, track.Controller.maxSpeed);
    }

    [Fact]
    public void A_computer_car_in_the_zone_changes_nothing()
    {
        var (track, _, opponent) = Build(automatic: true);

        // Both top speeds are checked, since the zone must neither slow the computer car nor react
        // to it by capping the player.
        opponent.GetBehaviour<Platform.Physics.Rigidbody>()!.Teleport(InZone, Quaternion.Identity);
        track.Frames(5);

        Assert.Equal(TrackFixture.CarTopSpeed, track.Controller.maxSpeed);
        Assert.Equal(170f, opponent.maxSpeed);
    }
}
