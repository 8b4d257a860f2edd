using System.Globalization;
using System.Text.Json;
using Gridline.Game.State;

namespace Gridline.Game.Content;

/// <summary>The kind of race a track scene runs; it decides the rules the race behaviours apply.</summary>
public enum RaceKind
{
    Career,
    Championship,
    Knockout,
    PoliceChase,
    TimeInterval,
}

/// <summary>
/// How many laps a race has: the garage's choice (<see cref="RaceSelection.lapscheck"/> + 1) or a
/// fixed number. Resolved once when the scene is built; the finish line and the tracker both read
/// the resolved total from <see cref="BuiltTrack.LapTotal"/>.
/// </summary>
public readonly record struct LapRule(bool FromSelection, int Fixed)
{
    public static LapRule Selection => new(true, 0);

    public static LapRule Of(int laps) => new(false, laps);

    public int Resolve() => FromSelection ? RaceSelection.lapscheck + 1 : Fixed;

    public override string ToString() => FromSelection ? "selection" : Fixed.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One track scene of the build list.</summary>
public sealed record TrackSceneEntry(int Index, string Scene, RaceKind Kind, string Layout, LapRule Laps, string Name, bool SharesLayout)
{
    public string Label => string.Create(CultureInfo.InvariantCulture, $"scene {Index} ({Scene})");
}

/// <summary>
/// The track scenes of the build list as data (assets/scenes.json): which layout each index
/// races on, the kind of race, the lap rule and the name shown to the player. Scene builders,
/// the lint and the menus read this one table.
/// </summary>
public sealed class TrackSceneTable
{
    public const string FileName = "scenes.json";

    private readonly Dictionary<int, TrackSceneEntry> byIndex = new();

    public TrackSceneTable(IReadOnlyList<TrackSceneEntry> entries)
    {
        Entries = entries;
        foreach (var e in entries) byIndex.TryAdd(e.Index, e);
    }

    /// <summary>Entries in file order.</summary>
    public IReadOnlyList<TrackSceneEntry> Entries { get; }

    public TrackSceneEntry? At(int index) => byIndex.GetValueOrDefault(index);

    /// <summary>The table shipped with the game, read once per process (it never changes while the game runs).</summary>
    public static TrackSceneTable Shipped => ShippedTable.Value;

    private static class ShippedTable
    {
        public static readonly TrackSceneTable Value = Load();
    }

    /// <summary>The build indices of every track scene, in build order.</summary>
    public static IEnumerable<int> TrackIndices() => RaceModes.WithScenes.SelectMany(static m => m.Scenes()).Order();

    /// <summary>The race kind the build list gives an index, or null when it is no track scene.</summary>
    public static RaceKind? KindOf(int index) => RaceModes.Owning(index)?.Kind;

    /// <summary>The path of the shipped table: beside the layouts folder.</summary>
    public static string DefaultPath() =>
        Path.Combine(Path.GetDirectoryName(TrackLibrary.Folder())!, FileName);

    public static TrackSceneTable Load(string? path = null)
    {
        path ??= DefaultPath();
        if (!File.Exists(path)) throw new FileNotFoundException($"No track scene table at {path}.", path);
        return Parse(File.ReadAllText(path), Path.GetFileName(path));
    }

    /// <summary>Reads the table; a malformed entry throws a <see cref="FormatException"/> naming it.</summary>
    public static TrackSceneTable Parse(string json, string source = FileName)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{source}: expected an object with a \"scenes\" array");

        var entries = new List<TrackSceneEntry>();
        int n = 0;
        foreach (var e in list.EnumerateArray())
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{source}: entry {n}");
            n++;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: not an object");
            int index = e.TryGetProperty("index", out var ix) && ix.ValueKind == JsonValueKind.Number && ix.TryGetInt32(out var i)
                ? i
                : throw new FormatException($"{at}: \"index\" must be a whole number");
            at = string.Create(CultureInfo.InvariantCulture, $"{source}: scene {index}");
            entries.Add(new TrackSceneEntry(
                index,
                Text(e, "scene", at),
                ParseKind(Text(e, "kind", at), at),
                Text(e, "layout", at),
                ParseLaps(e, at),
                Text(e, "name", at),
                e.TryGetProperty("sharesLayout", out var s) && s.ValueKind == JsonValueKind.True));
        }

        return new TrackSceneTable(entries);
    }

    private static string Text(JsonElement e, string field, string at) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())
            ? v.GetString()!
            : throw new FormatException($"{at}: \"{field}\" must be a non-empty text");

    private static RaceKind ParseKind(string kind, string at) =>
        RaceModes.Find(kind, RaceModes.WithScenes)?.Kind
        ?? throw new FormatException($"{at}: unknown race kind \"{kind}\" ({RaceModes.KeyList(RaceModes.WithScenes)})");

    private static LapRule ParseLaps(JsonElement e, string at)
    {
        if (!e.TryGetProperty("laps", out var v)) throw new FormatException($"{at}: \"laps\" is missing");
        if (v.ValueKind == JsonValueKind.String && v.GetString() == "selection") return LapRule.Selection;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int laps) && laps >= 1) return LapRule.Of(laps);
        throw new FormatException($"{at}: \"laps\" must be \"selection\" or a number of laps from 1");
    }
}

/// <summary>
/// Checks the track scene table against the build list and the layouts: every track index once,
/// the scene names of the build list, the kind its index range gives, every layout present, and
/// no layout twice within one race kind unless the later entry declares <c>"sharesLayout": true</c>.
/// </summary>
public static class TrackSceneLint
{
    public static List<string> Check(TrackSceneTable table, IReadOnlyCollection<string> layoutIds)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(layoutIds);
        var problems = new List<string>();
        var seen = new HashSet<int>();
        var used = new Dictionary<(RaceKind, string), TrackSceneEntry>();
        var layouts = new HashSet<string>(layoutIds, StringComparer.Ordinal);
        foreach (var e in table.Entries)
        {
            var kind = TrackSceneTable.KindOf(e.Index);
            if (kind is null)
            {
                problems.Add($"{e.Label}: {e.Index.ToString(CultureInfo.InvariantCulture)} is not a track index of the build list");
                continue;
            }

            if (!seen.Add(e.Index)) problems.Add($"{e.Label}: the index is listed twice");
            var name = GameScenes.NameOf(e.Index);
            if (!string.Equals(name, e.Scene, StringComparison.Ordinal))
                problems.Add($"{e.Label}: the build list names this scene {name}");
            if (kind != e.Kind) problems.Add($"{e.Label}: kind {e.Kind} but the index is a {kind} scene");
            if (!layouts.Contains(e.Layout)) problems.Add($"{e.Label}: no layout named '{e.Layout}'");
            if (used.TryGetValue((e.Kind, e.Layout), out var first) && !e.SharesLayout)
                problems.Add($"{e.Label}: layout '{e.Layout}' is already raced by {first.Label} in {e.Kind}; say \"sharesLayout\": true if meant");
            else used.TryAdd((e.Kind, e.Layout), e);
        }

        foreach (var index in TrackSceneTable.TrackIndices())
        {
            if (!seen.Contains(index))
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"scene {index} ({GameScenes.NameOf(index)}): missing from the table"));
        }

        return problems;
    }
}
