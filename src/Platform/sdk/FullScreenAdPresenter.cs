namespace Gridline.Platform.Sdk;

/// <summary>The two kinds of advert that cover the whole screen.</summary>
public enum FullScreenAdKind
{
    /// <summary>A still house advert the player can close after a few seconds.</summary>
    Interstitial,

    /// <summary>A short video that earns a reward when watched to its end; it can be skipped for nothing.</summary>
    RewardedVideo,
}

/// <summary>How a full-screen advert left the screen.</summary>
public enum FullScreenAdEnd
{
    /// <summary>A rewarded video was watched to its end and then closed.</summary>
    Finished,

    /// <summary>A rewarded video was skipped or closed before its end.</summary>
    Skipped,

    /// <summary>An interstitial was closed.</summary>
    Closed,
}

/// <summary>One full-screen house advert on the overlay. Times are real seconds, so a paused game does not freeze it.</summary>
public sealed class FullScreenAd
{
    /// <summary>Seconds before an interstitial shows its close button.</summary>
    public const double InterstitialCloseDelay = 3.0;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public const double RewardedVideoLength = 5.0;

    private readonly Action? finished;
    private readonly Action<FullScreenAdEnd> ended;
    private readonly Action? visited;

    internal FullScreenAd(FullScreenAdKind kind, string source, string headline, Action? finished, Action<FullScreenAdEnd> ended, Action? visited)
    {
        Kind = kind;
        Source = source;
        Headline = headline;
        this.finished = finished;
        this.ended = ended;
        this.visited = visited;
    }

    public FullScreenAdKind Kind { get; }

    /// <summary>Which SDK shows it, for the small print.</summary>
    public string Source { get; }

    public string Headline { get; }

    public double Elapsed { get; private set; }

    /// <summary>A rewarded video reached its end (the reward was earned).</summary>
    public bool ReachedEnd { get; private set; }

    public bool IsOver { get; private set; }

    /// <summary>Whole seconds left of a rewarded video, or until an interstitial can be closed.</summary>
    public int SecondsLeft
    {
        get
        {
            var total = Kind == FullScreenAdKind.RewardedVideo ? RewardedVideoLength : InterstitialCloseDelay;
            return (int)Math.Ceiling(Math.Max(0, total - Elapsed) - 1e-9);
        }
    }

    /// <summary>Part played, 0 to 1 (the progress bar of a video).</summary>
    public float Progress => Kind == FullScreenAdKind.RewardedVideo
        ? (float)Math.Clamp(Elapsed / RewardedVideoLength, 0, 1)
        : (float)Math.Clamp(Elapsed / InterstitialCloseDelay, 0, 1);

    /// <summary>An interstitial after its delay, or a video that reached its end.</summary>
    public bool CanClose => Kind == FullScreenAdKind.Interstitial ? Elapsed + 1e-9 >= InterstitialCloseDelay : ReachedEnd;

    /// <summary>A video that still plays can be skipped; a skip earns nothing.</summary>
    public bool CanSkip => Kind == FullScreenAdKind.RewardedVideo && !ReachedEnd;

    /// <summary>Whether the advert has a link to follow (the advertiser's page).</summary>
    public bool CanVisit => visited is not null;

    internal void Advance(double seconds)
    {
        if (IsOver) return;
        Elapsed += seconds;
        if (Kind == FullScreenAdKind.RewardedVideo && !ReachedEnd && Elapsed + 1e-9 >= RewardedVideoLength)
        {
            ReachedEnd = true;
            finished?.Invoke();
        }
    }

    internal bool Close()
    {
        if (IsOver || !CanClose) return false;
        End(Kind == FullScreenAdKind.Interstitial ? FullScreenAdEnd.Closed : FullScreenAdEnd.Finished);
        return true;
    }

    internal bool Skip()
    {
        if (IsOver || !CanSkip) return false;
        End(FullScreenAdEnd.Skipped);
        return true;
    }

    internal void Visit()
    {
        if (!IsOver) visited?.Invoke();
    }

    private void End(FullScreenAdEnd how)
    {
        IsOver = true;
        ended(how);
    }
}

/// <summary>Shows one full-screen advert at a time on the overlay and moves it on in real time.</summary>
public sealed class FullScreenAdPresenter
{
    private readonly SdkRuntime runtime;

    internal FullScreenAdPresenter(SdkRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddTicker(Advance);
    }

    public FullScreenAd? Current { get; private set; }

    /// <summary>Adverts shown since start, for tests and the log.</summary>
    public int ShownCount { get; private set; }

    /// <summary>
    /// Puts an advert on screen. Returns null when another one is already up: the caller
    /// reports that as a failure to show.
    /// </summary>
    public FullScreenAd? Show(FullScreenAdKind kind, string source, string headline, Action? finished, Action<FullScreenAdEnd> ended, Action? visited = null)
    {
        ArgumentNullException.ThrowIfNull(ended);
        if (Current is not null) return null;
        FullScreenAd? ad = null;
        ad = new FullScreenAd(kind, source, headline, finished, how =>
        {
            if (ReferenceEquals(Current, ad)) Current = null;
            runtime.UpdateCover();
            ended(how);
        }, visited);
        Current = ad;
        ShownCount++;
        runtime.UpdateCover();
        return ad;
    }

    /// <summary>The close button; refused until the advert allows it.</summary>
    public bool Close() => Current?.Close() ?? false;

    /// <summary>The skip button of a video.</summary>
    public bool Skip() => Current?.Skip() ?? false;

    /// <summary>The advert's link.</summary>
    public void Visit() => Current?.Visit();

    private void Advance(double seconds) => Current?.Advance(seconds);
}
