using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Physics;

/// <summary>
/// Makes the colliders on its object one moving body. Settings are read when the body is built
/// (at the next physics step after a change of colliders); velocities act on the live body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 pendingVelocity;
    private Vector3 pendingAngular;
    private bool hasPendingVelocity;
    private bool hasPendingAngular;

    /// <summary>Mass in kilograms.</summary>
    public float mass = 1f;

    /// <summary>Moved only by its velocity and by code; contacts do not push it.</summary>
    public bool isKinematic;

    /// <summary>Falls under the world's gravity.</summary>
    public bool useGravity = true;

    /// <summary>
    /// Car motion: moves in all three directions but turns only about the vertical axis (it never
    /// rolls or pitches), uses continuous collision detection, never sleeps, and rides on ground
    /// colliders through the ground ray rather than touching them.
    /// </summary>
    public bool vehicleMotion;

    internal BodyEntry? Entry { get; set; }

    /// <summary>World position at the start of the last physics step (for timing crossings inside a step).</summary>
    public Vector3 PreviousPosition { get; internal set; }

    /// <summary>Linear velocity in metres per second, world space.</summary>
    public Vector3 velocity
    {
        get => Entry is { Body: { } b } e ? (e.Holding ? e.HeldVelocity : (Vector3)b.Velocity) : (hasPendingVelocity ? pendingVelocity : Vector3.Zero);
        set
        {
            if (Entry is { Body: { } b } e)
            {
                if (e.Holding) e.HeldVelocity = value;
                else b.Velocity = value;
            }
            else
            {
                pendingVelocity = value;
                hasPendingVelocity = true;
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 angularVelocity
    {
        get => Entry is { Body: { } b } e ? (e.Holding ? e.HeldAngular : (Vector3)b.AngularVelocity) : (hasPendingAngular ? pendingAngular : Vector3.Zero);
        set
        {
            if (Entry is { Body: { } b } e)
            {
                // A car turns about the vertical alone, as its body would keep it.
                if (e.Holding) e.HeldAngular = new Vector3(0f, value.Y, 0f);
                else b.AngularVelocity = value;
            }
            else
            {
                pendingAngular = value;
                hasPendingAngular = true;
            }
        }
    }

    /// <summary>Position of the live body (the transform follows it after each step).</summary>
    public Vector3 position => Entry?.Body is { } b ? (Vector3)b.Position : Transform.Position;

    /// <summary>Rotation of the live body.</summary>
    public Quaternion rotation => Entry?.Body is { } b ? (Quaternion)b.Orientation : Transform.Rotation;

    /// <summary>True while the body exists in the physics world.</summary>
    public bool HasBody => Entry?.Body is not null;

    /// <summary>Moves the body (and its object) at once, keeping its velocity.</summary>
    public void Teleport(Vector3 newPosition, Quaternion newRotation)
    {
        if (vehicleMotion) newRotation = PhysicsWorld.YawOnly(newRotation);
        Transform.SetPositionAndRotation(newPosition, newRotation);
        if (Entry is { Body: { } b } e)
        {
            b.Position = newPosition;
            b.Orientation = newRotation;
            e.SyncedVersion = Transform.Version;
            PreviousPosition = newPosition;
        }
    }

    protected internal override void Awake()
    {
        // A copy of a live object must not share the original's body.
        Entry = null;
        PreviousPosition = Transform.Position;
        Scene.GetSystem<PhysicsWorld>().MarkDirty(Owner);
    }

    protected internal override void OnMovedToScene()
    {
        // The old scene's world went with it.
        Entry = null;
        Scene.GetSystem<PhysicsWorld>().MarkDirty(Owner);
    }

    internal void ApplyPending(Jitter2.Dynamics.RigidBody body)
    {
        if (hasPendingVelocity) body.Velocity = pendingVelocity;
        if (hasPendingAngular) body.AngularVelocity = pendingAngular;
        hasPendingVelocity = hasPendingAngular = false;
    }
}
