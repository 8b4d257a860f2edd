using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Physics;

namespace Gridline.Game.Track;

/// <summary>
/// On a barrier or anything else the car can get stuck against: after a second of unbroken
/// contact with the player's car it offers the reset button, and takes it away when the car
/// comes free. Each object keeps its own count.
/// </summary>
public sealed class CollisionScriptForResetCar : Behaviour
{
    /// <summary>Seconds of contact after which the reset button shows.</summary>
    public const float StuckSeconds = 1f;

    // The count is a float sum of step lengths, which lands a hair under a whole second after
    // exactly a second of steps; this is far below one step.
    private const float Tolerance = 1e-4f;

    /// <summary>Seconds of continuous contact with the player's car.</summary>
    public float X_time;

    public GamePlay? GC;

    protected override void Start() => GC ??= Scene.FindObjectOfType<GamePlay>(includeHidden: true);

    protected override void OnContactStart(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) X_time = 0f;
    }

    protected override void OnContactStay(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        X_time += Clock.FixedDeltaTime;
        if (X_time >= StuckSeconds - Tolerance) GC?.ResetCarButton?.SetActive(true);
    }

    protected override void OnContactEnd(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        X_time = 0f;
        GC?.ResetCarButton?.SetActive(false);
    }
}
