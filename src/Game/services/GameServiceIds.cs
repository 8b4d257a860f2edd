using Gridline.Platform.Sdk;

namespace Gridline.Game.Services;

/// <summary>
/// Every achievement and leaderboard the game reports, with the titles and descriptions the
/// services screens show. Race and garage code report with these constants.
/// </summary>
public static class GameServiceIds
{
    public const string ChampionshipPodium = "QzvT38wL51hKPmRwAQ";
    public const string CareerWin = "QzvT38wL51hKPmRwAg";
    public const string CarUpgraded = "QzvT38wL51hKPmRwBA";
    public const string CareerPodiumSteps = "QzvT38wL51hKPmRwBQ";
    public const string CarBought = "QzvT38wL51hKPmRwBg";
    public const string CareerPodium = "QzvT38wL51hKPmRwBw";
    public const string FirstChampionshipPodium = "QzvT38wL51hKPmRwCA";
    public const string ChampionshipEntered = "QzvT38wL51hKPmRwCQ";
    public const string BigSpenderSteps = "QzvT38wL51hKPmRwCg";

    public const string Championship1Board = "QzvT38wL51hKPmRwDg";
    public const string Championship2Board = "QzvT38wL51hKPmRwDQ";
    public const string Championship3Board = "QzvT38wL51hKPmRwCw";
    public const string Championship4Board = "QzvT38wL51hKPmRwDA";
    public const string Championship5Board = "QzvT38wL51hKPmRwDw";
    public const string Championship6Board = "QzvT38wL51hKPmRwEA";

    /// <summary>The board of the leaderboard panel's score button.</summary>
    public const string PanelBoard = "XbnR6tPu2yVwKdHsAQ";

    /// <summary>Championship boards by build index 7 to 12.</summary>
    public static readonly string[] ChampionshipBoards =
        [Championship1Board, Championship2Board, Championship3Board, Championship4Board, Championship5Board, Championship6Board];

    public static readonly (string Id, string Title, string Description)[] AchievementList =
    [
        (ChampionshipPodium, "Podium Regular", "Finish a championship race in the top three."),
        (CareerWin, "First Past the Flag", "Win a career race."),
        (CarUpgraded, "Tuned Up", "Buy an upgrade for one of your cars."),
        (CareerPodiumSteps, "Career Climber", "Collect career podium finishes; every one moves you closer."),
        (CarBought, "New Wheels", "Buy a new car in the garage."),
        (CareerPodium, "On the Box", "Finish a career race in the top three."),
        (FirstChampionshipPodium, "Opening Round", "Reach the podium in the first championship race."),
        (ChampionshipEntered, "Entry Fee Paid", "Enter any of the six championship events."),
        (BigSpenderSteps, "Big Spender", "Spend coins on cars, upgrades and championship entries."),
    ];

    public static readonly (string Id, string Title, string Description)[] LeaderboardList =
    [
        (Championship1Board, "Championship 1 Podiums", "Podium finishes in championship race 1."),
        (Championship2Board, "Championship 2 Podiums", "Podium finishes in championship race 2."),
        (Championship3Board, "Championship 3 Podiums", "Podium finishes in championship race 3."),
        (Championship4Board, "Championship 4 Podiums", "Podium finishes in championship race 4."),
        (Championship5Board, "Championship 5 Podiums", "Podium finishes in championship race 5."),
        (Championship6Board, "Championship 6 Podiums", "Podium finishes in championship race 6."),
        (PanelBoard, "Garage Counter", "The score posted from the leaderboard panel."),
    ];

    /// <summary>Registers the catalogue with the platform so its screens can name every entry.</summary>
    public static void Register(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        foreach (var (id, title, description) in AchievementList) services.DefineAchievement(id, title, description);
        foreach (var (id, title, description) in LeaderboardList) services.DefineLeaderboard(id, title, description);
    }

    /// <summary>
    /// The step achievement's value for the running total of coins spent on upgrades: 20 per
    /// started thousand up to 100; nothing is reported for a total of 0 or less.
    /// </summary>
    public static double? UsecashProgress(int usecash) => usecash switch
    {
        <= 0 => null,
        <= 1000 => 20,
        <= 2000 => 40,
        <= 3000 => 60,
        <= 4000 => 80,
        _ => 100,
    };
}
