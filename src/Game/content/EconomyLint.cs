/*
 * Gathers every fault of an economy into one list of messages, so a single run reports them all
 * rather than stopping at the first. Check passes that list to each helper, which only appends to
 * it; an empty list means that no rule was broken. Cars are compared by position with the garage
 * definitions, and scenes by build index with the track scene table. The last two checks weigh
 * prices and fees against third-place payouts, and rely on the file order of cars, career tracks
 * and championships.
 */
using System.Globalization;

namespace Gridline.Game.Content;

/// <summary>
/// Checks the economy against the car definitions and the track scene table, and the two rules
/// that keep the game playable: a podium finisher affords the second car after about three
/// career races, and every championship costs less than the worst podium of the race before it
/// (the first one, less than the worst podium of the last career track). Each problem names
/// its entry.
/// </summary>
public static class EconomyLint
{
    /// <summary>Career races whose worst podium must pay for the second car, and one fewer must not.</summary>
    public const int RacesToSecondCar = 3;

    /// <summary>
    /// Payout lists start at index 0 for first place, so 2 is third. Code that indexes with it
    /// needs lists of at least three entries, which Economy.Parse ensures by demanding five.
    /// </summary>
    private const int WorstPodium = 2;

    public static List<string> Check(Economy economy, TrackSceneTable table, IReadOnlyList<CarDefinition> garage)
    {
        ArgumentNullException.ThrowIfNull(economy);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(garage);
        var problems = new List<string>();
        CheckCars(economy, garage, problems);
        CheckScenes(economy.Career, table, RaceKind.Career, "career track", problems);
        CheckScenes(economy.Championships, table, RaceKind.Championship, "championship", problems);

        // Parsing accepts a file that leaves out a menu-paid mode, so its absence is caught here.
        // Kind has a value because these modes are drawn from those with scenes.
        foreach (var mode in Economy.MenuPaid)
        {
            var kind = mode.Kind!.Value;
            if (!economy.MenuRaceRewards.TryGetValue(kind, out var rewards)) problems.Add($"menu race {kind}: no reward table");
            else CheckRewards(rewards, $"menu race {kind}", problems);
        }

        CheckSecondCar(economy, problems);
        CheckFees(economy, problems);
        return problems;
    }

    private static void CheckCars(Economy economy, IReadOnlyList<CarDefinition> garage, List<string> problems)
    {
        if (economy.Cars.Count != garage.Count)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"cars: {economy.Cars.Count} listed but the garage has {garage.Count}"));
        for (int i = 0; i < economy.Cars.Count; i++)
        {
            var c = economy.Cars[i];
            string at = string.Create(CultureInfo.InvariantCulture, $"car {i} ({c.Name})");
            // A car beyond the garage's count has no definition to compare with, but its price and
            // bars are still checked below.
            if (i < garage.Count)
            {
                var d = garage[i];
                if (!string.Equals(c.Name, d.Name, StringComparison.Ordinal)) problems.Add($"{at}: the car definitions name garage car {i.ToString(CultureInfo.InvariantCulture)} {d.Name}");
                // Exact float comparison works because both sides come from the same decimal text,
                // so any difference is a real edit in one place.
                if (c.TopSpeed != d.TopSpeed || c.Acceleration != d.Acceleration || c.Handling != d.Handling || c.Braking != d.Braking)
                    problems.Add($"{at}: stats differ from the car definitions");
            }

            if (i == 0 && c.Price != 0) problems.Add($"{at}: the starter car is always owned, so its price must be 0");
            if (i > 0 && c.Price <= economy.Cars[i - 1].Price) problems.Add($"{at}: price {Num(c.Price)} must be above the car before it");
            if (c.UpgradePrice <= 0) problems.Add($"{at}: upgrade price must be above 0");
            if (!Fill(c.Bars.Speed) || !Fill(c.Bars.Acceleration) || !Fill(c.Bars.Handling) || !Fill(c.Bars.Braking))
                problems.Add($"{at}: bar fills must lie between 0 and 1");
        }
    }

    private static void CheckScenes(IReadOnlyList<SceneRewards> entries, TrackSceneTable table, RaceKind kind, string what, List<string> problems)
    {
        var seen = new HashSet<int>();
        foreach (var e in entries)
        {
            string at = $"{what} scene {Num(e.Scene)}";
            var scene = table.At(e.Scene);
            if (scene is null || scene.Kind != kind) problems.Add($"{at}: the track scene table has no {kind} scene there");
            if (!seen.Add(e.Scene)) problems.Add($"{at}: listed twice");
            if (kind == RaceKind.Championship && e.Fee <= 0) problems.Add($"{at}: entry fee must be above 0");
            CheckRewards(e.Rewards, at, problems);
        }

        // The reverse direction: a table scene of this kind that no entry listed would have no
        // payouts.
        foreach (var s in table.Entries)
        {
            if (s.Kind == kind && !seen.Contains(s.Index)) problems.Add($"{what} scene {Num(s.Index)}: missing from the economy");
        }
    }

    private static void CheckRewards(IReadOnlyList<int> rewards, string at, List<string> problems)
    {
        for (int p = 0; p < rewards.Count; p++)
        {
            // Equal neighbours pass. With 500, -10, 100, place 2 is reported as below 0 and place
            // 3 as paying more than place 2.
            if (rewards[p] < 0) problems.Add($"{at}: reward for place {Num(p + 1)} is below 0");
            else if (p > 0 && rewards[p] > rewards[p - 1]) problems.Add($"{at}: place {Num(p + 1)} pays more than place {Num(p)}");
        }
    }

    private static void CheckSecondCar(Economy economy, List<string> problems)
    {
        // Too few cars or career tracks leave nothing to measure, so the rule is skipped without a
        // message.
        if (economy.Cars.Count < 2 || economy.Career.Count < RacesToSecondCar) return;
        int fewer = 0;
        int enough = 0;
        for (int i = 0; i < RacesToSecondCar; i++)
        {
            int podium = economy.Career[i].Rewards[WorstPodium];
            // Leaves out the last race, so fewer is the total one race earlier. Third places of
            // 300, 350 and 400 give fewer 650 and enough 1050, and a price from 651 to 1050
            // passes.
            if (i < RacesToSecondCar - 1) fewer += podium;
            enough += podium;
        }

        var car = economy.Cars[1];
        string at = $"car 1 ({car.Name})";
        if (car.Price > enough)
            problems.Add($"{at}: price {Num(car.Price)} is more than third places on the first {Num(RacesToSecondCar)} career tracks pay ({Num(enough)})");
        if (car.Price <= fewer)
            problems.Add($"{at}: price {Num(car.Price)} is paid by third places on the first {Num(RacesToSecondCar - 1)} career tracks ({Num(fewer)})");
    }

    private static void CheckFees(Economy economy, List<string> problems)
    {
        // Without career tracks the first championship has nothing to be compared with, and its
        // fee goes unchecked here.
        var previous = economy.Career.Count > 0 ? economy.Career[^1] : null;
        foreach (var e in economy.Championships)
        {
            if (previous is not null && e.Fee >= previous.Rewards[WorstPodium])
            {
                problems.Add($"championship scene {Num(e.Scene)}: entry fee {Num(e.Fee)} is not below the worst podium of scene {Num(previous.Scene)} ({Num(previous.Rewards[WorstPodium])})");
            }

            // Moves on even after a problem, so each fee is held against its direct predecessor in
            // the list.
            previous = e;
        }
    }

    /// <summary>
    /// NaN fails both comparisons and so counts as out of range.
    /// </summary>
    private static bool Fill(float f) => f is >= 0f and <= 1f;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
