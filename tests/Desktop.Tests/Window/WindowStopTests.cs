/*
 * Stops a running windowed game, by a signal or by its own window closing, and checks what it
 * leaves in its data folder. Both tests start the game with XvfbRun.Start, wait for its end with
 * Finish and share AssertStoppedCleanly. The signal test first polls the log through WaitForWrite,
 * because the signal must come after the store was written and needs the game's process id.
 */
using System.Diagnostics;
using System.Globalization;
using Gridline.Desktop.Tests.Fixtures;
using Gridline.Platform.Storage;

namespace Gridline.Desktop.Tests.Window;

/// <summary>A windowed game stopped from outside keeps what it had not saved yet.</summary>
public sealed class WindowStopTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The constructor does not create the folder. Should it be missing here, the
            // DirectoryNotFoundException is an IOException and is swallowed too.
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [XvfbTheory]
    [InlineData(NativeSignals.SIGTERM)]
    [InlineData(NativeSignals.SIGINT)]
    [InlineData(NativeSignals.SIGHUP)]
    public void A_stop_signal_saves_the_store_and_the_settings_releases_the_lock_and_exits_zero(int signal)
    {
        using var game = XvfbRun.Start(StoreWriteFixture.Name, null, "--data-dir", dir);
        int pid = WaitForWrite(game);

        // The signal goes to the id read from the log, because the Process in hand is the xvfb-run
        // wrapper and not the game. A return of 0 means the signal was sent.
        Assert.Equal(0, NativeSignals.kill(pid, signal));
        var (code, _, err) = XvfbRun.Finish(game);

        AssertStoppedCleanly(code, err, "stop signal");
    }

    [XvfbFact]
    public void Closing_the_window_saves_the_store_and_the_settings_the_same_way()
    {
        using var game = XvfbRun.Start(StoreWriteFixture.ClosingName, null, "--data-dir", dir);
        var (code, _, err) = XvfbRun.Finish(game);

        AssertStoppedCleanly(code, err, "window closed");
    }

    private void AssertStoppedCleanly(int code, string err, string reason)
    {
        Assert.True(code == 0, $"exit code {code}\n{err}");
        var progress = File.ReadAllText(Path.Combine(dir, ProgressFile.FileName));
        Assert.Contains(StoreWriteFixture.Key, progress, StringComparison.Ordinal);
        Assert.Contains(StoreWriteFixture.Value.ToString(CultureInfo.InvariantCulture), progress, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(dir, GameBoot.LogFileName));
        Assert.Contains($"({reason})", log, StringComparison.Ordinal);
        Assert.Contains("Gridline stopped", log, StringComparison.Ordinal);
        var settings = File.ReadAllText(Path.Combine(dir, "settings.toml"));
        Assert.Contains("music = 0.25", settings, StringComparison.Ordinal);
        // Taking the lock from this process shows that the game let go of it. The using releases
        // it again before Dispose deletes the folder.
        using var again = DataDirectoryLock.TryAcquire(dir);
        Assert.NotNull(again);
    }

    /// <summary>The game's own process id, once its fixture has written the store.</summary>
    private int WaitForWrite(Process game)
    {
        var logPath = Path.Combine(dir, GameBoot.LogFileName);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (File.Exists(logPath))
            {
                // The game may still have the log open for writing, so the reader has to share
                // write access or the open could fail.
                using var reader = new StreamReader(new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                var text = reader.ReadToEnd();
                int at = text.IndexOf(StoreWriteFixture.WrittenLine, StringComparison.Ordinal);
                // The id is parsed only once its line has ended; otherwise a half-written "12" of
                // "1234" could be taken for the whole number.
                int end = at < 0 ? -1 : text.IndexOf('\n', at);
                if (end > 0) return int.Parse(text[(at + StoreWriteFixture.WrittenLine.Length)..end].Trim(), CultureInfo.InvariantCulture);
            }

            // A game that has ended will write no more, so the test fails at once with its error
            // output and does not sit out the 60 seconds.
            if (game.HasExited) Assert.Fail("the game stopped before it wrote the store\n" + game.StandardError.ReadToEnd());
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game never wrote the store");
            }

            Thread.Sleep(50);
        }
    }
}
