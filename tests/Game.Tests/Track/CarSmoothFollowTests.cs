/*
 * Checks a chase camera by running a small scene at 60 frames a second and comparing where the
 * camera ends up with positions worked out separately. A Rig builds the scene with a car, its body
 * and a camera that starts in the wrong place; a test then lets the camera settle, changes the
 * car, the walls or the clock, and runs on. Behind gives the expected resting place and Near
 * compares within a tolerance. Settling first matters, because otherwise the camera's run-in from
 * its starting place would mix with the movement being measured.
 */
using System.Numerics;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Tests.Track;

public class CarSmoothFollowTests
{
    private sealed class Rig
    {
        /// <summary>
        /// The scene is filled by a callback that MotionFixture runs inside its own constructor, so
        /// the properties are set once the Rig exists. The tune callback runs after the camera has
        /// its target and body; more runs last and adds things such as walls to the finished scene.
        /// </summary>
        public Rig(Vector3 carAt, float carYaw, Action<Scene>? more = null, Action<CarSmoothFollow>? tune = null)
        {
            Fixture = new MotionFixture(scene =>
            {
                Car = scene.CreateObject("Car");
                Car.Transform.SetPositionAndRotation(carAt, MotionFixture.Yaw(carYaw));
                Body = Car.AddBehaviour<Rigidbody>();
                Camera = scene.CreateObject("ChaseCamera");

                // Anywhere but where it belongs, looking anywhere.
                Camera.Transform.SetPositionAndRotation(carAt + new Vector3(13f, 9f, 6f), MotionFixture.Yaw(carYaw + 40f));
                Follow = Camera.AddBehaviour<CarSmoothFollow>();
                Follow.target = Car.Transform;
                Follow.parentRigidbody = Body;
                tune?.Invoke(Follow);
                more?.Invoke(scene);
            });
        }

        public MotionFixture Fixture { get; }

        public SceneObject Car { get; private set; } = null!;

        public Rigidbody Body { get; private set; } = null!;

        public SceneObject Camera { get; private set; } = null!;

        public CarSmoothFollow Follow { get; private set; } = null!;

        public Vector3 CameraAt => Camera.Transform.Position;

        public float CameraYaw => MotionFixture.Heading(Camera);

        public void TurnCar(float yaw) => Car.Transform.Rotation = MotionFixture.Yaw(yaw);
    }

    /// <summary>
    /// Heading 0 looks along +Z, so behind is -Z. A car at (30, 0, -40) with yaw 90, distance 20
    /// and height 5 gives (10, 5, -40).
    /// </summary>
    private static Vector3 Behind(Vector3 car, float yaw, float distance, float height)
    {
        float r = yaw * MathF.PI / 180f;
        return car + new Vector3(-MathF.Sin(r) * distance, height, -MathF.Cos(r) * distance);
    }

    /// <summary>
    /// The tolerance is a straight-line distance over all three axes together. A NaN position fails
    /// too, as the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, -40f, 90f, 0f)]
    [InlineData(-12f, 3f, 250f, -135f, 1.5f)]
    [InlineData(5f, 0f, 5f, 181f, 0.8f)]
    public void A_car_at_rest_gets_the_camera_settled_behind_and_above_it_looking_at_its_look_point(
        float x, float y, float z, float yaw, float lookAtHeight)
    {
        var car = new Vector3(x, y, z);
        var rig = new Rig(car, yaw, tune: f => f.lookAtHeight = lookAtHeight);
        rig.Fixture.Seconds(10);

        Near(Behind(car, yaw, 20f, 5f), rig.CameraAt);
        var look = car + new Vector3(0, lookAtHeight, 0);
        Near(Vector3.Normalize(look - rig.CameraAt), rig.Camera.Transform.Forward, 1e-3f);
        Assert.Equal(new Vector3(0, lookAtHeight, 0), rig.Follow.lookAtVector);
        // The right forward direction still leaves roll open, so uprightness is checked on its
        // own.
        Assert.True(rig.Camera.Transform.Up.Y > 0.5f);
    }

    [Theory]
    [InlineData(0f, 30f, 20f)]
    [InlineData(0f, 0f, 20f)]
    [InlineData(0.5f, 0f, 20f)]
    [InlineData(0.5f, 30f, 35f)]
    [InlineData(0.2f, 50f, 30f)]
    public void The_camera_pulls_back_with_the_cars_speed_only_by_the_multiplier(float multiplier, float speed, float expected)
    {
        // The distance is 20 plus multiplier times speed: 0.5 at speed 30 gives 35, and 0.2 at 50
        // gives 30. A multiplier of 0 leaves 20 even at speed 30.
        var rig = new Rig(Vector3.Zero, 0f, tune: f => f.distanceMultiplier = multiplier);
        rig.Body.velocity = new Vector3(0, 0, speed);
        rig.Fixture.Seconds(10);

        Assert.Equal(expected, rig.Follow.usedDistance, 3);
        // The expected place is measured from the origin, so the test relies on the velocity set
        // above not moving the car in this scene.
        Near(new Vector3(0, 5f, -expected), rig.CameraAt);
    }

    [Theory]
    [InlineData(359f, 1f, 2f)]
    [InlineData(1f, 359f, -2f)]
    [InlineData(179f, -179f, 2f)]
    [InlineData(-90f, 270f, 0f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 200f, -170f)]
    public void A_turn_of_the_car_turns_the_camera_the_short_way_round(float from, float to, float expectedTurn)
    {
        var rig = new Rig(Vector3.Zero, from);
        rig.Fixture.Seconds(5);
        rig.TurnCar(to);

        float turned = 0f, last = rig.CameraYaw;
        for (int i = 0; i < 300; i++)
        {
            rig.Fixture.Frames(1);
            // Taken across the wrap, a heading going from 359 to 1 counts as +2, not -358. Summing
            // these signed steps tells which way the camera went, which its final heading alone
            // could not: 190 one way and 170 the other end at the same place.
            float step = Damping.DeltaAngle(last, rig.CameraYaw);
            last = rig.CameraYaw;
            turned += step;

            // Never a step against the turn.
            Assert.True(step * expectedTurn >= -1e-3f, $"frame {i} stepped {step} against a turn of {expectedTurn}");
        }

        // For the turn from -90 to 270 the product checked in the loop is zero whatever the step,
        // so this sum is what shows that there was no net turn.
        Assert.Equal(expectedTurn, turned, 1);
        Near(Behind(Vector3.Zero, to, 20f, 5f), rig.CameraAt);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(360f)]
    [InlineData(720f)]
    [InlineData(-1500f)]
    public void A_spinning_car_never_flips_the_camera_nor_sends_it_back_the_other_way(float degreesPerSecond)
    {
        var rig = new Rig(Vector3.Zero, 0f);
        rig.Fixture.Seconds(3);
        float carYaw = 0f, last = rig.CameraYaw;
        for (int i = 0; i < 180; i++)
        {
            // At -1500 degrees a second this is -25 a frame, or twelve and a half turns over the
            // 180 frames. The yaw is left unwrapped; DeltaAngle below reduces the difference to
            // the short way.
            carYaw += degreesPerSecond / 60f;
            rig.TurnCar(carYaw);
            rig.Fixture.Frames(1);

            float step = Damping.DeltaAngle(last, rig.CameraYaw);
            last = rig.CameraYaw;
            Assert.True(step * degreesPerSecond >= -1e-3f, $"frame {i}: camera stepped {step} against a spin of {degreesPerSecond}");
            Assert.True(rig.Camera.Transform.Up.Y > 0.5f, $"frame {i}: the camera is not upright");
            // The lag has to stay bounded: past 180 degrees the short way round would point
            // against the spin and the camera would turn back.
            float trail = MathF.Abs(Damping.DeltaAngle(rig.CameraYaw, carYaw));
            Assert.True(trail <= CarSmoothFollow.MaxYawLag + 1f, $"frame {i}: camera trails by {trail}");
        }

        var flat = rig.CameraAt with { Y = 0 };
        // With the height dropped, this shows that the camera is still on its circle of radius 20
        // and has not cut across it.
        Assert.Equal(20f, flat.Length(), 2);
    }

    // The car stands at the origin facing +Z; without walls the camera settles at (0, 5, -20).
    public static TheoryData<string, Vector3, Vector3, float, float> Walls => new()
    {
        { "none", Vector3.Zero, Vector3.Zero, 0f, -20f },
        { "low wall across the line", new Vector3(-30, 0, -8), new Vector3(30, 0, -8), 1.2f, -8f + 0.3f + 0.75f },
        { "tall wall across the line", new Vector3(-30, 0, -12), new Vector3(30, 0, -12), 12f, -12f + 0.3f + 0.75f },
        { "slanted wall", new Vector3(-30, 0, -20), new Vector3(30, 0, -5), 1.2f, float.NaN },
        { "wall beyond the camera", new Vector3(-30, 0, -30), new Vector3(30, 0, -30), 1.2f, -20f },
        { "wall beside the line", new Vector3(8, 0, -40), new Vector3(8, 0, 10), 3f, -20f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_barrier_between_car_and_camera_pulls_the_camera_in_along_its_line_to_the_car(
        string wall, Vector3 from, Vector3 to, float height, float expectedZ)
    {
        var rig = new Rig(Vector3.Zero, 0f, scene =>
        {
            // The "none" case has equal ends, and a wall of zero length has no direction to
            // normalise, so no wall is built for it.
            if (from != to) MotionFixture.Wall(scene, from, to, height);
        });
        rig.Fixture.Seconds(10);

        var at = rig.CameraAt;
        var free = new Vector3(0, 5f, -20f);

        // On the line from the car's look point to where the camera would be.
        Assert.True(Vector3.Cross(Vector3.Normalize(at), Vector3.Normalize(free)).Length() < 1e-3f, $"{wall}: camera at {at} is off its line");
        // The cross product is also zero for the opposite direction, so the sign of Z rules out a
        // camera in front of the car.
        Assert.True(at.Z <= 0f && at.Z >= -20.01f, $"{wall}: camera at {at}");
        if (float.IsNaN(expectedZ))
        {
            // The slanted wall meets the line where it crosses x = 0, at z = -12.5.
            Assert.True(at.Z > -12.5f + 0.3f, $"{wall}: camera at {at} is through the wall");
        }
        else
        {
            // For the low wall, -8 + 0.3 + 0.75 = -6.95, where 0.3 is half the wall's thickness of
            // 0.6. At z = -8 the line to the camera is already 2 up, above the wall's 1.2, and the
            // camera must come in all the same.
            Assert.Equal(expectedZ, at.Z, 2);
        }

        Near(Vector3.Normalize(-at), rig.Camera.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Once_the_barrier_is_gone_the_camera_eases_back_out_and_its_height_was_never_dragged_down()
    {
        var walls = new List<SceneObject>();
        var rig = new Rig(Vector3.Zero, 0f, scene =>
        {
            MotionFixture.Wall(scene, new Vector3(-30, 0, -8), new Vector3(30, 0, -8));
            // Wall returns nothing, so its pieces, 15 of them for 60 units, are found by the name
            // prefix it gives them.
            walls.AddRange(scene.Objects.Where(o => o.Name.StartsWith("Barrier", StringComparison.Ordinal)));
        });
        rig.Fixture.Seconds(10);
        Assert.True(rig.CameraAt.Z > -8f);
        // The camera itself has come down its line to a height of about 1.7, while the smoothed
        // height it works from must still be 5.
        Assert.Equal(5f, rig.Follow.currentHeight, 3);

        // The camera's rays see the walls go with the next physics step, at most two frames on.
        foreach (var w in walls) w.SetActive(false);
        float before = rig.CameraAt.Z;
        rig.Fixture.Frames(2);
        // Outward is towards -Z, so the difference is positive. The whole way back is about 13
        // units; moving at most 1 in two frames shows an easing and not a jump.
        Assert.InRange(before - rig.CameraAt.Z, 0.01f, 1f);

        rig.Fixture.Seconds(1);
        Near(new Vector3(0, 5f, -20f), rig.CameraAt);
    }

    [Fact]
    public void Following_a_car_past_barriers_allocates_nothing_per_frame()
    {
        var rig = new Rig(Vector3.Zero, 0f, scene =>
        {
            MotionFixture.Wall(scene, new Vector3(-30, 0, -8), new Vector3(30, 0, -8));
            MotionFixture.Wall(scene, new Vector3(8, 0, -40), new Vector3(8, 0, 40));
        }, f => f.distanceMultiplier = 0.2f);
        rig.Body.velocity = new Vector3(0, 0, 20f);
        // Half a second of frames first, so that one-time allocations are over before the count
        // starts.
        rig.Fixture.Frames(30);

        // This counter covers the calling thread, so work done on another thread would not show in
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            rig.TurnCar(i * 3f);
            rig.Fixture.Frames(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void At_a_near_zero_time_scale_the_camera_all_but_stops()
    {
        var rig = new Rig(Vector3.Zero, 0f);
        rig.Fixture.Seconds(5);
        // Slowed after settling but before the car moves, so no frame at normal speed sees the
        // change. The two seconds run below then come to 0.0002 s of game time.
        rig.Fixture.Engine.Clock.TimeScale = 0.0001f;
        // Left to settle at normal speed, the camera would go to height 9 and, after the turn
        // below, to yaw 90.
        rig.Car.Transform.Position = new Vector3(0, 4f, 0);
        rig.TurnCar(90f);
        rig.Fixture.Seconds(2);

        // The car's position is followed at once; only the smoothed height and yaw lag.
        Assert.InRange(rig.CameraAt.Y, 5f, 5.01f);
        Assert.InRange(MathF.Abs(rig.CameraYaw), 0f, 0.5f);
    }
}
