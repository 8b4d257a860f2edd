/*
 * Checks how the garage launches career and championship races, and how its lap setting, locks and
 * statistics follow the store. Each test makes a GarageFixture, opens the garage, calls the
 * handlers of VehicleSelection directly and reads the outcome from the store, the static
 * RaceSelection, the recorded events and the active scene. A career launch takes two calls,
 * Loadcareer to choose and LoadFromRace to start, while a championship handler charges the fee and
 * starts the launch by itself. Opening the garage again builds a new one, so the reference from
 * the earlier Open must be replaced.
 */
using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Game.State;

namespace Gridline.Game.Tests.Garage;

public class EventLaunchTests
{
    // The six championship buttons, by race number - 1.
    private static readonly Action<VehicleSelection, int>[] Championship =
    [
        (g, fee) => g.Loadknockoutlevel1(fee),
        (g, fee) => g.Loadknockoutlevel2(fee),
        (g, fee) => g.Loadknockoutlevel3(fee),
        (g, fee) => g.Loadknockoutlevel4(fee),
        (g, fee) => g.Loadknockoutlevel5(fee),
        (g, fee) => g.Loadknockoutlevel6(fee),
    ];

    /// <summary>
    /// Numbered progress keys are a stem plus a number; going through StoreKey keeps the tests on
    /// the game's own spelling.
    /// </summary>
    private static string Key(string stem, int n) => StoreKey.Compose(stem, n);

    [Fact]
    public void A_career_launch_loads_the_chosen_track_three_seconds_after_start()
    {
        var f = new GarageFixture();
        var g = f.Open();
        g.Loadcareer(3);
        // Mode 0 is a career race and 1 a championship. Choosing the track also raises its
        // CareerMode counter, before the launch has begun.
        Assert.Equal(0, RaceSelection.countermode);
        Assert.Equal(3, RaceSelection.leveltoplay);
        Assert.Equal(1, f.Store.GetInt(Key(ProgressKeys.CareerMode, 3)));

        g.LoadFromRace();
        Assert.True(g.AdMightAppear!.ActiveSelf);
        // 1.1 seconds round up to 18 frames; the later 2 seconds add 32. That makes 50, just past
        // the 48 frames of the three-second delay, so the notice is seen to go while the garage is
        // still active.
        f.Seconds(1.1);
        Assert.False(g.AdMightAppear.ActiveSelf);
        Assert.Equal(0, f.Engine.Scenes.ActiveIndex);
        f.Seconds(2);
        Assert.Equal(3, f.Engine.Scenes.ActiveIndex);
        Assert.Contains(f.Events, e => e.Name == "CM_Started 3" + Economy.NameOf(3) && e.Number == 2);
    }

    [Fact]
    public void Without_internet_the_launch_shows_no_advert_notice_and_still_loads()
    {
        var f = new GarageFixture(online: false);
        var g = f.Open();
        g.Loadcareer(1);
        g.LoadFromRace();
        Assert.False(g.AdMightAppear!.ActiveSelf);
        // Rounds up to 50 frames, two more than the delay needs.
        f.Seconds(3.1);
        Assert.Equal(1, f.Engine.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData(1, 2500, 2500)]
    [InlineData(2, 10000, 12000)]
    [InlineData(6, 65000, 65000)]
    public void A_championship_with_the_fee_paid_runs_four_laps_on_its_own_scene(int k, int fee, int coins)
    {
        var f = new GarageFixture();
        var g = f.Open();
        // Cases 1 and 6 hold exactly the fee, so a balance equal to the price must be enough. Case
        // 2 leaves 12000 - 10000 = 2000.
        f.Store.SetInt(ProgressKeys.Coins, coins);
        // The fixture creates this panel hidden, so it is shown first to make its closing
        // observable.
        f.Tournament.SetActive(true);
        Championship[k - 1](g, fee);

        Assert.Equal(coins - fee, f.Store.GetInt(ProgressKeys.Coins));
        // Mode 1, a lap setting of 3 that means four laps, and scenes 7 to 12 for races 1 to 6.
        Assert.Equal((1, 3, 6 + k), (RaceSelection.countermode, RaceSelection.lapscheck, RaceSelection.leveltoplay));
        Assert.True(g.LoadingScreen!.ActiveSelf);
        Assert.False(f.Tournament.ActiveSelf);
        // Compares the whole list in order, so an extra, missing or swapped report fails.
        Assert.Equal([(GameServiceIds.BigSpenderSteps, 100.0), (GameServiceIds.ChampionshipEntered, 100.0)], f.Reports.Select(r => (r.Id, r.Value)));
        Assert.Equal(1, f.Store.GetInt(Key(ProgressKeys.Championship, k)));
        Assert.Contains(f.Events, e => e.Name == "Championship_" + k && e.Number == 1);
        // The "IN" line is expected in the log for the first race alone.
        Assert.Equal(k == 1, f.Engine.Log.Lines.Any(l => l.Text == "IN"));

        f.Seconds(3.1);
        Assert.Equal(6 + k, f.Engine.Scenes.ActiveIndex);
        Assert.Contains(f.Events, e => e.Name == "TM_Started " + (6 + k) + Economy.NameOf(6 + k) && e.Number == 1);
    }

    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(2, true, 1)]
    [InlineData(5, true, 1)]
    public void Too_few_coins_for_a_championship_charge_nothing_and_only_races_after_the_first_count_the_press(int k, bool panelBack, int counted)
    {
        var f = new GarageFixture();
        var g = f.Open();
        // One coin short of the fee of 1000, the closest refusal.
        f.Store.SetInt(ProgressKeys.Coins, 999);
        // Shown beforehand, so the later check proves that the refusal hides it.
        g.LoadingScreen!.SetActive(true);
        Championship[k - 1](g, 1000);

        Assert.Equal(999, f.Store.GetInt(ProgressKeys.Coins));
        // None of the race choices may change, since a refused press must not leave a half-made
        // selection behind.
        Assert.Equal((0, 0, 0), (RaceSelection.countermode, RaceSelection.lapscheck, RaceSelection.leveltoplay));
        Assert.False(g.LoadingScreen.ActiveSelf);
        Assert.True(g.NoenoughCoins!.ActiveSelf);
        Assert.Equal(1, f.Device.Vibrations);
        // The panel starts hidden here, so for races 2 and 5 the refusal itself has to bring it
        // up; race 1 leaves it alone.
        Assert.Equal(panelBack, f.Tournament.ActiveSelf);
        // Race 1 is refused without touching its counter; the later races count the press although
        // nothing was bought.
        Assert.Equal(counted, f.Store.GetInt(Key(ProgressKeys.Championship, k)));
        Assert.Equal(counted, f.Events.Count(e => e.Name == "Championship_" + k));
        Assert.Empty(f.Reports);

        f.Seconds(2.1);
        Assert.False(g.NoenoughCoins.ActiveSelf);
        // Together the two waits cover 66 frames, a little over four seconds. The three-second
        // launch delay has then passed and the garage must still be active.
        f.Seconds(2);
        Assert.Equal(0, f.Engine.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData(0, "minus", 0)]
    [InlineData(1, "minus", 0)]
    [InlineData(3, "plus", 4)]
    [InlineData(4, "plus", 4)]
    public void The_lap_buttons_keep_one_to_five_laps_and_count_every_press(int from, string button, int expected)
    {
        var f = new GarageFixture();
        var g = f.Open();
        // Seeded with 7 so that the counter is seen to go up by one, to 8, even when the press is
        // stopped at a limit.
        f.Store.SetInt(ProgressKeys.Lapchange, 7);
        // The setting counts from zero: 0 to 4 stand for one to five laps. Minus at 0 and plus at
        // 4 leave it unchanged.
        RaceSelection.lapscheck = from;
        if (button == "plus") g.pluslap();
        else g.minuslap();

        Assert.Equal(expected, RaceSelection.lapscheck);
        Assert.Equal(8, f.Store.GetInt(ProgressKeys.Lapchange));
        Assert.Contains(f.Events, e => e.Name == "Lapschange" && e.Number == 8);
        // The label is refreshed by a frame, not by the press, and shows the setting plus one, so
        // 4 reads "5".
        f.Frames(1);
        Assert.Equal((expected + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), g.lapfield!.text);
    }

    [Fact]
    public void A_championship_leaves_four_laps_for_the_next_career_race_and_the_garage_shows_them()
    {
        var f = new GarageFixture();
        var g = f.Open();
        f.Store.SetInt(ProgressKeys.Coins, 5000);
        g.Loadknockoutlevel1(2500);
        f.Seconds(3.1);

        // The earlier garage went away with its scene, so both the reference and its label are
        // taken afresh.
        g = f.Open();
        Assert.Equal("4", g.lapfield!.text);
        g.Loadcareer(2);
        // Loadcareer leaves the lap setting alone, so the 3 written by the championship carries
        // over.
        Assert.Equal(3, RaceSelection.lapscheck);
    }

    [Fact]
    public void A_cleared_career_track_opens_the_next_one_and_its_statistics()
    {
        var f = new GarageFixture();
        var g = f.Open();
        // The array starts at track 2, because track 1 is open from the beginning and has separate
        // texts.
        Assert.All(g.LevelLockbtns, b => Assert.False(b.interactable));
        Assert.All(g.TimeplayedLevel, t => Assert.False(t.enabled));
        Assert.True(g.Espaintimeplayed!.enabled);

        // Slot i opens when track i + 1 is cleared. Clearing 1 opens slot 0 (track 2) and clearing
        // 3 opens slot 2 (track 4), while slot 1 stays shut because track 2 was not cleared.
        f.Store.SetInt(Key(ProgressKeys.FormulaTrack, 1), 1);
        f.Store.SetInt(Key(ProgressKeys.FormulaTrack, 3), 1);
        f.Store.SetInt(Key(ProgressKeys.TimeplayedTrack, 2), 5);
        f.Store.SetString(Key(ProgressKeys.BestpTrack, 2), "2ND");
        f.Frames(1);

        Assert.Equal([true, false, true, false, false], g.LevelLockbtns.Select(b => b.interactable));
        Assert.Equal([true, false, true, false, false], g.TimeplayedLevel.Select(t => t.enabled));
        Assert.Equal([true, false, true, false, false], g.BestPosition.Select(t => t.enabled));
        // Slot 0 shows the figures stored under track 2, the same offset as the locks.
        Assert.Equal("5", g.TimeplayedLevel[0].text);
        Assert.Equal("2ND", g.BestPosition[0].text);
    }

    [Fact]
    public void The_first_run_block_writes_no_places_once()
    {
        var f = new GarageFixture();
        var g = f.Open();
        // Both the career and the championship keys run from 1 to 6.
        for (int t = 1; t <= 6; t++)
        {
            Assert.Equal("NIL", f.Store.GetString(Key(ProgressKeys.BestpTrack, t)));
            Assert.Equal("NIL", f.Store.GetString(Key(ProgressKeys.BestpT, t)));
            Assert.Equal(4, f.Store.GetInt(Key(ProgressKeys.Currentcpt, t)));
            Assert.Equal(4, f.Store.GetInt(Key(ProgressKeys.Currentpt, t)));
        }

        // This flag is set once the defaults are in place; the second Open below checks that they
        // are not written again.
        Assert.Equal(1, f.Store.GetInt(ProgressKeys.StartRace));
        Assert.Equal("NIL", g.Espainbestposition!.text);
        Assert.Equal("NIL", g.BestRaceTour6!.text);

        // A later entry keeps the results the races wrote.
        f.Store.SetString(Key(ProgressKeys.BestpTrack, 1), "1ST");
        // 0 differs from the default of 4, so a second run of the defaults would be noticed.
        f.Store.SetInt(Key(ProgressKeys.Currentpt, 2), 0);
        f.Open();
        Assert.Equal("1ST", f.Store.GetString(Key(ProgressKeys.BestpTrack, 1)));
        Assert.Equal(0, f.Store.GetInt(Key(ProgressKeys.Currentpt, 2)));
    }

    [Fact]
    public void The_championship_counters_are_shown_win_counts_at_start_and_the_rest_every_frame()
    {
        var f = new GarageFixture();
        // Stored before Open because the win counts are read when the garage starts; the values
        // set later need only a frame.
        f.Store.SetInt("3rdwin", 2);
        var g = f.Open();
        Assert.Equal("2", g.Wintour3!.text);
        f.Store.SetInt(Key(ProgressKeys.PT, 4), 6);
        f.Store.SetString(Key(ProgressKeys.BestpT, 4), "3RD");
        f.Frames(1);
        Assert.Equal("6", g.timeplayedT4!.text);
        Assert.Equal("3RD", g.BestRaceTour4!.text);
    }
}
