using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>
/// A volume before a sharp corner that caps the player's top speed for a few seconds when
/// acceleration is automatic, since the player then has no throttle to lift.
/// </summary>
public sealed class PlayerBrakeZone : Behaviour
{
    /// <summary>Top speed inside the zone.</summary>
    public float inBrakeZonespeed;

    /// <summary>Seconds of scaled time until the top speed is restored.</summary>
    public float TimeToResetSpeed = 3f;

    public SceneObject? playercar;

    /// <summary>The car's top speed when the zone started, upgrade included.</summary>
    public float tempspeed;

    public GamePlay? GC;

    private VehicleController? controller;
    private Action? restore;

    protected override void Awake() => restore = resetSpeed;

    protected override void Start()
    {
        controller = PlayersController(Scene);
        playercar = controller?.Owner;
        GC = Scene.FindObjectOfType<GamePlay>(includeHidden: true);
        tempspeed = controller?.maxSpeed ?? 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) || GC is not { Controltypeget: true } || controller is null) return;
        controller.maxSpeed = inBrakeZonespeed;

        // Every entry restores on its own clock, whether the car is still inside or not.
        Invoke(restore!, TimeToResetSpeed);
    }

    /// <summary>Gives the car its top speed back.</summary>
    public void resetSpeed()
    {
        if (controller is not null) controller.maxSpeed = tempspeed;
    }

    /// <summary>
    /// The player's car among the scene's vehicle controllers: the first on an object tagged
    /// "Player", else simply the first. The opponents are built into the scene before the spawn
    /// copies the player's car, so the first controller alone would be a computer car's.
    /// </summary>
    public static VehicleController? PlayersController(Scene scene)
    {
        var all = scene.FindObjectsOfType<VehicleController>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Owner.CompareTag(Tags.Player)) return all[i];
        }

        return all.Count > 0 ? all[0] : null;
    }
}
