/*
 * Draws the SDK overlay: banner strips, one full-screen advert and one service screen, all built
 * once on a single canvas. Refresh is the entry point and pulls its data, reading the banner list,
 * the presenter's current advert and the runtime's open screen, comparing each with what was last
 * drawn and updating the objects to match. It then handles pointer and keys if the overlay covers
 * the game. Buttons and keys don't change the drawing themselves: they call the presenter, the
 * runtime or the bound banner, and a later Refresh shows the result. The shown fields hold what is
 * on display, so they must change together with the objects they describe.
 */
using System.Globalization;
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Sdk;

/// <summary>
/// The overlay the SDK stand-ins draw on: its own canvas above every scene's, kept across loads.
/// Banners sit at their anchors; a full-screen advert or a service screen covers the game and,
/// while it does, takes the pointer and keys itself (the game's input is paused then, see
/// <see cref="SdkRuntime"/>). Objects are made once and shown or hidden; texts change only when
/// their value does.
/// </summary>
internal sealed class SdkOverlay
{
    public const int SortOrder = 1000;

    private static readonly Color AdYellow = Color.FromHex("#FFC83DFF");
    private static readonly Color AdInk = Color.FromHex("#14181FFF");
    private static readonly Color Backdrop = Color.FromHex("#05070BEE");
    private static readonly Color Good = Color.FromHex("#3FD47AFF");
    /// <summary>
    /// Entry i holds the text for i, from 0 to 10, so an index has to be capped at Length - 1
    /// before it is used here or in Digits.
    /// </summary>
    private static readonly string[] Seconds = BuildSeconds(" s");
    private static readonly string[] Digits = BuildSeconds(string.Empty);

    private readonly SdkRuntime runtime;
    private readonly Canvas canvas;
    private readonly SceneObject bannerLayer;
    private readonly List<BannerStrip> strips = new();
    private readonly SceneObject adLayer;
    private readonly Text adKind;
    private readonly Text adSource;
    private readonly Text adHeadline;
    private readonly Text adCountdown;
    private readonly Image adProgress;
    private readonly Image adTimerRing;
    private readonly Text adTimerText;
    private readonly Button adSkip;
    private readonly Button adClose;
    private readonly Button adVisit;
    private readonly Text adCloseLabel;
    private readonly SceneObject screenLayer;
    private readonly Text screenTitle;
    private readonly SceneObject screenRows;
    private readonly Button screenClose;
    private IServiceScreen? shownScreen;
    /// <summary>
    /// The advert the layer was last filled from. It is compared by reference, so a second advert
    /// with the same texts still counts as new.
    /// </summary>
    private FullScreenAd? shownAd;
    /// <summary>
    /// Seconds value last written to the countdown. SecondsLeft is never below 0, so -1 matches no
    /// real value and forces the texts to be written.
    /// </summary>
    private int shownSeconds = -1;
    private bool shownCanClose;
    /// <summary>
    /// The button the pointer went down on, kept until release. It is null when the press hit
    /// nothing usable, or when the overlay isn't covering the game.
    /// </summary>
    private Button? pressed;

    /// <summary>
    /// Builds the three layers under the host. Y runs downwards here: anchor y 0 is the top edge
    /// and 1 the bottom, so a negative offset from a bottom anchor moves an object up. Stretch
    /// takes its margins as left, top, right, bottom.
    /// </summary>
    public SdkOverlay(SdkRuntime runtime, SceneObject host)
    {
        this.runtime = runtime;
        host.AddBehaviour<RectTransform>().Stretch();
        canvas = host.AddBehaviour<Canvas>();
        canvas.sortOrder = SortOrder;

        // Keys keep moving through the game's own buttons while a banner is up; a covering advert reads its keys itself.
        canvas.keyboardNavigation = false;

        bannerLayer = UiFactory.CreateRect(host, "AdBanners").Owner;

        // ---- full-screen advert ---------------------------------------------------------------
        adLayer = UiFactory.CreateRect(host, "AdFullScreen").Owner;
        UiFactory.CreateImage(adLayer, "Backdrop", Backdrop).raycastTarget = true;
        var card = UiFactory.CreatePanel(adLayer, "AdCard", UiStyle.PanelLight, 22f);
        // The 560 high card is stacked by fixed offsets: art from 28 to 328, countdown from 356 to
        // 396, progress bar from 414 to 428, buttons from 472 to 532. Changing one height means
        // moving its neighbours too.
        card.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 560));
        var art = UiFactory.CreateImage(card.Owner, "AdArt", AdYellow, ImageShape.RoundedRectangle);
        art.cornerRadius = 16f;
        art.rectTransform.Stretch(28, 28, 28, 232);
        for (int i = 0; i < 5; i++)
        {
            var stripe = UiFactory.CreateImage(art.Owner, "Stripe" + i.ToString(CultureInfo.InvariantCulture), i % 2 == 0 ? AdInk : UiStyle.Accent);
            stripe.rectTransform.anchorMin = new Vector2(0, 1);
            stripe.rectTransform.anchorMax = new Vector2(1, 1);
            stripe.rectTransform.pivot = new Vector2(0.5f, 1);
            // Stripes are stacked upwards from the bottom of the art: offsets -18, -32, -46, -60
            // and -74. The top one, 6 high, reaches 80 above the edge, which the headline's bottom
            // margin of 90 clears.
            stripe.rectTransform.anchoredPosition = new Vector2(0, -18 - (i * 14));
            stripe.rectTransform.sizeDelta = new Vector2(0, 6);
        }

        adKind = UiFactory.CreateText(art.Owner, "AdKind", "ADVERTISEMENT", 18, TextAnchor.UpperLeft, AdInk, bold: true);
        adKind.rectTransform.Stretch(24, 18, 24, 0);
        adTimerRing = UiFactory.CreateGauge(art.Owner, "AdTimer", FillMethod.Radial, AdInk, ImageShape.Circle, ringThickness: 7);
        // The gauge call hands back the fill image; its parent is the whole gauge, so position and
        // size go on the parent. The timer text hangs there too, beside the fill and not inside
        // it.
        adTimerRing.Owner.Parent!.GetBehaviour<RectTransform>()!.SetAnchor(new Vector2(1, 0), new Vector2(-16, 14), new Vector2(64, 64));
        adTimerText = UiFactory.CreateText(adTimerRing.Owner.Parent!, "AdTimerText", string.Empty, 26, TextAnchor.MiddleCenter, AdInk, bold: true);
        adTimerText.rectTransform.Stretch();
        adHeadline = UiFactory.CreateText(art.Owner, "AdHeadline", string.Empty, 44, TextAnchor.MiddleCenter, AdInk, bold: true);
        adHeadline.rectTransform.Stretch(48, 60, 48, 90);
        adHeadline.bestFit = true;

        adCountdown = UiFactory.CreateText(card.Owner, "AdCountdown", string.Empty, 26, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true);
        adCountdown.rectTransform.anchorMin = new Vector2(0, 1);
        adCountdown.rectTransform.anchorMax = new Vector2(1, 1);
        adCountdown.rectTransform.pivot = new Vector2(0.5f, 1);
        adCountdown.rectTransform.anchoredPosition = new Vector2(0, -164);
        // With anchors spanning the card, a width of -56 means the card's width less 56, or 28
        // free at each side. The source text uses the same strip, aligned right while the
        // countdown is aligned left.
        adCountdown.rectTransform.sizeDelta = new Vector2(-56, 40);
        adSource = UiFactory.CreateText(card.Owner, "AdSource", string.Empty, 18, TextAnchor.MiddleRight, UiStyle.TextDim);
        adSource.rectTransform.anchorMin = new Vector2(0, 1);
        adSource.rectTransform.anchorMax = new Vector2(1, 1);
        adSource.rectTransform.pivot = new Vector2(0.5f, 1);
        adSource.rectTransform.anchoredPosition = new Vector2(0, -164);
        adSource.rectTransform.sizeDelta = new Vector2(-56, 40);

        adProgress = UiFactory.CreateGauge(card.Owner, "AdProgress", FillMethod.Horizontal, UiStyle.AccentBright);
        var gauge = adProgress.Owner.Parent!.GetBehaviour<RectTransform>()!;
        gauge.anchorMin = new Vector2(0, 1);
        gauge.anchorMax = new Vector2(1, 1);
        gauge.pivot = new Vector2(0.5f, 1);
        gauge.anchoredPosition = new Vector2(0, -132);
        gauge.sizeDelta = new Vector2(-56, 14);

        // The advert buttons go through the presenter and not through a captured advert, because
        // the same buttons serve each advert in turn.
        adVisit = UiFactory.CreateButton(card.Owner, "AdVisit", "Learn more", () => runtime.Presenter.Visit(), UiStyle.Secondary);
        adVisit.rectTransform.SetAnchor(new Vector2(0, 1), new Vector2(28, -28), new Vector2(220, 60));
        adSkip = UiFactory.CreateButton(card.Owner, "AdSkip", "Skip (no reward)", () => runtime.Presenter.Skip(), UiStyle.Secondary);
        adSkip.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-28, -28), new Vector2(260, 60));
        adClose = UiFactory.CreateButton(card.Owner, "AdClose", "Close", () => runtime.Presenter.Close());
        // Same place as the skip button. The two don't overlap on screen: a video offers skip
        // until its end and close after it, and an interstitial has no skip.
        adClose.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-28, -28), new Vector2(260, 60));
        // Relies on the button factory naming its text child "Label"; the banner strip looks up
        // the same name.
        adCloseLabel = adClose.Owner.Find("Label")!.GetBehaviour<Text>()!;
        // Has to start hidden to agree with shownAd being null, since RefreshAd switches the layer
        // only when the advert changes. The service screen layer follows the same rule with
        // shownScreen.
        adLayer.SetActive(false);

        // ---- service screens ------------------------------------------------------------------
        screenLayer = UiFactory.CreateRect(host, "ServiceScreen").Owner;
        UiFactory.CreateImage(screenLayer, "Backdrop", Backdrop).raycastTarget = true;
        var sheet = UiFactory.CreatePanel(screenLayer, "ServicePanel", UiStyle.Panel, 22f);
        sheet.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040, 640));
        var head = UiFactory.CreateImage(sheet.Owner, "ServiceHeader", UiStyle.Accent, ImageShape.RoundedRectangle);
        head.cornerRadius = 22f;
        head.rectTransform.anchorMin = Vector2.Zero;
        head.rectTransform.anchorMax = new Vector2(1, 0);
        head.rectTransform.pivot = new Vector2(0.5f, 0);
        head.rectTransform.sizeDelta = new Vector2(0, 84);
        screenTitle = UiFactory.CreateText(head.Owner, "ServiceTitle", string.Empty, 38, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true);
        screenTitle.rectTransform.Stretch(32, 0, 200, 0);
        screenClose = UiFactory.CreateButton(head.Owner, "ServiceClose", "Close", () => runtime.CloseScreen(), UiStyle.Secondary);
        screenClose.rectTransform.SetAnchor(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(150, 54));
        screenRows = UiFactory.CreateRect(sheet.Owner, "ServiceRows").Owner;
        // Top margin 104 clears the 84 high header. The rows get 640 - 104 - 24 = 512 of height,
        // the number both row builders divide by, so the three must change together.
        screenRows.GetBehaviour<RectTransform>()!.Stretch(32, 104, 32, 24);
        screenLayer.SetActive(false);
    }

    /// <summary>Brings the overlay up to date with the SDKs; once a frame, after their timers.</summary>
    public void Refresh()
    {
        // Drawing comes before input, so a press is tested against the buttons that match the
        // current state, such as a close button enabled in this very frame.
        RefreshBanners();
        RefreshAd();
        RefreshScreen();
        if (runtime.IsCovering) HandleCoveringInput();
        else pressed = null;
    }

    // ---- banners ------------------------------------------------------------------------------

    private void RefreshBanners()
    {
        // No ads SDK registered counts as no banners, which hides the strips that exist.
        var banners = AdsSdk.Find(runtime.Engine)?.Banners;
        int n = banners?.Count ?? 0;
        while (strips.Count < n) strips.Add(new BannerStrip(bannerLayer, strips.Count));
        // Strips are added but not removed; those beyond the banner count are bound to null and
        // hidden. Strip i follows list position i, so when a banner leaves the list, later ones
        // move down a strip and are bound afresh.
        for (int i = 0; i < strips.Count; i++) strips[i].Bind(i < n ? banners![i] : null);
    }

    /// <summary>
    /// One reusable banner on screen. Which banner it stands for can change from frame to frame, so
    /// its click handler reads the bound field at the time of the click.
    /// </summary>
    private sealed class BannerStrip
    {
        private readonly SceneObject root;
        private readonly RectTransform rect;
        private readonly Text headline;
        private readonly Text subline;
        private BannerView? bound;
        /// <summary>
        /// Size at the last placement. The -1 start is there so that the first banner shown doesn't
        /// match it and gets placed.
        /// </summary>
        private AdSize size = (AdSize)(-1);

        public BannerStrip(SceneObject layer, int index)
        {
            var button = UiFactory.CreateButton(layer, "AdBanner" + index.ToString(CultureInfo.InvariantCulture), string.Empty, Click, AdYellow);
            root = button.Owner;
            rect = button.rectTransform;
            var img = root.GetBehaviour<Image>()!;
            img.cornerRadius = 6f;
            var badge = UiFactory.CreateImage(root, "AdBadge", AdInk, ImageShape.RoundedRectangle);
            badge.cornerRadius = 4f;
            badge.rectTransform.SetAnchor(new Vector2(0, 0), new Vector2(6, 6), new Vector2(34, 20));
            var badgeText = UiFactory.CreateText(badge.Owner, "Ad", "Ad", 14, TextAnchor.MiddleCenter, AdYellow, bold: true);
            badgeText.rectTransform.Stretch();
            // The button's own label is switched off because the strip draws a headline and a
            // subline instead.
            root.Find("Label")!.SetActive(false);
            headline = UiFactory.CreateText(root, "Headline", string.Empty, 20, TextAnchor.MiddleCenter, AdInk, bold: true);
            headline.bestFit = true;
            subline = UiFactory.CreateText(root, "Subline", "Tap to learn more", 16, TextAnchor.MiddleCenter, AdInk);
            root.SetActive(false);
        }

        /// <summary>
        /// Null or an off-screen banner hides the strip and keeps its last size and anchors, so a
        /// fixed-size banner that returns unchanged needs no new layout.
        /// </summary>
        public void Bind(BannerView? banner)
        {
            bound = banner;
            bool show = banner is { IsOnScreen: true };
            if (root.ActiveSelf != show) root.SetActive(show);
            if (!show) return;
            // A reference test is enough: an equal text in another string object only costs one
            // extra assignment.
            if (!ReferenceEquals(headline.text, banner!.Headline)) headline.text = banner.Headline;
            if (size == banner.Size && rect.anchorMin == AnchorOf(banner.Position)) return;
            size = banner.Size;
            Place(banner);
        }

        private void Place(BannerView banner)
        {
            var anchor = AnchorOf(banner.Position);
            var (w, h) = AdSizes.Pixels(banner.Size);
            rect.SetAnchor(anchor, Vector2.Zero, new Vector2(w, h));
            if (banner.Size == AdSize.SmartBanner)
            {
                // Overrides the fixed width set above: the anchors span the full width and only
                // the height comes from the size. The pivot takes the anchor's y, so a bottom
                // banner grows upwards from the edge and a top one downwards.
                rect.anchorMin = new Vector2(0, anchor.Y);
                rect.anchorMax = new Vector2(1, anchor.Y);
                rect.pivot = new Vector2(0.5f, anchor.Y);
                rect.sizeDelta = new Vector2(0, h);
            }

            // Three layouts by height. At 250 the headline is 30 points and the subline has a 40
            // high band starting at 180; at 90 the headline is 28 points and the subline runs from
            // 66 to 88; at 50 they are 20 points and 26 to 48. Below 50 the subline is off.
            bool tall = h >= 200;
            headline.fontSize = tall ? 30 : (h >= 80 ? 28 : 20);
            // In low banners the left margin of 46 clears the badge, which ends at 40. Tall ones
            // start the text at 60, below the badge, and need only 24.
            headline.rectTransform.Stretch(tall ? 24 : 46, tall ? 60 : 4, tall ? 24 : 12, tall ? 90 : (h >= 80 ? 30 : 18));
            subline.rectTransform.Stretch(12, tall ? h - 70 : h - 24, 12, tall ? 30 : 2);
            subline.enabled = h >= 50;
        }

        private void Click() => bound?.Click();
    }

    /// <summary>
    /// Gives the point of the screen a banner is pinned to, with y 0 at the top. A position not
    /// named here lands at the bottom left.
    /// </summary>
    private static Vector2 AnchorOf(AdPosition p) => p switch
    {
        AdPosition.Top => new Vector2(0.5f, 0),
        AdPosition.Bottom => new Vector2(0.5f, 1),
        AdPosition.Center => new Vector2(0.5f, 0.5f),
        AdPosition.TopRight => new Vector2(1, 0),
        AdPosition.TopLeft => new Vector2(0, 0),
        AdPosition.BottomRight => new Vector2(1, 1),
        _ => new Vector2(0, 1),
    };

    // ---- full-screen advert -------------------------------------------------------------------

    private void RefreshAd()
    {
        var ad = runtime.Presenter.Current;
        if (ad != shownAd)
        {
            shownAd = ad;
            // Forces the countdown to be written for the new advert even if it starts at the same
            // seconds and close state as the last one.
            shownSeconds = -1;
            adLayer.SetActive(ad is not null);
            if (ad is null) return;
            bool video = ad.Kind == FullScreenAdKind.RewardedVideo;
            adKind.text = video ? "REWARDED VIDEO" : "ADVERTISEMENT";
            adSource.text = ad.Source == nameof(VideoAdsSdk) ? "video network advert" : "Gridline house advert";
            adHeadline.text = ad.Headline;
            adVisit.Owner.SetActive(ad.CanVisit);
            adCloseLabel.text = video ? "Collect reward" : "Close";
        }

        if (ad is null) return;
        adProgress.fillAmount = ad.Progress;
        // The ring runs down while the bar fills: at 2 of 5 seconds the bar is at 0.4 and the ring
        // at 0.6.
        adTimerRing.fillAmount = 1f - ad.Progress;
        // Rounded up, so an interstitial at 0.4 seconds has 2.6 left and reads 3, and 0 appears
        // only when the time is up.
        int s = ad.SecondsLeft;
        if (s != shownSeconds || ad.CanClose != shownCanClose)
        {
            shownSeconds = s;
            shownCanClose = ad.CanClose;
            // Times above 10 seconds would read as "10 s" because of the cap; the current lengths
            // of 5 and 3 stay within the table. The 50 coins are fixed text, not taken from the
            // advert, so a change of the reward must be repeated here.
            adCountdown.text = ad.Kind == FullScreenAdKind.RewardedVideo
                ? (ad.ReachedEnd ? "Reward earned: 50 coins" : "Reward in " + Seconds[Math.Min(s, Seconds.Length - 1)])
                : (ad.CanClose ? "You can close this advert now" : "You can close this advert in " + Seconds[Math.Min(s, Seconds.Length - 1)]);
            // Only a video sets ReachedEnd, so an interstitial keeps the normal colour even once
            // it can be closed.
            adCountdown.color = ad.ReachedEnd ? Good : UiStyle.TextColor;
            adTimerText.text = s > 0 ? Digits[Math.Min(s, Digits.Length - 1)] : "OK";
        }

        if (adSkip.Owner.ActiveSelf != ad.CanSkip) adSkip.Owner.SetActive(ad.CanSkip);
        // An interstitial shows its close button from the start but greyed out of use until the
        // delay has passed; a video shows it only after its end.
        bool closeShown = ad.CanClose || ad.Kind == FullScreenAdKind.Interstitial;
        if (adClose.Owner.ActiveSelf != closeShown) adClose.Owner.SetActive(closeShown);
        adClose.interactable = ad.CanClose;
    }

    private static string[] BuildSeconds(string unit)
    {
        var s = new string[11];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture) + unit;
        return s;
    }

    // ---- service screens ----------------------------------------------------------------------

    private void RefreshScreen()
    {
        var screen = runtime.OpenScreen;
        // Rows are built once per screen object, so progress or scores reported while it is open
        // don't appear in it. Opening it again makes a new object and so reads fresh values.
        if (screen == shownScreen) return;
        shownScreen = screen;
        screenLayer.SetActive(screen is not null);
        if (screen is not ServiceScreen s) return;
        screenTitle.text = s.Title;
        // Rows of the previous screen go first. The copy keeps the loop independent of the child
        // list while its members are being destroyed.
        foreach (var child in screenRows.Transform.Children.ToArray()) runtime.Engine.ActiveScene.Destroy(child.Owner);
        if (s.Kind == ServiceScreenKind.Achievements) BuildAchievementRows(s.Services);
        else BuildBoardRows(s.Services);
    }

    private void BuildAchievementRows(GameServices gs)
    {
        var list = gs.Achievements;
        // Rows are at most 56 high and shrink to fit: 9 entries keep 56, 10 get 51.2. Max keeps an
        // empty list from dividing by zero.
        float rowH = Math.Min(56f, 512f / Math.Max(1, list.Count));
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var p = gs.GetProgress(e.Id);
            var row = Row(i, rowH);
            var icon = UiFactory.CreateImage(row, "Icon", p >= 100 ? UiStyle.AccentBright : UiStyle.Secondary, ImageShape.Circle);
            icon.rectTransform.SetAnchor(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(rowH - 14, rowH - 14));
            var title = UiFactory.CreateText(row, "Title", e.Title, 22, TextAnchor.UpperLeft, UiStyle.TextColor, bold: true);
            title.rectTransform.Stretch(rowH + 4, 4, 420, rowH / 2);
            title.wrap = false;
            var desc = UiFactory.CreateText(row, "Description", e.Description, 16, TextAnchor.LowerLeft, UiStyle.TextDim);
            desc.rectTransform.Stretch(rowH + 4, rowH / 2, 300, 4);
            desc.wrap = false;
            desc.bestFit = true;
            var bar = UiFactory.CreateGauge(row, "Progress", FillMethod.Horizontal, p >= 100 ? Good : UiStyle.Accent);
            // Progress is clamped to 0 to 100 both when reported and when loaded, so the fill
            // stays within 0 to 1.
            bar.fillAmount = (float)(p / 100);
            // The 86 on the right leaves room for the percent text, which takes 72 plus its margin
            // of 8.
            bar.Owner.Parent!.GetBehaviour<RectTransform>()!.SetAnchor(new Vector2(1, 0.5f), new Vector2(-86, 0), new Vector2(200, 14));
            // The text is rounded to a whole percent but the colours test the exact value, so 99.6
            // reads "100%" in the unfinished colour.
            var pct = UiFactory.CreateText(row, "Percent", gs.Describe(p), 20, TextAnchor.MiddleRight, p >= 100 ? Good : UiStyle.TextColor, bold: true);
            pct.rectTransform.SetAnchor(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(72, rowH));
        }
    }

    private void BuildBoardRows(GameServices gs)
    {
        var list = gs.Leaderboards;
        float rowH = Math.Min(66f, 512f / Math.Max(1, list.Count));
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Null means no score was ever accepted for this board, which is not the same as a
            // best score of 0: that one shows as "You: 0".
            var best = gs.GetBestScore(e.Id);
            var row = Row(i, rowH);
            var rank = UiFactory.CreateImage(row, "Rank", best is null ? UiStyle.Secondary : UiStyle.Accent, ImageShape.RoundedRectangle);
            rank.cornerRadius = 8f;
            rank.rectTransform.SetAnchor(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(rowH - 14, rowH - 14));
            // The place is fixed text: the services keep one local best per board and no other
            // players' scores to rank it against.
            var rankText = UiFactory.CreateText(rank.Owner, "Place", best is null ? "-" : "#1", 20, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true);
            rankText.rectTransform.Stretch();
            var title = UiFactory.CreateText(row, "Title", e.Title, 22, TextAnchor.UpperLeft, UiStyle.TextColor, bold: true);
            title.rectTransform.Stretch(rowH + 8, 6, 240, rowH / 2);
            title.wrap = false;
            var desc = UiFactory.CreateText(row, "Description", e.Description, 16, TextAnchor.LowerLeft, UiStyle.TextDim);
            desc.rectTransform.Stretch(rowH + 8, rowH / 2, 240, 6);
            desc.wrap = false;
            var score = UiFactory.CreateText(row, "Score", best is long b ? "You: " + b.ToString(CultureInfo.InvariantCulture) : "No score yet", 24,
                TextAnchor.MiddleRight, best is null ? UiStyle.TextDim : UiStyle.AccentBright, bold: true);
            score.rectTransform.SetAnchor(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(220, rowH));
        }
    }

    private SceneObject Row(int index, float height)
    {
        var bg = UiFactory.CreateImage(screenRows, "Row" + index.ToString(CultureInfo.InvariantCulture), index % 2 == 0 ? UiStyle.PanelLight : UiStyle.Panel, ImageShape.RoundedRectangle);
        bg.cornerRadius = 10f;
        var rt = bg.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, index * height);
        // Rows start one full height apart but are 6 shorter, which makes the gap between them. At
        // height 56, row 2 runs from 112 to 162.
        rt.sizeDelta = new Vector2(0, height - 6);
        return bg.Owner;
    }

    // ---- input while covering -----------------------------------------------------------------

    /// <summary>
    /// The game's input is paused while the overlay covers it, so the scene's UI takes no clicks;
    /// the overlay reads the pointer itself (position and button are never paused) and its own
    /// keys, and presses its buttons the way the UI would: down and up on the same button.
    /// </summary>
    private void HandleCoveringInput()
    {
        var input = runtime.Engine.Input;
        // The raycast goes through the active scene's UI system and may return one of the game's
        // own buttons, hence the overlay check on each press.
        var ui = UiSystem.Of(runtime.Engine.ActiveScene);
        if (input.PointerPressed)
        {
            ui.Raycast(input.PointerPosition, out var handler);
            pressed = handler is Button b && b.IsInteractable && IsOnOverlay(b.Owner) ? b : null;
        }

        // Not an else: a press and release that arrive in the same frame still make a click.
        if (input.PointerReleased)
        {
            ui.Raycast(input.PointerPosition, out var handler);
            var b = pressed;
            // Cleared before the click runs, so the handler leaves no press behind whatever it
            // opens or closes.
            pressed = null;
            // Tested again at release, because the button may have been disabled or the pointer
            // moved off it since the press.
            if (b is not null && handler == b && b.IsInteractable) b.onClick.Invoke();
        }

        if (OverlayKeyDown(input, KeyNames.Escape) || OverlayKeyDown(input, KeyNames.PadB))
        {
            if (runtime.OpenScreen is not null) runtime.CloseScreen();
            else if (!runtime.Presenter.Close()) runtime.Presenter.Skip();
        }
        else if (OverlayKeyDown(input, KeyNames.Enter) || OverlayKeyDown(input, KeyNames.PadA))
        {
            if (runtime.OpenScreen is not null) runtime.CloseScreen();
            else runtime.Presenter.Close();
        }
    }

    /// <summary>
    /// Climbs the parents until it meets the canvas owner. Banner strips pass as well, as they hang
    /// under the same canvas.
    /// </summary>
    private bool IsOnOverlay(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == canvas.Owner) return true;
        }

        return false;
    }

    private static bool OverlayKeyDown(InputState input, string key) => input.OverlayKeyDown(key);
}
