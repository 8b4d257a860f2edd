using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Game.Track;

/// <summary>
/// A prop that circles the point where its target stood at the start, always facing the target
/// without tilting: 12 degrees a second with the usual speed.
/// </summary>
// The scenes know the component by this name, lower case as it is.
#pragma warning disable CS8981
public sealed class rotate : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Degrees per second of the circle before <see cref="speedMod"/>.</summary>
    public const float BaseSpeed = 8f;

    public Transform? target;

    public float speedMod = 1.5f;

    public Vector3 point;

    protected override void Start()
    {
        if (target is null) return;
        point = target.Position;
        Transform.LookAt(point);
    }

    protected override void Update()
    {
        if (target is null || target.Owner.IsDestroyed) return;
        var t = target.Position;
        Transform.LookAt(new Vector3(t.X, Transform.Position.Y, t.Z));
        Transform.RotateAround(point, Vector3.UnitY, Clock.DeltaTime * BaseSpeed * speedMod);
    }
}
