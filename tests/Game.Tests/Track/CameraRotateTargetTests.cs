/*
 * Checks the showroom camera that circles a target, keeps facing it and stops circling during a
 * drag. Showroom places a car and a camera in a MotionFixture, and the tests run time and compare
 * the camera's position and forward direction with values worked out by rotating its starting
 * offset. The last test builds its own engine, because it has to slow the clock before the scene
 * starts.
 */
using System.Numerics;
using Gridline.Game.Track;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.Track;

public class CameraRotateTargetTests
{
    /// <summary>
    /// The start is 12 units behind the car and 2.5 above it, so a full circle has a radius of 12
    /// at constant height.
    /// </summary>
    private static readonly Vector3 CarAt = new(5f, 0.5f, 5f);
    private static readonly Vector3 StartAt = new(5f, 3f, -7f);

    private static (MotionFixture F, CameraRotateTarget Orbiter, SceneObject Car) Showroom(bool orbit)
    {
        SceneObject car = null!;
        CameraRotateTarget orbiter = null!;
        var f = new MotionFixture(scene =>
        {
            car = scene.CreateObject("Car");
            car.Transform.Position = CarAt;
            var cam = scene.CreateObject("ShowroomCamera");
            cam.Transform.Position = StartAt;
            orbiter = cam.AddBehaviour<CameraRotateTarget>();
            orbiter.target = car;
            orbiter.Orbit = orbit;
        });
        return (f, orbiter, car);
    }

    /// <summary>
    /// Compares by distance, since summed frame steps don't land exactly on the computed point.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(11.25, 90f)]
    [InlineData(22.5, 180f)]
    [InlineData(33.75, 270f)]
    [InlineData(45.0, 360f)]
    [InlineData(90.0, 720f)]
    public void Orbiting_circles_the_target_once_in_45_seconds_while_looking_at_it(double seconds, float degrees)
    {
        var (f, orbiter, _) = Showroom(orbit: true);
        f.Seconds(seconds);

        // 45 s for 360 degrees is 8 degrees a second, so 11.25 s gives 90. The starting offset
        // turned by that angle and added to the car gives the expected place; 720 degrees checks
        // that a second lap doesn't drift.
        var expected = CarAt + Vector3.Transform(StartAt - CarAt, MotionFixture.Yaw(degrees));
        Near(expected, orbiter.Transform.Position, 0.05f);
        Near(Vector3.Normalize(CarAt - orbiter.Transform.Position), orbiter.Transform.Forward, 0.01f);
    }

    [Fact]
    public void Still_it_stays_put_but_keeps_looking_at_a_moving_target()
    {
        var (f, orbiter, car) = Showroom(orbit: false);
        f.Seconds(2);
        car.Transform.Position = new Vector3(-20f, 0f, 0f);
        // One frame is enough, because the camera turns to the target at once without easing.
        f.Frames(1);

        Assert.Equal(StartAt, orbiter.Transform.Position);
        Near(Vector3.Normalize(car.Transform.Position - StartAt), orbiter.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void A_drag_stops_the_orbit_and_letting_go_starts_it_again()
    {
        var (f, orbiter, _) = Showroom(orbit: true);
        f.Seconds(1);
        orbiter.OnDragIn();
        Assert.False(orbiter.Orbit);
        var held = orbiter.Transform.Position;
        f.Seconds(3);
        // Exact equality is intended: a held camera must not move at all in three seconds.
        Assert.Equal(held, orbiter.Transform.Position);

        orbiter.OnDragout();
        Assert.True(orbiter.Orbit);
        f.Seconds(1);
        Assert.NotEqual(held, orbiter.Transform.Position);
    }

    [Fact]
    public void Its_start_sets_the_clock_going_again_after_a_pause()
    {
        CameraRotateTarget orbiter = null!;
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        // The near-zero scale stands for a paused game. It is set before loading, so the 1 read at
        // the end must come from the component's start.
        engine.Clock.TimeScale = 0.0001f;
        engine.Scenes.LoadFixture("showroom", scene =>
        {
            orbiter = scene.CreateObject("ShowroomCamera").AddBehaviour<CameraRotateTarget>();
            orbiter.target = scene.CreateObject("Car");
        });
        engine.RunFrames(1);

        Assert.Equal(1f, engine.Clock.TimeScale);
    }
}
