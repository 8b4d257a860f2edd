using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

/// <summary>
/// A round track of radius 100 m with the game's finish line at the top and three gates, the
/// game's tracker and lap counter over five-row tables, and cars that a test drives by hand:
/// <see cref="Drive"/> sends a car on by a number of laps, <see cref="Settle"/> runs until every
/// car has got there. Positions are in laps from the line; cars start just behind it.
/// </summary>
internal sealed class LapRaceFixture
{
    public const float Radius = 100f;
    public const string PlayerName = "Ada";

    // At most this much of a lap per step: 12.6 m, well inside the tracker's teleport limit.
    private const float LapsPerStep = 0.02f;

    private readonly Mover mover = new();

    /// <param name="laps">Laps in the race (N).</param>
    /// <param name="cars">Names from pole to the back; <see cref="PlayerName"/> is the player's car.</param>
    public LapRaceFixture(int laps, int labels = 5, int rows = 5, params string[] cars)
    {
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        Engine.Store.SetString(ProgressKeys.Name, PlayerName);
        if (cars.Length == 0) cars = ["opponent1", "opponent2", "opponent3", "opponent4", PlayerName];
        Engine.Scenes.LoadFixture("laps", s => Build(s, laps, labels, rows, cars));
    }

    public GameEngine Engine { get; }

    public LapFinishLine Line { get; private set; } = null!;

    public StandingsTracker Tracker { get; private set; } = null!;

    public LapCounter Counter { get; private set; } = null!;

    public VehicleCamera Rig { get; private set; } = null!;

    public Text Clock { get; private set; } = null!;

    public Dictionary<string, RacePositionCar> Cars { get; } = new();

    public SceneObject Player => Cars[PlayerName].Owner;

    public string[] Names => [.. Counter.FinishPlayerNameText.Select(t => t.text)];

    public string[] Times => [.. Counter.FinishPositionTime.Select(t => t.text)];

    public string[] Places => [.. Counter.FinishPositionText.Select(t => t.text)];

    public string[] Rows => [.. Tracker.PositionName.Select(t => t.text)];

    public string[] Status => [.. Tracker.Knockoutname.Select(t => t.text)];

    public string[] Order => [.. Tracker.cars.Select(c => c.racerName)];

    public string Banner => Counter.laplasttextob!.ActiveSelf && Counter.CrossLine!.enabled ? Counter.CrossLine.text : string.Empty;

    public bool Stopped(string name) => !Cars[name].GetBehaviour<VehicleController>()!.enabled;

    public void Drive(string name, float laps) => mover.Target[Cars[name].Owner] += laps;

    /// <summary>Puts a car down at <paramref name="laps"/> from the line at once: too far for the tracker to count as driving.</summary>
    public void Place(string name, float laps)
    {
        var car = Cars[name].Owner;
        mover.At[car] = mover.Target[car] = laps;
        car.Transform.Position = OnCircle(laps);
    }

    /// <summary>Runs frames until every car is where it was sent, then one frame more.</summary>
    public void Settle()
    {
        for (int guard = 0; guard < 100_000 && !mover.Idle; guard++) Engine.RunFrame(1 / 60.0);
        Engine.RunFrame(1 / 60.0);
    }

    /// <summary>Sends every car on together, keeping the grid's gaps, and settles.</summary>
    public void DriveAll(float laps)
    {
        foreach (var car in Cars.Keys) Drive(car, laps);
        Settle();
    }

    // The round track as a layout: the game's track builder puts the finish line at its first
    // point and a gate every quarter lap, on the circle the mover drives.
    private static readonly TrackLayout Round = new()
    {
        Id = "fixture_round",
        Name = "Fixture Round",
        Theme = "grass",
        Width = 14f,
        Points = [.. Enumerable.Range(0, 48).Select(k => OnCircle(k / 48f))],
    };

    private void Build(Scene s, int laps, int labels, int rows, string[] names)
    {
        s.AddSystem(mover);
        var entry = TrackSceneTable.Shipped.At(GameScenes.FirstCareerTrack)! with { Layout = Round.Id };
        var track = TrackBuilder.Build<LapFinishLine>(s, Round, laps);
        Line = (LapFinishLine)track.FinishLine;

        // No grid: the test's cars below are all there is.
        var spawn = s.CreateObject("SpawnPoint");
        var parts = Gridline.Game.Content.RaceScene.Build(s, entry, track, new RaceGrid(spawn, [], [], track.Grid, track.Grid[^1]));
        Counter = RaceRules.Attach(s, parts);
        Tracker = parts.Standings.Tracker;
        Rig = parts.Cameras.Rig;
        Clock = parts.Hud.Timer;
        Clock.text = "01:07";

        // The tables as long as a test asks, so a field longer than the table is seen too.
        Counter.FinishPositionTime = Resized(Counter.FinishPositionTime, rows);
        Counter.FinishPositionText = Resized(Counter.FinishPositionText, rows);
        Counter.FinishPlayerNameText = Resized(Counter.FinishPlayerNameText, rows);
        if (labels != Tracker.positionLabels.Length) Tracker.positionLabels = [.. Enumerable.Range(0, labels).Select(i => new Texture("place" + i, 1, 1))];

        // Blank, so a test sees only what the rules wrote: the builders' placeholders ("0/3", "5/5",
        // the rows' numbers) would hide it.
        Text[] written = [Counter.Laptext!, Tracker.PlayerCarPositionOnScreen!, .. Tracker.PositionName, .. Tracker.Knockoutname, .. Counter.FinishPositionTime, .. Counter.FinishPositionText, .. Counter.FinishPlayerNameText];
        foreach (var t in written) t.text = string.Empty;

        for (int k = 0; k < names.Length; k++)
        {
            var car = s.CreateObject(names[k]);
            car.Tag = names[k] == PlayerName ? Tags.Player : Tags.AI;
            var body = car.AddBehaviour<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            car.AddBehaviour<VehicleController>();
            car.AddBehaviour<MinimapMarker>();
            var racer = car.AddBehaviour<RacePositionCar>();
            racer.placeLabel = car.AddBehaviour<RacePlaceLabel>();
            racer.startOrder = k;
            Cars[names[k]] = racer;
            float at = -0.002f - (0.004f * k);
            mover.At[car] = at;
            mover.Target[car] = at;
            car.Transform.Position = OnCircle(at);
        }
    }

    private static Text[] Resized(Text[] table, int rows) => rows == table.Length ? table : [.. table.Take(rows)];

    private static Vector3 OnCircle(float laps)
    {
        float a = laps * 2f * MathF.PI;
        return new Vector3(MathF.Sin(a) * Radius, 0, MathF.Cos(a) * Radius);
    }

    // Moves each car along the circle towards its target after the behaviours' fixed updates, as
    // the physics step would.
    private sealed class Mover : ISceneSystem
    {
        public readonly Dictionary<SceneObject, float> At = new();
        public readonly Dictionary<SceneObject, float> Target = new();

        public bool Idle => At.All(p => p.Value >= Target[p.Key]);

        public void FixedStep(float fixedDeltaTime)
        {
            foreach (var car in At.Keys.ToList())
            {
                float next = MathF.Min(Target[car], At[car] + LapsPerStep);
                At[car] = next;
                car.Transform.Position = OnCircle(next);
            }
        }
    }
}
