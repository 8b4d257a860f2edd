using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests;

/// <summary>What the scene tests do as a player would: press a control with the pointer, wait for something to happen.</summary>
internal static class PlayerHands
{
    public const double Step = 1.0 / 60;

    /// <summary>
    /// A clean engine for racing a real track scene: the player named <paramref name="name"/>, the
    /// first-time controls already chosen, and the autopilot at the wheel of the spawned car.
    /// </summary>
    public static GameEngine AutopilotEngine(int seed, string name)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Seed = seed });
        engine.Store.SetString(ProgressKeys.Name, name);
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        RunHooks.Of(engine).Autopilot = true;
        return engine;
    }

    /// <summary>Pointer down on the control's centre for one frame, up the next, after a layout pass so a panel shown this frame is where the player sees it.</summary>
    public static void Press(GameEngine engine, Selectable control)
    {
        UiSystem.Of(engine.ActiveScene).LayoutAll();
        engine.Input.PointerPosition = control.rectTransform.ScreenRect.Center;
        engine.Input.SetPointer(true);
        engine.RunFrames(1, Step);
        engine.Input.SetPointer(false);
        engine.RunFrames(1, Step);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="seconds"/> of game time.</summary>
    public static void RunUntil(GameEngine engine, Func<bool> done, double seconds, string what)
    {
        for (int i = 0; i < seconds / Step; i++)
        {
            if (done()) return;
            engine.RunFrame(Step);
        }

        Assert.True(done(), what + " did not happen in " + seconds + " s");
    }
}
