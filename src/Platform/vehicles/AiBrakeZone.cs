using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// A marker on a trigger volume: an <see cref="AiDriver"/> inside it drives no faster than
/// <see cref="targetSpeed"/>.
/// </summary>
public sealed class AiBrakeZone : Behaviour
{
    /// <summary>Speed target inside the zone, km/h.</summary>
    public float targetSpeed = 50f;
}
