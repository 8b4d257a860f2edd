using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Track;

/// <summary>
/// On the nitro control: the view blurs while nitro is held. Letting go clears the blur unless
/// a crash's slow motion still wants it.
/// </summary>
public sealed class ControllerCar : Behaviour
{
    public MotionBlurEffect? Motion;

    public AudioClip? NosSound;

    /// <summary>The nitro control is held.</summary>
    public bool motionpressed;

    private AudioSource? sound;

    protected override void Awake() => sound = Owner.GetBehaviour<AudioSource>() ?? Owner.AddBehaviour<AudioSource>();

    protected override void Start() => motionpressed = false;

    protected override void Update()
    {
        if (Motion is null) return;
        if (motionpressed) Motion.enabled = true;
        else if (!SlowMotionWhenCollide.motioncheck) Motion.enabled = false;
    }

    public void MotionEnter()
    {
        motionpressed = true;
        sound?.PlayOneShot(NosSound);
    }

    public void MotionExit() => motionpressed = false;

    protected override void OnPointerDown() => MotionEnter();

    protected override void OnPointerUp() => MotionExit();
}
