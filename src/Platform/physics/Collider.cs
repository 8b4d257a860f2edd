using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Physics;

/// <summary>
/// Base of every collider. A solid collider becomes part of a body in the scene's
/// <see cref="PhysicsWorld"/> (static unless its object carries a <see cref="Rigidbody"/>);
/// a trigger reports overlaps through the trigger hooks instead of pushing back.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Report overlaps (enter, stay every step, exit) instead of colliding.</summary>
    public bool isTrigger;

    /// <summary>
    /// Drivable surface: cars ride on it through the ground ray instead of colliding with it,
    /// and <see cref="PhysicsWorld.GroundHeight"/> only sees such colliders.
    /// </summary>
    public bool isGround;

    /// <summary>The object the collider is on (the other side of a trigger or contact hook).</summary>
    public SceneObject SceneObject => Owner;

    /// <summary>The rigid body on the same object, if any.</summary>
    public Rigidbody? attachedRigidbody => Owner.GetBehaviour<Rigidbody>();

    /// <summary>Centre of the collider in world space.</summary>
    public abstract Vector3 WorldCenter { get; }

    protected internal override void OnEnable() => Scene.GetSystem<PhysicsWorld>().MarkDirty(Owner);

    protected internal override void OnMovedToScene() => Scene.GetSystem<PhysicsWorld>().MarkDirty(Owner);

    protected internal override void OnDisable() => Scene.FindSystem<PhysicsWorld>()?.MarkDirty(Owner);
}
