using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Physics;

namespace Gridline.Game.Track;

/// <summary>
/// On a car: hitting a computer car slows the whole game down for a moment and blurs the view.
/// </summary>
public sealed class SlowMotionWhenCollide : Behaviour
{
    /// <summary>Time scale while the slow motion runs.</summary>
    public const float SlowTimeScale = 0.3f;

    /// <summary>Scaled seconds after the last hit until normal speed.</summary>
    public const float OffAfter = 0.3f;

    /// <summary>Scaled seconds after the last hit until the blur goes.</summary>
    public const float MotionoffAfter = 0.5f;

    /// <summary>True from a hit on a computer car until its blur is switched off; the nitro blur leaves the blur on meanwhile.</summary>
    public static bool motioncheck
    {
        get => GameSession.Current.CollisionBlur;
        set => GameSession.Current.CollisionBlur = value;
    }

    public MotionBlurEffect? motion;

    public AudioClip? CollisionSound;

    private AudioSource? sound;
    private GamePlay? race;
    private Action? off;
    private Action? motionoff;

    protected override void Awake()
    {
        off = Off;
        motionoff = Motionoff;
        sound = Owner.GetBehaviour<AudioSource>() ?? Owner.AddBehaviour<AudioSource>();
    }

    protected override void Start()
    {
        motion = SceneMotionBlur(Scene);
        if (motion is not null) motion.enabled = false;
        race = Scene.FindObjectOfType<GamePlay>(includeHidden: true);
    }

    protected override void OnContactStart(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.AI)) return;

        // A pause holds the game still; a hit in one of its rare physics steps must not wake it.
        if (!Paused) Clock.TimeScale = SlowTimeScale;
        if (motion is not null) motion.enabled = true;
        motioncheck = true;
        sound?.PlayOneShot(CollisionSound);
        ScheduleEnd();
    }

    // Each step of the contact pushes the end further out; the calls already pending still run.
    protected override void OnContactStay(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.AI)) ScheduleEnd();
    }

    /// <summary>
    /// Back to normal speed, whatever slowed the game, unless the game is paused: a pause that
    /// falls on the frame this is due must still freeze the game.
    /// </summary>
    public void Off()
    {
        if (!Paused) Clock.TimeScale = 1f;
    }

    public void Motionoff()
    {
        motioncheck = false;
        if (motion is not null) motion.enabled = false;
    }

    /// <summary>The first motion blur on any camera of the scene.</summary>
    public static MotionBlurEffect? SceneMotionBlur(Scene scene)
    {
        var cameras = scene.FindObjectsOfType<Camera>(includeHidden: true);
        for (int i = 0; i < cameras.Count; i++)
        {
            var blur = cameras[i].GetEffect<MotionBlurEffect>();
            if (blur is not null) return blur;
        }

        return null;
    }

    private bool Paused => race is { pausecheck: true };

    private void ScheduleEnd()
    {
        Invoke(off!, OffAfter);
        Invoke(motionoff!, MotionoffAfter);
    }
}
