/*
 * Races the first career track under a computer driver and checks what the player would read on
 * the HUD and result table, plus the camera button. The test class is constructed anew for each
 * test, so each gets its own engine, loads the scene through the shared helper and runs a few
 * frames before reading or pressing anything.
 */
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

/// <summary>Track scene 1 as the build list makes it, with the player's car on the spawn point driven by a computer.</summary>
public sealed class RaceSceneRulesTests
{
    private const string Player = "Ada";
    private readonly GameEngine engine;

    public RaceSceneRulesTests()
    {
        engine = PlayerHands.AutopilotEngine(7, Player);
    }

    private Scene Load()
    {
        return engine.Scenes.LoadFixture("FormulaTrack1", s => new TrackScenes().Build(s), GameScenes.FirstCareerTrack);
    }

    /// <summary>
    /// A wrong path or an object without a text fails the calling test here with a null reference.
    /// </summary>
    private static string Text(Scene s, string path) => s.FindByPath(path)!.GetBehaviour<Text>()!.text;

    [Fact]
    public void A_one_lap_career_race_fills_the_finish_table_and_ends_when_the_player_is_home()
    {
        var scene = Load();
        engine.RunFrames(3);
        var tracker = scene.FindObjectOfType<StandingsTracker>()!;
        // The player starts last of five; the standings rows count from zero, so fifth place is
        // row 4.
        Assert.Equal("5/5", Text(scene, "Hud/RaceFinishedOff/LapBox/PlayerCarPositionOnScreen"));
        Assert.Equal("5-" + Player, Text(scene, "Hud/RaceFinishedOff/Standings/PositionName4"));
        Assert.Equal("Lap: 0/1", Text(scene, "Hud/RaceFinishedOff/LapTimes/numberOfCompletedLaps"));

        // The guard stops a race that never ends after 14,400 frames, 240 seconds of game time;
        // the next assertion then fails.
        for (int guard = 0; guard < 60 * 240 && !GamePlay.RaceFinished; guard++) engine.RunFrame(1 / 60.0);
        Assert.True(GamePlay.RaceFinished);
        Assert.Equal(1, LapFinishLine.lapscounter);
        Assert.Equal("1/1", Text(scene, "Hud/RaceFinishedOff/LapBox/Laptext"));
        Assert.False(engine.Log.Contains(StandingsTracker.TooFewLabelsError));

        // Each finisher so far has a row of its own, first place written "Ist".
        var rows = Enumerable.Range(0, 5).Select(i => Text(scene, $"ResultCanvas/RaceFinishedOn/ResultPanel/Row{i}/FinishPlayerNameText{i}")).ToList();
        int finished = rows.Count(r => r.Length > 0);
        // The counter is the zero-based index of the last filled row: with three cars home it is
        // 2.
        Assert.Equal(LapCounter.finishcounter + 1, finished);
        Assert.Contains(Player, rows);
        Assert.Equal("Ist", Text(scene, "ResultCanvas/RaceFinishedOn/ResultPanel/Row0/FinishPositionText0"));
        // Taking the first rows also proves there are no gaps, as an empty row among them would
        // match no racer's name below.
        Assert.Equal(finished, rows.Take(finished).Distinct().Count());
        Assert.All(rows.Take(finished), r => Assert.Contains(r, tracker.cars.Select(c => c.racerName)));
    }

    [Fact]
    public void The_camera_button_steps_the_chase_view()
    {
        var scene = Load();
        engine.RunFrames(2);
        var rig = scene.FindObjectOfType<VehicleCamera>()!;
        var before = rig.cameraMode;
        scene.FindByPath("Hud/RaceFinishedOff/CameraAction")!.GetBehaviour<Button>()!.onClick.Invoke();
        // No frame runs after the click, so the handler itself must change the mode.
        Assert.NotEqual(before, rig.cameraMode);
    }
}
