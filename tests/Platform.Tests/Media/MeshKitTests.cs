/*
 * Checks the geometry that MeshKit, MeshBuilder and Mesh produce: vertex and triangle counts,
 * bounds, normals, winding, colours and merged indices. Most shapes also go through
 * AssertWindingMatchesNormals, which compares the direction of each triangle with the normals
 * stored at its corners. The later tests cover the builder's own rules: it is empty after ToMesh,
 * it grows without losing data, and it gives the same positions and indices with or without
 * surface data.
 */
using System.Numerics;
using Gridline.Platform.Media;

namespace Gridline.Platform.Tests.Media;

public class MeshKitTests
{
    // Every triangle's winding must agree with its vertices' normals, or the renderer culls the
    // front and shows the back.
    private static void AssertWindingMatchesNormals(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            // The operand order sets which winding counts as front. For a = (0,0,0), b = (1,0,0),
            // c = (1,0,1) the product is (0,1,0), so that order faces up; swapping the operands
            // would reverse every result.
            var face = Vector3.Cross(c - a, b - a);
            // A triangle with almost no area has no dependable direction, so the sign of its dot
            // product would be rounding noise.
            if (face.LengthSquared() < 1e-10f) continue;
            // Adding the three corner normals judges the triangle by their shared direction, which
            // suits curved shapes where the corners differ.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{m.Name}: triangle {t / 3} winds against its normals");
        }
    }

    [Fact]
    public void A_box_has_four_vertices_and_an_outward_normal_per_face()
    {
        var m = MeshKit.Box(new Vector3(2, 4, 6), Color.Red);
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
        Assert.Equal(new Vector3(-1, -2, -3), m.BoundsMin);
        Assert.Equal(new Vector3(1, 2, 3), m.BoundsMax);
        for (int i = 0; i < m.VertexCount; i++)
        {
            // On a box centred at the origin each face's normal points the way its vertices lie.
            var p = m.Positions[i] / new Vector3(1, 2, 3);
            // Dividing by the half size turns each corner into (±1, ±1, ±1), so the dot product
            // with an axis normal is 1 when it points outward and -1 when it points inward.
            Assert.Equal(1f, Vector3.Dot(p, m.Normals[i]), 4);
            Assert.Equal(Color.Red, m.Colors[i]);
        }

        AssertWindingMatchesNormals(m);
    }

    [Fact]
    public void Round_shapes_have_the_expected_counts_and_outward_normals()
    {
        var cyl = MeshKit.Cylinder(1f, 2f, 12, Color.White);
        Assert.Equal((13 * 2) + (2 * 13), cyl.VertexCount);
        // Twelve segments give 24 side triangles and 12 for each cap, 48 in all.
        Assert.Equal((12 * 2) + (2 * 12), cyl.TriangleCount);

        var sphere = MeshKit.Sphere(2f, 16, 8, Color.White);
        Assert.Equal(17 * 9, sphere.VertexCount);
        // A grid of 16 by 8 cells would hold 256 triangles, but the cells touching the two poles
        // need one instead of two, which takes off 32 and leaves 224.
        Assert.Equal((16 * 8 * 2) - (2 * 16), sphere.TriangleCount);
        for (int i = 0; i < sphere.VertexCount; i++)
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(sphere.Positions[i]), sphere.Normals[i]), 4);

        var cone = MeshKit.Cone(1f, 3f, 8, Color.White);
        Assert.Equal(8 + 8, cone.TriangleCount);
        Assert.Equal(3f, cone.BoundsMax.Y, 5);

        foreach (var m in new[] { cyl, sphere, cone, MeshKit.Plane(10, 10, 4, Color.White) })
            AssertWindingMatchesNormals(m);
    }

    [Fact]
    public void A_closed_ribbon_faces_up_and_a_wall_faces_the_path()
    {
        var circle = new List<Vector3>();
        for (int i = 0; i < 32; i++)
        {
            // Point 0 lies at (0, 0, 50) and point 8 at (50, 0, 0). The last point does not repeat
            // the first, so closing the loop is left to the ribbon's closed flag.
            float a = i * MathF.Tau / 32;
            circle.Add(new Vector3(MathF.Sin(a) * 50, 0, MathF.Cos(a) * 50));
        }

        var road = MeshKit.Ribbon(circle, 5f, true, Color.Grey);
        // The closed loop has 32 segments but 33 rows of two vertices, because the starting row
        // appears again at the end.
        Assert.Equal(33 * 2, road.VertexCount);
        Assert.Equal(32 * 2, road.TriangleCount);
        Assert.All(road.Normals, n => Assert.Equal(1f, n.Y, 4));
        AssertWindingMatchesNormals(road);

        // Going clockwise seen from above, "right" is towards the centre; a wall there faces back out at the road.
        var wall = new MeshBuilder().AddRibbon(circle, new Vector2(8, 0), new Vector2(8, 1), true, Color.White).ToMesh("wall");
        for (int i = 0; i < wall.VertexCount; i++)
        {
            var outward = Vector3.Normalize(wall.Positions[i] with { Y = 0 });
            Assert.True(Vector3.Dot(outward, wall.Normals[i]) > 0.99f);
            // Eight metres towards the centre from a radius of 50 leaves 42.
            Assert.Equal(42f, (wall.Positions[i] with { Y = 0 }).Length(), 1);
        }

        AssertWindingMatchesNormals(wall);

        // Hard colour edges: each quad keeps its own row's colour, with no blend into the next.
        var stripes = new MeshBuilder().AddRibbon(circle, new Vector2(-1, 0), new Vector2(1, 0), true, i => i % 2 == 0 ? Color.Red : Color.White, hardColorEdges: true).ToMesh("kerb");
        Assert.Equal(32 * 2, stripes.TriangleCount);
        // If neighbouring rows shared vertices, some triangle would have corners of two colours
        // and fail here.
        for (int t = 0; t < stripes.Indices.Length; t += 3)
        {
            var c = stripes.Colors[stripes.Indices[t]];
            Assert.Equal(c, stripes.Colors[stripes.Indices[t + 1]]);
            Assert.Equal(c, stripes.Colors[stripes.Indices[t + 2]]);
        }

        AssertWindingMatchesNormals(stripes);
    }

    [Fact]
    public void Merging_moves_each_part_and_keeps_indices_pointing_at_its_own_vertices()
    {
        var box = MeshKit.Box(Vector3.One, Color.White);
        // System.Numerics applies the left matrix first, so the second box is mirrored about its
        // own centre and then moved to x = 5. In the other order it would land on the first box at
        // x = -5.
        var merged = MeshKit.Merge("two", new[]
        {
            (box, Matrix4x4.CreateTranslation(-5, 0, 0)),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0)),
        });
        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(24, merged.TriangleCount);
        // The unit box reaches 0.5 either side of its centre, so the outer edges are at -5 - 0.5
        // and 5 + 0.5.
        Assert.Equal(-5.5f, merged.BoundsMin.X, 5);
        Assert.Equal(5.5f, merged.BoundsMax.X, 5);
        // The first box takes 12 × 3 = 36 indices, so those from 36 on belong to the second and
        // must point at its vertices, 24 to 47.
        Assert.All(merged.Indices[36..], i => Assert.InRange(i, 24, 47));
        // The mirrored copy must not come out inside-out.
        AssertWindingMatchesNormals(merged);
    }

    [Fact]
    public void A_big_merge_keeps_every_vertex_index_and_colour_where_it_was_added()
    {
        // Hundreds of parts cross every storage chunk boundary the builder grows through.
        var box = MeshKit.Box(Vector3.One, Color.White);
        const int parts = 700;
        var merged = MeshKit.Merge("many", Enumerable.Range(0, parts)
            .Select(k => (box, Matrix4x4.CreateTranslation(k * 3, 0, 0))));
        Assert.Equal(parts * box.VertexCount, merged.VertexCount);
        Assert.Equal(parts * box.Indices.Length, merged.Indices.Length);
        for (int k = 0; k < parts; k++)
        {
            for (int j = 0; j < box.VertexCount; j++)
            {
                // Parts lie one after another in the order they were given, so with 24 vertices a
                // box, vertex 5 of part 2 is at 2 * 24 + 5 = 53.
                int v = (k * box.VertexCount) + j;
                // Exact comparison works because the offsets are whole numbers and the corners are
                // at ±0.5, which floats of this size hold without rounding.
                Assert.Equal(box.Positions[j] + new Vector3(k * 3, 0, 0), merged.Positions[v]);
                Assert.Equal(box.Normals[j], merged.Normals[v]);
                Assert.Equal(box.TexCoords[j], merged.TexCoords[v]);
            }

            // Indices must be shifted by the vertices that came before, or all 700 parts would
            // draw the first box.
            for (int j = 0; j < box.Indices.Length; j++)
                Assert.Equal(box.Indices[j] + (k * box.VertexCount), merged.Indices[(k * box.Indices.Length) + j]);
        }

        Assert.All(merged.Colors, c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void Making_a_mesh_empties_the_builder_for_the_next_one()
    {
        var b = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.Red);
        var box = b.ToMesh("box");
        // ToMesh leaves the builder ready for reuse, so the cone below has to start again from
        // vertex 0.
        Assert.Equal(0, b.VertexCount);
        Assert.Equal(0, b.IndexCount);
        var cone = b.AddCone(Vector3.Zero, 1f, 2f, 8, Color.Blue).ToMesh("cone");
        Assert.Equal(24, box.VertexCount);
        // Any box vertices left behind would come before the cone's and break this match with a
        // cone made separately.
        Assert.Equal(MeshKit.Cone(1f, 2f, 8, Color.Blue).Positions, cone.Positions);
        Assert.All(cone.Colors, c => Assert.Equal(Color.Blue, c));
    }

    [Fact]
    public void A_mesh_given_only_positions_reads_computed_normals_white_and_zero_uvs_and_keeps_edits()
    {
        // A quad in the XZ plane wound to face up.
        var built = new MeshBuilder();
        built.AddFlatQuad(Vector3.Zero, Vector3.UnitX, new Vector3(1, 0, 1), Vector3.UnitZ, Vector3.UnitY, Color.Red);
        var reference = built.ToMesh("reference");
        var m = new Mesh("bare");
        m.Set(reference.Positions, reference.Indices);
        // Set received no normals, so these must come from the triangles' winding, which faces up.
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(m.Colors, c => Assert.Equal(Color.White, c));
        Assert.Equal(new Vector2[4], m.TexCoords);
        // The default colours must be one stored array. If each read made a new white one, this
        // edit would be lost.
        m.Colors[2] = Color.Blue;
        Assert.Equal(Color.Blue, m.Colors[2]);
        // Three colours cannot cover four vertices, so the mismatch must be refused.
        Assert.Throws<ArgumentException>(() => m.Set(reference.Positions, reference.Indices, colors: new Color[3]));
    }

    [Fact]
    public void A_builder_without_surface_makes_the_same_positions_and_triangles()
    {
        var circle = new List<Vector3>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            circle.Add(new Vector3(MathF.Cos(a) * 10f, MathF.Sin(a * 3f), MathF.Sin(a) * 10f));
        }

        var part = MeshKit.Cylinder(0.5f, 2f, 12, Color.Red);
        // The negative x scale mirrors the part, so this also checks that both kinds of builder
        // treat the winding of mirrored triangles alike.
        var mirror = Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(3, 0, 1);
        // Both meshes come from one chain of calls, so the surface flag is the sole difference
        // between them.
        Mesh Build(bool surface) => new MeshBuilder(surface)
            .AddRibbon(circle, new Vector2(-1, 0), new Vector2(1, 0.2f), true, i => i % 2 == 0 ? Color.Red : Color.White, hardColorEdges: true)
            .AddRibbon(circle, new Vector2(8, 0), new Vector2(8, 1), false, Color.White)
            .AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 1), Color.Blue)
            .AddMesh(part, mirror, Color.Green)
            .ToMesh("m");

        var full = Build(true);
        var bare = Build(false);
        Assert.Equal(full.Positions, bare.Positions);
        Assert.Equal(full.Indices, bare.Indices);
        // The red, blue and green passed in are dropped without surface data, and reading the
        // colours falls back to white.
        Assert.All(bare.Colors, c => Assert.Equal(Color.White, c));
    }
}
