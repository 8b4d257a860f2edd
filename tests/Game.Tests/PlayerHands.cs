using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests;

/// <summary>What the scene tests do as a player would: press a control with the pointer, wait for something to happen.</summary>
internal static class PlayerHands
{
    public const double Step = 1.0 / 60;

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
