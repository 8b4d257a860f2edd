/*
 * Drives cars built by the fixture into walls, into each other and through random impulses, and
 * checks that collisions neither let them through nor tip them over. Each test builds a new
 * engine, loads a small scene in a callback that also captures its cars, then sets Rigidbody
 * velocities and runs frames. Checks inside the frame loop catch a breach that a later frame might
 * undo, while the levelling and random-impact tests look only at the final state.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Physics;

public class TunnellingTests
{
    /// <summary>
    /// 300 km/h in metres per second, about 83.3: some 1.4 m in a 1/60 s frame and 8.3 m in a 0.1 s
    /// one.
    /// </summary>
    private const float Speed = 300f / 3.6f;

    /// <summary>Angle between the car's path and the wall, and the frame length the host runs at.</summary>
    [Theory]
    [InlineData(90f, 1 / 60.0)]
    [InlineData(60f, 1 / 60.0)]
    [InlineData(30f, 1 / 60.0)]
    [InlineData(10f, 1 / 60.0)]
    [InlineData(90f, 0.1)]
    [InlineData(45f, 0.1)]
    public void A_car_at_300_kmh_never_passes_through_a_barrier_wall(float angle, double frame)
    {
        var engine = NewEngine();
        SceneObject car = null!;
        engine.Scenes.LoadFixture("wall", scene =>
        {
            Ground(scene);
            Wall(scene, 0f, -Vector3.UnitX, -200f, 200f);
            // The Z offset grows as the angle gets shallower. At 10 degrees the car starts near z
            // = -28 and needs about 142 m of Z to cover the 25 m to the wall, so it arrives near z
            // = 113, well before the end at 200.
            car = CarBody(scene, "Car", new Vector3(-25f, 0, -25f / MathF.Tan(angle * MathF.PI / 180f) * 0.2f), angle);
        });

        float rad = angle * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        car.GetBehaviour<Rigidbody>()!.velocity = dir * Speed;
        // Two simulated seconds, 20 frames at 0.1 s. The slowest approach, 10 degrees, closes on
        // the wall at about 14.5 m/s and needs 1.7 s.
        for (int i = 0; i < (int)(2.0 / frame); i++)
        {
            engine.RunFrame(frame);
            Assert.True(car.Transform.Position.X < -0.3f, $"step {i}: car at {car.Transform.Position}");
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void A_car_sliding_along_a_wall_of_pieces_never_snags_on_the_joints(float pieceLength)
    {
        var engine = NewEngine();
        SceneObject car = null!;
        engine.Scenes.LoadFixture("slide", scene =>
        {
            Ground(scene);
            Wall(scene, 0f, -Vector3.UnitX, -50f, 600f, pieceLength);
            car = CarBody(scene, "Car", new Vector3(-6f, 0, 0), 15f);
        });

        var rb = car.GetBehaviour<Rigidbody>()!;
        float rad = 15f * MathF.PI / 180f;
        rb.velocity = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)) * (200f / 3.6f);
        float along = rb.velocity.Z;
        // Closing at about 14.4 m/s, the car covers the 6 m to the wall in roughly 0.4 s, so it is
        // already sliding when the checked frames begin.
        engine.RunFor(1.5);
        for (int f = 0; f < 120; f++)
        {
            // Keep leaning on the wall, as a car steering into it would.
            rb.velocity = rb.velocity with { X = MathF.Max(rb.velocity.X, 2f) };
            engine.RunFrame(1 / 60.0);
            // A snag shows up as lost speed along the wall: the start is about 53.7 m/s, so
            // anything at or below 52 fails.
            Assert.True(rb.velocity.Z > along * 0.97f, $"frame {f}: slowed to {rb.velocity.Z} from {along} at {car.Transform.Position}");
        }

        Assert.True(car.Transform.Position.X < -0.3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(90f)]
    public void A_car_at_300_kmh_never_passes_through_another_car(float targetYaw)
    {
        var engine = NewEngine();
        SceneObject car = null!, parked = null!;
        engine.Scenes.LoadFixture("cars", scene =>
        {
            Ground(scene);
            car = CarBody(scene, "Car", new Vector3(0, 0, -40f));
            parked = CarBody(scene, "Parked", new Vector3(0, 0, 0), targetYaw);
        });

        car.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, Speed);
        // One long frame first, then short ones; the 40 m gap takes about 0.48 s, so the impact
        // falls among the checked frames.
        engine.RunFrame(0.1);
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1 / 60.0);
            // Compared with the parked car's current position, because the hit may push it
            // forward.
            Assert.True(car.Transform.Position.Z < parked.Transform.Position.Z, $"frame {i}: {car.Transform.Position} vs {parked.Transform.Position}");
        }
    }

    [Fact]
    public void A_car_turned_by_code_to_look_at_a_raised_point_keeps_level()
    {
        var engine = NewEngine();
        SceneObject car = null!;
        engine.Scenes.LoadFixture("level", scene =>
        {
            Ground(scene);
            car = CarBody(scene, "Car", Vector3.Zero);
        });

        engine.RunFrame(1 / 60.0);
        car.Transform.Position = new Vector3(0, 1f, 0);
        // The target is 3 m up and about 14.1 m away, so this pitches the car by some 12 degrees
        // as well as turning it to a yaw of 45. Only the yaw may survive the frames that follow.
        car.Transform.LookAt(new Vector3(10f, 4f, 10f));
        engine.RunFrames(90);
        Assert.True(car.Transform.Up.Y > 0.9999f, $"up = {car.Transform.Up}");
        Assert.Equal(45f, car.Transform.EulerAngles.Y, 1);
        Assert.Equal(0f, car.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_car_stays_upright_through_a_thousand_random_impacts()
    {
        var engine = NewEngine(seed: 7);
        var cars = new List<SceneObject>();
        engine.Scenes.LoadFixture("arena", scene =>
        {
            Ground(scene);
            Wall(scene, -30f, Vector3.UnitX, -30f, 30f);
            Wall(scene, 30f, -Vector3.UnitX, -30f, 30f);
            for (int i = 0; i < 4; i++) cars.Add(CarBody(scene, "Car" + i, new Vector3(-15 + (i * 10), 0, 0), i * 40f));
        });

        var random = new Random(7);
        for (int hit = 0; hit < 1000; hit++)
        {
            var rb = cars[hit % cars.Count].GetBehaviour<Rigidbody>()!;
            var impulse = new Vector3(((float)random.NextDouble() - 0.5f) * 80f, ((float)random.NextDouble() - 0.5f) * 10f, ((float)random.NextDouble() - 0.5f) * 80f);
            // Aim at the middle so the cars keep meeting each other and the walls.
            var home = Vector3.Normalize(new Vector3(0.01f - rb.position.X, 0, -rb.position.Z)) * 30f;
            // Velocity is replaced on each hit while spin below accumulates. The 0.01 in the aim
            // keeps Normalize from dividing by zero for a car exactly at the origin.
            rb.velocity = home + impulse;
            rb.angularVelocity += new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 20f;
            engine.RunFrames(3);
        }

        foreach (var c in cars)
        {
            var up = c.Transform.Up;
            // Up.Y is the cosine of the tilt, so this allows about 0.8 degrees.
            Assert.True(up.Y > 0.9999f, $"{c.Name} tilted: up = {up}");
            Assert.InRange(c.Transform.Position.Y, -0.05f, 3f);
        }
    }
}
