/*
 * Checks the replay file format and the folder that stores it, without running a race. Sample
 * builds a small valid replay in memory, and the tests turn it into bytes, damage it, or save it
 * under different times and outcomes. ReplayFile.Parse and Load must refuse bad input with a
 * ReplayFileException, while ReplayLibrary must still list such a file with its problem. Tests
 * that need the disk share the folder field, which Dispose removes afterwards.
 */
using System.Buffers.Binary;
using Gridline.Game.Replay;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;

namespace Gridline.Game.Tests.Replay;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so one case's files cannot change
    /// what another case lists or trims.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gridline-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing directory would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The parameters are the values that trimming and the list row depend on. The tape holds two
    /// frames with Accelerate down, so the last fingerprint, at frame 2, lies at its end.
    /// </summary>
    private static ReplayFile Sample(string track = "FormulaTrack1", double seconds = 80, double lap = 25, int minute = 0, string outcome = "finished")
    {
        var tape = new InputTape(chunksUpFront: 1);
        var input = new InputState();
        input.SetKey("Accelerate", true);
        tape.Record(input, 1 / 60.0);
        tape.Record(input, 1 / 60.0);
        return new ReplayFile
        {
            Start = new RaceStart
            {
                BuildIndex = 1,
                SceneName = track,
                Seed = 3,
                RandomDraws = 12,
                Clock = new Clock().Capture(),
                Store = new StoreSnapshot(new Dictionary<string, int> { ["Coins"] = 50 }, new Dictionary<string, string> { ["Name"] = "Ada" }),
                Values = RaceStart.ReadValues(),
            },
            Summary = new ReplaySummary
            {
                Outcome = outcome,
                Place = 1,
                RaceSeconds = seconds,
                BestLap = lap,
                Laps = 3,
                Mode = "Career",
                Track = track,
                Player = "Ada",
                RecordedAt = new DateTimeOffset(2027, 1, 4, 18, minute, 0, TimeSpan.Zero),
                Version = ReplayFile.GameVersion,
            },
            Tape = tape.ToArray(),
            Frames = tape.Frames,
            Hashes = [(0, 42UL), (2, 43UL)],
        };
    }

    /// <summary>
    /// Recomputes the checksum kept little-endian in the last eight bytes over everything before
    /// them. Without this, an edited file would be refused as damaged before the check under test
    /// could see the edit.
    /// </summary>
    private static byte[] Resealed(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(copy.Length - 8), ReplayFile.Checksum(copy.AsSpan(0, copy.Length - 8)));
        return copy;
    }

    /// <summary>
    /// Each message is the start of the expected text. The edits touch the format number at byte 8,
    /// the block length at byte 10 and block content at byte 16. The plain byte flip is left
    /// unsealed, so it is the checksum that must catch it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => [], "it is not a Gridline replay" },
        { "foreign", _ => "\u0089PNG\r\n\u001a\n...."u8.ToArray(), "it is not a Gridline replay" },
        { "truncated", b => b[..(b.Length / 2)], "it is cut short or damaged" },
        { "cut inside the magic", b => b[..5], "it is not a Gridline replay" },
        { "one byte flipped", b => { var c = (byte[])b.Clone(); c[40] ^= 0x10; return c; }, "it is cut short or damaged" },
        { "another format", b => { var c = (byte[])b.Clone(); c[8] = 9; return Resealed(c); }, "it is in replay format 9; this version reads format 1" },
        { "damaged inside, resealed", b => { var c = (byte[])b.Clone(); c[16] = (byte)'!'; return Resealed(c); }, "it is damaged: " },
        { "block length past the end", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(10), int.MaxValue); return Resealed(c); }, "it is damaged: a part of it runs past its end" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line_saying_why_and_still_listed(string why, Func<byte[], byte[]> damage, string message)
    {
        // The first value only names the case in the test output.
        _ = why;
        var bytes = damage(Sample().ToBytes());
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes));
        Assert.StartsWith(message, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);

        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "x" + ReplayFile.Extension), bytes);
        var entry = Assert.Single(new ReplayLibrary(folder, new DebugLog()).List());
        Assert.Null(entry.Summary);
        Assert.StartsWith(message, entry.Problem);
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_unread()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "big" + ReplayFile.Extension);
        // Sets the length one byte past the limit without writing any content, so the refusal has
        // to come from the size.
        using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxBytes + 1L);
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Load(path));
        Assert.Contains("over the", ex.Message);
    }

    [Fact]
    public void A_file_reads_back_as_it_was_written()
    {
        var file = Sample();
        var back = ReplayFile.Parse(file.ToBytes());
        Assert.Equal(file.Summary, back.Summary);
        Assert.Equal(file.Start.Clock, back.Start.Clock);
        Assert.Equal(file.Start.Values, back.Start.Values);
        Assert.Equal(file.Start.Store.Ints, back.Start.Store.Ints);
        Assert.Equal(file.Start.Store.Strings, back.Start.Store.Strings);
        Assert.Equal(file.Tape, back.Tape);
        Assert.Equal(file.Hashes, back.Hashes);
    }

    [Fact]
    public void The_folder_keeps_the_last_twenty_and_each_tracks_best_race_and_best_lap()
    {
        var library = new ReplayLibrary(folder, new DebugLog());

        // The best race and the best lap of track A are the oldest; later races are slower.
        library.Save(Sample("A", seconds: 70, lap: 30, minute: 0));
        library.Save(Sample("A", seconds: 90, lap: 20, minute: 1));
        // At 60 seconds this would be the best race on A, but it was left and not finished, so
        // trimming must drop it.
        library.Save(Sample("A", seconds: 60, lap: 25, minute: 2, outcome: "left"));
        // Race 0 has both the best time and the best lap but is the oldest on B. The newest twenty
        // are races 5 to 24, and race 0 makes 21 kept.
        for (int i = 0; i < 25; i++) library.Save(Sample("B", seconds: 100 + i, lap: 40 + i, minute: 3 + i));
        // The unreadable file must survive trimming, and must not use up one of the twenty places,
        // or only 20 races on B would remain.
        File.WriteAllText(Path.Combine(folder, "junk" + ReplayFile.Extension), "junk");
        library.Trim();

        var left = library.List();
        var tracks = left.Where(e => e.Summary is not null).Select(e => (e.Summary!.Track, e.Summary.RaceSeconds)).ToList();
        Assert.Contains(("A", 70.0), tracks);
        Assert.Contains(("A", 90.0), tracks);
        Assert.DoesNotContain(("A", 60.0), tracks);

        // The newest twenty are all of track B; B's best race and lap are among the five older ones, kept too.
        Assert.Equal(21, tracks.Count(t => t.Track == "B"));
        Assert.Contains(("B", 100.0), tracks);
        Assert.Contains(left, e => e.Problem is not null);
        // The best lap comes from the 90-second race, not from the best race, whose lap was 30.
        Assert.Equal(20.0, library.BestLap("A")!.Summary!.BestLap);
    }

    [Fact]
    public void The_list_row_says_track_mode_place_time_and_date_or_why_a_file_cannot_be_played()
    {
        var good = new ReplayEntry("/x/a.replay", Sample().Summary, null);
        // The stored place counts from zero, so 1 reads as 2ND, and 80 seconds becomes 1:20.00.
        Assert.Equal("FormulaTrack1  Career  2ND  1:20.00  2027-01-04 18:00", ReplaysPanel.Describe(good));
        var bad = new ReplayEntry("/x/b.replay", null, "it is cut short or damaged");
        // Without a summary the row falls back to the file name, stripped of its folder, and the
        // problem.
        Assert.Equal("b.replay: it is cut short or damaged", ReplaysPanel.Describe(bad));
    }
}
