using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;

namespace Gridline.Game.Content;

/// <summary>The race-position tracker of a track scene.</summary>
public sealed record RaceStandings(RacePositionTracker Tracker);

/// <summary>
/// The tracker over the track's gates, with the lap total read from the finish line and the five
/// place labels ("1ST" to "5TH"). It gathers its racers when the race starts, so the spawned car
/// and the rivals are all ranked.
/// </summary>
public static class RaceStandingsBuilder
{
    public static RaceStandings Build(Scene scene, BuiltTrack track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var tracker = scene.CreateObject("RacePositionTracker").AddBehaviour<RacePositionTracker>();
        tracker.lapRace = true;
        tracker.lapTotal = track.LapTotal;
        tracker.finishLine = track.FinishLine;
        tracker.checkpoints.AddRange(track.Checkpoints);
        tracker.positionLabelTexts = [.. ProgressKeys.PlaceWords];
        return new RaceStandings(tracker);
    }
}
