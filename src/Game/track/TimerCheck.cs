using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Game.Track;

/// <summary>
/// A time-bonus pickup: the player's car takes it once for ten seconds on the race clock. Once
/// the race is over it is still taken away, but gives nothing.
/// </summary>
public sealed class TimerCheck : Behaviour
{
    /// <summary>Seconds a pickup adds to the race clock.</summary>
    public const float BonusSeconds = 10f;

    /// <summary>How long the bonus notice stays up.</summary>
    public const float ImageSeconds = 2f;

    /// <summary>HUD notice of a bonus taken.</summary>
    public SceneObject? TimeImage;

    public AudioClip? soundPickup;

    private AudioSource? sound;
    private GamePlay? race;
    private Action? offImage;

    protected override void Awake()
    {
        offImage = OffImage;
        sound = Owner.GetBehaviour<AudioSource>() ?? Owner.AddBehaviour<AudioSource>();
    }

    protected override void Start()
    {
        TimeImage?.SetActive(false);
        race = Scene.FindObjectOfType<GamePlay>(includeHidden: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        if (!GamePlay.RaceFinished)
        {
            if (race is not null) race.timer += BonusSeconds;
            TimeImage?.SetActive(true);
            sound?.PlayOneShot(soundPickup);

            // Runs although the pickup is hidden below: hiding does not cancel a delayed call.
            Invoke(offImage!, ImageSeconds);
        }

        Owner.SetActive(false);
    }

    public void OffImage() => TimeImage?.SetActive(false);
}
