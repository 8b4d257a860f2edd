using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Frontend;

/// <summary>
/// The options screen: tabs of rows, each row showing one of the player's options and changing
/// it. A change is made, committed (the host applies it and writes the settings file) and every
/// row shown again, so a row that depends on another (a reset) never shows a stale value.
/// </summary>
public sealed class OptionsMenu : Behaviour
{
    private readonly List<Action<PlayerOptions>> showers = new();
    private PlayerOptions? options;
    private long lastSampleFrame = long.MinValue / 2;

    /// <summary>The tab pages, one shown at a time.</summary>
    public SwitchGroup? pages;

    /// <summary>One button per page, in page order; the shown page's is lit.</summary>
    public Button[] tabs = [];

    /// <summary>The control settings, opened by the controls tab rather than shown as a page.</summary>
    public ModalPanel? controls;

    /// <summary>The "reset every option?" question.</summary>
    public ModalPanel? resetPrompt;

    /// <summary>Plays a sample as a volume slider moves.</summary>
    public AudioSource? sample;

    public PlayerOptions Options => options ??= PlayerOptions.For(Engine);

    protected override void OnEnable()
    {
        options = PlayerOptions.For(Engine);
        // The pages may not have started yet (a screen opened in its first frame): one page, from the start.
        if (pages is not null) ShowPage(pages.Current);
        ShowAll();
    }

    protected override void OnDisable() => sample?.Stop();

    /// <summary>A tab button: shows page <paramref name="index"/>.</summary>
    public void ShowPage(int index)
    {
        if (pages is null) return;
        pages.Show(index);
        for (int i = 0; i < tabs.Length; i++)
        {
            var lit = tabs[i].Owner.Find("Chosen");
            lit?.SetActive(i == pages.Current);
        }
    }

    /// <summary>The options' own panel, closed while the control settings take its place.</summary>
    public ModalPanel? panel;

    private bool backFromControls;

    /// <summary>The controls tab: the control settings replace the options until they close, then the options come back.</summary>
    public void OpenControls()
    {
        if (controls is null) return;
        backFromControls = true;
        panel?.Close();
        controls.Open();
    }

    /// <summary>The control settings closed: back to the options when they were opened from here.</summary>
    public void ControlsClosed()
    {
        if (!backFromControls) return;
        backFromControls = false;
        panel?.Open();
    }

    public void AskReset() => resetPrompt?.Open();

    /// <summary>The reset question's yes: every option back to its default, applied and written.</summary>
    public void ResetToDefaults()
    {
        Options.ResetToDefaults();
        Options.Commit();
        resetPrompt?.Close();
        ShowAll();
    }

    /// <summary>Registers how a row shows its option.</summary>
    public void AddRow(Action<PlayerOptions> show) => showers.Add(show);

    /// <summary>Changes an option from a row: applied, written and shown at once.</summary>
    public void Change(Action<PlayerOptions> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        change(Options);
        Options.Commit();
        ShowAll();
    }

    /// <summary>A volume slider moved: the sample plays at the new mix so the player hears it.</summary>
    public void PlaySample(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (sample is null) return;

        // Music is a long piece: it plays on while the slider moves, at the new volume, and stops when the screen closes.
        if (clip.Category == AudioCategory.Music)
        {
            if (sample.isPlaying && sample.clip == clip) return;
            sample.clip = clip;
            sample.loop = true;
            sample.Play();
            return;
        }

        // A drag moves the slider every frame; a sample every few frames is enough to hear the mix.
        if (Clock.Frame - lastSampleFrame < 12) return;
        lastSampleFrame = Clock.Frame;
        sample.PlayOneShot(clip);
    }

    private void ShowAll()
    {
        var o = Options;
        for (int i = 0; i < showers.Count; i++) showers[i](o);
    }
}
