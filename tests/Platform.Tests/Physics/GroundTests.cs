/*
 * Checks how cars and rays find the ground in PhysicsWorld. Scenes are built from the
 * PhysicsFixture helpers, or from a ramp mesh whose height Profile gives as a formula, so that
 * results can be compared with known heights. Several tests depend on when colliders are built: a
 * frame's physics step takes in new or moved ones, and a ray can do so itself by flushing.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;
using static Gridline.Platform.Tests.Physics.PhysicsFixture;

namespace Gridline.Platform.Tests.Physics;

public class GroundTests
{
    /// <summary>Road height along the ramp: flat, up 10 m between z = 50 and z = 150, flat again.</summary>
    private static float Profile(float z) => Math.Clamp((z - 50f) / 100f, 0f, 1f) * 10f;

    /// <summary>The ramp as a road mesh, its triangles facing up (counter-clockwise seen from above).</summary>
    private static Mesh Ramp()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i <= 50; i++)
        {
            // Rows run from z = -20 to z = 230, 5 m apart. Both bends, at 50 and 150, fall on a
            // row (i = 14 and i = 34), so the flat triangles match Profile between rows as well.
            float z = -20f + (i * 5f);
            positions.Add(new Vector3(-10, Profile(z), z));
            positions.Add(new Vector3(10, Profile(z), z));
            // The first row has no earlier one to join up with.
            if (i == 0) continue;
            // Each row adds a left and then a right vertex. a and b are the previous row's left
            // and right, d and c this row's: i = 1 gives 0, 1, 3, 2 and the triangles 0-1-3 and
            // 0-3-2.
            int a = (i - 1) * 2, b = a + 1, c = a + 3, d = a + 2;
            indices.AddRange(new[] { a, b, c, a, c, d });
        }

        var mesh = new Mesh("ramp");
        mesh.Set(positions.ToArray(), indices.ToArray());
        return mesh;
    }

    [Fact]
    public void A_car_rides_up_and_over_a_mesh_road()
    {
        var engine = NewEngine();
        SceneObject car = null!;
        PhysicsWorld world = null!;
        engine.Scenes.LoadFixture("ramp", scene =>
        {
            var road = scene.CreateObject("Road");
            var mc = road.AddBehaviour<MeshCollider>();
            mc.mesh = Ramp();
            mc.isGround = true;
            car = CarBody(scene, "Car", new Vector3(0, 0, 0));
            world = scene.GetSystem<PhysicsWorld>();
        });

        // z = 100 lies on an edge shared by two triangles, x = 0 on no diagonal.
        Assert.True(world.GroundHeight(new Vector3(0, 20, 100), out float h, 1f, 50f));
        Assert.Equal(5f, h, 2);
        // The road here is at 2.77, so this query starts only 0.23 above it.
        Assert.True(world.GroundHeight(new Vector3(3, 3, 77.7f), out h));
        Assert.Equal(Profile(77.7f), h, 2);

        car.GetBehaviour<Rigidbody>()!.velocity = new Vector3(0, 0, 25f);
        float worst = 0f;
        // At a steady 25 m/s, seven seconds cover 175 m, so reaching 170 below means crossing the
        // whole ramp with little speed lost.
        for (int i = 0; i < 60 * 7; i++)
        {
            engine.RunFrame(1 / 60.0);
            var p = car.Transform.Position;
            // Stops short of the mesh's end at 230, where the car would leave the road and spoil
            // the worst figure.
            if (p.Z > 220f) break;
            worst = MathF.Max(worst, MathF.Abs(p.Y - Profile(p.Z)));
        }

        Assert.True(car.Transform.Position.Z > 170f, $"car stopped at {car.Transform.Position}");
        Assert.True(worst < 0.6f, $"off the road surface by {worst} m");
        // Checked after the ramp, where the road is level again.
        Assert.True(car.Transform.Up.Y > 0.9999f);
    }

    [Fact]
    public void The_ground_ray_sees_only_ground()
    {
        var engine = NewEngine();
        PhysicsWorld world = null!;
        engine.Scenes.LoadFixture("ray", scene =>
        {
            Ground(scene);
            Wall(scene, 0f, Vector3.UnitX, -10f, 10f);
            world = scene.GetSystem<PhysicsWorld>();
        });

        // Asked at the wall's own x, so a wall counted as ground could spoil the answer.
        Assert.True(world.GroundHeight(new Vector3(0, 0.5f, 0), out float h));
        Assert.Equal(0f, h, 4);
        Assert.True(world.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, 20f, PhysicsLayers.All, out var hit));
        Assert.IsType<BarrierCollider>(hit.Collider);
        // From x = -5 this puts the wall's face at x = -0.3.
        Assert.Equal(4.7f, hit.Distance, 3);
        // The same ray, limited to the car layer, must pass through the wall.
        Assert.False(world.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, 20f, PhysicsLayers.Bit(PhysicsLayers.Car), out _));
    }

    [Fact]
    public void A_ray_that_does_not_flush_sees_only_what_the_last_step_built()
    {
        var engine = NewEngine();
        PhysicsWorld world = null!;
        Scene scene = null!;
        engine.Scenes.LoadFixture("ray", s =>
        {
            Ground(s);
            world = s.GetSystem<PhysicsWorld>();
            scene = s;
        });
        // Builds the ground first, so that only the wall is still waiting when the rays are cast.
        engine.RunFrame(1 / 60.0);

        // A wall put up between steps is built at the next step, or by a ray that flushes.
        Wall(scene, 0f, Vector3.UnitX, -10f, 10f);
        var from = new Vector3(-5, 0.5f, 0);
        // The order of these three matters: the flushing ray builds the wall for good, so the ray
        // that has to miss must come before it, and the last one shows that the wall stays built.
        Assert.False(world.Raycast(from, Vector3.UnitX, 20f, PhysicsLayers.All, out _, flush: false));
        Assert.True(world.Raycast(from, Vector3.UnitX, 20f, PhysicsLayers.All, out _, flush: true));
        Assert.True(world.Raycast(from, Vector3.UnitX, 20f, PhysicsLayers.All, out _, flush: false));
    }

    [Fact]
    public void Fixed_ground_moved_by_code_is_found_at_its_new_place()
    {
        // Fixed bodies sleep so a track of many ground pieces costs the step nothing; one moved by
        // code must still be where the rays and cars look.
        var engine = NewEngine();
        PhysicsWorld world = null!;
        SceneObject slab = null!;
        engine.Scenes.LoadFixture("moved", scene =>
        {
            slab = Ground(scene, 20f);
            world = scene.GetSystem<PhysicsWorld>();
        });
        // Lets the slab settle in at its first place; moving it before any step would not test a
        // body already built.
        engine.RunFrame(1 / 60.0);
        Assert.True(world.GroundHeight(Vector3.Zero, out _));

        slab.Transform.Position = new Vector3(100f, 2.5f, 0f);
        engine.RunFrame(1 / 60.0);
        Assert.False(world.GroundHeight(Vector3.Zero, out _, 2f, 10f));
        Assert.True(world.GroundHeight(new Vector3(100f, 3f, 0f), out float h));
        // The surface is half a metre above the slab's position: 2.5 + 0.5 = 3.
        Assert.Equal(3f, h, 3);
    }
}
