using System.Numerics;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Content;

/// <summary>
/// What lies under a point of a track, by its distance from the centreline: the road, the kerbs
/// on the corners, and beyond them the run-off, grass or (on the outside of a tight corner)
/// gravel, which drives like sand. The same rules paint the track, so what a car feels is what
/// the player sees.
/// </summary>
public sealed class TrackSurfaces : SurfaceSource
{
    /// <summary>A stretch of road bending tighter than this radius, metres, has kerbs.</summary>
    public const float KerbRadius = 220f;

    /// <summary>A corner tighter than this radius, metres, has gravel on its outside.</summary>
    public const float GravelRadius = 90f;

    private TrackGeometry? geometry;
    private bool[] kerb = [];
    private float half;

    public void Set(TrackGeometry g, float halfWidth)
    {
        geometry = g;
        half = halfWidth;
        kerb = KerbSamples(g);
    }

    /// <summary>Samples with kerbs beside them: those within three samples of a bend tighter than <see cref="KerbRadius"/>.</summary>
    public static bool[] KerbSamples(TrackGeometry g)
    {
        ArgumentNullException.ThrowIfNull(g);
        int n = g.Count;
        var kerb = new bool[n];
        for (int i = 0; i < n; i++)
        {
            for (int o = -3; o <= 3; o++)
            {
                if (g.RadiusAt((i + o + n) % n) < KerbRadius) kerb[i] = true;
            }
        }

        return kerb;
    }

    /// <summary>The run-off on <paramref name="side"/> (−1 left, 1 right) of sample <paramref name="i"/> is gravel: the outside of a tight corner, where a car runs wide.</summary>
    public static bool IsGravel(TrackGeometry g, int i, float side)
    {
        ArgumentNullException.ThrowIfNull(g);
        float c = g.Curvature[i];
        return c * side < 0f && MathF.Abs(c) > 1f / GravelRadius;
    }

    public override SurfaceKind SurfaceAt(Vector3 position, ref int hint)
    {
        var g = geometry;
        if (g is null) return SurfaceKind.Road;
        int n = g.Count;
        hint = (hint % n + n) % n;

        // A hint far off (a car put back elsewhere) is found again over the whole lap.
        int i = g.NearestAround(position, hint);
        if (Vector2.DistanceSquared(new Vector2(position.X, position.Z), new Vector2(g.Samples[i].X, g.Samples[i].Z)) > 900f) i = g.Nearest(position);
        hint = i;

        float across = Vector3.Dot(position - g.Samples[i], g.Rights[i]);
        float off = MathF.Abs(across);
        if (off <= half) return SurfaceKind.Road;
        if (kerb[i] && off <= half + TrackBuilder.KerbWidth) return SurfaceKind.Kerb;
        return IsGravel(g, i, MathF.Sign(across)) ? SurfaceKind.Sand : SurfaceKind.Grass;
    }
}
