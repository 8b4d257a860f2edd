/*
 * Checks the progress store from memory down to disk: typed entries, the saved file, damaged
 * files, automatic saving, and the data directory with its lock. Tests of saved data work in a
 * TempDir, save through one store and then build another on the same path, so their asserts read
 * the file and not the first store's memory. Failures come in through ProgressFile's BeforeReplace
 * and TempStream hooks or through a backend that throws; Save then logs the error and leaves the
 * store dirty instead of throwing. Timing tests run a GameEngine, whose frames drive the automatic
 * save.
 */
using System.Text;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;

namespace Gridline.Platform.Tests.Storage;

public class ProgressStoreTests
{
    /// <summary>
    /// The store loads its file while it is being constructed, so each call here is a fresh read
    /// from disk. Without a log argument the messages go to a DebugLog that nobody inspects.
    /// </summary>
    private static ProgressStore Open(string path, DebugLog? log = null) => new(new ProgressFile(path), log ?? new DebugLog());

    [Fact]
    public void Absent_entries_read_zero_and_empty_and_names_are_case_sensitive()
    {
        var store = new ProgressStore();
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal("", store.GetString("Name"));
        Assert.False(store.HasKey("Coins"));

        store.SetInt("Coins", 1000);
        // Stored in lower case only, so the later read of "Name" comes back empty because of its
        // case and not because nothing was saved.
        store.SetString("name", "lower");
        Assert.Equal(1000, store.GetInt("Coins"));
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("", store.GetString("Name"));
        Assert.True(store.HasKey("Coins"));

        store.DeleteKey("Coins");
        Assert.False(store.HasKey("Coins"));
        Assert.Equal(0, store.GetInt("Coins"));
    }

    [Fact]
    public void Reading_an_entry_as_the_other_type_warns_once_per_entry()
    {
        var engine = new GameEngine();
        var store = engine.Store;
        store.SetString("Coins", "lots");
        store.SetInt("Level", 4);

        // Three rounds tell "once per entry" from "once per read": a warning on each read would
        // make the counts below 3 instead of 1. The absent entry is a normal zero and must stay
        // silent.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, store.GetInt("Coins"));
            Assert.Equal("", store.GetString("Level"));
            Assert.Equal(0, store.GetInt("Absent"));
        }

        Assert.Equal(1, engine.Log.Count("'Coins' is a string; GetInt reads 0", LogLevel.Warning));
        Assert.Equal(1, engine.Log.Count("'Level' is an integer; GetString reads", LogLevel.Warning));
        Assert.False(engine.Log.Contains("Absent"));

        // Reading with the right type never warns; an entry saved again under the other type is a
        // new mix-up and is reported again.
        Assert.Equal("lots", store.GetString("Coins"));
        Assert.Equal(4, store.GetInt("Level"));
        // Saving under the other type makes the store forget that it has already warned about this
        // entry. After these two calls 'Coins' is a string again, so the next GetInt warns a
        // second time.
        store.SetInt("Coins", 7);
        store.SetString("Coins", "again");
        store.GetInt("Coins");
        Assert.Equal(2, engine.Log.Count("'Coins' is a string", LogLevel.Warning));
        // Two for 'Coins' and one for 'Level'; the reads with the right type added none.
        Assert.Equal(3, engine.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Entries_survive_a_save_and_a_reopen_with_their_types()
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        var store = Open(path);
        // The two ends of the int range show that the file neither clips nor rounds whole numbers.
        store.SetInt("Coins", int.MaxValue);
        store.SetInt("Failed_Race3", int.MinValue);
        // Quotes and a backslash need escaping in JSON, and the other characters take more than
        // one byte in UTF-8.
        store.SetString("Name", "Zoë \"fast\" \\ 車");
        store.SetString("bestpTrack1", "NIL");
        store.SetString("Empty", "");
        // A name holds one type at a time, so the string replaces the integer. Writing both would
        // make the file unreadable: the same name under ints and strings is one of the bad files
        // tested below.
        store.SetInt("Both", 5);
        store.SetString("Both", "now a string");
        store.Save();
        Assert.False(store.IsDirty);

        var again = Open(path);
        Assert.Equal(int.MaxValue, again.GetInt("Coins"));
        Assert.Equal(int.MinValue, again.GetInt("Failed_Race3"));
        Assert.Equal("Zoë \"fast\" \\ 車", again.GetString("Name"));
        Assert.Equal("NIL", again.GetString("bestpTrack1"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("now a string", again.GetString("Both"));
        Assert.Equal(0, again.GetInt("Both"));
        // The temporary file becomes the real one by a rename, so a good save leaves none behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_writer_stopped_between_write_and_rename_leaves_the_old_file_intact()
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        // Kept in a variable so that its hook can be set after the first save has gone through
        // normally.
        var backend = new ProgressFile(path);
        var log = new DebugLog();
        var store = new ProgressStore(backend, log);
        store.SetInt("Coins", 100);
        store.Save();
        var before = File.ReadAllBytes(path);

        // The crash: the new file is on disk under its temporary name, the rename never happens.
        string? temp = null;
        // The hook gets the temporary file's path once that file is written and before it replaces
        // the old one. Throwing here stops the save at that point.
        backend.BeforeReplace = t =>
        {
            temp = t;
            throw new IOException("writer killed");
        };
        store.SetInt("Coins", 999_999);
        store.SetString("Name", "half-saved");
        store.Save();
        // Save catches the exception, so the dirty flag and the log line are the only signs of
        // failure. The flag must stay set or no later save would retry.
        Assert.True(store.IsDirty);
        Assert.True(log.Contains("writer killed", LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.True(File.Exists(temp));

        // A later run reads the old entries and is not confused by the leftover.
        var reopened = Open(path);
        Assert.Equal(100, reopened.GetInt("Coins"));
        Assert.False(reopened.HasKey("Name"));

        // The next good save replaces both.
        backend.BeforeReplace = null;
        // The failed save lost nothing in memory: the same store still holds 999,999 and writes it
        // now, without the entries being set again.
        store.Save();
        Assert.Equal(999_999, Open(path).GetInt("Coins"));
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void A_disk_that_fills_during_a_save_keeps_the_old_file_and_leaves_no_partial_temporary_file()
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        var backend = new ProgressFile(path);
        var log = new DebugLog();
        var store = new ProgressStore(backend, log);
        store.SetInt("Coins", 100);
        store.Save();
        var before = File.ReadAllBytes(path);

        // The disk takes the first few bytes of the new file, then refuses the rest.
        backend.TempStream = inner => new FillingDisk(inner, room: 10);
        store.SetString("Name", new string('x', 4096));
        store.Save();
        Assert.True(store.IsDirty);
        Assert.True(log.Contains("No space left on device", LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(path));
        // A write that fails part way cleans up after itself, unlike the stop before the rename
        // above, which leaves its complete temporary file in place.
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + AtomicFile.TempSuffix));

        backend.TempStream = null;
        store.Save();
        // The full length shows that the retry wrote the whole string and not the 10 bytes that
        // had fitted.
        Assert.Equal(4096, Open(path).GetString("Name").Length);
    }

    [Fact]
    public void A_rename_that_fails_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        var path = dir.File("in-the-way");
        // A directory with something in it cannot be replaced by a file, so the write succeeds and
        // only the rename fails.
        Directory.CreateDirectory(Path.Combine(path, "child"));

        // AtomicFile lets the exception through, whereas ProgressStore.Save turns it into a log
        // line. ThrowsAny also accepts classes derived from IOException.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, "new"u8));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
        Assert.True(Directory.Exists(Path.Combine(path, "child")));
    }

    /// <summary>A stream onto a disk with room for only a few more bytes; they do reach the file.</summary>
    private sealed class FillingDisk(Stream inner, int room) : Stream
    {
        /// <summary>
        /// Bytes the disk still accepts. It only goes down, and at 0 any write that is not empty
        /// throws.
        /// </summary>
        private int left = room;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        /// <summary>
        /// Forwards to the span overload so that both ways of writing draw on the same remaining
        /// room.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        /// <summary>
        /// Passes on what fits, then throws if anything is left over. With 10 bytes left, a buffer
        /// of 4,096 sends 10 and throws, while a buffer of exactly 10 succeeds and leaves no room.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int fits = Math.Min(left, buffer.Length);
            inner.Write(buffer[..fits]);
            // Flushed before the throw, so the partial bytes are really in the file and the
            // clean-up has something to remove.
            inner.Flush();
            left -= fits;
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Closing the wrapper closes the file stream under it; an open handle could block
            // deleting or renaming the file on some platforms.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// The cases run from text that does not parse to JSON of the wrong shape: an array at the
    /// root, a quoted or fractional integer, 4294967296 (2 to the power 32, too large for an int),
    /// a name under both types, a format of 2 and an unknown property. One such fault condemns the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"Coins\":12")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Coins\":\"12\"},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"Coins\":1.5},\"strings\":{}}")]
    [InlineData("{\"ints\":{\"Coins\":4294967296},\"strings\":{}}")]
    [InlineData("{\"ints\":{},\"strings\":{\"Name\":7}}")]
    [InlineData("{\"ints\":{\"Name\":1},\"strings\":{\"Name\":\"x\"}}")]
    [InlineData("{\"ints\":[],\"strings\":{}}")]
    [InlineData("{\"format\":2,\"ints\":{},\"strings\":{}}")]
    [InlineData("{\"ints\":{},\"strings\":{},\"extra\":1}")]
    public void A_bad_file_is_moved_aside_under_a_dated_name_and_the_game_starts_empty(string contents)
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        File.WriteAllText(path, contents, new UTF8Encoding(false));
        var log = new DebugLog();
        // The clock is passed in so that the name is predictable: 10:30:05 UTC becomes T103005Z.
        var backend = new ProgressFile(path, () => new DateTime(2026, 12, 23, 10, 30, 5, DateTimeKind.Utc));

        var store = new ProgressStore(backend, log);
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal("", store.GetString("Name"));
        var aside = path + ".bad-20261223T103005Z";
        Assert.Equal(contents, File.ReadAllText(aside));
        // Moved and not copied, which frees the path for the next save.
        Assert.False(File.Exists(path));
        Assert.Equal(1, log.Count("moved it to " + aside, LogLevel.Error));

        // The game goes on and saves fresh progress; the bad copy stays.
        store.SetInt("Coins", 5);
        store.Save();
        Assert.Equal(5, Open(path).GetInt("Coins"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_still_reads()
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        // The encoding puts a byte order mark before the opening brace. It is not JSON, so the
        // loader has to skip it; otherwise the file would count as bad and 'Coins' would read 0.
        File.WriteAllText(path, "{\"ints\":{\"Coins\":7},\"strings\":{}}", new UTF8Encoding(true));
        Assert.Equal(7, Open(path).GetInt("Coins"));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        var stamp = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(path, "first");
        // Constructing the store is enough to load the file and move it aside. The fixed clock
        // gives both bad files the same stamp, so the second needs the suffix -2 to keep from
        // overwriting the first.
        _ = new ProgressStore(new ProgressFile(path, () => stamp), new DebugLog());
        File.WriteAllText(path, "second");
        _ = new ProgressStore(new ProgressFile(path, () => stamp), new DebugLog());
        Assert.Equal("first", File.ReadAllText(path + ".bad-20260102T030405Z"));
        Assert.Equal("second", File.ReadAllText(path + ".bad-20260102T030405Z-2"));
    }

    [Fact]
    public void The_store_saves_on_its_own_while_dirty_on_scene_load_and_at_shutdown()
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        var store = Open(path);
        var catalogue = new SceneCatalogue();
        catalogue.Register(0, "A", _ => { });
        var engine = new GameEngine(new EngineOptions { Store = store, Catalogue = catalogue, RethrowHookExceptions = true });

        store.SetInt("Coins", 1);
        // Stops half a second short of the interval; the next run crosses it by about as much, so
        // frame rounding cannot decide the result.
        engine.RunFor(store.AutoSaveSeconds - 0.5);
        Assert.False(File.Exists(path));
        engine.RunFor(1);
        Assert.Equal(1, Open(path).GetInt("Coins"));

        store.SetInt("Coins", 2);
        engine.Scenes.Load(0);
        // Only about half a second has passed since the timed save, so this write comes from the
        // scene load and not from the timer.
        engine.RunFrame(1 / 60.0);
        Assert.Equal(2, Open(path).GetInt("Coins"));

        store.SetInt("Coins", 3);
        // No frame runs after the change, so the shutdown itself has to save.
        engine.Shutdown();
        Assert.Equal(3, Open(path).GetInt("Coins"));
    }

    [Fact]
    public void The_data_directory_lock_is_exclusive_until_released()
    {
        using var dir = new TempDir();
        // The block form releases the lock at its closing brace. A second attempt before that gets
        // null and not an exception, even within one process.
        using (var first = DataDirectoryLock.TryAcquire(dir.Path))
        {
            Assert.NotNull(first);
            Assert.Null(DataDirectoryLock.TryAcquire(dir.Path));
        }

        using var again = DataDirectoryLock.TryAcquire(dir.Path);
        Assert.NotNull(again);
    }

    /// <summary>
    /// The override is used as it stands, while an XDG path gets the application folder appended. A
    /// relative or empty XDG value is ignored, and a null expectation stands for the platform's own
    /// folder.
    /// </summary>
    [Theory]
    [InlineData(null, "/xdg", "/xdg/gridline")]
    [InlineData("/chosen", "/xdg", "/chosen")]
    [InlineData(null, "relative/xdg", null)]
    [InlineData(null, "", null)]
    public void The_data_directory_follows_the_override_then_xdg_then_the_platform(string? overridePath, string xdg, string? expected)
    {
        // The environment is read through this function, so the machine's real variables do not
        // affect the result.
        var resolved = DataDirectory.Resolve(overridePath, name => name == "XDG_DATA_HOME" ? xdg : null);
        if (expected is not null)
        {
            Assert.Equal(Path.GetFullPath(expected), resolved);
        }
        else
        {
            // DoNotVerify returns the path even where the folder does not exist yet; without it
            // the call would give an empty string there.
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            Assert.Equal(Path.Combine(local, DataDirectory.AppFolder), resolved);
        }
    }
}

public class ProgressStoreFailureTests
{
    private sealed class FailingBackend : IProgressBackend
    {
        public int Attempts;
        public bool Fail = true;

        public StoreSnapshot Load(DebugLog log) => StoreSnapshot.Empty;

        public void Save(StoreSnapshot snapshot)
        {
            // Counted before the throw, so failed attempts are included.
            Attempts++;
            if (Fail) throw new IOException("disk full");
        }
    }

    [Fact]
    public void A_failing_disk_is_retried_once_per_interval_not_every_frame_and_nothing_is_lost()
    {
        var backend = new FailingBackend();
        var log = new DebugLog();
        var store = new ProgressStore(backend, log);
        var engine = new GameEngine(new EngineOptions { Store = store, Log = log });
        store.SetInt("Coins", 10);
        // Three intervals pass, and the range of 2 to 3 allows for where the frames fall. A retry
        // on every frame would give far more.
        engine.RunFor(store.AutoSaveSeconds * 3 + 0.5);
        Assert.InRange(backend.Attempts, 2, 3);
        Assert.Equal(backend.Attempts, log.Count("disk full", LogLevel.Error));
        Assert.True(store.IsDirty);

        backend.Fail = false;
        // One more interval is enough, and no new change is needed: the store is still dirty from
        // the first SetInt.
        engine.RunFor(store.AutoSaveSeconds + 0.5);
        Assert.False(store.IsDirty);
        Assert.Equal(10, store.GetInt("Coins"));
    }
}

/// <summary>
/// Covers text that is awkward to encode and also the limits of counts kept in the store.
/// </summary>
public class ProgressFileTextTests
{
    [Fact]
    public void A_string_with_a_broken_surrogate_is_saved_and_read_back()
    {
        using var dir = new TempDir();
        var path = dir.File(ProgressFile.FileName);
        var store = new ProgressStore(new ProgressFile(path), new DebugLog());
        store.SetString("Name", "ab\uD800cd");
        store.Save();
        Assert.False(store.IsDirty);
        var name = new ProgressStore(new ProgressFile(path), new DebugLog()).GetString("Name");
        Assert.StartsWith("ab", name, StringComparison.Ordinal);
        Assert.EndsWith("cd", name, StringComparison.Ordinal);
    }

    /// <summary>
    /// int.MaxValue - 1999 plus 2000 is one too many and stops at the limit. A count at the limit
    /// can still come down by 5, and 0 less 7 is -7, so AddInt does not stop at zero.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 8, false)]
    [InlineData(int.MaxValue - 1999, 2000, int.MaxValue, true)]
    [InlineData(int.MaxValue, 1, int.MaxValue, true)]
    [InlineData(int.MaxValue, -5, int.MaxValue - 5, false)]
    [InlineData(int.MinValue + 3, -10, int.MinValue, true)]
    [InlineData(0, -7, -7, false)]
    public void Adding_to_a_count_stops_at_the_types_limit_and_says_so_once(int start, int amount, int expected, bool saturates)
    {
        var engine = new GameEngine();
        engine.Store.SetInt("Coins", start);

        Assert.Equal(expected, engine.Store.AddInt("Coins", amount));
        Assert.Equal(expected, engine.Store.AddInt("Coins", 0));
        // Hits the limit a second time; the count below must still be 1.
        if (saturates) engine.Store.AddInt("Coins", amount);
        Assert.Equal(expected, engine.Store.GetInt("Coins"));
        Assert.Equal(saturates ? 1 : 0, engine.Log.Count("Progress entry 'Coins' is at its limit", LogLevel.Warning));
    }

    [Fact]
    public void A_negative_count_reads_zero_with_one_line_and_stays_stored()
    {
        var engine = new GameEngine();
        engine.Store.SetInt("Coins", -5);
        engine.Store.SetInt("RacesT", 4);

        // GetCount raises a negative value to 0 only in what it returns, so GetInt still sees -5
        // afterwards. 'RacesT' shows that a positive count passes through without a warning.
        for (int i = 0; i < 3; i++) Assert.Equal((0, 4), (engine.Store.GetCount("Coins"), engine.Store.GetCount("RacesT")));
        Assert.Equal(-5, engine.Store.GetInt("Coins"));
        Assert.Equal(1, engine.Log.Count("'Coins' holds -5, below 0; it reads 0", LogLevel.Warning));
        Assert.Equal(1, engine.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}
