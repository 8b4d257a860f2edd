using System.Globalization;
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Platform.Vehicles;

/// <summary>
/// The last line of defence under a track: before each physics step, any car more than
/// <see cref="fallDepth"/> metres below the road nearest it (the centreline of <see cref="path"/>)
/// is put back, stopped, on the nearest point of the racing line that has ground under it (looking
/// ahead along the loop), facing along the road, and the engine's log says where it fell. Ground with no holes never lets that happen; a catch in the
/// log means the ground under that spot needs mending.
/// </summary>
public sealed class FallCatcher : Behaviour
{
    private VehicleRegistry? registry;
    private PhysicsWorld? physics;

    /// <summary>The loop whose racing-line points the cars are put back on and whose centreline is the road's height.</summary>
    public WaypointPath? path;

    /// <summary>How far below the road a car may sink before it counts as fallen, metres.</summary>
    public float fallDepth = 4f;

    /// <summary>Height above the racing line a caught car is put back at, so it settles onto the road.</summary>
    public float dropHeight = 0.5f;

    /// <summary>Cars caught since the scene started.</summary>
    public int Caught { get; private set; }

    protected internal override void Awake()
    {
        registry = Scene.GetSystem<VehicleRegistry>();
        physics = Scene.GetSystem<PhysicsWorld>();
    }

    protected internal override void OnMovedToScene() => Awake();

    protected internal override void FixedUpdate()
    {
        if (path is not { Count: >= 3 } loop || registry is null) return;
        var cars = registry.Cars;

        // A car above the highest stretch of road (less the depth) cannot have fallen, wherever it
        // is, so only a car low enough pays for the search of the whole loop. The small margin
        // covers the rounding of the road's height between two stations.
        float safeAbove = loop.HighestCentre - fallDepth + 0.01f;
        for (int c = 0; c < cars.Count; c++)
        {
            var car = cars[c];
            if (car.IsDestroyed || !car.Owner.ActiveInHierarchy || car.Body is not { HasBody: true } body) continue;
            var at = body.position;
            if (at.Y >= safeAbove) continue;
            int i = loop.NearestSegment(at, -1, out float along);
            float road = Vector3.Lerp(loop.Centre(i), loop.Centre(i + 1), along).Y;
            if (at.Y >= road - fallDepth) continue;
            PutBack(car, at, along < 0.5f ? i : loop.Wrap(i + 1));
        }
    }

    private void PutBack(VehicleController car, Vector3 from, int nearest)
    {
        var loop = path!;
        int station = nearest;
        var to = loop.Point(nearest);
        for (int k = 0; k < loop.Count; k++)
        {
            int s = loop.Wrap(nearest + k);
            var p = loop.Point(s);
            if (!physics!.GroundHeight(p, out float ground, 2f, fallDepth)) continue;
            station = s;
            to = p with { Y = ground };
            break;
        }

        var tangent = loop.Tangent(station);
        to.Y += dropHeight;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(tangent.X, tangent.Z));
        var body = car.Body!;
        body.Teleport(to, heading);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        car.speed = 0f;
        Caught++;
        Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{car.Owner.Name} fell below the track at ({from.X:0.#}, {from.Y:0.#}, {from.Z:0.#}); put back on the road at ({to.X:0.#}, {to.Y:0.#}, {to.Z:0.#}), waypoint {station}"));
    }
}
