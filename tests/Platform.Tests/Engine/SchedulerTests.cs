/*
 * Checks delayed calls, sequences and the clock that drives them. Timed supplies the callbacks and
 * iterators, and Make puts it into a fresh scene for each scheduler test. The tests schedule work
 * on it, advance the engine by frames of known length, then compare order, times and leftover
 * counts. ClockTests looks at the frame length cap and at how many fixed steps one frame may run.
 */
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.EngineTests;

public class SchedulerTests
{
    private sealed class Timed : Behaviour
    {
        public double? CalledAt;
        public double? SequenceStepAt;
        public readonly List<string> Order = new();

        /// <summary>
        /// Delays count in scaled time, but the moment is recorded in unscaled time so that it can
        /// be compared with the delay divided by the scale.
        /// </summary>
        public void Call() => CalledAt = Clock.UnscaledTime;

        public void A() => Order.Add("A");

        public void B() => Order.Add("B");

        public void C() => Order.Add("C");

        public IEnumerator<Wait> OneSecond()
        {
            yield return Wait.Seconds(1);
            SequenceStepAt = Clock.UnscaledTime;
        }

        public IEnumerator<Wait> Counting(List<int> into, int id)
        {
            for (int i = 0; i < 3; i++)
            {
                // The value tells both the sequence and its step: id 2 at step 1 adds 21.
                into.Add(id * 10 + i);
                yield return Wait.NextFrame;
            }
        }
    }

    private static (GameEngine Engine, Timed T) Make()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        Timed t = null!;
        engine.Scenes.LoadFixture("t", s => t = s.CreateObject("timed").AddBehaviour<Timed>());
        return (engine, t);
    }

    [Theory]
    [InlineData(1.0, 1 / 60.0)]
    [InlineData(0.3, 1 / 60.0)]
    [InlineData(0.0001, 1 / 60.0)]
    [InlineData(0.0001, Clock.MaxFrameDelta)]
    public void One_scaled_second_takes_one_second_divided_by_the_time_scale(double scale, double frame)
    {
        var (engine, t) = Make();
        engine.Clock.TimeScale = (float)scale;
        t.Invoke(t.Call, 1f);
        t.StartSequence(t.OneSecond());
        // The cast matches the float the clock stores. A scale of 0.3 gives about 3.33 s, and
        // 0.0001 gives about 10,000 s.
        var expected = 1.0 / (float)scale;
        // Stops two frames short of the due time, when nothing may have run yet; the next run ends
        // two frames past it.
        engine.RunFor(expected - (2 * frame), frame);
        Assert.Null(t.CalledAt);
        Assert.Null(t.SequenceStepAt);

        engine.RunFor(4 * frame, frame);
        Assert.NotNull(t.CalledAt);
        Assert.NotNull(t.SequenceStepAt);
        Assert.InRange(t.CalledAt!.Value, expected - frame, expected + frame + 1e-6);
        Assert.InRange(t.SequenceStepAt!.Value, expected - frame, expected + frame + 1e-6);
        Assert.Equal(0, engine.Scheduler.PendingCalls);
        Assert.Equal(0, engine.Scheduler.RunningSequences);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_the_order_they_were_scheduled()
    {
        var (engine, t) = Make();
        t.Invoke(t.B, 0.5f);
        t.Invoke(t.A, 0.2f);
        t.Invoke(t.C, 0.5f);
        engine.RunFrame(0.1);
        Assert.Empty(t.Order);

        // One long frame makes all three due at once: scheduling order wins over due time.
        engine.Clock.TimeScale = 10f;
        // At scale 10 this frame adds a full second of scaled time, which passes the due times 0.2
        // and 0.5 together.
        engine.RunFrame(0.1);
        Assert.Equal(new[] { "B", "A", "C" }, t.Order);
    }

    [Fact]
    public void CancelInvoke_stops_only_the_named_call()
    {
        var (engine, t) = Make();
        t.Invoke(t.A, 0.1f);
        t.Invoke(t.B, 0.1f);
        t.Invoke(t.A, 0.2f);
        Assert.True(t.IsInvoking(t.A));
        // One cancel removes both pending calls of A, the one due at 0.1 s and the one due at 0.2
        // s, and leaves B alone.
        t.CancelInvoke(t.A);
        Assert.False(t.IsInvoking(t.A));
        engine.RunFor(1);
        Assert.Equal(new[] { "B" }, t.Order);
    }

    [Fact]
    public void Delayed_calls_and_sequences_survive_hiding_and_die_with_their_object()
    {
        var (engine, t) = Make();
        t.Owner.SetActive(false);
        t.Invoke(t.A, 0.1f);
        t.StartSequence(t.OneSecond());
        // Long enough for the 0.1 s call and the one-second sequence, both of which must run
        // although their object is hidden.
        engine.RunFor(1.2);
        Assert.Equal(new[] { "A" }, t.Order);
        Assert.NotNull(t.SequenceStepAt);

        t.Owner.SetActive(true);
        t.Invoke(t.B, 0.5f);
        t.SequenceStepAt = null;
        t.StartSequence(t.OneSecond());
        engine.ActiveScene.Destroy(t.Owner);
        engine.RunFor(2);
        Assert.Equal(new[] { "A" }, t.Order);
        Assert.Null(t.SequenceStepAt);
        // The call to B must be dropped from the queue, not merely skipped when it falls due.
        Assert.Equal(0, engine.Scheduler.PendingCalls);
    }

    [Fact]
    public void Each_start_of_a_sequence_runs_its_own_copy_in_start_order()
    {
        var (engine, t) = Make();
        var seen = new List<int>();
        t.StartSequence(t.Counting(seen, 1));
        t.StartSequence(t.Counting(seen, 2));

        // The first step runs at once; later steps one per frame.
        Assert.Equal(new[] { 10, 20 }, seen);
        // Two frames produce the remaining values; the third lets both iterators run past their
        // last yield and finish.
        engine.RunFrames(3);
        Assert.Equal(new[] { 10, 20, 11, 21, 12, 22 }, seen);
        Assert.Equal(0, engine.Scheduler.RunningSequences);
    }

    [Fact]
    public void A_stopped_sequence_takes_no_further_step()
    {
        var (engine, t) = Make();
        var seen = new List<int>();
        var seq = t.StartSequence(t.Counting(seen, 1));
        engine.RunFrame(1 / 60.0);
        t.StopSequence(seq);
        engine.RunFrames(5);
        Assert.Equal(new[] { 10, 11 }, seen);
        Assert.False(seq.IsRunning);
    }
}

public class ClockTests
{
    private sealed class Stepper : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_long_frame_is_capped_before_scaling_and_fixed_steps_cannot_spiral()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        Stepper s = null!;
        engine.Scenes.LoadFixture("t", sc => s = sc.CreateObject("s").AddBehaviour<Stepper>());
        // A short first frame gets Start out of the way, and the reset below discards any step it
        // took.
        engine.RunFrame(0.001);
        s.Steps = 0;

        engine.Clock.TimeScale = 0.5f;
        engine.RunFrame(5.0);
        Assert.Equal(Clock.MaxFrameDelta, engine.Clock.UnscaledDeltaTime);
        // Capping comes before scaling. Scaling 5 s by 0.5 first would leave 2.5 s, and the cap
        // would then give the full maximum instead of half of it.
        Assert.Equal(Clock.MaxFrameDelta * 0.5f, engine.Clock.DeltaTime);
        Assert.Equal(2, s.Steps);

        // A fixed step far smaller than the frame: the cap holds and the backlog is dropped.
        engine.Clock.TimeScale = 1f;
        engine.Clock.FixedDeltaTime = 0.001f;
        s.Steps = 0;
        // A 0.1 s frame asks for about 100 steps of 0.001 s, more than the limit allows.
        engine.RunFrame(0.1);
        Assert.Equal(engine.Clock.MaxFixedStepsPerFrame, s.Steps);
        s.Steps = 0;
        // Half a step's worth of time must give no step; a backlog kept from the frame before
        // would show up here.
        engine.RunFrame(0.0005);
        Assert.Equal(0, s.Steps);
    }
}
