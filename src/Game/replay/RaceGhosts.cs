using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;

namespace Gridline.Game.Replay;

/// <summary>
/// Puts a ghost of the player's best lap into each career race and circuit-mode race, from the
/// replays folder, unless <see cref="GhostOptions"/> turns ghosts off, and the replay buttons
/// into every track scene's result screen. A replay being watched gets neither: it is the race
/// as it was.
/// </summary>
public static class RaceGhosts
{
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SceneLoaded += scene => OnSceneLoaded(engine, scene);
    }

    /// <summary>Career tracks, and the circuit mode's levels (which race on tracks 2 to 7).</summary>
    public static bool HasGhost(int buildIndex) =>
        TrackSceneTable.KindOf(buildIndex) == RaceKind.Career
        || (buildIndex is >= 2 and <= 7 && RaceSelection.countermode == 0 && MenuSelection.counterMode == 0);

    private static void OnSceneLoaded(GameEngine engine, Scene scene)
    {
        if (ReplayPlayback.Of(engine) is not null || TrackSceneTable.KindOf(scene.BuildIndex) is null) return;
        ResultReplayButtons.Add(scene, AddGhost(engine, scene));
    }

    private static GhostCar? AddGhost(GameEngine engine, Scene scene)
    {
        // The options screen's switch counts as well as the launch's, so a change there holds from the next race.
        if (!HasGhost(scene.BuildIndex) || engine.Services.Find<GhostOptions>() is { Enabled: false } || engine.Services.Find<PlayerOptions>() is { Ghost: false }) return null;
        if (ReplayLibrary.Of(engine)?.BestLap(scene.Name) is not { } entry) return null;
        try
        {
            if (ReplayFile.Load(entry.Path).Ghost is not { } lap || GhostCar.Add(scene, lap) is not { } ghost) return null;
            engine.Log.Info($"Ghost of the best lap on {scene.Name}: {entry.Summary!.BestLap:0.00} s");
            return ghost;
        }
        catch (ReplayFileException ex)
        {
            engine.Log.Warning($"No ghost on {scene.Name}: {entry.FileName} {ex.Message}");
            return null;
        }
    }
}
