using Gridline.Game.Content;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// Track scene 1 as the game builds it (the race controller, the player's spawn, the first-time
/// controls panel and the lap counter that fills the finish table), through the game's own
/// track-scene builder. Enough of a race for the headless run to go from the controls panel to a
/// full table.
/// </summary>
public static class WiredRaceFixture
{
    public const string Name = "race-wired";
    public const int BuildIndex = GameScenes.FirstCareerTrack;

    public static void Build(Scene scene) => new TrackScenes().Build(scene);
}
