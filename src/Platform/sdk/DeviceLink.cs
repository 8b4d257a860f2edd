using Gridline.Platform.Devices;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>
/// The device questions the online services ask. Every call asks the device; the device looks
/// the interfaces up again at most every few seconds, so a connection that drops or returns is
/// seen within that time.
/// </summary>
public static class DeviceLink
{
    public static bool HasInternet(GameEngine engine) =>
        Device.For(engine).InternetReachability != NetworkReachability.NotReachable;

    public static void Vibrate(GameEngine engine) => Device.For(engine).Vibrate();
}
