using System.Numerics;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;
using Gridline.Platform.Racing;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Track;

/// <summary>
/// The police car of the police chase: its AI driver hunts the player's car, and the player is
/// caught after two seconds pressed against it, or two seconds stopped within twenty metres of it.
/// A catch switches the player's controller off, which ends the race on the lap counter's next
/// frame, and shows the busted banner. Escaping is finishing the laps.
/// </summary>
public sealed class PoliceChase : Behaviour
{
    /// <summary>Seconds of contact, or of standing near, that make a catch.</summary>
    public const float CaughtSeconds = 2f;

    /// <summary>Below this speed, km/h, the player's car counts as stopped.</summary>
    public const float StoppedSpeed = 3f;

    /// <summary>A stopped car within this distance of the police car, metres, is caught.</summary>
    public const float StoppedRange = 20f;

    // Both counts are float sums of step lengths, which land a hair under two seconds after
    // exactly two seconds of steps; this is far below one step.
    private const float Tolerance = 1e-4f;

    /// <summary>The HUD banner to show on a catch; the scene's own is found at start when not set.</summary>
    public BustedBanner? Banner;

    /// <summary>
    /// The police car's top speed as a share of the player's car's once it is within
    /// <see cref="nearRange"/>: a clean lap pulls away from it, a crash or a wall lets it close
    /// in. Zero keeps the template's own top speed.
    /// </summary>
    public float paceShare = 0.96f;

    /// <summary>Its share from <see cref="farRange"/> on, so a player far ahead is hunted down to within reach of a mistake.</summary>
    public float farPaceShare = 1.1f;

    /// <summary>Distances, metres, between which the pace goes from <see cref="paceShare"/> to <see cref="farPaceShare"/>.</summary>
    public float nearRange = 30f;

    public float farRange = 120f;

    private VehicleController? police;
    private VehicleController? player;
    private AiDriver? driver;
    private GamePlay? race;

    /// <summary>Seconds of unbroken contact with the player's car.</summary>
    public float ContactSeconds { get; private set; }

    /// <summary>Seconds the player's car has stood within range.</summary>
    public float StoppedSeconds { get; private set; }

    /// <summary>The player has been caught.</summary>
    public bool Busted { get; private set; }

    protected override void Awake()
    {
        police = GetBehaviour<VehicleController>();
        driver = GetBehaviour<AiDriver>();

        // The police car is built like any car but does not race: nothing may rank it or count its laps.
        var racer = GetBehaviour<RacePositionCar>();
        if (racer is not null)
        {
            if (racer.placeLabel is not null) Scene.Destroy(racer.placeLabel);
            Scene.Destroy(racer);
        }
    }

    protected override void Start()
    {
        race = Scene.FindObjectOfType<GamePlay>(includeHidden: true);
        Banner ??= Scene.FindObjectOfType<BustedBanner>(includeHidden: true);
        FindPlayer();

        // Spawned after the race controller held the field, it waits on the grid all the same.
        if (race is { flag: 0 } && police is not null) police.enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (player is null) FindPlayer();
        if (!Hunting())
        {
            StoppedSeconds = 0f;
            return;
        }

        var gap = (player!.Owner.Transform.Position - Owner.Transform.Position) with { Y = 0 };
        SetPace(gap.Length());
        bool standing = MathF.Abs(player.speed) < StoppedSpeed && gap.Length() <= StoppedRange;
        StoppedSeconds = standing ? StoppedSeconds + Clock.FixedDeltaTime : 0f;
        if (StoppedSeconds >= CaughtSeconds - Tolerance) Catch();
    }

    protected override void OnContactStart(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) ContactSeconds = 0f;
    }

    protected override void OnContactStay(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) || !Hunting()) return;
        ContactSeconds += Clock.FixedDeltaTime;
        if (ContactSeconds >= CaughtSeconds - Tolerance) Catch();
    }

    protected override void OnContactEnd(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) ContactSeconds = 0f;
    }

    // Only a race under way counts: not the grid (both cars held), not after the finish, not twice.
    private bool Hunting() =>
        !Busted && !GamePlay.RaceFinished && player is { enabled: true, IsDestroyed: false } && police is { enabled: true };

    private void FindPlayer()
    {
        var car = race?.Player ?? Scene.FindWithTag(Tags.Player);
        player = car?.GetBehaviour<VehicleController>();
        if (driver is not null) driver.chaseTarget = player;
        SetPace(farRange);
    }

    private void SetPace(float distance)
    {
        if (player is null || police is null || paceShare <= 0f) return;
        float far = Math.Clamp((distance - nearRange) / MathF.Max(farRange - nearRange, 1f), 0f, 1f);
        police.maxSpeed = player.maxSpeed * (paceShare + ((farPaceShare - paceShare) * far));
    }

    private void Catch()
    {
        Busted = true;
        player!.enabled = false;

        // Both cars coast to rest together, side by side.
        police!.enabled = false;
        Banner?.Show();
    }
}
