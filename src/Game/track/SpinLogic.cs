using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>
/// A display piece the player spins with a sideways drag; let go, it keeps turning slowly the
/// way it was last spun. It turns by a fixed amount per frame, not per second, so it keeps
/// moving when the game's clock is all but stopped.
/// </summary>
public sealed class SpinLogic : Behaviour
{
    public const string PointerAxis = "Mouse X";

    /// <summary>Degrees of turn per unit of the pointer's movement, and of the idle turn per frame.</summary>
    public const float Rate = 0.5f;

    public float f_lastX;

    public float f_difX = 0.5f;

    public int i_direction = 1;

    protected override void Update()
    {
        var input = Engine.Input;

        // The pointer's button reaches the game even under an advert; a click there is not a drag.
        bool live = input.Enabled;
        if (live && input.PointerPressed)
        {
            f_difX = 0f;
            return;
        }

        if (live && input.PointerHeld)
        {
            f_difX = MathF.Abs(f_lastX - input.GetAxis(PointerAxis));
            if (f_lastX < input.GetAxis(PointerAxis))
            {
                i_direction = -1;
                Transform.RotateLocal(Vector3.UnitY, f_difX * -Rate);
            }

            if (f_lastX > input.GetAxis(PointerAxis))
            {
                i_direction = 1;
                Transform.RotateLocal(Vector3.UnitY, f_difX * Rate);
            }

            f_lastX = -input.GetAxis(PointerAxis);
            return;
        }

        // Let go: the drag's strength settles back to its resting value while the piece idles.
        if (f_difX > 0.5f) f_difX -= 0.05f;
        if (f_difX < 0.5f) f_difX += 0.05f;
        Transform.RotateLocal(Vector3.UnitY, i_direction * Rate);
    }
}
