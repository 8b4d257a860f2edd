/*
 * Sets up a game engine for the SDK tests, with a device whose connection can be switched off, a
 * wall clock set by hand and two advert SDKs with short load delays. Tests change Device.Online or
 * Time, then call Run to let engine time pass. Runtime and Presenter are looked up through the
 * engine at each use.
 */
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;

namespace Gridline.Platform.Tests.Sdk;

internal sealed class SwitchableDevice : IDevice
{
    public bool Online { get; set; } = true;

    public NetworkReachability InternetReachability => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public int SystemMemorySize => 4096;

    public void Vibrate()
    {
    }

    public bool OpenURL(string url) => false;

    public void Quit()
    {
    }
}

/// <summary>An engine with a switchable connection and the SDK stand-ins at test speeds.</summary>
internal sealed class SdkKit
{
    public SdkKit(double fillRate = 1, double videoFillRate = 1)
    {
        // Property initialisers run before this body, so Time and Device already exist here. The
        // device goes into the services ahead of both installs, so a lookup during them finds it.
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, WallClock = Time });
        Engine.Services.Set<IDevice>(Device);
        Ads = AdsSdk.Install(Engine, new AdsSdkOptions { LoadDelaySeconds = 0.5, FillRate = fillRate, InitialisationDelaySeconds = 0.02 });
        Video = VideoAdsSdk.Install(Engine, new VideoAdsSdkOptions { LoadDelaySeconds = 0.5, FillRate = videoFillRate, RetrySeconds = 2 });
        Engine.Scenes.LoadFixture("sdk", _ => { });
    }

    public GameEngine Engine { get; }

    public SwitchableDevice Device { get; } = new();

    public ManualTimeSource Time { get; } = new(new DateTime(2026, 5, 4, 9, 30, 0));

    public AdsSdk Ads { get; }

    public VideoAdsSdk Video { get; }

    public SdkRuntime Runtime => SdkRuntime.For(Engine);

    public FullScreenAdPresenter Presenter => Runtime.Presenter;

    public void Run(double seconds) => Engine.RunFor(seconds);
}
