/*
 * Checks the advert controller against simulated advert and video SDKs, a presenter that shows one
 * advert at a time, and a device whose connection can be cut. Most tests load the controller's
 * scene, set its fields, call StartAndLoad and then use the show operations, with Watch passing
 * the time an advert is on screen. Rewarded and interstitial requests go to the main SDK first and
 * fall back to the video SDK when it has nothing loaded. Payment, flags and log lines are read
 * back through the fixture. The last tests cover the single shared controller and how it survives
 * scene loads.
 */
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Tests.Services;

public class AdControllerTests
{
    [Fact]
    public void Start_up_configures_the_sdk_loads_both_full_screen_adverts_and_hands_the_banners_to_the_main_thread_hidden()
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        f.Engine.RunFrame(1 / 60.0);

        Assert.True(f.Ads.PausesAppWhileCovered);
        Assert.Equal(ChildDirectedTreatment.Unspecified, f.Ads.Configuration!.ChildDirected);
        Assert.Equal(new[] { "SIMULATOR", "75294270E856FAB3EECB7044252B6E3F" }, f.Ads.Configuration.TestDeviceIds);
        Assert.Equal(1, f.Ads.InitialiseCalls);

        // The full-screen adverts are asked for without waiting for the SDK; no banner yet.
        Assert.IsType<InterstitialAd>(f.Ads.Created[0]);
        Assert.IsType<RewardedAd>(f.Ads.Created[1]);
        Assert.Null(ad.bannerView);

        Assert.True(f.Ads.WaitForInitialisation(TimeSpan.FromSeconds(5)));
        // The initialisation callback arrives on another thread, so the controller may not create
        // banners in it. They are still missing here and appear only after the next engine frame
        // has run on the main thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, f.Ads.CallbackThreadId);
        Assert.Null(ad.bannerView);

        f.Engine.RunFrame(1 / 60.0);
        Assert.NotNull(ad.bannerView);
        Assert.NotNull(ad.bannerViewRec);
        Assert.Equal(AdSize.MediumRectangle, ad.bannerViewRec!.Size);

        f.Engine.RunFor(1.0);
        Assert.Equal(AdState.Loaded, ad.bannerView!.State);
        // Loading must not show a banner: both are loaded while hidden and wait for their own show
        // call.
        Assert.False(ad.bannerView.IsOnScreen);
        Assert.False(ad.bannerViewRec.IsOnScreen);

        ad.showbanner();
        Assert.True(ad.bannerView.IsOnScreen);
        Assert.False(ad.bannerViewRec.IsOnScreen);
        ad.ShowRecBanner();
        Assert.True(ad.bannerViewRec.IsOnScreen);
        ad.HideBannerAd();
        ad.HideRecBannerAd();
        Assert.False(ad.bannerView.IsOnScreen || ad.bannerViewRec.IsOnScreen);
    }

    [Fact]
    public void Every_request_carries_the_test_devices_keyword_child_tag_and_colour_extra()
    {
        var f = new ServicesFixture();
        f.LoadControllerScene();
        f.StartAndLoad();

        // One request each for the interstitial, the rewarded advert, the configurable banner and
        // the rectangle banner.
        Assert.Equal(4, f.Ads.Requests.Count);
        foreach (var r in f.Ads.Requests)
        {
            Assert.Equal(new[] { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" }, r.TestDevices);
            Assert.Equal(new[] { AdConfig.RequestKeyword }, r.Keywords);
            Assert.False(r.ChildDirected);
            Assert.Equal(new KeyValuePair<string, string>("color_bg", "9B30FF"), Assert.Single(r.Extras));
        }
    }

    /// <summary>
    /// The test switch wins over the configured units, and any platform other than iPhone then gets
    /// the Android sample. With the switch off, a platform that is neither Android nor iPhone has
    /// no unit at all, so its id is empty.
    /// </summary>
    [Theory]
    [InlineData(AdPlatform.Other, true, AdConfig.AndroidSampleRewarded)]
    [InlineData(AdPlatform.IPhone, true, AdConfig.IosSampleRewarded)]
    [InlineData(AdPlatform.Android, false, "android-rewarded")]
    [InlineData(AdPlatform.IPhone, false, "ios-rewarded")]
    [InlineData(AdPlatform.Other, false, "")]
    public void Units_follow_the_test_switch_and_the_running_platform(AdPlatform platform, bool test, string expected)
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        // The platform, the switch and the ids are set before StartAndLoad, because the unit is
        // chosen when the advert is created.
        AdController.RunningPlatform = platform;
        ad.Test = test;
        ad.Andriod_Rewarded_ID = "android-rewarded";
        ad.IOS_Rewarded_ID = "ios-rewarded";
        f.StartAndLoad();

        Assert.Equal(expected, ad.rewardedAd!.UnitId);

        // Without a unit nothing fills, and the controller falls back to the video SDK.
        Assert.Equal(expected.Length == 0 ? AdState.FailedToLoad : AdState.Loaded, ad.rewardedAd.State);
    }

    [Theory]
    [InlineData(BannerAdType.MediumRectangle, BannerAdPosition.BottomLeft, AdSize.MediumRectangle, AdPosition.BottomLeft)]
    [InlineData(BannerAdType.SmartBanner, BannerAdPosition.Top, AdSize.SmartBanner, AdPosition.Top)]
    [InlineData(BannerAdType.Leaderboard, BannerAdPosition.TopRight, AdSize.Leaderboard, AdPosition.TopRight)]
    [InlineData(BannerAdType.IABBanner, BannerAdPosition.Center, AdSize.IABBanner, AdPosition.Center)]
    public void The_banner_takes_the_configured_size_and_anchor(BannerAdType type, BannerAdPosition position, AdSize size, AdPosition anchor)
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        ad.BannerType = type;
        ad.BannerPosition = position;
        f.StartAndLoad();

        // Only the configurable banner follows these two settings; the rectangle banner has its
        // own fixed size.
        Assert.Equal(size, ad.bannerView!.Size);
        Assert.Equal(anchor, ad.bannerView.Position);
    }

    [Fact]
    public void A_custom_position_creates_no_banner_and_the_banner_operations_leave_it_alone()
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        ad.BannerPosition = BannerAdPosition.Custom;
        f.StartAndLoad();

        Assert.Null(ad.bannerView);
        ad.showbanner();
        ad.HideBannerAd();
        ad.DestroyBannerAd();
        // The one banner created is the rectangle, which does not depend on the configured
        // position. The three calls above must also cope with a missing banner without throwing.
        Assert.Single(f.Ads.Banners);
    }

    [Fact]
    public void No_internet_at_the_call_leaves_every_show_operation_without_effect_and_raises_no_flag()
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        f.StartAndLoad();
        // The connection drops only after everything has loaded, so a show call that does nothing
        // is due to the connection check and not to a missing advert. The adverts stay loaded and
        // can be shown later.
        f.Device.Online = false;

        ad.ShowInterstitialAd();
        ad.ShowRewardedAd();
        ad.showbanner();
        ad.ShowRecBanner();

        Assert.Null(f.Presenter.Current);
        Assert.False(ad.bannerView!.IsOnScreen || ad.bannerViewRec!.IsOnScreen);
        Assert.True(ad.interstitialAd!.IsLoaded() && ad.rewardedAd!.IsLoaded());
        Assert.False(GamePlay.NovideoAvailable);
        Assert.Equal(0, RaceSelection.novideoyet);
    }

    [Fact]
    public void No_internet_at_start_up_means_no_advert_of_the_main_sdk_is_ever_requested_in_the_process()
    {
        var f = new ServicesFixture(online: false);
        var ad = f.LoadControllerScene();
        f.Engine.RunFrame(1 / 60.0);
        // Coming back online does not help: the controller decided at start-up, and three further
        // seconds bring neither an initialisation nor a request.
        f.Device.Online = true;
        f.Engine.RunFor(3.0);

        Assert.True(ad.StartedOffline);
        Assert.Equal(0, f.Ads.InitialiseCalls);
        Assert.Empty(f.Ads.Requests);
        Assert.Null(ad.interstitialAd);
        Assert.Null(ad.rewardedAd);
    }

    [Fact]
    public void A_main_sdk_video_watched_to_its_end_pays_fifty_coins_once_through_the_reward_hook()
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        int earned = 0, closed = 0;
        ad.OnUserEarnedRewardEvent.AddListener(() => earned++);
        ad.OnAdClosedEvent.AddListener(() => closed++);
        f.StartAndLoad();

        ad.ShowRewardedAd();
        Assert.True(f.Engine.Log.Contains("show add called"));
        Assert.False(f.Engine.Input.Enabled);
        // The reward falls due at five seconds of viewing. Nothing is paid after 4.9, and the
        // further 0.2 brings the total to 5.1 and pays the 50 coins, before the advert is closed.
        f.Watch(4.9);
        Assert.Equal(0, f.Coins);
        f.Watch(0.2);
        Assert.Equal(50, f.Coins);

        Assert.True(f.Presenter.Close());
        f.Watch(1);
        Assert.True(f.Engine.Input.Enabled);
        // Closing raises the closed event but must not pay again, so coins, earned and closed end
        // at 50, 1 and 1.
        Assert.Equal((50, 1, 1), (f.Coins, earned, closed));
        Assert.Equal(0, f.Reward);

        // Spent: the next request goes to the video SDK.
        ad.ShowRewardedAd();
        Assert.Equal(nameof(VideoAdsSdk), f.Presenter.Current!.Source);
    }

    [Fact]
    public void A_skipped_main_sdk_video_pays_nothing()
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        f.StartAndLoad();

        ad.ShowRewardedAd();
        f.Watch(4.5);
        // The advert cannot be closed before its end, so at 4.5 seconds skipping is the only way
        // out. The three seconds after it show that no late reward arrives.
        Assert.False(f.Presenter.Close());
        Assert.True(f.Presenter.Skip());
        f.Watch(3);
        Assert.Equal(0, f.Coins);
    }

    /// <summary>
    /// A finished video pays two things: the fixed 50 coins and the reward value of 5 given to the
    /// controller. Skipped and failed videos pay neither, and each leaves its own log line.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Finished, 50, 5)]
    [InlineData(ShowResult.Skipped, 0, 0)]
    [InlineData(ShowResult.Failed, 0, 0)]
    public void The_video_sdk_fallback_pays_only_a_finished_video(ShowResult how, int coins, int reward)
    {
        // A fill rate of zero leaves the main SDK without adverts while the video SDK is still
        // ready, which forces the fallback.
        var f = new ServicesFixture(fillRate: 0);
        var ad = f.LoadControllerScene(rewardValue: 5);
        f.StartAndLoad();
        Assert.Equal(AdState.FailedToLoad, ad.rewardedAd!.State);
        Assert.True(f.Video.IsReady(VideoAdsSdk.RewardedPlacement));

        if (how == ShowResult.Failed)
        {
            // An advert already on screen makes the video's show fail.
            f.Video.ForceReady(VideoAdsSdk.VideoPlacement);
            // With no interstitial loaded this also falls back to the video SDK and occupies the
            // screen, so the rewarded video requested next cannot be shown.
            ad.ShowInterstitialAd();
        }

        ad.ShowRewardedAd();
        if (how == ShowResult.Skipped)
        {
            f.Watch(2);
            Assert.True(f.Presenter.Skip());
        }
        else if (how == ShowResult.Finished)
        {
            f.Watch(5.1);
            Assert.True(f.Presenter.Close());
        }

        f.Watch(1);
        Assert.Equal((coins, reward), (f.Coins, f.Reward));
        // The last result is the one that matters, since the failed case starts two videos.
        Assert.Equal(how, f.Video.Results[^1].Result);
        Assert.Equal(how == ShowResult.Skipped, f.Engine.Log.Contains("The player skipped the video - DO NOT REWARD!", LogLevel.Warning));
        Assert.Equal(how == ShowResult.Failed, f.Engine.Log.Contains("Video failed to show", LogLevel.Error));
    }

    /// <summary>
    /// With both SDKs empty, the controller reports the missing video to whichever screen it
    /// serves: novideoyet becomes 1 in the garage, NovideoAvailable becomes true in the race, and
    /// the other one stays untouched.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_video_in_either_sdk_the_garage_or_the_race_gets_its_flag_and_nobody_is_paid(bool garage)
    {
        var f = new ServicesFixture(fillRate: 0, videoFillRate: 0);
        var ad = f.LoadControllerScene(garage: garage);
        f.StartAndLoad();

        ad.ShowRewardedAd();

        Assert.Equal(garage ? 1 : 0, RaceSelection.novideoyet);
        Assert.Equal(!garage, GamePlay.NovideoAvailable);
        Assert.Null(f.Presenter.Current);
        Assert.Equal(0, f.Coins);
    }

    [Fact]
    public void A_second_interstitial_call_takes_the_video_placement_because_the_first_is_not_requested_again()
    {
        var f = new ServicesFixture();
        var ad = f.LoadControllerScene();
        f.StartAndLoad();

        ad.ShowInterstitialAd();
        Assert.Equal(nameof(AdsSdk), f.Presenter.Current!.Source);
        f.Watch(3.1);
        Assert.True(f.Presenter.Close());

        ad.ShowInterstitialAd();
        Assert.Equal(nameof(VideoAdsSdk), f.Presenter.Current!.Source);
        // The first interstitial is still the controller's current one and remains in the Shown
        // state, so it cannot serve the second call.
        Assert.Equal(AdState.Shown, ad.interstitialAd!.State);
    }

    [Fact]
    public void A_controller_in_a_later_scene_removes_itself_on_waking_and_starts_nothing()
    {
        var f = new ServicesFixture();
        var first = f.LoadControllerScene("first");
        f.StartAndLoad();
        // The request count is kept so that the check after the second load can show that the
        // duplicate asked for no adverts.
        var requests = f.Ads.Requests.Count;

        var second = f.LoadControllerScene("second");
        f.Engine.RunFor(2.0);

        Assert.Same(first, AdController.Instance);
        Assert.True(second.RemovedOnWaking);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        // The first controller is carried over into the new scene, where it must be the only one
        // left, hidden objects included. It keeps its loaded rewarded advert.
        Assert.Equal("second", first.Scene.Name);
        Assert.Equal(1, f.Ads.InitialiseCalls);
        Assert.Equal(1, f.Video.InitializeCalls);
        Assert.Equal(requests, f.Ads.Requests.Count);
        Assert.True(first.rewardedAd!.IsLoaded());
        Assert.Single(f.Engine.ActiveScene.FindObjectsOfType<AdController>(includeHidden: true));
    }

    [Fact]
    public void Instance_finds_a_controller_that_has_not_woken_and_keeps_it_across_loads()
    {
        var f = new ServicesFixture();
        AdController? hidden = null;
        f.Engine.Scenes.LoadFixture("hidden", scene =>
        {
            var o = scene.CreateObject("ads");
            // The object is switched off before the behaviour is added, so the controller does not
            // wake and cannot register itself. Instance has to find it by searching.
            o.SetActive(false);
            hidden = o.AddBehaviour<AdController>();
        });

        Assert.Same(hidden, AdController.Instance);
        f.Engine.Scenes.LoadFixture("next", _ => { });
        // The lookup itself must have made the controller persistent, as it never woke to do so.
        // Otherwise loading the next scene would have destroyed it.
        Assert.Same(hidden, AdController.Instance);
        Assert.False(hidden!.IsDestroyed);
    }
}
