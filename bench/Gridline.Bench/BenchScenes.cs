using Gridline.Platform.Engine;

namespace Gridline.Bench;

/// <summary>The fixture scenes the benchmarks step; a frame of each must allocate nothing once warm.</summary>
public static class BenchScenes
{
    public const double Step = 1.0 / 60.0;

    public sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += Clock.DeltaTime;
    }

    public sealed class Waiter : Behaviour
    {
        public int Ticks;

        public void Never() => Ticks = -1;

        public IEnumerator<Wait> Loop()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.05);
            }
        }
    }

    /// <summary>One scene of <paramref name="count"/> objects with a trivial Update each.</summary>
    public static GameEngine Behaviours(int count)
    {
        var engine = new GameEngine();
        engine.Scenes.LoadFixture("bench-behaviours", s =>
        {
            for (int i = 0; i < count; i++) s.CreateObject("spinner").AddBehaviour<Spinner>();
        });
        engine.RunFrames(10, Step);
        return engine;
    }

    /// <summary>A scene with <paramref name="calls"/> delayed calls that stay pending and <paramref name="sequences"/> sequences that never end.</summary>
    public static GameEngine Timers(int calls, int sequences)
    {
        var engine = new GameEngine();
        engine.Scenes.LoadFixture("bench-timers", s =>
        {
            var o = s.CreateObject("timers");
            for (int i = 0; i < Math.Max(calls, sequences); i++)
            {
                var w = o.AddBehaviour<Waiter>();
                if (i < calls) w.Invoke(w.Never, 1e9f);
                if (i < sequences) w.StartSequence(w.Loop());
            }
        });
        engine.RunFrames(10, Step);
        return engine;
    }
}
