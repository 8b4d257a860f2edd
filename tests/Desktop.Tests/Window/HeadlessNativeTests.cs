/*
 * Runs the game headless for 30 frames inside the test process, then searches that process's own
 * module list for raylib. The check covers the whole process, so another test that loaded raylib
 * in it would make this one fail.
 */
using System.Diagnostics;

namespace Gridline.Desktop.Tests.Window;

public sealed class HeadlessNativeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-native-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The test does not create this folder itself; if the run made none, the exception is
            // an IOException too and is swallowed.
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
        foreach (ProcessModule m in self.Modules)
            Assert.DoesNotContain("raylib", m.ModuleName, StringComparison.OrdinalIgnoreCase);
    }
}
