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

    public GpuMesh(Mesh[] parts, Vector3[] partMin, Vector3[] partMax)
    {
        Parts = parts;
        PartMin = partMin;
        PartMax = partMax;
    }

    public Mesh[] Parts { get; }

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
        var mins = new List<Vector3>();
        var maxs = new List<Vector3>();
        var remap = MeshChunks.NewRemap(source.VertexCount);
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
            }
        }

        return new GpuMesh(parts.ToArray(), mins.ToArray(), maxs.ToArray());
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
    }

    private static Mesh Build(MediaMesh src, int[] indices, int[]? vertexOrder, int vertexCount)
    {
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indices.Length / 3 };
        mesh.Vertices = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.Normals = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(vertexCount * 2));
        mesh.Colors = Raylib.New<byte>((uint)(vertexCount * 4));
        mesh.Indices = Raylib.New<ushort>((uint)indices.Length);
        for (int i = 0; i < vertexCount; i++)
        {
            int s = vertexOrder is null ? i : vertexOrder[i];
            var p = src.Positions[s];
            var n = src.Normals[s];
            var uv = src.TexCoords[s];
            var c = src.Colors[s];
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

        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, false);
        DropCpuCopy(ref mesh);
        return mesh;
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
