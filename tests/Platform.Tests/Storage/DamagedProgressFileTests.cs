/*
 * Checks which progress files ProgressStore refuses for bad text or trailing bytes, and which
 * unusual ones it must still read. BadFileBench writes the given bytes to a temporary directory,
 * and a store is then opened on them through ProgressFile with its clock fixed at FoundAt, so the
 * name of a moved file is known. A refused file must leave an empty store that can save again.
 */
using Gridline.Platform.Storage;
using static Gridline.Platform.Tests.Storage.BadFileBench;

namespace Gridline.Platform.Tests.Storage;

public class DamagedProgressFileTests
{
    /// <summary>
    /// A complete, valid document, so the rows that use it are bad only because of what comes after
    /// it.
    /// </summary>
    private const string Empty = "{\"format\":1,\"ints\":{},\"strings\":{}}";

    /// <summary>Files a text editor, a torn copy or a second writer can leave behind.</summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "an é saved as Latin-1 in a value", Bytes("{\"format\":1,\"ints\":{},\"strings\":{\"Name\":\"Ren", 0xE9, "\"}}") },
        { "an é saved as Latin-1 in a name", Bytes("{\"format\":1,\"ints\":{\"Caf", 0xE9, "\":1},\"strings\":{}}") },
        { "an overlong encoding of a slash", Bytes("{\"format\":1,\"ints\":{},\"strings\":{\"Path\":\"a", 0xC0, 0xAF, "b\"}}") },
        { "a surrogate encoded as UTF-8", Bytes("{\"format\":1,\"ints\":{},\"strings\":{\"Name\":\"", 0xED, 0xA0, 0x80, "\"}}") },
        { "a lone high surrogate escape in a value", Bytes("{\"format\":1,\"ints\":{},\"strings\":{\"Name\":\"ab\\ud800cd\"}}") },
        { "a lone low surrogate escape in a name", Bytes("{\"format\":1,\"ints\":{\"\\udc00\":1},\"strings\":{}}") },
        { "a reversed surrogate pair", Bytes("{\"format\":1,\"ints\":{},\"strings\":{\"Name\":\"\\udc00\\ud800\"}}") },
        { "bytes after the document", Bytes(Empty, "garbage") },
        { "a brace after the document", Bytes(Empty, "\n}") },
        { "two documents", Bytes(Empty, "\n", Empty, "\n") },
        { "a NUL after the document", Bytes(Empty, 0x00) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_with_bad_text_or_bytes_after_the_document_is_moved_aside_and_the_game_starts_empty(string fault, byte[] contents)
    {
        _ = fault;
        using var bench = new BadFileBench(ProgressFile.FileName, contents);
        var store = new ProgressStore(new ProgressFile(bench.Path, () => FoundAt), bench.Log);

        Assert.False(store.HasKey("Name"));
        bench.AssertMovedAside();

        store.SetInt("Coins", 5);
        store.Save();
        // Reads through a new store, so the 5 comes from the file just saved and not from memory.
        Assert.Equal(5, new ProgressStore(new ProgressFile(bench.Path), bench.Log).GetInt("Coins"));
        Assert.Equal(contents, File.ReadAllBytes(bench.Aside));
    }

    [Fact]
    public void Escaped_surrogate_pairs_other_scripts_and_trailing_white_space_still_read()
    {
        var contents = Bytes("\n{\"format\":1,\"ints\":{\"Zoë\":3},\"strings\":{\"Flag\":\"\\ud83c\\udfc1\",\"Name\":\"車\"}}\r\n\t \n");
        using var bench = new BadFileBench(ProgressFile.FileName, contents);
        var store = new ProgressStore(new ProgressFile(bench.Path, () => FoundAt), bench.Log);

        Assert.Equal(3, store.GetInt("Zoë"));
        Assert.Equal("\U0001F3C1", store.GetString("Flag"));
        Assert.Equal("車", store.GetString("Name"));
        Assert.True(File.Exists(bench.Path));
        // Nothing above Info may be logged, since a warning here would mean that a sound file was
        // doubted.
        Assert.DoesNotContain(bench.Log.Lines, l => l.Level != Engine.LogLevel.Info);
    }
}
