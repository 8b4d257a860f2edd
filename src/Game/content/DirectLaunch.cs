using Gridline.Game.State;

namespace Gridline.Game.Content;

/// <summary>
/// The whole selection a launch of a track scene means, by the scene's kind: a championship or a
/// knockout level runs its eliminations, a career track its laps, a menu mode's scene knows its
/// mode and level. A scene opened straight from the command line gets it, and so does a level
/// the showroom launches, whose scene may be one of the garage's tracks.
/// </summary>
public static class DirectLaunch
{
    /// <summary>Most laps the garage offers for a career race.</summary>
    public const int MaxCareerLaps = 5;

    /// <summary>
    /// Sets the selection records for track scene <paramref name="index"/>; <paramref name="laps"/>
    /// picks a career race's laps (1 to 5). A launch from the menu keeps the garage's own last
    /// launch (<see cref="RaceSelection.leveltoplay"/>, which the tutorial's skip goes on to).
    /// </summary>
    public static void Select(int index, int? laps, bool fromMenu = false)
    {
        int garageLaunch = RaceSelection.leveltoplay;
        Apply(index, laps);
        if (fromMenu) RaceSelection.leveltoplay = garageLaunch;
    }

    private static void Apply(int index, int? laps)
    {
        var mode = RaceModes.Owning(index);
        if (mode is null) return;
        if (mode.Countermode is int countermode) RaceSelection.countermode = countermode;
        if (mode.MenuNumber is int number)
        {
            MenuSelection.counterMode = number;
            MenuSelection.counterLevel = index - mode.FirstLevel;
            return;
        }

        RaceSelection.leveltoplay = index;
        if (mode.LaunchLaps is int fixedLaps) RaceSelection.lapscheck = fixedLaps - 1;
        else if (laps is int n) RaceSelection.lapscheck = Math.Clamp(n, 1, MaxCareerLaps) - 1;
    }
}
