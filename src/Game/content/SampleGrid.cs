using System.Numerics;

namespace Gridline.Game.Content;

/// <summary>
/// The centreline samples of a lap filed by square cells of the ground plane, so "which sample is
/// nearest" and "is any sample this close" look at a few cells instead of the whole lap. Both give
/// exactly what a walk over every sample gives: the same distances, and among equally near
/// samples the lowest index.
/// </summary>
internal sealed class SampleGrid
{
    private const float CellSize = 32f;

    private readonly Vector3[] samples;
    private readonly float minX, minZ;
    private readonly int columns, rows;

    // Cell c holds items[starts[c]] to items[starts[c + 1] - 1], in rising sample order.
    private readonly int[] starts;
    private readonly int[] items;

    public SampleGrid(Vector3[] samples)
    {
        this.samples = samples;
        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = float.MaxValue;
        minZ = float.MaxValue;
        foreach (var s in samples)
        {
            minX = MathF.Min(minX, s.X);
            minZ = MathF.Min(minZ, s.Z);
            maxX = MathF.Max(maxX, s.X);
            maxZ = MathF.Max(maxZ, s.Z);
        }

        columns = Math.Max(1, (int)((maxX - minX) / CellSize) + 1);
        rows = Math.Max(1, (int)((maxZ - minZ) / CellSize) + 1);
        starts = new int[(columns * rows) + 1];
        items = new int[samples.Length];
        var cellOf = new int[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            cellOf[i] = Cell(Column(samples[i].X), Row(samples[i].Z));
            starts[cellOf[i] + 1]++;
        }

        for (int c = 0; c < columns * rows; c++) starts[c + 1] += starts[c];
        var fill = (int[])starts.Clone();
        for (int i = 0; i < samples.Length; i++) items[fill[cellOf[i]]++] = i;
    }

    /// <summary>Index of the sample nearest <paramref name="p"/> on the ground plane; the lowest such index on a tie.</summary>
    public int Nearest(Vector3 p)
    {
        if (!OnGridScale(p)) return NearestOfAll(p);
        var q = new Vector2(p.X, p.Z);
        int cx = Column(p.X), cz = Row(p.Z);
        int best = 0;
        float bestD = float.MaxValue;
        bool found = false;
        // Rings of cells around the point's own cell (which may lie off the grid). Every cell of
        // ring r is at least r - 1 whole cells away from the point, so once that exceeds the best
        // distance no farther ring can hold a nearer (or equally near) sample. The slack keeps
        // rounding from cutting the search short.
        int first = Math.Max(Math.Max(-cx, cx - (columns - 1)), Math.Max(-cz, cz - (rows - 1)));
        first = Math.Max(0, first);
        int last = Math.Max(Math.Max(cx, columns - 1 - cx), Math.Max(cz, rows - 1 - cz));
        for (int r = first; r <= last; r++)
        {
            if (found)
            {
                float gap = ((r - 1) * CellSize) - 0.01f;
                if (gap > 0f && gap * gap > bestD) break;
            }

            int x0 = Math.Max(0, cx - r), x1 = Math.Min(columns - 1, cx + r);
            int z0 = Math.Max(0, cz - r), z1 = Math.Min(rows - 1, cz + r);
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = x0; x <= x1; x++)
                {
                    // Inside the ring only its border cells are new.
                    if (!edgeRow && x != cx - r && x != cx + r)
                    {
                        if (cx + r > x1) break;
                        x = cx + r - 1;
                        continue;
                    }

                    int cell = Cell(x, z);
                    for (int k = starts[cell]; k < starts[cell + 1]; k++)
                    {
                        int i = items[k];
                        float d = Vector2.DistanceSquared(q, new Vector2(samples[i].X, samples[i].Z));
                        if (d < bestD || (d == bestD && i < best))
                        {
                            bestD = d;
                            best = i;
                            found = true;
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Whether any sample lies closer than <paramref name="radius"/> to <paramref name="p"/> on the ground plane.</summary>
    public bool AnyCloserThan(Vector3 p, float radius)
    {
        var q = new Vector2(p.X, p.Z);
        float r2 = radius * radius;
        if (!OnGridScale(p) || !(radius < Far)) return AnyOfAllCloserThan(q, r2);
        // One cell more on each side, for samples filed across a border by rounding.
        int x0 = Math.Max(0, Column(p.X - radius) - 1), x1 = Math.Min(columns - 1, Column(p.X + radius) + 1);
        int z0 = Math.Max(0, Row(p.Z - radius) - 1), z1 = Math.Min(rows - 1, Row(p.Z + radius) + 1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = Cell(x, z);
                for (int k = starts[cell]; k < starts[cell + 1]; k++)
                {
                    int i = items[k];
                    if (Vector2.DistanceSquared(q, new Vector2(samples[i].X, samples[i].Z)) < r2) return true;
                }
            }
        }

        return false;
    }

    // Beyond this (or not a number) a point is searched the slow way, so cell numbers stay small.
    private const float Far = 1e6f;

    private bool OnGridScale(Vector3 p) => MathF.Abs(p.X - minX) < Far && MathF.Abs(p.Z - minZ) < Far;

    private int NearestOfAll(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(samples[i].X, samples[i].Z));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    private bool AnyOfAllCloserThan(Vector2 q, float r2)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            if (Vector2.DistanceSquared(q, new Vector2(samples[i].X, samples[i].Z)) < r2) return true;
        }

        return false;
    }

    // Unclamped: a point off the grid gets a cell number off it too.
    private int Column(float x) => (int)MathF.Floor((x - minX) / CellSize);

    private int Row(float z) => (int)MathF.Floor((z - minZ) / CellSize);

    private int Cell(int x, int z) => (z * columns) + x;
}
