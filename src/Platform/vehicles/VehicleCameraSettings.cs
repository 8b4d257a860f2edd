using System.Diagnostics.CodeAnalysis;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// The player's camera choices, as the host keeps them between launches: the view the race opens
/// in (the rig writes it back when the player cycles), the field of view at rest, whether the
/// view shakes on rough ground, and whether the motion blur may run. Hosts register one as an
/// engine service; without one the rig keeps its own defaults.
/// </summary>
public sealed class VehicleCameraSettings
{
    public const float DefaultFieldOfView = 62f;
    public const float MinFieldOfView = 40f;
    public const float MaxFieldOfView = 100f;

    private static readonly string[] Names = ["chase", "far_chase", "bumper", "trackside", "smooth_chase"];

    public VehicleCameraMode view = VehicleCameraMode.Chase;

    /// <summary>Vertical field of view at rest, degrees; the chase views widen it with speed.</summary>
    public float fieldOfView = DefaultFieldOfView;

    public bool shake = true;

    public bool motionBlur = true;

    /// <summary>The name a settings file gives a view.</summary>
    public static string NameOf(VehicleCameraMode mode) => (int)mode >= 0 && (int)mode < Names.Length ? Names[(int)mode] : Names[0];

    /// <summary>The view a settings file names, if it names one.</summary>
    public static bool TryParse(string? name, [NotNullWhen(true)] out VehicleCameraMode? mode)
    {
        int i = Array.IndexOf(Names, name);
        mode = i >= 0 ? (VehicleCameraMode)i : null;
        return i >= 0;
    }
}
