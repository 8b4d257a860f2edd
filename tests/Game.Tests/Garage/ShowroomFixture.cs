using System.Globalization;
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Services;
using Gridline.Game.Track;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Garage;

/// <summary>
/// An engine whose build list holds a small showroom scene at the main menu's index and, at every
/// index the showroom can load, a track scene that places the showroom car last shown, painted
/// by its shared materials. Frames are a sixteenth of a second, so five seconds are 80 frames.
/// </summary>
internal sealed class ShowroomFixture
{
    public const double Frame = 1.0 / 16;

    /// <summary>Every bar's fill as the scene sets it.</summary>
    public const float BaseFill = 0.3f;

    public const int CarCount = 7;

    public static readonly Vector3 WheelPointStart = new(2f, 1f, 3f);
    public static readonly Vector3 WheelSlideEnd = new(4f, 1f, 3f);
    public static readonly Vector3 BodyPointStart = new(-2f, 2f, 4f);
    public static readonly Vector3 BodySlideEnd = new(-4f, 2f, 4f);
    public static readonly Vector3 CameraStart = new(0f, 10f, -8f);

    public static AudioClip ButtonSound => AudioClip.Click;
    public static AudioClip BackSound => AudioClip.Refuse;
    public static AudioClip PurchaseSound => AudioClip.Confirm;
    public static AudioClip UpgradeSound => AudioClip.Coin;
    public static AudioClip RaceSound => AudioClip.Go;
    public static AudioClip EquipSound => AudioClip.Countdown;

    public ShowroomFixture()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(GameScenes.MainMenu, "Showroom", BuildShowroom);
        foreach (var first in new[] { 2, 12, 22, 32 })
        {
            for (int i = first; i < first + 6; i++) catalogue.Register(i, "Level" + i.ToString(CultureInfo.InvariantCulture), BuildTrack);
        }

        // Saves are counted, and only the game's own: no timed save falls inside a test.
        var store = new ProgressStore(new ShowroomStoreBackend()) { AutoSaveSeconds = 1e9 };
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue, WallClock = Time, Store = store });
        Engine.Services.Set<IDevice>(Device);
        Engine.Services.Set<IAudioBackend>(Audio);
    }

    public GameEngine Engine { get; }

    public ManualTimeSource Time { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0));

    public FakeDevice Device { get; } = new();

    public Race.CountingAudio Audio { get; } = new();

    public ProgressStore Store => Engine.Store;

    public VehiclesSelection Showroom { get; private set; } = null!;

    public VehicleCamera Rig { get; private set; } = null!;

    public CameraRotateTarget Orbit { get; private set; } = null!;

    /// <summary>The car the last track scene placed.</summary>
    public SceneObject? RaceCar { get; private set; }

    /// <summary>Builds the showroom; nothing has started yet.</summary>
    public VehiclesSelection Load()
    {
        Engine.Scenes.LoadNow(GameScenes.MainMenu);
        return Showroom;
    }

    /// <summary>Builds the showroom and runs its first frame.</summary>
    public VehiclesSelection Start()
    {
        Load();
        Frames(1);
        return Showroom;
    }

    /// <summary>A scene with the energy meter alone, started.</summary>
    public TimedRewardsInterface StartEnergyMeter()
    {
        TimedRewardsInterface? meter = null;
        Engine.Scenes.LoadFixture("energy", s =>
        {
            var panel = s.CreateObject("EnergyPanel");
            panel.AddBehaviour<AudioSource>();
            meter = panel.AddBehaviour<TimedRewardsInterface>();
        });
        Frames(1);
        return meter!;
    }

    public void Frames(int count) => Engine.RunFrames(count, Frame);

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Frame));

    public int Coins
    {
        get => Store.GetInt(ProgressKeys.Coins);
        set => Store.SetInt(ProgressKeys.Coins, value);
    }

    public int Int(string stem, int number) => Store.GetInt(StoreKey.Compose(stem, number));

    public void SetInt(string stem, int number, int value) => Store.SetInt(StoreKey.Compose(stem, number), value);

    /// <summary>A returning player: the first run is done with <paramref name="coins"/> and car 0 owned, nothing else.</summary>
    public void Returning(int coins, int shownCar = 0)
    {
        Store.SetInt(ProgressKeys.Start, 1);
        Coins = coins;
        SetInt(ProgressKeys.Car, 0, 1);
        Store.SetInt(ProgressKeys.Counter, shownCar);
    }

    public bool Shown(SceneObject? o) => o is { ActiveSelf: true };

    public bool Shown(Behaviour? b) => b is { Owner.ActiveSelf: true };

    public int Plays(AudioClip clip) => Audio.OneShots.Count(c => c == clip);

    private void BuildShowroom(Scene s)
    {
        var paints = SharedMaterials.Of(Engine);
        var canvas = UiFactory.CreateCanvas(s, "Menu").Owner;

        var rig = s.CreateObject("CameraRig");
        Rig = rig.AddBehaviour<VehicleCamera>();
        var camera = s.CreateObject("ShowroomCamera");
        camera.Transform.Position = CameraStart;
        Orbit = camera.AddBehaviour<CameraRotateTarget>();

        var o = s.CreateObject("VehiclesSelection");
        o.AddBehaviour<AudioSource>();
        var v = o.AddBehaviour<VehiclesSelection>();
        Showroom = v;

        v.Coins = [UiFactory.CreateText(canvas, "Coins0", ""), UiFactory.CreateText(canvas, "Coins1", "")];
        v.Vehicles = Objects(s, "Vehicles", CarCount);
        v.VehiclesData = Objects(s, "VehiclesData", CarCount);
        var bars = new Image[CarCount][];
        for (int k = 0; k < CarCount; k++)
        {
            bars[k] = new Image[2];
            for (int i = 0; i < 2; i++)
            {
                var bar = UiFactory.CreateImage(v.VehiclesData[k], "Bar" + i.ToString(CultureInfo.InvariantCulture), Color.Green);
                bar.fillAmount = BaseFill;
                bars[k][i] = bar;
            }
        }

        (v.VehicleDataUpgrade1, v.VehicleDataUpgrade2, v.VehicleDataUpgrade3, v.VehicleDataUpgrade4) = (bars[0], bars[1], bars[2], bars[3]);
        (v.VehicleDataUpgrade5, v.VehicleDataUpgrade6, v.VehicleDataUpgrade7) = (bars[4], bars[5], bars[6]);

        v.ButtonsLeftRight = [UiFactory.CreateRect(canvas, "Leftvehicle").Owner, UiFactory.CreateRect(canvas, "RightVehicle").Owner];

        v.VehiclesWheelPoints = [Point(s, "VehiclesWheelPoints0", WheelPointStart)];
        v.LookTowardsWheel = [Point(s, "LookTowardsWheel0", new Vector3(1f, 0.3f, 1.5f))];
        v.setpoint = Point(s, "setpoint", WheelSlideEnd);
        v.VehiclesBodyPoints = [Point(s, "VehiclesBodyPoints0", BodyPointStart)];
        v.LookTowardsBody = [Point(s, "LookTowardsBody0", new Vector3(0f, 0.5f, 0f))];
        v.setpointbody = Point(s, "setpointbody", BodySlideEnd);

        v.UpgradeAmounttext = UiFactory.CreateText(canvas, "UpgradeAmounttext", "");
        v.UpgradeImages = [UiFactory.CreateImage(canvas, "UpgradeImages0", Color.White), UiFactory.CreateImage(canvas, "UpgradeImages1", Color.White)];
        v.PurhcasedAmounttext = UiFactory.CreateText(canvas, "PurhcasedAmounttext", "");
        v.PurchasedImages = [UiFactory.CreateImage(canvas, "PurchasedImages0", Color.White), UiFactory.CreateImage(canvas, "PurchasedImages1", Color.White)];
        v.GoButtonOfVehicleSelection = UiFactory.CreateRect(canvas, "GoButtonOfVehicleSelection").Owner.AddBehaviour<Button>();
        v.NotEnoughCoins = Hidden(canvas, "NotEnoughCoins");
        v.purchasetobuycolors = Hidden(canvas, "purchasetobuycolors");

        v.PanelsColor = Objects(s, "PanelsColor", CarCount);
        v.PanelsColorwheel = Objects(s, "PanelsColorwheel", CarCount);
        v.VehiclesBody = ShowroomPaints.BodyMaterials(paints);
        v.VehiclesWheels = ShowroomPaints.WheelMaterials(paints);
        v.colors = ShowroomPaints.BodySources();
        v.colorswheel = ShowroomPaints.WheelSources();
        v.BuyButtonColor = UiFactory.CreateRect(canvas, "PurchaseColor").Owner;
        v.BuyButtonColorwheel = UiFactory.CreateRect(canvas, "PurchaseColorwheel").Owner;
        v.AmountOfColorText = UiFactory.CreateText(canvas, "AmountOfColorText", "");
        v.CoinImage = UiFactory.CreateImage(canvas, "CoinImage", Color.Yellow);
        v.PurchaseBack = UiFactory.CreateImage(canvas, "PurchaseBack", Color.Grey);
        v.AmountOfColorTextwheel = UiFactory.CreateText(canvas, "AmountOfColorTextwheel", "");
        v.CoinImagewheel = UiFactory.CreateImage(canvas, "CoinImagewheel", Color.Yellow);
        v.PurchaseBackwheel = UiFactory.CreateImage(canvas, "PurchaseBackwheel", Color.Grey);

        v.ButtonSound = ButtonSound;
        v.backButtonSound = BackSound;
        v.purchaseButtonSound = PurchaseSound;
        v.upgradeButtonSound = UpgradeSound;
        v.raceButtonSound = RaceSound;
        v.equipButtonSound = EquipSound;
    }

    /// <summary>A track scene: the showroom car stored under "Counter", copied from its template.</summary>
    private void BuildTrack(Scene s)
    {
        var car = CarCatalogue.Showroom[Store.GetInt(ProgressKeys.Counter)];
        var template = CarTemplates.Of(Engine).For(car, Tags.Player);
        RaceCar = s.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

    private static SceneObject[] Objects(Scene s, string name, int count)
    {
        var list = new SceneObject[count];
        for (int i = 0; i < count; i++) list[i] = s.CreateObject(name + i.ToString(CultureInfo.InvariantCulture));
        return list;
    }

    private static SceneObject Point(Scene s, string name, Vector3 at)
    {
        var p = s.CreateObject(name);
        p.Transform.Position = at;
        return p;
    }

    private static SceneObject Hidden(SceneObject parent, string name)
    {
        var o = UiFactory.CreateRect(parent, name).Owner;
        o.SetActive(false);
        return o;
    }
}

/// <summary>A store backend in memory, so saves happen and are counted.</summary>
internal sealed class ShowroomStoreBackend : IProgressBackend
{
    public StoreSnapshot Load(DebugLog log) => StoreSnapshot.Empty;

    public void Save(StoreSnapshot snapshot)
    {
    }
}

/// <summary>The body and wheel twins of the paint operations, so one test covers both.</summary>
internal sealed record PaintSide(
    string Name,
    string ColourStem,
    IReadOnlyList<string> FlagStems,
    IReadOnlyList<Color> Colours,
    Func<VehiclesSelection, Material[]> Materials,
    Func<VehiclesSelection, SceneObject?> BuyButton,
    Func<VehiclesSelection, Text?> PriceText,
    Func<VehiclesSelection, SceneObject[]> Panels,
    int CloseUp,
    Action<VehiclesSelection> Open,
    Action<VehiclesSelection, int> Pick,
    Action<VehiclesSelection> Buy,
    Action<VehiclesSelection> Close)
{
    public static readonly PaintSide Body = new(
        "body", ProgressKeys.CarColor, ProgressKeys.BodyColours, ShowroomPaints.Body,
        v => v.VehiclesBody, v => v.BuyButtonColor, v => v.AmountOfColorText, v => v.PanelsColor, VehiclesSelection.BodyView,
        v => v.ColorPanelClick(), (v, k) => v.VehicleColorGet(k), v => v.PurchaseColor(), v => v.CloseColorPanel());

    public static readonly PaintSide Wheels = new(
        "wheels", ProgressKeys.CarColorwheel, ProgressKeys.WheelColours, ShowroomPaints.Wheels,
        v => v.VehiclesWheels, v => v.BuyButtonColorwheel, v => v.AmountOfColorTextwheel, v => v.PanelsColorwheel, VehiclesSelection.WheelView,
        v => v.ColorPanelClickWheel(), (v, k) => v.VehicleColorGetWheel(k), v => v.PurchaseColorwheel(), v => v.CloseColorPanelwheel());

    public static PaintSide Of(string name) => name == Body.Name ? Body : Wheels;

    public override string ToString() => Name;
}
