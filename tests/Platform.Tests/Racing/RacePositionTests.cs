using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;

namespace Gridline.Platform.Tests.Racing;

public class RacePositionTests
{
    private const float Radius = 100f;

    // Moves cars round a circle after the behaviours' fixed updates, the way the physics step does.
    private sealed class CircleDriver : ISceneSystem
    {
        public readonly List<(SceneObject Car, float Speed, float Lateral)> Cars = new();
        public readonly Dictionary<SceneObject, float> Angle = new();

        public void FixedStep(float dt)
        {
            foreach (var (car, speed, lateral) in Cars)
            {
                float a = Angle[car] + (speed / Radius * dt);
                Angle[car] = a;
                car.Transform.Position = OnCircle(a, Radius + lateral);
            }
        }
    }

    private static Vector3 OnCircle(float angle, float r) => new(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r);

    private static void AddGate(Scene s, RaceCheckpoint gate, float angle)
    {
        gate.Transform.Position = OnCircle(angle, Radius);
        gate.Transform.Rotation = Transform.LookRotation(new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle)), Vector3.UnitY);
        gate.halfWidth = 10f;
    }

    private sealed record Fixture(GameEngine Engine, RacePositionTracker Tracker, CircleDriver Driver, Dictionary<string, RacePositionCar> Cars);

    /// <summary>A circle with the finish at angle 0 and gates at a quarter, a half and three quarters.</summary>
    private static Fixture Build(params (string Name, float StartAngle, float Speed, float Lateral)[] cars)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        RacePositionTracker tracker = null!;
        var driver = new CircleDriver();
        var byName = new Dictionary<string, RacePositionCar>();
        engine.Scenes.LoadFixture("circle", s =>
        {
            s.AddSystem(driver);
            var finish = s.CreateObject("FinishLine").AddBehaviour<RaceFinishLine>();
            AddGate(s, finish, 0f);
            tracker = s.CreateObject("tracker").AddBehaviour<RacePositionTracker>();
            for (int i = 1; i <= 3; i++)
            {
                var cp = s.CreateObject("Checkpoint" + i).AddBehaviour<RaceCheckpoint>();
                cp.order = i;
                AddGate(s, cp, i * MathF.PI / 2f);
            }

            foreach (var (name, start, speed, lateral) in cars)
            {
                var o = s.CreateObject(name);
                o.Transform.Position = OnCircle(start, Radius + lateral);
                var racer = o.AddBehaviour<RacePositionCar>();
                racer.lapTimer.turnOn();
                byName[name] = racer;
                driver.Cars.Add((o, speed, lateral));
                driver.Angle[o] = start;
            }
        });
        return new Fixture(engine, tracker, driver, byName);
    }

    private static string[] Order(RacePositionTracker t) => t.cars.Select(c => c.racerName).ToArray();

    [Fact]
    public void Racers_are_ordered_by_laps_then_gates_then_distance_and_ties_keep_one_order()
    {
        // All start just behind the line and drive at the same speed; "fast" laps the others.
        var f = Build(
            ("slowA", -0.05f, 20f, 0f),
            ("slowB", -0.05f, 20f, 0f),
            ("mid", -0.02f, 20f, 0f),
            ("fast", -0.1f, 60f, 0f));
        f.Engine.RunFrame(1 / 60.0);
        // Dead heat between A and B: the order they were first seen in decides, every frame.
        Assert.Equal(new[] { "mid", "slowA", "slowB", "fast" }, Order(f.Tracker));
        for (int i = 0; i < 30; i++)
        {
            f.Engine.RunFrame(1 / 60.0);
            Assert.Equal("slowA", f.Tracker.cars[Array.IndexOf(Order(f.Tracker), "slowB") - 1].racerName);
        }

        // Round 3/4 of a lap for the slow cars: the fast one has done a lap and a half.
        f.Engine.RunFor(20.0);
        var fast = f.Cars["fast"];
        var mid = f.Cars["mid"];
        Assert.True(fast.lapCount > mid.lapCount);
        Assert.Equal("fast", f.Tracker.cars[0].racerName);
        Assert.Equal(mid.lapCount, f.Cars["slowA"].lapCount);
        Assert.Equal(new[] { "fast", "mid", "slowA", "slowB" }, Order(f.Tracker));
        Assert.Equal(Order(f.Tracker), f.Tracker.positionsList);
        Assert.Equal(0, fast.position);
        Assert.Equal(3, f.Cars["slowB"].position);
    }

    [Fact]
    public void Within_a_lap_more_gates_beat_a_shorter_distance()
    {
        // "ahead" has just passed the quarter gate; "behind" is right at it but not through.
        var f = Build(("ahead", (MathF.PI / 2f) - 0.01f, 20f, 0f), ("behind", (MathF.PI / 2f) - 0.1f, 20f, 0f));
        foreach (var c in f.Cars.Values)
        {
            c.lapCount = 0;
            c.nextCheckpoint = 0;
        }

        f.Engine.RunFor(0.2);
        Assert.Equal(1, f.Cars["ahead"].checkpointsPassed);
        Assert.Equal(0, f.Cars["behind"].checkpointsPassed);
        // "ahead" is now farther from its next gate than "behind" is from its own, yet leads.
        Assert.True(f.Cars["ahead"].distanceToNext > f.Cars["behind"].distanceToNext);
        Assert.Equal(new[] { "ahead", "behind" }, Order(f.Tracker));
    }

    // A game's own finish rules go on top of the package's; this one records what it is told.
    private sealed class RecordingFinishLine : RaceFinishLine
    {
        public readonly List<(string Name, bool InOrder)> Crossings = new();

        protected internal override void OnRacerCrossed(RacePositionCar racer)
        {
            Crossings.Add((racer.racerName, racer.nextCheckpointIsFinish));
            base.OnRacerCrossed(racer);
        }
    }

    [Fact]
    public void A_missed_gate_keeps_the_finish_from_being_next_and_the_lap_is_not_counted()
    {
        var f = Build(("cutter", -0.05f, 40f, 0f));
        var car = f.Cars["cutter"];
        var line = car.Scene.FindObjectOfType<RaceFinishLine>()!;
        var recorder = line.Owner.AddBehaviour<RecordingFinishLine>();
        recorder.Transform.LocalRotation = line.Transform.LocalRotation;
        line.enabled = false;
        f.Tracker.finishLine = recorder;
        recorder.halfWidth = 10f;

        f.Engine.RunFor(0.5); // over the line from the grid: lap 0
        Assert.Equal(0, car.lapCount);
        Assert.False(car.nextCheckpointIsFinish);

        f.Driver.Cars[0] = (car.Owner, 40f, 8f);
        f.Engine.RunFor(4.0); // through the quarter gate 8 m off its middle: still inside the span
        Assert.Equal(1, car.checkpointsPassed);
        f.Driver.Cars[0] = (car.Owner, 40f, 15f);
        f.Engine.RunFor(4.0); // round the half gate, 5 m outside its span
        f.Driver.Cars[0] = (car.Owner, 40f, 0f);
        f.Engine.RunFor(8.0); // back on line, through the last gate (out of order) and the finish
        Assert.Equal(1, car.checkpointsPassed);
        Assert.False(car.nextCheckpointIsFinish);
        Assert.Equal(0, car.lapCount);
        Assert.Equal(0, car.lapTimer.completedLaps);
        Assert.Equal(new[] { ("cutter", true), ("cutter", false) }, recorder.Crossings);
    }

    private static RecordingFinishLine Record(Fixture f)
    {
        var line = f.Tracker.Scene.FindObjectOfType<RaceFinishLine>()!;
        var recorder = line.Owner.AddBehaviour<RecordingFinishLine>();
        recorder.halfWidth = 10f;
        line.enabled = false;
        f.Tracker.finishLine = recorder;
        return recorder;
    }

    [Fact]
    public void Cars_over_the_line_in_one_step_reach_it_in_the_order_they_crossed_within_the_step()
    {
        // After the first step "near" is 0.1 m short of the line at 10 m/s (over it 0.01 s into
        // the next step) and ranks ahead of "quick", 0.5 m short at 100 m/s (over it after 0.005 s).
        const float Step = 0.02f;
        var f = Build(
            ("near", -(0.1f + (10f * Step)) / Radius, 10f, 0f),
            ("quick", -(0.5f + (100f * Step)) / Radius, 100f, 0f));
        var recorder = Record(f);
        f.Engine.RunFrame(Step);
        f.Engine.RunFrame(Step);
        Assert.Empty(recorder.Crossings);
        Assert.Equal(new[] { "near", "quick" }, Order(f.Tracker));

        f.Engine.RunFrame(Step);
        Assert.Equal(new[] { ("quick", true), ("near", true) }, recorder.Crossings);
        Assert.True(f.Cars["quick"].lastCrossingTime < f.Cars["near"].lastCrossingTime);
    }

    // Labels that the game writes by its own rule.
    private sealed class OwnLabelsTracker : RacePositionTracker
    {
        protected override void WritePlaceLabel(RacePositionCar car, int place)
        {
        }
    }

    [Fact]
    public void Place_labels_follow_the_order_unless_a_tracker_writes_them_itself()
    {
        var f = Build(("first", -0.01f, 0f, 0f), ("second", -0.05f, 0f, 0f));
        var labels = f.Cars.Values.Select(c => c.placeLabel = c.Owner.AddBehaviour<RacePlaceLabel>()).ToList();
        f.Tracker.positionLabelTexts = ["P1", "P2"];
        f.Engine.RunFrame(1 / 60.0);
        Assert.Equal(new[] { "P1", "P2" }, labels.Select(l => l.text));

        var own = f.Tracker.Owner.AddBehaviour<OwnLabelsTracker>();
        own.cars = [f.Cars["second"], f.Cars["first"]];
        foreach (var l in labels) l.text = "?";
        own.Sort();
        Assert.Equal(new[] { "first", "second" }, own.cars.Select(c => c.racerName));
        Assert.Equal(new[] { "?", "?" }, labels.Select(l => l.text));
    }

    [Fact]
    public void Lap_times_come_from_the_crossing_moment_inside_the_step()
    {
        // At 50 m/s a lap of the circle takes 2*pi*100/50 s; steps of 0.02 s would be a whole
        // step off without interpolation.
        var f = Build(("timed", -0.013f, 50f, 0f));
        f.Tracker.lapTotal = 2;
        var timer = f.Cars["timed"].lapTimer;
        f.Engine.RunFor(30.0, 1 / 37.0);
        float lap = 2f * MathF.PI * Radius / 50f;
        Assert.Equal(2, timer.completedLaps);
        Assert.Equal(lap, timer.bestTime, 3);
        Assert.Equal(lap, timer.lastLapTime, 3);
        Assert.True(timer.Finished);
        // The clock stopped at the second completion: the out-lap from the grid plus two laps.
        Assert.Equal((2 * lap) + (0.013f * Radius / 50f), timer.totalTime, 2);
        Assert.Equal(2, f.Cars["timed"].lapCount);
    }

    [Fact]
    public void Gathered_gates_of_equal_order_keep_their_scene_order()
    {
        // A scene that does not number its gates relies on the order they were placed in; a
        // long lap has more gates than the sort does by insertion.
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        RacePositionTracker tracker = null!;
        var placed = new List<RaceCheckpoint>();
        engine.Scenes.LoadFixture("gates", s =>
        {
            tracker = s.CreateObject("tracker").AddBehaviour<RacePositionTracker>();
            for (int i = 0; i < 40; i++)
            {
                var cp = s.CreateObject("Gate" + i).AddBehaviour<RaceCheckpoint>();
                cp.order = i % 3 == 0 ? 1 : 0;
                placed.Add(cp);
            }
        });
        engine.RunFrame(1 / 60.0);

        var expected = placed.Where(c => c.order == 0).Concat(placed.Where(c => c.order == 1)).ToList();
        Assert.Equal(expected, tracker.checkpoints);
    }

    [Theory]
    [InlineData(75.456f, "1:15.45")]
    [InlineData(0f, "0:00.00")]
    [InlineData(59.999f, "0:59.99")]
    [InlineData(60f, "1:00.00")]
    [InlineData(3599.5f, "59:59.50")]
    [InlineData(-3f, "0:00.00")]
    [InlineData(float.NaN, "0:00.00")]
    public void Race_times_read_minutes_seconds_and_hundredths(float seconds, string text)
    {
        Assert.Equal(text, RaceLapTimer.formatRaceTime(seconds));
        Span<char> buffer = stackalloc char[24];
        Assert.Equal(text, new string(buffer[..RaceLapTimer.formatRaceTime(seconds, buffer)]));
    }

    [Fact]
    public void Copies_of_one_car_keep_their_own_lap_timers_on_the_scene_clock()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.RunFor(5.0);
        var template = SceneObject.CreateTemplate("car");
        template.AddBehaviour<RacePositionCar>();
        RacePositionCar a = null!, b = null!;
        engine.Scenes.LoadFixture("copies", s =>
        {
            a = s.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetBehaviour<RacePositionCar>()!;
            b = s.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetBehaviour<RacePositionCar>()!;
            a.lapTimer.turnOn(); // still inside the build
        });
        engine.RunFor(1.0);
        Assert.NotSame(a.lapTimer, b.lapTimer);
        Assert.False(b.lapTimer.IsOn);
        Assert.False(template.GetBehaviour<RacePositionCar>()!.lapTimer.IsOn);
        Assert.Equal(1f, a.lapTimer.totalTime, 1);
    }
}
