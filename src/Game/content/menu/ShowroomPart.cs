using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The showroom's stage: seven cars on one turntable, the orbiting camera and the close-up points.</summary>
public sealed record ShowroomStage(SceneObject Turntable, SpinLogic Spin, TurntableSticks Sticks, SceneObject[] Vehicles, Camera Camera, CameraRotateTarget Orbit, VehicleCamera Rig, SceneObject[] WheelPoints, SceneObject[] LookTowardsWheel, SceneObject setpoint, SceneObject[] BodyPoints, SceneObject[] LookTowardsBody, SceneObject setpointbody);

/// <summary>
/// Behind every menu screen: the showroom cars on a lit turntable that the player spins (a
/// <see cref="SpinLogic"/> drag, the right stick or the arrows) while the camera circles the shown car.
/// </summary>
public static class ShowroomStageBuilder
{
    /// <summary>Low and close on the first view; the showroom raises the camera after a close-up.</summary>
    public static readonly Vector3 CameraStart = new(0f, 3.2f, -10f);

    public static ShowroomStage Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sun = scene.CreateObject("Sun").AddBehaviour<Light>();
        ShowcaseBuilder.Light(sun);
        sun.fogColor = ShowcaseBuilder.Backdrop;
        sun.fogStart = 60f;
        sun.fogEnd = 160f;

        var floor = scene.CreateObject("Floor");
        floor.AddBehaviour<MeshFilter>().mesh = MeshKit.Plane(200f, 200f, 1, ShowcaseBuilder.FloorColor);
        floor.AddBehaviour<MeshRenderer>().material = new Material("ShowroomFloor", ShowcaseBuilder.FloorColor) { Gloss = 0.2f };
        ShowcaseBuilder.StageRing(scene, 3.6f);

        var table = scene.CreateObject("Turntable");
        table.AddBehaviour<MeshFilter>().mesh = MeshKit.Cylinder(3.6f, 0.12f, 48, ShowcaseBuilder.TableColor);
        table.AddBehaviour<MeshRenderer>().material = new Material("Turntable", ShowcaseBuilder.TableColor) { Gloss = 0.7f };
        var spin = table.AddBehaviour<SpinLogic>();
        var sticks = table.AddBehaviour<TurntableSticks>();

        var templates = CarTemplates.Of(scene.Engine);
        var cars = new SceneObject[CarCatalogue.Showroom.Count];
        for (int k = 0; k < cars.Length; k++)
        {
            var car = scene.Instantiate(templates.For(CarCatalogue.Showroom[k], Tags.Player), new Vector3(0f, 0.12f, 0f), Quaternion.Identity, table);
            car.Name = "Vehicles" + MainMenuSceneBuilder.Number(k);
            if (car.GetBehaviour<Platform.Physics.Rigidbody>() is { } body)
            {
                body.isKinematic = true;
                body.useGravity = false;
            }

            if (car.GetBehaviour<VehicleController>() is { } controller) controller.enabled = false;
            if (car.GetBehaviour<VehicleAudio>() is { } sound) sound.enabled = false;
            car.SetActive(k == 0);
            cars[k] = car;
        }

        var rig = scene.CreateObject("CameraSettarget").AddBehaviour<VehicleCamera>();
        rig.enabled = false;
        var cameraObject = scene.CreateObject("CameraMovingTarget");
        cameraObject.Transform.Position = CameraStart;
        var camera = cameraObject.AddBehaviour<Camera>();
        camera.fieldOfView = 34f;
        camera.backgroundColor = ShowcaseBuilder.Backdrop;
        var orbit = cameraObject.AddBehaviour<CameraRotateTarget>();
        orbit.target = cars[0];
        orbit.Orbit = true;
        sticks.orbit = orbit;

        var wheel = Point(table, "VehiclesWheelPoints0", new Vector3(2.6f, 0.9f, 2.8f));
        var wheelLook = Point(table, "LookTowardsWheel0", new Vector3(0.82f, 0.35f, 1.55f));
        var wheelSlide = Point(table, "setpoint", new Vector3(3.2f, 0.9f, 1.2f));
        var bodyPoint = Point(table, "VehiclesBodyPoints0", new Vector3(-4.2f, 2.4f, 4.6f));
        var bodyLook = Point(table, "LookTowardsBody0", new Vector3(0f, 0.5f, 0f));
        var bodySlide = Point(table, "setpointbody", new Vector3(-5.2f, 2.2f, 2.4f));
        return new ShowroomStage(table, spin, sticks, cars, camera, orbit, rig, [wheel], [wheelLook], wheelSlide, [bodyPoint], [bodyLook], bodySlide);
    }

    // The close-up points turn with the turntable, so a close-up finds the wheel wherever the spin left it.
    private static SceneObject Point(SceneObject table, string name, Vector3 at)
    {
        var p = table.CreateChild(name);
        p.Transform.Position = at;
        return p;
    }
}

/// <summary>
/// The showroom screen over the stage: the arrows between cars, each car's name and bars, buying
/// and upgrading, the wheel and body close-ups with their colour panels, and the race start.
/// </summary>
public sealed record ShowroomPart(ShowroomStage Stage, VehiclesSelection Selection, Button Leftvehicle, Button RightVehicle, Button PurchasedVehicles, Button UpgradeVehicleSpeed, Button Wheels, Button Body, Button GoButtonOfVehicleSelection, Button Back, SceneObject[] PanelsColor, SceneObject[] PanelsColorwheel)
{
    private static readonly string[] BarNames = ["SPEED", "ACCELERATION", "HANDLING"];

    /// <summary>Top of the car's card: a little lower than a card under a title usually starts, its own place beside the turntable.</summary>
    private const float DataTop = 110f;

    /// <summary>Bottom of the line of shop, paint and colour buttons: just above the RACE button's line.</summary>
    private const float ShelfBottom = UiSizes.EdgeMargin + 68f + UiSizes.Gap;

    private const float ColourPanelHeight = 100f;

    private static readonly Vector2 MiddleRight = new(1f, 0.5f);

    /// <summary>A shop button's price at its right end; its label keeps to the left half (insets inside the button's face).</summary>
    private static Text PriceOn(Button button, string name)
    {
        var price = Place(UiFactory.CreateText(button.Owner, name, "", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true), TopRight, -16, 0, 160, 72);
        button.Owner.Find("Label")!.GetBehaviour<RectTransform>()!.Stretch(16, 4, 170, 4);
        return price;
    }

    public static ShowroomPart Build(SceneObject screen, Menu menu, VehiclesSelection v, ShowroomStage stage, List<Text> coins)
    {
        var paints = SharedMaterials.Of(screen.Scene!.Engine);
        Title(screen, "SHOWROOM", 600);
        coins.Add(MainScreenPart.CoinsLabel(screen, "Coins2", TopRight, -UiSizes.EdgeMargin, UiSizes.CoinsTop));

        // The arrows sit between the car's card above and the shop below, clear of both: their
        // offsets from the middle are fitted to those two, so they are the screen's own.
        var left = Button(screen, "Leftvehicle", "<", Centre, -420, 44, UiSizes.ArrowSize, UiSizes.ArrowSize, UiStyle.Secondary);
        left.onClick.AddListener(v.Leftvehicle);
        var right = Button(screen, "RightVehicle", ">", Centre, 420, 44, UiSizes.ArrowSize, UiSizes.ArrowSize, UiStyle.Secondary);
        right.onClick.AddListener(v.RightVehicle);

        int n = stage.Vehicles.Length;
        var data = new SceneObject[n];
        var bars = new Image[n][];
        for (int k = 0; k < n; k++)
        {
            var car = CarCatalogue.Showroom[k];
            // The car's card: a column of its name, then each bar's label close over its bar.
            var panel = Place(UiFactory.CreatePanel(screen, "VehiclesData" + MainMenuSceneBuilder.Number(k)), TopLeft, UiSizes.EdgeMargin, DataTop, 330, 250).Owner;
            Lay<ColumnLayout>(panel, UiSizes.TightGap).padding = new Vector4(UiSizes.ControlGap, UiSizes.Gap, UiSizes.ControlGap, UiSizes.Gap);
            const float lineWidth = 330 - (2 * UiSizes.ControlGap);
            Sized(UiFactory.CreateText(panel, "CarName", car.Name.ToUpperInvariant(), 34, TextAnchor.MiddleLeft, UiStyle.TextColor, bold: true), lineWidth, 48);
            float[] fills = [car.TopSpeed / 320f, car.Acceleration * 0.8f, car.Handling * 0.8f];
            bars[k] = new Image[BarNames.Length];
            for (int b = 0; b < BarNames.Length; b++)
            {
                Apart(Sized(UiFactory.CreateText(panel, BarNames[b] + "Label", BarNames[b], UiStyle.MinTextSize, TextAnchor.MiddleLeft, UiStyle.TextDim, bold: true), lineWidth, 26), UiSizes.LineGap);
                var track = Box(panel, BarNames[b] + "Bar", lineWidth, 16);
                var fill = UiFactory.CreateGauge(track, "Gauge", FillMethod.Horizontal, UiStyle.Accent);
                fill.fillAmount = fills[b];
                bars[k][b] = fill;
            }

            panel.SetActive(k == 0);
            data[k] = panel;
        }

        // The shop, on the line above the RACE button: BUY at its top, UPGRADE at its bottom. Each
        // shows alone as often as together, so each keeps its own corner rather than a place in a column.
        const float shopWidth = 330f, shopButtonHeight = 72f;
        var shop = Group(screen, "Shop", BottomRight, -UiSizes.EdgeMargin, -ShelfBottom, shopWidth, (2 * shopButtonHeight) + UiSizes.Gap);
        var buy = Button(shop, "PurchasedVehicles", "BUY", TopLeft, 0, 0, shopWidth, shopButtonHeight);
        buy.onClick.AddListener(v.PurchasedVehicles);
        var buyPrice = PriceOn(buy, "PurhcasedAmounttext");
        var upgrade = Button(shop, "UpgradeVehicleSpeed", "UPGRADE", BottomLeft, 0, 0, shopWidth, shopButtonHeight, UiStyle.Secondary);
        upgrade.onClick.AddListener(v.UpgradeVehicleSpeed);
        var upgradePrice = PriceOn(upgrade, "UpgradeAmounttext");

        var wheels = Button(screen, "ColorPanelClickWheel", "WHEELS", BottomLeft, UiSizes.EdgeMargin, -ShelfBottom, UiSizes.BackButton.X, UiSizes.BackButton.Y, UiStyle.Secondary);
        wheels.onClick.AddListener(v.UpgradeVehicle, VehiclesSelection.WheelView);
        wheels.onClick.AddListener(v.ColorPanelClickWheel);
        var body = Button(screen, "ColorPanelClick", "PAINT", BottomLeft, UiSizes.EdgeMargin + UiSizes.BackButton.X + UiSizes.Gap, -ShelfBottom, UiSizes.BackButton.X, UiSizes.BackButton.Y, UiStyle.Secondary);
        body.onClick.AddListener(v.UpgradeVehicle, VehiclesSelection.BodyView);
        body.onClick.AddListener(v.ColorPanelClick);

        var go = Onward(screen, "GoButtonOfVehicleSelection", "RACE");
        go.onClick.AddListener(v.LevelStartButton);
        var back = BackButton(screen);
        back.onClick.AddListener(menu.OnClickScreen, Menu.LevelScreen);
        back.onClick.AddListener(v.backbuttonSoundclick);

        var bodyPanels = ColourPanels(screen, "PanelsColor", n, ShowroomPaints.Body, v.VehicleColorGet, v.CloseColorPanel);
        var wheelPanels = ColourPanels(screen, "PanelsColorwheel", n, ShowroomPaints.Wheels, v.VehicleColorGetWheel, v.CloseColorPanelwheel);
        var (buyColour, colourPrice, colourCoin, colourBack) = ColourBuy(screen, "PurchaseColor", "AmountOfColorText", "CoinImage", "PurchaseBack", v.PurchaseColor);
        var (buyWheel, wheelPrice, wheelCoin, wheelBack) = ColourBuy(screen, "PurchaseColorwheel", "AmountOfColorTextwheel", "CoinImagewheel", "PurchaseBackwheel", v.PurchaseColorwheel);

        var notEnough = Notice(screen, "NotEnoughCoins", "NOT ENOUGH COINS");
        var paintFirst = Notice(screen, "purchasetobuycolors", "BUY THE CAR FIRST");

        v.Vehicles = stage.Vehicles;
        v.VehiclesData = data;
        (v.VehicleDataUpgrade1, v.VehicleDataUpgrade2, v.VehicleDataUpgrade3, v.VehicleDataUpgrade4) = (bars[0], bars[1], bars[2], bars[3]);
        (v.VehicleDataUpgrade5, v.VehicleDataUpgrade6, v.VehicleDataUpgrade7) = (bars[4], bars[5], bars[6]);
        v.ButtonsLeftRight = [left.Owner, right.Owner];
        v.CameraSettarget = stage.Rig;
        v.CameraMovingTarget = stage.Orbit;
        v.VehiclesWheelPoints = stage.WheelPoints;
        v.LookTowardsWheel = stage.LookTowardsWheel;
        v.setpoint = stage.setpoint;
        v.VehiclesBodyPoints = stage.BodyPoints;
        v.LookTowardsBody = stage.LookTowardsBody;
        v.setpointbody = stage.setpointbody;
        v.UpgradeAmounttext = upgradePrice;
        v.UpgradeImages = [upgrade.GetBehaviour<Image>()!];
        v.PurhcasedAmounttext = buyPrice;
        v.PurchasedImages = [buy.GetBehaviour<Image>()!];
        v.GoButtonOfVehicleSelection = go;
        v.NotEnoughCoins = notEnough;
        v.purchasetobuycolors = paintFirst;
        v.PanelsColor = bodyPanels;
        v.PanelsColorwheel = wheelPanels;
        v.VehiclesBody = ShowroomPaints.BodyMaterials(paints);
        v.VehiclesWheels = ShowroomPaints.WheelMaterials(paints);
        v.colors = ShowroomPaints.BodySources();
        v.colorswheel = ShowroomPaints.WheelSources();
        v.BuyButtonColor = buyColour;
        v.AmountOfColorText = colourPrice;
        v.CoinImage = colourCoin;
        v.PurchaseBack = colourBack;
        v.BuyButtonColorwheel = buyWheel;
        v.AmountOfColorTextwheel = wheelPrice;
        v.CoinImagewheel = wheelCoin;
        v.PurchaseBackwheel = wheelBack;
        v.ButtonSound = AudioClip.Click;
        v.backButtonSound = AudioClip.Refuse;
        v.purchaseButtonSound = AudioClip.Confirm;
        v.upgradeButtonSound = AudioClip.Coin;
        v.raceButtonSound = AudioClip.Go;
        v.equipButtonSound = AudioClip.Confirm;
        return new ShowroomPart(stage, v, left, right, buy, upgrade, wheels, body, go, back, bodyPanels, wheelPanels);
    }

    /// <summary>One colour panel per car, colours numbered from 1, with its close button; hidden.</summary>
    private static SceneObject[] ColourPanels(SceneObject screen, string name, int cars, IReadOnlyList<Color> colours, Action<int> pick, Action close)
    {
        var panels = new SceneObject[cars];
        for (int k = 0; k < cars; k++)
        {
            // A row of swatches; DONE is pinned to the panel's right end.
            var panel = Place(UiFactory.CreatePanel(screen, name + MainMenuSceneBuilder.Number(k)), BottomRight, -UiSizes.EdgeMargin, -ShelfBottom, 640, ColourPanelHeight).Owner;
            Lay<RowLayout>(panel, UiSizes.Gap, TextAnchor.MiddleLeft).padding = new Vector4(UiSizes.ControlGap, 0, 0, 0);
            for (int c = 0; c < colours.Count; c++)
            {
                var b = RaceUi.Button(panel, "Colour" + MainMenuSceneBuilder.Number(c + 1), "", 72, 72, colours[c]);
                b.GetBehaviour<Image>()!.shape = ImageShape.Circle;

                // A light rim, so the black swatch still reads on the dark panel.
                var rim = b.Owner.AddBehaviour<Outline>();
                rim.color = UiStyle.TextDim;
                rim.width = 2f;
                b.onClick.AddListener(pick, c + 1);
            }

            Pinned(Button(panel, "Close", "DONE", MiddleRight, -UiSizes.ControlGap, 0, 150, UiSizes.ButtonHeight, UiStyle.Secondary)).onClick.AddListener(close);
            panel.SetActive(false);
            panels[k] = panel;
        }

        return panels;
    }

    private static (SceneObject Button, Text Price, Image Coin, Image Back) ColourBuy(SceneObject screen, string name, string priceName, string coinName, string backName, Action buy)
    {
        // Over the colour panel. Its coin, price and label are inset by the button's own drawing.
        var b = Button(screen, name, "BUY", BottomRight, -UiSizes.EdgeMargin, -(ShelfBottom + ColourPanelHeight + UiSizes.Gap), 300, UiSizes.ButtonHeight);
        b.onClick.AddListener(buy);
        var back = UiFactory.CreateImage(b.Owner, backName, new Color(0f, 0f, 0f, 0.25f), ImageShape.RoundedRectangle);
        back.rectTransform.Stretch(150, 6, 8, 6);
        back.cornerRadius = 10f;
        var coin = Place(UiFactory.CreateImage(b.Owner, coinName, UiStyle.AccentBright, ImageShape.Circle), TopRight, -110, 18, 28, 28);
        var price = Place(UiFactory.CreateText(b.Owner, priceName, "", UiStyle.BodySize, TextAnchor.MiddleRight, UiStyle.TextColor, bold: true), TopRight, -16, 0, 90, 64);
        b.Owner.Find("Label")!.GetBehaviour<RectTransform>()!.Stretch(16, 4, 160, 4);
        b.Owner.SetActive(false);
        return (b.Owner, price, coin, back);
    }

    private static SceneObject Notice(SceneObject parent, string name, string text)
    {
        var panel = Place(UiFactory.CreatePanel(parent, name, UiStyle.Accent), TopCentre, 0, UiSizes.ScreenInset + UiSizes.TitleHeight + UiSizes.Gap, 560, 72);
        Place(UiFactory.CreateText(panel.Owner, "Text", text, UiStyle.BodySize + 2, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true), Centre, 0, 0, 520, 60).wrap = false;
        panel.Owner.SetActive(false);
        return panel.Owner;
    }
}
