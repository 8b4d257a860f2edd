using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;

namespace Gridline.TestSupport;

/// <summary>
/// A plain oval (two straights, two half circles) with ground, barrier walls of pieces and a
/// waypoint path: the small circuit the vehicle tests and benchmarks drive on, built from the
/// kit alone so they need no game content.
/// </summary>
public static class OvalTrack
{
    /// <summary>Length of each straight, metres.</summary>
    public const float Straight = 200f;

    /// <summary>Radius of the road centre in the bends, metres.</summary>
    public const float Radius = 45f;

    /// <summary>Road width, metres.</summary>
    public const float Width = 14f;

    /// <summary>Length of the centreline, metres.</summary>
    public static float Length => (2f * Straight) + (2f * MathF.PI * Radius);

    /// <summary>
    /// Builds ground, walls and the <see cref="WaypointPath"/> into <paramref name="scene"/> and
    /// returns the path. The start is at the origin heading +Z, on the right-hand straight.
    /// </summary>
    public static WaypointPath Build(Scene scene, float pieceLength = 6f)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = PhysicsLayers.Ground;
        ground.Transform.Position = new Vector3(Radius, -0.5f, 0f);
        var g = ground.AddBehaviour<BoxCollider>();
        g.size = new Vector3(400f, 1f, 600f);
        g.isGround = true;

        var centre = Centreline(4f);
        var walls = scene.CreateObject("Barriers");
        int piece = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            var line = Centreline(pieceLength);
            for (int i = 0; i < line.Count; i++)
            {
                var a = line[i];
                var b = line[(i + 1) % line.Count];
                var dir = Vector3.Normalize(b - a);
                var normal = new Vector3(dir.Z, 0, -dir.X); // to the right of the driving direction
                var offset = normal * side * ((Width / 2f) + 0.3f);
                var pa = a + offset;
                var pb = b + offset;
                var o = scene.CreateObject("Barrier" + piece++, walls);
                o.Layer = PhysicsLayers.Barrier;
                o.Tag = "Barrier";
                o.Transform.Position = ((pa + pb) * 0.5f) + new Vector3(0, 0.6f, 0);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
                var box = o.AddBehaviour<BarrierCollider>();
                box.size = new Vector3(0.6f, 1.2f, Vector3.Distance(pa, pb) + 0.3f);
                box.trackNormal = -normal * side;
            }
        }

        var pathObject = scene.CreateObject("Waypoints");
        var path = pathObject.AddBehaviour<WaypointPath>();
        path.centreline = centre.ToArray();
        path.points = centre.ToArray();
        path.widths = Enumerable.Repeat(Width, centre.Count).ToArray();
        path.Rebuild();
        return path;
    }

    /// <summary>A car body with its controller: a 1.9 × 1 × 4.6 m box on the car layer, origin on the ground.</summary>
    public static VehicleController Car(Scene scene, string name, Vector3 position, float yawDegrees = 0f, float maxSpeed = 200f)
    {
        var car = scene.CreateObject(name);
        car.Layer = PhysicsLayers.Car;
        car.Tag = "AI";
        car.Transform.Position = position;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var rb = car.AddBehaviour<Rigidbody>();
        rb.mass = 700f;
        rb.vehicleMotion = true;
        var box = car.AddBehaviour<BoxCollider>();
        box.size = new Vector3(1.9f, 1f, 4.6f);
        box.center = new Vector3(0, 0.5f, 0);
        var vc = car.AddBehaviour<VehicleController>();
        vc.maxSpeed = maxSpeed;
        vc.playerInput = false;
        return vc;
    }

    /// <summary>Grid slot <paramref name="slot"/> behind the start: two columns 5 m apart, a row every 6 m.</summary>
    public static Vector3 GridSlot(int slot) => new((slot % 2 == 0 ? -2.5f : 2.5f), 0, -8f - (slot * 6f));

    /// <summary>The road centre, driven clockwise seen from above: every bend turns right.</summary>
    private static List<Vector3> Centreline(float spacing)
    {
        var list = new List<Vector3>();
        int straightSteps = Math.Max(1, (int)MathF.Round(Straight / spacing));
        int bendSteps = Math.Max(4, (int)MathF.Round(MathF.PI * Radius / spacing));

        // Up the x = 0 straight, right round to the x = 2R straight, back down and right again.
        for (int i = 0; i < straightSteps; i++) list.Add(new Vector3(0, 0, (-Straight / 2f) + (Straight * i / straightSteps)));
        for (int i = 0; i < bendSteps; i++)
        {
            float a = MathF.PI * i / bendSteps;
            list.Add(new Vector3(Radius - (Radius * MathF.Cos(a)), 0, (Straight / 2f) + (Radius * MathF.Sin(a))));
        }

        for (int i = 0; i < straightSteps; i++) list.Add(new Vector3(2f * Radius, 0, (Straight / 2f) - (Straight * i / straightSteps)));
        for (int i = 0; i < bendSteps; i++)
        {
            float a = MathF.PI * i / bendSteps;
            list.Add(new Vector3(Radius + (Radius * MathF.Cos(a)), 0, (-Straight / 2f) - (Radius * MathF.Sin(a))));
        }

        return list;
    }
}
