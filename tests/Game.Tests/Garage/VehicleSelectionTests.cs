/*
 * Exercises the garage screen, where the player steps through six cars and buys, upgrades and
 * confirms them. Tests open the screen through a GarageFixture, prepare the progress store and the
 * static RaceSelection.counterVehicle, call a button's method, then read the store, the screen
 * objects or the recorded reports. The car index is set after Open, because opening leaves it at
 * 0. Purchases change the store at once, while the buttons and labels follow the store during a
 * frame, so tests of those run one first.
 */
using Gridline.Game.Content;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Storage;

namespace Gridline.Game.Tests.Garage;

public class VehicleSelectionTests
{
    private static string Key(string stem, int n) => StoreKey.Compose(stem, n);

    /// <summary>
    /// Direction 1 steps left and 2 steps right through cars 0 to 5, so 1 from car 0 gives 5 and 2
    /// from car 5 gives 0. Direction 7 leaves car 2 in place, yet must still play one sound.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5)]
    [InlineData(5, 2, 0)]
    [InlineData(3, 1, 2)]
    [InlineData(3, 2, 4)]
    [InlineData(2, 7, 2)]
    public void Stepping_wraps_at_both_ends(int from, int direction, int expected)
    {
        var f = new GarageFixture();
        var g = f.Open();
        RaceSelection.counterVehicle = from;
        g.selecting(direction);
        Assert.Equal(expected, RaceSelection.counterVehicle);
        Assert.Single(f.Audio.OneShots);
    }

    [Theory]
    [InlineData(1, false, false, true)]
    [InlineData(1, true, true, false)]
    [InlineData(5, false, false, true)]
    public void A_step_lets_only_an_owned_car_race(int car, bool owned, bool raceable, bool locked)
    {
        var f = new GarageFixture();
        var g = f.Open();
        if (owned) f.Store.SetInt(Key(ProgressKeys.Cars, car), 1);
        RaceSelection.counterVehicle = car - 1;
        g.selecting(2);
        Assert.Equal(raceable, f.StartButton.interactable);
        Assert.Equal(locked, g.lockbutton!.ActiveSelf);

        // Car 0 has no ownership entry and can always be raced.
        RaceSelection.counterVehicle = 1;
        g.selecting(1);
        Assert.True(f.StartButton.interactable);
        Assert.False(g.lockbutton.ActiveSelf);
    }

    /// <summary>
    /// The raise is applied as the right step arrives and it adds up: the third step expects start
    /// + 0.3, capped at 1. The counter goes back to 1 each time so that the same car 2 is entered
    /// again.
    /// </summary>
    [Fact]
    public void Each_right_step_onto_an_upgraded_car_grows_its_bars_and_a_left_step_does_not()
    {
        var f = new GarageFixture();
        var g = f.Open();
        f.Store.SetInt(Key(ProgressKeys.UpgradeCars, 2), 1);
        var start = f.Bars(2);

        for (int step = 1; step <= 3; step++)
        {
            RaceSelection.counterVehicle = 1;
            g.selecting(2);
            var grown = f.Bars(2);
            for (int b = 0; b < 4; b++) Assert.Equal(Math.Min(1f, start[b] + (0.1f * step)), grown[b], 4);
        }

        var before = f.Bars(2);
        // From car 3 a left step arrives on the same upgraded car 2, so the direction is what
        // makes the difference.
        RaceSelection.counterVehicle = 3;
        g.selecting(1);
        Assert.Equal(before, f.Bars(2));

        // Enough steps fill a bar and it stays full.
        for (int i = 0; i < 12; i++)
        {
            RaceSelection.counterVehicle = 1;
            g.selecting(2);
        }

        Assert.All(f.Bars(2), b => Assert.Equal(1f, b));
    }

    /// <summary>
    /// Cars 0 and 3 both carry the upgrade flag, but opening adds 0.1 to car 0 and leaves car 3 at
    /// its shipped figures, though car 3 is the confirmed one. The shown car is 0 while the stored
    /// name is car 3's.
    /// </summary>
    [Fact]
    public void On_entering_the_garage_only_car_0s_upgrade_raises_its_bars()
    {
        var f = new GarageFixture();
        f.Store.SetInt(Key(ProgressKeys.UpgradeCars, 0), 1);
        f.Store.SetInt(Key(ProgressKeys.UpgradeCars, 3), 1);
        f.Store.SetInt(ProgressKeys.Selected, 3);

        // A race left while paused comes back with the game frozen and silent.
        f.Engine.Clock.TimeScale = 0.0001f;
        AudioListener.volume = 0f;
        f.Open();
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.volume);
        var economy = Economy.Shipped;
        Assert.Equal(economy.Cars[0].Bars.Speed + 0.1f, f.Bars(0)[0], 4);
        Assert.Equal(economy.Cars[3].Bars.Speed, f.Bars(3)[0], 4);
        Assert.Equal(0, RaceSelection.counterVehicle);
        Assert.Equal(economy.Cars[3].Name, f.Store.GetString(ProgressKeys.CarName));
        Assert.False(f.Garage.racebtn!.interactable);
    }

    /// <summary>
    /// The rows sit on the edge of the comparison: coins equal to the price are enough, and a
    /// single coin fewer is refused.
    /// </summary>
    public static TheoryData<bool, int, int> Purchases => new()
    {
        // upgrade?, coins, price
        { false, 4500, 4500 },
        { false, 4499, 4500 },
        { false, 9000, 4500 },
        { true, 1500, 1500 },
        { true, 1499, 1500 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_needs_the_whole_price_and_is_on_disk_at_once(bool upgrade, int coins, int price)
    {
        var dir = Directory.CreateTempSubdirectory("gridline-garage");
        try
        {
            var path = Path.Combine(dir.FullName, ProgressFile.FileName);
            var f = new GarageFixture(store: new ProgressStore(new ProgressFile(path), new DebugLog()));
            var g = f.Open();
            f.Store.SetInt(ProgressKeys.Coins, coins);
            f.Store.SetInt(ProgressKeys.Cars + "1", upgrade ? 1 : 0);
            RaceSelection.counterVehicle = 1;

            if (upgrade) g.UpgradeCars(price);
            else g.BuyCars(price);

            bool bought = coins >= price;
            var flag = Key(upgrade ? ProgressKeys.UpgradeCars : ProgressKeys.Cars, 1);
            Assert.Equal(bought ? coins - price : coins, f.Store.GetInt(ProgressKeys.Coins));
            Assert.Equal(bought ? 1 : 0, f.Store.GetInt(flag));
            Assert.Equal(!bought, g.NoenoughCoins!.ActiveSelf);
            Assert.Equal(bought ? 0 : 1, f.Device.Vibrations);

            // As if the game were killed now: a fresh store on the same file.
            var reopened = new ProgressStore(new ProgressFile(path), new DebugLog());
            // The first store is neither closed nor told to save, so a 1 read here was written
            // during the purchase itself.
            Assert.Equal(bought ? 1 : 0, reopened.GetInt(flag));
            if (bought) Assert.Equal(coins - price, reopened.GetInt(ProgressKeys.Coins));

            // The refusal's notice closes three seconds later.
            f.Seconds(3.1);
            Assert.False(g.NoenoughCoins.ActiveSelf);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Owning and confirming are separate: BuyCars lets car 2 race and raises CarsT from 1 to 2,
    /// while Selected stays at 0, as selectedVehicle is what changes it.
    /// </summary>
    [Fact]
    public void Buying_a_car_owns_it_without_confirming_it_and_reports_and_logs_as_the_game_does()
    {
        var f = new GarageFixture();
        var g = f.Open();
        f.Store.SetInt(ProgressKeys.Coins, 20000);
        f.Store.SetInt(ProgressKeys.CarsT, 1);
        RaceSelection.counterVehicle = 2;
        g.BuyCars(12000);

        Assert.Equal(0, f.Store.GetInt(ProgressKeys.Selected));
        Assert.Equal(2, f.Store.GetInt(ProgressKeys.CarsT));
        Assert.True(f.StartButton.interactable);
        // The lists are compared in order, so the purchase is reported before the spending. The
        // price of 12000 is past 4000, above which the spending report is 100.
        Assert.Equal([(GameServiceIds.CarBought, 100.0), (GameServiceIds.BigSpenderSteps, 100.0)], f.Reports.Select(r => (r.Id, r.Value)));
        Assert.Contains(f.Events, e => e.Name == "Car_Unlock Falcon   2" && e.Number == 1);

        // The log line names the confirmed car, which is still the starter.
        Assert.Contains(f.Engine.Log.Lines, l => l.Text == "car boughtSparrow");

        // The buttons are set from the store during a frame, so one has to run before they are
        // read.
        f.Frames(1);
        Assert.False(g.Purchase[0].ActiveSelf);
        Assert.True(g.ownedtext[0].ActiveSelf);
        Assert.True(g.upgradebtn[0].ActiveSelf);
    }

    /// <summary>
    /// The report depends on spentBefore + price: 1000 gives 20, 1001 gives 40, 3000 gives 60, 4000
    /// gives 80 and 4001 gives 100, so a total of exactly 1000 or 4000 still belongs to the lower
    /// step. The negative total, -5000 + 1000 = -4000, sends no spending report.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 20.0)]
    [InlineData(1000, 1, 40.0)]
    [InlineData(1500, 1500, 60.0)]
    [InlineData(3000, 1000, 80.0)]
    [InlineData(4000, 1, 100.0)]
    [InlineData(-5000, 1000, null)]
    public void An_upgrade_steps_the_spending_achievement_by_the_new_total(int spentBefore, int price, double? expected)
    {
        var f = new GarageFixture();
        var g = f.Open();
        f.Store.SetInt(ProgressKeys.Coins, price);
        f.Store.SetInt(ProgressKeys.Usecash, spentBefore);
        RaceSelection.counterVehicle = 4;
        g.UpgradeCars(price);

        Assert.Equal(spentBefore + price, f.Store.GetInt(ProgressKeys.Usecash));
        Assert.Equal(GameServiceIds.CarUpgraded, f.Reports[0].Id);
        var steps = f.Reports.Where(r => r.Id == GameServiceIds.BigSpenderSteps).Select(r => (double?)r.Value).ToList();
        Assert.Equal(expected is null ? [] : [expected], steps);
        // CarsUpgrade is a second entry beside UpgradeCars, the flag that raises the bars; an
        // upgrade has to set both.
        Assert.Equal(1, f.Store.GetInt(Key(ProgressKeys.CarsUpgrade, 4)));
        Assert.Contains(f.Events, e => e.Name == "Car_Upgrade4" && e.Number == 1);

        // From the next frame on the upgrade cannot be bought again.
        f.Frames(1);
        Assert.All(g.upgradebtn, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// Selected holds the confirmed car and counterVehicle the shown one. They differ here, 2 and
    /// 3, so that a mix-up between them would fail the test.
    /// </summary>
    [Fact]
    public void The_shown_cars_buttons_follow_ownership_and_the_confirmed_car()
    {
        var f = new GarageFixture();
        var g = f.Open();
        f.Store.SetInt(ProgressKeys.Selected, 2);
        RaceSelection.counterVehicle = 3;
        f.Frames(1);
        Assert.All(g.Purchase, p => Assert.True(p.ActiveSelf));
        Assert.All(g.selectbtn, p => Assert.False(p.ActiveSelf));
        Assert.True(g.Vehicles[3].ActiveSelf);
        Assert.Equal(1, g.Vehicles.Count(v => v.ActiveSelf));
        Assert.Equal(f.DriverLooks[3].color, g.DriverGarage!.color);
        Assert.Equal(f.DriverLooks[3].color, g.DriverOriginal!.color);

        f.Store.SetInt(Key(ProgressKeys.Cars, 3), 1);
        f.Frames(1);
        Assert.All(g.Purchase, p => Assert.False(p.ActiveSelf));
        // Once the shown car is owned, the select buttons differ by position: number 2 stays
        // hidden because it is the confirmed car.
        Assert.Equal([true, true, false, true, true, true], g.selectbtn.Select(b => b.ActiveSelf));

        g.selectedVehicle();
        Assert.Equal(3, f.Store.GetInt(ProgressKeys.Selected));
        Assert.True(g.selectednotify!.ActiveSelf);
        f.Seconds(3.1);
        Assert.False(g.selectednotify.ActiveSelf);
    }

    /// <summary>
    /// selectedVehicle starts a three-second wait. The other two panels open at second 2 and close
    /// with it after about one second, because the wait ends by closing the notices together.
    /// </summary>
    [Fact]
    public void Off_closes_every_notice_at_once_including_the_loading_screen()
    {
        var f = new GarageFixture();
        var g = f.Open();
        g.selectedVehicle();
        f.Seconds(2);
        g.LoadingScreen!.SetActive(true);
        g.NoenoughCoins!.SetActive(true);
        f.Seconds(1.1);
        Assert.False(g.LoadingScreen.ActiveSelf);
        Assert.False(g.NoenoughCoins.ActiveSelf);
        Assert.False(g.selectednotify!.ActiveSelf);
    }

    [Fact]
    public void No_video_shows_its_notice_until_off_clears_the_flag()
    {
        var f = new GarageFixture();
        var g = f.Open();
        // The static flag acts as a request: a frame that finds it at 1 shows the notice. It has
        // to be cleared too, or a later frame would show the notice again.
        RaceSelection.novideoyet = 1;
        f.Frames(1);
        Assert.True(g.novideo!.ActiveSelf);
        f.Seconds(2.1);
        Assert.Equal(0, RaceSelection.novideoyet);
        Assert.False(g.novideo.ActiveSelf);
    }

    [Fact]
    public void Without_internet_the_video_button_shows_its_notice_for_a_second()
    {
        var f = new GarageFixture(online: false);
        var g = f.Open();
        g.rewardvideo();
        Assert.True(g.internetnotavailable!.ActiveSelf);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text == "internet not availabale");
        // Being offline is a different case from having no video, so this flag must stay 0.
        Assert.Equal(0, RaceSelection.novideoyet);
        f.Seconds(1.1);
        Assert.False(g.internetnotavailable.ActiveSelf);
    }

    [Fact]
    public void The_coin_labels_and_profile_toggle_follow_the_store()
    {
        var f = new GarageFixture();
        var g = f.Open();
        f.Store.SetInt(ProgressKeys.Coins, 1234);
        f.Frames(1);
        Assert.All(g.CashAmountotal, t => Assert.Equal("1234", t.text));
        g.open();
        Assert.True(g.menuprofileopen!.ActiveSelf);
        g.open();
        Assert.False(g.menuprofileopen.ActiveSelf);
        Assert.Equal(0, g.checkopen);
    }

    /// <summary>
    /// The offline row expects the notice hidden at both readings, so the closing itself is tested
    /// by the online row. In both rows scene 0 stays active: exitAd does not leave the garage.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_exit_advert_notice_shows_only_online_and_closes_a_second_later(bool online)
    {
        var f = new GarageFixture(online);
        var g = f.Open();
        g.exitAd();
        Assert.Equal(online, g.AdMightAppear!.ActiveSelf);
        f.Seconds(1.1);
        Assert.False(g.AdMightAppear.ActiveSelf);
        Assert.Equal(0, f.Engine.Scenes.ActiveIndex);
    }
}
