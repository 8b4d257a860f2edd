using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The HUD's caption line: with captions on in the options, the latest meaningful sound cue shows
/// as text for a few seconds. An emptied NOS reserve is a cue of its own, noticed here.
/// </summary>
public sealed class CaptionLine : Behaviour
{
    public const string NosEmptyCaption = "NOS empty";

    /// <summary>Seconds a caption stays up.</summary>
    public float holdSeconds = 2.5f;

    /// <summary>The box shown while a caption is up.</summary>
    public SceneObject? box;

    public Text? text;

    private PlayerOptions? options;
    private SoundCaptions? captions;
    private VehicleController? car;
    private int seen;
    private float left;
    private float lastNos = -1f;

    protected override void Start()
    {
        options = PlayerOptions.For(Engine);
        captions = SoundCaptions.Of(Engine);
        seen = captions.Count;
        box?.SetActive(false);
    }

    protected override void Update()
    {
        if (captions is null || options is null) return;
        car ??= Scene.FindWithTag(Tags.Player)?.GetBehaviour<VehicleController>();
        if (car is not null)
        {
            // The reserve refills a little on the very next step, so "empty" is crossing below one per cent.
            if (car.nosLevel < 1f && lastNos >= 1f) captions.Heard(NosEmptyCaption);
            lastNos = car.nosLevel;
        }

        if (captions.Count != seen)
        {
            seen = captions.Count;
            if (options.Captions && text is not null)
            {
                text.text = captions.Latest ?? string.Empty;
                left = holdSeconds;
                box?.SetActive(true);
            }
        }

        if (left <= 0f) return;
        left -= Clock.UnscaledDeltaTime;
        if (left <= 0f || !options.Captions) box?.SetActive(false);
    }
}
