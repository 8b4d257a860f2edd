using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Devices;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// What the game asks of the machine it runs on. The host registers one in the engine's
/// services; tests register a fake.
/// </summary>
public interface IDevice
{
    NetworkReachability InternetReachability { get; }

    /// <summary>System memory in megabytes.</summary>
    int SystemMemorySize { get; }

    /// <summary>A short buzz: the desktop shakes the view and rumbles a gamepad.</summary>
    void Vibrate();

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused. True if handed on.</summary>
    bool OpenURL(string url);

    /// <summary>Asks the engine to end the game after this frame.</summary>
    void Quit();
}

/// <summary>Hands an address to whatever opens it; the real one starts the desktop's opener.</summary>
public interface IUrlLauncher
{
    void Launch(string absoluteUri);
}

/// <summary>Lists the machine's network interfaces, so reachability can be tested without a network.</summary>
public interface INetworkProbe
{
    bool AnyInterfaceUp();
}

public sealed class DeviceOptions
{
    /// <summary>Report no internet whatever the interfaces say.</summary>
    public bool Offline { get; init; }

    /// <summary>Report this memory size instead of the machine's.</summary>
    public int? MemoryMb { get; init; }

    public IUrlLauncher? Launcher { get; init; }

    public INetworkProbe? Probe { get; init; }

    /// <summary>Monotonic seconds, for the reachability cache.</summary>
    public Func<double>? Seconds { get; init; }
}

/// <summary>The desktop's device: network interfaces, /proc/meminfo, the desktop opener.</summary>
public sealed class Device : IDevice
{
    /// <summary>Reachability is looked up again after this many seconds; online features ask every call.</summary>
    public const double ReachabilityCacheSeconds = 3.0;

    private readonly GameEngine engine;
    private readonly DeviceOptions options;
    private readonly IUrlLauncher launcher;
    private readonly INetworkProbe probe;
    private readonly Func<double> seconds;
    private readonly Lazy<int> memory;
    private double checkedAt = double.NegativeInfinity;
    private NetworkReachability cached;

    public Device(GameEngine engine, DeviceOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        this.options = options ?? new DeviceOptions();
        launcher = this.options.Launcher ?? new DesktopUrlLauncher();
        probe = this.options.Probe ?? new InterfaceProbe();
        // The reachability cache ages in real seconds: the network changes on its own time,
        // not the game's, and a paused or slowed game must still notice it coming back.
#pragma warning disable RS0030
        var watch = Stopwatch.StartNew();
        seconds = this.options.Seconds ?? (() => watch.Elapsed.TotalSeconds);
#pragma warning restore RS0030
        memory = new Lazy<int>(() => this.options.MemoryMb ?? ReadSystemMemoryMb());
    }

    /// <summary>Raised by <see cref="Vibrate"/>; the host shakes the view and rumbles a pad.</summary>
    public event Action? Vibrated;

    /// <summary>The engine's device, or a default one registered on first use.</summary>
    public static IDevice For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<IDevice>() ?? Install(engine, new DeviceOptions());
    }

    /// <summary>Makes a device and registers it as the engine's <see cref="IDevice"/>.</summary>
    public static Device Install(GameEngine engine, DeviceOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var device = new Device(engine, options);
        engine.Services.Set<IDevice>(device);
        return device;
    }

    public NetworkReachability InternetReachability
    {
        get
        {
            if (options.Offline) return NetworkReachability.NotReachable;
            var now = seconds();
            if (now - checkedAt >= ReachabilityCacheSeconds || now < checkedAt)
            {
                cached = probe.AnyInterfaceUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                checkedAt = now;
            }

            return cached;
        }
    }

    public int SystemMemorySize => memory.Value;

    public int VibrationCount { get; private set; }

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    public bool OpenURL(string url)
    {
        if (!TryGetWebAddress(url, out var absolute))
        {
            engine.Log.Warning($"Refused to open '{Printable(url)}': only absolute http and https addresses are opened.");
            return false;
        }

        try
        {
            launcher.Launch(absolute);
            engine.Log.Info($"Opened {absolute}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            engine.Log.Warning($"Could not open {absolute}: {ex.Message}");
            return false;
        }
    }

    public void Quit() => engine.Quit();

    /// <summary>True for an absolute http or https address with a host; gives its normalised form.</summary>
    public static bool TryGetWebAddress(string? url, out string absoluteUri)
    {
        absoluteUri = string.Empty;
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (var ch in url)
        {
            if (char.IsControl(ch)) return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        absoluteUri = uri.AbsoluteUri;
        return true;
    }

    /// <summary>MemTotal from /proc/meminfo, else what the runtime sees.</summary>
    public static int ReadSystemMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                    return (int)(kb / 1024);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or no /proc: the runtime's figure below will do.
        }

        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length > 200 ? t[..200] + "…" : t;
    }
}

/// <summary>Any interface that is up, is not the loopback, and has an address other than a link-local one.</summary>
public sealed class InterfaceProbe : INetworkProbe
{
    public bool AnyInterfaceUp()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return false;
        }

        foreach (var nic in all)
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (var a in nic.GetIPProperties().UnicastAddresses)
            {
                var ip = a.Address;
                if (IPAddress.IsLoopback(ip)) continue;
                if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal) continue;
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// Starts the desktop's opener with the address as its one argument, never through a shell,
/// so nothing in the address can become a command.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    public void Launch(string absoluteUri)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo(absoluteUri) { UseShellExecute = true };
        }
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(absoluteUri);
        }

        using var process = Process.Start(psi);
    }
}
