/*
 * Checks that the race modes, the track scene table, the menu's numbering and the economy's reward
 * tables agree with one another. Each test walks one of these sources and compares it with
 * another, so an entry added to one of them alone makes a test fail.
 */
using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.State;

namespace Gridline.Game.Tests.Content;

public class RaceModesTests
{
    [Fact]
    public void Every_race_kind_has_one_mode_and_every_track_scene_one_owner()
    {
        // Compared item by item, so WithScenes must follow the order of the enum's values as well
        // as cover them.
        Assert.Equal(Enum.GetValues<RaceKind>(), RaceModes.WithScenes.Select(m => m.Kind!.Value));
        foreach (var entry in TrackSceneTable.Shipped.Entries)
        {
            var owners = RaceModes.All.Where(m => m.Owns(entry.Index)).ToList();
            var owner = Assert.Single(owners);
            Assert.Equal(entry.Kind, owner.Kind);
            Assert.Equal(entry.Scene, owner.SceneName(entry.Index));
        }

        // Just the table's side is sorted here, so TrackIndices must already come in ascending
        // order.
        Assert.Equal(TrackSceneTable.Shipped.Entries.Select(e => e.Index).Order(), TrackSceneTable.TrackIndices());
    }

    [Fact]
    public void The_menu_numbers_its_modes_from_0_and_each_level_is_a_track_scene_that_leads_back_to_it()
    {
        Assert.Equal(Enumerable.Range(0, RaceModes.Menu.Count), RaceModes.Menu.Select(m => m.MenuNumber!.Value));
        foreach (var mode in RaceModes.Menu)
        {
            for (int level = 0; level < mode.LevelCount; level++)
            {
                int index = VehiclesSelection.LevelSceneIndex(mode.MenuNumber!.Value, level);
                Assert.NotNull(TrackSceneTable.Shipped.At(index));
                // A menu level may lead to a scene that another mode owns, and the way back to
                // this mode and level holds for its own scenes alone.
                if (!mode.Owns(index)) continue;

                // A direct launch of a mode's own scene leaves the menu's choice that loads it.
                new Gridline.Platform.Engine.GameEngine();
                DirectLaunch.Select(index, null);
                Assert.Equal((mode.MenuNumber, level), (MenuSelection.counterMode, MenuSelection.counterLevel));
            }
        }
    }

    [Fact]
    public void Only_the_modes_that_pay_from_the_menu_tables_have_one_in_the_economy()
    {
        var paid = RaceModes.WithScenes.Where(m => m.Rewards == RewardTable.Menu).Select(m => m.Kind!.Value).Order();
        Assert.Equal(paid, Economy.Shipped.MenuRaceRewards.Keys.Order());
    }
}
