using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Game.Track;

/// <summary>
/// On the nitro control: the view blurs while nitro is held, by the on-screen button or by the
/// nitro key or gamepad button the car itself reads. Letting go clears the blur unless a crash's
/// slow motion still wants it.
/// </summary>
public sealed class ControllerCar : Behaviour
{
    public MotionBlurEffect? Motion;

    public AudioClip? NosSound;

    /// <summary>The nitro control is held.</summary>
    public bool motionpressed;

    private AudioSource? sound;
    private bool pointerHeld;
    private bool keyHeld;

    protected override void Awake() => sound = Owner.GetBehaviour<AudioSource>() ?? Owner.AddBehaviour<AudioSource>();

    protected override void Start() => motionpressed = false;

    protected override void Update()
    {
        var input = Engine.Input;
        bool key = input.GetKey(InputActions.Nitro) || input.GetKey(KeyNames.PadA);
        if (key != keyHeld)
        {
            keyHeld = key;
            if (key) MotionEnter();
            else if (!pointerHeld) MotionExit();
        }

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

    protected override void OnPointerDown()
    {
        pointerHeld = true;
        MotionEnter();
    }

    protected override void OnPointerUp()
    {
        pointerHeld = false;
        if (!keyHeld) MotionExit();
    }
}
