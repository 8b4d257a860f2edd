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
/// An engine whose build index 0 is the game's garage, built by its own builder (six cars with
/// their buttons and bars from the shipped economy, the coin labels, the notices and the
/// statistics texts, with <see cref="VehicleSelection"/> wired to them). Indices 1 to 12 are
/// empty scenes, so launches have somewhere to go. Frames are a sixteenth of a second.
/// </summary>
internal sealed class GarageFixture
{
    /// <summary>
    /// Exact in binary, so sums of frames hit whole seconds without drift: 48 frames are 3 seconds.
    /// </summary>
    public const double Frame = 1.0 / 16;
    /// <summary>
    /// Length of each per-car array. The shipped economy must list at least this many cars, since
    /// the bars read its entries 0 to 5.
    /// </summary>
    public const int Cars = 6;

    public GarageFixture(bool online = true, ProgressStore? store = null)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(GameScenes.Garage, GameScenes.NameOf(GameScenes.Garage)!, BuildGarage);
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

    /// <summary>
    /// Null until Open has run, and replaced by each Open; a test that reopens must not keep the
    /// old reference.
    /// </summary>
    public VehicleSelection Garage { get; private set; } = null!;

    public Button StartButton { get; private set; } = null!;

    /// <summary>
    /// The same object as the garage's tournamentSelection field, kept here so that tests can show
    /// or check it directly.
    /// </summary>
    public SceneObject Tournament { get; private set; } = null!;

    public Material[] DriverLooks { get; private set; } = [];

    /// <summary>
    /// A new list on each read, holding the events recorded so far; read it again after further
    /// frames.
    /// </summary>
    public List<AnalyticsEvent> Events => AnalyticsSdk.For(Engine).Events.ToList();

    public List<ServiceReport> Reports => GameServices.For(Engine).Reports;

    /// <summary>Builds the garage and runs its first frame (start and one update).</summary>
    public VehicleSelection Open()
    {
        Engine.Scenes.LoadNow(GameScenes.Garage);
        // One frame is needed for the behaviour to start and fill its texts from the store.
        Frames(1);
        return Garage;
    }

    public void Frames(int count) => Engine.RunFrames(count, Frame);

    /// <summary>
    /// Rounds up to whole frames, so the time run is never shorter than asked: 1.1 seconds give
    /// 17.6, hence 18 frames or 1.125 seconds.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Frame));

    /// <summary>The shown car's four bars, speed first.</summary>
    public float[] Bars(int car) =>
        [Garage.Speedofcars[car].fillAmount, Garage.Accofcars[car].fillAmount, Garage.Handlingofcars[car].fillAmount, Garage.Brakeofcars[car].fillAmount];

    private void BuildGarage(Scene s)
    {
        var scene = GarageScene.Build(s);
        Garage = scene.Garage;
        StartButton = scene.Cars.StartButton;
        Tournament = scene.Championship.tournamentSelection.Owner;
        DriverLooks = Garage.ColorsForDriver;
    }
}
