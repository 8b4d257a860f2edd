using Gridline.Game.Frontend;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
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

    public static ModeScreenPart Build(SceneObject screen, Menu menu, List<Text> coins)
    {
        Place(UiFactory.CreateText(screen, "Title", "CHOOSE A MODE", UiStyle.TitleSize, bold: true), TopCentre, 0, 24, 700, 56);
        coins.Add(MainScreenPart.CoinsLabel(screen, "Coins1", TopRight, -32, 30));

        var card = Place(UiFactory.CreatePanel(screen, "ModeCard"), Centre, 0, -10, 680, 400).Owner;
        int n = ModeNames.Length;
        var modes = new SceneObject[n];
        var names = new SceneObject[n];
        var rules = new SceneObject[n];
        var locks = new SceneObject[n];
        for (int b = 0; b < n; b++)
        {
            string i = MainMenuSceneBuilder.Number(b);
            names[b] = Place(UiFactory.CreateText(card, "ModesCarHave" + i, ModeNames[b], 44, TextAnchor.MiddleCenter, ModeColours[b], bold: true), TopCentre, 0, 24, 600, 60).Owner;
            rules[b] = Place(UiFactory.CreateText(card, "ModesTextOfCleared" + i, ModeRules[b], UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextDim), TopCentre, 0, 88, 600, 40).Owner;

            var open = Group(card, "Modes" + i, TopCentre, 0, 150, 600, 220);
            var badge = Place(UiFactory.CreateImage(open, "Badge", ModeColours[b], ImageShape.Circle), TopCentre, 0, 10, 120, 120);
            badge.ringThickness = 8f;
            Place(UiFactory.CreateText(badge.Owner, "Open", "OPEN", UiStyle.BodySize, TextAnchor.MiddleCenter, ModeColours[b], bold: true), Centre, 0, 0, 110, 40).wrap = false;
            Place(UiFactory.CreateText(open, "Levels", MenuLevels.LevelCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " LEVELS", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), TopCentre, 0, 150, 400, 40);
            modes[b] = open;

            var padlock = Group(card, "ModesLock" + i, TopRight, -24, 24, 64, 72);
            var shackle = Place(UiFactory.CreateImage(padlock, "Shackle", UiStyle.AccentBright, ImageShape.Circle), TopCentre, 0, 0, 44, 44);
            shackle.ringThickness = 7f;
            Place(UiFactory.CreateImage(padlock, "Body", UiStyle.AccentBright, ImageShape.RoundedRectangle), BottomCentre, 0, 0, 64, 44).cornerRadius = 8f;
            locks[b] = padlock;
        }

        var buy = Group(card, "purchasePanelMode", TopCentre, 0, 150, 600, 220);
        Place(UiFactory.CreateText(buy, "Locked", "LOCKED: UNLOCK FOR", UiStyle.BodySize, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), TopCentre, 0, 10, 560, 40);
        var price = Place(UiFactory.CreateText(buy, "purchaseMode", "", 52, TextAnchor.MiddleCenter, UiStyle.AccentBright, bold: true), TopCentre, 0, 54, 400, 70);
        price.wrap = false;
        var purchase = Button(buy, "ModePurchase", "BUY", TopCentre, 0, 140, 260, 68);
        purchase.onClick.AddListener(menu.ModePurchase);
        buy.SetActive(false);

        var left = Button(screen, "LeftMode", "<", Centre, -420, -10, 88, 88, UiStyle.Secondary);
        left.onClick.AddListener(menu.LeftMode);
        var right = Button(screen, "RightMode", ">", Centre, 420, -10, 88, 88, UiStyle.Secondary);
        right.onClick.AddListener(menu.RightMode);
        var go = Button(screen, "GObuttonMode", "CONTINUE", BottomCentre, 0, -32, 320, 68);
        go.isDefault = true;
        go.onClick.AddListener(menu.OnClickScreen, Menu.LevelScreen);
        var back = Button(screen, "OnClickScreen", "BACK", BottomLeft, 32, -32, 200, 64, UiStyle.Secondary);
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
