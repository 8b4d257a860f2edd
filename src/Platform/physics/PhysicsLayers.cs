namespace Gridline.Platform.Physics;

/// <summary>
/// The layers the kits agree on (<see cref="Engine.SceneObject.Layer"/>, 0 to 31). Masks such as
/// <c>AiDriver.obstacleLayers</c> and <see cref="PhysicsWorld.Raycast"/>'s are bit sets of them.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Anything not placed on another layer.</summary>
    public const int Default = 0;

    /// <summary>Road, run-off and other drivable surfaces.</summary>
    public const int Ground = 1;

    /// <summary>Track-side barriers.</summary>
    public const int Barrier = 2;

    /// <summary>Cars.</summary>
    public const int Car = 3;

    /// <summary>Every layer.</summary>
    public const int All = -1;

    /// <summary>The mask bit of one layer.</summary>
    public static int Bit(int layer) => 1 << (layer & 31);
}
