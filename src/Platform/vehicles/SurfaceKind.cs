using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>What a car's wheels run on.</summary>
public enum SurfaceKind
{
    Road,
    Kerb,
    Grass,
    Sand,
}

/// <summary>How a surface holds a car: its top speed, its grip, and the drag it adds.</summary>
public readonly record struct SurfaceGrip(float TopSpeedShare, float Grip, float Drag)
{
    /// <summary>Road and kerbs cost nothing; grass and sand slow the car, drag at it and let it slide.</summary>
    public static SurfaceGrip Of(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Grass => new SurfaceGrip(0.55f, 0.55f, 2f),
        SurfaceKind.Sand => new SurfaceGrip(0.4f, 0.45f, 4f),
        _ => new SurfaceGrip(1f, 1f, 0f),
    };
}

/// <summary>
/// Tells the cars of a scene what lies under a point of the track. One per scene; the cars find
/// it when they step. <paramref name="hint"/> is the caller's own memory of where it last asked,
/// so a lookup only searches nearby.
/// </summary>
public abstract class SurfaceSource : Behaviour
{
    public abstract SurfaceKind SurfaceAt(Vector3 position, ref int hint);

    protected internal override void Awake() => Scene.GetSystem<VehicleRegistry>().Surfaces = this;

    protected internal override void OnDestroy()
    {
        var registry = Scene.GetSystem<VehicleRegistry>();
        if (registry.Surfaces == this) registry.Surfaces = null;
    }
}
