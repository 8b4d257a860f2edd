using Gridline.Game.Garage;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.Track;
using Gridline.Platform.Media;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.State;

/// <summary>The game's process-wide values, all in one place so a test (or a second seeded run) can start clean.</summary>
public static class GameState
{
    /// <summary>Returns every process-wide value of the game to its value at process start.</summary>
    public static void Reset()
    {
        RaceSelection.Reset();
        MenuSelection.Reset();
        GamePlay.ResetProcessValues();
        LapFinishLine.ResetProcessValues();
        LapCounter.ResetProcessValues();
        AdController.ResetProcessValues();
        LeaderBoardCalling.ResetProcessValues();
        SlowMotionWhenCollide.ResetProcessValues();
        VehiclesSelection.ResetProcessValues();

        // The kits' process-wide values that the game writes (steering choice, listener volume).
        VehicleKitSettings.Reset();
        AudioListener.Reset();
    }
}
