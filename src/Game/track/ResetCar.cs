using System.Numerics;
using Gridline.Game.Race;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>
/// Puts the player's car back on the road at the nearest safe point, facing the next one, when
/// the player presses the reset button. There is one per track.
/// </summary>
public sealed class ResetCar : Behaviour
{
    /// <summary>Nothing on a track is this far away; the first candidate always beats it.</summary>
    public const float NoDistance = 1e10f;

    /// <summary>The car is dropped from this height above the road, so it never starts inside it.</summary>
    public const float RaiseHeight = 1f;

    /// <summary>Forward speed a reset car carries on with, in the kit's unit.</summary>
    public const float ResetSpeed = 10f;

    // How far above a safe point the road may lie and still be found: a point set a little
    // below the surface must not drop the car under it.
    private const float RoadProbeUp = 3f;
    private const float RoadProbeDown = 50f;

    /// <summary>Points along the track, in driving order. Entry 0 is never chosen; the last one leads back to it.</summary>
    public List<SceneObject> safePoints = new();

    public GamePlay? GC;

    /// <summary>The entry being examined during a reset.</summary>
    public int n;

    protected override void Start() => GC ??= Scene.FindObjectOfType<GamePlay>(includeHidden: true);

    public void Resetplayer()
    {
        var car = GC?.Player;
        if (car is null) return;

        var from = car.Transform.Position;
        var best = Transform;
        int bestIndex = -1;
        float bestDistance = NoDistance;
        bool slowDown = false;
        int last = safePoints.Count - 1;

        // Strictly nearer only, so of two points at the same distance the lower index stays.
        for (n = 1; n < safePoints.Count; n++)
        {
            float d = Vector3.Distance(from, safePoints[n].Transform.Position);
            if (d >= bestDistance) continue;

            // A nearer point short of the last one slows the car even if a later one wins.
            if (!IsLast(n)) slowDown = true;
            best = safePoints[n].Transform;
            bestIndex = n;
            bestDistance = d;
        }

        // Facing from the chosen point to the next one (the last point leads to the first)
        // rather than from wherever the car was stuck, and level, so the car points along the
        // road even when one of the two points was raised by an earlier reset.
        var rotation = car.Transform.Rotation;
        if (bestIndex > 0)
        {
            var next = safePoints[IsLast(bestIndex) ? 0 : bestIndex + 1].Transform.Position;
            var along = (next - best.Position) with { Y = 0f };
            if (along.LengthSquared() > 1e-8f) rotation = Transform.LookRotation(along, Vector3.UnitY);
        }

        RaiseAboveRoad(best);
        Place(car, best.Position, rotation);
        if (slowDown) Slowdownspeed();
    }

    public void Slowdownspeed()
    {
        var controller = GC?.Player?.GetBehaviour<VehicleController>();
        if (controller is not null) controller.speed = ResetSpeed;
    }

    private bool IsLast(int index) => ReferenceEquals(safePoints[index], safePoints[^1]);

    // The point stays raised for the rest of the scene, but measured from the road under it, so
    // resetting at the same point again drops the car from the same height instead of one unit
    // higher each time. Without a road under it there is nothing to measure from.
    private void RaiseAboveRoad(Transform point)
    {
        var p = point.Position;
        var world = Scene.FindSystem<PhysicsWorld>();
        float baseHeight = world is not null && world.GroundHeight(p, out float road, RoadProbeUp, RoadProbeDown) ? road : p.Y;
        point.Position = p with { Y = baseHeight + RaiseHeight };
    }

    private static void Place(SceneObject car, Vector3 position, Quaternion rotation)
    {
        var body = car.GetBehaviour<Rigidbody>();
        if (body is not null) body.Teleport(position, rotation);
        else car.Transform.SetPositionAndRotation(position, rotation);
    }
}
