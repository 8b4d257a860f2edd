using System.Globalization;
using System.Text.Json;

namespace Gridline.Game.Content;

/// <summary>Where a garage car's four performance bars start, each a fill from 0 to 1.</summary>
public readonly record struct BarFills(float Speed, float Acceleration, float Handling, float Braking);

/// <summary>One garage car's stats as the economy lists them, with what it and its upgrade cost.</summary>
public sealed record GarageCarPrice(string Name, float TopSpeed, float Acceleration, float Handling, float Braking, int Price, int UpgradePrice, BarFills Bars);

/// <summary>Coins paid per finishing place (index 0 first to 4 fifth) on one scene of the build list.</summary>
public sealed record SceneRewards(int Scene, int Fee, IReadOnlyList<int> Rewards);

/// <summary>
/// Every price and payout of the game as data (assets/economy.json): the garage's cars and
/// upgrades, the career payouts, the championship fees and payouts, and what the menu flow's
/// races pay by place. Track and championship names are not here: they live in the track scene
/// table, and <see cref="NameOf"/> reads them from there.
/// </summary>
public sealed class Economy
{
    public const string FileName = "economy.json";

    /// <summary>The places a payout table covers.</summary>
    public const int Places = 5;

    public Economy(IReadOnlyList<GarageCarPrice> cars, IReadOnlyList<SceneRewards> career, IReadOnlyList<SceneRewards> championships, IReadOnlyDictionary<RaceKind, IReadOnlyList<int>> menuRaceRewards)
    {
        Cars = cars;
        Career = career;
        Championships = championships;
        MenuRaceRewards = menuRaceRewards;
    }

    /// <summary>Garage cars in garage order.</summary>
    public IReadOnlyList<GarageCarPrice> Cars { get; }

    /// <summary>Career tracks in file order.</summary>
    public IReadOnlyList<SceneRewards> Career { get; }

    /// <summary>Championship races in file order.</summary>
    public IReadOnlyList<SceneRewards> Championships { get; }

    /// <summary>Payouts by place of the knockout, police chase and time interval races.</summary>
    public IReadOnlyDictionary<RaceKind, IReadOnlyList<int>> MenuRaceRewards { get; }

    /// <summary>
    /// The economy shipped with the game, read once per process on first use. A bad file throws its
    /// own <see cref="FormatException"/> (naming the entry) on every use, not a type initialiser's.
    /// </summary>
    public static Economy Shipped => ShippedEconomy.Value;

    private static readonly Lazy<Economy> ShippedEconomy = new(() => Load());

    /// <summary>The entry of build index <paramref name="scene"/> among career tracks and championships, or null.</summary>
    public SceneRewards? At(int scene)
    {
        foreach (var e in Career) if (e.Scene == scene) return e;
        foreach (var e in Championships) if (e.Scene == scene) return e;
        return null;
    }

    /// <summary>The player-facing name of a scene, from the track scene table (the one place names live).</summary>
    public static string NameOf(int scene, TrackSceneTable? table = null) =>
        (table ?? TrackSceneTable.Shipped).At(scene)?.Name ?? string.Empty;

    /// <summary>Names of the given entries' scenes in order, as the garage's name arrays want them.</summary>
    public static string[] NamesOf(IReadOnlyList<SceneRewards> entries, TrackSceneTable? table = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var names = new string[entries.Count];
        for (int i = 0; i < names.Length; i++) names[i] = NameOf(entries[i].Scene, table);
        return names;
    }

    /// <summary>The path of the shipped file: beside the track scene table.</summary>
    public static string DefaultPath() =>
        Path.Combine(Path.GetDirectoryName(TrackLibrary.Folder())!, FileName);

    public static Economy Load(string? path = null)
    {
        path ??= DefaultPath();
        if (!File.Exists(path)) throw new FileNotFoundException($"No economy file at {path}.", path);
        return Parse(File.ReadAllText(path), Path.GetFileName(path));
    }

    /// <summary>Reads the economy; a malformed entry throws a <see cref="FormatException"/> naming it.</summary>
    public static Economy Parse(string json, string source = FileName)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: expected an object");

        var cars = new List<GarageCarPrice>();
        int n = 0;
        foreach (var e in Array(root, "cars", source))
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{source}: car {n}");
            n++;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: not an object");
            string name = e.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(nm.GetString())
                ? nm.GetString()!
                : throw new FormatException($"{at}: \"name\" must be a non-empty text");
            at += $" ({name})";
            if (!e.TryGetProperty("bars", out var bars) || bars.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{at}: \"bars\" must be an object");
            cars.Add(new GarageCarPrice(
                name,
                Number(e, "topSpeed", at),
                Number(e, "acceleration", at),
                Number(e, "handling", at),
                Number(e, "braking", at),
                Whole(e, "price", at),
                Whole(e, "upgradePrice", at),
                new BarFills(Number(bars, "speed", at + " bars"), Number(bars, "acceleration", at + " bars"), Number(bars, "handling", at + " bars"), Number(bars, "braking", at + " bars"))));
        }

        var career = SceneList(root, "career", "career track", withFee: false, source);
        var championships = SceneList(root, "championships", "championship", withFee: true, source);

        if (!root.TryGetProperty("menuRaceRewards", out var menu) || menu.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{source}: expected a \"menuRaceRewards\" object");
        var menuRewards = new Dictionary<RaceKind, IReadOnlyList<int>>();
        foreach (var p in menu.EnumerateObject())
        {
            string at = $"{source}: menu race {p.Name}";
            var mode = RaceModes.Find(p.Name, MenuPaid)
                ?? throw new FormatException($"{at}: unknown menu race kind ({RaceModes.KeyList(MenuPaid)})");
            menuRewards[mode.Kind!.Value] = Rewards(p.Value, at);
        }

        return new Economy(cars, career, championships, menuRewards);
    }

    /// <summary>The modes that pay from the menu's tables rather than per scene.</summary>
    internal static IEnumerable<RaceMode> MenuPaid => RaceModes.WithScenes.Where(static m => m.Rewards == RewardTable.Menu);

    private static List<SceneRewards> SceneList(JsonElement root, string field, string what, bool withFee, string source)
    {
        var list = new List<SceneRewards>();
        int n = 0;
        foreach (var e in Array(root, field, source))
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{source}: {what} entry {n}");
            n++;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{at}: not an object");
            int scene = Whole(e, "scene", at);
            at = string.Create(CultureInfo.InvariantCulture, $"{source}: {what} scene {scene}");
            int fee = withFee ? Whole(e, "fee", at) : 0;
            if (!e.TryGetProperty("rewards", out var r)) throw new FormatException($"{at}: \"rewards\" is missing");
            list.Add(new SceneRewards(scene, fee, Rewards(r, at)));
        }

        return list;
    }

    private static int[] Rewards(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != Places)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{at}: \"rewards\" must list {Places} whole numbers, first place first"));
        var values = new int[Places];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            values[i] = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x)
                ? x
                : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{at}: reward for place {i + 1} must be a whole number"));
            i++;
        }

        return values;
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement root, string field, string source) =>
        root.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray()
            : throw new FormatException($"{source}: expected a \"{field}\" array");

    private static int Whole(JsonElement e, string field, string at) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x)
            ? x
            : throw new FormatException($"{at}: \"{field}\" must be a whole number");

    private static float Number(JsonElement e, string field, string at) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number
            ? v.GetSingle()
            : throw new FormatException($"{at}: \"{field}\" must be a number");
}
