using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Tests.Services;

/// <summary>A device whose connection a test switches by hand.</summary>
internal sealed class FakeDevice : IDevice
{
    public bool Online { get; set; } = true;

    public int Vibrations { get; private set; }

    public NetworkReachability InternetReachability => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public int SystemMemorySize => 4096;

    public void Vibrate() => Vibrations++;

    public bool OpenURL(string url) => false;

    public void Quit()
    {
    }
}

/// <summary>Stands for the garage's component in a garage-like fixture.</summary>
internal sealed class FakeGarage : Behaviour, IGarageScreen
{
}

/// <summary>
/// An engine with the online services installed in memory and a fake device: the ground every
/// services test stands on. Adverts load in half a second and the SDK answers its start-up after
/// a twentieth of one.
/// </summary>
internal sealed class ServicesFixture
{
    public ServicesFixture(bool online = true, double fillRate = 1.0, double videoFillRate = 1.0)
    {
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, WallClock = Time });
        Device.Online = online;
        Engine.Services.Set<IDevice>(Device);
        OnlineServices.Install(Engine, new OnlineServicesOptions
        {
            Ads = new AdsSdkOptions { LoadDelaySeconds = 0.5, FillRate = fillRate, InitialisationDelaySeconds = 0.05 },
            VideoAds = new VideoAdsSdkOptions { LoadDelaySeconds = 0.5, FillRate = videoFillRate },
        });
    }

    public GameEngine Engine { get; }

    public FakeDevice Device { get; } = new();

    public ManualTimeSource Time { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0));

    public AdsSdk Ads => AdsSdk.For(Engine);

    public VideoAdsSdk Video => VideoAdsSdk.For(Engine);

    public FullScreenAdPresenter Presenter => SdkRuntime.For(Engine).Presenter;

    public int Coins => Engine.Store.GetInt("Coins");

    public int Reward => Engine.Store.GetInt("Reward");

    /// <summary>A scene that holds the advert controller; with <paramref name="garage"/> it also holds a garage.</summary>
    public AdController LoadControllerScene(string name = "fixture", bool garage = false, int rewardValue = 5)
    {
        AdController? made = null;
        Engine.Scenes.LoadFixture(name, scene =>
        {
            made = OnlineServices.CreateAdController(scene);
            made.rewardValue = rewardValue;
            if (garage) scene.CreateObject("garage").AddBehaviour<FakeGarage>();
        });
        return made!;
    }

    /// <summary>Starts the scene and waits for the SDK's start-up answer and every first load.</summary>
    public void StartAndLoad()
    {
        Engine.RunFrame(1 / 60.0);
        Assert.True(Ads.WaitForInitialisation(TimeSpan.FromSeconds(5)));
        Engine.RunFor(1.0);
    }

    /// <summary>Plays the covering advert for <paramref name="seconds"/> of real time.</summary>
    public void Watch(double seconds) => Engine.RunFor(seconds);
}
