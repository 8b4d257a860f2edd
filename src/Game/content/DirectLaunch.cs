using Gridline.Game.State;

namespace Gridline.Game.Content;

/// <summary>
/// A track scene opened straight from the command line gets the selection the menus would have
/// left for it: a championship or a knockout level runs its eliminations, a menu mode's scene
/// knows its mode and level. A scene reached through the menus never comes here.
/// </summary>
public static class DirectLaunch
{
    /// <summary>Most laps the garage offers for a career race.</summary>
    public const int MaxCareerLaps = 5;

    /// <summary>Sets the selection records for track scene <paramref name="index"/>; <paramref name="laps"/> picks a career race's laps (1 to 5).</summary>
    public static void Select(int index, int? laps)
    {
        var mode = RaceModes.Owning(index);
        if (mode is null) return;
        if (mode.Countermode is int countermode)
        {
            RaceSelection.countermode = countermode;
            RaceSelection.leveltoplay = index;
            if (mode.LaunchLaps is int fixedLaps) RaceSelection.lapscheck = fixedLaps - 1;
            else if (laps is int n) RaceSelection.lapscheck = Math.Clamp(n, 1, MaxCareerLaps) - 1;
            return;
        }

        if (mode.MenuNumber is int number)
        {
            MenuSelection.counterMode = number;
            MenuSelection.counterLevel = index - mode.FirstLevel;
        }
    }
}
