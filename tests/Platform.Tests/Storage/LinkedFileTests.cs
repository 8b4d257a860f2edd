/*
 * Plants symbolic links where the storage code is about to write and checks that the link's target
 * keeps its contents. The first test runs each real writer (lock, log sink, atomic file, progress
 * store) against a planted link and expects the link to be replaced or removed and reported. The
 * other two call NoFollowFile.Open directly, for refusing links and for exclusive locking. The
 * link tests return at once on Windows, so they prove nothing there.
 */
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;

namespace Gridline.Platform.Tests.Storage;

/// <summary>
/// A data folder in a shared place must not let anyone else aim the game's writes: a symbolic
/// link planted under one of its file names is never written through.
/// </summary>
public class LinkedFileTests
{
    // Readable as progress too, so that a linked progress.json is loaded and then saved.
    private const string Precious = "{\"format\":1,\"ints\":{},\"strings\":{}}\n";

    /// <summary>
    /// Each name picks both the planted path and the writer to run. A name without a case of its
    /// own below goes to the progress store, so a file of another writer needs its own case.
    /// </summary>
    public static TheoryData<string> Writers => ["lock", "log", "progress.json.tmp", "progress.json", "settings.toml.tmp"];

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_link_under_a_file_the_game_writes_is_replaced_and_its_target_left_alone(string writer)
    {
        if (OperatingSystem.IsWindows()) return;
        using var data = new TempDir();
        using var elsewhere = new TempDir();
        var victim = elsewhere.File("victim");
        File.WriteAllText(victim, Precious);
        var log = new DebugLog();
        string planted = writer switch
        {
            "lock" => data.File(DataDirectoryLock.FileName),
            "log" => data.File("gridline.log"),
            _ => data.File(writer),
        };
        // The link has to be in place before the writer first opens its files.
        File.CreateSymbolicLink(planted, victim);

        switch (writer)
        {
            case "lock":
                using (var held = DataDirectoryLock.TryAcquire(data.Path))
                {
                    Assert.NotNull(held);
                    Assert.Contains("was a symbolic link", held.Note, StringComparison.Ordinal);
                }

                break;
            case "log":
                // The sink is closed before the file is read back. It reports the link inside the
                // new log file itself, which is why the shared log is not checked for this writer.
                using (var sink = new FileLogSink(planted))
                {
                    sink.Write(new LogLine(LogLevel.Info, "hello"));
                }

                Assert.Contains("was a symbolic link", File.ReadAllText(planted), StringComparison.Ordinal);
                break;
            case "settings.toml.tmp":
                // The link sits at the temporary name, so the text must still arrive under the
                // final name, with nothing left at the temporary one.
                AtomicFile.WriteAllText(data.File("settings.toml"), "[window]\n", log.Warning);
                Assert.Equal("[window]\n", File.ReadAllText(data.File("settings.toml")));
                break;
            default:
                var store = new ProgressStore(new ProgressFile(data.File(ProgressFile.FileName)), log);
                store.SetInt("Coins", 5);
                store.Save();
                Assert.Equal(1, store.SaveCount);
                // A second store reads the value back from disk, which shows that the save
                // produced a real, loadable file.
                Assert.Equal(5, new ProgressStore(new ProgressFile(data.File(ProgressFile.FileName))).GetInt("Coins"));
                break;
        }

        Assert.Equal(Precious, File.ReadAllText(victim));
        Assert.False(NoFollowFile.IsLink(planted));
        if (writer.EndsWith(".tmp", StringComparison.Ordinal)) Assert.False(File.Exists(planted));
        // The lock reports through its Note and the log through its own file; the other writers
        // must give exactly one warning.
        if (writer is not ("lock" or "log")) Assert.Equal(1, log.Count("was a symbolic link", LogLevel.Warning));
    }

    [Theory]
    [InlineData(FileMode.CreateNew)]
    [InlineData(FileMode.OpenOrCreate)]
    [InlineData(FileMode.Create)]
    [InlineData(FileMode.Append)]
    public void Opening_a_link_is_refused_whether_it_points_at_a_file_or_nowhere(FileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        using var data = new TempDir();
        var victim = data.File("victim");
        File.WriteAllText(victim, Precious);
        File.CreateSymbolicLink(data.File("to-file"), victim);
        File.CreateSymbolicLink(data.File("to-nowhere"), data.File("absent"));

        // Assert.Throws accepts only the exact type, so the ordinary IOException that CreateNew
        // gives for an existing name would not pass.
        Assert.Throws<LinkRefusedException>(() => NoFollowFile.Open(data.File("to-file"), mode, FileAccess.Write, FileShare.None));
        Assert.Throws<LinkRefusedException>(() => NoFollowFile.Open(data.File("to-nowhere"), mode, FileAccess.Write, FileShare.None));
        Assert.Equal(Precious, File.ReadAllText(victim));
        // Following the dangling link in a creating mode would have made this file.
        Assert.False(File.Exists(data.File("absent")));

        // The name is still unused, so all four modes, CreateNew included, can create it; this
        // shows that only links are refused.
        using (var plain = NoFollowFile.Open(data.File("plain"), mode, FileAccess.Write, FileShare.None))
        {
            plain.Write("ok"u8);
        }

        Assert.Equal("ok", File.ReadAllText(data.File("plain")));
    }

    [Fact]
    public void An_exclusive_lock_taken_through_the_open_call_still_keeps_a_second_holder_out()
    {
        using var data = new TempDir();
        using var first = NoFollowFile.Open(data.File("lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // The first handle stays open to the end of the test. Both a plain FileStream and the
        // project's own call must fail; Dispose only closes the stream if an open wrongly
        // succeeds.
        Assert.Throws<IOException>(() => new FileStream(data.File("lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).Dispose());
        Assert.Throws<IOException>(() => NoFollowFile.Open(data.File("lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).Dispose());
    }
}
