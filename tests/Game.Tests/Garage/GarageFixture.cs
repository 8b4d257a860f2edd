using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Game.Tests.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Garage;

/// <summary>
/// An engine whose build index 0 is a small garage wired the way a scene builder would wire
/// <see cref="VehicleSelection"/>: six cars with their buttons and bars (base fills from the
/// shipped economy), two coin labels, the notices and the statistics texts. Indices 1 to 12 are
/// empty scenes, so launches have somewhere to go. Frames are a sixteenth of a second.
/// </summary>
internal sealed class GarageFixture
{
    public const double Frame = 1.0 / 16;
    public const int Cars = 6;

    public GarageFixture(bool online = true, ProgressStore? store = null)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(GameScenes.Garage, "MainScene", BuildGarage);
        for (int i = 1; i <= 12; i++) catalogue.Register(i, GameScenes.NameOf(i)!, static s => s.CreateObject("Track"));
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue, Store = store });
        Device.Online = online;
        Engine.Services.Set<Platform.Devices.IDevice>(Device);
        Engine.Services.Set<IAudioBackend>(Audio);
        OnlineServices.Install(Engine, new OnlineServicesOptions
        {
            Ads = new AdsSdkOptions { LoadDelaySeconds = 0.1, InitialisationDelaySeconds = 0.01 },
            VideoAds = new VideoAdsSdkOptions { LoadDelaySeconds = 0.1 },
        });
    }

    public GameEngine Engine { get; }

    public FakeDevice Device { get; } = new();

    public CountingAudio Audio { get; } = new();

    public ProgressStore Store => Engine.Store;

    public VehicleSelection Garage { get; private set; } = null!;

    public Button StartButton { get; private set; } = null!;

    public SceneObject Tournament { get; private set; } = null!;

    public Material[] DriverLooks { get; private set; } = [];

    public List<AnalyticsEvent> Events => AnalyticsSdk.For(Engine).Events.ToList();

    public List<ServiceReport> Reports => GameServices.For(Engine).Reports;

    /// <summary>Builds the garage and runs its first frame (start and one update).</summary>
    public VehicleSelection Open()
    {
        Engine.Scenes.LoadNow(GameScenes.Garage);
        Frames(1);
        return Garage;
    }

    public void Frames(int count) => Engine.RunFrames(count, Frame);

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Frame));

    /// <summary>The shown car's four bars, speed first.</summary>
    public float[] Bars(int car) =>
        [Garage.Speedofcars[car].fillAmount, Garage.Accofcars[car].fillAmount, Garage.Handlingofcars[car].fillAmount, Garage.Brakeofcars[car].fillAmount];

    private void BuildGarage(Scene s)
    {
        var economy = Economy.Shipped;
        var paints = SharedMaterials.Of(Engine);
        var canvas = UiFactory.CreateCanvas(s, "Garage").Owner;
        var g = s.CreateObject("VehicleSelection").AddBehaviour<VehicleSelection>();
        Garage = g;

        g.carNames = economy.Cars.Select(c => c.Name).ToArray();
        g.careernames = Economy.NamesOf(economy.Career);
        g.Tournament_names = Economy.NamesOf(economy.Championships);

        SceneObject[] PerCar(string name) =>
            Enumerable.Range(0, Cars).Select(i => UiFactory.CreateRect(canvas, name + i).Owner).ToArray();
        Image[] Bars(string name, Func<BarFills, float> fill) =>
            Enumerable.Range(0, Cars).Select(i =>
            {
                var bar = UiFactory.CreateImage(canvas, name + i, Color.White);
                bar.fillAmount = fill(economy.Cars[i].Bars);
                return bar;
            }).ToArray();

        g.Vehicles = Enumerable.Range(0, Cars).Select(i => s.CreateObject("Vehicles" + i)).ToArray();
        g.CarsUpgrades = PerCar("CarsUpgrades");
        g.Purchase = PerCar("Purchase");
        g.pricetext = PerCar("pricetext");
        g.ownedtext = PerCar("ownedtext");
        g.upgradebtn = PerCar("upgradebtn");
        g.selectbtn = PerCar("selectbtn");
        StartButton = UiFactory.CreateButton(canvas, "StartButton", "Race");
        g.StartButton = StartButton.Owner;
        g.lockbutton = UiFactory.CreateRect(canvas, "lockbutton").Owner;
        g.racebtn = UiFactory.CreateButton(canvas, "racebtn", "Race");
        g.Speedofcars = Bars("Speedofcars", b => b.Speed);
        g.Accofcars = Bars("Accofcars", b => b.Acceleration);
        g.Handlingofcars = Bars("Handlingofcars", b => b.Handling);
        g.Brakeofcars = Bars("Brakeofcars", b => b.Braking);

        g.DriverGarage = paints.Get("Garage/Driver", Color.White);
        g.PitBoyGarage = paints.Get("Garage/PitBoy", Color.White);
        g.BoardGarage = paints.Get("Garage/Board", Color.White);
        g.DriverOriginal = paints.Get("Driver", Color.White);
        DriverLooks = CarCatalogue.Garage.Select(c => new Material("DriverLook/" + c.Name, c.DriverColor)).ToArray();
        g.ColorsForDriver = DriverLooks;
        g.ColorsForPitBoys = CarCatalogue.Garage.Select(c => new Material("PitLook/" + c.Name, c.BodyColor)).ToArray();
        g.ColorsForBoard = CarCatalogue.Garage.Select(c => new Material("BoardLook/" + c.Name, c.AccentColor)).ToArray();
        g.Driver = DriverLooks;

        g.CashAmountotal = [UiFactory.CreateText(canvas, "Coins0", ""), UiFactory.CreateText(canvas, "Coins1", "")];
        SceneObject Notice(string name)
        {
            var o = UiFactory.CreateRect(canvas, name).Owner;
            o.SetActive(false);
            return o;
        }

        g.NoenoughCoins = Notice("NoenoughCoins");
        g.novideo = Notice("novideo");
        g.selectednotify = Notice("selectednotify");
        g.LoadingScreen = Notice("LoadingScreen");
        g.internetnotavailable = Notice("internetnotavailable");
        g.AdMightAppear = Notice("AdMightAppear");
        g.menuprofileopen = Notice("menuprofileopen");
        g.ButtonSound = AudioClip.Click;
        g.PurchaseSound = AudioClip.Coin;

        Tournament = Notice("tournamentSelection");
        g.tournamentSelection = Tournament;
        g.lapfield = UiFactory.CreateText(canvas, "lapfield", "");
        g.LevelLockbtns = Enumerable.Range(2, 5).Select(n => UiFactory.CreateButton(canvas, "Track" + n, "Track")).ToArray();
        g.Espaintimeplayed = UiFactory.CreateText(canvas, "Espaintimeplayed", "");
        g.Espainbestposition = UiFactory.CreateText(canvas, "Espainbestposition", "");
        g.TimeplayedLevel = Enumerable.Range(0, 5).Select(i => UiFactory.CreateText(canvas, "TimeplayedLevel" + i, "")).ToArray();
        g.BestPosition = Enumerable.Range(0, 5).Select(i => UiFactory.CreateText(canvas, "BestPosition" + i, "")).ToArray();
        Text T(string name) => UiFactory.CreateText(canvas, name, "");
        (g.timeplayedT1, g.timeplayedT2, g.timeplayedT3, g.timeplayedT4, g.timeplayedT5, g.timeplayedT6) =
            (T("timeplayedT1"), T("timeplayedT2"), T("timeplayedT3"), T("timeplayedT4"), T("timeplayedT5"), T("timeplayedT6"));
        (g.BestRaceTour1, g.BestRaceTour2, g.BestRaceTour3, g.BestRaceTour4, g.BestRaceTour5, g.BestRaceTour6) =
            (T("BestRaceTour1"), T("BestRaceTour2"), T("BestRaceTour3"), T("BestRaceTour4"), T("BestRaceTour5"), T("BestRaceTour6"));
        (g.Wintour1, g.Wintour2, g.Wintour3, g.Wintour4, g.Wintour5, g.Wintour6) =
            (T("Wintour1"), T("Wintour2"), T("Wintour3"), T("Wintour4"), T("Wintour5"), T("Wintour6"));
    }
}
