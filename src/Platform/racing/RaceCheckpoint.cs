using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Racing;

/// <summary>
/// A gate across the road. The object's position is the middle of the gate and its forward axis
/// points the way the race runs; a car crosses it by passing from behind the gate to in front of
/// it between two physics steps, within <see cref="halfWidth"/> of the middle.
/// </summary>
/// <remarks>
/// Gates are tested against the car's path between steps rather than as overlap volumes, so a car
/// at any speed cannot jump one, and the crossing moment can be interpolated inside the step.
/// </remarks>
public class RaceCheckpoint : Behaviour
{
    /// <summary>Half the gate's span across the road, in metres (road plus run-off).</summary>
    public float halfWidth = 12f;

    /// <summary>How far above or below the gate's middle a car still counts, in metres.</summary>
    public float halfHeight = 6f;

    /// <summary>Position in the lap; gates are ordered by this when the tracker gathers them itself.</summary>
    public int order;

    /// <summary>
    /// Where along the segment from <paramref name="from"/> to <paramref name="to"/> (0 to 1) the car
    /// crossed forwards, or -1 when it did not.
    /// </summary>
    public float CrossingFraction(Vector3 from, Vector3 to)
    {
        var c = Transform.Position;
        var forward = Transform.Forward;
        float d0 = Vector3.Dot(from - c, forward);
        float d1 = Vector3.Dot(to - c, forward);
        if (!(d0 < 0f && d1 >= 0f)) return -1f;
        float f = d0 / (d0 - d1);
        var at = Vector3.Lerp(from, to, f) - c;
        if (MathF.Abs(Vector3.Dot(at, Transform.Right)) > halfWidth) return -1f;
        if (MathF.Abs(Vector3.Dot(at, Transform.Up)) > halfHeight) return -1f;
        return f;
    }

    /// <summary>Straight-line distance from a point to the gate's middle.</summary>
    public float DistanceTo(Vector3 point) => Vector3.Distance(point, Transform.Position);
}
