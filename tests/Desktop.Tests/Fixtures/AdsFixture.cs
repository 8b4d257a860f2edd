/*
 * Builds a scene for trying out adverts and service screens by hand, without the real garage.
 * Build creates the advert controller and leaderboard panel first, then the canvas, whose buttons
 * call them. Three small behaviours keep it alive: Seeder fills in coins and progress, CoinLabel
 * copies the stored balance to the screen, and NoVideoNotice answers the flag in RaceSelection.
 * They share no references with each other and meet only through Store, RaceSelection and the game
 * services.
 */
using System.Globalization;
using System.Numerics;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// A rewards bench: a garage-like screen with the coin balance and a button for each advert and
/// service screen, the advert controller and the leaderboard panel. The first run starts with
/// 120 coins and a few achievements and scores, so the service screens have something to show.
/// </summary>
public static class AdsFixture
{
    /// <summary>
    /// A constant, because FixtureProgram uses it as a pattern in its switch.
    /// </summary>
    public const string Name = "ads";
    public const int StartCoins = 120;

    public static void Build(Scene s)
    {
        OnlineServices.CreateAdController(s).BannerPositionRec = BannerAdPositionRec.Center;
        // Kept in a local because the last two buttons bind directly to this instance's methods.
        var panel = s.CreateObject("LeaderBoardCalling").AddBehaviour<LeaderBoardCalling>();
        s.CreateObject("Seeder").AddBehaviour<Seeder>();

        var canvas = UiFactory.CreateCanvas(s, "Bench");
        UiFactory.CreateImage(canvas.Owner, "Background", Platform.Media.Color.FromHex("#1B2433FF"));
        var stripe = UiFactory.CreateImage(canvas.Owner, "Stripe", UiStyle.Accent);
        stripe.rectTransform.SetAnchor(new Vector2(0, 0), Vector2.Zero, new Vector2(1280, 8));

        var title = UiFactory.CreateText(canvas.Owner, "Title", "GARAGE  ·  REWARDS", UiStyle.TitleSize, TextAnchor.UpperLeft, UiStyle.TextColor, bold: true);
        title.rectTransform.Stretch(48, 40, 48, 600);

        var coins = UiFactory.CreatePanel(canvas.Owner, "CoinsPanel");
        coins.rectTransform.SetAnchor(new Vector2(1, 0), new Vector2(-48, 36), new Vector2(260, 70));
        var coinIcon = UiFactory.CreateImage(coins.Owner, "CoinIcon", UiStyle.AccentBright, ImageShape.Circle);
        coinIcon.rectTransform.SetAnchor(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(38, 38));
        var coinText = UiFactory.CreateText(coins.Owner, "CoinsText", "0", 36, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true);
        coinText.rectTransform.Stretch(70, 0, 22, 0);
        // The label gets its Text by assignment here; until then its Update does nothing.
        s.CreateObject("CoinLabel").AddBehaviour<CoinLabel>().label = coinText;

        var car = UiFactory.CreatePanel(canvas.Owner, "CarCard", UiStyle.PanelLight);
        car.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(720, 300));
        var carName = UiFactory.CreateText(car.Owner, "CarName", "F-Series Mk II", 34, TextAnchor.UpperLeft, UiStyle.TextColor, bold: true);
        carName.rectTransform.Stretch(32, 24, 32, 200);
        var body = UiFactory.CreateImage(car.Owner, "CarBody", UiStyle.Accent, ImageShape.RoundedRectangle);
        body.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(420, 70));
        // The two wheels mirror each other, 150 units left and right of the card's centre.
        foreach (var x in new[] { -150f, 150f })
        {
            var wheel = UiFactory.CreateImage(car.Owner, "Wheel", Platform.Media.Color.FromHex("#0C0F14FF"), ImageShape.Circle);
            wheel.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(x, 70), new Vector2(80, 80));
        }

        var hint = UiFactory.CreateText(car.Owner, "Hint", "Watch a video to earn 50 coins", 22, TextAnchor.LowerCenter, UiStyle.TextDim);
        hint.rectTransform.Stretch(24, 0, 24, 20);

        var notice = UiFactory.CreatePanel(canvas.Owner, "novideo", UiStyle.Secondary);
        notice.rectTransform.SetAnchor(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(520, 64));
        UiFactory.CreateText(notice.Owner, "NoVideoText", "No video available right now", 26, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
        // The notice starts hidden. Its script sits on a separate object, so switching the panel
        // off leaves active the object that must show it again.
        notice.Owner.SetActive(false);
        s.CreateObject("NoVideoNotice").AddBehaviour<NoVideoNotice>().novideo = notice.Owner;

        var meter = EnergyMeterBuilder.Create(canvas.Owner);
        meter.Owner.GetBehaviour<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0), new Vector2(60, 24), new Vector2(420, 120));

        var row = UiFactory.CreateRect(canvas.Owner, "Buttons");
        row.SetAnchor(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(1180, 64));
        // Centres are 196 apart, the button width of 184 plus a gap of 12. Six buttons run from
        // -490 to 490, and with half a width added they reach 582, inside the row's half width of
        // 590. A seventh would need a wider row or new offsets.
        Button(row.Owner, "rewardvideo", "Free coins", -490, () => AdController.Instance?.ShowRewardedAd(), UiStyle.AccentBright);
        // Instance is read at the moment of the click, not when the scene is built, and a click
        // does nothing while it is null.
        Button(row.Owner, "ShowInterstitialAd", "Interstitial", -294, () => AdController.Instance?.ShowInterstitialAd());
        Button(row.Owner, "showbanner", "Banner", -98, () => AdController.Instance?.showbanner());
        Button(row.Owner, "ShowRecBanner", "Rect banner", 98, () => AdController.Instance?.ShowRecBanner());
        Button(row.Owner, "ShowAchievemetnBtn", "Achievements", 294, panel.ShowAchievemetnBtn, UiStyle.Secondary);
        Button(row.Owner, "ShowLeaderboardBtn", "Leaderboards", 490, panel.ShowLeaderboardBtn, UiStyle.Secondary);
    }

    /// <summary>
    /// x is the offset from the middle of the row; a null colour is handed on to CreateButton.
    /// </summary>
    private static void Button(SceneObject parent, string name, string label, float x, Action click, Platform.Media.Color? colour = null)
    {
        var b = UiFactory.CreateButton(parent, name, label, click, colour);
        b.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(184, 64));
    }

    /// <summary>The garage's part in the no-video path: the controller raises the flag, this shows the notice for 2 seconds.</summary>
    private sealed class NoVideoNotice : Behaviour, IGarageScreen
    {
        public SceneObject? novideo;

        /// <summary>
        /// The flag is static and outlives a scene, so a value left by an earlier one would
        /// otherwise show the notice at once.
        /// </summary>
        protected override void Start() => RaceSelection.novideoyet = 0;

        protected override void Update()
        {
            if (RaceSelection.novideoyet != 1 || novideo is null) return;
            novideo.SetActive(true);
            // Update comes back here on each frame while the flag is 1. The check keeps a single
            // Off pending, so the 2 seconds count from the first of those frames.
            if (!IsInvoking(Off)) Invoke(Off, 2f);
        }

        private void Off()
        {
            // The flag must go down together with the panel, or the next Update would show the
            // notice again.
            RaceSelection.novideoyet = 0;
            novideo?.SetActive(false);
        }
    }

    /// <summary>Shows the coin balance; rewritten only when it changes.</summary>
    private sealed class CoinLabel : Behaviour
    {
        public Text? label;
        /// <summary>
        /// Starts at a value no real balance has, so the first Update writes the text even when the
        /// balance is 0.
        /// </summary>
        private int shown = int.MinValue;

        protected override void Update()
        {
            var coins = Store.GetInt(ProgressKeys.Coins);
            // With no label, shown stays as it is, so the balance is still written once a label is
            // assigned.
            if (coins == shown || label is null) return;
            shown = coins;
            label.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>First run: starting coins, and some progress once the player is signed in.</summary>
    private sealed class Seeder : Behaviour
    {
        private bool seeded;

        protected override void Start()
        {
            // Tests for the key and not the amount: a player who has spent down to 0 is not topped
            // up on the next run.
            if (!Store.HasKey(ProgressKeys.Coins)) Store.SetInt(ProgressKeys.Coins, StartCoins);
            // The analytics are initialised before the first event is sent.
            AnalyticsSdk.For(Engine).initialise();
            AnalyticsSdk.For(Engine).designEvent("Bench_Opened");
        }

        protected override void Update()
        {
            var gs = GameServices.For(Engine);
            // Sign-in may complete some time after Start, so this is polled each frame until the
            // player is authenticated.
            if (seeded || !gs.IsAuthenticated) return;
            // Lives in memory only: the reports go out once per scene object, and again on the
            // next launch.
            seeded = true;
            // Mixed values, 100 beside 70 and 40, give the achievements screen different amounts
            // of progress to show.
            gs.reportProgress(GameServiceIds.CareerWin, 100, null);
            gs.reportProgress(GameServiceIds.CareerPodium, 100, null);
            gs.reportProgress(GameServiceIds.CareerPodiumSteps, 70, null);
            gs.reportProgress(GameServiceIds.BigSpenderSteps, 40, null);
            gs.reportProgress(GameServiceIds.CarBought, 100, null);
            gs.reportScore(4, GameServiceIds.Championship1Board, null);
            gs.reportScore(2, GameServiceIds.Championship3Board, null);
            gs.reportScore(3, GameServiceIds.PanelBoard, null);
        }
    }
}
