using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// Track scene 1 as the table builds it, with the player's car placed on the spawn point as the
/// spawn will do, and one of its screens switched on: <c>race</c> (the HUD), <c>race-pause</c>
/// or <c>race-result</c>.
/// </summary>
public static class RaceFixture
{
    public const string Name = "race";

    public static void BuildHud(Scene scene) => Build(scene, null);

    public static void BuildPaused(Scene scene) => Build(scene, r => r.Pause.pauseScreen);

    public static void BuildResult(Scene scene) => Build(scene, r => r.Result.RaceFinishedOn);

    private static void Build(Scene scene, Func<RaceScene, SceneObject>? panel)
    {
        var race = RaceScene.Build<LapFinishLine>(scene, TrackSceneTable.Shipped.At(GameScenes.FirstCareerTrack)!);
        RaceRules.Attach(scene, race);
        var spawn = race.Grid.SpawnPoint.Transform;
        var car = scene.Instantiate(race.Grid.Vehicles[0], spawn.Position, spawn.Rotation);
        race.Cameras.Rig.setPlayerCar(car);

        // Cars stay on the grid so every shot shows the same picture.
        foreach (var rival in race.Grid.Opponents) rival.GetBehaviour<Platform.Vehicles.AiDriver>()!.enabled = false;
        // As the race does at its start: the count-up waits for the result.
        race.Result.coinscountingsound.SetActive(false);
        if (panel is null) return;
        race.Hud.RaceFinishedOff.SetActive(false);
        panel(race).SetActive(true);
        if (panel(race) == race.Result.RaceFinishedOn)
        {
            string[] names = ["Marlow", "Player", "Ingrid", "Teodor", "Anouk"];
            for (int i = 0; i < names.Length; i++)
            {
                race.Result.FinishPlayerNameText[i].text = names[i];
                race.Result.FinishPositionTime[i].text = "01:4" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            race.Result.TotalCoins.text = "350";
            race.Result.coinscountingsound.SetActive(true);
        }
    }
}
