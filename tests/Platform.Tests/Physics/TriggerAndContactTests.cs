/*
 * Drives cars through small physics scenes and checks which trigger and contact hooks reach which
 * object, how often and when. Most tests take one path: load a fixture scene with HookRecorder
 * behaviours on the objects of interest, set a Rigidbody velocity, run the engine, then count the
 * recorded lines. The scene callback fills variables declared outside it, and the code after
 * LoadFixture relies on them being set by then. Further tests cover near misses, allocation while
 * cars race, and the box sweep called directly without an engine. The distances and step counts
 * rest on a fixed step of 0.02 s.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Physics;

/// <summary>
/// Recorded lines hold the hook's name and the other object's name, not its tag: a wall tagged
/// Barrier but named Wall is recorded as "ContactStart Wall".
/// </summary>
public class TriggerAndContactTests
{
    /// <summary>
    /// The car's front jumps 83.3 * 0.02 = 1.67 m a step while the line is only 0.1 m deep, yet one
    /// enter and one exit must reach both sides. The second case turns the line, so the two boxes
    /// no longer share their axes.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void A_thin_line_registers_a_car_crossing_it_at_300_kmh(float lineYaw)
    {
        var engine = NewEngine();
        HookRecorder onLine = null!, onCar = null!;
        SceneObject car = null!;
        engine.Scenes.LoadFixture("line", scene =>
        {
            Ground(scene);
            car = CarBody(scene, "Car", new Vector3(0, 0, -30));
            onCar = car.AddBehaviour<HookRecorder>();
            var line = Trigger(scene, "Line", new Vector3(0, 1, 20), new Vector3(30, 3, 0.1f), lineYaw);
            onLine = line.Owner.AddBehaviour<HookRecorder>();
        });

        var rb = car.GetBehaviour<Rigidbody>()!;
        rb.velocity = new Vector3(0, 0, 300f / 3.6f);
        engine.RunFor(1.5);

        // At undiminished speed the car would go from -30 to 95 in 1.5 s. Being past 60 puts it
        // well clear of the line at 20, so the exit is already due.
        Assert.True(car.Transform.Position.Z > 60f);
        Assert.Equal(1, onLine.Count("TriggerEnter Car"));
        Assert.Equal(1, onLine.Count("TriggerExit Car"));
        Assert.Equal(1, onCar.Count("TriggerEnter Line"));
        Assert.Equal(1, onCar.Count("TriggerExit Line"));
        // The count above guarantees a match; a result of -1 would make the next check look at the
        // first line instead.
        int enter = onLine.Lines.IndexOf("TriggerEnter Car");
        Assert.Equal("TriggerStay Car", onLine.Lines[enter + 1]);
    }

    [Fact]
    public void The_crossing_fraction_times_a_line_inside_the_step()
    {
        var engine = NewEngine();
        SceneObject car = null!;
        // NaN makes the final comparison fail if the hook is never called.
        double crossTime = double.NaN;
        engine.Scenes.LoadFixture("timing", scene =>
        {
            Ground(scene);
            car = CarBody(scene, "Car", new Vector3(0, 0, 0));
            var line = Trigger(scene, "Line", new Vector3(0, 1, 10.37f), new Vector3(30, 3, 0.1f));
            var timer = line.Owner.AddBehaviour<LineTimer>();
            timer.OnCross = t => crossTime = t;
        });

        // 0.1614 s is 8.07 steps, so the touch falls in the step that starts at 0.16: 0.16 + 0.07
        // * 0.02 = 0.1614. The check rounds to four decimals, so reporting the step's start (0.16)
        // or its end (0.18) would fail.
        car.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, 50f);
        engine.RunFor(1);

        // The front of the car (2.25 m ahead of the origin) reaches the line's near face, z = 10.32, at t = 8.07 / 50 s.
        Assert.Equal(8.07 / 50, crossTime, 4);
    }

    private sealed class LineTimer : Behaviour
    {
        public Action<double> OnCross = _ => { };

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The world's step values are read while the hook runs, because they describe the
            // event being delivered; the fraction scales the step's length to give a time inside
            // the step.
            var w = Scene.GetSystem<PhysicsWorld>();
            OnCross(w.StepStartTime + (w.EventFraction * w.StepDuration));
        }
    }

    [Fact]
    public void A_parked_car_stays_in_a_volume_every_step_until_it_drives_out()
    {
        var engine = NewEngine();
        HookRecorder onZone = null!;
        SceneObject car = null!;
        engine.Scenes.LoadFixture("parked", scene =>
        {
            Ground(scene);
            car = CarBody(scene, "Car", new Vector3(0, 0, 0));
            onZone = Trigger(scene, "Zone", new Vector3(0, 1, 0), new Vector3(10, 3, 10)).Owner.AddBehaviour<HookRecorder>();
        });

        engine.RunFrames(60); // 1 s: 50 steps of 0.02 s
        // The car overlaps the zone from the start and that still counts as an enter. Fifty stays
        // in fifty steps mean that the step with the enter also delivers a stay.
        Assert.Equal(1, onZone.Count("TriggerEnter Car"));
        Assert.Equal(50, onZone.Count("TriggerStay Car"));
        Assert.Equal(0, onZone.Count("TriggerExit Car"));

        // The zone ends at x = 5, so a second at 20 m/s sideways takes the car out. Counts run
        // from the start of the test, so one enter below means that leaving caused no second one.
        car.GetBehaviour<Rigidbody>()!.velocity = new Vector3(20, 0, 0);
        engine.RunFrames(60);
        Assert.Equal(1, onZone.Count("TriggerExit Car"));
        Assert.Equal(1, onZone.Count("TriggerEnter Car"));
    }

    [Fact]
    public void A_collider_on_a_child_object_is_part_of_the_cars_body()
    {
        var engine = NewEngine();
        HookRecorder onLine = null!, onCar = null!;
        SceneObject car = null!;
        engine.Scenes.LoadFixture("child", scene =>
        {
            Ground(scene);
            car = scene.CreateObject("Car");
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            var rb = car.AddBehaviour<Rigidbody>();
            rb.vehicleMotion = true;
            rb.mass = 700f;
            var shell = car.CreateChild("Shell");
            shell.Tag = "Player";
            // The box is 1 m high and centred 0.5 m up, so its underside is level with the car's
            // origin. That is why the car's Y must stay near 0 on the ground.
            shell.Transform.LocalPosition = new Vector3(0, 0.5f, 0.3f);
            shell.AddBehaviour<BoxCollider>().size = new Vector3(2f, 1f, 4.5f);
            onCar = car.AddBehaviour<HookRecorder>();
            onLine = Trigger(scene, "Line", new Vector3(0, 1, 30), new Vector3(60, 3, 0.2f)).Owner.AddBehaviour<HookRecorder>();
            Wall(scene, 20f, -Vector3.UnitX, -100f, 100f);
        });

        var body = car.GetBehaviour<Rigidbody>()!;
        body.velocity = new Vector3(0, 0, 40f);
        engine.RunFor(2);
        // The line is told of the child that holds the collider, while the car's side of the hook
        // runs on the parent that holds the Rigidbody.
        Assert.Equal(1, onLine.Count("TriggerEnter Shell"));
        Assert.Equal(1, onCar.Count("TriggerEnter Line"));
        Assert.InRange(car.Transform.Position.Y, -0.01f, 0.01f);

        body.velocity = new Vector3(60f, 0, 0);
        engine.RunFor(1);
        // The shell reaches at least 1 m to each side of the centre, so a car stopped by the wall
        // at 20 keeps its centre below 19, even when it arrives at 1.2 m a step.
        Assert.True(car.Transform.Position.X < 19f, $"through the wall: {car.Transform.Position}");
        Assert.True(onCar.Lines.Exists(l => l.StartsWith("ContactStart Barrier", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hidden_trigger_reports_nothing_more()
    {
        var engine = NewEngine();
        HookRecorder onZone = null!;
        engine.Scenes.LoadFixture("hidden", scene =>
        {
            Ground(scene);
            CarBody(scene, "Car", Vector3.Zero);
            // HideOnEnter is added before the recorder and so gets the enter first. The empty list
            // below shows that switching the object off also keeps that same enter from behaviours
            // later on it; swapping the two would change the result.
            onZone = Trigger(scene, "Pickup", new Vector3(0, 1, 0), new Vector3(4, 3, 4)).Owner.AddBehaviour<HideOnEnter>().Owner.AddBehaviour<HookRecorder>();
        });

        engine.RunFrames(30);
        Assert.Equal(0, onZone.Count("TriggerStay Car"));
        Assert.Empty(onZone.Lines);
    }

    private sealed class HideOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => Owner.SetActive(false);
    }

    [Fact]
    public void Contact_with_a_barrier_starts_stays_and_ends()
    {
        var engine = NewEngine();
        HookRecorder onCar = null!, onWall = null!;
        SceneObject car = null!;
        engine.Scenes.LoadFixture("wall", scene =>
        {
            Ground(scene);
            car = CarBody(scene, "Car", new Vector3(0, 0, 0));
            onCar = car.AddBehaviour<HookRecorder>();
            var wall = scene.CreateObject("Wall");
            wall.Tag = "Barrier";
            wall.Transform.Position = new Vector3(3f, 0.6f, 0);
            var b = wall.AddBehaviour<BarrierCollider>();
            // The wall is centred at x = 3 and 0.6 m thick, so its near face is at 2.7.
            b.size = new Vector3(0.6f, 1.2f, 40f);
            b.trackNormal = -Vector3.UnitX;
            onWall = wall.AddBehaviour<HookRecorder>();
        });

        var rb = car.GetBehaviour<Rigidbody>()!;
        rb.velocity = new Vector3(5, 0, 0);
        // Even covering the full 1.8 m allowed below takes 0.36 s, or 18 steps, which leaves 32 of
        // the 50 steps in contact: enough for more than 30 stays.
        for (int i = 0; i < 60; i++)
        {
            // Keep pressing into the wall for a second.
            rb.velocity = rb.velocity with { X = 5f };
            engine.RunFrame(1 / 60.0);
        }

        Assert.Equal(1, onCar.Count("ContactStart Wall"));
        Assert.Equal(1, onWall.Count("ContactStart Car"));
        Assert.True(onWall.Count("ContactStay Car") > 30);
        Assert.True(car.Transform.Position.X < 1.8f, $"car went into the wall: {car.Transform.Position}");

        rb.velocity = new Vector3(-10, 0, 0);
        engine.RunFrames(30);
        Assert.Equal(1, onCar.Count("ContactEnd Wall"));
        Assert.Equal(1, onWall.Count("ContactEnd Car"));
    }

    [Fact]
    public void Contact_between_two_cars_reaches_both_with_the_other_car()
    {
        var engine = NewEngine();
        HookRecorder onA = null!, onB = null!;
        SceneObject a = null!, b = null!;
        engine.Scenes.LoadFixture("cars", scene =>
        {
            Ground(scene);
            a = CarBody(scene, "A", new Vector3(0, 0, 0));
            b = CarBody(scene, "B", new Vector3(0, 0, 10));
            b.Tag = "AI";
            onA = a.AddBehaviour<HookRecorder>();
            onB = b.AddBehaviour<HookRecorder>();
        });

        a.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, 20);
        engine.RunFrames(60);
        Assert.Equal(1, onA.Count("ContactStart B"));
        Assert.Equal(1, onB.Count("ContactStart A"));
        Assert.True(b.Transform.Position.Z > 10.5f, "the struck car was pushed");

        // Driving the cars apart makes sure the contact is over, whether or not the impact had
        // already parted them; either way, one end each is expected.
        a.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, -20);
        b.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, 20);
        engine.RunFrames(30);
        Assert.Equal(1, onA.Count("ContactEnd B"));
        Assert.Equal(1, onB.Count("ContactEnd A"));
    }
}

public class NearMissTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.0f)]
    [InlineData(3.0f)]
    public void A_car_speeding_past_a_wall_without_touching_starts_no_contact(float gap)
    {
        var engine = NewEngine();
        HookRecorder onCar = null!;
        SceneObject car = null!;
        engine.Scenes.LoadFixture("nearmiss", scene =>
        {
            Ground(scene);
            // The wall shifts with the gap: 0.3 gives x = 1.6 and 3.0 gives 4.3. It runs from -100
            // to 400, so the car, going from -50 to about 200, has it alongside for the whole run.
            Wall(scene, 1f + gap + 0.3f, -Vector3.UnitX, -100f, 400f);
            car = CarBody(scene, "Car", new Vector3(0, 0, -50));
            onCar = car.AddBehaviour<HookRecorder>();
        });

        car.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, 300f / 3.6f);
        engine.RunFor(3);
        // No line of any kind is allowed, so riding on the ground must not be recorded as a
        // contact either.
        Assert.Empty(onCar.Lines);
    }
}

public class LibraryAllocationTests
{
    [Fact]
    public void A_field_racing_side_by_side_allocates_nothing_inside_the_physics_library()
    {
        // Five cars leave their broad-phase boxes in the same steps: the list the library keeps
        // of them is made big enough with the world.
        var engine = NewEngine();
        var cars = new List<SceneObject>();
        var scene = engine.Scenes.LoadFixture("field", s =>
        {
            Ground(s);
            // The cars stand 4 m apart at x = 4 to 20, with the wall just beyond the last one.
            Wall(s, 4f * 5 + 1.6f, -Vector3.UnitX, -100f, 600f);
            for (int i = 0; i < 5; i++) cars.Add(CarBody(s, "Car" + i, new Vector3(4f * (i + 1), 0, -50)));
        });

        foreach (var car in cars) car.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, 250f / 3.6f);
        // A few frames run at full speed before the counter is read, so that what the library
        // allocates while starting up is not held against the four seconds that follow.
        engine.RunFrames(3);
        var physics = scene.FindSystem<PhysicsWorld>()!;
        long before = physics.LibraryAllocatedBytes;
        engine.RunFor(4);
        Assert.Equal(before, physics.LibraryAllocatedBytes);
    }
}

public class SweepShortcutTests
{
    [Fact]
    public void A_box_starting_inside_another_gets_the_answer_of_every_axis_near_and_far_from_its_walls()
    {
        // Boxes at every depth from well inside to just across a wall, turned and moving at
        // random, far from the origin as on a long track: the early answer never differs.
        var rng = new Random(5);
        float R(float lo, float hi) => lo + ((float)rng.NextDouble() * (hi - lo));
        Quaternion Turn() => Quaternion.CreateFromYawPitchRoll(R(-3.2f, 3.2f), R(-0.3f, 0.3f), R(-0.3f, 0.3f));
        int early = 0;
        for (int i = 0; i < 20000; i++)
        {
            var far = new Vector3(R(-3000f, 3000f), R(-50f, 50f), R(-3000f, 3000f));
            var zone = new OrientedBox(far, new Vector3(R(1f, 40f), R(1f, 6f), R(1f, 40f)), Turn());
            // The car is placed relative to the zone's centre, so the pair stays close enough to
            // touch while both have large coordinates, where floats are coarser.
            var car = new OrientedBox(far + new Vector3(R(-40f, 40f), R(-4f, 4f), R(-40f, 40f)), new Vector3(0.9f, 0.45f, 2.25f), Turn());
            var motion = new Vector3(R(-2f, 2f), R(-0.1f, 0.1f), R(-2f, 2f));
            bool hit = zone.SweepOverlap(car, motion, out float at);
            bool full = zone.SweepOverlapOnAxes(car, motion, out float fullAt);
            Assert.Equal(full, hit);
            // The times are compared without tolerance, and on a miss too, so both methods must
            // set the same out value even when they return false.
            Assert.Equal(fullAt, at);
            if (hit && fullAt == 0f) early++;
        }

        // Guards the test itself: a time of 0 means the boxes overlapped before moving, and
        // without enough such cases the comparison would say little about the early answer.
        Assert.True(early > 500, $"only {early} boxes started inside a zone");
    }
}
