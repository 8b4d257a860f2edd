using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests;

public sealed class GameBootTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-boot-" + Guid.NewGuid().ToString("N"));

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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_autopilot_option_reaches_the_game_through_the_run_hooks(bool autopilot)
    {
        RunHooks? hooks = null;
        int code = GameBoot.Run(
            new LaunchOptions { Headless = true, Frames = 1, DataDir = dir, Autopilot = autopilot },
            new StringWriter(),
            new StringWriter(),
            install: engine => hooks = RunHooks.Of(engine));

        Assert.Equal(0, code);
        Assert.Equal(autopilot, hooks!.Autopilot);
    }
}
