/*
 * Checks which engine's session EngineSession.Current refers to, using a Mark part as a label that
 * each session holds separately. Set and Current write and read the label of whichever session is
 * current, so a number tells the sessions apart. Probe runs a callback inside Update, which lets a
 * test look around, or make another engine, in the middle of a frame.
 */
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.EngineTests;

public class EngineSessionTests
{
    private sealed class Mark
    {
        public int Value;
    }

    private static int Current => EngineSession.Current.Part<Mark>().Value;

    private static void Set(int value) => EngineSession.Current.Part<Mark>().Value = value;

    private sealed class Probe : Behaviour
    {
        public Action? Look;

        protected internal override void Update() => Look?.Invoke();
    }

    [Fact]
    public void The_latest_engine_made_is_current_and_each_frame_runs_in_its_own_engines_session()
    {
        var first = new GameEngine();
        Set(1);
        var second = new GameEngine();
        Set(2);

        // Starts at 0, which neither engine carries, so a 1 proves that the probe ran and saw the
        // first engine's session.
        int seen = 0;
        first.Scenes.LoadFixture("probe", s => s.CreateObject("probe").AddBehaviour<Probe>().Look = () => seen = Current);
        first.RunFrame(0.02);
        Assert.Equal(1, seen);
        Assert.Equal(2, Current);

        using (first.Session.Enter())
        {
            Assert.Equal(1, Current);
            // Scopes nest: disposing the inner one returns to the first engine's session.
            using (second.Session.Enter()) Assert.Equal(2, Current);
            Assert.Equal(1, Current);
        }

        Assert.Same(second, EngineSession.Current.Engine);
    }

    [Fact]
    public void An_auxiliary_engine_or_one_made_inside_a_frame_leaves_the_current_engine_alone()
    {
        Set(5); // before any engine: the first one made takes this
        var main = new GameEngine();
        Assert.Same(main, EngineSession.Current.Engine);
        Assert.Equal(5, Current);

        var helper = new GameEngine(new EngineOptions { Auxiliary = true });
        Assert.Same(main, EngineSession.Current.Engine);
        // The helper has its own Mark, still 0, not the 5 that the main engine took over.
        Assert.Equal(0, helper.Session.Part<Mark>().Value);

        GameEngine? inner = null;
        main.Scenes.LoadFixture("probe", s => s.CreateObject("probe").AddBehaviour<Probe>().Look = () => inner ??= new GameEngine());
        main.RunFrame(0.02);
        Assert.NotNull(inner);
        Assert.Same(main, EngineSession.Current.Engine);
        Assert.NotSame(main.Session, inner.Session);
    }
}
