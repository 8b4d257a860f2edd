using System.Numerics;

namespace Gridline.Platform.Physics;

/// <summary>
/// A box collider: <see cref="size"/> in the object's local units (scaled by the object's scale),
/// centred at <see cref="center"/> in local space. Static when the object has no <see cref="Rigidbody"/>.
/// </summary>
public class BoxCollider : Collider
{
    /// <summary>Full extents of the box in local units.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center;

    /// <inheritdoc />
    public override Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>Half extents in world units (local size times the object's scale).</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(size * Transform.LossyScale) * 0.5f;

    /// <summary>World rotation of the box.</summary>
    public Quaternion WorldRotation => Transform.Rotation;

    internal OrientedBox WorldBox() => new(WorldCenter, WorldHalfExtents, WorldRotation);
}

/// <summary>
/// A track-side barrier piece. Cars touching it are pushed along <see cref="trackNormal"/> (the
/// horizontal direction from the barrier towards the road), so a wall built of many pieces reads as
/// one smooth wall and a sliding car never snags on the joints.
/// </summary>
public sealed class BarrierCollider : BoxCollider
{
    /// <summary>World direction from the barrier towards the track; made horizontal and unit length when the body is built.</summary>
    public Vector3 trackNormal = Vector3.UnitX;
}
