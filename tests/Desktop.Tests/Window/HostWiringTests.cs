/*
 * Checks that launch options and the environment reach the parts of the desktop host that depend
 * on them. Two tests call GameBoot.Run in the test process with an unused data folder, one looking
 * at the loaded modules and one at the device service. The last test calls
 * WindowHost.PicturesFolder directly under a changed environment variable.
 */
using System.Diagnostics;
using Gridline.Desktop.Host;
using Gridline.Platform.Devices;

namespace Gridline.Desktop.Tests.Window;

public sealed class HostWiringTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-native-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_headless_run_loads_no_native_library()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameBoot.Run(new LaunchOptions { Headless = true, Frames = 30, DataDir = dir }, output, error);

        Assert.Equal(0, code);
        using var self = Process.GetCurrentProcess();
        // The module list belongs to the whole test process, so raylib loaded by any other test in
        // it would show up here too.
        foreach (ProcessModule m in self.Modules)
            Assert.DoesNotContain("raylib", m.ModuleName, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_command_line_reaches_the_device_service()
    {
        // Filled by the install callback, which is handed the engine during the run. If the
        // callback were not called, this would stay null and the test would fail below.
        IDevice? device = null;
        int code = GameBoot.Run(
            new LaunchOptions { Headless = true, Frames = 1, DataDir = dir, Offline = true, MemoryMb = 1999 },
            new StringWriter(),
            new StringWriter(),
            install: engine => device = engine.Services.Get<IDevice>());

        Assert.Equal(0, code);
        // 1999 is passed in as MemoryMb and must come back unchanged, and Offline must show as no
        // network.
        Assert.Equal(1999, device!.SystemMemorySize);
        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
    }

    [Fact]
    public void Screenshots_go_to_a_folder_of_the_game_in_the_pictures_folder()
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "/srv/pics");
            Assert.Equal(Path.Combine("/srv/pics", "Gridline"), WindowHost.PicturesFolder());
            // Setting null removes the variable, which leads to the second case: the Pictures
            // folder under the user's home.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures", "Gridline"), WindowHost.PicturesFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", old);
        }
    }
}
