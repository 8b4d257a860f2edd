using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>
/// The showroom camera: keeps looking at the car on display and, until the player drags it,
/// circles it slowly. The showroom points it at another car and switches it off while it moves
/// the camera itself.
/// </summary>
public sealed class CameraRotateTarget : Behaviour
{
    /// <summary>Degrees per second of the orbit: one turn in 45 seconds.</summary>
    public const float OrbitSpeed = 8f;

    public SceneObject? target;

    public bool Orbit;

    protected override void Start()
    {
        // The showroom can be reached from a paused race; it must not stay frozen.
        Clock.TimeScale = 1f;
    }

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) return;
        var centre = target.Transform.Position;
        Transform.LookAt(centre);
        if (Orbit) Transform.RotateAround(centre, Vector3.UnitY, Clock.DeltaTime * OrbitSpeed);
    }

    /// <summary>The player's drag began: the player turns the view now.</summary>
    public void OnDragIn() => Orbit = false;

    /// <summary>The drag ended: back to circling.</summary>
    public void OnDragout() => Orbit = true;
}
