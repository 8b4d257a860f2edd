using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Game.Services;

/// <summary>
/// The energy meter: seven segments lit up to the stored "Energy", one more each time the reward
/// clock's countdown runs out, one fewer when the player spends one. While the meter is not full
/// the panel shows the time to the next segment.
/// </summary>
public sealed class TimedRewardsInterface : Behaviour
{
    public const int FullEnergy = 6;
    public const int NoEnergy = -1;

    /// <summary>Seconds a gained or spent segment stays highlighted.</summary>
    public const float HighlightSeconds = 2f;

    public static readonly Color GainColour = new(0f, 1f, 0f, 1f);

    public Text? txtTimer;

    /// <summary>The meter's segments, index 0 first; each carries an outline.</summary>
    public SceneObject[] EnergyBar = [];

    /// <summary>1 right after an ended countdown triggered a refill, until a frame sees time left again.</summary>
    public int flag;

    public AudioClip? ResetBarSound;

    public AudioClip? LossBarSound;

    private readonly char[] timerChars = new char[8];
    private AudioSource? audio;
    private TimedRewardClock? clock;
    private long shownSecond = -1;

    private int Energy
    {
        get => Store.GetInt(ProgressKeys.Energy);
        set => Store.SetInt(ProgressKeys.Energy, value);
    }

    private TimedRewardClock RewardClock => clock is { IsDestroyed: false } c ? c : clock = TimedRewardClock.instance(Engine);

    protected override void Start()
    {
        audio = GetBehaviour<AudioSource>();
        // The meter's first run is its own: the showroom's "Start" is left for the showroom, which
        // gives its starting purse and car whichever of the two a player meets first.
        if (!Store.HasKey(ProgressKeys.Energy))
        {
            Energy = FullEnergy;
            Store.Save();
        }

        var e = Energy;
        if (e is < NoEnergy or > FullEnergy)
        {
            var kept = Math.Clamp(e, NoEnergy, FullEnergy);
            Log.Warning($"{ProgressKeys.Energy} {e} is outside {NoEnergy} to {FullEnergy}; the meter uses {kept}");
            Energy = kept;
        }

        flag = 0;

        // A meter that is not full needs the clock from the first frame; reading it after the
        // frame's count (a late update) makes a fresh period show 00:59:59, never a full 01:00:00.
        if (Energy <= 5) _ = RewardClock;
    }

    protected override void LateUpdate()
    {
        var e = Energy;
        int lit = Math.Min(e, EnergyBar.Length - 1);
        for (int i = 0; i <= lit; i++)
        {
            if (EnergyBar[i] is { ActiveSelf: false } seg) seg.SetActive(true);
        }

        if (e > 5) return;

        var left = RewardClock.timeLeft;
        if (left > TimeSpan.Zero)
        {
            ShowTimeLeft(left);
            flag = 0;
        }
        else if (flag == 0)
        {
            Reset();
            flag = 1;
        }
    }

    /// <summary>Gains one segment and restarts the countdown.</summary>
    public void Reset()
    {
        if (Energy > 5) return;
        Energy += 1;
        var outline = OutlineOf(Energy);
        if (outline is not null)
        {
            outline.enabled = true;
            outline.color = GainColour;
        }

        StartSequence(delayActive());
        RewardClock.reset();
        audio?.PlayOneShot(ResetBarSound);
    }

    /// <summary>Spends one segment: the countdown restarts at once, the segment goes 2 seconds later.</summary>
    public void loadcheck()
    {
        if (Energy < 0) return;
        RewardClock.reset();
        audio?.PlayOneShot(LossBarSound);
        var outline = OutlineOf(Energy);
        if (outline is not null) outline.enabled = true;
        StartSequence(delayoff());
    }

    public IEnumerator<Wait> delayActive()
    {
        yield return Wait.Seconds(HighlightSeconds);
        var seg = Segment(Energy);
        if (seg is null) yield break;
        seg.Transform.LocalScale = System.Numerics.Vector3.One;
        var outline = seg.GetBehaviour<Outline>();
        if (outline is null) yield break;
        outline.color = Color.White;
        outline.enabled = false;
    }

    public IEnumerator<Wait> delayoff()
    {
        yield return Wait.Seconds(HighlightSeconds);

        // Two spends within the highlight from an empty meter: the second finds nothing to take.
        if (Energy < 0) yield break;
        var seg = Segment(Energy);
        if (seg is not null)
        {
            seg.Transform.LocalScale = System.Numerics.Vector3.One;
            var outline = seg.GetBehaviour<Outline>();
            if (outline is not null) outline.enabled = false;
            seg.SetActive(false);
        }

        Energy -= 1;
    }

    private SceneObject? Segment(int index) => index >= 0 && index < EnergyBar.Length ? EnergyBar[index] : null;

    private Outline? OutlineOf(int index) => Segment(index)?.GetBehaviour<Outline>();

    /// <summary>Hours, minutes and seconds of the time left, two digits each; rebuilt only when the second changes.</summary>
    private void ShowTimeLeft(TimeSpan left)
    {
        if (txtTimer is null) return;
        long second = left.Ticks / TimeSpan.TicksPerSecond;
        if (second == shownSecond) return;
        shownSecond = second;
        Two(left.Hours, 0);
        timerChars[2] = ':';
        Two(left.Minutes, 3);
        timerChars[5] = ':';
        Two(left.Seconds, 6);
        txtTimer.SetText(timerChars);
    }

    private void Two(int value, int at)
    {
        timerChars[at] = (char)('0' + (value / 10));
        timerChars[at + 1] = (char)('0' + (value % 10));
    }
}
