using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Racing;

/// <summary>
/// A racer's progress: completed laps, the next gate it must cross, and its lap timer. Goes on
/// the car's root object; the tracker moves the progress on as the car crosses gates.
/// </summary>
public sealed class RacePositionCar : Behaviour
{
    /// <summary>Completed laps; -1 until the first crossing of the finish line at the start.</summary>
    public int lapCount = -1;

    /// <summary>
    /// Index of the next gate to cross in the tracker's checkpoint list; equal to the list's
    /// length when the finish line is next. A car on the grid has the finish line next.
    /// </summary>
    public int nextCheckpoint = int.MaxValue;

    /// <summary>Where the car shows its place (a label over the car, a HUD row); null for none.</summary>
    public RacePlaceLabel? placeLabel;

    /// <summary>
    /// Fixed order for racers whose progress is exactly equal (the grid before the start, a dead
    /// heat): lower goes first. Set from the grid slot by the builder; otherwise given in the
    /// order the tracker first sees the racers.
    /// </summary>
    public int startOrder = -1;

    private RaceLapTimer? timer;

    /// <summary>
    /// This racer's lap timer. A copy of a template car gets its own on first use rather than
    /// sharing the template's.
    /// </summary>
    public RaceLapTimer lapTimer
    {
        get
        {
            if (timer is null || timer.Owner != this) timer = new RaceLapTimer(this);
            return timer;
        }
    }

    /// <summary>Place in the current order, 0 for the leader.</summary>
    public int position { get; internal set; }

    /// <summary>Gates crossed in order this lap.</summary>
    public int checkpointsPassed { get; internal set; }

    /// <summary>Straight-line distance to the next gate; smaller is further along.</summary>
    public float distanceToNext { get; internal set; }

    /// <summary>Clock time of the last gate crossing in order, interpolated within the step.</summary>
    public double lastCrossingTime { get; internal set; }

    /// <summary>Clock time of the last crossing of any gate in order (a stuck car stops moving it on).</summary>
    public double lastProgressTime { get; internal set; }

    public string racerName => Owner.Name;

    /// <summary>True when the next gate the racer must cross is the finish line.</summary>
    public bool nextCheckpointIsFinish => Tracker is null || nextCheckpoint >= Tracker.checkpoints.Count;

    internal RacePositionTracker? Tracker { get; set; }

    internal Vector3 LastPosition { get; set; }

    internal bool HasLastPosition { get; set; }

    /// <summary>Puts the racer back on the grid: no laps, finish line next, timer untouched.</summary>
    public void ResetProgress()
    {
        lapCount = -1;
        nextCheckpoint = int.MaxValue;
        checkpointsPassed = 0;
        HasLastPosition = false;
    }
}

/// <summary>Where a racer's place is shown: the tracker writes the place's image and text here.</summary>
public sealed class RacePlaceLabel : Behaviour
{
    public Texture? image;

    public string text = string.Empty;
}
