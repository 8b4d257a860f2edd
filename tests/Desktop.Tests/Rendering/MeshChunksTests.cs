/*
 * Checks the ways a mesh is cut up or thinned out: Split by vertex count, SplitByPlace by area,
 * Select as a partial sort on keys, and MeshMerge by joining corners that lie close together. Each
 * mesh test builds its own mesh and compares the triangles that come out with those that went in.
 * The tests share no state.
 */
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
        // Guards the test itself: a mesh that fitted in one piece would prove nothing about
        // cutting.
        Assert.True(mesh.VertexCount > 65535);

        var pieces = MeshChunks.Split(mesh.Indices, mesh.VertexCount, 65535);

        Assert.True(pieces.Count >= 2);
        var rebuilt = new List<(Vector3, Vector3, Vector3)>();
        // A piece's vertices are numbers of mesh vertices, and its indices point into that list,
        // so a corner takes two lookups: index, then mesh vertex, then position.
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
        // Compares in order, so the triangles must keep their sequence and each its corner order,
        // which decides the side it faces.
        Assert.Equal(original, rebuilt);
    }

    [Fact]
    public void A_mesh_cut_by_place_keeps_every_triangle_once_in_small_groups_that_each_cover_a_small_area()
    {
        // 128 × 128 quads over a 1 km square: 32,768 triangles into groups of at most 2,048.
        var mesh = MeshKit.Plane(1000, 1000, 128, Color.White);
        var groups = MeshChunks.SplitByPlace(mesh.Positions, mesh.Indices, 2048);

        // 32,768 / 2,048 is 16, so every group has to be full.
        Assert.Equal(16, groups.Count);
        var seen = new HashSet<(int, int, int)>();
        foreach (var group in groups)
        {
            Assert.InRange(group.Length / 3, 1, 2048);
            // Starting at the opposite extremes lets the first corner set both bounds.
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int t = 0; t < group.Length; t += 3)
            {
                // Groups hold the mesh's own vertex numbers, so a triangle that turned up twice
                // would make Add return false. With the count at the end this shows that none is
                // repeated and none is lost.
                Assert.True(seen.Add((group[t], group[t + 1], group[t + 2])));
                for (int k = 0; k < 3; k++)
                {
                    lo = Vector3.Min(lo, mesh.Positions[group[t + k]]);
                    hi = Vector3.Max(hi, mesh.Positions[group[t + k]]);
                }
            }

            // A block of about 250 m a side, not a strip across the square (which is what cutting
            // the triangle list in index order would give).
            var size = hi - lo;
            Assert.True(MathF.Max(size.X, size.Z) < 300f, $"group covers {size.X} x {size.Z}");
        }

        Assert.Equal(mesh.Indices.Length / 3, seen.Count);
    }

    [Theory]
    [InlineData(new float[] { 5, 1, 4, 2, 3 }, 2)]
    [InlineData(new float[] { 3, 3, 3, 3, 1, 3, 3, 2 }, 4)]
    [InlineData(new float[] { 9, 8, 7, 6, 5, 4, 3, 2, 1, 0 }, 5)]
    [InlineData(new float[] { 1, 2 }, 0)]
    public void Selection_puts_the_middle_where_a_sort_would_with_no_larger_key_before_it_and_no_smaller_after(float[] given, int nth)
    {
        // Select reorders its arrays in place, so it works on a copy and the given keys stay for
        // comparison.
        var keys = (float[])given.Clone();
        var order = Enumerable.Range(0, keys.Length).ToArray();

        // Both bounds are inclusive, hence the length less one.
        MeshChunks.Select(keys, order, 0, keys.Length - 1, nth);

        // For 5, 1, 4, 2, 3 and place 2 the sorted keys are 1 to 5, so 3 must stand there. The
        // keys on either side may be in any order, and equal ones may fall on both sides.
        Assert.Equal(given.Order().ElementAt(nth), keys[nth]);
        Assert.All(keys.Take(nth), k => Assert.True(k <= keys[nth]));
        Assert.All(keys.Skip(nth + 1), k => Assert.True(k >= keys[nth]));
        // The order travels with its keys.
        for (int k = 0; k < keys.Length; k++) Assert.Equal(given[order[k]], keys[k]);
    }

    [Fact]
    public void A_far_row_of_trees_merges_into_far_fewer_triangles_and_no_tree_is_lost()
    {
        // Twenty crowns of the size a track's far trees have, 12 m apart, each its own colour.
        var b = new MeshBuilder();
        // The sizes run 2.1, 2.5, 2.9 and round again. Even taken as radii they leave at least 6.6
        // m between neighbours, more than a 3.5 m cube, so no cube can join two crowns.
        for (int i = 0; i < 20; i++) b.AddSphere(new Vector3(i * 12f, 4f, 0), 2.1f + (i % 3 * 0.4f), 5, 3, new Color(0.1f, 0.3f + (i * 0.03f), 0.1f));
        var mesh = b.ToMesh("Trees");
        var all = Enumerable.Range(0, mesh.VertexCount).ToArray();
        var merge = new MeshMerge();

        Assert.True(merge.Run(mesh.Positions, mesh.Normals, mesh.TexCoords, mesh.Colors, all, mesh.Indices, 3.5f));

        // At least a third of the triangles must go, but not all of them.
        Assert.InRange(merge.Indices.Count, 3, mesh.Indices.Length * 2 / 3);
        var crowns = new HashSet<int>();
        for (int t = 0; t < merge.Indices.Count; t += 3)
        {
            var a = merge.Positions[merge.Indices[t]];
            var c = merge.Positions[merge.Indices[t + 1]];
            var d = merge.Positions[merge.Indices[t + 2]];
            // A triangle with two corners joined into one would have no area and should have been
            // left out.
            Assert.True(Vector3.Cross(c - a, d - a).LengthSquared() > 1e-6f, "a merged triangle has no area");
            // Dividing the triangle's centre by the 12 m spacing gives its tree: a centre at x =
            // 38 is 3.17, which rounds to tree 3.
            crowns.Add((int)MathF.Round(((a + c + d) / 3f).X / 12f));
        }

        Assert.Equal(20, crowns.Count);
        // Every corner keeps a normal and a colour the crowns had, so the faces are lit and tinted as before.
        Assert.All(merge.Normals, n => Assert.Contains(n, mesh.Normals));
        Assert.All(merge.Colors, col => Assert.Contains(col, mesh.Colors));
    }

    [Fact]
    public void A_merge_that_would_leave_out_few_triangles_is_not_kept()
    {
        // Broad 10 m quads: 3.5 m cubes join none of their corners.
        var plane = MeshKit.Plane(100, 100, 10, Color.White);
        var all = Enumerable.Range(0, plane.VertexCount).ToArray();

        // False is the merge's verdict that too little was saved, so a caller has to look at it
        // before using the merged lists.
        Assert.False(new MeshMerge().Run(plane.Positions, plane.Normals, plane.TexCoords, plane.Colors, all, plane.Indices, 3.5f));
    }
}
