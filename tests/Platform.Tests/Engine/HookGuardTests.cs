/*
 * Checks what happens when a hook or click handler throws, in both settings of
 * RethrowHookExceptions. Build makes one scene for both tests: a behaviour that throws from its
 * hooks, a healthy one that counts its own, and a button whose handler throws too. With rethrow
 * off, the faults must end up in the log while the healthy behaviour keeps its full counts. With
 * rethrow on, the same faults must reach the caller.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.EngineTests;

public class HookGuardTests
{
    private sealed class Faulty : Behaviour
    {
        protected internal override void Start() => throw new InvalidOperationException("start broke");

        protected internal override void FixedUpdate() => throw new InvalidOperationException("fixed broke");

        protected internal override void Update() => throw new InvalidOperationException("update broke");

        protected internal override void LateUpdate() => throw new InvalidOperationException("late broke");

        protected internal override void OnPointerDown() => throw new InvalidOperationException("down broke");
    }

    private sealed class Healthy : Behaviour
    {
        public int Starts, Fixed, Updates, Lates;

        protected internal override void Start() => Starts++;

        protected internal override void FixedUpdate() => Fixed++;

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => Lates++;
    }

    private static (GameEngine Engine, Healthy Healthy, Button Button) Build(bool rethrow)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = rethrow });
        Healthy healthy = null!;
        Button button = null!;
        engine.Scenes.LoadFixture("t", s =>
        {
            // The faulty object is created before the healthy one, so a fault that cut a hook pass
            // short would show up as missing counts on the healthy one.
            s.CreateObject("bad").AddBehaviour<Faulty>();
            healthy = s.CreateObject("good").AddBehaviour<Healthy>();
            var canvas = UiFactory.CreateCanvas(s, "Menu");
            button = UiFactory.CreateButton(canvas.Owner, "Go", "Go", () => throw new InvalidOperationException("click broke"));
            button.rectTransform.SetAnchor(Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
            // The button carries a Faulty as well, so that a pointer press has an OnPointerDown to
            // fail in.
            button.Owner.AddBehaviour<Faulty>();
        });
        return (engine, healthy, button);
    }

    [Fact]
    public void A_faulty_behaviour_is_logged_by_hook_and_the_frame_goes_on()
    {
        var (engine, healthy, button) = Build(rethrow: false);
        engine.RunFrames(3, 1 / 50.0);
        UiSystem.Of(engine.ActiveScene).RunClick(button);
        // The point lies within the button's 200 by 100 area; the press is only set here and
        // reaches the button during the next frame.
        engine.Input.PointerPosition = new Vector2(50, 50);
        engine.Input.SetPointer(true);
        engine.RunFrame(1 / 50.0);

        // Three frames plus the one with the press make four fixed steps, updates and late
        // updates, but a single Start.
        Assert.Equal((1, 4, 4, 4), (healthy.Starts, healthy.Fixed, healthy.Updates, healthy.Lates));
        foreach (var line in new[] { "Faulty.Start on bad", "Faulty.FixedUpdate on bad", "Faulty.Update on bad", "Faulty.LateUpdate on bad", "Faulty.OnPointerDown on Go", "Button Menu/Go click" })
            Assert.True(engine.Log.Contains(line, LogLevel.Error), line);
        Assert.True(engine.Log.Contains("click broke", LogLevel.Error));
    }

    [Fact]
    public void An_engine_made_for_tests_lets_the_fault_escape()
    {
        var (engine, _, button) = Build(rethrow: true);
        // Start is the first hook a frame reaches, so its message escapes before the other hooks
        // can throw.
        var first = Assert.Throws<InvalidOperationException>(() => engine.RunFrame(1 / 50.0));
        Assert.Equal("start broke", first.Message);
        var click = Assert.Throws<InvalidOperationException>(() => UiSystem.Of(engine.ActiveScene).RunClick(button));
        Assert.Equal("click broke", click.Message);
    }
}
