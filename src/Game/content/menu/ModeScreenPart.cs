using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>
/// The mode screen: one card per mode (<c>Modes</c>, shown while open; its name
/// <c>ModesCarHave</c>, its rule <c>ModesTextOfCleared</c> and its lock <c>ModesLock</c>), the
/// buy panel of a locked mode, the arrows between modes and the way on to the levels.
/// </summary>
public sealed record ModeScreenPart(SceneObject[] Modes, SceneObject[] ModesCarHave, SceneObject[] ModesTextOfCleared, SceneObject[] ModesLock, SceneObject purchasePanelMode, Text purchaseMode, Button ModePurchase, Button LeftMode, Button RightMode, Button GObuttonMode, Button Back)
{
    public static readonly string[] ModeNames = [.. RaceModes.Menu.Select(static m => m.MenuName)];

    public static readonly string[] ModeRules = [.. RaceModes.Menu.Select(static m => m.MenuRule)];

    public static readonly Color[] ModeColours = [.. RaceModes.Menu.Select(static m => m.MenuColour)];

    private static readonly Vector2 CardSize = new(680, 400);

    /// <summary>Size of a mode's badge and of its buy panel, which stand in the same place on the card.</summary>
    private static readonly Vector2 PanelSize = new(600, 220);

    /// <summary>The arrows' centres, beside the card's sides (one-off: the card's half width and a margin).</summary>
    private const float ArrowX = 420f;

    public static ModeScreenPart Build(SceneObject screen, Menu menu, List<Text> coins)
    {
        Title(screen, "CHOOSE A MODE", 700);
        coins.Add(MainScreenPart.CoinsLabel(screen, "Coins1", TopRight, -UiSizes.EdgeMargin, UiSizes.CoinsTop));

        // The card is a column: the shown mode's name, its rule, and its badge or its buy panel;
        // the padlock is pinned to the card's corner.
        var card = Place(UiFactory.CreatePanel(screen, "ModeCard"), Centre, 0, -UiSizes.CardLift, CardSize.X, CardSize.Y).Owner;
        Lay<ColumnLayout>(card, UiSizes.TightGap, TextAnchor.UpperCenter).padding = new Vector4(0, UiSizes.ScreenInset, 0, 0);
        const float nameHeight = 60f, ruleHeight = 40f;
        int n = ModeNames.Length;
        var modes = new SceneObject[n];
        var names = new SceneObject[n];
        var rules = new SceneObject[n];
        var locks = new SceneObject[n];
        for (int b = 0; b < n; b++)
        {
            string i = MainMenuSceneBuilder.Number(b);
            names[b] = Sized(UiFactory.CreateText(card, "ModesCarHave" + i, ModeNames[b], 44, TextAnchor.MiddleCenter, ModeColours[b], bold: true), 600, nameHeight).Owner;
            rules[b] = Sized(UiFactory.CreateText(card, "ModesTextOfCleared" + i, ModeRules[b], UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextDim), 600, ruleHeight).Owner;

            var open = Box(card, "Modes" + i, PanelSize.X, PanelSize.Y);
            Apart(open.GetBehaviour<RectTransform>()!, UiSizes.Gap - UiSizes.TightGap);
            Lay<ColumnLayout>(open, UiSizes.Gap, TextAnchor.UpperCenter).padding = new Vector4(0, UiSizes.Gap, 0, 0);
            var badge = Sized(UiFactory.CreateImage(open, "Badge", ModeColours[b], ImageShape.Circle), 120, 120);
            badge.ringThickness = 8f;
            Place(UiFactory.CreateText(badge.Owner, "Open", "OPEN", UiStyle.BodySize, TextAnchor.MiddleCenter, ModeColours[b], bold: true), Centre, 0, 0, 110, 40).wrap = false;
            Sized(UiFactory.CreateText(open, "Levels", MenuLevels.LevelCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " LEVELS", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), 400, 40);
            modes[b] = open;

            var padlock = Pinned(Group(card, "ModesLock" + i, TopRight, -UiSizes.ScreenInset, UiSizes.ScreenInset, 64, 72));
            var shackle = Place(UiFactory.CreateImage(padlock, "Shackle", UiStyle.AccentBright, ImageShape.Circle), TopCentre, 0, 0, 44, 44);
            shackle.ringThickness = 7f;
            Place(UiFactory.CreateImage(padlock, "Body", UiStyle.AccentBright, ImageShape.RoundedRectangle), BottomCentre, 0, 0, 64, 44).cornerRadius = 8f;
            locks[b] = padlock;
        }

        // The buy panel stands where the mode's badge does, over it, so it is pinned there rather than stacked under it.
        const float panelTop = UiSizes.ScreenInset + nameHeight + UiSizes.TightGap + ruleHeight + UiSizes.Gap;
        var buy = Pinned(Group(card, "purchasePanelMode", TopCentre, 0, panelTop, PanelSize.X, PanelSize.Y));
        Lay<ColumnLayout>(buy, UiSizes.TightGap, TextAnchor.UpperCenter).padding = new Vector4(0, UiSizes.Gap, 0, 0);
        Sized(UiFactory.CreateText(buy, "Locked", "LOCKED: UNLOCK FOR", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), 560, 40);
        var price = Sized(UiFactory.CreateText(buy, "purchaseMode", "", 52, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true), 400, 70);
        price.wrap = false;
        var purchase = Apart(RaceUi.Button(buy, "ModePurchase", "BUY", 260, 68), UiSizes.Gap - UiSizes.TightGap);
        purchase.onClick.AddListener(menu.ModePurchase);
        buy.SetActive(false);

        var left = Button(screen, "LeftMode", "<", Centre, -ArrowX, -UiSizes.CardLift, UiSizes.ArrowSize, UiSizes.ArrowSize, UiStyle.Secondary);
        left.onClick.AddListener(menu.LeftMode);
        var right = Button(screen, "RightMode", ">", Centre, ArrowX, -UiSizes.CardLift, UiSizes.ArrowSize, UiSizes.ArrowSize, UiStyle.Secondary);
        right.onClick.AddListener(menu.RightMode);
        var go = Onward(screen, "GObuttonMode", "CONTINUE");
        go.isDefault = true;
        go.onClick.AddListener(menu.OnClickScreen, Menu.LevelScreen);
        var back = BackButton(screen);
        back.onClick.AddListener(menu.OnClickScreen, Menu.MainScreen);

        menu.Modes = modes;
        menu.ModesCarHave = names;
        menu.ModesTextOfCleared = rules;
        menu.ModesLock = locks;
        menu.purchasePanelMode = buy;
        menu.purchaseMode = price;
        menu.GObuttonMode = go;
        return new ModeScreenPart(modes, names, rules, locks, buy, price, purchase, left, right, go, back);
    }
}
