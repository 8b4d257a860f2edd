using System.Numerics;
using Gridline.Game.Track;

namespace Gridline.Game.Tests.Track;

public class SkidMarksTests
{
    [Fact]
    public void Marks_are_laid_in_steps_and_the_oldest_is_reused_so_the_mesh_never_grows()
    {
        var marks = new SkidMarks(4);
        var mesh = marks.Mesh;
        int vertices = mesh.VertexCount;
        Vector3? left = null, right = null;

        // The first call only notes where the wheels are; a move shorter than a step lays nothing.
        marks.Extend(ref left, new Vector3(-0.7f, 0, 0), ref right, new Vector3(0.7f, 0, 0));
        int version = mesh.Version;
        marks.Extend(ref left, new Vector3(-0.7f, 0, SkidMarks.StepMetres * 0.5f), ref right, new Vector3(0.7f, 0, SkidMarks.StepMetres * 0.5f));
        Assert.Equal(version, mesh.Version);

        // Ten steps straight ahead with two wheels: twenty quads through four slots.
        for (int k = 1; k <= 10; k++) marks.Extend(ref left, new Vector3(-0.7f, 0, k), ref right, new Vector3(0.7f, 0, k));
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(version + 10, mesh.Version);

        // What is left is the last two steps of each wheel, each a thin strip along the car's path.
        float minZ = mesh.Positions.Min(p => p.Z), maxZ = mesh.Positions.Max(p => p.Z);
        Assert.Equal((8f, 10f), (minZ, maxZ));
        Assert.All(mesh.Positions, p => Assert.InRange(MathF.Abs(MathF.Abs(p.X) - 0.7f), 0f, 0.2f));

        // A car put back on the road far away starts a new mark there rather than one across the track.
        version = mesh.Version;
        marks.Extend(ref left, new Vector3(-0.7f, 0, 50f), ref right, new Vector3(0.7f, 0, 50f));
        Assert.Equal(version, mesh.Version);
        marks.Extend(ref left, new Vector3(-0.7f, 0, 51f), ref right, new Vector3(0.7f, 0, 51f));
        Assert.Equal(51f, mesh.Positions.Max(p => p.Z));
        Assert.Equal(50f, mesh.Positions.Where(p => p.Z > 20f).Min(p => p.Z));
    }
}
