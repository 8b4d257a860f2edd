using System.Globalization;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Storage;

/// <summary>Where a store keeps its entries between runs.</summary>
public interface IProgressBackend
{
    /// <summary>The saved entries, or an empty set on a first run.</summary>
    StoreSnapshot Load(DebugLog log);

    void Save(StoreSnapshot snapshot);
}

/// <summary>A copy of every entry, for saving.</summary>
public sealed record StoreSnapshot(IReadOnlyDictionary<string, int> Ints, IReadOnlyDictionary<string, string> Strings)
{
    public static StoreSnapshot Empty { get; } = new(new Dictionary<string, int>(), new Dictionary<string, string>());
}

/// <summary>
/// The persistent store of named 32-bit integers and strings. An absent integer reads 0 and an
/// absent string reads ""; so does an entry of the other type, with a warning. Writes are seen at once; they reach the backend on <see cref="Save"/>,
/// every few seconds while there are unsaved changes, on each scene load and at exit.
/// </summary>
public sealed class ProgressStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> misreadWarned = new(StringComparer.Ordinal);
    private readonly HashSet<(string Name, string Reason)> noted = [];
    private readonly IProgressBackend? backend;
    private DebugLog? log;
    private double sinceDirty;

    /// <summary>An in-memory store (tests, headless tools).</summary>
    public ProgressStore()
    {
    }

    /// <summary>An in-memory store holding <paramref name="snapshot"/>'s entries (a replay's copy of the player's store).</summary>
    public ProgressStore(StoreSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        foreach (var (k, v) in snapshot.Ints) ints[k] = v;
        foreach (var (k, v) in snapshot.Strings) strings[k] = v;
    }

    /// <summary>Replaces every entry with <paramref name="snapshot"/>'s (a replay starting its race over).</summary>
    public void Restore(StoreSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        ints.Clear();
        strings.Clear();
        foreach (var (k, v) in snapshot.Ints) ints[k] = v;
        foreach (var (k, v) in snapshot.Strings) strings[k] = v;
        IsDirty = true;
    }

    public ProgressStore(IProgressBackend backend, DebugLog? log = null)
    {
        this.backend = backend;
        this.log = log;
        var snap = backend.Load(log ?? new DebugLog());
        foreach (var (k, v) in snap.Ints) ints[k] = v;
        foreach (var (k, v) in snap.Strings) strings[k] = v;
    }

    /// <summary>Seconds between automatic saves while dirty.</summary>
    public double AutoSaveSeconds { get; set; } = 5.0;

    public bool IsDirty { get; private set; }

    public int SaveCount { get; private set; }

    /// <summary>The integer entry, or 0; reading a string entry this way logs a warning (once per entry).</summary>
    public int GetInt(string name)
    {
        if (ints.TryGetValue(name, out var v)) return v;
        if (strings.ContainsKey(name)) WarnMisread(name, "a string", "GetInt", "0");
        return 0;
    }

    public void SetInt(string name, int value)
    {
        if (strings.Remove(name)) misreadWarned.Remove(name);
        if (ints.TryGetValue(name, out var old) && old == value) return;
        ints[name] = value;
        MarkDirty();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to a count and returns the new value. A count never wraps: at
    /// the type's limit it stays there (saying so once per entry), as a balance that turns into a
    /// large negative number would lose the player everything they earned.
    /// </summary>
    public int AddInt(string name, int amount)
    {
        long sum = (long)GetInt(name) + amount;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (value != sum && FirstNote(name, "saturated"))
            log?.Warning($"Progress entry '{name}' is at its limit {value.ToString(CultureInfo.InvariantCulture)}; adding {amount.ToString(CultureInfo.InvariantCulture)} keeps it there");
        SetInt(name, value);
        return value;
    }

    /// <summary>
    /// A count that cannot be below 0 (a balance, a number of races): a negative stored value reads
    /// 0, with a warning once per entry; the entry itself is left as it is.
    /// </summary>
    public int GetCount(string name)
    {
        int value = GetInt(name);
        if (value >= 0) return value;
        if (FirstNote(name, "negative")) log?.Warning($"Progress entry '{name}' holds {value.ToString(CultureInfo.InvariantCulture)}, below 0; it reads 0");
        return 0;
    }

    /// <summary>
    /// The integer entry when it lies in <paramref name="min"/> to <paramref name="max"/> (an absent
    /// entry reads 0 as usual); otherwise null, and a stored value out of range is said once per
    /// entry. The entry is left as it is: the caller shows or uses its own fallback.
    /// </summary>
    public int? GetIntInRange(string name, int min, int max)
    {
        int value = GetInt(name);
        if (value >= min && value <= max) return value;
        if (ints.ContainsKey(name) && FirstNote(name, "range"))
        {
            log?.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Progress entry '{name}' holds {value}, outside {min} to {max}; it is not used"));
        }

        return null;
    }

    /// <summary>
    /// True the first time an entry is found unusable for <paramref name="reason"/>, so that a
    /// screen reading it every frame says so in one log line (the caller writes it).
    /// </summary>
    public bool FirstNote(string name, string reason) => noted.Add((name, reason));

    /// <summary>The string entry, or ""; reading an integer entry this way logs a warning (once per entry).</summary>
    public string GetString(string name)
    {
        if (strings.TryGetValue(name, out var v)) return v;
        if (ints.ContainsKey(name)) WarnMisread(name, "an integer", "GetString", "\"\"");
        return string.Empty;
    }

    public void SetString(string name, string value)
    {
        value ??= string.Empty;
        if (ints.Remove(name)) misreadWarned.Remove(name);
        if (strings.TryGetValue(name, out var old) && old == value) return;
        strings[name] = value;
        MarkDirty();
    }

    public bool HasKey(string name) => ints.ContainsKey(name) || strings.ContainsKey(name);

    /// <summary>Whether the entry exists and holds a string.</summary>
    public bool HasString(string name) => strings.ContainsKey(name);

    public void DeleteKey(string name)
    {
        if (ints.Remove(name) | strings.Remove(name))
        {
            misreadWarned.Remove(name);
            MarkDirty();
        }
    }

    /// <summary>Writes every pending change to the backend now.</summary>
    public void Save()
    {
        if (!IsDirty || backend is null)
        {
            IsDirty = false;
            return;
        }

        try
        {
            backend.Save(Snapshot());
            IsDirty = false;
            sinceDirty = 0;
            SaveCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try again on the next save; the automatic one waits a
            // full interval so that a full disk does not cost a failed write and a log line every frame.
            sinceDirty = 0;
            log?.Error($"Could not save progress: {ex.Message}");
        }
    }

    public StoreSnapshot Snapshot() =>
        new(new Dictionary<string, int>(ints, StringComparer.Ordinal), new Dictionary<string, string>(strings, StringComparer.Ordinal));

    internal void AttachLog(DebugLog engineLog) => log ??= engineLog;

    /// <summary>Saves on its own schedule; the engine calls it once a frame with real seconds.</summary>
    public void Tick(double unscaledSeconds)
    {
        if (!IsDirty) return;
        sinceDirty += unscaledSeconds;
        if (sinceDirty >= AutoSaveSeconds) Save();
    }

    // The caller gets the default as if the entry were absent, which hides a mixed-up key name or
    // a value saved under the other type; say so, but only once, since HUDs read entries every frame.
    private void WarnMisread(string name, string kind, string call, string fallback)
    {
        if (misreadWarned.Add(name)) log?.Warning($"Progress entry '{name}' is {kind}; {call} reads {fallback} instead");
    }

    private void MarkDirty()
    {
        if (!IsDirty) sinceDirty = 0;
        IsDirty = true;
    }
}
