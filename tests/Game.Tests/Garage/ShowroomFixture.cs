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
/// An engine whose build list holds the game's main menu (built by its own builder, the showroom
/// with its stage among its screens) at the main menu's index and, at every index the showroom
/// can load, a stand-in track scene that only places the showroom car last shown, painted by its
/// shared materials. Frames are a sixteenth of a second, so five seconds are 80 frames.
/// </summary>
internal sealed class ShowroomFixture
{
    /// <summary>
    /// A power of two, so the step is exact in binary and frames add up without drift: 80 of them
    /// make exactly 5 seconds.
    /// </summary>
    public const double Frame = 1.0 / 16;

    public const int CarCount = 7;

    public static AudioClip ButtonSound => AudioClip.Click;
    public static AudioClip BackSound => AudioClip.Refuse;
    public static AudioClip PurchaseSound => AudioClip.Confirm;
    public static AudioClip UpgradeSound => AudioClip.Coin;
    public static AudioClip RaceSound => AudioClip.Go;

    /// <summary>Wearing a colour bought before sounds as buying does.</summary>
    public static AudioClip EquipSound => AudioClip.Confirm;

    public ShowroomFixture()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(GameScenes.MainMenu, GameScenes.NameOf(GameScenes.MainMenu)!, BuildShowroom);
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

    /// <summary>
    /// Null until the showroom is first built, in spite of the type, and replaced at each build. A
    /// test that starts twice must use the newest one, which Start returns.
    /// </summary>
    public VehiclesSelection Showroom { get; private set; } = null!;

    public VehicleCamera Rig { get; private set; } = null!;

    public CameraRotateTarget Orbit { get; private set; } = null!;

    /// <summary>Where the wheel close-up's point stands now, and where it slides to.</summary>
    public Vector3 WheelPointStart => Stage.WheelPoints[0].Transform.Position;

    public Vector3 WheelSlideEnd => Stage.setpoint.Transform.Position;

    /// <summary>Where the body close-up's point stands now, and where it slides to.</summary>
    public Vector3 BodyPointStart => Stage.BodyPoints[0].Transform.Position;

    public Vector3 BodySlideEnd => Stage.setpointbody.Transform.Position;

    /// <summary>The showroom's stage: the turntable, its cars and the close-up points.</summary>
    public ShowroomStage Stage { get; private set; } = null!;

    /// <summary>Each car's bar fills as the scene set them, before any upgrade.</summary>
    public float[][] BaseFills { get; private set; } = [];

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
        // Can be called again on the same fixture. The store carries over, so a test can let the
        // first run write its values, change some, and start a new showroom on top of them.
        Load();
        Frames(1);
        return Showroom;
    }

    /// <summary>A scene with the energy meter alone, started.</summary>
    public TimedRewardsInterface StartEnergyMeter()
    {
        // Filled by the builder through the closure. The meter shares the fixture's store, so a
        // first run it takes is seen by a showroom started later.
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

    /// <summary>
    /// Rounds to the nearest whole frame: 4.9 seconds is 78.4 frames and runs 78, while 5.1 seconds
    /// is 81.6 and runs 82.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Frame));

    public int Coins
    {
        get => Store.GetInt(ProgressKeys.Coins);
        set => Store.SetInt(ProgressKeys.Coins, value);
    }

    /// <summary>
    /// What number means depends on the stem. Car and Upgrade keys take the car's index from 0,
    /// colour and paint flag keys its number from 1, so car 0 is owned under 0 and painted under 1.
    /// </summary>
    public int Int(string stem, int number) => Store.GetInt(StoreKey.Compose(stem, number));

    public void SetInt(string stem, int number, int value) => Store.SetInt(StoreKey.Compose(stem, number), value);

    /// <summary>A returning player: the first run is done with <paramref name="coins"/> and car 0 owned, nothing else.</summary>
    public void Returning(int coins, int shownCar = 0)
    {
        // This flag keeps the showroom from applying its first run, so call this method before
        // Start. No colour keys are written, and shownCar is stored unchecked, so a test can name
        // a car that does not exist.
        Store.SetInt(ProgressKeys.Start, 1);
        Coins = coins;
        SetInt(ProgressKeys.Car, 0, 1);
        Store.SetInt(ProgressKeys.Counter, shownCar);
    }

    /// <summary>
    /// Null counts as hidden. The overload for behaviours goes by the owner's flag and does not
    /// look at enabled.
    /// </summary>
    public bool Shown(SceneObject? o) => o is { ActiveSelf: true };

    public bool Shown(Behaviour? b) => b is { Owner.ActiveSelf: true };

    public int Plays(AudioClip clip) => Audio.OneShots.Count(c => c == clip);

    /// <summary>The bars of car <paramref name="car"/> as the showroom holds them.</summary>
    public static Image[] Bars(VehiclesSelection v, int car) => car switch
    {
        0 => v.VehicleDataUpgrade1,
        1 => v.VehicleDataUpgrade2,
        2 => v.VehicleDataUpgrade3,
        3 => v.VehicleDataUpgrade4,
        4 => v.VehicleDataUpgrade5,
        5 => v.VehicleDataUpgrade6,
        _ => v.VehicleDataUpgrade7,
    };

    private void BuildShowroom(Scene s)
    {
        var menu = MainMenuSceneBuilder.Build(s);
        Stage = menu.Showroom.Stage;
        Showroom = menu.Showroom.Selection;
        Rig = Stage.Rig;
        Orbit = Stage.Orbit;

        // The stage stands still: no idle turn of the turntable and no circling of the camera, so a
        // close-up starts from where the test saw the points and the camera.
        Stage.Spin.enabled = false;
        Orbit.Orbit = false;
        BaseFills = [.. Enumerable.Range(0, CarCount).Select(k => Bars(Showroom, k).Select(b => b.fillAmount).ToArray())];
    }

    /// <summary>A track scene: the showroom car stored under "Counter", copied from its template.</summary>
    private void BuildTrack(Scene s)
    {
        // Reads the stored index, not the static one, so the showroom must store Counter before it
        // loads a level. The index is used as it stands and throws when it names no car.
        var car = CarCatalogue.Showroom[Store.GetInt(ProgressKeys.Counter)];
        var template = CarTemplates.Of(Engine).For(car, Tags.Player);
        RaceCar = s.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

}

/// <summary>A store backend in memory, so saves happen and are counted.</summary>
internal sealed class ShowroomStoreBackend : IProgressBackend
{
    public StoreSnapshot Load(DebugLog log) => StoreSnapshot.Empty;

    /// <summary>
    /// The snapshot is dropped. Values live on in ProgressStore, whose SaveCount and IsDirty are
    /// what the tests read.
    /// </summary>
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
    /// <summary>
    /// The delegates take the showroom as an argument and hold none, so one static pair serves
    /// every fixture. Colour k, counted from 1, has its flag stem and its colour at index k - 1.
    /// </summary>
    public static readonly PaintSide Body = new(
        "body", ProgressKeys.CarColor, ProgressKeys.BodyColours, ShowroomPaints.Body,
        v => v.VehiclesBody, v => v.BuyButtonColor, v => v.AmountOfColorText, v => v.PanelsColor, VehiclesSelection.BodyView,
        v => v.ColorPanelClick(), (v, k) => v.VehicleColorGet(k), v => v.PurchaseColor(), v => v.CloseColorPanel());

    public static readonly PaintSide Wheels = new(
        "wheels", ProgressKeys.CarColorwheel, ProgressKeys.WheelColours, ShowroomPaints.Wheels,
        v => v.VehiclesWheels, v => v.BuyButtonColorwheel, v => v.AmountOfColorTextwheel, v => v.PanelsColorwheel, VehiclesSelection.WheelView,
        v => v.ColorPanelClickWheel(), (v, k) => v.VehicleColorGetWheel(k), v => v.PurchaseColorwheel(), v => v.CloseColorPanelwheel());

    /// <summary>
    /// Any name other than "body" gives Wheels, a misspelt one included.
    /// </summary>
    public static PaintSide Of(string name) => name == Body.Name ? Body : Wheels;

    public override string ToString() => Name;
}
