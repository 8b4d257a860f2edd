using System.Numerics;
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;

namespace Gridline.Game.Profiling;

/// <summary>
/// Watches one car through a race: the longest spell without progress along the road, the time
/// spent beyond the barriers' line, and the barrier contacts.
/// </summary>
public sealed class RaceWatch : Behaviour
{
    public TrackGeometry? geometry;

    public float barrierOffset = 14f;

    private int sample = -1;
    private float bestProgress;
    private float progress;
    private float sinceProgress;

    public RacePositionCar Racer { get; private set; } = null!;

    public float LongestStuck { get; private set; }

    public float OffTrackSeconds { get; private set; }

    public int BarrierContacts { get; private set; }

    protected override void Awake() => Racer = GetBehaviour<RacePositionCar>()!;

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

        float lateral = MathF.Abs(Vector3.Dot(p - g.Samples[sample], g.Rights[sample]));
        if (lateral > barrierOffset + 1.5f) OffTrackSeconds += dt;
    }

    protected override void OnContactStart(Collider other)
    {
        if (other.SceneObject.CompareTag("Barrier")) BarrierContacts++;
    }
}
