/*
 * Boots the game headless inside the test process and checks what the run leaves behind: its exit
 * code, its error text and the files in its data folder. Each test case gets its own instance, and
 * so its own temporary folder, which Dispose deletes afterwards. The tests plant files or set
 * options first, call GameBoot.Run for a few frames, and inspect the results once it has returned.
 */
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests;

public sealed class GameBootTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that returns before creating the folder still ends cleanly:
        // DirectoryNotFoundException is an IOException.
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
        // Filled by the install callback during the boot, so it can be read only after Run
        // returns.
        RunHooks? hooks = null;
        int code = GameBoot.Run(
            new LaunchOptions { Headless = true, Frames = 1, DataDir = dir, Autopilot = autopilot },
            new StringWriter(),
            new StringWriter(),
            install: engine => hooks = RunHooks.Of(engine));

        Assert.Equal(0, code);
        Assert.Equal(autopilot, hooks!.Autopilot);
    }

    // Everything a headless run writes in its data folder, each name planted as a link to a file
    // elsewhere: the run goes on, the links are gone, and what they pointed at is untouched.
    [Fact]
    public void A_run_writes_through_no_link_planted_in_its_data_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var elsewhere = Path.Combine(dir, "elsewhere");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateDirectory(data);
        string[] names = ["gridline.lock", "gridline.log", "progress.json.tmp"];
        foreach (var name in names)
        {
            File.WriteAllText(Path.Combine(elsewhere, name), "precious");
            File.CreateSymbolicLink(Path.Combine(data, name), Path.Combine(elsewhere, name));
        }

        var error = new StringWriter();
        int code = GameBoot.Run(new LaunchOptions { Headless = true, Frames = 30, DataDir = data, Name = "Ada" }, new StringWriter(), error);

        Assert.Equal(0, code);
        foreach (var name in names)
        {
            Assert.Equal("precious", File.ReadAllText(Path.Combine(elsewhere, name)));
            // LinkTarget is null for an ordinary file and for a missing one, so this holds whether
            // or not the .tmp file still exists after the run.
            Assert.Null(new FileInfo(Path.Combine(data, name)).LinkTarget);
        }

        Assert.Contains("gridline.lock was a symbolic link", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("progress.json.tmp was a symbolic link", error.ToString(), StringComparison.Ordinal);
        // The notice about the log's own link is looked for in the new log file, the other two in
        // the error writer.
        Assert.Contains("gridline.log was a symbolic link", File.ReadAllText(Path.Combine(data, "gridline.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_start_with_an_editor_spoilt_progress_file_runs_says_so_once_and_keeps_the_file_aside()
    {
        Directory.CreateDirectory(dir);
        var progress = Path.Combine(dir, "progress.json");
        // The byte 0xE9 is an accented e in Latin-1, but in UTF-8 it opens a three-byte sequence.
        // The closing quote after it is no continuation byte, so the file is not valid UTF-8.
        byte[] latin1 = [.. "{\"format\":1,\"ints\":{},\"strings\":{\"Name\":\"Ren"u8, 0xE9, .. "\"}}"u8];
        File.WriteAllBytes(progress, latin1);
        var error = new StringWriter();

        int code = GameBoot.Run(new LaunchOptions { Headless = true, Frames = 10, DataDir = dir }, new StringWriter(), error);

        Assert.Equal(0, code);
        // Single fails on no match as well as on two, so the path must be reported in exactly one
        // line.
        Assert.Single(error.ToString().Split('\n'), l => l.Contains(progress, StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.json.bad-*"));
        Assert.Equal(latin1, File.ReadAllBytes(aside));
    }
}
