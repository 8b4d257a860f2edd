using Gridline.Platform.Engine;

namespace Gridline.Platform.Minimap;

/// <summary>A compass needle for the HUD: the heading of its target, updated every frame.</summary>
public sealed class MinimapCompass : Behaviour
{
    public SceneObject? target;

    /// <summary>Degrees clockwise from north (+Z), 0 to 360.</summary>
    public float heading { get; private set; }

    protected internal override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        var f = target.Transform.Forward;
        float deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        heading = deg < 0f ? deg + 360f : deg;
    }
}
