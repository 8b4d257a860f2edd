using System.Numerics;

namespace Gridline.Platform.Media;

/// <summary>
/// A triangle mesh held on the CPU: positions, normals, colours, texture coordinates and indices.
/// The renderer uploads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; }

    public Vector3[] Positions { get; private set; } = Array.Empty<Vector3>();

    // Left out by Set, a collider-only mesh never makes these: each is made the first time it is read.
    private Vector3[]? normals = Array.Empty<Vector3>();
    private Color[]? colors = Array.Empty<Color>();
    private Vector2[]? texCoords = Array.Empty<Vector2>();

    public Vector3[] Normals => normals ??= ComputeNormals(Positions, Indices);

    public Color[] Colors => colors ??= Enumerable.Repeat(Color.White, Positions.Length).ToArray();

    public Vector2[] TexCoords => texCoords ??= new Vector2[Positions.Length];

    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices { get; private set; } = Array.Empty<int>();

    public int Version { get; private set; }

    /// <summary>
    /// Scenery whose small shapes may merge far from the camera (a track's trees): the size in
    /// metres of the details the renderer may join into one where they are too far off to show.
    /// 0 (the default) draws every triangle at any distance.
    /// </summary>
    public float FarDetail { get; set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space bounds, kept up to date by <see cref="Set"/>.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Replaces the mesh's data. Missing normals are computed from the positions, missing colours are
    /// white and missing texture coordinates zero, each when first read.
    /// </summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? texCoords = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is outside the {positions.Length} vertices.", nameof(indices));
        }

        Positions = positions;
        Indices = indices;
        if (IsShort(normals, positions.Length) || IsShort(colors, positions.Length) || IsShort(texCoords, positions.Length))
            throw new ArgumentException("Every vertex needs one normal, one colour and one texture coordinate.");
        this.normals = normals is { Length: > 0 } ? normals : null;
        this.colors = colors is { Length: > 0 } ? colors : null;
        this.texCoords = texCoords is { Length: > 0 } ? texCoords : null;
        ComputeBounds();
        Version++;
    }

    private static bool IsShort<T>(T[]? given, int vertices) => given is { Length: > 0 } && given.Length != vertices;

    /// <summary>
    /// Lets go of normals, colours and texture coordinates when nothing will draw the mesh (a headless
    /// run): collisions only read positions and indices. Anything that reads them later gets the
    /// computed, white and zero defaults.
    /// </summary>
    public void ReleaseSurface()
    {
        normals = null;
        colors = null;
        texCoords = null;
    }

    /// <summary>Call after changing the arrays in place so the renderer uploads again.</summary>
    public void MarkChanged()
    {
        ComputeBounds();
        Version++;
    }

    private void ComputeBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    private static Vector3[] ComputeNormals(Vector3[] p, int[] idx)
    {
        var n = new Vector3[p.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var b = p[idx[t + 1]];
            var c = p[idx[t + 2]];
            // Counter-clockwise front faces in a left-handed, Y-up world.
            var face = Vector3.Cross(c - a, b - a);
            n[idx[t]] += face;
            n[idx[t + 1]] += face;
            n[idx[t + 2]] += face;
        }

        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
