using System.Globalization;
using System.Text.Json;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;

namespace Gridline.Platform.Sdk;

/// <summary>One design event as recorded.</summary>
public readonly record struct AnalyticsEvent(DateTime Time, string Name, double? Number);

/// <summary>
/// The analytics SDK as a local stand-in: named design events, with an optional number, appended
/// as JSON lines (time, name, number) to a file in the data directory. Nothing is ever sent
/// anywhere. Switched off, it records nothing at all. Each line stands alone, so a bad line is
/// skipped when the file is read and never makes the file itself bad.
/// </summary>
public sealed class AnalyticsSdk
{
    /// <summary>Events kept in memory for tests and the debug overlay; the file keeps them all.</summary>
    public const int MemoryCapacity = 1000;

    private readonly GameEngine engine;
    private readonly string? file;
    private readonly List<AnalyticsEvent> recent = new();
    private bool writeFailed;

    private AnalyticsSdk(GameEngine engine, string? file, bool enabled)
    {
        this.engine = engine;
        this.file = file;
        Enabled = enabled;
    }

    public static AnalyticsSdk For(GameEngine engine) => engine.Services.GetOrAdd(() => new AnalyticsSdk(engine, null, true));

    /// <summary>Registers the SDK with its events file (null keeps events in memory only).</summary>
    public static AnalyticsSdk Install(GameEngine engine, string? file, bool enabled)
    {
        var sdk = new AnalyticsSdk(engine, file, enabled);
        engine.Services.Set(sdk);
        return sdk;
    }

    /// <summary>False when the player or the command line turned analytics off.</summary>
    public bool Enabled { get; set; }

    public bool IsInitialised { get; private set; }

    public int InitialiseCalls { get; private set; }

    public string? FilePath => file;

    public IReadOnlyList<AnalyticsEvent> Events => recent;

#pragma warning disable IDE1006

    /// <summary>Starts the SDK; later calls are harmless.</summary>
    public void initialise()
    {
        InitialiseCalls++;
        IsInitialised = true;
    }

    public void designEvent(string name) => Record(name, null);

    public void designEvent(string name, float number) => Record(name, number);

#pragma warning restore IDE1006

    private void Record(string name, double? number)
    {
        if (!Enabled) return;
        name ??= string.Empty;
        var e = new AnalyticsEvent(engine.WallClock.Now, name, number);
        if (recent.Count >= MemoryCapacity) recent.RemoveRange(0, MemoryCapacity / 10);
        recent.Add(e);
        Append(e);
    }

    private void Append(AnalyticsEvent e)
    {
        if (file is null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (NoFollowFile.RemoveLink(file)) engine.Log.Warning($"{file} was a symbolic link; removed the link and started a new events file");
            using var fs = NoFollowFile.Open(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            StartOnANewLine(fs);
            fs.Write(ToLine(e));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs the events, never the game; say so once.
            if (writeFailed) return;
            writeFailed = true;
            engine.Log.Warning($"Analytics events cannot be written to {file}: {ex.Message}");
        }
    }

    // A crash or a full disk can cut the last line short; the next event written straight after
    // it would be lost with it.
    private static void StartOnANewLine(FileStream fs)
    {
        if (fs.Length > 0)
        {
            fs.Seek(-1, SeekOrigin.End);
            if (fs.ReadByte() != '\n') fs.WriteByte((byte)'\n');
        }

        fs.Seek(0, SeekOrigin.End);
    }

    internal static byte[] ToLine(AnalyticsEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("name", e.Name);
            if (e.Number is double n && double.IsFinite(n)) w.WriteNumber("number", n);
            else w.WriteNull("number");
            w.WriteEndObject();
        }

        ms.Write("\n"u8);
        return ms.ToArray();
    }

    /// <summary>
    /// Reads an events file back (tests and tools), skipping every line that is not one event as
    /// this SDK writes it: a line cut short by a crash, or one an editor or another tool spoilt.
    /// </summary>
    public static List<AnalyticsEvent> ReadFile(string path)
    {
        var list = new List<AnalyticsEvent>();
        ReadOnlyMemory<byte> rest = File.ReadAllBytes(path);
        while (!rest.IsEmpty)
        {
            int end = rest.Span.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlyMemory<byte>.Empty : rest[(end + 1)..];
            if (TryReadLine(line, out var e)) list.Add(e);
        }

        return list;
    }

    private static bool TryReadLine(ReadOnlyMemory<byte> line, out AnalyticsEvent e)
    {
        e = default;
        if (BadFile.NotUtf8(line.Span) is not null) return false;
        try
        {
            // Parse takes the line as one document, so two events run together are refused.
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object
                || !r.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !r.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !r.TryGetProperty("number", out var number) || number.ValueKind is not (JsonValueKind.Number or JsonValueKind.Null))
                return false;
            if (BadFile.TextOf(name) is not string text || BadFile.TextOf(time) is not string when) return false;
            if (!DateTime.TryParse(when, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)) return false;
            double? value = null;
            if (number.ValueKind == JsonValueKind.Number)
            {
                // The writer puts null for a number that is not finite.
                if (!number.TryGetDouble(out var n) || !double.IsFinite(n)) return false;
                value = n;
            }

            e = new AnalyticsEvent(at, text, value);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
