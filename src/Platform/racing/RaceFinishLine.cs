namespace Gridline.Platform.Racing;

/// <summary>
/// The start and finish gate. The tracker tells it about every forward crossing, in order or not;
/// the base rule counts a lap for a racer whose next expected gate was this one. A game overrides
/// <see cref="OnRacerCrossed"/> to add its own lap, finish and elimination rules.
/// </summary>
public class RaceFinishLine : RaceCheckpoint
{
    /// <summary>Laps in the race.</summary>
    public int lapTotal = 3;

    /// <summary>
    /// A racer's car crossed the line going forwards. Runs before the racer's checkpoint progress
    /// moves on, so <see cref="RacePositionCar.nextCheckpointIsFinish"/> still tells whether this
    /// crossing was in order. <see cref="RacePositionCar.lastCrossingTime"/> holds the moment.
    /// </summary>
    protected internal virtual void OnRacerCrossed(RacePositionCar racer)
    {
        if (racer.nextCheckpointIsFinish) racer.lapCount++;
    }
}
