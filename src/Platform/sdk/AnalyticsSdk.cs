using System.Globalization;
using System.Text;
using System.Text.Json;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Sdk;

/// <summary>One design event as recorded.</summary>
public readonly record struct AnalyticsEvent(DateTime Time, string Name, double? Number);

/// <summary>
/// The analytics SDK as a local stand-in: named design events, with an optional number, appended
/// as JSON lines (time, name, number) to a file in the data directory. Nothing is ever sent
/// anywhere. Switched off, it records nothing at all.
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
            using var fs = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read);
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

    /// <summary>Reads an events file back, skipping a torn last line (tests and tools).</summary>
    public static List<AnalyticsEvent> ReadFile(string path)
    {
        var list = new List<AnalyticsEvent>();
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                var time = DateTime.Parse(r.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                var num = r.GetProperty("number");
                list.Add(new AnalyticsEvent(time, r.GetProperty("name").GetString()!, num.ValueKind == JsonValueKind.Number ? num.GetDouble() : null));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException)
            {
                // A line cut short by a crash.
            }
        }

        return list;
    }
}
