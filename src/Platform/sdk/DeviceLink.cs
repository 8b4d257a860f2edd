using Gridline.Platform.Devices;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>
/// The device questions the online services ask. Every call asks afresh, so a connection that
/// drops or returns between two calls is seen at the next one.
/// </summary>
public static class DeviceLink
{
    public static bool HasInternet(GameEngine engine) =>
        Device.For(engine).InternetReachability != NetworkReachability.NotReachable;

    public static void Vibrate(GameEngine engine) => Device.For(engine).Vibrate();
}
