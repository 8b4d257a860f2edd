/*
 * Checks the order in which one frame calls behaviour hooks, scene systems and delayed calls, and
 * that behaviours and systems see the same fixed steps. Recorder and Probe append to one shared
 * list, so its entries interleave in call order. StepCounter and StepProbe count fixed steps
 * separately and are compared at the end. Both tests build a scene through LoadFixture and then
 * drive the engine by hand.
 */
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Tests.EngineTests;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Lines = new();

        protected internal override void Awake() => Lines.Add("Awake");

        protected internal override void Start()
        {
            Lines.Add("Start");
            // A zero delay still goes through the scheduler: Delayed runs after Update and before
            // LateUpdate of this same frame, not inside Start.
            Invoke(Delayed, 0f);
        }

        protected internal override void FixedUpdate() => Lines.Add("FixedUpdate");

        protected internal override void Update() => Lines.Add("Update");

        protected internal override void LateUpdate() => Lines.Add("LateUpdate");

        private void Delayed() => Lines.Add("Delayed");
    }

    private sealed class Probe : ISceneSystem
    {
        public List<string>? Log;

        public void FixedStep(float fixedDeltaTime) => Log?.Add("Physics");

        public void BeforeUpdate() => Log?.Add("BeforeUpdate");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_fixed_order()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        Recorder rec = null!;
        engine.Scenes.LoadFixture("t", s =>
        {
            rec = s.CreateObject("r").AddBehaviour<Recorder>();
            s.AddSystem(new Probe { Log = rec.Lines });
        });
        Assert.Equal(new[] { "Awake" }, rec.Lines);
        // Awake already ran during the load, so clearing here leaves only what the two frames add.
        rec.Lines.Clear();

        // A 0.02 s frame yields one fixed step here, so the frames differ only by Start and
        // Delayed, which belong to the first.
        engine.RunFrame(0.02);
        engine.RunFrame(0.02);
        Assert.Equal(
            new[]
            {
                "Start", "FixedUpdate", "Physics", "BeforeUpdate", "Update", "Delayed", "LateUpdate",
                "FixedUpdate", "Physics", "BeforeUpdate", "Update", "LateUpdate",
            },
            rec.Lines);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    private sealed class StepProbe : ISceneSystem
    {
        public int Steps;

        public void FixedStep(float fixedDeltaTime) => Steps++;
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void A_new_scene_takes_part_in_every_physics_step_whatever_the_first_frame_lasts(double frame)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        StepCounter counter = null!;
        var probe = new StepProbe();
        engine.Scenes.LoadFixture("t", s =>
        {
            counter = s.CreateObject("c").AddBehaviour<StepCounter>();
            s.AddSystem(probe);
        });

        engine.RunFor(1.0, frame);

        Assert.True(probe.Steps >= 49, $"only {probe.Steps} steps");
        // Equal counts mean the behaviour had started before the first step the system saw, even
        // when that step falls in the very first frame.
        Assert.Equal(probe.Steps, counter.Steps);
    }
}
