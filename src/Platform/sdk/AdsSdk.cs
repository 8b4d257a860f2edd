using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>Settings of the local advert stand-in: how long a load takes and how often one fills.</summary>
public sealed class AdsSdkOptions
{
    /// <summary>Real seconds from a load request to its answer.</summary>
    public double LoadDelaySeconds { get; set; } = 1.0;

    /// <summary>Share of loads that fill, 0 (none) to 1 (all).</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Real seconds before the initialisation callback arrives on its worker thread.</summary>
    public double InitialisationDelaySeconds { get; set; } = 0.2;

    /// <summary>Seed of the fill decisions, so a run with a fill rate below 1 can be repeated.</summary>
    public int Seed { get; set; } = 7;
}

/// <summary>The SDK's three answers to "is this request for a child?".</summary>
public enum ChildDirectedTreatment
{
    Unspecified,
    True,
    False,
}

/// <summary>Settings that apply to every request of the process.</summary>
public sealed class RequestConfiguration
{
    public ChildDirectedTreatment ChildDirected { get; set; } = ChildDirectedTreatment.Unspecified;

    public List<string> TestDeviceIds { get; } = new();
}

/// <summary>One advert request: the test devices, keywords, child-directed tag and extras it carries.</summary>
public sealed class AdRequest
{
    private readonly List<string> testDevices = new();
    private readonly List<string> keywords = new();
    private readonly List<KeyValuePair<string, string>> extras = new();

    public IReadOnlyList<string> TestDevices => testDevices;

    public IReadOnlyList<string> Keywords => keywords;

    public IReadOnlyList<KeyValuePair<string, string>> Extras => extras;

    /// <summary>Null until the request says either way.</summary>
    public bool? ChildDirected { get; private set; }

    public AdRequest AddTestDevice(string id)
    {
        testDevices.Add(id);
        return this;
    }

    public AdRequest AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        return this;
    }

    public AdRequest TagForChildDirectedTreatment(bool childDirected)
    {
        ChildDirected = childDirected;
        return this;
    }

    public AdRequest AddExtra(string key, string value)
    {
        extras.Add(new KeyValuePair<string, string>(key, value));
        return this;
    }
}

/// <summary>Banner sizes the SDK serves.</summary>
public enum AdSize
{
    /// <summary>320 × 50.</summary>
    Banner,

    /// <summary>The full width of the screen, 50 high (90 on wide screens).</summary>
    SmartBanner,

    /// <summary>728 × 90.</summary>
    Leaderboard,

    /// <summary>468 × 60.</summary>
    IABBanner,

    /// <summary>300 × 250.</summary>
    MediumRectangle,
}

/// <summary>Where a banner sits on screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    Center,
    TopRight,
    TopLeft,
    BottomRight,
    BottomLeft,
}

public static class AdSizes
{
    /// <summary>Size in reference pixels (1280 × 720 screen).</summary>
    public static (float Width, float Height) Pixels(AdSize size, float screenWidth = 1280f) => size switch
    {
        AdSize.Banner => (320, 50),
        AdSize.SmartBanner => (screenWidth, screenWidth >= 728 ? 90 : 50),
        AdSize.Leaderboard => (728, 90),
        AdSize.IABBanner => (468, 60),
        _ => (300, 250),
    };
}

/// <summary>Where an advert is in its life.</summary>
public enum AdState
{
    New,
    Loading,
    Loaded,
    FailedToLoad,

    /// <summary>A full-screen advert that was shown; it is spent.</summary>
    Shown,
    Destroyed,
}

/// <summary>What the SDK can load: a unit identifier and a load that answers after a delay.</summary>
public abstract class AdUnit
{
    private protected AdUnit(AdsSdk sdk, string unitId)
    {
        Sdk = sdk;
        UnitId = unitId ?? string.Empty;
    }

    public string UnitId { get; }

    public AdState State { get; private protected set; } = AdState.New;

    /// <summary>The request of the latest load.</summary>
    public AdRequest? LastRequest { get; private set; }

    public bool IsDestroyed => State == AdState.Destroyed;

    private protected AdsSdk Sdk { get; }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        LastRequest = request;
        State = AdState.Loading;
        Sdk.BeginLoad(this, request);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        State = AdState.Destroyed;
        Sdk.Forget(this);
    }

    internal void LoadAnswered(string? error)
    {
        if (State != AdState.Loading) return;
        if (error is null)
        {
            State = AdState.Loaded;
            OnAdLoaded?.Invoke();
        }
        else
        {
            State = AdState.FailedToLoad;
            OnAdFailedToLoad?.Invoke(error);
        }
    }

    private protected void RaiseOpening() => OnAdOpening?.Invoke();

    private protected void RaiseClosed() => OnAdClosed?.Invoke();
}

/// <summary>A banner strip anchored on the screen. It shows as soon as it has loaded, unless hidden.</summary>
public sealed class BannerView : AdUnit
{
    internal BannerView(AdsSdk sdk, string unitId, AdSize size, AdPosition position)
        : base(sdk, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Shown unless hidden; drawn only once loaded.</summary>
    public bool IsVisible { get; private set; } = true;

    /// <summary>On screen now: loaded, not hidden, not destroyed.</summary>
    public bool IsOnScreen => IsVisible && State == AdState.Loaded;

    /// <summary>The house advert it shows.</summary>
    public string Headline { get; internal set; } = string.Empty;

    public event Action? OnAdLeavingApplication;

    public void Show()
    {
        if (!IsDestroyed) IsVisible = true;
    }

    public void Hide() => IsVisible = false;

    /// <summary>The player pressed the banner: its page opens and closes again at once (nothing leaves the game).</summary>
    public void Click()
    {
        if (!IsOnScreen) return;
        Sdk.Log($"banner '{Headline}' followed");
        RaiseOpening();
        OnAdLeavingApplication?.Invoke();
        RaiseClosed();
    }
}

/// <summary>A full-screen still advert, shown once.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdsSdk sdk, string unitId)
        : base(sdk, unitId)
    {
    }

    public event Action? OnAdLeavingApplication;

    public bool IsLoaded() => State == AdState.Loaded;

    public void Show()
    {
        if (!IsLoaded())
        {
            Sdk.Log("interstitial is not ready");
            return;
        }

        var ad = Sdk.Runtime.Presenter.Show(FullScreenAdKind.Interstitial, nameof(AdsSdk), Sdk.NextHeadline(), null,
            _ => RaiseClosed(), () => OnAdLeavingApplication?.Invoke());
        if (ad is null)
        {
            Sdk.Log("interstitial not shown: another advert is on screen");
            return;
        }

        State = AdState.Shown;
        RaiseOpening();
    }
}

/// <summary>What a rewarded video pays, as the SDK reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A full-screen video that earns a reward when watched to its end; shown once.</summary>
public sealed class RewardedAd : AdUnit
{
    internal RewardedAd(AdsSdk sdk, string unitId)
        : base(sdk, unitId)
    {
    }

    public event Action<string>? OnAdFailedToShow;

    public event Action<AdReward>? OnUserEarnedReward;

    public bool IsLoaded() => State == AdState.Loaded;

    public void Show()
    {
        if (!IsLoaded())
        {
            OnAdFailedToShow?.Invoke("The rewarded video is not ready");
            return;
        }

        bool paid = false;
        var ad = Sdk.Runtime.Presenter.Show(FullScreenAdKind.RewardedVideo, nameof(AdsSdk), Sdk.NextHeadline(),
            () =>
            {
                // The presenter reaches the end once; the guard keeps that promise here too.
                if (paid) return;
                paid = true;
                OnUserEarnedReward?.Invoke(new AdReward("coins", 50));
            },
            _ => RaiseClosed());
        if (ad is null)
        {
            OnAdFailedToShow?.Invoke("Another advert is on screen");
            return;
        }

        State = AdState.Shown;
        RaiseOpening();
    }
}

/// <summary>
/// The main advertising SDK, as a local stand-in that serves the game's own house adverts:
/// banners, one kind of interstitial and rewarded videos, loaded after a delay and filled
/// at a set rate. Nothing leaves the machine. The initialisation answers on a worker thread,
/// as real SDKs do, so callers must hand its callback to the main thread.
/// </summary>
public sealed class AdsSdk
{
    private static readonly string[] Headlines =
    [
        "Night Grid Series: new floodlit circuits",
        "Carbon Pro wheels: lighter, faster, yours",
        "Pit Crew Academy: shave a second off every stop",
        "Apex Energy: the drink of the paddock",
    ];

    private readonly List<BannerView> banners = new();
    private readonly List<AdRequest> requests = new();
    private readonly List<(AdUnit Ad, double Due, string? Error)> loads = new();
    private readonly Random fill;
    private readonly ManualResetEventSlim initialised = new(false);
    private int headline;
    private double now;

    private AdsSdk(SdkRuntime runtime, AdsSdkOptions options)
    {
        Runtime = runtime;
        Options = options;
        fill = new Random(options.Seed);
        runtime.AddTicker(Tick);
    }

    /// <summary>The SDK of <paramref name="engine"/>, made with default options on first use.</summary>
    public static AdsSdk For(GameEngine engine) => engine.Services.GetOrAdd(() => new AdsSdk(SdkRuntime.For(engine), new AdsSdkOptions()));

    /// <summary>The registered SDK, or null when nothing has asked for one.</summary>
    public static AdsSdk? Find(GameEngine engine) => engine.Services.Find<AdsSdk>();

    /// <summary>Registers an SDK with the given options (the host and tests do this before the game asks for it).</summary>
    public static AdsSdk Install(GameEngine engine, AdsSdkOptions options)
    {
        var sdk = new AdsSdk(SdkRuntime.For(engine), options);
        engine.Services.Set(sdk);
        return sdk;
    }

    public AdsSdkOptions Options { get; }

    internal SdkRuntime Runtime { get; }

    /// <summary>Whether the app is paused while a full-screen advert covers it (kept for the record; the desktop has no such pause).</summary>
    public bool PausesAppWhileCovered { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    public bool IsInitialised => initialised.IsSet;

    public int InitialiseCalls { get; private set; }

    /// <summary>The thread the initialisation callback ran on, once it has.</summary>
    public int? CallbackThreadId { get; private set; }

    /// <summary>Banners alive now, in creation order.</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    /// <summary>Every load request made, in order.</summary>
    public IReadOnlyList<AdRequest> Requests => requests;

    /// <summary>Every unit created, in order, for tests and the log.</summary>
    public List<AdUnit> Created { get; } = new();

    public void SetPauseAppWhileCovered(bool pause) => PausesAppWhileCovered = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    /// <summary>Starts the SDK. <paramref name="onComplete"/> runs later on a worker thread, never on the caller's.</summary>
    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitialiseCalls++;
        Log("initialising");
        var delay = TimeSpan.FromSeconds(Math.Max(0, Options.InitialisationDelaySeconds));
        var worker = new Thread(() =>
        {
            Thread.Sleep(delay);
            CallbackThreadId = Environment.CurrentManagedThreadId;
            try
            {
                onComplete();
            }
            finally
            {
                initialised.Set();
            }
        })
        {
            IsBackground = true,
            Name = "AdsSdk initialisation",
        };
        worker.Start();
    }

    /// <summary>Blocks until the initialisation callback has returned (tests).</summary>
    public bool WaitForInitialisation(TimeSpan timeout) => initialised.Wait(timeout);

    public BannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        RequireMainThread(nameof(CreateBannerView));
        var b = new BannerView(this, unitId, size, position) { Headline = NextHeadline() };
        banners.Add(b);
        Created.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        RequireMainThread(nameof(CreateInterstitial));
        var ad = new InterstitialAd(this, unitId);
        Created.Add(ad);
        return ad;
    }

    public RewardedAd CreateRewardedAd(string unitId)
    {
        RequireMainThread(nameof(CreateRewardedAd));
        var ad = new RewardedAd(this, unitId);
        Created.Add(ad);
        return ad;
    }

    internal void BeginLoad(AdUnit ad, AdRequest request)
    {
        requests.Add(request);
        loads.RemoveAll(l => ReferenceEquals(l.Ad, ad));
        loads.Add((ad, now + Math.Max(0, Options.LoadDelaySeconds), null));
    }

    internal void Forget(AdUnit ad)
    {
        loads.RemoveAll(l => ReferenceEquals(l.Ad, ad));
        if (ad is BannerView b) banners.Remove(b);
    }

    // Adverts are drawn by the game's UI, which only the main thread may touch.
    private void RequireMainThread(string what)
    {
        if (!Runtime.IsMainThread) throw new InvalidOperationException($"AdsSdk.{what} must be called on the main thread");
    }

    internal string NextHeadline() => Headlines[headline++ % Headlines.Length];

    internal void Log(string text) => Runtime.Engine.Log.Info($"[AdsSdk] {text}");

    private void Tick(double seconds)
    {
        now += seconds;
        if (loads.Count == 0) return;
        for (int i = 0; i < loads.Count; i++)
        {
            var (ad, due, _) = loads[i];
            if (due > now + 1e-9) continue;
            loads.RemoveAt(i--);
            ad.LoadAnswered(Decide(ad));
        }
    }

    private string? Decide(AdUnit ad)
    {
        if (!Runtime.HasInternet) return "Network error";
        if (ad.UnitId.Length == 0) return "No ad unit";
        return fill.NextDouble() < Options.FillRate ? null : "No fill";
    }
}
