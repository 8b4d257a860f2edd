using Gridline.Game.Race;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>
/// Puts the game's lap, finish and standings rules on a built race scene: the lap counter with the
/// banner, lap text and finish table, the tracker's rows and highlights, the lap-time HUD, and the
/// camera button.
/// </summary>
public static class RaceRules
{
    public static LapCounter Attach(Scene scene, RaceScene race)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(race);
        var hud = race.Hud;
        var result = race.Result;
        var counter = scene.CreateObject("LapCounter").AddBehaviour<LapCounter>();
        counter.laplasttextob = hud.laplasttextob;
        counter.Laptext = hud.Laptext;
        counter.CrossLine = hud.CrossLine;
        counter.FinishPositionTime = [.. result.FinishPositionTime];
        counter.FinishPositionText = [.. result.FinishPositionText];
        counter.FinishPlayerNameText = [.. result.FinishPlayerNameText];
        counter.LastLapSound = AudioClip.LastLap;
        counter.KnockedOutSound = AudioClip.KnockedOut;
        counter.FinishSound = AudioClip.Finish;
        counter.raceClock = hud.Timer;
        hud.CameraAction.onClick.AddListener(counter.CameraAction);

        var tracker = race.Standings.Tracker;
        tracker.PositionName = [.. hud.PositionName];
        tracker.Knockoutname = [.. hud.Knockoutname];
        tracker.hightlightposition = [.. hud.hightlightposition];
        tracker.PlayerCarPositionOnScreen = hud.PlayerCarPositionOnScreen;

        var times = scene.CreateObject("UIHandler").AddBehaviour<UIHandler>();
        times.currentTime = hud.currentTime;
        times.bestTime = hud.bestTime;
        times.totalTime = hud.totalTime;
        times.numberOfCompletedLaps = hud.numberOfCompletedLaps;
        times.listOfRacingCars = hud.listOfRacingCars;
        return counter;
    }
}
