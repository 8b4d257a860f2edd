using System.Globalization;
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>One garage car's panel: its bars and the buttons and labels the garage shows or hides for it.</summary>
public sealed record GarageCarPanel(
    SceneObject CarsUpgrades,
    Image Speed,
    Image Acceleration,
    Image Handling,
    Image Braking,
    Button Purchase,
    Text pricetext,
    Text ownedtext,
    Button upgradebtn,
    Button selectbtn);

/// <summary>The garage's main screen: the top bar, the per-car panels, stepping and the way to the events.</summary>
public sealed record GarageCarScreen(
    Canvas Canvas,
    IReadOnlyList<GarageCarPanel> Cars,
    Button StepLeft,
    Button StepRight,
    Button StartButton,
    Button OpenChampionship,
    Button racebtn,
    SceneObject lockbutton,
    Text CoinLabel,
    Button Profile,
    Button Video,
    Button Exit,
    Button MainMenu,
    Button Tutorial,
    TimedRewardsInterface Energy);

/// <summary>
/// Lays out the garage's own screen over the 3D room. Top bar: profile, main menu and tutorial on
/// the left, the coin balance, the rewarded video and the exit on the right. Left: the shown car's
/// name, price or "OWNED" and its four performance bars. Bottom: the energy meter, the stepping
/// arrows round the car, and the car's buy, upgrade and select buttons above the way to the
/// career and the championship. Buttons call the garage directly.
/// </summary>
public static class GarageCarScreenBuilder
{
    public const float CardWidth = 420f;

    // Over the car screen and the event screens, under the notices.
    public const int ControlsSortOrder = 15;

    private static readonly System.Numerics.Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly System.Numerics.Vector2 RightMiddle = new(1f, 0.5f);

    private static readonly string[] BarNames = ["SPEED", "ACCELERATION", "HANDLING", "BRAKES"];

    public static GarageCarScreen Build(Scene scene, VehicleSelection garage, Economy economy)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentNullException.ThrowIfNull(economy);
        var canvas = UiFactory.CreateCanvas(scene, "GarageUi", sortOrder: 0);
        var root = canvas.Owner;

        // Top bar.
        var bar = Place(UiFactory.CreatePanel(root, "TopBar", UiStyle.Panel, 0f), TopLeft, 0, 0, 0, 80);
        bar.rectTransform.anchorMax = new System.Numerics.Vector2(1f, 0f);
        bar.rectTransform.sizeDelta = new System.Numerics.Vector2(0, 80);
        var profile = Button(bar.Owner, "open", "PROFILE", TopLeft, 20, 12, 130, 56, UiStyle.Secondary);
        profile.onClick.AddListener(garage.open);
        var menu = Button(bar.Owner, "LoadMainMenu", "MAIN MENU", TopLeft, 160, 12, 160, 56, UiStyle.Secondary);
        menu.onClick.AddListener(() => scene.Engine.Scenes.Load(GameScenes.MainMenu));
        var tutorial = Button(bar.Owner, "LoadTutorial", "TUTORIAL", TopLeft, 330, 12, 130, 56, UiStyle.Secondary);
        tutorial.onClick.AddListener(() => scene.Engine.Scenes.Load(GameScenes.Tutorial));
        var controls = ControlSettingsBuilder.Build(UiFactory.CreateCanvas(scene, "GarageControls", sortOrder: ControlsSortOrder).Owner);
        var openControls = Button(bar.Owner, "OpenControls", "CONTROLS", TopLeft, 470, 12, 130, 56, UiStyle.Secondary);
        openControls.onClick.AddListener(controls.Panel.Open);
        var options = OptionsScreenBuilder.Build(controls.Panel.Owner.Parent!, controls.Panel);
        Button(bar.Owner, "OpenOptions", "OPTIONS", TopLeft, 610, 12, 130, 56, UiStyle.Secondary).onClick.AddListener(options.Panel.Open);

        var exit = Button(bar.Owner, "exitAd", "EXIT", TopRight, -20, 12, 120, 56, UiStyle.Secondary);
        var video = Button(bar.Owner, "rewardvideo", "FREE COINS", TopRight, -154, 12, 180, 56, new Color(0.16f, 0.55f, 0.3f));
        video.onClick.AddListener(garage.rewardvideo);
        var purse = Place(UiFactory.CreatePanel(bar.Owner, "CoinBox", UiStyle.PanelLight, 28f), TopRight, -348, 12, 180, 56);
        Place(UiFactory.CreateImage(purse.Owner, "CoinIcon", UiStyle.AccentBright, ImageShape.Circle), BottomLeft, 12, -12, 32, 32);
        var coins = Place(UiFactory.CreateText(purse.Owner, "CashAmountotal0", "0", 30f, TextAnchor.MiddleRight, UiStyle.AccentBright, bold: true), TopLeft, 52, 0, 114, 56);
        coins.wrap = false;
        coins.bestFit = true;

        // The energy meter sits bottom left, under the car card.
        var energy = EnergyMeterBuilder.Create(root);
        Place(energy, BottomLeft, 24, -24, 420, 120);

        // One card per car, shown with its car.
        var cards = new List<GarageCarPanel>(economy.Cars.Count);
        for (int j = 0; j < economy.Cars.Count; j++) cards.Add(CarPanel(root, garage, economy.Cars[j], j));

        // The lock badge over a car that is not owned: high on the back wall, above the crew's heads at any window shape.
        var lockBadge = Place(UiFactory.CreatePanel(root, "lockbutton", new Color(0.05f, 0.06f, 0.08f, 0.85f), 24f), TopCentre, 140, 96, 200, 52);
        UiFactory.CreateText(lockBadge.Owner, "Label", "LOCKED", 26f, bold: true, color: UiStyle.AccentBright).wrap = false;
        lockBadge.Owner.SetActive(false);

        // Stepping round the car on the turntable.
        var left = Button(root, "selectingLeft", "<", LeftMiddle, CardWidth + 48, 40, 84, 84, UiStyle.Secondary);
        left.onClick.AddListener(garage.selecting, 1);
        var right = Button(root, "selectingRight", ">", RightMiddle, -24, 40, 84, 84, UiStyle.Secondary);
        right.onClick.AddListener(garage.selecting, 2);

        // Bottom right: the events. The career needs an owned car shown; the garage keeps that true.
        var start = Button(root, "StartButton", "CAREER", BottomRight, -24, -24, 250, 68);
        start.isDefault = true;
        var championship = Button(root, "OpenChampionship", "CHAMPIONSHIP", BottomRight, -290, -24, 250, 68, UiStyle.Secondary);

        // Kept for the garage, which makes it unusable at start and never again usable: not shown.
        var race = Button(root, "racebtn", "RACE", BottomRight, -24, -24, 250, 68);
        race.Owner.SetActive(false);

        return new GarageCarScreen(canvas, cards, left, right, start, championship, race, lockBadge.Owner, coins, profile, video, exit, menu, tutorial, energy);
    }

    private static GarageCarPanel CarPanel(SceneObject root, VehicleSelection garage, GarageCarPrice car, int j)
    {
        string n = j.ToString(CultureInfo.InvariantCulture);
        var group = UiFactory.CreateRect(root, "CarsUpgrades" + n).Owner;

        var card = Place(UiFactory.CreatePanel(group, "CarCard" + n), TopLeft, 24, 100, CardWidth, 330);
        var title = Place(UiFactory.CreateText(card.Owner, "CarName", car.Name.ToUpperInvariant(), UiStyle.TitleSize, TextAnchor.MiddleLeft, bold: true), TopLeft, 24, 16, 260, 52);
        title.wrap = false;
        var count = Place(UiFactory.CreateText(card.Owner, "CarNumber", (j + 1).ToString(CultureInfo.InvariantCulture) + " / 6", UiStyle.MinTextSize, TextAnchor.MiddleRight, UiStyle.TextDim), TopRight, -24, 16, 100, 52);
        count.wrap = false;
        var price = Place(UiFactory.CreateText(card.Owner, "pricetext" + n, Coins(car.Price) + " COINS", UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), TopLeft, 24, 70, 372, 34);
        price.wrap = false;
        var owned = Place(UiFactory.CreateText(card.Owner, "ownedtext" + n, "OWNED", UiStyle.BodySize, TextAnchor.MiddleLeft, new Color(0.35f, 0.85f, 0.5f), bold: true), TopLeft, 24, 70, 372, 34);
        owned.wrap = false;

        float[] fills = [car.Bars.Speed, car.Bars.Acceleration, car.Bars.Handling, car.Bars.Braking];
        string[] fields = ["Speedofcars", "Accofcars", "Handlingofcars", "Brakeofcars"];
        var bars = new Image[4];
        for (int b = 0; b < 4; b++)
        {
            float y = 122 + (b * 50);
            Place(UiFactory.CreateText(card.Owner, BarNames[b] + "Label", BarNames[b], UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim, bold: true), TopLeft, 24, y, 372, 24).wrap = false;
            var track = Group(card.Owner, fields[b] + n + "Track", TopLeft, 24, y + 26, 372, 14);
            bars[b] = UiFactory.CreateGauge(track, fields[b] + n, FillMethod.Horizontal, b == 0 ? UiStyle.Accent : UiStyle.AccentBright);
            bars[b].fillAmount = fills[b];
        }

        // The car's own buttons, above the events on the right.
        var buy = Button(group, "Purchase" + n, "BUY  " + Coins(car.Price), BottomRight, -24, -108, 250, 64);
        buy.onClick.AddListener(garage.BuyCars, car.Price);
        var upgrade = Button(group, "upgradebtn" + n, "UPGRADE  " + Coins(car.UpgradePrice), BottomRight, -24, -180, 250, 64, new Color(0.55f, 0.3f, 0.85f));
        upgrade.onClick.AddListener(garage.UpgradeCars, car.UpgradePrice);
        var select = Button(group, "selectbtn" + n, "SELECT", BottomRight, -290, -108, 250, 64, new Color(0.16f, 0.55f, 0.3f));
        select.onClick.AddListener(garage.selectedVehicle);

        return new GarageCarPanel(group, bars[0], bars[1], bars[2], bars[3], buy, price, owned, upgrade, select);
    }

    /// <summary>A price with thousands grouped, the same in every culture.</summary>
    public static string Coins(int amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);
}
