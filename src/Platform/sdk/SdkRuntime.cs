using System.Collections.Concurrent;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>
/// What the local SDK stand-ins share within one engine: a queue of steps that other threads
/// hand to the main thread, the real-time tick that drives advert loading and playback, the
/// full-screen advert being shown, and the open service screen. It lives on one object kept
/// across scene loads, so adverts keep loading and playing whatever scene is up.
/// </summary>
public sealed class SdkRuntime
{
    /// <summary>Name of the object that carries the SDKs' per-frame work and their overlay.</summary>
    public const string HostObjectName = "SdkOverlay";

    private readonly ConcurrentQueue<Action> mainThreadSteps = new();
    private readonly List<Action<double>> tickers = new();
    private SceneObject? host;

    private SdkRuntime(GameEngine engine)
    {
        Engine = engine;
        MainThreadId = Environment.CurrentManagedThreadId;
        Presenter = new FullScreenAdPresenter(this);
    }

    /// <summary>The runtime of <paramref name="engine"/>, made on first use.</summary>
    public static SdkRuntime For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var runtime = engine.Services.GetOrAdd(() => new SdkRuntime(engine));
        runtime.EnsureHost();
        return runtime;
    }

    public GameEngine Engine { get; }

    /// <summary>The thread that made the runtime: the engine's main thread.</summary>
    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public bool HasInternet => DeviceLink.HasInternet(Engine);

    /// <summary>The full-screen advert on the overlay, if any.</summary>
    public FullScreenAdPresenter Presenter { get; }

    /// <summary>The service screen (achievements, leaderboards) on the overlay, if any.</summary>
    public IServiceScreen? OpenScreen { get; private set; }

    /// <summary>True while something covers the game and takes its input.</summary>
    public bool IsCovering => Presenter.Current is not null || OpenScreen is not null;

    /// <summary>Steps handed over from other threads and not yet run.</summary>
    public int PendingMainThreadSteps => mainThreadSteps.Count;

    /// <summary>Runs <paramref name="step"/> on the main thread at the start of the next frame's updates. Safe from any thread.</summary>
    public void Post(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        mainThreadSteps.Enqueue(step);
    }

    /// <summary>Adds a callback run once a frame with the frame's real seconds.</summary>
    public void AddTicker(Action<double> tick) => tickers.Add(tick);

    public void ShowScreen(IServiceScreen screen)
    {
        OpenScreen?.Closed();
        OpenScreen = screen;
        Engine.Log.Info($"[Overlay] {screen.Title} opened");
    }

    public void CloseScreen()
    {
        if (OpenScreen is null) return;
        var s = OpenScreen;
        OpenScreen = null;
        s.Closed();
        Engine.Log.Info($"[Overlay] {s.Title} closed");
    }

    /// <summary>One frame of the SDKs: the steps handed over, then the timers.</summary>
    internal void Frame(double unscaledSeconds)
    {
        // Only the steps queued before this frame: a step that posts another waits a frame.
        int n = mainThreadSteps.Count;
        for (int i = 0; i < n && mainThreadSteps.TryDequeue(out var step); i++)
        {
            HookGuard.Run(Engine, step, static step => step(), static _ => "[Sdk] main-thread step failed");
        }

        for (int i = 0; i < tickers.Count; i++) tickers[i](unscaledSeconds);
        UpdateCover();
    }

    /// <summary>While an advert or a service screen covers the game, the game's input is paused.</summary>
    internal void UpdateCover() => Engine.Input.Covered = IsCovering;

    private void EnsureHost()
    {
        if (host is { IsDestroyed: false }) return;
        host = Engine.ActiveScene.CreateObject(HostObjectName);
        var behaviour = host.AddBehaviour<SdkHost>();
        behaviour.Runtime = this;
        behaviour.Overlay = new SdkOverlay(this, host);
        Engine.Scenes.KeepAcrossLoads(host);
    }
}

/// <summary>A screen of a service drawn on the overlay.</summary>
public interface IServiceScreen
{
    string Title { get; }

    /// <summary>Told when the screen leaves the overlay.</summary>
    void Closed();
}

/// <summary>Carries the SDKs' per-frame work; sits on the kept overlay object.</summary>
public sealed class SdkHost : Behaviour
{
    public SdkRuntime? Runtime { get; internal set; }

    internal SdkOverlay? Overlay { get; set; }

    protected internal override void Update()
    {
        Runtime?.Frame(Clock.UnscaledDeltaTime);
        Overlay?.Refresh();
    }
}
