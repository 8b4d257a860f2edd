/*
 * Runs AI cars around an oval and checks that they lap, brake, overtake, recover and repeat
 * exactly. Field builds the track with a number of cars and Race steps the engine at 60 frames a
 * second while a LapCounter per car watches the start line. Tests change the scene between those
 * two steps, by teleporting a car, adding a zone or switching a car off, and then judge by laps,
 * resets and positions. Everything runs on simulated time from a seeded engine, not on the wall
 * clock.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Tests.Physics;
using Gridline.Platform.Vehicles;
using Gridline.TestSupport;
using Xunit.Abstractions;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Vehicles;

public class AiDriverTests(ITestOutputHelper output)
{
    /// <summary>Counts laps by the car crossing z = 0 on the start straight.</summary>
    private sealed class LapCounter
    {
        private readonly VehicleController car;
        /// <summary>
        /// Z at the previous tick; a crossing is found by comparing it with the current one, so
        /// Tick has to run after every frame.
        /// </summary>
        private float lastZ;

        public LapCounter(VehicleController car)
        {
            this.car = car;
            // A car that starts behind the line gets its first count for reaching it, while one
            // that starts exactly at z = 0 has to come round again first.
            lastZ = car.Owner.Transform.Position.Z;
        }

        public int Laps { get; private set; }

        public List<double> Times { get; } = new();

        public void Tick(double time)
        {
            var p = car.Owner.Transform.Position;
            // Only a crossing from negative to positive Z counts. The limit on X keeps out the far
            // straight, which lies at twice the track radius.
            if (lastZ < 0f && p.Z >= 0f && MathF.Abs(p.X) < OvalTrack.Width)
            {
                Laps++;
                Times.Add(time);
            }

            lastZ = p.Z;
        }
    }

    /// <summary>
    /// Cars get a top speed of 200 unless speeds is given, in which case it needs an entry for
    /// every car. The path is assigned in the fixture callback and read after LoadFixture returns.
    /// </summary>
    private static (GameEngine Engine, List<VehicleController> Cars, WaypointPath Path) Field(int count, int seed, float[]? speeds = null)
    {
        var engine = NewEngine(seed);
        var cars = new List<VehicleController>();
        WaypointPath path = null!;
        engine.Scenes.LoadFixture("oval", scene =>
        {
            path = OvalTrack.Build(scene);
            for (int i = 0; i < count; i++)
            {
                var car = OvalTrack.Car(scene, "Car" + i, OvalTrack.GridSlot(i), 0f, speeds?[i] ?? 200f);
                car.Owner.AddBehaviour<AiDriver>();
                cars.Add(car);
            }
        });
        return (engine, cars, path);
    }

    private static List<LapCounter> Race(GameEngine engine, List<VehicleController> cars, double seconds)
    {
        // Counters are made anew for each call, so laps driven in an earlier Race or a plain frame
        // loop are not included.
        var counters = cars.Select(c => new LapCounter(c)).ToList();
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            engine.RunFrame(1 / 60.0);
            foreach (var c in counters) c.Tick(engine.Clock.Time);
        }

        return counters;
    }

    [Fact]
    public void One_ai_car_laps_the_oval_steadily_without_getting_stuck()
    {
        var (engine, cars, _) = Field(1, 3);
        var laps = Race(engine, cars, 90);
        var ai = cars[0].GetBehaviour<AiDriver>()!;
        output.WriteLine(string.Join(", ", laps[0].Times.Select(t => t.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))));
        // Three crossings also guarantee at least one lap time below, as Max and Min throw on an
        // empty list.
        Assert.True(laps[0].Laps >= 3, $"{laps[0].Laps} laps");
        Assert.Equal(0, ai.Resets);
        // The first crossing is the start; the first lap is a standing start.
        var lapTimes = laps[0].Times.Zip(laps[0].Times.Skip(1), (a, b) => b - a).Skip(1).ToList();
        // Once up to speed, the slowest and fastest laps may differ by less than a second.
        Assert.True(lapTimes.Max() - lapTimes.Min() < 1.0, string.Join(", ", lapTimes));
    }

    [Fact]
    public void Five_ai_cars_race_the_oval_together_and_all_keep_lapping()
    {
        var (engine, cars, _) = Field(5, 11);
        var laps = Race(engine, cars, 120);
        for (int i = 0; i < cars.Count; i++)
        {
            var ai = cars[i].GetBehaviour<AiDriver>()!;
            output.WriteLine($"{cars[i].Name}: {laps[i].Laps} laps, resets {ai.Resets}, skill {ai.lineAccuracy:F2}/{ai.brakingPoint:F2}/{ai.reaction:F2}");
            // The first crossing is the start, so three counts mean two full laps. One reset per
            // car is tolerated because five cars can jam each other.
            Assert.True(laps[i].Laps >= 3, $"{cars[i].Name} did {laps[i].Laps} laps");
            Assert.True(ai.Resets <= 1, $"{cars[i].Name} reset {ai.Resets} times");
        }
    }

    [Fact]
    public void Inside_an_ai_brake_zone_the_driver_keeps_to_its_target_speed()
    {
        var (engine, cars, _) = Field(1, 5);
        // The zone is centred on z = 60 and the check samples only from 60 to 75, its second half,
        // so the car has had room to slow down.
        var zone = Trigger(engine.ActiveScene, "Zone", new Vector3(0, 1, 60), new Vector3(14, 3, 30));
        zone.Owner.AddBehaviour<AiBrakeZone>().targetSpeed = 50f;
        float inside = 0f;
        for (int f = 0; f < 60 * 12; f++)
        {
            engine.RunFrame(1 / 60.0);
            var p = cars[0].Owner.Transform.Position;
            if (MathF.Abs(p.X) < 7 && p.Z > 60f && p.Z < 75f) inside = MathF.Max(inside, cars[0].speed);
        }

        // The lower bound also fails a car that never reached the zone, since inside would still
        // be 0. The upper one leaves a little over the target of 50.
        Assert.InRange(inside, 30f, 56f);
    }

    [Fact]
    public void An_ai_driver_added_at_run_time_takes_over_the_car()
    {
        var engine = NewEngine();
        VehicleController car = null!;
        engine.Scenes.LoadFixture("oval", scene =>
        {
            OvalTrack.Build(scene);
            car = OvalTrack.Car(scene, "Player", Vector3.Zero);
            car.playerInput = true;
        });

        engine.RunFor(1);
        // Without any input the car must stand still, which shows that the later laps come from
        // the added driver. playerInput stays true throughout.
        Assert.Equal(0f, car.speed);
        var ai = car.Owner.AddBehaviour<AiDriver>();
        ai.obstacleLayers = 0;
        ai.waypointPassRadius = 20f;
        var laps = Race(engine, new List<VehicleController> { car }, 40);
        Assert.True(laps[0].Laps >= 1);
        Assert.Equal(0, ai.Resets);
    }

    [Fact]
    public void A_car_pinned_against_a_wall_backs_out_and_rejoins()
    {
        var (engine, cars, _) = Field(1, 9);
        var car = cars[0];
        // Facing straight into the left wall.
        car.Body!.Teleport(new Vector3(-5f, 0, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        var ai = car.GetBehaviour<AiDriver>()!;
        bool reversed = false;
        for (int f = 0; f < 60 * 5; f++)
        {
            engine.RunFrame(1 / 60.0);
            // Reversing may be true for only a few frames, so it is gathered over the whole loop
            // rather than read at the end.
            reversed |= ai.Reversing;
        }

        Assert.True(reversed, "it backed out");
        var laps = Race(engine, cars, 40);
        Assert.True(laps[0].Laps >= 1, "it got going again");
        // Zero resets proves that the car freed itself by driving and was not put back on the
        // track.
        Assert.Equal(0, ai.Resets);
    }

    [Fact]
    public void A_switched_off_car_that_coasted_off_the_road_is_left_where_it_stopped()
    {
        // An eliminated car must not reappear parked on the racing line in front of the field.
        var (engine, cars, _) = Field(1, 4);
        var car = cars[0];
        engine.RunFor(1);
        car.enabled = false;
        // The two straights run at x = 0 and x = twice the radius, so this point is midway between
        // them, off the road.
        var infield = new Vector3(OvalTrack.Radius, 0, 0);
        car.Body!.Teleport(infield, Quaternion.Identity);
        // Speed left over from the first second is cleared, so any later movement would have to
        // come from the driver or a reset.
        car.Body.velocity = Vector3.Zero;
        engine.RunFor(6);
        var ai = car.GetBehaviour<AiDriver>()!;
        Assert.Equal(0, ai.Resets);
        var p = car.Owner.Transform.Position;
        // Only X and Z are compared, so settling in height does not matter.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(infield.X, infield.Z)) < 1f, $"it stayed in the infield: {p}");
    }

    [Fact]
    public void A_driver_moved_across_the_track_by_the_game_carries_on_from_there()
    {
        var (engine, cars, _) = Field(1, 6);
        // Eight seconds of driving give the driver progress along the first straight, which no
        // longer fits once the car is moved. The lap counters are not needed.
        Race(engine, cars, 8);
        var far = new Vector3(2f * OvalTrack.Radius, 0, 0);
        // Half a turn faces the car towards -Z, the racing direction on the far straight, so
        // driving on from z = 0 makes Z fall below -60.
        cars[0].Body!.Teleport(far, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var ai = cars[0].GetBehaviour<AiDriver>()!;
        bool reversed = false;
        for (int f = 0; f < 60 * 6; f++)
        {
            engine.RunFrame(1 / 60.0);
            reversed |= ai.Reversing;
        }

        Assert.False(reversed, "it drove on without backing out of a jam");
        Assert.True(cars[0].Owner.Transform.Position.Z < -60f, $"it followed the far straight: {cars[0].Owner.Transform.Position}");
        Assert.Equal(0, ai.Resets);
    }

    [Fact]
    public void A_faster_car_changes_line_to_pass_a_slow_one()
    {
        var (engine, cars, _) = Field(2, 4, new[] { 80f, 200f });
        // The fast car is put back at z = -60, so it has to catch the slow one and pass it on the
        // road.
        cars[1].Body!.Teleport(new Vector3(0, 0, -60f), Quaternion.Identity);
        var bumps = cars[1].Owner.AddBehaviour<HookRecorder>();
        var laps = Race(engine, cars, 45);
        Assert.True(laps[1].Laps > laps[0].Laps, $"fast {laps[1].Laps} laps, slow {laps[0].Laps}");
        // A single touch is allowed; more would mean that it pushes past instead of changing line.
        Assert.True(bumps.Count("ContactStart Car0") <= 1, $"{bumps.Count("ContactStart Car0")} bumps");
    }

    [Fact]
    public void A_path_knows_its_length_and_bends_before_anything_asks_it_to_rebuild()
    {
        var engine = NewEngine();
        WaypointPath path = null!;
        engine.Scenes.LoadFixture("path", scene => path = OvalTrack.Build(scene));
        var fresh = engine.ActiveScene.CreateObject("Copy").AddBehaviour<WaypointPath>();
        fresh.points = path.points;
        // No frame runs between setting the points and reading the length, so the path has to work
        // it out on demand. The comparison is to the nearest whole unit.
        Assert.Equal(OvalTrack.Length, fresh.Length, 0);
        // This point is the top of the first bend, one radius beyond its centre at the end of the
        // straight, so the curvature there is 1 / radius. The origin lies on the straight, where
        // it is 0.
        int bend = fresh.NearestSegment(new Vector3(OvalTrack.Radius, 0, (OvalTrack.Straight / 2f) + OvalTrack.Radius), -1, out _);
        Assert.Equal(1f / OvalTrack.Radius, fresh.Curvature(bend), 3);
        Assert.Equal(0f, fresh.Curvature(fresh.NearestSegment(new Vector3(0, 0, 0), -1, out _)), 4);
    }

    [Fact]
    public void The_same_seed_gives_bit_identical_races()
    {
        // Each call builds its own engine and cars from the same seed, so nothing carries over
        // from the first race to the second.
        static string Run()
        {
            var (engine, cars, _) = Field(5, 21);
            Race(engine, cars, 30);
            return string.Join("|", cars.Select(c =>
            {
                var p = c.Owner.Transform.Position;
                var r = c.Owner.Transform.Rotation;
                // Raw float bits are compared, so even a difference in the last place, which
                // rounded text could hide, fails the test.
                return $"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)},{BitConverter.SingleToInt32Bits(r.Y)},{BitConverter.SingleToInt32Bits(c.speed)}";
            }));
        }

        Assert.Equal(Run(), Run());
    }
}
