using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Services;

/// <summary>
/// The one place that talks to the two advert SDKs. It lives on an object kept across scene
/// loads, so one controller serves every scene for the life of the engine; a controller in a
/// later scene removes itself when it wakes, before it has started or requested anything.
/// Every show operation asks for the internet at the call and does nothing without it.
/// </summary>
public sealed class AdController : Behaviour
{
    /// <summary>Coins paid for one finished rewarded video.</summary>
    public const int VideoPayout = 50;

    /// <summary>The recorded controller of the current engine; read it through <see cref="Instance"/>.</summary>
    public static AdController? _instance
    {
        get => GameSession.Current.Adverts;
        set => GameSession.Current.Adverts = value;
    }

    // ---- configuration, set on the scene object -----------------------------------------------

    public bool Test;
    public string Andriod_Banner_ID = AdConfig.AndroidBannerUnit;
    public string IOS_Banner_ID = AdConfig.IosBannerUnit;
    public string Andriod_Intertisial_ID = AdConfig.AndroidInterstitialUnit;
    public string IOS_Intertisial_ID = AdConfig.IosInterstitialUnit;
    public string Andriod_Rewarded_ID = AdConfig.AndroidRewardedUnit;
    public string IOS_Rewarded_ID = AdConfig.IosRewardedUnit;
    public string Andriod_VideoAD_ID = AdConfig.AndroidVideoAdsGameId;
    public string IOS_VideoAD_ID = AdConfig.IosVideoAdsGameId;
    public BannerAdType BannerType = BannerAdType.Banner;
    public BannerAdPosition BannerPosition = BannerAdPosition.Bottom;
    public BannerAdPositionRec BannerPositionRec = BannerAdPositionRec.TopLeft;
    public AdHook OnAdLoadedEvent = new();
    public AdHook OnAdFailedToLoadEvent = new();
    public AdHook OnAdOpeningEvent = new();
    public AdHook OnAdFailedToShowEvent = new();
    public AdHook OnAdClosedEvent = new();
    public AdHook OnAdLeavingApplicationEvent = new();
    public AdHook OnUserEarnedRewardEvent = new();

    /// <summary>Added to "Reward" by each video paid through <see cref="GivenRewardVideo"/>.</summary>
    public int rewardValue;

    // ---- the four advert slots -------------------------------------------------------------

    public BannerView? bannerView;
    public BannerView? bannerViewRec;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;

    /// <summary>The platform whose units apply; the desktop counts as neither phone platform.</summary>
    public static AdPlatform RunningPlatform
    {
        get => GameSession.Current.AdPlatform;
        set => GameSession.Current.AdPlatform = value;
    }

    /// <summary>The current engine's single controller: the recorded one, else one found in its loaded scene (then recorded and kept).</summary>
    public static AdController? Instance
    {
        get
        {
            var session = EngineSession.Current;
            var game = session.Part<GameSession>();
            if (game.Adverts is { IsDestroyed: false } recorded) return recorded;
            game.Adverts = null;
            var found = session.Engine?.ActiveScene.FindObjectOfType<AdController>(includeHidden: true);
            if (found is { RemovedOnWaking: false })
            {
                game.Adverts = found;
                found.Engine.Scenes.KeepAcrossLoads(found.Owner);
            }

            return game.Adverts;
        }
    }

    /// <summary>True for a newcomer that found another controller in charge and removed its object.</summary>
    public bool RemovedOnWaking { get; private set; }

    /// <summary>True when start-up found no internet: nothing is initialised or requested in this process.</summary>
    public bool StartedOffline { get; private set; }

    private AdsSdk Ads => AdsSdk.For(Engine);

    private VideoAdsSdk Video => VideoAdsSdk.For(Engine);

    private bool HasInternet => DeviceLink.HasInternet(Engine);

    /// <summary>True when a controller of <paramref name="engine"/> is in charge and kept across its loads.</summary>
    internal static bool IsKeptIn(GameEngine engine) => GameSession.Of(engine).Adverts is { IsDestroyed: false, RemovedOnWaking: false };

    protected override void Awake()
    {
        var session = GameSession.Of(Engine);
        if (session.Adverts is null || session.Adverts.IsDestroyed)
        {
            session.Adverts = this;
            Engine.Scenes.KeepAcrossLoads(Owner);
            return;
        }

        if (session.Adverts == this) return;

        // The first controller stays in charge with its loaded adverts. Hiding the object at once
        // keeps this one and its video helpers from starting before the removal takes effect.
        RemovedOnWaking = true;
        Owner.SetActive(false);
        Destroy(Owner);
    }

    protected override void Start()
    {
        if (RemovedOnWaking) return;
        if (!HasInternet)
        {
            StartedOffline = true;
            Log.Info("No internet at start-up: adverts are not initialised in this run");
            return;
        }

        var ads = Ads;
        ads.SetPauseAppWhileCovered(true);
        var configuration = new RequestConfiguration { ChildDirected = ChildDirectedTreatment.Unspecified };
        configuration.TestDeviceIds.AddRange(AdConfig.ConfigurationTestDevices);
        ads.SetRequestConfiguration(configuration);

        // The callback arrives on the SDK's own thread: it only hands one step to the main thread.
        var runtime = SdkRuntime.For(Engine);
        ads.Initialize(() => runtime.Post(OnAdsInitialised));

        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
    }

    private void OnAdsInitialised()
    {
        if (IsDestroyed || !HasInternet) return;
        RequestBannerAd();
        bannerView?.Hide();
        RequestRecBannerAd();
        bannerViewRec?.Hide();
    }

    // ---- show and hide ----------------------------------------------------------------------

    public void ShowInterstitialAd()
    {
        if (!HasInternet) return;
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
            return;
        }

        if (Video.IsReady(VideoAdsSdk.VideoPlacement))
            Scene.FindObjectOfType<VideoAdsInterstitial>()?.ShowAdWhenReady();
    }

    public void showbanner()
    {
        if (!HasInternet) return;
        bannerView?.Show();
    }

    public void ShowRecBanner()
    {
        if (!HasInternet) return;
        bannerViewRec?.Show();
    }

    public void HideBannerAd() => bannerView?.Hide();

    public void HideRecBannerAd() => bannerViewRec?.Hide();

    public void ShowRewardedAd()
    {
        if (!HasInternet) return;
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            Log.Info("show add called");
            return;
        }

        if (Video.IsReady(VideoAdsSdk.RewardedPlacement))
        {
            Scene.FindObjectOfType<VideoAdsRewarded>()?.ShowAd();
            return;
        }

        if (Scene.FindObjectOfType<IGarageScreen>(includeHidden: true) is not null) RaceSelection.novideoyet = 1;
        else GamePlay.NovideoAvailable = true;
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void DestroyRecBannerAd()
    {
        bannerViewRec?.Destroy();
        bannerViewRec = null;
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    // ---- payouts ------------------------------------------------------------------------------

    /// <summary>Pays a finished video of the second SDK.</summary>
    public void GivenRewardVideo()
    {
        Store.AddInt(ProgressKeys.Reward, rewardValue);
        Store.AddInt(ProgressKeys.Coins, VideoPayout);
    }

    /// <summary>Pays a finished video; the argument is not used.</summary>
    public void OnRewardVideoCompleted(int rewardgiven) => Store.AddInt(ProgressKeys.Coins, VideoPayout);

    // ---- requests -----------------------------------------------------------------------------

    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        foreach (var device in AdConfig.RequestTestDevices) request.AddTestDevice(device);
        request.AddKeyword(AdConfig.RequestKeyword);
        request.TagForChildDirectedTreatment(false);
        request.AddExtra(AdConfig.RequestExtraKey, AdConfig.RequestExtraValue);
        return request;
    }

    public void RequestBannerAd()
    {
        DestroyBannerAd();
        if (BannerPosition == BannerAdPosition.Custom) return;
        bannerView = Ads.CreateBannerView(BannerUnit, SizeOf(BannerType), (AdPosition)(int)BannerPosition);
        HookBanner(bannerView);
        bannerView.LoadAd(CreateAdRequest());
    }

    public void RequestRecBannerAd()
    {
        DestroyRecBannerAd();
        if (BannerPositionRec == BannerAdPositionRec.Custom) return;
        bannerViewRec = Ads.CreateBannerView(BannerUnit, AdSize.MediumRectangle, (AdPosition)(int)BannerPositionRec);
        HookBanner(bannerViewRec);
        bannerViewRec.LoadAd(CreateAdRequest());
    }

    public void RequestAndLoadInterstitialAd()
    {
        DestroyInterstitialAd();
        var ad = Ads.CreateInterstitial(Unit(AdConfig.AndroidSampleInterstitial, AdConfig.IosSampleInterstitial, Andriod_Intertisial_ID, IOS_Intertisial_ID));
        HookCommon(ad);
        ad.OnAdLeavingApplication += OnAdLeavingApplicationEvent.Invoke;
        interstitialAd = ad;
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestAndLoadRewardedAd()
    {
        var ad = Ads.CreateRewardedAd(Unit(AdConfig.AndroidSampleRewarded, AdConfig.IosSampleRewarded, Andriod_Rewarded_ID, IOS_Rewarded_ID));
        HookCommon(ad);
        ad.OnAdFailedToShow += _ => OnAdFailedToShowEvent.Invoke();
        ad.OnUserEarnedReward += _ => OnUserEarnedRewardEvent.Invoke();
        rewardedAd = ad;
        ad.LoadAd(CreateAdRequest());
    }

    private string BannerUnit => Unit(AdConfig.AndroidSampleBanner, AdConfig.IosSampleBanner, Andriod_Banner_ID, IOS_Banner_ID);

    /// <summary>
    /// The unit for the running platform. In test mode the desktop, which is neither phone
    /// platform, takes the Android sample so house adverts still load there.
    /// </summary>
    private string Unit(string androidSample, string iosSample, string android, string ios)
    {
        if (Test) return RunningPlatform == AdPlatform.IPhone ? iosSample : androidSample;
        return RunningPlatform switch
        {
            AdPlatform.Android => android,
            AdPlatform.IPhone => ios,
            _ => string.Empty,
        };
    }

    private static AdSize SizeOf(BannerAdType type) => type switch
    {
        BannerAdType.SmartBanner => AdSize.SmartBanner,
        BannerAdType.Leaderboard => AdSize.Leaderboard,
        BannerAdType.IABBanner => AdSize.IABBanner,
        BannerAdType.MediumRectangle => AdSize.MediumRectangle,
        _ => AdSize.Banner,
    };

    private void HookBanner(BannerView view)
    {
        HookCommon(view);
        view.OnAdLeavingApplication += OnAdLeavingApplicationEvent.Invoke;
    }

    private void HookCommon(AdUnit ad)
    {
        ad.OnAdLoaded += OnAdLoadedEvent.Invoke;
        ad.OnAdFailedToLoad += _ => OnAdFailedToLoadEvent.Invoke();
        ad.OnAdOpening += OnAdOpeningEvent.Invoke;
        ad.OnAdClosed += OnAdClosedEvent.Invoke;
    }
}
