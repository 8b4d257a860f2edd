using Raylib_cs;
using MediaMesh = Gridline.Platform.Media.Mesh;
using MediaTexture = Gridline.Platform.Media.Texture;

namespace Gridline.Desktop.Rendering;

/// <summary>
/// Uploads a mesh as one or more Raylib meshes: Raylib indexes with 16 bits, so a big mesh (a whole
/// track's road) is cut into pieces of at most 65,535 vertices.
/// </summary>
internal sealed unsafe class RaylibMeshUploader : IGpuUploader<MediaMesh, Mesh[]>
{
    private const int MaxVertices = 65535;

    public Mesh[] Upload(MediaMesh source)
    {
        if (source.VertexCount == 0 || source.Indices.Length == 0) return Array.Empty<Mesh>();
        if (source.VertexCount <= MaxVertices) return new[] { Build(source, source.Indices, null, source.VertexCount) };
        var pieces = MeshChunks.Split(source.Indices, source.VertexCount, MaxVertices);
        var chunks = new Mesh[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) chunks[i] = Build(source, pieces[i].Indices, pieces[i].Vertices, pieces[i].Vertices.Length);
        return chunks;
    }

    public void Free(Mesh[] handle)
    {
        foreach (var m in handle) Raylib.UnloadMesh(m);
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
        return mesh;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Cuts a triangle list into pieces that each index at most a given number of vertices.</summary>
internal static class MeshChunks
{
    /// <summary>Each piece lists the original vertices it uses and its triangles re-indexed into that list.</summary>
    public static List<(int[] Vertices, int[] Indices)> Split(int[] indices, int vertexCount, int maxVertices)
    {
        var pieces = new List<(int[], int[])>();
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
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

/// <summary>Uploads an RGBA texture with mipmaps, repeating or clamped as the texture asks.</summary>
internal sealed unsafe class RaylibTextureUploader : IGpuUploader<MediaTexture, Texture2D>
{
    public Texture2D Upload(MediaTexture source)
    {
        Texture2D tex;
        fixed (byte* p = source.Pixels)
        {
            var img = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }

        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Free(Texture2D handle) => Raylib.UnloadTexture(handle);
}
