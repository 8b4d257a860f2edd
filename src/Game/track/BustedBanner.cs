using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Track;

/// <summary>The HUD's word that the police caught the player; hidden until then.</summary>
public sealed class BustedBanner : Behaviour
{
    public const string Caption = "Busted";

    /// <summary>The banner shown when the player is caught.</summary>
    public SceneObject? banner;

    /// <summary>The banner's text, if it has one.</summary>
    public Text? caption;

    /// <summary>Sounded as the banner comes up.</summary>
    public AudioClip? sound;

    private AudioSource? source;

    public bool Shown => banner is { ActiveSelf: true };

    protected override void Awake() => source = GetBehaviour<AudioSource>() ?? AddBehaviour<AudioSource>();

    protected override void Start() => banner?.SetActive(false);

    public void Show()
    {
        if (caption is not null) caption.text = Caption;
        banner?.SetActive(true);
        source?.PlayOneShot(sound);
        SoundCaptions.Of(Engine).Heard(Caption);
    }
}
