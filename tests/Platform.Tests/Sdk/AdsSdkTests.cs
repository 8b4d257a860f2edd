/*
 * Exercises the advert API through SdkKit, which bundles the ads object with an engine, a
 * presenter, a device and a runtime for posted work. Each test builds its own kit, creates and
 * loads an advert, and advances simulated time with Run so the load can answer. Full-screen
 * adverts are then shown and driven through the presenter's Skip, Close and Visit, while banners
 * are checked as objects in the active scene. Event handlers append to lists so that order and
 * repetition can be asserted together.
 */
using System.Numerics;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Sdk;

public class AdsSdkTests
{
    [Fact]
    public void The_initialisation_answer_comes_on_a_worker_thread_and_a_posted_step_runs_on_the_main_thread_next_frame()
    {
        var k = new SdkKit();
        int? stepThread = null;
        long stepFrame = 0;
        // The callback itself runs on a worker thread, so it only posts; the posted step records
        // where and when it ran.
        k.Ads.Initialize(() => k.Runtime.Post(() =>
        {
            stepThread = Environment.CurrentManagedThreadId;
            stepFrame = k.Engine.Clock.Frame;
        }));

        Assert.True(k.Ads.WaitForInitialisation(TimeSpan.FromSeconds(5)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, k.Ads.CallbackThreadId);
        // The answer has arrived but no frame has run, so the posted step must still be waiting.
        Assert.Null(stepThread);
        var before = k.Engine.Clock.Frame;
        k.Engine.RunFrame(1 / 60.0);
        Assert.Equal(Environment.CurrentManagedThreadId, stepThread);
        Assert.Equal(before + 1, stepFrame);
    }

    [Fact]
    public void Adverts_cannot_be_made_off_the_main_thread()
    {
        var k = new SdkKit();
        Exception? thrown = null;
        // Record.Exception catches inside the thread, since an unhandled exception there would end
        // the test process. Join then makes the result ready to read.
        var t = new Thread(() => thrown = Record.Exception(() => k.Ads.CreateBannerView("unit", AdSize.Banner, AdPosition.Top)));
        t.Start();
        t.Join();

        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Empty(k.Ads.Banners);
    }

    /// <summary>
    /// The first row succeeds; each of the others spoils one input: fill rate, connection or unit.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, "unit", AdState.Loaded)]
    [InlineData(0.0, true, "unit", AdState.FailedToLoad)]
    [InlineData(1.0, false, "unit", AdState.FailedToLoad)]
    [InlineData(1.0, true, "", AdState.FailedToLoad)]
    public void A_load_answers_after_the_delay_by_fill_rate_connection_and_unit(double fill, bool online, string unit, AdState expected)
    {
        var k = new SdkKit(fillRate: fill);
        var ad = k.Ads.CreateInterstitial(unit);
        string? error = null;
        int loaded = 0;
        ad.OnAdLoaded += () => loaded++;
        ad.OnAdFailedToLoad += e => error = e;
        ad.LoadAd(new AdRequest());
        // Set after LoadAd, so the offline row passes only if the connection is judged when the
        // load answers, not when it is requested.
        k.Device.Online = online;

        // Still loading at 0.4 s and answered by 0.6 s, which brackets the delay.
        k.Run(0.4);
        Assert.Equal(AdState.Loading, ad.State);
        k.Run(0.2);
        Assert.Equal(expected, ad.State);
        Assert.Equal(expected == AdState.Loaded ? 1 : 0, loaded);
        Assert.Equal(expected != AdState.Loaded, error is not null);
    }

    [Fact]
    public void A_rate_between_fills_some_loads_and_the_same_seed_fills_the_same_ones()
    {
        // Builds a new kit on each call, so two equal strings mean the pattern of fills repeats
        // from the same starting state.
        static string Run()
        {
            var k = new SdkKit(fillRate: 0.5);
            var ads = Enumerable.Range(0, 40).Select(_ => k.Ads.CreateInterstitial("unit")).ToList();
            foreach (var a in ads) a.LoadAd(new AdRequest());
            k.Run(1);
            return string.Concat(ads.Select(a => a.IsLoaded() ? '1' : '0'));
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Half of 40 is 20; the wide range rules out a rate treated as all or nothing without
        // depending on the exact pattern.
        Assert.InRange(first.Count(c => c == '1'), 10, 30);
    }

    [Fact]
    public void A_rewarded_video_pays_once_at_its_end_can_be_skipped_for_nothing_and_is_spent_after_one_show()
    {
        var k = new SdkKit();
        var events = new List<string>();
        RewardedAd Load()
        {
            var ad = k.Ads.CreateRewardedAd("unit");
            ad.OnAdOpening += () => events.Add("opening");
            ad.OnUserEarnedReward += r => events.Add("earned " + r.Amount);
            ad.OnAdClosed += () => events.Add("closed");
            ad.OnAdFailedToShow += _ => events.Add("failed");
            ad.LoadAd(new AdRequest());
            return ad;
        }

        var watched = Load();
        k.Run(1);
        watched.Show();
        Assert.False(k.Engine.Input.Enabled);
        Assert.Equal(5, k.Presenter.Current!.SecondsLeft);
        k.Run(2.5);
        // 2.5 of the 5 seconds remain and read as 3, so the countdown rounds up.
        Assert.Equal(3, k.Presenter.Current!.SecondsLeft);
        Assert.False(k.Presenter.Close());
        // 5.5 s in total, past the end: the reward is earned, and Skip is refused from here on.
        k.Run(3);
        Assert.True(k.Presenter.Current!.ReachedEnd);
        Assert.False(k.Presenter.Skip());
        // Extra time after the end would expose a reward paid twice.
        k.Run(3);
        Assert.True(k.Presenter.Close());
        Assert.True(k.Engine.Input.Enabled);
        // The advert is spent, so this second Show adds only "failed", with no "opening".
        watched.Show();
        Assert.Equal(new[] { "opening", "earned 50", "closed", "failed" }, events);

        events.Clear();
        var skipped = Load();
        k.Run(1);
        skipped.Show();
        k.Run(4.9);
        Assert.True(k.Presenter.Skip());
        // Carries the clock past the 5 s mark, so a reward still pending after the skip would
        // appear in the list.
        k.Run(1);
        Assert.Equal(new[] { "opening", "closed" }, events);
    }

    [Fact]
    public void An_interstitial_closes_only_after_three_seconds_and_its_link_reports_leaving_the_application()
    {
        var k = new SdkKit();
        var ad = k.Ads.CreateInterstitial("unit");
        var events = new List<string>();
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnAdLeavingApplication += () => events.Add("leaving");
        ad.OnAdClosed += () => events.Add("closed");
        ad.LoadAd(new AdRequest());
        k.Run(1);

        ad.Show();
        k.Presenter.Visit();
        // Close is refused at 2.9 s and accepted at 3.1 s, either side of the three-second limit.
        k.Run(2.9);
        Assert.False(k.Presenter.Close());
        k.Run(0.2);
        Assert.True(k.Presenter.Close());
        Assert.Equal(new[] { "opening", "leaving", "closed" }, events);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Banners_load_shown_unless_hidden_and_are_drawn_at_their_anchor_with_their_size()
    {
        var k = new SdkKit();
        var banner = k.Ads.CreateBannerView("unit", AdSize.MediumRectangle, AdPosition.BottomLeft);
        banner.LoadAd(new AdRequest());
        var top = k.Ads.CreateBannerView("unit", AdSize.SmartBanner, AdPosition.Top);
        top.LoadAd(new AdRequest());
        // Hidden before its load answers, so loading must not bring it back on screen.
        top.Hide();
        k.Run(1);

        Assert.True(banner.IsOnScreen);
        Assert.False(top.IsOnScreen);
        var strip = k.Engine.ActiveScene.FindByName("AdBanner0")!;
        Assert.True(strip.ActiveInHierarchy);
        Assert.False(k.Engine.ActiveScene.FindByName("AdBanner1")!.ActiveInHierarchy);
        var r = strip.GetBehaviour<RectTransform>()!.rect;
        // On a 1280 by 720 screen with Y measured downwards, a 250-high banner at the bottom
        // starts at 470.
        Assert.Equal(new UiRect(0, 720 - 250, 300, 250), r);

        top.Show();
        k.Run(0.1);
        Assert.Equal(new UiRect(0, 0, 1280, 90), k.Engine.ActiveScene.FindByName("AdBanner1")!.GetBehaviour<RectTransform>()!.rect);

        banner.Destroy();
        k.Run(0.1);
        Assert.Single(k.Ads.Banners);
    }

    [Fact]
    public void While_an_advert_covers_the_game_the_scene_ui_gets_no_click_and_the_advert_buttons_do()
    {
        var k = new SdkKit();
        int gameClicks = 0;
        k.Engine.Scenes.LoadFixture("menu", scene =>
        {
            var canvas = UiFactory.CreateCanvas(scene, "Canvas");
            // Stretched over the canvas, so a click in the middle would reach Play if the advert
            // did not block it.
            UiFactory.CreateButton(canvas.Owner, "Play", "Play", () => gameClicks++).rectTransform.Stretch();
        });
        var ad = k.Ads.CreateRewardedAd("unit");
        ad.LoadAd(new AdRequest());
        k.Run(1);
        ad.Show();
        k.Run(0.5);

        k.Engine.Input.SetKey("Up", true);
        // The key went down while the advert had input off; switching input back on must not make
        // it read as pressed.
        k.Engine.Input.Enabled = true;
        Assert.False(k.Engine.Input.GetKey("Up"));
        Click(k, new Vector2(640, 360));
        Assert.Equal(0, gameClicks);

        var skip = k.Engine.ActiveScene.FindByName("AdSkip")!.GetBehaviour<RectTransform>()!;
        Click(k, skip.ScreenRect.Center);
        Assert.Null(k.Presenter.Current);
        k.Run(0.1);

        // The same point as before the skip, now counted, which shows that the advert had been
        // what stopped the first click.
        Click(k, new Vector2(640, 360));
        Assert.Equal(1, gameClicks);
    }

    // As the window host does: input is switched on before every frame while the window has focus.
    [Fact]
    public void A_banner_on_screen_leaves_keyboard_focus_to_the_game_buttons()
    {
        var k = new SdkKit();
        Button? play = null;
        k.Engine.Scenes.LoadFixture("menu", scene =>
        {
            var canvas = UiFactory.CreateCanvas(scene, "Canvas");
            play = UiFactory.CreateButton(canvas.Owner, "Play", "Play");
        });
        var banner = k.Ads.CreateBannerView("unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        k.Run(1);
        Assert.True(banner.IsOnScreen);

        k.Engine.Input.SetKey("Tab", true);
        k.Engine.RunFrame(1 / 60.0);
        // The banner has its own object in the same scene, yet the first Tab must land on Play.
        Assert.Same(play, UiSystem.Of(k.Engine.ActiveScene).Focused);
    }

    /// <summary>
    /// Presses and releases in separate frames so that the UI sees both states. Input is enabled
    /// before each one because a showing advert turns it off.
    /// </summary>
    private static void Click(SdkKit k, Vector2 at)
    {
        k.Engine.Input.Enabled = true;
        k.Engine.Input.PointerPosition = at;
        k.Engine.Input.SetPointer(true);
        k.Engine.RunFrame(1 / 60.0);
        k.Engine.Input.Enabled = true;
        k.Engine.Input.SetPointer(false);
        k.Engine.RunFrame(1 / 60.0);
    }
}
