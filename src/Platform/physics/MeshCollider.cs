using System.Numerics;
using Gridline.Platform.Media;

namespace Gridline.Platform.Physics;

/// <summary>
/// A static collider made of a mesh's triangles (a road with hills, a run-off area), in the
/// object's space. Uses <see cref="mesh"/>, or the object's <see cref="MeshFilter"/> mesh when
/// that is empty. Meant for fixed scenery: on an object with a <see cref="Rigidbody"/> it is ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The triangles to collide with; the object's <see cref="MeshFilter"/> mesh when null.</summary>
    public Mesh? mesh;

    /// <summary>The mesh in use, if any.</summary>
    public Mesh? SharedMesh => mesh ?? Owner.GetBehaviour<MeshFilter>()?.mesh;

    /// <inheritdoc />
    public override Vector3 WorldCenter
    {
        get
        {
            var m = SharedMesh;
            return m is null ? Transform.Position : Transform.TransformPoint((m.BoundsMin + m.BoundsMax) * 0.5f);
        }
    }
}
