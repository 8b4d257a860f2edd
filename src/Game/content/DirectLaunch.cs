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
        switch (TrackSceneTable.KindOf(index))
        {
            case RaceKind.Career:
                RaceSelection.countermode = 0;
                RaceSelection.leveltoplay = index;
                if (laps is int n) RaceSelection.lapscheck = Math.Clamp(n, 1, MaxCareerLaps) - 1;
                break;
            case RaceKind.Championship:
                RaceSelection.countermode = 1;
                RaceSelection.leveltoplay = index;
                RaceSelection.lapscheck = 3;
                break;
            case RaceKind.Knockout:
                MenuSelection.counterMode = 1;
                MenuSelection.counterLevel = index - GameScenes.FirstKnockout + 1;
                break;
            case RaceKind.TimeInterval:
                MenuSelection.counterMode = 2;
                MenuSelection.counterLevel = index - GameScenes.FirstTimeInterval;
                break;
            case RaceKind.PoliceChase:
                MenuSelection.counterMode = 3;
                MenuSelection.counterLevel = index - GameScenes.FirstPoliceChase;
                break;
        }
    }
}
