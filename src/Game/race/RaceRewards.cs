using Gridline.Game.Content;
using Gridline.Game.Services;
using Gridline.Game.State;

namespace Gridline.Game.Race;

/// <summary>
/// What a finish is worth: coins by place and track, read from the economy (assets/economy.json,
/// so editing it changes what a race pays), the championship's podium counters and boards, and
/// the step values of the career podium achievement. Places count from 0 (first); a track or race
/// outside 1 to 6 has no entry and pays nothing.
/// </summary>
public static class RaceRewards
{
    public const int Tracks = 6;

    /// <summary>The last place that counts as a podium (third).</summary>
    public const int LastPodiumPlace = 2;

    /// <summary>Championship race t is at build index t + 6.</summary>
    public const int ChampionshipSceneOffset = 6;

    public static bool IsPodium(int place) => place is >= 0 and <= LastPodiumPlace;

    public static bool IsTrack(int track) => track is >= 1 and <= Tracks;

    /// <summary>Coins of a career finish on track 1 to 6 (its build index); a sixth row and beyond pays nothing.</summary>
    public static int CareerCoins(Economy economy, int track, int place) =>
        IsTrack(track) ? ByPlace(economy, track, place) : 0;

    /// <summary>Coins of a championship finish; every place off the podium pays the fifth place's amount or its own.</summary>
    public static int ChampionshipCoins(Economy economy, int race, int place)
    {
        if (place < 0 || !IsTrack(race)) return 0;
        return ByPlace(economy, race + ChampionshipSceneOffset, Math.Min(place, Economy.Places - 1));
    }

    private static int ByPlace(Economy economy, int scene, int place)
    {
        ArgumentNullException.ThrowIfNull(economy);
        var rewards = economy.At(scene)?.Rewards;
        return rewards is not null && place >= 0 && place < rewards.Count ? rewards[place] : 0;
    }

    /// <summary>The podium counter of championship race 1 to 6 that is also posted as its board's score.</summary>
    public static string? ChampionshipWinCounter(int race) => IsTrack(race) ? ProgressKeys.ChampionshipWins[race - 1] : null;

    /// <summary>The leaderboard of championship race 1 to 6.</summary>
    public static string? ChampionshipBoard(int race) => IsTrack(race) ? GameServiceIds.ChampionshipBoards[race - 1] : null;

    /// <summary>The career podium achievement's percent for the number of counted career podiums.</summary>
    public static double? CareerPodiumProgress(int podiums) => podiums switch
    {
        <= 0 => null,
        1 => 35,
        2 => 70,
        _ => 100,
    };

    /// <summary>The stored and shown word of a place value, or null for a value that has none.</summary>
    /// <summary>The stored place values: 0 for first place to 4 for fifth.</summary>
    public const int FirstPlace = 0;

    public const int LastPlace = 4;

    public static string? PlaceWord(int place) =>
        place >= 0 && place < ProgressKeys.PlaceWords.Length ? ProgressKeys.PlaceWords[place] : null;
}
