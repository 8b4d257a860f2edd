/*
 * Drives cars and camera rigs through stepped engine frames and checks the state they end up in:
 * speed, turning, boost level, camera mode and trigger hits. A test builds its own engine and a
 * small fixture scene, sets inputs on the behaviours, advances the engine and then asserts, so the
 * order of writes and runs is part of what is tested. Objects made inside a `LoadFixture` callback
 * are captured in locals for use afterwards. `car.speed` and `maxSpeed` are in km/h, while the
 * rigidbody's velocity is in m/s.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Tests.Physics;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Vehicles;

public class VehicleControllerTests
{
    /// <summary>
    /// Returns a car at the origin facing +Z with `playerInput` off, as `OvalTrack.Car` leaves it,
    /// so a test drives it by writing the input fields directly. One frame has already run with no
    /// input when the caller gets it.
    /// </summary>
    private static (GameEngine Engine, VehicleController Car) FlatWithCar(float maxSpeed = 200f)
    {
        var engine = NewEngine();
        VehicleController car = null!;
        engine.Scenes.LoadFixture("flat", scene =>
        {
            // Long enough that no run reaches the edge: at 200 km/h, about 55.6 m/s, the 29 s
            // top-speed test covers roughly 1.6 km.
            Ground(scene, 20000f);
            car = OvalTrack.Car(scene, "Car", Vector3.Zero, 0f, maxSpeed);
        });
        engine.RunFrame(1 / 60.0);
        return (engine, car);
    }

    [Fact]
    public void A_car_accelerates_reaches_its_top_speed_and_holds_it()
    {
        var (engine, car) = FlatWithCar(200f);
        car.throttleInput = 1f;
        float last = 0f;
        // Compares second by second, so a stall part way fails even if the final speed is right.
        // Passing all four rounds means more than 40 km/h after 4 s.
        for (int s = 0; s < 4; s++)
        {
            engine.RunFor(1);
            Assert.True(car.speed > last + 10f, $"second {s}: {car.speed} km/h after {last}");
            last = car.speed;
        }

        engine.RunFor(20);
        Assert.Equal(200f, car.speed, 1);
        // A second look 5 s later tells holding the top speed from merely passing through it.
        engine.RunFor(5);
        Assert.Equal(200f, car.speed, 1);
        Assert.Equal(0f, car.Owner.Transform.Position.X, 3);
        Assert.Equal(0f, car.Owner.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_car_at_full_lock_corners_on_a_steady_circle_without_spinning()
    {
        var (engine, car) = FlatWithCar(300f);
        car.speed = 150f;
        car.throttleInput = 1f;
        // The cap is lowered to the speed just written, so full throttle holds 150 km/h instead of
        // accelerating; a changing speed would change the yaw rate compared below.
        car.maxSpeed = 150f;
        car.steerInput = 1f;
        engine.RunFor(1);
        var rb = car.Body!;
        float yawRate = rb.angularVelocity.Y;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1 / 60.0);
            var forward = car.Owner.Transform.Forward;
            var dir = Vector3.Normalize(rb.velocity with { Y = 0 });
            // Angle between where the car points and where it travels over the ground. Rounding
            // can push the dot product of two unit vectors just past 1, where `Acos` gives NaN,
            // hence the clamp.
            float slip = MathF.Acos(Math.Clamp(Vector3.Dot(forward, dir), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(slip < 8f, $"slip angle {slip}°");
            Assert.Equal(yawRate, rb.angularVelocity.Y, 2);
        }

        Assert.True(yawRate > 0f, "full right lock turns right (positive yaw)");
        // `MaxYawRate` takes m/s, so 150 km/h goes in as about 41.7.
        Assert.Equal(car.MaxYawRate(150f / 3.6f), yawRate, 2);
    }

    [Fact]
    public void Writing_speed_sets_the_forward_speed_at_the_next_step()
    {
        var (engine, car) = FlatWithCar();
        car.throttleInput = 1f;
        engine.RunFor(5);
        // By now the car is well above 10 km/h, so the write has to slow it. The value reads back
        // at once, and the throttle, still held, may add up to 1 km/h in the one frame that
        // follows.
        car.speed = 10f;
        Assert.Equal(10f, car.speed);
        engine.RunFrame(1 / 60.0);
        Assert.InRange(car.speed, 10f, 11f);
    }

    [Fact]
    public void A_disabled_car_ignores_its_inputs_and_coasts_to_rest()
    {
        var (engine, car) = FlatWithCar();
        car.throttleInput = 1f;
        engine.RunFor(6);
        float before = car.speed;
        car.enabled = false;
        // Written again after disabling, so the test also covers input that arrives while the car
        // is off.
        car.throttleInput = 1f;
        engine.RunFor(1);
        // Two bounds separate coasting from its neighbours: losing over 3 km/h rules out holding
        // speed, and keeping over half rules out hard braking.
        Assert.True(car.speed < before - 3f && car.speed > before / 2f, $"{before} → {car.speed}");
        engine.RunFor(60);
        Assert.Equal(0f, car.speed);
    }

    [Fact]
    public void NOS_drains_while_held_lifts_the_top_speed_and_recharges_slowly()
    {
        var (engine, car) = FlatWithCar(200f);
        car.throttleInput = 1f;
        // Reaches the normal top speed first, so anything above 210 km/h later can only come from
        // the boost.
        engine.RunFor(25);
        Assert.Equal(200f, car.speed, 1);

        car.nosInput = true;
        engine.RunFor(2);
        Assert.True(car.NosActive);
        // Going from 100 to 50 in 2 s is 25 a second, which empties the tank after 4 s of the 5 s
        // held.
        Assert.Equal(50f, car.nosLevel, 0);
        Assert.True(car.speed > 210f, $"boosted to {car.speed}");
        engine.RunFor(3);
        Assert.False(car.NosActive);
        // The upper bound leaves room for about a second of recharge after the tank runs dry, at
        // the rate of roughly 2 a second that the 10 s check below implies.
        Assert.InRange(car.nosLevel, 0f, 2.5f);

        car.nosInput = false;
        engine.RunFor(10);
        Assert.InRange(car.nosLevel, 20f, 23f);
        Assert.Equal(200f, car.speed, 1);
    }

    [Fact]
    public void The_pedals_and_the_bound_keys_drive_the_players_car()
    {
        var engine = NewEngine();
        VehicleController car = null!;
        VehicleKitButton gas = null!, left = null!;
        engine.Scenes.LoadFixture("pedals", scene =>
        {
            Ground(scene, 20000f);
            car = OvalTrack.Car(scene, "Car", Vector3.Zero);
            // `OvalTrack.Car` turns this off; without it the pedals and keys would not be what
            // drives the car.
            car.playerInput = true;
            gas = scene.CreateObject("GasInput").AddBehaviour<VehicleKitButton>();
            gas.kind = VehicleKitButtonKind.Gas;
            left = scene.CreateObject("Left").AddBehaviour<VehicleKitButton>();
            left.kind = VehicleKitButtonKind.Left;
        });

        gas.pressing = true;
        engine.RunFor(2);
        Assert.True(car.speed > 40f);
        left.pressing = true;
        engine.RunFor(0.5);
        Assert.True(car.Body!.angularVelocity.Y < -0.1f, "left pedal turns left");
        left.pressing = false;
        gas.pressing = false;
        // Both pedals are released first, so the key alone accounts for the drop of over 30 km/h
        // in half a second.
        engine.Input.SetKey("Brake", true);
        float s = car.speed;
        engine.RunFor(0.5);
        Assert.True(car.speed < s - 30f, "the brake key brakes hard");

        engine.Input.SetKey("Brake", false);
        engine.Input.SetAxis("Vertical", 1f);
        engine.Input.SetKey("Nitro", true);
        engine.RunFor(0.5);
        Assert.True(car.NosActive, "the stick drives and the nitro key burns NOS");
        Assert.True(car.nosLevel < 100f);
    }

    [Fact]
    public void The_camera_cycles_chase_far_bumper_trackside_and_back()
    {
        var engine = NewEngine();
        VehicleCamera cam = null!;
        VehicleController car = null!;
        engine.Scenes.LoadFixture("camera", scene =>
        {
            Ground(scene, 20000f);
            car = OvalTrack.Car(scene, "Car", Vector3.Zero);
            cam = scene.CreateObject("Rig").AddBehaviour<VehicleCamera>();
            cam.setPlayerCar(car.Owner);
        });

        var seen = new List<VehicleCameraMode>();
        var behind = new List<float>();
        // Four modes and a fifth pass to see the wrap to the first. The mode is recorded before
        // `nextCameraMode` is called, so the starting mode is included.
        for (int i = 0; i < 5; i++)
        {
            engine.RunFrames(2);
            seen.Add(cam.cameraMode);
            // The car stands at the origin facing +Z, so a negative value is behind it and a
            // positive one ahead.
            behind.Add(cam.Transform.Position.Z - car.Owner.Transform.Position.Z);
            cam.nextCameraMode();
        }

        Assert.Equal(
            new[] { VehicleCameraMode.Chase, VehicleCameraMode.FarChase, VehicleCameraMode.Bumper, VehicleCameraMode.Trackside, VehicleCameraMode.Chase },
            seen);
        Assert.True(behind[0] < -5f && behind[1] < behind[0] && behind[2] > 0f && behind[3] > 10f, string.Join(", ", behind));
    }
}

/// <summary>Stands in for a game's own view: counts the frames it ran.</summary>
internal sealed class CountingView : Behaviour
{
    public int Frames;

    protected internal override void LateUpdate() => Frames++;
}

public class FollowViewTests
{
    [Fact]
    public void A_rig_given_a_follow_view_cycles_through_it_and_leaves_the_camera_to_it_there()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        VehicleCamera cam = null!;
        CountingView view = null!;
        engine.Scenes.LoadFixture("camera", scene =>
        {
            Ground(scene, 20000f);
            var car = OvalTrack.Car(scene, "Car", Vector3.Zero);
            cam = scene.CreateObject("Rig").AddBehaviour<VehicleCamera>();
            cam.setPlayerCar(car.Owner);
            view = cam.Owner.AddBehaviour<CountingView>();
            // Starts disabled; the rig is expected to switch it on in Follow mode and off again on
            // leaving, which the loop checks in every mode.
            view.enabled = false;
            cam.followView = view;
        });

        var seen = new List<VehicleCameraMode>();
        for (int i = 0; i < 6; i++)
        {
            engine.RunFrames(2);
            seen.Add(cam.cameraMode);
            Assert.Equal(cam.cameraMode == VehicleCameraMode.Follow, view.enabled);
            if (cam.cameraMode == VehicleCameraMode.Follow)
            {
                // The rig keeps its hands off: wherever the view put the camera, it stays.
                cam.Transform.Position = new Vector3(100f, 50f, 100f);
                engine.RunFrames(3);
                Assert.Equal(new Vector3(100f, 50f, 100f), cam.Transform.Position);
            }

            cam.nextCameraMode();
        }

        Assert.Equal(
            new[] { VehicleCameraMode.Chase, VehicleCameraMode.FarChase, VehicleCameraMode.Bumper, VehicleCameraMode.Trackside, VehicleCameraMode.Follow, VehicleCameraMode.Chase },
            seen);
        // Two frames after switching to Follow plus the three run inside the `if`. A count above 5
        // would mean the view also ran in another mode.
        Assert.Equal(5, view.Frames);
    }
}

public class KeptCarTests
{
    [Fact]
    public void A_car_kept_across_a_load_drives_and_meets_triggers_in_the_new_scene()
    {
        var engine = NewEngine();
        VehicleController car = null!;
        engine.Scenes.LoadFixture("first", scene =>
        {
            Ground(scene, 2000f);
            car = OvalTrack.Car(scene, "Car", Vector3.Zero);
        });
        // Has to come before the second load, which brings its own ground for the kept car to
        // drive on.
        engine.Scenes.KeepAcrossLoads(car.Owner);
        engine.RunFrames(10);

        HookRecorder onLine = null!;
        engine.Scenes.LoadFixture("second", scene =>
        {
            Ground(scene, 2000f);
            onLine = Trigger(scene, "Line", new Vector3(0, 1, 30), new Vector3(20, 3, 0.2f)).Owner.AddBehaviour<HookRecorder>();
        });

        car.throttleInput = 1f;
        engine.RunFor(5);
        Assert.True(car.speed > 50f, $"speed {car.speed}");
        // The car is 4.6 m long and overlaps the thin trigger for several frames, yet entering
        // must be reported once.
        Assert.Equal(1, onLine.Count("TriggerEnter Car"));
    }
}
