using System.Globalization;
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Media;

namespace Gridline.Game.Content;

/// <summary>Where a mode's race pays from: its scene's own row of the economy, or the mode's one menu table.</summary>
public enum RewardTable
{
    /// <summary>Each track scene has its own payouts (and a championship its fee) in assets/economy.json.</summary>
    PerScene,

    /// <summary>Every level pays from the mode's entry of "menuRaceRewards" in assets/economy.json.</summary>
    Menu,
}

/// <summary>
/// One mode of the game: the garage's career and championship, and the main menu's circuit,
/// knockout, time interval and police chase. The menus, the launches, the economy and its lint,
/// the track scene table and the track scenes' rules all read a mode here, so a new mode is one
/// row, its rules and its scenes in assets/scenes.json.
/// </summary>
public sealed record RaceMode
{
    /// <summary>Its name in assets/scenes.json ("kind") and assets/economy.json ("menuRaceRewards").</summary>
    public required string Key { get; init; }

    /// <summary>The kind of race its own track scenes run; null for a mode that races other modes' scenes (the circuit).</summary>
    public RaceKind? Kind { get; init; }

    /// <summary>Build index of its first own track scene.</summary>
    public int FirstScene { get; init; }

    /// <summary>Its own track scenes: FirstScene onwards, one build index each.</summary>
    public int SceneCount { get; init; }

    /// <summary>Its scenes' names are this followed by a number, from <see cref="FirstSceneNumber"/>.</summary>
    public string ScenePrefix { get; init; } = string.Empty;

    public int FirstSceneNumber { get; init; }

    /// <summary>Its number on the main menu's mode screen (<see cref="MenuSelection.counterMode"/>); null for the garage's modes.</summary>
    public int? MenuNumber { get; init; }

    /// <summary>The mode screen's card: the mode's name, its rule in a line and its colour.</summary>
    public string MenuName { get; init; } = string.Empty;

    public string MenuRule { get; init; } = string.Empty;

    public Color MenuColour { get; init; } = Color.White;

    /// <summary>The level screen's list of the mode's levels, named after the menu's field that holds its images.</summary>
    public string LevelList { get; init; } = string.Empty;

    /// <summary>Build index of the menu's level 0; the levels follow it in build order.</summary>
    public int FirstLevel { get; init; }

    /// <summary>Levels the menu offers.</summary>
    public int LevelCount { get; init; }

    /// <summary>Coins that open the mode on the menu; 0 is always open.</summary>
    public int Price { get; init; }

    /// <summary>The menu holds the lap choice on its fixed button, as the mode races a fixed distance.</summary>
    public bool FixedLaps { get; init; }

    /// <summary>
    /// The <see cref="RaceSelection.countermode"/> a launch of its own scenes sets (the race reads it
    /// for its eliminations and keys); null leaves it as it is.
    /// </summary>
    public int? Countermode { get; init; }

    /// <summary>Laps a garage launch always races; null lets the player choose.</summary>
    public int? LaunchLaps { get; init; }

    /// <summary>Whether its races knock out the last car at each lap; null follows the garage's launch.</summary>
    public bool? Eliminates { get; init; }

    public RewardTable Rewards { get; init; }

    /// <summary>A podium writes the key named after its track scene, which opens the mode's next level.</summary>
    public bool PodiumOpensNextLevel { get; init; }

    /// <summary>What the mode adds to a wired race of its own scenes, beyond the lap rule and the rewards.</summary>
    public Action<ModeRace>? Attach { get; init; }

    /// <summary>True when <paramref name="index"/> is one of the mode's own track scenes.</summary>
    public bool Owns(int index) => index >= FirstScene && index < FirstScene + SceneCount;

    /// <summary>The build indices of its own track scenes, in order.</summary>
    public IEnumerable<int> Scenes()
    {
        for (int i = 0; i < SceneCount; i++) yield return FirstScene + i;
    }

    /// <summary>The scene name the build list gives its own scene at <paramref name="index"/>.</summary>
    public string SceneName(int index) => ScenePrefix + (FirstSceneNumber + index - FirstScene).ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Key;
}

/// <summary>The parts of a wired race a mode's rules attach to.</summary>
public sealed record ModeRace(Gridline.Platform.Engine.Scene Scene, RaceScene Parts, Gridline.Game.Race.LapCounter Counter, RaceController Controller);

/// <summary>The game's modes, one row each.</summary>
public static class RaceModes
{
    /// <summary>The garage's <see cref="RaceSelection.countermode"/> of a career race and of a championship race.</summary>
    public const int CareerCountermode = 0;

    public const int ChampionshipCountermode = 1;

    /// <summary>Laps of every championship race.</summary>
    public const int ChampionshipLaps = 4;

    public static readonly RaceMode Career = new()
    {
        Key = "career",
        Kind = RaceKind.Career,
        FirstScene = GameScenes.FirstCareerTrack,
        SceneCount = 6,
        // Named FormulaTrack1 to 6: the garage opens track n + 1 on the key "FormulaTrack" + n.
        ScenePrefix = "FormulaTrack",
        FirstSceneNumber = 1,
        Countermode = CareerCountermode,
        Rewards = RewardTable.PerScene,
    };

    public static readonly RaceMode Championship = new()
    {
        Key = "championship",
        Kind = RaceKind.Championship,
        FirstScene = GameScenes.FirstChampionship,
        SceneCount = 6,
        ScenePrefix = "Championship",
        FirstSceneNumber = 1,
        Countermode = ChampionshipCountermode,
        LaunchLaps = ChampionshipLaps,
        Eliminates = null,
        Rewards = RewardTable.PerScene,
    };

    /// <summary>The menu's circuit races the career tracks from the second on (and the first championship's) as they are.</summary>
    public static readonly RaceMode Circuit = new()
    {
        Key = "circuit",
        MenuNumber = MenuLevels.Circuit,
        LevelList = "LevelsCircuit",
        MenuName = "CIRCUIT",
        MenuRule = "Race four rivals over the laps you choose",
        MenuColour = Color.FromHex("#F0562AFF"),
        FirstLevel = GameScenes.FirstCareerTrack + 1,
        LevelCount = MenuLevels.LevelCount,
        Price = 0,
    };

    public static readonly RaceMode Knockout = new()
    {
        Key = "knockout",
        Kind = RaceKind.Knockout,
        FirstScene = GameScenes.FirstKnockout,
        SceneCount = 5,
        ScenePrefix = "Knockout",
        FirstSceneNumber = 1,
        MenuNumber = MenuLevels.Knockout,
        LevelList = "LevelsKnockOut",
        MenuName = "KNOCKOUT",
        MenuRule = "The last car drops out every lap",
        MenuColour = Color.FromHex("#2A9DF0FF"),
        // Level 0 is the last championship race; levels 1 to 5 follow it.
        FirstLevel = GameScenes.FirstKnockout - 1,
        LevelCount = MenuLevels.LevelCount,
        Countermode = ChampionshipCountermode,
        Price = 1500,
        FixedLaps = true,
        Eliminates = true,
        Rewards = RewardTable.Menu,
        PodiumOpensNextLevel = true,
    };

    public static readonly RaceMode TimeInterval = new()
    {
        Key = "timeinterval",
        Kind = RaceKind.TimeInterval,
        FirstScene = GameScenes.FirstTimeInterval,
        SceneCount = 6,
        ScenePrefix = "TimeInterval",
        FirstSceneNumber = 0,
        MenuNumber = MenuLevels.TimeInterval,
        LevelList = "LevelsTimeInterval",
        MenuName = "TIME INTERVAL",
        MenuRule = "Beat the clock from checkpoint to checkpoint",
        MenuColour = Color.FromHex("#3CC46AFF"),
        FirstLevel = GameScenes.FirstTimeInterval,
        LevelCount = MenuLevels.LevelCount,
        Countermode = CareerCountermode,
        Price = 2000,
        FixedLaps = true,
        Eliminates = false,
        Rewards = RewardTable.Menu,
        PodiumOpensNextLevel = true,
        Attach = MenuModeRules.TimeInterval,
    };

    public static readonly RaceMode PoliceChase = new()
    {
        Key = "policechase",
        Kind = RaceKind.PoliceChase,
        FirstScene = GameScenes.FirstPoliceChase,
        SceneCount = 6,
        ScenePrefix = "PoliceChase",
        FirstSceneNumber = 0,
        MenuNumber = MenuLevels.PoliceChase,
        LevelList = "LevelsPoliceChase",
        MenuName = "POLICE CHASE",
        MenuRule = "Stay ahead of the police car to the line",
        MenuColour = Color.FromHex("#B05AF0FF"),
        FirstLevel = GameScenes.FirstPoliceChase,
        LevelCount = MenuLevels.LevelCount,
        Countermode = CareerCountermode,
        Price = 2500,
        Eliminates = false,
        Rewards = RewardTable.Menu,
        PodiumOpensNextLevel = true,
        Attach = MenuModeRules.PoliceChase,
    };

    /// <summary>Every mode: the garage's first, then the menu's; the kinds in the order of <see cref="RaceKind"/>.</summary>
    public static readonly IReadOnlyList<RaceMode> All = [Career, Championship, Circuit, Knockout, PoliceChase, TimeInterval];

    /// <summary>The menu's modes by menu number.</summary>
    public static readonly IReadOnlyList<RaceMode> Menu = [.. All.Where(m => m.MenuNumber is not null).OrderBy(m => m.MenuNumber)];

    /// <summary>The modes that own track scenes, one per race kind.</summary>
    public static readonly IReadOnlyList<RaceMode> WithScenes = [.. All.Where(m => m.Kind is not null)];

    /// <summary>The mode whose own track scene <paramref name="index"/> is, or null for no track scene.</summary>
    public static RaceMode? Owning(int index)
    {
        foreach (var m in WithScenes)
        {
            if (m.Owns(index)) return m;
        }

        return null;
    }

    /// <summary>The mode of <paramref name="kind"/>.</summary>
    public static RaceMode Of(RaceKind kind)
    {
        foreach (var m in WithScenes)
        {
            if (m.Kind == kind) return m;
        }

        throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mode races this kind");
    }

    /// <summary>The mode with menu number <paramref name="number"/>, or null.</summary>
    public static RaceMode? OnMenu(int number) => number >= 0 && number < Menu.Count ? Menu[number] : null;

    /// <summary>The mode named <paramref name="key"/> among <paramref name="modes"/>, or null.</summary>
    public static RaceMode? Find(string key, IEnumerable<RaceMode> modes)
    {
        foreach (var m in modes)
        {
            if (string.Equals(m.Key, key, StringComparison.Ordinal)) return m;
        }

        return null;
    }

    /// <summary>The keys of <paramref name="modes"/> as a list for a message: "a, b or c".</summary>
    public static string KeyList(IEnumerable<RaceMode> modes)
    {
        var keys = modes.Select(m => m.Key).ToList();
        return keys.Count <= 1 ? string.Concat(keys) : string.Join(", ", keys.Take(keys.Count - 1)) + " or " + keys[^1];
    }
}
