using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>Settings of the second advert stand-in.</summary>
public sealed class VideoAdsSdkOptions
{
    /// <summary>Whether the device can play this SDK's videos at all.</summary>
    public bool Supported { get; set; } = true;

    /// <summary>Real seconds a placement takes to get ready after start-up or a show.</summary>
    public double LoadDelaySeconds { get; set; } = 2.0;

    /// <summary>Share of placement loads that fill, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Real seconds before an unfilled placement tries again.</summary>
    public double RetrySeconds { get; set; } = 15.0;

    public int Seed { get; set; } = 11;
}

/// <summary>How a video of the second SDK ended.</summary>
public enum ShowResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>What a placement holds right now.</summary>
public class PlacementContent
{
    internal PlacementContent(string placementId, bool isReady)
    {
        PlacementId = placementId;
        IsReady = isReady;
    }

    public string PlacementId { get; }

    public bool IsReady { get; }
}

/// <summary>Placement content that is an advert and can be shown.</summary>
public sealed class ShowAdPlacementContent : PlacementContent
{
    private readonly VideoAdsSdk sdk;

    internal ShowAdPlacementContent(VideoAdsSdk sdk, string placementId, bool isReady, bool rewarded)
        : base(placementId, isReady)
    {
        this.sdk = sdk;
        IsRewarded = rewarded;
    }

    public bool IsRewarded { get; }

    /// <summary>Shows the advert; <paramref name="finished"/> hears once how it ended.</summary>
    public void Show(Action<ShowResult>? finished = null) => sdk.Show(this, finished);
}

/// <summary>
/// The second video SDK as a local stand-in: two placements, "video" (an interstitial that can
/// be closed after a few seconds) and "rewardedVideo" (a video that can be skipped for nothing).
/// Each gets ready a while after start-up and again after every show.
/// </summary>
public sealed class VideoAdsSdk
{
    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private readonly Random fill;
    private double now;

    private VideoAdsSdk(SdkRuntime runtime, VideoAdsSdkOptions options)
    {
        Runtime = runtime;
        Options = options;
        fill = new Random(options.Seed);
        placements[VideoPlacement] = new Placement(false);
        placements[RewardedPlacement] = new Placement(true);
        runtime.AddTicker(Tick);
    }

    public static VideoAdsSdk For(GameEngine engine) => engine.Services.GetOrAdd(() => new VideoAdsSdk(SdkRuntime.For(engine), new VideoAdsSdkOptions()));

    public static VideoAdsSdk Install(GameEngine engine, VideoAdsSdkOptions options)
    {
        var sdk = new VideoAdsSdk(SdkRuntime.For(engine), options);
        engine.Services.Set(sdk);
        return sdk;
    }

    public VideoAdsSdkOptions Options { get; }

    internal SdkRuntime Runtime { get; }

    // The name the game's code uses for the device check.
#pragma warning disable IDE1006
    public bool isSupported => Options.Supported;
#pragma warning restore IDE1006

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = string.Empty;

    public bool TestMode { get; private set; }

    public int InitializeCalls { get; private set; }

    /// <summary>Results delivered, in order, for tests and the log.</summary>
    public List<(string Placement, ShowResult Result)> Results { get; } = new();

    public void Initialize(string gameId, bool testMode)
    {
        InitializeCalls++;
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId ?? string.Empty;
        TestMode = testMode;
        Runtime.Engine.Log.Info($"[VideoAdsSdk] initialised with game {GameId}{(testMode ? " in test mode" : string.Empty)}");
        foreach (var p in placements.Values) p.ReadyAt = now + Options.LoadDelaySeconds;
    }

    public bool IsReady(string placementId) =>
        placements.TryGetValue(placementId ?? string.Empty, out var p) && p.Ready;

    /// <summary>The content of a placement, or null for a placement this game has not got.</summary>
    public PlacementContent? GetPlacementContent(string placementId)
    {
        if (!placements.TryGetValue(placementId ?? string.Empty, out var p)) return null;
        return new ShowAdPlacementContent(this, placementId!, p.Ready, p.Rewarded);
    }

    /// <summary>Makes a placement ready at once (tests, and the debug keys in play).</summary>
    public void ForceReady(string placementId, bool ready = true)
    {
        if (!placements.TryGetValue(placementId, out var p)) return;
        p.Ready = ready;
        p.ReadyAt = ready ? null : now + Options.LoadDelaySeconds;
    }

    internal void Show(ShowAdPlacementContent content, Action<ShowResult>? finished)
    {
        var p = placements[content.PlacementId];
        if (!p.Ready || !Runtime.HasInternet)
        {
            Deliver(content.PlacementId, ShowResult.Failed, finished);
            return;
        }

        var kind = p.Rewarded ? FullScreenAdKind.RewardedVideo : FullScreenAdKind.Interstitial;
        var ad = Runtime.Presenter.Show(kind, nameof(VideoAdsSdk), p.Rewarded ? "Watch to the end to earn 50 coins" : "Gridline Season Pass: every circuit, every car",
            null, how => Deliver(content.PlacementId, how == FullScreenAdEnd.Skipped ? ShowResult.Skipped : ShowResult.Finished, finished));
        if (ad is null)
        {
            Deliver(content.PlacementId, ShowResult.Failed, finished);
            return;
        }

        // Spent: the placement loads its next advert while this one plays.
        p.Ready = false;
        p.ReadyAt = now + Options.LoadDelaySeconds;
    }

    private void Deliver(string placement, ShowResult result, Action<ShowResult>? finished)
    {
        Results.Add((placement, result));
        finished?.Invoke(result);
    }

    private void Tick(double seconds)
    {
        now += seconds;
        if (!IsInitialized) return;
        foreach (var p in placements.Values)
        {
            if (p.ReadyAt is not double at || at > now + 1e-9) continue;
            if (Runtime.HasInternet && fill.NextDouble() < Options.FillRate)
            {
                p.Ready = true;
                p.ReadyAt = null;
            }
            else
            {
                p.ReadyAt = now + Options.RetrySeconds;
            }
        }
    }

    private sealed class Placement(bool rewarded)
    {
        public bool Rewarded { get; } = rewarded;

        public bool Ready { get; set; }

        public double? ReadyAt { get; set; }
    }
}
