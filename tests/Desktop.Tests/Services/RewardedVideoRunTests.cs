/*
 * Plays the rewards bench as a separate headless process and checks what it leaves behind: its
 * exit code, its interface dump, its log text and its data folder. RunBench writes the script,
 * starts the process and returns the two output streams. CoinLine then picks the coin text out of
 * the dump, and StoredCoins reads the saved balance. Runs within one test share the same data
 * folder, so a settings file has to be written before RunBench is called.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Gridline.Desktop.Tests.Services;

/// <summary>The rewards bench run headless from a script, as a player would go through it.</summary>
public sealed class RewardedVideoRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-ads-" + Guid.NewGuid().ToString("N"));

    public RewardedVideoRunTests() => Directory.CreateDirectory(dir);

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

    /// <summary>
    /// Extra arguments go after the fixed ones. The script file is overwritten on each call, while
    /// the data folder carries over from one call to the next in the same test.
    /// </summary>
    private (int Code, string Out, string Err) RunBench(string script, params string[] extra)
    {
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        // Prefers the dotnet host named in the environment, so the child runs on the same host as
        // the tests where that is set, and otherwise takes dotnet from the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test assembly is itself the program being started: its fixture switch opens the
        // bench instead of running tests.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Gridline.Desktop.Tests.dll"), "--fixture", "ads", "--headless", "--dump-ui", "--script", scriptFile, "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If nobody drained the pipes, a child with much to
        // print would block on a full one and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            // The whole process tree is killed, so that no child of a hung bench keeps running or
            // holds files in the folder.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the bench run did not stop");
        }

        p.WaitForExit();
        // Result blocks until each stream has ended, so the dump is complete when it is returned.
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Works only after a run has written progress.json; a missing file or property throws and
    /// fails the test.
    /// </summary>
    private int StoredCoins()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "data", "progress.json")));
        return doc.RootElement.GetProperty("ints").GetProperty("Coins").GetInt32();
    }

    /// <summary>
    /// The tab in the prefix keeps a longer name that starts with CoinsText from matching. Single
    /// throws when the line is missing or appears twice.
    /// </summary>
    private static string CoinLine(string dump) =>
        dump.Split('\n').Single(l => l.StartsWith("Bench/CoinsPanel/CoinsText\t", StringComparison.Ordinal));

    [Fact]
    public void Asking_for_a_rewarded_video_and_watching_it_to_the_end_pays_fifty_coins()
    {
        // The two waits after the click add up to 5.5 seconds before the video is closed.
        var (code, output, error) = RunBench("""
            # the adverts load in about a second
            wait 2
            click rewardvideo
            wait 2
            # halfway through, the countdown runs and the skip button is up
            wait 3.5
            click AdClose
            wait 0.5
            """);

        Assert.True(code == 0, error);
        Assert.Contains("show add called", error, StringComparison.Ordinal);
        // The unpaid balance is 120, as the other tests here show, so 120 + 50 = 170. The leading
        // tab stops 1170 from passing, and the trim allows for Windows line ends.
        Assert.EndsWith("\t170", CoinLine(output).TrimEnd('\r'), StringComparison.Ordinal);
        // Checks the saved file as well as the text on screen, so a reward that was shown but not
        // stored would fail.
        Assert.Equal(170, StoredCoins());
    }

    [Fact]
    public void Offline_the_button_does_nothing_and_no_coins_move()
    {
        var (code, output, error) = RunBench("""
            wait 2
            click rewardvideo
            wait 6
            """, "--offline");

        Assert.True(code == 0, error);
        Assert.DoesNotContain("show add called", error, StringComparison.Ordinal);
        Assert.EndsWith("\t120", CoinLine(output).TrimEnd('\r'), StringComparison.Ordinal);
    }

    [Fact]
    public void With_nothing_filling_the_request_raises_the_garage_notice_for_two_seconds_and_pays_nothing()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // With both rates at zero no request is filled, which takes chance out of the test.
        File.WriteAllText(Path.Combine(data, "settings.toml"), "[adverts]\nfill_rate = 0.0\nvideo_fill_rate = 0.0\n");

        // The two runs differ only in the last wait: one second falls inside the notice's two
        // seconds, two and a half falls after them.
        var shown = RunBench("wait 3\nclick rewardvideo\nwait 1\n");
        var gone = RunBench("wait 3\nclick rewardvideo\nwait 2.5\n");

        Assert.True(shown.Code == 0, shown.Err);
        Assert.Contains("Bench/novideo\ttrue", shown.Out, StringComparison.Ordinal);
        Assert.Contains("Bench/novideo\tfalse", gone.Out, StringComparison.Ordinal);
        Assert.EndsWith("\t120", CoinLine(gone.Out).TrimEnd('\r'), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(false, "[privacy]\nanalytics = false\n", false)]
    public void Design_events_land_in_the_local_file_unless_the_command_line_or_the_settings_switch_analytics_off(bool noAnalytics, string? settings, bool recorded)
    {
        // xUnit builds a new instance for each row, so each has its own folder and no analytics
        // file can be left over from another row.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (settings is not null) File.WriteAllText(Path.Combine(data, "settings.toml"), settings);
        var (code, _, error) = noAnalytics ? RunBench("wait 0.2\n", "--no-analytics") : RunBench("wait 0.2\n");

        Assert.True(code == 0, error);
        var file = Path.Combine(data, "analytics.jsonl");
        // Compares existence with the expected flag, so the rows with analytics off demand that no
        // file was created at all.
        Assert.Equal(recorded, File.Exists(file));
        if (recorded) Assert.Contains("\"name\":\"Bench_Opened\"", File.ReadAllText(file), StringComparison.Ordinal);
    }
}
