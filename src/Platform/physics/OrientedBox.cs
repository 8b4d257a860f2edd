using System.Numerics;

namespace Gridline.Platform.Physics;

/// <summary>A box in world space, for trigger tests that never touch the physics world.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 Half;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;

    public OrientedBox(Vector3 center, Vector3 half, Quaternion rotation)
    {
        Center = center;
        Half = half;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>Half size of the axis-aligned box around this one.</summary>
    public Vector3 AabbHalf => new(
        (MathF.Abs(AxisX.X) * Half.X) + (MathF.Abs(AxisY.X) * Half.Y) + (MathF.Abs(AxisZ.X) * Half.Z),
        (MathF.Abs(AxisX.Y) * Half.X) + (MathF.Abs(AxisY.Y) * Half.Y) + (MathF.Abs(AxisZ.Y) * Half.Z),
        (MathF.Abs(AxisX.Z) * Half.X) + (MathF.Abs(AxisY.Z) * Half.Y) + (MathF.Abs(AxisZ.Z) * Half.Z));

    private float Radius(Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(AxisX, axis)) * Half.X)
        + (MathF.Abs(Vector3.Dot(AxisY, axis)) * Half.Y)
        + (MathF.Abs(Vector3.Dot(AxisZ, axis)) * Half.Z);

    /// <summary>
    /// How far inside, in metres, a box must start for <see cref="SweepOverlap"/> to answer at
    /// once: far more than the rounding of the axis tests over a track's distances.
    /// </summary>
    private const float DeepMargin = 0.01f;

    /// <summary>Whether <paramref name="inner"/> lies inside this box with <paramref name="margin"/> to spare along each of its axes.</summary>
    private bool HoldsWithin(in OrientedBox inner, float margin)
    {
        var d = inner.Center - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) + inner.Radius(AxisX) + margin <= Half.X
            && MathF.Abs(Vector3.Dot(d, AxisY)) + inner.Radius(AxisY) + margin <= Half.Y
            && MathF.Abs(Vector3.Dot(d, AxisZ)) + inner.Radius(AxisZ) + margin <= Half.Z;
    }

    private Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>
    /// Whether <paramref name="moving"/>, translated by <paramref name="motion"/> over the step,
    /// touches this box at any moment of it (separating axes over the swept interval). On a hit,
    /// <paramref name="enterFraction"/> is the first moment of contact, 0 to 1.
    /// </summary>
    public bool SweepOverlap(in OrientedBox moving, Vector3 motion, out float enterFraction)
    {
        enterFraction = 0f;

        // A box that starts well inside this one touches it from the step's start: every axis
        // would find the same, at many times the cost (a car in a long zone, step after step).
        return HoldsWithin(moving, DeepMargin) || SweepOverlapOnAxes(moving, motion, out enterFraction);
    }

    /// <summary><see cref="SweepOverlap"/> worked out on every separating axis.</summary>
    internal bool SweepOverlapOnAxes(in OrientedBox moving, Vector3 motion, out float enterFraction)
    {
        float tEnter = 0f, tExit = 1f;
        enterFraction = 0f;
        var d = Center - moving.Center;
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3) axis = Axis(k);
            else if (k < 6) axis = moving.Axis(k - 3);
            else
            {
                axis = Vector3.Cross(Axis((k - 6) / 3), moving.Axis((k - 6) % 3));
                float len2 = axis.LengthSquared();
                if (len2 < 1e-8f) continue;
                axis /= MathF.Sqrt(len2);
            }

            float r = Radius(axis) + moving.Radius(axis);
            float c = Vector3.Dot(d, axis);
            float v = Vector3.Dot(motion, axis);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(c) > r) return false;
                continue;
            }

            // The moving box's offset along the axis is c - t·v; it overlaps while that lies in [-r, r].
            float t1 = (c - r) / v, t2 = (c + r) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }

        enterFraction = tEnter;
        return true;
    }
}
