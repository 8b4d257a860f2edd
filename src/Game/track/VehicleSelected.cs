using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Minimap;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>
/// The player's spawn point: puts a copy of the car chosen in the garage here and wires it into
/// the scene. It spawns while the scene's objects wake, so every start-up step (the race
/// controller's look-up of the "Player" tag among them) already finds the car.
/// </summary>
public sealed class VehicleSelected : Behaviour
{
    /// <summary>Top speed added to a car whose garage upgrade was bought.</summary>
    public const float UpgradeBonus = 20f;

    /// <summary>Opponents' top speeds by the garage car the player drives: the faster the car, the faster the field.</summary>
    public static readonly float[][] OpponentTopSpeeds =
    [
        [170f, 165f, 150f, 140f],
        [200f, 195f, 180f, 170f],
        [220f, 200f, 190f, 180f],
        [245f, 230f, 200f, 190f],
        [265f, 250f, 240f, 220f],
        [290f, 280f, 290f, 260f],
    ];

    /// <summary>One template per garage car, in garage order.</summary>
    public List<SceneObject> vehicles = new();

    /// <summary>The four rivals, in the order of the top-speed table; their objects carry their drivers' names.</summary>
    public SceneObject? opponent1;
    public SceneObject? opponent2;
    public SceneObject? opponent3;
    public SceneObject? opponent4;

    /// <summary>The spawned car.</summary>
    public SceneObject? Player;

    public Image? Wrongwayimage;

    protected override void Awake()
    {
        int n = Store.GetInt(ProgressKeys.Selected);
        if (n < 0 || n >= vehicles.Count) return;

        var car = Instantiate(vehicles[n], Transform.Position, Transform.Rotation);
        Player = car;
        car.Name = ShownName.Of(PlayerNameRule.Read(Store, Log));

        var map = Scene.FindObjectOfType<MinimapView>(includeHidden: true);
        if (map is not null) map.target = car;
        if (car.GetBehaviour<BarrierContacts>() is null) car.AddBehaviour<BarrierContacts>();
        if (car.GetBehaviour<MinimapMarker>() is { } marker)
        {
            marker.scale = 1.5f;
            marker.ringed = true;
        }

        var compass = Scene.FindObjectOfType<MinimapCompass>(includeHidden: true);
        if (compass is not null) compass.target = car;
        var chase = Scene.FindObjectOfType<VehicleCamera>(includeHidden: true);
        if (chase is not null) chase.playerCar = car;

        var wrongWay = car.GetBehaviour<WrongWay>();
        if (wrongWay is not null) wrongWay.WrongWayImage = Wrongwayimage;

        var tracker = Scene.FindObjectOfType<RacePositionTracker>(includeHidden: true);
        if (tracker is not null) tracker.cars = Scene.FindObjectsOfType<RacePositionCar>(includeHidden: true);

        // The player's driving help, off unless the options switch it on.
        car.AddBehaviour<DrivingAssist>();
        car.AddBehaviour<Race.AssistOptions>();

        // A host that drives the player's car itself (--autopilot) gets a computer driver in it.
        if (RunHooks.Of(Engine).Autopilot && car.GetBehaviour<AiDriver>() is null) car.AddBehaviour<AiDriver>();

        var controller = car.GetBehaviour<VehicleController>();
        if (controller is not null && Store.GetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, n)) == 1)
            controller.maxSpeed += UpgradeBonus;

        if (n < OpponentTopSpeeds.Length)
        {
            var row = OpponentTopSpeeds[n];
            SetTopSpeed(opponent1, row[0]);
            SetTopSpeed(opponent2, row[1]);
            SetTopSpeed(opponent3, row[2]);
            SetTopSpeed(opponent4, row[3]);
        }
    }

    /// <summary>
    /// While the player's car is not driving (after the finish, say), the chase camera follows a
    /// car that is: the last driving one in the scene's order.
    /// </summary>
    public void Spectate()
    {
        if (Player?.GetBehaviour<VehicleController>() is { enabled: true }) return;

        var chase = Scene.FindObjectOfType<VehicleCamera>(includeHidden: true);
        if (chase is null) return;
        foreach (var car in Scene.FindObjectsOfType<VehicleController>())
        {
            if (car.enabled) chase.setPlayerCar(car.Owner);
        }
    }

    private static void SetTopSpeed(SceneObject? opponent, float topSpeed)
    {
        var controller = opponent?.GetBehaviour<VehicleController>();
        if (controller is not null) controller.maxSpeed = topSpeed;
    }
}
