using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gridline.Game.Content;

/// <summary>
/// A circuit as data: closed centreline control points (x, elevation, z) in driving order, the
/// first one on the start/finish line; the road width; a theme for colours and props; and how
/// thickly the scenery is planted (0 bare to 1 full, a little more allowed).
/// </summary>
public sealed class TrackLayout
{
    public required string Id { get; init; }

    public required string Name { get; init; }

    public required string Theme { get; init; }

    public float Width { get; init; }

    public float Scenery { get; init; }

    public required Vector3[] Points { get; init; }

    /// <summary>
    /// Reads a layout; <paramref name="id"/> is its file name without the extension. A bad file
    /// throws <see cref="FormatException"/> (naming the layout) or <see cref="JsonException"/>.
    /// </summary>
    public static TrackLayout Parse(string id, string json)
    {
        try
        {
            return ParseDocument(id, json);
        }
        catch (InvalidOperationException ex)
        {
            // A value of the wrong kind (a word where a number belongs): a bad file, like any other.
            throw new FormatException($"{id}: {ex.Message}", ex);
        }
    }

    private static TrackLayout ParseDocument(string id, string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        var pts = new List<Vector3>();
        if (root.TryGetProperty("points", out var arr) && arr.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var p in arr.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3)
                    throw new FormatException($"{id}: point {i} must be [x, elevation, z].");
                pts.Add(new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()));
                i++;
            }
        }

        return new TrackLayout
        {
            Id = id,
            Name = root.TryGetProperty("name", out var n) ? n.GetString() ?? string.Empty : string.Empty,
            Theme = root.TryGetProperty("theme", out var t) ? t.GetString() ?? string.Empty : string.Empty,
            Width = root.TryGetProperty("width", out var w) ? w.GetSingle() : 0f,
            Scenery = root.TryGetProperty("scenery", out var s) ? s.GetSingle() : 0f,
            Points = pts.ToArray(),
        };
    }
}

/// <summary>Finds and loads the layouts under assets/tracks.</summary>
public static class TrackLibrary
{
    /// <summary>The folder of layouts: beside the program, or found upwards from it (tests, tools).</summary>
    public static string Folder()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "assets", "tracks");
        if (Directory.Exists(here)) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "tracks");
            if (Directory.Exists(candidate)) return candidate;
        }

        throw new DirectoryNotFoundException("No assets/tracks folder beside the program or above it.");
    }

    /// <summary>Layout ids (file names without extension), sorted.</summary>
    public static IReadOnlyList<string> Ids(string? folder = null)
    {
        var list = new List<string>();
        foreach (var f in Directory.GetFiles(folder ?? Folder(), "*.json"))
            list.Add(Path.GetFileNameWithoutExtension(f));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>
    /// Loads one layout by id. The id must be a plain file name: no folders, so a command-line
    /// argument cannot reach files outside the layouts folder.
    /// </summary>
    public static TrackLayout Load(string id, string? folder = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        if (id.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || id.Contains("..", StringComparison.Ordinal) || id.Contains('/', StringComparison.Ordinal) || id.Contains('\\', StringComparison.Ordinal))
            throw new ArgumentException($"'{id}' is not a layout name.", nameof(id));
        var path = Path.Combine(folder ?? Folder(), id + ".json");
        if (!File.Exists(path)) throw new FileNotFoundException(string.Create(CultureInfo.InvariantCulture, $"No layout named '{id}'."), path);
        return TrackLayout.Parse(id, File.ReadAllText(path));
    }
}

/// <summary>
/// The layout's centreline made smooth and even: a closed Catmull-Rom curve through the control
/// points, sampled every <see cref="Spacing"/> metres, with the frame and curvature at each sample.
/// </summary>
public sealed class TrackGeometry
{
    public const float DefaultSpacing = 4f;

    public TrackGeometry(IReadOnlyList<Vector3> controlPoints, float spacing = DefaultSpacing)
    {
        if (controlPoints.Count < 4) throw new ArgumentException("A circuit needs at least four control points.", nameof(controlPoints));
        Spacing = spacing;
        var dense = Densify(controlPoints);
        Samples = Resample(dense, spacing, out float length);
        Length = length;
        int n = Samples.Length;
        Tangents = new Vector3[n];
        Rights = new Vector3[n];
        Distances = new float[n];
        Curvature = new float[n];
        for (int i = 0; i < n; i++)
        {
            Distances[i] = i * Length / n;
            var t = Samples[(i + 1) % n] - Samples[(i - 1 + n) % n];
            Tangents[i] = Vector3.Normalize(t);
            var flat = new Vector3(t.X, 0, t.Z);
            Rights[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        }

        // Curvature from the heading change over a few samples either side (positive: turning right).
        const int k = 2;
        for (int i = 0; i < n; i++)
        {
            var a = Tangents[(i - k + n) % n];
            var b = Tangents[(i + k) % n];
            float ha = MathF.Atan2(a.X, a.Z), hb = MathF.Atan2(b.X, b.Z);
            float dh = hb - ha;
            while (dh > MathF.PI) dh -= MathF.Tau;
            while (dh < -MathF.PI) dh += MathF.Tau;
            Curvature[i] = dh / (2 * k * Spacing);
        }
    }

    public float Spacing { get; }

    public float Length { get; }

    public Vector3[] Samples { get; }

    public Vector3[] Tangents { get; }

    /// <summary>Horizontal unit vectors to the right of travel.</summary>
    public Vector3[] Rights { get; }

    public float[] Distances { get; }

    /// <summary>Signed curvature in 1/m: positive turns right.</summary>
    public float[] Curvature { get; }

    public int Count => Samples.Length;

    /// <summary>Sample index at a distance along the lap (wrapping).</summary>
    public int IndexAt(float distance)
    {
        int n = Samples.Length;
        float d = distance % Length;
        if (d < 0) d += Length;
        return Math.Clamp((int)MathF.Round(d / Length * n), 0, n) % n;
    }

    /// <summary>Radius of the turn at a sample (infinite on a straight).</summary>
    public float RadiusAt(int i) => MathF.Abs(Curvature[i]) < 1e-6f ? float.PositiveInfinity : 1f / MathF.Abs(Curvature[i]);

    /// <summary>Index of the sample nearest a point, searching the whole lap.</summary>
    public int Nearest(Vector3 p) => Grid.Nearest(p);

    /// <summary>Whether any sample lies closer than <paramref name="radius"/> to a point on the ground plane.</summary>
    public bool AnyCloserThan(Vector3 p, float radius) => Grid.AnyCloserThan(p, radius);

    // Filed on first use; the samples never change after construction.
    private SampleGrid Grid => grid ??= new SampleGrid(Samples);

    private SampleGrid? grid;

    /// <summary>Index of the sample nearest a point, looking only a little either side of <paramref name="hint"/>.</summary>
    public int NearestAround(Vector3 p, int hint, int window = 12)
    {
        int n = Samples.Length;
        int best = hint;
        float bestD = float.MaxValue;

        // Stepped along rather than wrapped by division at each sample: this runs for every wheel every step.
        int i = ((hint - window) % n + n) % n;
        for (int o = -window; o <= window; o++, i = i + 1 == n ? 0 : i + 1)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(Samples[i].X, Samples[i].Z));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    private static List<Vector3> Densify(IReadOnlyList<Vector3> cp)
    {
        // Centripetal Catmull-Rom: no cusps or loops where control points bunch up.
        int n = cp.Count;
        var result = new List<Vector3>(n * 8);
        for (int i = 0; i < n; i++)
        {
            var p0 = cp[(i - 1 + n) % n];
            var p1 = cp[i];
            var p2 = cp[(i + 1) % n];
            var p3 = cp[(i + 2) % n];
            float segLen = Vector3.Distance(p1, p2);
            int steps = Math.Max(2, (int)MathF.Ceiling(segLen / 1f));
            for (int s = 0; s < steps; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, (float)s / steps));
        }

        return result;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
        float t0 = 0f;
        float t1 = Knot(t0, p0, p1);
        float t2 = Knot(t1, p1, p2);
        float t3 = Knot(t2, p2, p3);
        float t = t1 + ((t2 - t1) * u);
        var a1 = (((t1 - t) / (t1 - t0)) * p0) + (((t - t0) / (t1 - t0)) * p1);
        var a2 = (((t2 - t) / (t2 - t1)) * p1) + (((t - t1) / (t2 - t1)) * p2);
        var a3 = (((t3 - t) / (t3 - t2)) * p2) + (((t - t2) / (t3 - t2)) * p3);
        var b1 = (((t2 - t) / (t2 - t0)) * a1) + (((t - t0) / (t2 - t0)) * a2);
        var b2 = (((t3 - t) / (t3 - t1)) * a2) + (((t - t1) / (t3 - t1)) * a3);
        return (((t2 - t) / (t2 - t1)) * b1) + (((t - t1) / (t2 - t1)) * b2);
    }

    private static Vector3[] Resample(List<Vector3> dense, float spacing, out float length)
    {
        int m = dense.Count;
        var cum = new float[m + 1];
        for (int i = 0; i < m; i++)
            cum[i + 1] = cum[i] + Vector3.Distance(dense[i], dense[(i + 1) % m]);
        length = cum[m];
        int n = Math.Max(8, (int)MathF.Round(length / spacing));
        var outPts = new Vector3[n];
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            float d = i * length / n;
            while (j < m - 1 && cum[j + 1] < d) j++;
            float seg = cum[j + 1] - cum[j];
            float f = seg > 0 ? (d - cum[j]) / seg : 0f;
            outPts[i] = Vector3.Lerp(dense[j], dense[(j + 1) % m], f);
        }

        return outPts;
    }
}
