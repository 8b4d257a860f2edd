using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>Whether the machine can reach the internet right now.</summary>
public interface IReachability
{
    bool HasInternet { get; }
}

/// <summary>A reachability that a test or the <c>--offline</c> switch sets by hand.</summary>
public sealed class ManualReachability : IReachability
{
    public ManualReachability(bool hasInternet = true) => HasInternet = hasInternet;

    public bool HasInternet { get; set; }
}

/// <summary>A short physical nudge to the player (on the desktop a shake of the view).</summary>
public interface IVibration
{
    void Vibrate();
}

/// <summary>
/// The few device questions the online services ask. Every call asks afresh, so a connection
/// that drops or returns between two calls is seen at the next one.
/// </summary>
public static class DeviceLink
{
    /// <summary>True when a reachability service says so; with none registered the machine counts as online.</summary>
    public static bool HasInternet(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<IReachability>()?.HasInternet ?? true;
    }

    public static void Vibrate(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Find<IVibration>()?.Vibrate();
    }
}
