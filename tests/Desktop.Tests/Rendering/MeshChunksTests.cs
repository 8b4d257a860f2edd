using System.Numerics;
using Gridline.Desktop.Rendering;
using Gridline.Platform.Media;

namespace Gridline.Desktop.Tests.Rendering;

public class MeshChunksTests
{
    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_is_cut_into_pieces_that_keep_every_triangle()
    {
        // 300 × 300 quads: 90,601 vertices, more than a 16-bit index can reach.
        var mesh = MeshKit.Plane(100, 100, 300, Color.White);
        Assert.True(mesh.VertexCount > 65535);

        var pieces = MeshChunks.Split(mesh.Indices, mesh.VertexCount, 65535);

        Assert.True(pieces.Count >= 2);
        var rebuilt = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (vertices, indices) in pieces)
        {
            Assert.InRange(vertices.Length, 3, 65535);
            Assert.All(indices, i => Assert.InRange(i, 0, vertices.Length - 1));
            for (int t = 0; t < indices.Length; t += 3)
                rebuilt.Add((mesh.Positions[vertices[indices[t]]], mesh.Positions[vertices[indices[t + 1]]], mesh.Positions[vertices[indices[t + 2]]]));
        }

        var original = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            original.Add((mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]));
        Assert.Equal(original, rebuilt);
    }
}
