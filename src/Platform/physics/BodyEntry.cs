using System.Numerics;
using Gridline.Platform.Engine;
using Jitter2.LinearMath;

namespace Gridline.Platform.Physics;

/// <summary>What the world knows of one object's solid colliders: its body and the flags the filters need.</summary>
internal sealed class BodyEntry
{
    public int Id;
    public SceneObject Owner = null!;
    public Jitter2.Dynamics.RigidBody? Body;
    public Collider Collider = null!;
    public BoxCollider? Box;
    public Rigidbody? Rigidbody;
    public bool IsStatic;

    /// <summary>Moved by the solver (not fixed, not kinematic); set before the body's shapes go in.</summary>
    public bool IsDynamic;
    public bool IsVehicle;
    public bool IsGround;
    public bool IsBarrier;
    public JVector TrackNormal;
    public int SyncedVersion;

    /// <summary>
    /// While a car's drive model and the ground ride run before a step, its velocities are held
    /// here and reach the body once: every change of a car's velocity re-files it in the broad phase.
    /// </summary>
    public bool Holding;
    public Vector3 HeldVelocity;
    public Vector3 HeldAngular;

    /// <summary>Height of the object's origin above the bottom of its box (for riding on the ground).</summary>
    public float RideHeight;
    public bool UseGravity;

    public int LayerBit => 1 << (Owner.Layer & 31);

    public bool IsLive => Body is not null && Collider.IsActiveAndEnabled;

    /// <summary>Centre of the primary box in the body's frame.</summary>
    public Vector3 BoxOffset;

    /// <summary>Turn of the primary box relative to the body.</summary>
    public Quaternion BoxTurn = Quaternion.Identity;

    /// <summary>The primary box in world space at an arbitrary body position.</summary>
    public OrientedBox BoxAt(Vector3 bodyPosition, Quaternion rotation)
    {
        if (Box is null) return new OrientedBox(bodyPosition, new Vector3(0.5f), rotation);
        var centre = bodyPosition + Vector3.Transform(BoxOffset, rotation);
        return new OrientedBox(centre, Box.WorldHalfExtents, rotation * BoxTurn);
    }
}

/// <summary>A trigger volume and the bodies that touched it in the last step.</summary>
internal sealed class TriggerEntry
{
    public BoxCollider Collider = null!;
    public OrientedBox Box;
    public Vector3 AabbHalf;

    /// <summary>Corners of the axis-aligned box around the volume, kept with it.</summary>
    public Vector3 Lo, Hi;
    public int Version = int.MinValue;
    // Room for a few cars from the start, so the first visits do not allocate mid-race.
    public List<BodyEntry> Inside = new(8);
    public List<BodyEntry> Next = new(8);

    public void Refresh()
    {
        var v = Collider.Transform.Version;
        if (v == Version) return;
        Version = v;
        Box = Collider.WorldBox();
        AabbHalf = Box.AabbHalf;
        Lo = Box.Center - AabbHalf;
        Hi = Box.Center + AabbHalf;
    }
}

/// <summary>One touching pair of bodies, counted over the shape pairs that touch.</summary>
internal sealed class ContactPair
{
    public long Key;
    public BodyEntry A = null!;
    public BodyEntry B = null!;
    public int Count;
    public bool Active;
}
