using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>
/// Lets the keyboard and a gamepad turn a display piece as a drag does: the right stick or the
/// held A and D keys spin it, and while they do the orbiting camera holds still. The arrows are
/// left to moving the focus between the screen's buttons, so no key does two jobs.
/// </summary>
public sealed class TurntableSticks : Behaviour
{
    /// <summary>Degrees per second at full stick.</summary>
    public const float TurnSpeed = 120f;

    public const string SpinLeftKey = "A";
    public const string SpinRightKey = "D";

    public CameraRotateTarget? orbit;

    private bool turning;

    protected override void Update()
    {
        var input = Engine.Input;
        float amount = input.GetAxis(InputActions.GamepadRightX);
        if (input.GetKey(SpinLeftKey)) amount -= 1f;
        if (input.GetKey(SpinRightKey)) amount += 1f;
        amount = Math.Clamp(amount, -1f, 1f);

        bool now = MathF.Abs(amount) > 0.15f;
        if (now) Transform.RotateLocal(Vector3.UnitY, amount * TurnSpeed * Clock.UnscaledDeltaTime);
        if (now == turning) return;
        turning = now;
        if (orbit is null) return;
        if (now) orbit.OnDragIn();
        else orbit.OnDragout();
    }
}
