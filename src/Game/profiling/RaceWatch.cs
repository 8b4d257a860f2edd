using System.Numerics;
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;

namespace Gridline.Game.Profiling;

/// <summary>
/// Watches one car through a race: the longest spell without progress along the road, the time
/// spent with a wheel off the road, and the barrier contacts.
/// </summary>
public sealed class RaceWatch : Behaviour
{
    public TrackGeometry? geometry;

    /// <summary>From the centreline to the road's edge; the kerbs and run-off lie beyond it.</summary>
    public float roadHalfWidth = 7.5f;

    // Where the wheels touch the ground, in the car's own frame. The car's centre can stay on the
    // asphalt while a whole side of it runs on the sand, so the wheels are what is measured.
    private readonly Vector3[] wheels = new Vector3[4];
    private int sample = -1;
    private float bestProgress;
    private float progress;
    private float sinceProgress;

    public RacePositionCar Racer { get; private set; } = null!;

    public float LongestStuck { get; private set; }

    /// <summary>Time with at least one wheel beyond the road's edge.</summary>
    public float OffTrackSeconds { get; private set; }

    /// <summary>The farthest a wheel went beyond the road's edge, metres.</summary>
    public float WidestOffRoad { get; private set; }

    public int BarrierContacts { get; private set; }

    protected override void Awake()
    {
        Racer = GetBehaviour<RacePositionCar>()!;
        var w = GetBehaviour<CarWheels>();
        if (w?.frontLeft is { } fl && w.frontRight is { } fr && w.rearLeft is { } rl && w.rearRight is { } rr)
        {
            var toCar = Quaternion.Inverse(Transform.Rotation);
            var origin = Transform.Position;
            wheels[0] = Vector3.Transform(fl.Transform.Position - origin, toCar);
            wheels[1] = Vector3.Transform(fr.Transform.Position - origin, toCar);
            wheels[2] = Vector3.Transform(rl.Transform.Position - origin, toCar);
            wheels[3] = Vector3.Transform(rr.Transform.Position - origin, toCar);
        }
        else
        {
            // A car without a wheel model: the corners of its body.
            var half = CarBuilder.BodySize / 2f;
            wheels[0] = new Vector3(-half.X, 0, half.Z);
            wheels[1] = new Vector3(half.X, 0, half.Z);
            wheels[2] = new Vector3(-half.X, 0, -half.Z);
            wheels[3] = new Vector3(half.X, 0, -half.Z);
        }
    }

    protected override void FixedUpdate()
    {
        if (geometry is null) return;
        var g = geometry;
        var p = Transform.Position;
        if (sample < 0) sample = g.Nearest(p);
        int was = sample;
        sample = g.NearestAround(p, sample);
        int step = sample - was;
        if (step > g.Count / 2) step -= g.Count;
        else if (step < -g.Count / 2) step += g.Count;
        progress += step * g.Spacing;
        float dt = Clock.FixedDeltaTime;
        // A metre beyond the best so far counts as progress; rolling back and forth does not.
        if (progress > bestProgress + 1f)
        {
            bestProgress = progress;
            sinceProgress = 0f;
        }
        else if (!Racer.lapTimer.Finished)
        {
            sinceProgress += dt;
            if (sinceProgress > LongestStuck) LongestStuck = sinceProgress;
        }

        float beyond = BeyondEdge(g, p);
        if (beyond > 0f) OffTrackSeconds += dt;
        if (beyond > WidestOffRoad) WidestOffRoad = beyond;
    }

    /// <summary>How far the farthest wheel is beyond the road's edge (negative: all four on the road).</summary>
    private float BeyondEdge(TrackGeometry g, Vector3 p)
    {
        var rotation = Transform.Rotation;
        float worst = float.NegativeInfinity;
        for (int i = 0; i < wheels.Length; i++)
        {
            var at = p + Vector3.Transform(wheels[i], rotation);
            // The wheels are a car's length apart; in a hairpin each needs its own nearest sample.
            int j = g.NearestAround(at, sample, 3);
            float lateral = MathF.Abs(Vector3.Dot(at - g.Samples[j], g.Rights[j]));
            worst = MathF.Max(worst, lateral - roadHalfWidth);
        }

        return worst;
    }

    protected override void OnContactStart(Collider other)
    {
        if (other.SceneObject.CompareTag("Barrier")) BarrierContacts++;
    }
}
