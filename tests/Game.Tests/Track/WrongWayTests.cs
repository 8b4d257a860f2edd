/*
 * Checks the direction volumes that switch the wrong-way warning on or off, and the crowd volume
 * that plays a cheer. Build puts the detector on the fixture's car and adds one volume of each
 * kind, far enough apart that the car is never in both. The tests then jump the car between places
 * with Teleport and run a few physics steps so that the contacts are seen.
 */
using System.Numerics;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Track;

public class WrongWayTests
{
    /// <summary>
    /// Not zero, so that the angle must be measured from the volume and not from the world: 99.9
    /// degrees off means a car yaw of 129.9, and still no warning.
    /// </summary>
    private const float VolumeYaw = 30f;

    private static (TrackFixture Track, Image Warning) Build()
    {
        // Filled in by the callback, which the fixture runs inside its constructor once the car
        // exists, so it is set before Build returns.
        Image warning = null!;
        var track = new TrackFixture((t, s) =>
        {
            var hud = UiFactory.CreateCanvas(s, "Hud").Owner;
            warning = UiFactory.CreateImage(hud, "Wrongwayimage", Color.Red);
            var detector = t.Car.AddBehaviour<WrongWay>();
            detector.WrongWayImage = warning;
            detector.crowdsound = AudioClip.Crowd;
            TrackFixture.Volume(s, "Wrongway0", Tags.Wrongway, new Vector3(0, 1, 0), new Vector3(12, 4, 12), VolumeYaw);
            TrackFixture.Volume(s, "Clap0", Tags.Clap, new Vector3(0, 1, 60), new Vector3(12, 4, 4));
        });
        return (track, warning);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(-100f, true)]
    [InlineData(99.9f, false)]
    [InlineData(-99.9f, false)]
    [InlineData(180f, true)]
    [InlineData(0f, false)]
    public void The_warning_shows_from_100_degrees_off_the_volumes_direction(float offDegrees, bool shown)
    {
        var (track, warning) = Build();
        // Starts in the opposite state, so the detector has to change it in every case, including
        // those that expect it off.
        warning.enabled = !shown;
        track.Teleport(Vector3.Zero, VolumeYaw + offDegrees);

        track.Frames(3);

        Assert.Equal(shown, warning.enabled);
    }

    [Fact]
    public void Leaving_the_volume_keeps_the_warning_and_a_crowd_volume_cheers_once()
    {
        var (track, warning) = Build();
        warning.enabled = false;
        track.Teleport(Vector3.Zero, VolumeYaw + 150f);
        track.Frames(2);
        Assert.True(warning.enabled);

        // Out of the direction volume and through the crowd volume, still facing the wrong way.
        track.Teleport(new Vector3(0, 0, 60), VolumeYaw + 150f);
        track.Frames(2);
        // Beyond both volumes. The jump has no sweep, and the 30 further steps give a repeated
        // cheer time to show up in the count.
        track.Teleport(new Vector3(0, 0, 120), VolumeYaw + 150f);
        track.Frames(30);

        Assert.True(warning.enabled);
        Assert.Equal(1, track.Audio.Count(AudioClip.Crowd));
    }
}
