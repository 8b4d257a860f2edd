/*
 * Launches the built Gridline.dll as a separate process and judges it from outside, by exit code,
 * output streams and log file. Start builds the process and Finish collects its output, stopping
 * it if it overruns; a test calls them in that order and passes the shared dataDir to keep the
 * game's files in a temporary place. Tests that send a signal or start a rival copy first poll the
 * log until the game says it is running. NativeSignals supplies the C library call behind those
 * signals.
 */
using System.Diagnostics;
using Gridline.Platform.Storage;

namespace Gridline.Desktop.Tests;

/// <summary>End-to-end runs of the built executable; kept few because each starts a process.</summary>
public sealed partial class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case its own
    /// directory. The path is only chosen here; the game or the test creates it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "gridline-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A test that never created the directory ends in DirectoryNotFoundException, which is
            // an IOException and is ignored below.
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Process Start(params string[] args) => Start(null, args);

    private static Process Start(Action<ProcessStartInfo>? setUp, params string[] args)
    {
        // The dotnet command sets DOTNET_HOST_PATH for the processes it starts, so the game runs
        // on the same host as the tests; otherwise dotnet is looked up on the path.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gridline.dll"));
        // ArgumentList takes each argument whole, so a path or name with spaces needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Runs last, so a caller can still change what was set above, such as removing environment
        // variables.
        setUp?.Invoke(psi);
        return Process.Start(psi)!;
    }

    private static (int Code, string Out, string Err) Finish(Process p, int timeoutMs = 60_000)
    {
        // Both reads start before the wait. A game that filled a pipe nobody was reading would
        // block on its next write and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Kills child processes too, so that none lives on and keeps the data directory in
            // use.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop");
        }

        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void A_window_launch_without_a_display_says_so_and_fails_instead_of_crashing()
    {
        using var p = Start(psi =>
        {
            // Either variable could lead to a display, X11 or Wayland, so both must go for the
            // window to fail on a desktop machine.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, "--frames", "5", "--data-dir", dataDir);
        var (code, _, error) = Finish(p);
        // Only on Linux do these variables decide whether a window can open. The return comes
        // after Finish so that the process has ended on other systems too.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(1, code);
        Assert.Contains("cannot open a window", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_of_120_frames_exits_zero_and_says_how_many_frames_it_ran()
    {
        using var p = Start("--headless", "--frames", "120", "--data-dir", dataDir);
        var (code, output, error) = Finish(p);
        Assert.True(code == 0, error);
        Assert.Contains("ran 120 frames", output, StringComparison.Ordinal);
        Assert.Contains("info: ", error, StringComparison.Ordinal);
        Assert.Contains("Gridline stopped", File.ReadAllText(Path.Combine(dataDir, "gridline.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_is_refused_and_the_first_stops_cleanly_on_sigterm()
    {
        if (OperatingSystem.IsWindows()) return;
        using var first = Start("--headless", "--data-dir", dataDir);
        var lockFile = Path.Combine(dataDir, DataDirectoryLock.FileName);
        var log = Path.Combine(dataDir, "gridline.log");
        var waited = Stopwatch.StartNew();
        // The second copy may only start once the first is up, or it could win the directory
        // itself. The loop looks every 50 ms and fails at once if the first copy exits, or after
        // 30 seconds.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Headless run started", StringComparison.Ordinal)))
        {
            Assert.False(first.HasExited, "the first copy stopped early");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the first copy never started");
            Thread.Sleep(50);
        }

        using (var second = Start("--headless", "--frames", "1", "--data-dir", dataDir))
        {
            var (code, output, error) = Finish(second);
            // Code 3 tells a directory in use apart from a general failure, 1, and a usage error,
            // 2.
            Assert.Equal(3, code);
            Assert.Equal($"another copy of Gridline is using {Path.GetFullPath(dataDir)}", error.Trim());
            Assert.DoesNotContain("ran", output, StringComparison.Ordinal);
        }

        Assert.True(File.Exists(lockFile));
        // A result of 0 means the signal was sent; the exit code of 0 below shows that the game
        // handled it, as an unhandled SIGTERM would end the process with a failure code.
        Assert.Equal(0, NativeSignals.kill(first.Id, NativeSignals.SIGTERM));
        var (firstCode, firstOut, _) = Finish(first);
        Assert.Equal(0, firstCode);
        Assert.Matches(@"ran \d+ frames", firstOut);
    }

    [Theory]
    [InlineData(NativeSignals.SIGHUP)]
    [InlineData(NativeSignals.SIGINT)]
    public void A_headless_run_stops_cleanly_on_a_closed_terminal_or_ctrl_c(int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = Start("--headless", "--data-dir", dataDir);
        var log = Path.Combine(dataDir, "gridline.log");
        var waited = Stopwatch.StartNew();
        // Waiting for the log line matters because a signal that arrives before the game is ready
        // to handle it would simply end the process.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Headless run started", StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, "the game stopped early");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the game never started");
            Thread.Sleep(50);
        }

        Assert.Equal(0, NativeSignals.kill(game.Id, signal));
        var (code, output, error) = Finish(game);
        Assert.True(code == 0, $"exit code {code}\n{error}");
        Assert.Matches(@"ran \d+ frames", output);
        var text = File.ReadAllText(log);
        // The log must name the signal as the reason for stopping, and the line checked next shows
        // that shutdown ran to its end.
        Assert.Contains("(stop signal)", text, StringComparison.Ordinal);
        Assert.Contains("Gridline stopped", text, StringComparison.Ordinal);
    }
}

internal static partial class NativeSignals
{
    /// <summary>
    /// Signal numbers as Linux and macOS define them; they are constants so that InlineData can use
    /// them.
    /// </summary>
    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    // No kill(1) on a minimal machine; the C library is always there.
    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true)]
    internal static partial int kill(int pid, int sig);
}
