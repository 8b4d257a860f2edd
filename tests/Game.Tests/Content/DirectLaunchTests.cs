/*
 * Checks the selection that DirectLaunch.Select leaves in the static fields of RaceSelection and
 * MenuSelection for a scene index and an optional lap count.
 */
using Gridline.Game.Content;
using Gridline.Game.State;

namespace Gridline.Game.Tests.Content;

public class DirectLaunchTests
{
    /// <summary>
    /// For index 3, asking for 3 laps gives lapscheck 2. Indices 7 and 12 give 3, with 1 lap asked
    /// for or none.
    /// </summary>
    [Theory]
    [InlineData(1, null, 0, 1, 0, 0, 0)]
    [InlineData(3, 3, 0, 3, 2, 0, 0)]
    [InlineData(6, 9, 0, 6, 4, 0, 0)]
    [InlineData(7, 1, 1, 7, 3, 0, 0)]
    [InlineData(12, null, 1, 12, 3, 0, 0)]
    [InlineData(13, null, 1, 0, 0, 1, 1)]
    [InlineData(17, null, 1, 0, 0, 1, 5)]
    [InlineData(32, null, 0, 0, 0, 2, 0)]
    [InlineData(27, null, 0, 0, 0, 3, 5)]
    [InlineData(0, 3, 0, 0, 0, 0, 0)]
    public void A_track_scene_opened_directly_gets_the_selection_its_menu_would_leave(
        int index, int? laps, int countermode, int leveltoplay, int lapscheck, int menuMode, int menuLevel)
    {
        DirectLaunch.Select(index, laps);
        Assert.Equal(
            (countermode, leveltoplay, lapscheck, menuMode, menuLevel),
            (RaceSelection.countermode, RaceSelection.leveltoplay, RaceSelection.lapscheck, MenuSelection.counterMode, MenuSelection.counterLevel));
    }
}
