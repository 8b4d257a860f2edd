using Gridline.Platform.Engine;

namespace Gridline.Platform.Physics;

/// <summary>Base of every collider. A trigger reports overlaps instead of pushing back.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>The object the collider is on (the other side of a trigger or contact hook).</summary>
    public SceneObject SceneObject => Owner;
}
