/*
 * Checks the device layer: which addresses it opens, how it reports the network, and its memory,
 * vibration and quit calls. Fakes passed in through DeviceOptions stand in for the launcher, the
 * network probe and the clock, so most results do not depend on the machine. Two tests do read the
 * real machine, and accept any answer or a wide range.
 */
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.DeviceTests;

public class DeviceTests
{
    /// <summary>
    /// Keeps each address in order instead of opening it, so a test can tell both what was launched
    /// and how often.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<string> Launched { get; } = new();

        public void Launch(string absoluteUri) => Launched.Add(absoluteUri);
    }

    /// <summary>
    /// Up can be changed between calls, and Calls tells a cached answer from a fresh one.
    /// </summary>
    private sealed class CountingProbe : INetworkProbe
    {
        public bool Up { get; set; } = true;

        public int Calls { get; private set; }

        public bool AnyInterfaceUp()
        {
            Calls++;
            return Up;
        }
    }

    private static GameEngine NewEngine() => new(new EngineOptions { RethrowHookExceptions = true });

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("www.example.org")]
    [InlineData("/relative/path")]
    [InlineData("https://example.org/\nrm -rf")]
    [InlineData("")]
    public void Only_web_addresses_are_opened_and_refusals_are_logged(string url)
    {
        // Each case has its own engine, so the warning found in the log below belongs to this
        // address. The rows cover other schemes, addresses without a scheme, a line break inside a
        // web address, and empty text.
        var engine = NewEngine();
        var launcher = new RecordingLauncher();
        var device = new Device(engine, new DeviceOptions { Launcher = launcher });

        Assert.False(device.OpenURL(url));
        Assert.Empty(launcher.Launched);
        Assert.True(engine.Log.Contains("Refused to open", LogLevel.Warning));
    }

    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", "https://example.org/page?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("https://example.org/a b;$(x)", "https://example.org/a%20b;$(x)")]
    public void A_web_address_goes_to_the_launcher_as_one_normalised_argument(string url, string expected)
    {
        var engine = NewEngine();
        var launcher = new RecordingLauncher();
        var device = new Device(engine, new DeviceOptions { Launcher = launcher });

        Assert.True(device.OpenURL(url));
        // Comparing the whole list proves a single launch. The bare host gains a slash and the
        // space becomes %20, while the semicolon and brackets stay in the same one string.
        Assert.Equal(new[] { expected }, launcher.Launched);
    }

    [Fact]
    public void Offline_reports_no_internet_without_asking_the_interfaces()
    {
        var probe = new CountingProbe();
        // The probe would answer that a network is up, so the result can only come from the
        // Offline option.
        var device = new Device(NewEngine(), new DeviceOptions { Offline = true, Probe = probe });

        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        Assert.Equal(0, probe.Calls);
    }

    [Fact]
    public void Reachability_is_cached_for_a_few_seconds_then_checked_again()
    {
        double now = 100;
        var probe = new CountingProbe { Up = true };
        // The clock reads the local variable through the lambda, so adding to it moves time on
        // without waiting.
        var device = new Device(NewEngine(), new DeviceOptions { Probe = probe, Seconds = () => now });

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);
        probe.Up = false;
        now += 1;
        // One second later the probe would say no, but the cached yes is still returned and the
        // call count stays at 1.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);
        Assert.Equal(1, probe.Calls);

        // The first answer is now older than the cache time by one second, so the probe is asked a
        // second time.
        now += Device.ReachabilityCacheSeconds;
        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        Assert.Equal(2, probe.Calls);
    }

    [Fact]
    public void The_real_interface_check_runs_on_this_machine()
    {
        // Whatever the answer, it must come from the interfaces without throwing.
        _ = new InterfaceProbe().AnyInterfaceUp();
    }

    [Fact]
    public void Memory_override_wins_and_the_real_figure_is_plausible()
    {
        Assert.Equal(1999, new Device(NewEngine(), new DeviceOptions { MemoryMb = 1999 }).SystemMemorySize);
        // The upper bound, 1 << 24 MB, is 16,777,216 MB or 16 TB, wide enough for real machines
        // while still catching a figure given in bytes or kilobytes.
        Assert.InRange(Device.ReadSystemMemoryMb(), 64, 1 << 24);
    }

    [Fact]
    public void Vibrate_raises_the_event_and_quit_asks_the_engine()
    {
        var engine = NewEngine();
        var device = Device.Install(engine, new DeviceOptions());
        int buzzes = 0;
        device.Vibrated += () => buzzes++;

        // The handler was added to the installed device, so one buzz shows that For returns that
        // same device for this engine.
        Device.For(engine).Vibrate();
        Device.For(engine).Quit();

        Assert.Equal(1, buzzes);
        // Quitting only sets a flag on the engine, which is why the test can go on and read it.
        Assert.True(engine.QuitRequested);
    }
}
