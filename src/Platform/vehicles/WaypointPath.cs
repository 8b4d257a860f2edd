using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// A closed loop for computer drivers: <see cref="points"/> on the racing line, and at the same
/// stations the road's <see cref="centreline"/> and full <see cref="widths"/>. Call
/// <see cref="Rebuild"/> after changing the arrays (it also runs on first use).
/// </summary>
public sealed class WaypointPath : Behaviour
{
    private float[] cumulative = [];
    private float[] curvature = [];
    private Vector3[] tangents = [];
    private bool built;
    private float length;
    private float highestCentre;
    private Vector3[]? highestOf;

    /// <summary>Racing-line positions, in driving order; the last joins the first.</summary>
    public Vector3[] points = [];

    /// <summary>Road centre at each station (the racing line when empty).</summary>
    public Vector3[] centreline = [];

    /// <summary>Road width, edge to edge, at each station, metres (12 when empty).</summary>
    public float[] widths = [];

    /// <summary>Stations on the loop.</summary>
    public int Count
    {
        get
        {
            EnsureBuilt();
            return points.Length;
        }
    }

    /// <summary>Length of the racing line, metres.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return length;
        }
    }

    /// <summary>The height of the highest road centre on the loop (no point of the road's centre lies above it).</summary>
    public float HighestCentre
    {
        get
        {
            EnsureBuilt();
            var source = centreline.Length == points.Length ? centreline : points;
            if (!ReferenceEquals(highestOf, source))
            {
                highestCentre = float.NegativeInfinity;
                for (int i = 0; i < source.Length; i++) highestCentre = MathF.Max(highestCentre, source[i].Y);
                highestOf = source;
            }

            return highestCentre;
        }
    }

    /// <summary>Recomputes distances, directions and curvature from the arrays.</summary>
    public void Rebuild()
    {
        int n = points.Length;
        highestOf = null;
        cumulative = new float[n + 1];
        curvature = new float[n];
        tangents = new Vector3[n];
        built = true;
        if (n < 3)
        {
            length = 0f;
            return;
        }

        for (int i = 0; i < n; i++)
            cumulative[i + 1] = cumulative[i] + Vector3.Distance(points[i], points[(i + 1) % n]);
        length = cumulative[n];

        var raw = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = points[(i + n - 1) % n];
            var b = points[i];
            var c = points[(i + 1) % n];
            var d1 = (b - a) with { Y = 0 };
            var d2 = (c - b) with { Y = 0 };
            float l1 = d1.Length(), l2 = d2.Length();
            tangents[i] = (d1 + d2).LengthSquared() > 1e-8f ? Vector3.Normalize(d1 + d2) : Vector3.UnitZ;
            if (l1 < 1e-4f || l2 < 1e-4f) continue;
            float cross = (d1.Z * d2.X) - (d1.X * d2.Z);
            float dot = (d1.X * d2.X) + (d1.Z * d2.Z);
            raw[i] = MathF.Atan2(cross, dot) / (0.5f * (l1 + l2));
        }

        // A light smoothing, so a single coarse point does not read as a hairpin.
        for (int i = 0; i < n; i++)
            curvature[i] = (raw[(i + n - 1) % n] + (2f * raw[i]) + raw[(i + 1) % n]) * 0.25f;
    }

    private void EnsureBuilt()
    {
        if (!built || cumulative.Length != points.Length + 1) Rebuild();
    }

    /// <summary>Racing-line position of station <paramref name="i"/> (wrapped).</summary>
    public Vector3 Point(int i) => points[Wrap(i)];

    /// <summary>Road centre at station <paramref name="i"/>.</summary>
    public Vector3 Centre(int i) => centreline.Length == points.Length ? centreline[Wrap(i)] : points[Wrap(i)];

    /// <summary>Road width at station <paramref name="i"/>, metres.</summary>
    public float Width(int i) => widths.Length == points.Length ? widths[Wrap(i)] : 12f;

    /// <summary>Horizontal driving direction at station <paramref name="i"/>.</summary>
    public Vector3 Tangent(int i)
    {
        EnsureBuilt();
        return tangents[Wrap(i)];
    }

    /// <summary>Curvature at station <paramref name="i"/>, 1/metres, positive turning right.</summary>
    public float Curvature(int i)
    {
        EnsureBuilt();
        return curvature[Wrap(i)];
    }

    /// <summary>Distance along the racing line from station 0 to station <paramref name="i"/>.</summary>
    public float DistanceAt(int i)
    {
        EnsureBuilt();
        return cumulative[Wrap(i)];
    }

    /// <summary>Station index wrapped onto the loop.</summary>
    public int Wrap(int i)
    {
        int n = points.Length;
        if (n == 0) return 0;
        i %= n;
        return i < 0 ? i + n : i;
    }

    /// <summary>
    /// The segment (station <c>i</c> to <c>i + 1</c>) nearest to <paramref name="position"/>,
    /// searched around <paramref name="hint"/> (the whole loop when the hint is negative), and how
    /// far along it the position lies (0 to 1).
    /// </summary>
    public int NearestSegment(Vector3 position, int hint, out float along)
    {
        EnsureBuilt();
        int n = points.Length;
        along = 0f;
        if (n < 2) return 0;
        int from = hint < 0 ? 0 : hint - 8;
        int count = hint < 0 ? n : 24;
        float best = float.MaxValue;
        int bestIndex = 0;
        var p = position with { Y = 0 };

        // Stepped along rather than wrapped by division at each segment: this runs for every car every step.
        int i = Wrap(from);
        for (int k = 0; k < count; k++, i = i + 1 == n ? 0 : i + 1)
        {
            var a = points[i] with { Y = 0 };
            var b = points[i + 1 == n ? 0 : i + 1] with { Y = 0 };
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            float d = Vector3.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestIndex = i;
                along = t;
            }
        }

        // Far from where the hint said (a reset moved the car): search the whole loop.
        if (hint >= 0 && best > 30f * 30f) return NearestSegment(position, -1, out along);
        return bestIndex;
    }

    /// <summary>The racing-line point <paramref name="distance"/> metres past the start of the loop (wrapped).</summary>
    public Vector3 PointAtDistance(float distance, int hint = 0)
    {
        EnsureBuilt();
        int n = points.Length;
        if (n == 0 || length <= 0f) return n == 0 ? Vector3.Zero : points[0];
        distance %= length;
        if (distance < 0) distance += length;
        int i = Wrap(hint);
        for (int guard = 0; guard < n; guard++)
        {
            float s0 = cumulative[i], s1 = cumulative[i + 1];
            if (distance >= s0 && distance <= s1)
            {
                float t = s1 > s0 ? (distance - s0) / (s1 - s0) : 0f;
                return Vector3.Lerp(points[i], points[Wrap(i + 1)], t);
            }

            i = distance > s1 ? Wrap(i + 1) : Wrap(i - 1);
        }

        return points[i];
    }
}
