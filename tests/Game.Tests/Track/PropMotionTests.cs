/*
 * Steps prop behaviours through a MotionFixture and compares headings, positions and visible
 * objects after a known number of frames. Each test builds its scene in the callback given to the
 * fixture, keeps the behaviour in a captured local, then sets the clock or the pointer and runs
 * frames. Two kinds of motion are kept apart: SpinLogic and Rotate1 turn a fixed amount per frame
 * whatever the clock says, while rotate, changeSkull and the camera orbit follow scaled time and
 * all but stop near a time scale of zero. A change that moves a behaviour from one kind to the
 * other fails here.
 */
using System.Numerics;
using Gridline.Game.Track;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.Track;

public class PropMotionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// The behaviour is created inside the scene callback, so the captured local is filled by the
    /// time the fixture is built and the pair can be returned.
    /// </summary>
    private static (MotionFixture F, SpinLogic Spin) SpinPiece(int direction = 1)
    {
        SpinLogic spin = null!;
        var f = new MotionFixture(scene =>
        {
            spin = scene.CreateObject("Wheel").AddBehaviour<SpinLogic>();
            spin.i_direction = direction;
        });
        return (f, spin);
    }

    /// <summary>Runs frames and adds up how far the object turned about the vertical, degrees.</summary>
    private static float Turned(MotionFixture f, SceneObject o, int frames, Action<int>? beforeFrame = null)
    {
        // Adding up the difference of each frame keeps the sign and lets the total pass half a
        // turn. Comparing only the first and last heading could not tell the idle test's 300
        // degrees from -60.
        float total = 0f, last = MotionFixture.Heading(o);
        for (int i = 0; i < frames; i++)
        {
            // Runs before the frame, so an axis value set for index i is the one that frame i
            // reads.
            beforeFrame?.Invoke(i);
            f.Frames(1);
            total += Damping.DeltaAngle(last, MotionFixture.Heading(o));
            last = MotionFixture.Heading(o);
        }

        return total;
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(-1, 1f)]
    [InlineData(1, 0.0001f)]
    [InlineData(-1, 0f)]
    public void Left_alone_a_spin_piece_turns_half_a_degree_a_frame_whatever_the_clock(int direction, float timeScale)
    {
        var (f, spin) = SpinPiece(direction);
        f.Engine.Clock.TimeScale = timeScale;
        // 600 frames at 0.5 degrees make 300. The row with time scale 0 expects the same size of
        // turn, which holds only if the spin never multiplies by scaled time.
        Assert.Equal(direction * 300f, Turned(f, spin.Owner, 600), 1);
    }

    // Pointer axis per held frame, after the press; the turn while held, the direction it is left
    // with and the turn over the 60 idle frames after letting go.
    [Theory]
    [InlineData(new[] { 4f, 4f, 4f }, -10f, -1, -30f)]
    [InlineData(new[] { -4f, -4f, -4f }, 10f, 1, 30f)]
    [InlineData(new[] { 0f, 0f, 0f }, 0f, 1, 30f)]
    [InlineData(new[] { 2f, -2f }, -1f, -1, -30f)]
    [InlineData(new[] { 2f, -3f }, -0.5f, 1, 30f)]
    public void A_drag_turns_the_piece_by_the_pointers_movement_and_it_idles_on_in_the_drags_direction(
        float[] axis, float heldTurn, int direction, float idleTurn)
    {
        var (f, spin) = SpinPiece();
        var input = f.Engine.Input;

        // The press itself only resets the drag.
        input.SetPointer(true);
        // A large axis value on the press frame shows that this movement is dropped: the piece
        // must not jump when it is first touched.
        input.SetAxis(SpinLogic.PointerAxis, 9f);
        Assert.Equal(0f, Turned(f, spin.Owner, 1));
        Assert.Equal(0f, spin.f_difX);

        // The rows fit a turn per held frame of minus half the sum of this axis value and the one
        // before it, the first counting alone. So 4, 4, 4 gives -2 - 4 - 4 = -10, and 2, -3 gives
        // -1 + 0.5 = -0.5. The total is therefore not proportional to the plain sum: 2, -2 still
        // leaves -1.
        Assert.Equal(heldTurn, Turned(f, spin.Owner, axis.Length, i => input.SetAxis(SpinLogic.PointerAxis, axis[i])), 3);
        // The last frame that turned the piece decides the direction. With no movement at all it
        // keeps the 1 it was built with.
        Assert.Equal(direction, spin.i_direction);

        input.SetPointer(false);
        // The axis is cleared along with the release, so the 60 frames that follow measure idling
        // alone: 60 times 0.5 is 30 degrees.
        input.SetAxis(SpinLogic.PointerAxis, 0f);
        Assert.Equal(idleTurn, Turned(f, spin.Owner, 60), 2);

        // The drag's strength settles near its resting value and the idle speed never changed with it.
        Turned(f, spin.Owner, 300);
        Assert.InRange(spin.f_difX, 0.45f, 0.55f);
        Assert.Equal(idleTurn, Turned(f, spin.Owner, 60), 2);
    }

    [Fact]
    public void A_drag_under_a_covering_advert_does_not_turn_the_piece_and_it_idles_on()
    {
        var (f, spin) = SpinPiece(-1);
        var input = f.Engine.Input;
        // Covered is set before the press, so the press and the whole drag fall under the advert.
        input.Covered = true;
        input.SetPointer(true);
        f.Frames(1);
        // Thirty idle frames at -0.5 degrees make -15. An axis of -6 would turn an uncovered piece
        // the other way and leave its direction at 1, so a drag that leaked through would show in
        // both checks.
        Assert.Equal(-15f, Turned(f, spin.Owner, 30, i => input.SetAxis(SpinLogic.PointerAxis, -6f)), 2);
        Assert.Equal(-1, spin.i_direction);
    }

    [Theory]
    [InlineData(1.5f, 7.5, 90f)]
    [InlineData(1.5f, 15.0, 180f)]
    [InlineData(3f, 7.5, 180f)]
    [InlineData(0f, 7.5, 0f)]
    public void A_circling_prop_goes_round_its_targets_first_place_facing_the_target_level(float speedMod, double seconds, float degrees)
    {
        var targetAt = new Vector3(10f, 2f, 0f);
        var startAt = new Vector3(0f, 0f, 0f);
        rotate prop = null!;
        var f = new MotionFixture(scene =>
        {
            var target = scene.CreateObject("Target");
            target.Transform.Position = targetAt;
            prop = scene.CreateObject("Prop").AddBehaviour<rotate>();
            prop.Transform.Position = startAt;
            prop.target = target.Transform;
            prop.speedMod = speedMod;
        });
        // The expected angle is 8 degrees a second times speedMod: 8 * 1.5 * 7.5 = 90, and
        // doubling either the time or the speed gives 180.
        f.Seconds(seconds);

        Assert.Equal(targetAt, prop.point);
        // The start offset of (-10, -2, 0) is turned about the vertical, so the prop keeps its own
        // height and distance. After 180 degrees it stands at (20, 0, 0).
        Near(targetAt + Vector3.Transform(startAt - targetAt, MotionFixture.Yaw(degrees)), prop.Transform.Position, 0.02f);

        // Level, and facing the target but for the last frame's turn.
        var forward = prop.Transform.Forward;
        // The target is 2 units higher than the prop, so looking straight at it would tilt the
        // prop upwards.
        Assert.Equal(0f, forward.Y, 4);
        var toTarget = (targetAt - prop.Transform.Position) with { Y = 0f };
        float off = MathF.Abs(Damping.DeltaAngle(Damping.Yaw(toTarget), Damping.Yaw(forward)));
        // The allowance is one frame's turn at 60 frames a second, 8 * speedMod / 60, plus a
        // little for rounding.
        Assert.InRange(off, 0f, (8f * speedMod / 60f) + 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 2f, 45, 0f, 90f, 0f)]
    [InlineData(1f, 0f, 0f, 3f, 10, 30f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 0.5f, 40, 0f, 0f, -20f)]
    [InlineData(0f, 1f, 0f, 0f, 45, 0f, 0f, 0f)]
    public void Rotate1_turns_by_its_angles_times_speed_every_frame_however_long_the_frame(
        float x, float y, float z, float speed, int frames, float pitch, float yaw, float roll)
    {
        // Repeats the same frame count with a normal frame, a long frame and an almost stopped
        // clock. All three must end at the same rotation, for example 45 frames * 1 * 2 = 90
        // degrees of yaw.
        foreach (var (delta, scale) in new[] { (1.0 / 60.0, 1f), (0.1, 1f), (1.0 / 60.0, 0.0001f) })
        {
            Rotate1 prop = null!;
            var f = new MotionFixture(scene =>
            {
                prop = scene.CreateObject("Fan").AddBehaviour<Rotate1>();
                (prop.x, prop.y, prop.z, prop.speed) = (x, y, z, speed);
            });
            f.Engine.Clock.TimeScale = scale;
            f.Frames(frames, delta);

            var expected = Transform.FromEuler(new Vector3(pitch, yaw, roll));
            // A quaternion and its negative describe the same rotation, so the absolute value of
            // the dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, prop.Transform.Rotation)) > 0.99999f, $"frame {delta}, scale {scale}: {prop.Transform.EulerAngles}");
        }
    }

    // Frames of 1/16 s, so the timer lands exactly on whole seconds.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(32, 2)]
    [InlineData(33, 3)]
    [InlineData(48, 3)]
    [InlineData(49, 3)]
    [InlineData(50, 1)]
    [InlineData(56, 1)]
    [InlineData(65, 1)]
    [InlineData(66, 2)]
    public void The_three_objects_show_in_turn_a_second_each_and_round_again_after_three(int frames, int shown)
    {
        changeSkull cycle = null!;
        var f = new MotionFixture(scene =>
        {
            cycle = scene.CreateObject("Skulls").AddBehaviour<changeSkull>();
            cycle.gun1 = scene.CreateObject("gun1");
            cycle.gun2 = scene.CreateObject("gun2");
            cycle.gun3 = scene.CreateObject("gun3");
        });
        // At 16 frames a second, frame 16 is exactly 1.0 s and still shows the first object; frame
        // 17 shows the second. Frame 49 passes 3 s with the third still showing, and the count
        // starts again from there: frame 65 is 16 frames later and still on the first object,
        // frame 66 on the second.
        f.Frames(frames, 1.0 / 16.0);

        Assert.Equal(
            new[] { shown == 1, shown == 2, shown == 3 },
            new[] { cycle.gun1!.ActiveSelf, cycle.gun2!.ActiveSelf, cycle.gun3!.ActiveSelf });
    }

    [Fact]
    public void The_three_objects_start_hidden_and_after_three_and_a_half_seconds_the_first_shows_again()
    {
        changeSkull cycle = null!;
        var f = new MotionFixture(scene =>
        {
            cycle = scene.CreateObject("Skulls").AddBehaviour<changeSkull>();
            cycle.gun1 = scene.CreateObject("gun1");
            cycle.gun2 = scene.CreateObject("gun2");
            cycle.gun3 = scene.CreateObject("gun3");
        });

        // With the clock stopped the first frame only runs the start.
        f.Engine.Clock.TimeScale = 0f;
        f.Frames(1);
        Assert.False(cycle.gun1!.ActiveSelf || cycle.gun2!.ActiveSelf || cycle.gun3!.ActiveSelf);

        f.Engine.Clock.TimeScale = 1f;
        f.Seconds(3.5);
        Assert.True(cycle.gun1.ActiveSelf);
        Assert.False(cycle.gun2!.ActiveSelf || cycle.gun3!.ActiveSelf);

        // Near a stopped clock the cycle stands still.
        f.Engine.Clock.TimeScale = 0.0001f;
        f.Seconds(10);
        Assert.True(cycle.gun1.ActiveSelf);
        // 3.5 s less the full round of three leaves about 0.5. Checking the timer as well as the
        // objects catches a slow creep that has not yet reached the next change.
        Assert.InRange(cycle.timer, 0.4f, 0.6f);
    }

    [Fact]
    public void Near_a_stopped_clock_the_orbit_and_the_circling_prop_all_but_stop()
    {
        CameraRotateTarget orbiter = null!;
        rotate prop = null!;
        var f = new MotionFixture(scene =>
        {
            var car = scene.CreateObject("Car");
            orbiter = scene.CreateObject("Camera").AddBehaviour<CameraRotateTarget>();
            orbiter.Transform.Position = new Vector3(0, 2, -10);
            orbiter.target = car;
            orbiter.Orbit = true;
            prop = scene.CreateObject("Prop").AddBehaviour<rotate>();
            prop.Transform.Position = new Vector3(10, 0, 0);
            prop.target = car.Transform;
        });
        f.Frames(1);
        // The places are taken after the first frame, so any move made while starting up is not
        // counted as drift.
        var camAt = orbiter.Transform.Position;
        var propAt = prop.Transform.Position;

        // The orbit's start puts the clock back to 1; pause after it.
        f.Engine.Clock.TimeScale = 0.0001f;
        f.Seconds(10);
        Assert.InRange(Vector3.Distance(camAt, orbiter.Transform.Position), 0f, 0.01f);
        Assert.InRange(Vector3.Distance(propAt, prop.Transform.Position), 0f, 0.01f);
    }
}
