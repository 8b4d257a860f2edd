using System.Numerics;

namespace Gridline.Platform.Media;

/// <summary>
/// Builds procedural meshes: boxes, cylinders, spheres, cones, planes and ribbons along a path,
/// each with a per-vertex colour. Shapes are appended to one builder so a whole car body or a
/// whole track surface becomes one mesh (one draw call) instead of hundreds.
/// </summary>
/// <remarks>
/// Every face is wound counter-clockwise seen from the side its normal points to, the same rule
/// <see cref="Mesh"/> uses when it computes normals. Faces are added through one helper that
/// checks the winding against the intended normal, so a shape cannot come out inside-out.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly ChunkedList<Vector3> positions = new();
    private readonly ChunkedList<Vector3> normals = new();
    private readonly ChunkedList<Color> colors = new();
    private readonly ChunkedList<Vector2> texCoords = new();
    private readonly ChunkedList<int> indices = new();
    private readonly bool surface;

    /// <summary>
    /// A builder whose meshes nothing will draw (<paramref name="surface"/> false) keeps only
    /// positions and indices, which is all collisions read; the mesh makes default normals,
    /// colours and texture coordinates should anything ask for them.
    /// </summary>
    public MeshBuilder(bool surface = true) => this.surface = surface;

    public int VertexCount => positions.Count;

    public int IndexCount => indices.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        positions.Add(position);
        if (surface)
        {
            normals.Add(normal);
            colors.Add(color);
            texCoords.Add(uv);
        }

        return positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle whose front faces <paramref name="front"/>: the order is swapped when the
    /// given vertices would wind the other way.
    /// </summary>
    public void AddTriangle(int a, int b, int c, Vector3 front)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[c] - pa, positions[b] - pa);
        if (Vector3.Dot(face, front) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d (in order around its edge) facing <paramref name="front"/>.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 front)
    {
        AddTriangle(a, b, c, front);
        AddTriangle(a, c, d, front);
    }

    /// <summary>A flat quad with its own four vertices, one normal and one colour.</summary>
    public void AddFlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color)
    {
        int a = AddVertex(p0, normal, color, new Vector2(0, 0));
        int b = AddVertex(p1, normal, color, new Vector2(1, 0));
        int c = AddVertex(p2, normal, color, new Vector2(1, 1));
        int d = AddVertex(p3, normal, color, new Vector2(0, 1));
        AddQuad(a, b, c, d, normal);
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>, then moved by <paramref name="transform"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Matrix4x4? transform = null)
    {
        int first = positions.Count;
        int firstIndex = indices.Count;
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face; their order does not matter because AddQuad fixes winding.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = center + (n * h);
            var du = u * h;
            var dv = v * h;
            AddFlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
        }

        ApplyTransform(first, firstIndex, transform);
        return this;
    }

    /// <summary>A cylinder standing on Y from <paramref name="bottom"/> up by <paramref name="height"/>, with capped ends.</summary>
    public MeshBuilder AddCylinder(Vector3 bottom, float radius, float height, int segments, Color color, Matrix4x4? transform = null)
        => AddFrustum(bottom, radius, radius, height, segments, color, transform);

    /// <summary>A cone standing on Y: base of <paramref name="radius"/> at <paramref name="bottom"/>, apex above it.</summary>
    public MeshBuilder AddCone(Vector3 bottom, float radius, float height, int segments, Color color, Matrix4x4? transform = null)
        => AddFrustum(bottom, radius, 0f, height, segments, color, transform);

    /// <summary>A truncated cone on Y (cylinder when both radii match, cone when the top is 0).</summary>
    public MeshBuilder AddFrustum(Vector3 bottom, float bottomRadius, float topRadius, float height, int segments, Color color, Matrix4x4? transform = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A round shape needs at least three segments.");
        int first = positions.Count;
        int firstIndex = indices.Count;
        var top = bottom + new Vector3(0, height, 0);
        // Side normals lean by the slope so a cone shades as a cone.
        float slope = (bottomRadius - topRadius) / height;
        int sideStart = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = (float)i / segments;
            AddVertex(bottom + (dir * bottomRadius), n, color, new Vector2(u, 0));
            AddVertex(top + (dir * topRadius), n, color, new Vector2(u, 1));
        }

        for (int i = 0; i < segments; i++)
        {
            int b0 = sideStart + (i * 2);
            int t0 = b0 + 1;
            int b1 = b0 + 2;
            int t1 = b0 + 3;
            float a = (i + 0.5f) * MathF.Tau / segments;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            if (topRadius > 0f) AddQuad(b0, b1, t1, t0, outward);
            else AddTriangle(b0, b1, t0, outward);
        }

        AddCap(bottom, bottomRadius, segments, -Vector3.UnitY, color);
        if (topRadius > 0f) AddCap(top, topRadius, segments, Vector3.UnitY, color);
        ApplyTransform(first, firstIndex, transform);
        return this;
    }

    private void AddCap(Vector3 center, float radius, int segments, Vector3 normal, Color color)
    {
        int c = AddVertex(center, normal, color, new Vector2(0.5f, 0.5f));
        int ring = positions.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            AddVertex(center + (new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius), normal, color,
                new Vector2(0.5f + (0.5f * MathF.Sin(a)), 0.5f + (0.5f * MathF.Cos(a))));
        }

        for (int i = 0; i < segments; i++)
            AddTriangle(c, ring + i, ring + ((i + 1) % segments), normal);
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments, int rings, Color color, Matrix4x4? transform = null)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least three segments and two rings.");
        int first = positions.Count;
        int firstIndex = indices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = r * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(center + (n * radius), n, color, new Vector2((float)s / segments, (float)r / rings));
            }
        }

        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + (r * stride) + s;
                int b = a + 1;
                int c = a + stride + 1;
                int d = a + stride;
                var mid = Vector3.Normalize(positions[a] + positions[c] - (2 * center));
                // The quads at the poles collapse to triangles; skip the degenerate half.
                if (r != 0) AddTriangle(a, b, c, mid);
                if (r != rings - 1) AddTriangle(a, c, d, mid);
            }
        }

        ApplyTransform(first, firstIndex, transform);
        return this;
    }

    /// <summary>A flat rectangle on XZ facing +Y, split into a grid so lighting and fog vary across it.</summary>
    public MeshBuilder AddPlane(Vector3 center, float sizeX, float sizeZ, int divisionsX, int divisionsZ, Color color, Matrix4x4? transform = null)
    {
        if (divisionsX < 1 || divisionsZ < 1) throw new ArgumentOutOfRangeException(nameof(divisionsX), "A plane needs at least one division each way.");
        int first = positions.Count;
        int firstIndex = indices.Count;
        for (int z = 0; z <= divisionsZ; z++)
        {
            for (int x = 0; x <= divisionsX; x++)
            {
                float u = (float)x / divisionsX;
                float v = (float)z / divisionsZ;
                AddVertex(center + new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, color, new Vector2(u * sizeX, v * sizeZ));
            }
        }

        int stride = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
        {
            for (int x = 0; x < divisionsX; x++)
            {
                int a = first + (z * stride) + x;
                AddQuad(a, a + 1, a + stride + 1, a + stride, Vector3.UnitY);
            }
        }

        ApplyTransform(first, firstIndex, transform);
        return this;
    }

    /// <summary>
    /// A strip swept along <paramref name="path"/>. The cross-section runs from <paramref name="from"/> to
    /// <paramref name="to"/>, each given as (sideways offset to the right, height) in the path's frame. The
    /// front is on the left of the from→to direction in that plane: from (-w, 0) to (w, 0) faces up; a wall
    /// from (x, 0) to (x, h) faces back towards the path's centre when x is positive.
    /// </summary>
    /// <param name="path">Points along the path; the frame at each point comes from its neighbours.</param>
    /// <param name="closed">Joins the last point back to the first (a circuit).</param>
    /// <param name="colorAt">Colour of the strip at a path index (kerb stripes, painted lines).</param>
    /// <param name="uvScale">Texture coordinate V advances by distance times this.</param>
    /// <param name="hardColorEdges">Give each quad the colour of its first row with no blending into the next (crisp stripes), at twice the vertices.</param>
    public MeshBuilder AddRibbon(IReadOnlyList<Vector3> path, Vector2 from, Vector2 to, bool closed, Func<int, Color> colorAt, float uvScale = 0.1f, bool hardColorEdges = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(colorAt);
        if (path.Count < 2) throw new ArgumentException("A ribbon needs at least two path points.", nameof(path));
        int n = path.Count;
        int rows = closed ? n + 1 : n;
        var profile = to - from;
        var frontInProfile = new Vector2(-profile.Y, profile.X);
        if (frontInProfile.LengthSquared() > 0) frontInProfile = Vector2.Normalize(frontInProfile);
        int first = positions.Count;
        float travelled = 0f;
        // A hard edge repeats every inner row: the copy ending one quad carries that quad's colour.
        int perRow = hardColorEdges ? 4 : 2;
        for (int r = 0; r < rows; r++)
        {
            int i = r % n;
            if (r > 0) travelled += Vector3.Distance(path[(r - 1) % n], path[i]);
            var right = PathRight(path, i, closed);
            var normal = RibbonNormal(right, frontInProfile);
            var a = path[i] + (right * from.X) + new Vector3(0, from.Y, 0);
            var b = path[i] + (right * to.X) + new Vector3(0, to.Y, 0);
            var uvA = new Vector2(0, travelled * uvScale);
            var uvB = new Vector2(1, travelled * uvScale);
            if (hardColorEdges)
            {
                var ending = colorAt(((r - 1) % n + n) % n);
                AddVertex(a, normal, ending, uvA);
                AddVertex(b, normal, ending, uvB);
            }

            var color = colorAt(i);
            AddVertex(a, normal, color, uvA);
            AddVertex(b, normal, color, uvB);
        }

        int start = hardColorEdges ? 2 : 0;
        for (int r = 0; r < rows - 1; r++)
        {
            int a = first + (r * perRow) + start;
            int c = first + ((r + 1) * perRow);
            var front = RibbonNormal(PathRight(path, r % n, closed), frontInProfile) + RibbonNormal(PathRight(path, (r + 1) % n, closed), frontInProfile);
            AddQuad(a, a + 1, c + 1, c, front);
        }

        return this;
    }

    private static Vector3 RibbonNormal(Vector3 right, Vector2 frontInProfile) =>
        Vector3.Normalize((right * frontInProfile.X) + (Vector3.UnitY * frontInProfile.Y));

    /// <summary>Same as the other overload with one colour for the whole strip.</summary>
    public MeshBuilder AddRibbon(IReadOnlyList<Vector3> path, Vector2 from, Vector2 to, bool closed, Color color, float uvScale = 0.1f)
        => AddRibbon(path, from, to, closed, _ => color, uvScale);

    /// <summary>
    /// The horizontal sideways direction (to the right of travel) at a path point: Y up cross the
    /// averaged tangent, so a level path of +Z points gets +X.
    /// </summary>
    public static Vector3 PathRight(IReadOnlyList<Vector3> path, int i, bool closed)
    {
        int n = path.Count;
        int prev = closed ? (i - 1 + n) % n : Math.Max(i - 1, 0);
        int next = closed ? (i + 1) % n : Math.Min(i + 1, n - 1);
        var t = path[next] - path[prev];
        t.Y = 0;
        if (t.LengthSquared() < 1e-12f) return Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(t)));
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/> and optionally tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int first = positions.Count;
        int firstIndex = indices.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (!surface)
            {
                positions.Add(mesh.Positions[i]);
                continue;
            }

            var c = tint is { } t ? mesh.Colors[i] * t : mesh.Colors[i];
            AddVertex(mesh.Positions[i], mesh.Normals[i], c, mesh.TexCoords[i]);
        }

        foreach (var idx in mesh.Indices)
            indices.Add(first + idx);
        ApplyTransform(first, firstIndex, transform);
        return this;
    }

    /// <summary>
    /// Makes the mesh and leaves the builder empty for another one. Each attribute's storage is let
    /// go as soon as it is copied, so a big mesh is never held twice over.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        var p = positions.MoveToArray();
        var i = indices.MoveToArray();
        var n = normals.MoveToArray();
        var c = colors.MoveToArray();
        var t = texCoords.MoveToArray();
        mesh.Set(p, i, n, c, t);
        return mesh;
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        texCoords.Clear();
        indices.Clear();
    }

    private void ApplyTransform(int first, int firstIndex, Matrix4x4? transform)
    {
        if (transform is not { } m || m.IsIdentity) return;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        for (int i = first; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            if (!surface) continue;
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        // A mirroring transform flips every triangle's winding; flip it back.
        if (m.GetDeterminant() < 0f)
        {
            for (int t = firstIndex; t + 2 < indices.Count; t += 3)
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
    }
}

/// <summary>One-shape shortcuts over <see cref="MeshBuilder"/>, and mesh merging.</summary>
public static class MeshKit
{
    public static Mesh Box(Vector3 size, Color color) =>
        new MeshBuilder().AddBox(Vector3.Zero, size, color).ToMesh("Box");

    public static Mesh Cylinder(float radius, float height, int segments, Color color) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments, color).ToMesh("Cylinder");

    public static Mesh Cone(float radius, float height, int segments, Color color) =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments, color).ToMesh("Cone");

    public static Mesh Sphere(float radius, int segments, int rings, Color color) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings, color).ToMesh("Sphere");

    public static Mesh Plane(float sizeX, float sizeZ, int divisions, Color color) =>
        new MeshBuilder().AddPlane(Vector3.Zero, sizeX, sizeZ, divisions, divisions, color).ToMesh("Plane");

    public static Mesh Ribbon(IReadOnlyList<Vector3> path, float halfWidth, bool closed, Color color) =>
        new MeshBuilder().AddRibbon(path, new Vector2(-halfWidth, 0), new Vector2(halfWidth, 0), closed, color).ToMesh("Ribbon");

    /// <summary>Joins meshes, each moved by its own transform, into one.</summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var b = new MeshBuilder();
        foreach (var (mesh, transform) in parts)
            b.AddMesh(mesh, transform);
        return b.ToMesh(name);
    }
}
