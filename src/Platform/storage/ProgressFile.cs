using System.Globalization;
using System.Text.Json;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Storage;

/// <summary>
/// Keeps the progress store in one JSON document: <c>{"format":1,"ints":{…},"strings":{…}}</c>.
/// A file that does not parse (bytes that are not UTF-8, an escape no string can hold, anything
/// after the document), or holds a value of the wrong type, is moved aside under a dated name
/// and the game starts with an empty store; nothing is ever deleted.
/// </summary>
public sealed class ProgressFile : IProgressBackend
{
    public const string FileName = "progress.json";
    private const int Format = 1;
    private const string BrokenEscape = "an escape that is half of a surrogate pair";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Func<DateTime> utcNow;
    private DebugLog? log;

    // Set when a bad file could not be moved aside: saving would overwrite the only copy.
    private bool readOnly;

    public ProgressFile(string path, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.GetFullPath(path);

        // The date only names a set-aside bad file for the player to find; it never reaches the game.
#pragma warning disable RS0030
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
    }

    public string Path { get; }

    /// <summary>Runs between writing the new file and renaming it into place (tests stop the writer there).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Wraps the stream onto the temporary file (tests fill the disk part-way through a write).</summary>
    internal Func<Stream, Stream>? TempStream { get; set; }

    public StoreSnapshot Load(DebugLog log)
    {
        this.log = log;
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.TryReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not the same as bad: keep the file and do not write over it.
            readOnly = true;
            log.Error($"Could not read progress file {Path}: {ex.Message}; progress will not be saved this run");
            return StoreSnapshot.Empty;
        }

        if (bytes is null)
        {
            log.Info($"No progress file at {Path}; starting a new one");
            return StoreSnapshot.Empty;
        }

        if (TryParse(bytes, out var snapshot, out var problem)) return snapshot;

        var aside = MoveAside(log);
        if (aside is not null)
            log.Error($"Progress file {Path} is unreadable ({problem}); moved it to {aside} and started with empty progress");
        return StoreSnapshot.Empty;
    }

    public void Save(StoreSnapshot snapshot)
    {
        if (readOnly) return;
        AtomicFile.Write(Path, Serialize(snapshot), BeforeReplace, TempStream, log is null ? null : log.Warning);
    }

    public static byte[] Serialize(StoreSnapshot snapshot)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("ints");
            foreach (var key in SortedKeys(snapshot.Ints.Keys)) w.WriteNumber(key, snapshot.Ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var key in SortedKeys(snapshot.Strings.Keys)) w.WriteString(key, snapshot.Strings[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a document; false with a reason when it is not one this game wrote.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out StoreSnapshot snapshot, out string problem)
    {
        snapshot = StoreSnapshot.Empty;
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (BadFile.NotUtf8(bytes) is string notText)
        {
            problem = notText;
            return false;
        }

        // A file saved by a text editor may start with a byte-order mark.
        int bom = bytes.StartsWith("\uFEFF"u8) ? 3 : 0;
        bytes = bytes[bom..];

        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var doc = JsonDocument.ParseValue(ref reader);

            // ParseValue stops after one value; reading on rejects a second document or a torn copy's tail.
            if (reader.Read())
            {
                problem = $"more data after the document at byte {(reader.TokenStartIndex + bom).ToString(CultureInfo.InvariantCulture)}";
                return false;
            }

            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the document is not an object";
                return false;
            }

            foreach (var section in root.EnumerateObject())
            {
                switch (BadFile.TextOf(section))
                {
                    case "format":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var f) || f != Format)
                        {
                            problem = $"unknown format {section.Value.GetRawText()}";
                            return false;
                        }

                        break;
                    case "ints":
                        if (!ReadSection(section.Value, ints, strings, isInt: true, out problem)) return false;
                        break;
                    case "strings":
                        if (!ReadSection(section.Value, ints, strings, isInt: false, out problem)) return false;
                        break;
                    case null:
                        problem = $"a member name holds {BrokenEscape}";
                        return false;
                    default:
                        problem = $"unexpected member \"{section.Name}\"";
                        return false;
                }
            }
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }

        snapshot = new StoreSnapshot(ints, strings);
        problem = string.Empty;
        return true;
    }

    private static bool ReadSection(JsonElement section, Dictionary<string, int> ints, Dictionary<string, string> strings, bool isInt, out string problem)
    {
        problem = string.Empty;
        if (section.ValueKind != JsonValueKind.Object)
        {
            problem = $"\"{(isInt ? "ints" : "strings")}\" is not an object";
            return false;
        }

        foreach (var entry in section.EnumerateObject())
        {
            if (BadFile.TextOf(entry) is not string name)
            {
                problem = $"an entry name holds {BrokenEscape}";
                return false;
            }

            // An entry holds one type; a name under both sections was not written by this game.
            if (ints.ContainsKey(name) || strings.ContainsKey(name))
            {
                problem = $"entry \"{name}\" appears twice";
                return false;
            }

            if (isInt)
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var v))
                {
                    problem = $"entry \"{name}\" is not a 32-bit integer";
                    return false;
                }

                ints[name] = v;
            }
            else
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"entry \"{name}\" is not a string";
                    return false;
                }

                if (BadFile.TextOf(entry.Value) is not string text)
                {
                    problem = $"entry \"{name}\" holds {BrokenEscape}";
                    return false;
                }

                strings[name] = text;
            }
        }

        return true;
    }

    private string? MoveAside(DebugLog log)
    {
        try
        {
            return BadFile.MoveAside(Path, utcNow());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            readOnly = true;
            log.Error($"Progress file {Path} is unreadable and could not be moved aside ({ex.Message}); progress will not be saved this run");
            return null;
        }
    }

    private static List<string> SortedKeys(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
