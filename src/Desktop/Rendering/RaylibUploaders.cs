using System.Numerics;
using Raylib_cs;
using MediaMesh = Gridline.Platform.Media.Mesh;
using MediaTexture = Gridline.Platform.Media.Texture;

namespace Gridline.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU as one or more parts, each with its own bounds in the mesh's space, so a
/// part out of view is not drawn.
/// </summary>
internal sealed class GpuMesh
{
    public static readonly GpuMesh Empty = new([], [], []);

    public GpuMesh(Mesh[] parts, Vector3[] partMin, Vector3[] partMax, Mesh[]? farParts = null)
    {
        Parts = parts;
        PartMin = partMin;
        PartMax = partMax;
        FarParts = farParts ?? [];
    }

    public Mesh[] Parts { get; }

    /// <summary>
    /// For a mesh with <see cref="MediaMesh.FarDetail"/>, each part with its small shapes merged,
    /// drawn in its place far from the camera (one with no triangles where merging saved little);
    /// otherwise empty.
    /// </summary>
    public Mesh[] FarParts { get; }

    public Vector3[] PartMin { get; }

    public Vector3[] PartMax { get; }
}

/// <summary>
/// Uploads a mesh as one or more Raylib meshes. A big mesh (all of a track's trees, its
/// barriers, the ground, the road) is cut by place into parts of about a thousand triangles, so
/// the renderer can leave out the parts the camera cannot see (behind it, or lost in the fog):
/// on a track, that halves the triangles a frame draws for a few more draws. Raylib indexes
/// with 16 bits, so no part may use more than 65,535 vertices.
/// </summary>
internal sealed unsafe class RaylibMeshUploader : IGpuUploader<MediaMesh, GpuMesh>
{
    private const int MaxVertices = 65535;

    /// <summary>Meshes with more triangles than this are cut by place.</summary>
    public const int SplitAbove = 2048;

    /// <summary>The most triangles a part cut by place keeps.</summary>
    public const int PartTriangles = 1024;

    public GpuMesh Upload(MediaMesh source)
    {
        if (source.VertexCount == 0 || source.Indices.Length == 0) return GpuMesh.Empty;
        if (source.Indices.Length / 3 <= SplitAbove && source.VertexCount <= MaxVertices)
            return new GpuMesh([Build(source, source.Indices, null, source.VertexCount)], [source.BoundsMin], [source.BoundsMax]);

        var groups = source.Indices.Length / 3 > SplitAbove
            ? MeshChunks.SplitByPlace(source.Positions, source.Indices, PartTriangles)
            : [source.Indices];
        var parts = new List<Mesh>();
        var far = new List<Mesh>();
        var mins = new List<Vector3>();
        var maxs = new List<Vector3>();
        var remap = MeshChunks.NewRemap(source.VertexCount);
        // Made for this mesh only: its lists are garbage once the mesh is on the GPU.
        MeshMerge? merge = null;
        foreach (var group in groups)
        {
            foreach (var (vertices, indices) in MeshChunks.Split(group, remap, MaxVertices))
            {
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                foreach (int v in vertices)
                {
                    lo = Vector3.Min(lo, source.Positions[v]);
                    hi = Vector3.Max(hi, source.Positions[v]);
                }

                parts.Add(Build(source, indices, vertices, vertices.Length));
                mins.Add(lo);
                maxs.Add(hi);
                if (source.FarDetail > 0f) far.Add(BuildFar(merge ??= new MeshMerge(), source, indices, vertices));
            }
        }

        return new GpuMesh(parts.ToArray(), mins.ToArray(), maxs.ToArray(), far.Count > 0 ? far.ToArray() : null);
    }

    private static Mesh BuildFar(MeshMerge merge, MediaMesh source, int[] indices, int[] vertices)
    {
        if (!merge.Run(source.Positions, source.Normals, source.TexCoords, source.Colors, vertices, indices, source.FarDetail)) return default;
        var mesh = NewMesh(merge.VertexCount, merge.Indices.Count);
        for (int i = 0; i < merge.VertexCount; i++) Put(ref mesh, i, merge.Positions[i], merge.Normals[i], merge.TexCoords[i], merge.Colors[i]);
        for (int i = 0; i < merge.Indices.Count; i++) mesh.Indices[i] = (ushort)merge.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        DropCpuCopy(ref mesh);
        return mesh;
    }

    private byte[] colourScratch = [];
    private ushort[] indexScratch = [];

    /// <summary>
    /// A mesh rewritten in place at the same size (skid marks laid over the oldest) goes into the
    /// buffers it already has, with nothing made anew: only a mesh drawn as one part qualifies.
    /// </summary>
    public bool TryRefresh(MediaMesh source, GpuMesh handle)
    {
        if (handle.Parts.Length != 1) return false;
        var mesh = handle.Parts[0];
        int n = source.VertexCount;
        if (mesh.VertexCount != n || mesh.TriangleCount * 3 != source.Indices.Length || n > MaxVertices) return false;
        if (colourScratch.Length < n * 4) colourScratch = new byte[n * 4];
        if (indexScratch.Length < source.Indices.Length) indexScratch = new ushort[source.Indices.Length];
        var colours = source.Colors;
        for (int i = 0; i < n; i++)
        {
            var c = colours[i];
            colourScratch[(i * 4) + 0] = ToByte(c.R);
            colourScratch[(i * 4) + 1] = ToByte(c.G);
            colourScratch[(i * 4) + 2] = ToByte(c.B);
            colourScratch[(i * 4) + 3] = ToByte(c.A);
        }

        for (int i = 0; i < source.Indices.Length; i++) indexScratch[i] = (ushort)source.Indices[i];
        // Raylib's buffer slots: positions, texture coordinates, normals, colours; indices last.
        fixed (Vector3* p = source.Positions)
        fixed (Vector2* uv = source.TexCoords)
        fixed (Vector3* nr = source.Normals)
        fixed (byte* c = colourScratch)
        fixed (ushort* ix = indexScratch)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, p, n * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, 1, uv, n * 8, 0);
            Raylib.UpdateMeshBuffer(mesh, 2, nr, n * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, 3, c, n * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, 6, ix, source.Indices.Length * 2, 0);
        }

        return true;
    }

    public void Free(GpuMesh handle)
    {
        foreach (var m in handle.Parts) Raylib.UnloadMesh(m);
        foreach (var m in handle.FarParts)
        {
            if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        }
    }

    private static Mesh Build(MediaMesh src, int[] indices, int[]? vertexOrder, int vertexCount)
    {
        var mesh = NewMesh(vertexCount, indices.Length);
        var positions = src.Positions;
        var normals = src.Normals;
        var uvs = src.TexCoords;
        var colours = src.Colors;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = vertexOrder is null ? i : vertexOrder[i];
            Put(ref mesh, i, positions[s], normals[s], uvs[s], colours[s]);
        }

        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, false);
        DropCpuCopy(ref mesh);
        return mesh;
    }

    private static Mesh NewMesh(int vertexCount, int indexCount)
    {
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        mesh.Vertices = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.Normals = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(vertexCount * 2));
        mesh.Colors = Raylib.New<byte>((uint)(vertexCount * 4));
        mesh.Indices = Raylib.New<ushort>((uint)indexCount);
        return mesh;
    }

    private static void Put(ref Mesh mesh, int i, Vector3 p, Vector3 n, Vector2 uv, Platform.Media.Color c)
    {
        mesh.Vertices[(i * 3) + 0] = p.X;
        mesh.Vertices[(i * 3) + 1] = p.Y;
        mesh.Vertices[(i * 3) + 2] = p.Z;
        mesh.Normals[(i * 3) + 0] = n.X;
        mesh.Normals[(i * 3) + 1] = n.Y;
        mesh.Normals[(i * 3) + 2] = n.Z;
        mesh.TexCoords[(i * 2) + 0] = uv.X;
        mesh.TexCoords[(i * 2) + 1] = uv.Y;
        mesh.Colors[(i * 4) + 0] = ToByte(c.R);
        mesh.Colors[(i * 4) + 1] = ToByte(c.G);
        mesh.Colors[(i * 4) + 2] = ToByte(c.B);
        mesh.Colors[(i * 4) + 3] = ToByte(c.A);
    }

    // Drawing reads only the GPU buffers, and a changed mesh is uploaded again from the game's own
    // arrays, so Raylib's copy of the vertices is not needed once they are on the GPU. The indices
    // stay: Raylib draws a mesh without them as a plain triangle list.
    private static void DropCpuCopy(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Cuts a triangle list into pieces: by how many vertices they index, or by place.</summary>
internal static class MeshChunks
{
    /// <summary>
    /// Groups the triangles by where they lie: the set is halved across the longest side of its
    /// triangles' centres until every group has at most <paramref name="maxTriangles"/>. Each
    /// group is a triangle list over the original vertices; together they keep every triangle once.
    /// </summary>
    public static List<int[]> SplitByPlace(Vector3[] positions, int[] indices, int maxTriangles)
    {
        int count = indices.Length / 3;
        var order = new int[count];
        var centres = new Vector3[count];
        for (int t = 0; t < count; t++)
        {
            order[t] = t;
            centres[t] = (positions[indices[t * 3]] + positions[indices[(t * 3) + 1]] + positions[indices[(t * 3) + 2]]) / 3f;
        }

        var groups = new List<int[]>();
        var keys = new float[count];
        Halve(0, count);
        return groups;

        void Halve(int start, int length)
        {
            if (length <= Math.Max(1, maxTriangles))
            {
                var list = new int[length * 3];
                for (int i = 0; i < length; i++)
                {
                    int t = order[start + i];
                    list[i * 3] = indices[t * 3];
                    list[(i * 3) + 1] = indices[(t * 3) + 1];
                    list[(i * 3) + 2] = indices[(t * 3) + 2];
                }

                groups.Add(list);
                return;
            }

            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = start; i < start + length; i++)
            {
                lo = Vector3.Min(lo, centres[order[i]]);
                hi = Vector3.Max(hi, centres[order[i]]);
            }

            var size = hi - lo;
            int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            // Only which half each triangle falls in matters, so the middle is found by selection
            // (linear) rather than a sort: this was the slowest step of a track's first frame.
            for (int i = start; i < start + length; i++) keys[i] = centres[order[i]][axis];
            int half = length / 2;
            Select(keys, order, start, start + length - 1, start + half);
            Halve(start, half);
            Halve(start + half, length - half);
        }
    }

    /// <summary>
    /// Reorders <paramref name="keys"/>[lo..hi] (and <paramref name="order"/> with them) so that the
    /// element at <paramref name="nth"/> is where a sort would put it, none before it larger and
    /// none after it smaller.
    /// </summary>
    internal static void Select(float[] keys, int[] order, int lo, int hi, int nth)
    {
        while (lo < hi)
        {
            float pivot = keys[lo + ((hi - lo) / 2)];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i > j) break;
                (keys[i], keys[j]) = (keys[j], keys[i]);
                (order[i], order[j]) = (order[j], order[i]);
                i++;
                j--;
            }

            if (nth <= j) hi = j;
            else if (nth >= i) lo = i;
            else return;
        }
    }

    /// <summary>A vertex map for <see cref="Split(int[], int[], int)"/>, all unmapped; one serves every group of a mesh.</summary>
    public static int[] NewRemap(int vertexCount)
    {
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        return remap;
    }

    /// <summary>Each piece lists the original vertices it uses and its triangles re-indexed into that list.</summary>
    public static List<(int[] Vertices, int[] Indices)> Split(int[] indices, int vertexCount, int maxVertices) =>
        Split(indices, NewRemap(vertexCount), maxVertices);

    /// <summary>
    /// As above with a vertex map of the caller's (from <see cref="NewRemap"/>), handed back all
    /// unmapped again, so the groups of one big mesh do not each make and clear one.
    /// </summary>
    public static List<(int[] Vertices, int[] Indices)> Split(int[] indices, int[] remap, int maxVertices)
    {
        var pieces = new List<(int[], int[])>();
        var order = new List<int>();
        var tris = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            // A triangle may bring up to three new vertices; start a new piece before it would overflow.
            if (order.Count + 3 > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = order.Count;
                    order.Add(v);
                }

                tris.Add(remap[v]);
            }
        }

        if (tris.Count > 0) Flush();
        return pieces;

        void Flush()
        {
            pieces.Add((order.ToArray(), tris.ToArray()));
            foreach (var v in order) remap[v] = -1;
            order.Clear();
            tris.Clear();
        }
    }
}

/// <summary>
/// Uploads an RGBA texture with mipmaps, repeating or clamped as the texture asks, filtered
/// within the nearest mipmap level (a software rasteriser reads half the texels of blending two
/// levels, and the surfaces' grain hides the step between them). Notes which textures have
/// see-through texels, which only those need the shader to test.
/// </summary>
internal sealed unsafe class RaylibTextureUploader : IGpuUploader<MediaTexture, Texture2D>
{
    private readonly HashSet<uint> cutout = new();

    /// <summary>Whether the texture uploaded as <paramref name="id"/> has texels a draw must leave out.</summary>
    public bool IsCutout(uint id) => cutout.Contains(id);

    public Texture2D Upload(MediaTexture source)
    {
        var tex = TextureMipmaps.Upload(source.Pixels, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        if (HasSeeThrough(source.Pixels)) cutout.Add(tex.Id);
        return tex;
    }

    public void Free(Texture2D handle)
    {
        cutout.Remove(handle.Id);
        Raylib.UnloadTexture(handle);
    }

    internal static bool HasSeeThrough(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] < 128) return true;
        }

        return false;
    }
}

/// <summary>
/// A part seen from far off: its vertices snapped into cubes of a given size, each cube's
/// corners moved to their mean place, so a tree of a few dozen triangles keeps its outline in a
/// handful. A triangle whose corners fall into fewer than three cubes is left out; the others
/// keep their corners' own normals and colours, so the faces are lit and tinted as before.
/// The lists are reused from one part to the next.
/// </summary>
internal sealed class MeshMerge
{
    // A part's cubes are counted in a plain array when there are few enough of them (a part of
    // trees is about 100 × 10 × 100 m), else in a dictionary (a part of far hills).
    private const int DenseCubes = 1 << 16;

    private readonly Dictionary<long, int> cubeOf = new();
    private readonly int[] dense = new int[DenseCubes];
    private readonly List<int> denseUsed = new();
    private Vector3[] sums = new Vector3[256];
    private int[] counts = new int[256];
    private int[] joined = [];
    private int[] output = [];

    /// <summary>Keeps the merge only when it leaves out at least this share of the triangles.</summary>
    public const float WorthFrom = 0.25f;

    public MeshMerge() => Array.Fill(dense, -1);

    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<Vector2> TexCoords { get; } = new();

    public List<Platform.Media.Color> Colors { get; } = new();

    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    /// <summary>
    /// Merges the triangles <paramref name="indices"/> over the vertices <paramref name="vertices"/>
    /// of the source arrays (a part's own numbering) in cubes of <paramref name="cube"/> metres;
    /// false when that would not leave out enough triangles to pay.
    /// </summary>
    public bool Run(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Platform.Media.Color[] colours, int[] vertices, int[] indices, float cube)
    {
        Positions.Clear();
        Normals.Clear();
        TexCoords.Clear();
        Colors.Clear();
        Indices.Clear();
        if (vertices.Length == 0) return false;
        if (joined.Length < vertices.Length)
        {
            joined = new int[vertices.Length];
            output = new int[vertices.Length];
        }

        int cubes = Join(positions, vertices, 1f / cube);
        int kept = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (Distinct(t)) kept += 3;
        }

        if (kept > indices.Length * (1f - WorthFrom)) return false;
        for (int c = 0; c < cubes; c++) sums[c] /= counts[c];
        Array.Fill(output, -1, 0, vertices.Length);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (!Distinct(t)) continue;
            for (int k = 0; k < 3; k++)
            {
                int local = indices[t + k];
                if (output[local] < 0)
                {
                    int s = vertices[local];
                    output[local] = Positions.Count;
                    Positions.Add(sums[joined[local]]);
                    Normals.Add(normals[s]);
                    TexCoords.Add(uvs[s]);
                    Colors.Add(colours[s]);
                }

                Indices.Add(output[local]);
            }
        }

        return true;

        bool Distinct(int t)
        {
            int a = joined[indices[t]], b = joined[indices[t + 1]], c = joined[indices[t + 2]];
            return a != b && b != c && a != c;
        }
    }

    /// <summary>Puts every vertex's cube in <see cref="joined"/>, with each cube's summed place and count; returns the number of cubes.</summary>
    private int Join(Vector3[] positions, int[] vertices, float inv)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (int v in vertices)
        {
            lo = Vector3.Min(lo, positions[v]);
            hi = Vector3.Max(hi, positions[v]);
        }

        // Cubes counted from the lattice point at or below the part's corner, so that merging
        // a part gives the same cubes wherever it was cut from.
        var origin = new Vector3(MathF.Floor(lo.X * inv), MathF.Floor(lo.Y * inv), MathF.Floor(lo.Z * inv));
        var span = new Vector3(MathF.Floor(hi.X * inv), MathF.Floor(hi.Y * inv), MathF.Floor(hi.Z * inv)) - origin + Vector3.One;
        bool useDense = span.X * span.Y * span.Z <= DenseCubes;
        int nx = (int)span.X, ny = (int)span.Y;
        cubeOf.Clear();
        int cubes = 0;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = positions[vertices[i]];
            int x = (int)(MathF.Floor(p.X * inv) - origin.X), y = (int)(MathF.Floor(p.Y * inv) - origin.Y), z = (int)(MathF.Floor(p.Z * inv) - origin.Z);
            int at;
            if (useDense)
            {
                int key = x + (nx * (y + (ny * z)));
                at = dense[key];
                if (at < 0)
                {
                    at = dense[key] = NewCube(ref cubes);
                    denseUsed.Add(key);
                }
            }
            else
            {
                long key = (long)(uint)x | ((long)(uint)y << 21) | ((long)(uint)z << 42);
                if (!cubeOf.TryGetValue(key, out at))
                {
                    at = NewCube(ref cubes);
                    cubeOf.Add(key, at);
                }
            }

            sums[at] += p;
            counts[at]++;
            joined[i] = at;
        }

        foreach (int key in denseUsed) dense[key] = -1;
        denseUsed.Clear();
        return cubes;
    }

    private int NewCube(ref int cubes)
    {
        if (cubes == sums.Length)
        {
            Array.Resize(ref sums, cubes * 2);
            Array.Resize(ref counts, cubes * 2);
        }

        sums[cubes] = Vector3.Zero;
        counts[cubes] = 0;
        return cubes++;
    }
}
