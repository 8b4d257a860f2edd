using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Racing;

namespace Gridline.Game.Content;

/// <summary>The race-position tracker of a track scene.</summary>
public sealed record RaceStandings(StandingsTracker Tracker);

/// <summary>
/// The game's tracker over the track's gates, with the lap total read from the finish line and the
/// five place labels ("1ST" to "5TH", one small image each). It gathers its racers when the race starts, so the spawned car
/// and the rivals are all ranked.
/// </summary>
public static class RaceStandingsBuilder
{
    public static RaceStandings Build(Scene scene, BuiltTrack track)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(track);
        var tracker = scene.CreateObject("RacePositionTracker").AddBehaviour<StandingsTracker>();
        tracker.lapRace = true;
        tracker.lapTotal = track.LapTotal;
        tracker.finishLine = track.FinishLine;
        tracker.checkpoints.AddRange(track.Checkpoints);
        tracker.positionLabelTexts = [.. ProgressKeys.PlaceWords];
        var labels = new Texture?[ProgressKeys.PlaceWords.Length];
        for (int i = 0; i < labels.Length; i++) labels[i] = new Texture(ProgressKeys.PlaceWords[i], 1, 1);
        tracker.positionLabels = labels;
        return new RaceStandings(tracker);
    }
}
