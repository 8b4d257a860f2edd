/*
 * Checks `VehicleStates.Hash` as a fingerprint of a scene's cars: equal for two engines set up
 * alike and stepped together, different once a car drifts, and the same from the live scene as
 * from states taken by `Capture`. Both tests start from `TwoCars`, which sets up an engine and
 * scene per call and returns the car to disturb.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Vehicles;

public class VehicleStatesTests
{
    private static (GameEngine Engine, VehicleController Car) TwoCars()
    {
        var engine = NewEngine();
        // Assigned inside the callback, so `LoadFixture` must have run it before the inputs are
        // set below.
        VehicleController car = null!;
        engine.Scenes.LoadFixture("flat", scene =>
        {
            Ground(scene, 20000f);
            car = OvalTrack.Car(scene, "Car", Vector3.Zero, 0f, 200f);
            var other = OvalTrack.Car(scene, "Other", new Vector3(10, 0, 0), 0f, 180f);
            other.playerInput = false;
            other.throttleInput = 1f;
        });
        car.playerInput = false;
        car.throttleInput = 1f;
        car.steerInput = 0.3f;
        return (engine, car);
    }

    [Fact]
    public void The_same_race_hashes_the_same_at_every_frame_and_any_drift_changes_it()
    {
        var (a, carA) = TwoCars();
        var (b, carB) = TwoCars();
        for (int f = 0; f < 120; f++)
        {
            a.RunFrame(1 / 60.0);
            b.RunFrame(1 / 60.0);
            Assert.Equal(VehicleStates.Hash(a.ActiveScene), VehicleStates.Hash(b.ActiveScene));
        }

        // Adding 1 to the bit pattern gives the next float, 1f becoming about 1.0000001f, so a
        // hash that rounded the level would fail here.
        carB.nosLevel = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(carA.nosLevel) + 1);
        Assert.NotEqual(VehicleStates.Hash(a.ActiveScene), VehicleStates.Hash(b.ActiveScene));
        // Leaves steering, 0.31 against 0.3, as the one difference to show after three frames.
        carB.nosLevel = carA.nosLevel;
        carB.steerInput = 0.31f;
        a.RunFrames(3);
        b.RunFrames(3);
        Assert.NotEqual(VehicleStates.Hash(a.ActiveScene), VehicleStates.Hash(b.ActiveScene));
    }

    [Fact]
    public void A_captured_state_hashes_as_the_scene_did_when_it_was_taken_with_a_hidden_car_skipped()
    {
        var (engine, _) = TwoCars();
        engine.RunFrames(30);
        var other = engine.ActiveScene.FindByName("Other")!;
        other.SetActive(false);
        // One slot suffices while "Other" is hidden; for two cars `Capture` must replace the array
        // through the `ref`, or `AsSpan(0, 2)` throws.
        var states = new VehicleStates.CarState[1];
        int n = VehicleStates.Capture(engine.ActiveScene, ref states);
        // Taken before "Other" returns, so it covers the same single car as the capture.
        ulong then = VehicleStates.Hash(engine.ActiveScene);
        other.SetActive(true);
        Assert.Equal(1, n);
        Assert.Equal(then, VehicleStates.Hash(states.AsSpan(0, n)));
        n = VehicleStates.Capture(engine.ActiveScene, ref states);
        Assert.Equal(2, n);
        Assert.Equal(VehicleStates.Hash(engine.ActiveScene), VehicleStates.Hash(states.AsSpan(0, n)));
        engine.RunFrames(2);
        Assert.NotEqual(VehicleStates.Hash(engine.ActiveScene), VehicleStates.Hash(states.AsSpan(0, n)));
    }
}
