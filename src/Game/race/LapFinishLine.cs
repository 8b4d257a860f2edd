using Gridline.Game.State;
using Gridline.Platform.Racing;

namespace Gridline.Game.Race;

/// <summary>
/// The finish line with the game's rules: it counts the player's laps in <see cref="lapscounter"/>,
/// tells the lap counter when a car starts its last lap, and in a career race enters each car in
/// the finish table as it completes the race. An elimination race's table is filled by the eliminations.
/// </summary>
public sealed class LapFinishLine : RaceFinishLine
{
    public const string MissedCheckpointWarning = "You've missed some check point.";

    /// <summary>Laps the player has completed; the crossing at the start brings it to 0.</summary>
    public static int lapscounter
    {
        get => GameSession.Current.LapsCompleted;
        set => GameSession.Current.LapsCompleted = value;
    }

    private LapCounter? lapCounter;

    /// <summary>Laps in the race: the total the scene's lap rule gave the line when it was built.</summary>
    public int N => lapTotal;

    protected override void Start()
    {
        lapscounter = -1;
        lapCounter = FindObjectOfType<LapCounter>();
    }

    protected override void OnRacerCrossed(RacePositionCar racer)
    {
        if (!racer.nextCheckpointIsFinish)
        {
            Log.Warning(MissedCheckpointWarning);
            return;
        }

        bool ai = racer.Owner.CompareTag(Tags.AI);
        bool player = racer.Owner.CompareTag(Tags.Player);
        if (ai)
        {
            racer.lapCount++;
        }
        else if (player)
        {
            lapscounter++;
            racer.lapCount++;
            lapCounter?.Laps();
        }

        if (lapCounter is null || !(ai || player)) return;
        if (racer.lapCount == N - 1)
        {
            if (ai) lapCounter.LastLapIn(racer.racerName);
            else lapCounter.LastLapInPlayer();
        }

        if (racer.lapCount == N && !lapCounter.EliminationRace) lapCounter.FinishedRace(racer.racerName);
    }
}
