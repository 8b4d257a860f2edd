/*
 * Runs whole headless launches through GameBoot.Run against a temporary data folder, then checks
 * the exit code along with what the launch left behind: hook values, error output or files on
 * disk.
 */
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests;

public sealed class GameBootTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and no progress file carries over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist throws DirectoryNotFoundException, which is an
        // IOException, so that case is swallowed too.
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

    [Fact]
    public void A_start_with_an_editor_spoilt_progress_file_runs_says_so_once_and_keeps_the_file_aside()
    {
        Directory.CreateDirectory(dir);
        var progress = Path.Combine(dir, "progress.json");
        // A lone 0xE9 is a valid Latin-1 letter but, followed by a quote, a broken UTF-8 sequence.
        byte[] latin1 = [.. "{\"format\":1,\"ints\":{},\"strings\":{\"Name\":\"Ren"u8, 0xE9, .. "\"}}"u8];
        File.WriteAllBytes(progress, latin1);
        var error = new StringWriter();

        int code = GameBoot.Run(new LaunchOptions { Headless = true, Frames = 10, DataDir = dir }, new StringWriter(), error);

        Assert.Equal(0, code);
        // Single rather than Contains: ten frames run, and the path may appear on one error line
        // only.
        Assert.Single(error.ToString().Split('\n'), l => l.Contains(progress, StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.json.bad-*"));
        Assert.Equal(latin1, File.ReadAllBytes(aside));
    }
}
