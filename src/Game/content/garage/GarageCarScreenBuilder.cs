using System.Globalization;
using System.Numerics;
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.GarageLayout;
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
    public const float CardWidth = UiSizes.GarageCardWidth;

    // Over the car screen and the event screens, under the notices.
    public const int ControlsSortOrder = 15;

    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);

    // The top bar's row from the right, and the events' row at the screen's bottom right.
    private const string RightBand = "right";
    private const string EventsBand = "events";

    private static readonly string[] BarNames = ["SPEED", "ACCELERATION", "HANDLING", "BRAKES"];

    public static GarageCarScreen Build(Scene scene, VehicleSelection garage, Economy economy)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentNullException.ThrowIfNull(economy);
        var canvas = UiFactory.CreateCanvas(scene, "GarageUi", sortOrder: 0);
        var root = canvas.Owner;

        // Top bar: a row from the left, and one from the right in the band of its own.
        const float Bh = UiSizes.GarageBarButtonHeight;
        const float BarPad = (UiSizes.GarageBarHeight - Bh) / 2;
        var bar = Place(UiFactory.CreatePanel(root, "TopBar", UiStyle.Panel, 0f), TopLeft, 0, 0, 0, UiSizes.GarageBarHeight);
        bar.rectTransform.anchorMax = new Vector2(1f, 0f);
        Block<RowLayout>(bar.Owner, Pad(UiSizes.GarageEdge, BarPad, 0, BarPad), UiSizes.GarageBarGap, TextAnchor.MiddleLeft);
        Block<RowLayout>(bar.Owner, Pad(0, BarPad, UiSizes.GarageEdge, BarPad), UiSizes.GarageBarGap, TextAnchor.MiddleRight, RightBand);
        var profile = Button(bar.Owner, "open", "PROFILE", 130, Bh, UiStyle.Secondary);
        profile.onClick.AddListener(garage.open);
        var menu = Button(bar.Owner, "LoadMainMenu", "MAIN MENU", 160, Bh, UiStyle.Secondary);
        menu.onClick.AddListener(() => scene.Engine.Scenes.Load(GameScenes.MainMenu));
        var tutorial = Button(bar.Owner, "LoadTutorial", "TUTORIAL", 130, Bh, UiStyle.Secondary);
        tutorial.onClick.AddListener(() => scene.Engine.Scenes.Load(GameScenes.Tutorial));
        var controls = ControlSettingsBuilder.Build(UiFactory.CreateCanvas(scene, "GarageControls", sortOrder: ControlsSortOrder).Owner);
        var openControls = Button(bar.Owner, "OpenControls", "CONTROLS", 130, Bh, UiStyle.Secondary);
        openControls.onClick.AddListener(controls.Panel.Open);
        var options = OptionsScreenBuilder.Build(controls.Panel.Owner.Parent!, controls.Panel);
        Button(bar.Owner, "OpenOptions", "OPTIONS", 130, Bh, UiStyle.Secondary).onClick.AddListener(options.Panel.Open);

        // The right end, made in reading order: the balance, the rewarded video, the exit.
        var coins = CoinBox(bar.Owner, "CashAmountotal0", 114, Bh, UiStyle.PanelLight, out var purse);
        Sized(purse, 180, Bh, RightBand);
        var video = Join(Button(bar.Owner, "rewardvideo", "FREE COINS", 180, Bh, new Color(0.16f, 0.55f, 0.3f)), RightBand);
        video.onClick.AddListener(garage.rewardvideo);
        var exit = Join(Button(bar.Owner, "exitAd", "EXIT", 120, Bh, UiStyle.Secondary), RightBand);

        // The energy meter sits bottom left, under the car card.
        var energy = EnergyMeterBuilder.Create(root);
        Place(energy, BottomLeft, UiSizes.GarageEdge, -UiSizes.GarageEdge, CardWidth, 120);

        // One card per car, shown with its car.
        var cards = new List<GarageCarPanel>(economy.Cars.Count);
        for (int j = 0; j < economy.Cars.Count; j++) cards.Add(CarPanel(root, garage, economy.Cars[j], j));

        // The lock badge over a car that is not owned: high on the back wall, right of the middle, above the crew's heads at any window shape.
        var lockBadge = Place(UiFactory.CreatePanel(root, "lockbutton", new Color(0.05f, 0.06f, 0.08f, 0.85f), 24f), TopCentre, 140, UiSizes.GarageBarHeight + UiSizes.Gap, 200, 52);
        UiFactory.CreateText(lockBadge.Owner, "Label", "LOCKED", 26f, bold: true, color: UiStyle.AccentBright).wrap = false;
        lockBadge.Owner.SetActive(false);

        // Stepping round the car on the turntable: either side of it, a little below the middle where the car stands.
        const float Arrow = 84f;
        const float ArrowDrop = 40f;
        var left = Button(root, "selectingLeft", "<", LeftMiddle, UiSizes.GarageEdge + CardWidth + UiSizes.GarageEdge, ArrowDrop, Arrow, Arrow, UiStyle.Secondary);
        left.onClick.AddListener(garage.selecting, 1);
        var right = Button(root, "selectingRight", ">", RightMiddle, -UiSizes.GarageEdge, ArrowDrop, Arrow, Arrow, UiStyle.Secondary);
        right.onClick.AddListener(garage.selecting, 2);

        // Bottom right: the events, in a row. The career needs an owned car shown; the garage keeps that true.
        const float Ew = UiSizes.GarageActionWidth;
        const float Eh = UiSizes.GarageEventHeight;
        Block<RowLayout>(root, Pad(0, 0, UiSizes.GarageEdge, UiSizes.GarageEdge), UiSizes.Gap, TextAnchor.LowerRight, EventsBand);
        var championship = Join(Button(root, "OpenChampionship", "CHAMPIONSHIP", Ew, Eh, UiStyle.Secondary), EventsBand);
        var start = Join(Button(root, "StartButton", "CAREER", Ew, Eh), EventsBand);
        start.isDefault = true;

        // Kept for the garage, which makes it unusable at start and never again usable: not shown, in the career's place.
        var race = Button(root, "racebtn", "RACE", BottomRight, -UiSizes.GarageEdge, -UiSizes.GarageEdge, Ew, Eh);
        race.Owner.SetActive(false);

        return new GarageCarScreen(canvas, cards, left, right, start, championship, race, lockBadge.Owner, coins, profile, video, exit, menu, tutorial, energy);
    }

    private static GarageCarPanel CarPanel(SceneObject root, VehicleSelection garage, GarageCarPrice car, int j)
    {
        string n = j.ToString(CultureInfo.InvariantCulture);
        var group = UiFactory.CreateRect(root, "CarsUpgrades" + n).Owner;

        // The card under the top bar: the name, the price (or OWNED in its place), then the four bars, each under its caption.
        const float Inset = UiSizes.GarageInset;
        const float LineWidth = CardWidth - (2 * Inset);
        const float NameHeight = 52f;
        const float CaptionGap = 2f;
        var card = Place(UiFactory.CreatePanel(group, "CarCard" + n), TopLeft, UiSizes.GarageEdge, UiSizes.GarageBarHeight + UiSizes.GarageEdge, CardWidth, 330);
        Block<ColumnLayout>(card.Owner, Pad(Inset, UiSizes.Gap, Inset), CaptionGap);
        var title = Sized(UiFactory.CreateText(card.Owner, "CarName", car.Name.ToUpperInvariant(), UiStyle.TitleSize, TextAnchor.MiddleLeft, bold: true), 260, NameHeight);
        title.wrap = false;
        var count = Pinned(Place(UiFactory.CreateText(card.Owner, "CarNumber", (j + 1).ToString(CultureInfo.InvariantCulture) + " / 6", UiStyle.MinTextSize, TextAnchor.MiddleRight, UiStyle.TextDim), TopRight, -Inset, UiSizes.Gap, 100, NameHeight));
        count.wrap = false;
        var price = KeepsPlace(Sized(UiFactory.CreateText(card.Owner, "pricetext" + n, Coins(car.Price) + " COINS", UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), LineWidth, 34));
        price.wrap = false;

        // The garage shows this or the price, never both; it keeps the price's place.
        var owned = Pinned(Place(UiFactory.CreateText(card.Owner, "ownedtext" + n, "OWNED", UiStyle.BodySize, TextAnchor.MiddleLeft, new Color(0.35f, 0.85f, 0.5f), bold: true), TopLeft, Inset, UiSizes.Gap + NameHeight + CaptionGap, LineWidth, 34));
        owned.wrap = false;

        float[] fills = [car.Bars.Speed, car.Bars.Acceleration, car.Bars.Handling, car.Bars.Braking];
        string[] fields = ["Speedofcars", "Accofcars", "Handlingofcars", "Brakeofcars"];
        var bars = new Image[4];
        for (int b = 0; b < 4; b++)
        {
            Sized(UiFactory.CreateText(card.Owner, BarNames[b] + "Label", BarNames[b], UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim, bold: true), LineWidth, 24, spaceBefore: b == 0 ? UiSizes.Gap : UiSizes.GarageTightGap).wrap = false;
            var track = Sized(UiFactory.CreateRect(card.Owner, fields[b] + n + "Track"), LineWidth, 14).Owner;
            bars[b] = UiFactory.CreateGauge(track, fields[b] + n, FillMethod.Horizontal, b == 0 ? UiStyle.Accent : UiStyle.AccentBright);
            bars[b].fillAmount = fills[b];
        }

        // The car's own buttons, above the events on the right. Each keeps its place whichever of the others the garage hides.
        const float W = UiSizes.GarageActionWidth;
        const float H = UiSizes.ButtonHeight;
        const float Right = -UiSizes.GarageEdge;
        const float NextLeft = Right - W - UiSizes.Gap;
        const float Above = -(UiSizes.GarageEdge + UiSizes.GarageEventHeight + UiSizes.Gap);
        const float Higher = Above - H - UiSizes.GarageTightGap;
        var buy = Button(group, "Purchase" + n, "BUY  " + Coins(car.Price), BottomRight, Right, Above, W, H);
        buy.onClick.AddListener(garage.BuyCars, car.Price);
        var upgrade = Button(group, "upgradebtn" + n, "UPGRADE  " + Coins(car.UpgradePrice), BottomRight, Right, Higher, W, H, new Color(0.55f, 0.3f, 0.85f));
        upgrade.onClick.AddListener(garage.UpgradeCars, car.UpgradePrice);
        var select = Button(group, "selectbtn" + n, "SELECT", BottomRight, NextLeft, Above, W, H, new Color(0.16f, 0.55f, 0.3f));
        select.onClick.AddListener(garage.selectedVehicle);

        return new GarageCarPanel(group, bars[0], bars[1], bars[2], bars[3], buy, price, owned, upgrade, select);
    }

    /// <summary>A price with thousands grouped, the same in every culture.</summary>
    public static string Coins(int amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);
}
