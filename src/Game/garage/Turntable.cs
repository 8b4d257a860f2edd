using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Game.Garage;

/// <summary>Turns the garage's display platform, and the car standing on it, slowly about the vertical axis.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees a second; slow enough that the player reads the car while it turns.</summary>
    public float degreesPerSecond = 14f;

    private float angle;

    protected override void Update()
    {
        angle = (angle + (degreesPerSecond * Clock.DeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
