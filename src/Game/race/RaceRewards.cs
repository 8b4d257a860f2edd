using Gridline.Game.Services;
using Gridline.Game.State;

namespace Gridline.Game.Race;

/// <summary>
/// What a finish is worth: coins by place and track, the championship's podium counters and
/// boards, and the step values of the career podium achievement. Places count from 0 (first);
/// a track or race outside 1 to 6 has no entry and pays nothing.
/// </summary>
public static class RaceRewards
{
    public const int Tracks = 6;

    /// <summary>The last place that counts as a podium (third).</summary>
    public const int LastPodiumPlace = 2;

    // Rows are first to third place, columns career tracks 1 to 6.
    private static readonly int[][] CareerPodium =
    [
        [3000, 3500, 4000, 4500, 5000, 5500],
        [2000, 2500, 3000, 3500, 4000, 4500],
        [1000, 1500, 2000, 2500, 3000, 3500],
    ];

    // Fourth and fifth place pay the same on every career track, and so on any track scene a
    // menu race runs as a career race.
    private static readonly int[] CareerBelowPodium = [300, 100];

    // Rows are first, second, third, then fourth and fifth together; columns races 1 to 6.
    private static readonly int[][] Championship =
    [
        [20000, 40000, 75000, 100000, 110000, 120000],
        [15000, 30000, 52500, 75000, 82500, 90000],
        [12500, 25000, 43750, 62500, 68750, 75000],
        [10000, 20000, 35000, 50000, 55000, 60000],
    ];

    public static bool IsPodium(int place) => place is >= 0 and <= LastPodiumPlace;

    public static bool IsTrack(int track) => track is >= 1 and <= Tracks;

    /// <summary>Coins of a career finish; a sixth row and beyond pays nothing.</summary>
    public static int CareerCoins(int track, int place)
    {
        if (IsPodium(place)) return IsTrack(track) ? CareerPodium[place][track - 1] : 0;
        int below = place - LastPodiumPlace - 1;
        return below >= 0 && below < CareerBelowPodium.Length ? CareerBelowPodium[below] : 0;
    }

    /// <summary>Coins of a championship finish; every place off the podium pays the fourth-and-fifth amount.</summary>
    public static int ChampionshipCoins(int race, int place)
    {
        if (place < 0 || !IsTrack(race)) return 0;
        return Championship[Math.Min(place, Championship.Length - 1)][race - 1];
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
