using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// Track scene 1 with the race controller, the player's spawn and a first-time controls panel
/// wired in, and a bare stand-in for the lap counter that enters each car in the finish table
/// when its lap count reaches the laps and ends the player's race on the player's own entry.
/// Enough of a race for the headless run to go from the controls panel to a full table.
/// </summary>
public static class WiredRaceFixture
{
    public const string Name = "race-wired";
    public const int BuildIndex = GameScenes.FirstCareerTrack;

    public static void Build(Scene scene)
    {
        var race = RaceScene.Build<RaceFinishLine>(scene, TrackSceneTable.Shipped.At(GameScenes.FirstCareerTrack)!);

        var spawn = race.Grid.SpawnPoint.AddBehaviour<VehicleSelected>();
        spawn.vehicles = race.Grid.Vehicles.ToList();
        spawn.opponent1 = race.Grid.Opponents[0];
        spawn.opponent2 = race.Grid.Opponents[1];
        spawn.opponent3 = race.Grid.Opponents[2];
        spawn.opponent4 = race.Grid.Opponents[3];

        var canvas = UiFactory.CreateCanvas(scene, "ControlsCanvas", 15);
        var panel = UiFactory.CreatePanel(canvas.Owner, "FirstTimeControlpanel").Owner;
        var start = UiFactory.CreateButton(panel, "setControlsAndStartGame", "START");
        start.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 64));
        panel.SetActive(false);

        var controller = scene.CreateObject("RaceController").AddBehaviour<GamePlay>();
        controller.FirstTimeControlpanel = panel;
        controller.Timer = race.Hud.Timer;
        controller.RaceStart = race.Hud.RaceStart.ToArray();
        controller.GasInput = race.Hud.GasInput;
        start.onClick.AddListener(controller.setControlsAndStartGame);

        var table = scene.CreateObject("FinishTableStandIn").AddBehaviour<FinishTableStandIn>();
        table.timer = race.Hud.Timer;
        table.result = race.Result;
        table.laps = race.Track.LapTotal;
    }

    private sealed class FinishTableStandIn : Behaviour
    {
        private static readonly string[] Places = ["Ist", "2nd", "3rd", "fourth", "fifth"];
        private readonly HashSet<RacePositionCar> entered = new();
        public Text? timer;
        public ResultScreen? result;
        public int laps;

        protected override void Update()
        {
            var tracker = Scene.FindObjectOfType<RacePositionTracker>(includeHidden: true);
            if (tracker is null || result is null) return;
            foreach (var car in tracker.cars)
            {
                if (car.lapCount < laps || entered.Count >= Places.Length || !entered.Add(car)) continue;
                int row = entered.Count - 1;
                result.FinishPlayerNameText[row].text = car.Owner.Name;
                result.FinishPositionTime[row].text = timer?.text ?? "";
                result.FinishPositionText[row].text = Places[row];
                if (car.Owner.CompareTag(Tags.Player)) GamePlay.RaceFinished = true;
            }
        }
    }
}
