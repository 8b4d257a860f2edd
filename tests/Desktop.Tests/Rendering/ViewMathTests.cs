/*
 * Pins the conventions of the camera maths, the view frustum, mesh winding and the planar shadow
 * with hand-checked points. The projection, winding and frustum tests build one combined matrix
 * through ViewProj, with the camera at the origin, then project points with ToScreen or cull with
 * Frustum.From. The shadow test needs no camera and checks SceneRenderer.ShadowProjection
 * directly. The tests share no mutable state, so their order does not matter.
 */
using System.Numerics;
using Gridline.Desktop.Rendering;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.Rendering;

public class ViewMathTests
{
    private const float W = 1280, H = 720;

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first and the
    /// projection second; swapped, the points would be projected before they are moved into camera
    /// space.
    /// </summary>
    private static Matrix4x4 ViewProj(Vector3 pos, Quaternion rot) =>
        ViewMath.View(pos, rot) * ViewMath.Perspective(60f, W / H, 0.3f, 1000f);

    [Fact]
    public void World_right_lands_right_of_centre_and_up_lands_above_it()
    {
        var vp = ViewProj(Vector3.Zero, Quaternion.Identity);

        // ToScreen gives null for a point it cannot place, as the last assertion shows for z =
        // -10, so a point wrongly put behind the camera fails here at the unwrapping.
        var centre = ViewMath.ToScreen(new Vector3(0, 0, 10), vp, W, H)!.Value;
        var right = ViewMath.ToScreen(new Vector3(3, 0, 10), vp, W, H)!.Value;
        var up = ViewMath.ToScreen(new Vector3(0, 3, 10), vp, W, H)!.Value;

        Assert.Equal(W / 2, centre.X, 0.01f);
        Assert.Equal(H / 2, centre.Y, 0.01f);
        Assert.True(right.X > W / 2 + 100, $"+X at {right.X}");
        Assert.True(up.Y < H / 2 - 100, $"+Y at {up.Y}");
        Assert.Null(ViewMath.ToScreen(new Vector3(0, 0, -10), vp, W, H));
    }

    [Fact]
    public void A_camera_turned_right_by_a_positive_yaw_sees_world_forward_on_its_left()
    {
        // A yaw of 90 degrees turns the camera from +Z to +X, so (10, 0, 0) is dead ahead and (10,
        // 0, 4) must drift left; a flipped yaw sign would put both behind it.
        var turned = Platform.Engine.Transform.FromEuler(new Vector3(0, 90, 0));
        var vp = ViewProj(Vector3.Zero, turned);

        var ahead = ViewMath.ToScreen(new Vector3(10, 0, 0), vp, W, H)!.Value;
        var forwardOfWorld = ViewMath.ToScreen(new Vector3(10, 0, 4), vp, W, H)!.Value;

        Assert.Equal(W / 2, ahead.X, 0.5f);
        Assert.True(forwardOfWorld.X < W / 2, "world +Z should be on the left of a camera facing +X");
    }

    [Fact]
    public void A_triangle_counter_clockwise_from_the_front_stays_counter_clockwise_on_screen()
    {
        // Front faces keep OpenGL's counter-clockwise winding through the mirror, so back-face
        // culling removes the backs, not the fronts.
        var vp = ViewProj(Vector3.Zero, Quaternion.Identity);
        var a = ViewMath.ToScreen(new Vector3(0, 0, 10), vp, W, H)!.Value;
        var b = ViewMath.ToScreen(new Vector3(1, 0, 10), vp, W, H)!.Value;
        var c = ViewMath.ToScreen(new Vector3(0, 1, 10), vp, W, H)!.Value;

        // Screen y grows downwards, so counter-clockwise as seen has a negative signed area here.
        float area = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
        // From a, b lies straight right and c straight up, so the area is a positive width times a
        // negative height, and the second product is about zero.
        Assert.True(area < 0, $"signed area {area}");

        var mesh = new Platform.Media.Mesh("tri");
        // The plain cross product of the two edges is (1,0,0) x (0,1,0) = +Z, away from the
        // camera, so the mesh has to take its normals the other way round to agree with the screen
        // winding.
        mesh.Set(new[] { new Vector3(0, 0, 10), new Vector3(1, 0, 10), new Vector3(0, 1, 10) }, new[] { 0, 1, 2 });
        Assert.True(mesh.Normals[0].Z < 0, "the front of that triangle faces the camera");
    }

    [Theory]
    [InlineData(0, 0, 50, 1, true)]
    [InlineData(0, 0, -50, 1, false)]
    [InlineData(0, 0, -2, 3, true)]
    [InlineData(400, 0, 50, 5, false)]
    [InlineData(0, 0, 1200, 5, false)]
    public void The_frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool seen)
    {
        // The sphere at z = -2 with radius 3 reaches forward to z = 1, past the near plane at 0.3,
        // and is kept; the one at 1200 with radius 5 starts at 1195, beyond the far plane at 1000.
        var f = Frustum.From(ViewProj(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(seen, f.Intersects(new Vector3(x, y, z), radius));
    }

    [Theory]
    // A long low strip beside the camera, out of view on its left: the sphere round it reaches in, the box does not.
    [InlineData(-150, 0, 0, 100, 5, 2, false)]
    [InlineData(0, 0, 60, 100, 5, 2, true)]
    [InlineData(0, 0, -60, 100, 5, 50, false)]
    [InlineData(0, 0, -60, 100, 5, 70, true)]
    public void The_frustum_keeps_a_box_only_when_the_box_itself_reaches_into_view(float x, float y, float z, float hx, float hy, float hz, bool seen)
    {
        var f = Frustum.From(ViewProj(Vector3.Zero, Quaternion.Identity));
        // The second vector holds half sizes: from z = -60 a half depth of 50 ends at -10, still
        // behind the camera, while 70 ends at +10 and is seen.
        Assert.Equal(seen, f.Intersects(new Vector3(x, y, z), new Vector3(hx, hy, hz)));
    }

    [Fact]
    public void A_planar_shadow_moves_points_along_the_light_onto_their_ground()
    {
        var light = Vector3.Normalize(new Vector3(-1, -1, 0.5f));
        var m = SceneRenderer.ShadowProjection(light, 0.5f);

        // The point is 4 above the ground at 0.5, so it travels four times (-1, -1, 0.5) and lands
        // at (-2, 0.5, 5).
        var top = Vector3.Transform(new Vector3(2, 4.5f, 3), m);
        Assert.Equal(0.5f, top.Y, 4);
        var along = top - new Vector3(2, 4.5f, 3);
        Assert.True(Vector3.Cross(Vector3.Normalize(along), light).Length() < 1e-4f, "the point moved along the light");
        // A point already on the ground has no distance to travel and must stay where it is,
        // whatever the light.
        Assert.Equal(new Vector3(7, 0.5f, -1), Vector3.Transform(new Vector3(7, 0.5f, -1), m));
    }
}
