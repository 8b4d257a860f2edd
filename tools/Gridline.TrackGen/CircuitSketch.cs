using System.Globalization;
using System.Numerics;
using System.Text;

namespace Gridline.TrackGen;

/// <summary>
/// A circuit drawn as a driver reads it: straights and constant-radius bends (positive degrees
/// turn right) from the start line heading north, plus a hill profile over the lap. Exactly two
/// legs are left open (a straight's length or a bend's radius) and solved so the lap closes on
/// the line; the bends must turn one full circle between them.
/// </summary>
internal sealed class CircuitSketch
{
    /// <summary>Control points stand at most this far apart on straights and in bends, as in the hand-tuned layouts.</summary>
    public const float StraightStep = 25f;
    public const float BendStep = 8f;

    private readonly List<Leg> legs = new();
    private readonly List<(float At, float Height)> hills = new();

    public required string Id { get; init; }

    public required string Name { get; init; }

    public required string Theme { get; init; }

    public required float Width { get; init; }

    public required float Scenery { get; init; }

    public CircuitSketch Straight(float length) => Add(new Leg(false, length, 0f, false));

    /// <summary>A straight whose length is solved; <paramref name="guess"/> starts the search.</summary>
    public CircuitSketch OpenStraight(float guess) => Add(new Leg(false, guess, 0f, true));

    public CircuitSketch Bend(float radius, float degrees) => Add(new Leg(true, radius, degrees, false));

    /// <summary>A bend whose radius is solved; <paramref name="guess"/> starts the search.</summary>
    public CircuitSketch OpenBend(float guess, float degrees) => Add(new Leg(true, guess, degrees, true));

    /// <summary>
    /// The road's height <paramref name="height"/> metres at <paramref name="at"/> of the lap (0 to 1);
    /// between marks it eases like a cosine, so crests and dips are round. The line is at height 0.
    /// </summary>
    public CircuitSketch Hill(float at, float height)
    {
        hills.Add((at, height));
        return this;
    }

    private CircuitSketch Add(Leg leg)
    {
        legs.Add(leg);
        return this;
    }

    /// <summary>The closed control points, the first on the line.</summary>
    public List<Vector3> Points()
    {
        float turn = legs.Where(l => l.IsBend).Sum(l => l.Degrees);
        if (MathF.Abs(MathF.Abs(turn) - 360f) > 1e-3f)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{Id}: the bends turn {turn} degrees, not one full circle"));
        var open = legs.Select((l, i) => (l, i)).Where(p => p.l.Open).Select(p => p.i).ToArray();
        if (open.Length != 2) throw new InvalidOperationException($"{Id}: needs exactly two open legs, has {open.Length}");

        var values = legs.Select(l => (double)l.Value).ToArray();
        Solve(values, open);
        for (int k = 0; k < legs.Count; k++)
        {
            if (values[k] <= 1.0) throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{Id}: leg {k} solved to {values[k]:0.#} m"));
        }

        var flat = Trace(values, emit: true, out _);
        float lap = 0f;
        var along = new float[flat.Count];
        for (int i = 0; i < flat.Count; i++)
        {
            along[i] = lap;
            lap += Vector2.Distance(flat[i], flat[(i + 1) % flat.Count]);
        }

        var pts = new List<Vector3>(flat.Count);
        for (int i = 0; i < flat.Count; i++)
            pts.Add(new Vector3(Round(flat[i].X), Round(HeightAt(along[i] / lap)), Round(flat[i].Y)));
        return pts;
    }

    public string ToJson()
    {
        static string F(float v) => v.ToString("0.0#", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"name\": \"").Append(Name).Append("\",\n");
        sb.Append("  \"theme\": \"").Append(Theme).Append("\",\n");
        sb.Append("  \"width\": ").Append(Width.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"scenery\": ").Append(Scenery.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"points\": [\n");
        var pts = Points();
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            sb.Append("    [").Append(F(p.X)).Append(", ").Append(F(p.Y)).Append(", ").Append(F(p.Z)).Append(']');
            sb.Append(i + 1 < pts.Count ? ",\n" : "\n");
        }

        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static float Round(float v)
    {
        float r = MathF.Round(v * 100f) / 100f;
        return r == 0f ? 0f : r; // no "-0.0" in the file
    }

    /// <summary>Newton's method on the two open legs until the lap's end meets its start.</summary>
    private void Solve(double[] values, int[] open)
    {
        for (int iter = 0; iter < 50; iter++)
        {
            Trace(values, emit: false, out var end);
            if (Math.Sqrt((end.X * end.X) + (end.Z * end.Z)) < 1e-6) return;
            var jac = new (double X, double Z)[2];
            for (int k = 0; k < 2; k++)
            {
                const double h = 1e-3;
                values[open[k]] += h;
                Trace(values, emit: false, out var moved);
                values[open[k]] -= h;
                jac[k] = ((moved.X - end.X) / h, (moved.Z - end.Z) / h);
            }

            double det = (jac[0].X * jac[1].Z) - (jac[1].X * jac[0].Z);
            if (Math.Abs(det) < 1e-9) throw new InvalidOperationException($"{Id}: the open legs cannot close the lap (parallel?)");
            double d0 = ((-end.X * jac[1].Z) + (end.Z * jac[1].X)) / det;
            double d1 = ((-end.Z * jac[0].X) + (end.X * jac[0].Z)) / det;
            values[open[0]] += d0;
            values[open[1]] += d1;
        }

        throw new InvalidOperationException($"{Id}: the lap does not close");
    }

    /// <summary>Walks the legs from the origin heading +Z; returns the points (x, z) when asked and where the walk ends.</summary>
    private List<Vector2> Trace(double[] values, bool emit, out (double X, double Z) end)
    {
        var pts = new List<Vector2>();
        double x = 0, z = 0, heading = 0;
        for (int k = 0; k < legs.Count; k++)
        {
            var leg = legs[k];
            if (!leg.IsBend)
            {
                double len = values[k];
                int n = Math.Max(1, (int)Math.Ceiling((len / StraightStep) - 1e-6));
                for (int s = 0; s < n; s++)
                {
                    if (emit) pts.Add(new Vector2((float)x, (float)z));
                    x += Math.Sin(heading) * len / n;
                    z += Math.Cos(heading) * len / n;
                }

                continue;
            }

            double r = values[k];
            double sweep = leg.Degrees * Math.PI / 180.0;
            double arc = Math.Abs(sweep) * r;
            int steps = Math.Max(1, (int)Math.Ceiling((arc / BendStep) - 1e-6));
            double side = Math.Sign(sweep);
            // The bend's centre is to the right (or left) of travel.
            double cx = x + (Math.Cos(heading) * r * side), cz = z - (Math.Sin(heading) * r * side);
            double h0 = heading;
            for (int s = 0; s < steps; s++)
            {
                if (emit) pts.Add(new Vector2((float)x, (float)z));
                double h = h0 + (sweep * (s + 1) / steps);
                x = cx - (Math.Cos(h) * r * side);
                z = cz + (Math.Sin(h) * r * side);
            }

            heading = h0 + sweep;
        }

        end = (x, z);
        return pts;
    }

    private float HeightAt(float t)
    {
        if (hills.Count == 0) return 0f;
        var marks = new List<(float At, float Height)> { (0f, 0f) };
        marks.AddRange(hills.OrderBy(h => h.At));
        marks.Add((1f, 0f));
        for (int i = 0; i + 1 < marks.Count; i++)
        {
            var (a, ha) = marks[i];
            var (b, hb) = marks[i + 1];
            if (t < a || t > b) continue;
            float u = b > a ? (t - a) / (b - a) : 0f;
            return ha + ((hb - ha) * (1f - MathF.Cos(u * MathF.PI)) / 2f);
        }

        return 0f;
    }

    private readonly record struct Leg(bool IsBend, float Value, float Degrees, bool Open);
}
