using System.Globalization;
using System.Numerics;

namespace Gridline.Game.Content;

/// <summary>
/// Checks a layout is a drivable circuit and names what is wrong: closed without a jump, no part
/// of the road running over another, width and corner radii a car can take, gentle enough slopes,
/// the starting grid on a straight, and a lap of sensible length.
/// </summary>
public static class TrackLint
{
    public const float MinWidth = 10f;
    public const float MaxWidth = 20f;
    public const float MinLength = 1500f;
    public const float MaxLength = 4000f;
    public const float MaxControlSpacing = 40f;
    public const float MaxGrade = 0.1f;

    /// <summary>Run-off between the road's edge and the barrier on each side, in metres.</summary>
    public const float RunOff = 7f;

    /// <summary>The grid stands this far behind the line, and must be straight from there to a little past it.</summary>
    public const float GridBehind = 60f;
    public const float GridAhead = 20f;
    public const float GridMinRadius = 400f;

    public static readonly IReadOnlySet<string> Themes = new HashSet<string>(StringComparer.Ordinal)
    {
        "grass", "forest", "desert", "coast", "alpine", "industrial",
    };

    /// <summary>The smallest corner radius a layout may have at its width.</summary>
    public static float MinRadius(float width) => MathF.Max(15f, (width / 2f) + RunOff + 2f);

    /// <summary>Every problem found, each naming the layout and the entry; empty when the layout is fine.</summary>
    public static List<string> Check(TrackLayout layout)
    {
        var errors = new List<string>();
        void Fail(string what) => errors.Add(layout.Id + ": " + what);
        static string P(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Z:0.#})");

        if (string.IsNullOrWhiteSpace(layout.Name)) Fail("name is missing");
        if (!Themes.Contains(layout.Theme)) Fail($"theme '{layout.Theme}' is not one of {string.Join(", ", Themes)}");
        if (layout.Width is < MinWidth or > MaxWidth || float.IsNaN(layout.Width))
            Fail(string.Create(CultureInfo.InvariantCulture, $"width {layout.Width} m is outside {MinWidth} to {MaxWidth} m"));
        if (layout.Scenery is < 0f or > 1.5f || float.IsNaN(layout.Scenery)) Fail("scenery must be 0 to 1.5");
        var pts = layout.Points;
        if (pts.Length < 8)
        {
            Fail($"only {pts.Length} points; a circuit needs at least 8");
            return errors;
        }

        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Fail($"point {i} is not a number");
                return errors;
            }

            int next = (i + 1) % pts.Length;
            float gap = Vector3.Distance(p, pts[next]);
            if (gap < 0.5f) Fail($"point {i} {P(p)} repeats point {next}");
            else if (gap > MaxControlSpacing)
            {
                Fail(next == 0
                    ? string.Create(CultureInfo.InvariantCulture, $"not closed: the last point {i} {P(p)} is {gap:0} m from the first")
                    : string.Create(CultureInfo.InvariantCulture, $"point {i} {P(p)} is {gap:0} m from point {next}; at most {MaxControlSpacing} m"));
            }
        }

        if (errors.Count > 0) return errors;
        float width = Math.Clamp(layout.Width, MinWidth, MaxWidth);
        var g = new TrackGeometry(pts);
        if (g.Length is < MinLength or > MaxLength)
            Fail(string.Create(CultureInfo.InvariantCulture, $"lap is {g.Length:0} m; it must be {MinLength:0} to {MaxLength:0} m"));

        // Report each corner once, at its tightest sample, named by the nearest control point.
        float minR = MinRadius(width);
        for (int i = 0; i < g.Count; i++)
        {
            float r = g.RadiusAt(i);
            if (r >= minR) continue;
            int prev = (i - 1 + g.Count) % g.Count, next = (i + 1) % g.Count;
            if (g.RadiusAt(prev) < r || g.RadiusAt(next) <= r) continue;
            int cp = NearestControl(pts, g.Samples[i]);
            Fail(string.Create(CultureInfo.InvariantCulture, $"corner at point {cp} {P(pts[cp])} has a radius of {r:0.#} m; at {width:0.#} m wide it needs {minR:0.#} m"));
        }

        // Two stretches of road far apart along the lap must keep their barriers apart too.
        float clearance = width + (2 * RunOff) + 2f;
        int skip = (int)MathF.Ceiling(MathF.Max(150f, MathF.PI * clearance) / g.Spacing);
        bool crossed = false;
        for (int i = 0; i < g.Count && !crossed; i++)
        {
            for (int j = i + skip; j < g.Count; j++)
            {
                int along = Math.Min(j - i, g.Count - (j - i));
                if (along < skip) continue;
                var a = g.Samples[i];
                var b = g.Samples[j];
                float d = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
                if (d < clearance)
                {
                    int ca = NearestControl(pts, a), cb = NearestControl(pts, b);
                    Fail(string.Create(CultureInfo.InvariantCulture, $"the road near point {ca} {P(pts[ca])} runs {d:0.#} m from the road near point {cb} {P(pts[cb])}; it crosses or touches itself (needs {clearance:0} m)"));
                    crossed = true;
                    break;
                }
            }
        }

        for (int i = 0; i < g.Count; i++)
        {
            var a = g.Samples[i];
            var b = g.Samples[(i + 1) % g.Count];
            float run = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            float grade = run > 0 ? MathF.Abs(b.Y - a.Y) / run : 0f;
            if (grade > MaxGrade)
            {
                int cp = NearestControl(pts, a);
                Fail(string.Create(CultureInfo.InvariantCulture, $"slope at point {cp} {P(pts[cp])} is {grade * 100:0}%; at most {MaxGrade * 100:0}%"));
                break;
            }
        }

        for (float d = -GridBehind; d <= GridAhead; d += g.Spacing)
        {
            int i = g.IndexAt(d);
            if (g.RadiusAt(i) < GridMinRadius)
            {
                Fail(string.Create(CultureInfo.InvariantCulture, $"the starting grid is not on a straight: {d:0} m from the line the road turns with a radius of {g.RadiusAt(i):0} m"));
                break;
            }
        }

        return errors;
    }

    private static int NearestControl(Vector3[] pts, Vector3 p)
    {
        int best = 0;
        float bd = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            float d = Vector3.DistanceSquared(pts[i], p);
            if (d < bd)
            {
                bd = d;
                best = i;
            }
        }

        return best;
    }
}
