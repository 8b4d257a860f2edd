/*
 * Drives the showroom, where a player steps through seven cars, buys and upgrades them and starts
 * a level, and checks the store, the interface, the cameras and the sounds after each act. A test
 * makes a ShowroomFixture, writes what the player already has into its store, then calls Start,
 * which returns the VehiclesSelection whose buttons the test presses. Returning has to come before
 * Start, or the first run pays out its coins and colours. Much of what is on screen is read only
 * after Frames or Seconds has let the engine run. The shown car, the menu's choices and the race
 * selection are static, so they belong to no one fixture.
 */
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Garage;

public class ShowroomTests
{
    /// <summary>
    /// Body colour number, 1 to 5, that the first run gives each car, with car 1 at index 0. The
    /// colour keys number the cars from 1 to 7, while the ownership and upgrade keys number them
    /// from 0 to 6.
    /// </summary>
    private static readonly int[] FirstBodyColours = [1, 3, 5, 2, 3, 4, 5];

    // ---- first run -------------------------------------------------------------------------------

    [Fact]
    public void A_fresh_install_gets_coins_the_starter_car_and_every_cars_own_colours_saved_at_once()
    {
        var f = new ShowroomFixture();
        f.Start();

        Assert.Equal(1000, f.Coins);
        Assert.Equal(1, f.Int(ProgressKeys.Car, 0));
        Assert.Equal(1, f.Store.GetInt(ProgressKeys.Start));
        // The test has run no frame of its own yet, so a clean store means the first run saved its
        // gifts itself instead of leaving them for a later save.
        Assert.False(f.Store.IsDirty);
        for (int m = 1; m <= 7; m++)
        {
            int body = FirstBodyColours[m - 1];
            Assert.Equal(body, f.Int(ProgressKeys.CarColor, m));
            Assert.Equal(1, f.Int(ProgressKeys.CarColorwheel, m));
            for (int k = 1; k <= 5; k++)
            {
                // One body flag and one wheel flag are 1 and the other four of each are written as
                // 0. Car 2 has body colour 3, so its body flags read 0, 0, 1, 0, 0 and its wheel
                // flags 1, 0, 0, 0, 0.
                Assert.Equal(k == body ? 1 : 0, f.Int(ProgressKeys.BodyColours[k - 1], m));
                Assert.Equal(k == 1 ? 1 : 0, f.Int(ProgressKeys.WheelColours[k - 1], m));
            }
        }

        // A car that is not owned has no key, rather than a key holding 0, so a missing key has to
        // be read as not owned.
        for (int n = 1; n < 7; n++) Assert.False(f.Store.HasKey("Car" + n));

        // The menu's energy meter gives its own first run, once.
        Assert.Equal(TimedRewardsInterface.FullEnergy, f.Store.GetInt(ProgressKeys.Energy));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_showroom_and_the_energy_meter_each_give_their_first_run_whichever_starts_first(bool showroomFirst)
    {
        // Both orders must end in the same store, so neither start may take the other's marks as
        // proof that its own first run is done.
        var f = new ShowroomFixture();
        if (showroomFirst)
        {
            f.Start();
            f.StartEnergyMeter();
        }
        else
        {
            f.StartEnergyMeter();
            f.Start();
        }

        Assert.Equal(1, f.Store.GetInt(ProgressKeys.Start));
        Assert.Equal(6, f.Store.GetInt(ProgressKeys.Energy));
        Assert.Equal(1000, f.Coins);
        Assert.Equal(1, f.Int(ProgressKeys.Car, 0));
        Assert.Equal(1, f.Int(ProgressKeys.CarColor, 1));
        Assert.Equal(1, f.Int("RedCar", 1));
    }

    [Fact]
    public void The_starting_purse_comes_on_top_of_coins_a_race_paid_before_the_first_visit()
    {
        var f = new ShowroomFixture();
        // Set straight in the store and not through Returning, so the first run is still due: 2000
        // plus the purse of 1000 makes 3000. The second Start finds the first run done and adds
        // nothing.
        f.Store.SetInt(ProgressKeys.Coins, 2000);
        f.Start();
        Assert.Equal(3000, f.Coins);
        f.Start();
        Assert.Equal(3000, f.Coins);
    }

    [Fact]
    public void A_returning_player_keeps_coins_and_colours()
    {
        var f = new ShowroomFixture();
        f.Returning(coins: 37);
        f.SetInt(ProgressKeys.CarColor, 1, 4);
        f.Start();

        Assert.Equal(37, f.Coins);
        Assert.Equal(4, f.Int(ProgressKeys.CarColor, 1));
        // The first run writes a flag for each colour, so the missing key shows that the whole
        // colour step was skipped, not only that colour 4 survived it.
        Assert.False(f.Store.HasKey("RedCar1"));
    }

    // ---- stepping and the shown car --------------------------------------------------------------

    [Theory]
    [InlineData(0, "L", 0)]
    [InlineData(0, "R", 1)]
    [InlineData(6, "R", 6)]
    [InlineData(6, "L", 5)]
    [InlineData(3, "LLLLL", 0)]
    [InlineData(3, "RRRRRR", 6)]
    [InlineData(5, "RRLR", 6)]
    public void Stepping_stops_at_the_first_and_last_car(int stored, string presses, int expected)
    {
        // The shown car stays within 0 to 6 and does not wrap. From car 5, RRLR goes to 6, stays
        // at 6, drops to 5 and ends at 6, so a press past the end is dropped and not owed to the
        // next press the other way.
        var f = new ShowroomFixture();
        f.Returning(coins: 0, shownCar: stored);
        var v = f.Start();
        Assert.Equal(stored, VehiclesSelection.Counter);

        foreach (var p in presses)
        {
            if (p == 'L') v.Leftvehicle();
            else v.RightVehicle();
        }

        // A press moves Counter, and the cars, their data panels and both cameras are compared
        // once a frame has had the chance to follow it.
        f.Frames(1);
        Assert.Equal(expected, VehiclesSelection.Counter);
        // A press at the end of the row still sounds although the car stays: RRRRRR from car 3
        // moves three times and plays six times.
        Assert.Equal(presses.Length, f.Plays(ShowroomFixture.ButtonSound));
        for (int j = 0; j < 7; j++)
        {
            Assert.Equal(j == expected, f.Shown(v.Vehicles[j]));
            Assert.Equal(j == expected, f.Shown(v.VehiclesData[j]));
        }

        Assert.Same(v.Vehicles[expected], f.Rig.playerCar);
        Assert.Same(v.Vehicles[expected], f.Orbit.target);

        // The shown car is kept only when a level loads.
        Assert.Equal(stored, f.Store.GetInt(ProgressKeys.Counter));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_car_outside_the_showroom_shows_car_0_and_says_so(int stored)
    {
        // The two values lie just outside the valid 0 to 6. Either one falls back to car 0 and not
        // to the nearest end, so 7 does not become car 6.
        var f = new ShowroomFixture();
        f.Returning(coins: 0, shownCar: stored);
        var v = f.Start();

        Assert.Equal(0, VehiclesSelection.Counter);
        Assert.True(f.Shown(v.Vehicles[0]));
        Assert.Contains(f.Engine.Log.Lines, l => l.Text.Contains("names no showroom car", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_cars_colour_panels_close_when_it_is_stepped_away_from()
    {
        var f = new ShowroomFixture();
        var v = f.Start();
        // The body view is opened before the colour panel, and panel 0 is the one of car 0, which
        // a fresh install shows. Nothing presses it shut later; the step to car 1 alone has to
        // close it.
        v.UpgradeVehicle(VehiclesSelection.BodyView);
        v.ColorPanelClick();
        f.Frames(1);
        Assert.True(f.Shown(v.PanelsColor[0]));

        v.RightVehicle();
        f.Frames(1);
        Assert.False(f.Shown(v.PanelsColor[0]));
    }

    // ---- buying cars -----------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 4000, true)]
    [InlineData(1, 3999, false)]
    [InlineData(6, 14000, true)]
    [InlineData(6, 13999, false)]
    [InlineData(3, 9000, true)]
    public void A_car_is_bought_when_the_balance_holds_its_price(int car, int coins, bool bought)
    {
        // A car costs 2000 times its number plus one: 4000 for car 1 and 14000 for car 6. The
        // exact price is enough and one coin less is refused, while 9000 coins for car 3 at 8000
        // leave 1000.
        var f = new ShowroomFixture();
        f.Returning(coins, shownCar: car);
        var v = f.Start();
        Assert.Equal((2000 * (car + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), v.PurhcasedAmounttext!.text);
        Assert.True(f.Shown(v.PurhcasedAmounttext));
        Assert.False(v.GoButtonOfVehicleSelection!.interactable);
        // Counted after Start so that its saves are left out. The purchase itself must then save
        // exactly once, with the coins and the car already in the store.
        int saves = f.Store.SaveCount;

        v.PurchasedVehicles();
        f.Frames(1);

        Assert.Equal(bought ? coins - (2000 * (car + 1)) : coins, f.Coins);
        Assert.True(f.Coins >= 0);
        Assert.Equal(bought ? 1 : 0, f.Int(ProgressKeys.Car, car));
        Assert.Equal(bought, v.GoButtonOfVehicleSelection.interactable);
        Assert.Equal(!bought, f.Shown(v.PurhcasedAmounttext));
        Assert.Equal(!bought, f.Shown(v.PurchasedImages[0]));
        Assert.Equal(bought, f.Shown(v.UpgradeAmounttext));
        Assert.Equal(bought ? 1 : 0, f.Plays(ShowroomFixture.PurchaseSound));
        Assert.Equal(bought ? 0 : 1, f.Plays(ShowroomFixture.BackSound));
        Assert.Equal(bought ? 0 : 1, f.Device.Vibrations);
        Assert.Equal(!bought, f.Shown(v.NotEnoughCoins));
        if (bought)
        {
            Assert.Equal(saves + 1, f.Store.SaveCount);
            Assert.False(f.Store.IsDirty);
        }
        else
        {
            // A refused purchase must not leave even a 0 behind, since that would turn a missing
            // key into a stored one.
            Assert.False(f.Store.HasKey(StoreKey.Compose(ProgressKeys.Car, car)));
        }

        // The refusal notice takes itself down within two seconds, with no press from the player.
        f.Seconds(2);
        Assert.False(f.Shown(v.NotEnoughCoins));
    }

    // ---- upgrades --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, 1000, 1, 0, 0.1f)]
    [InlineData(0, 0, 999, 0, 999, 0f)]
    [InlineData(0, 1, 2000, 2, 0, 0.2f)]
    [InlineData(0, 1, 1999, 1, 1999, 0.2f)]
    [InlineData(4, 0, 5000, 1, 0, 0.1f)]
    [InlineData(4, 1, 12000, 2, 2000, 0.2f)]
    [InlineData(4, 2, 0, 2, 0, 0.3f)]
    public void Upgrades_cost_by_level_and_the_bars_of_an_upgraded_car_grow_even_when_refused(
        int car, int level, int coins, int newLevel, int coinsAfter, float growth)
    {
        // The first upgrade costs 1000 times the car's number plus one and the second twice that,
        // so car 4 pays 5000 and then 10000, which leaves 2000 of 12000. Level 2 is the top, and a
        // press there changes neither level nor coins.
        var f = new ShowroomFixture();
        f.Returning(coins, shownCar: car);
        f.SetInt(ProgressKeys.Car, car, 1);
        f.SetInt(ProgressKeys.Upgrade, car, level);
        var v = f.Start();
        var bars = Bars(v, car);

        v.UpgradeVehicleSpeed();

        Assert.Equal(newLevel, f.Int(ProgressKeys.Upgrade, car));
        Assert.Equal(coinsAfter, f.Coins);
        // Worked out from the row's expected values, not from the showroom: a press that was paid
        // for changes the level or the balance, and a refused one changes neither.
        bool paid = newLevel != level || coinsAfter != coins;
        Assert.Equal(paid ? 1 : 0, f.Plays(ShowroomFixture.UpgradeSound));
        Assert.Equal(!paid, f.Shown(v.NotEnoughCoins));
        if (paid) Assert.False(f.Store.IsDirty);
        // Growth is counted from the scene's own fill and includes the 0.1 a level that Start
        // adds. At level 1 the bars begin at 0.1 and the press adds another 0.1, paid or refused,
        // giving 0.2; a refused press at level 0 adds nothing. A bar never passes 1.
        for (int b = 0; b < bars.Length; b++) Assert.Equal(MathF.Min(1f, f.BaseFills[car][b] + growth), bars[b].fillAmount, 1e-4f);

        // Other cars' bars stay as the scene set them.
        Assert.Equal(f.BaseFills[(car + 1) % 7][0], Bars(v, (car + 1) % 7)[0].fillAmount, 1e-4f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    public void The_bars_start_at_the_stored_upgrade_level(int car, int level)
    {
        // Ownership is not set here, so the bars of cars 3 and 5 follow the stored level alone.
        // The loop reads all seven cars to show that a level raises the bars of its own car only.
        var f = new ShowroomFixture();
        f.Returning(coins: 0);
        f.SetInt(ProgressKeys.Upgrade, car, level);
        var v = f.Start();

        for (int k = 0; k < 7; k++)
        {
            var bars = Bars(v, k);
            for (int b = 0; b < bars.Length; b++) Assert.Equal(MathF.Min(1f, f.BaseFills[k][b] + (k == car ? 0.1f * level : 0f)), bars[b].fillAmount, 1e-4f);
        }
    }

    [Theory]
    [InlineData(0, 0, "1000")]
    [InlineData(0, 1, "2000")]
    [InlineData(2, 0, "3000")]
    [InlineData(2, 1, "6000")]
    [InlineData(2, 2, null)]
    public void An_owned_car_shows_its_next_upgrade_price_until_the_top_level(int car, int level, string? price)
    {
        // The label gives the price of the next level, so car 2 shows 3000 at level 0 and 6000 at
        // level 1. At level 2 there is nothing left to buy, and the label and its image are hidden
        // instead of showing a last price.
        var f = new ShowroomFixture();
        f.Returning(coins: 0, shownCar: car);
        f.SetInt(ProgressKeys.Car, car, 1);
        f.SetInt(ProgressKeys.Upgrade, car, level);
        var v = f.Start();

        Assert.Equal(price is not null, f.Shown(v.UpgradeAmounttext));
        Assert.Equal(price is not null, f.Shown(v.UpgradeImages[0]));
        if (price is not null) Assert.Equal(price, v.UpgradeAmounttext!.text);
        Assert.False(f.Shown(v.PurchasedImages[0]));
        Assert.True(v.GoButtonOfVehicleSelection!.interactable);
    }

    [Fact]
    public void The_coin_labels_follow_the_balance()
    {
        var f = new ShowroomFixture();
        var v = f.Start();
        Assert.All(v.Coins, t => Assert.Equal("1000", t.text));

        // A fresh install shows car 0, whose first upgrade costs 1000, exactly the starting purse,
        // so the labels must fall to 0.
        v.UpgradeVehicleSpeed();
        f.Frames(1);
        Assert.All(v.Coins, t => Assert.Equal("0", t.text));
    }

    // ---- close-up views --------------------------------------------------------------------------

    [Theory]
    [InlineData(VehiclesSelection.WheelView)]
    [InlineData(VehiclesSelection.BodyView)]
    public void A_close_up_takes_the_camera_off_the_turntable_and_the_turntable_gives_it_back(int view)
    {
        var f = new ShowroomFixture();
        var v = f.Start();
        bool wheels = view == VehiclesSelection.WheelView;
        var point = (wheels ? v.VehiclesWheelPoints : v.VehiclesBodyPoints)[0].Transform;
        var start = wheels ? f.WheelPointStart : f.BodyPointStart;
        var end = wheels ? f.WheelSlideEnd : f.BodySlideEnd;
        // Kept before the view changes, because the camera starts to move in the very next frame
        // and the expected position is reckoned from here.
        var cameraStart = f.Orbit.Transform.Position;

        v.UpgradeVehicle(view);
        f.Frames(1);

        Assert.False(f.Rig.enabled);
        Assert.False(f.Orbit.enabled);
        Assert.All(v.ButtonsLeftRight, b => Assert.False(b.ActiveSelf));
        Assert.False(f.Shown(v.UpgradeAmounttext));
        Assert.False(f.Shown(v.UpgradeImages[0]));

        // The point slides a tenth of the way on; the camera went a frame's length of the way to where the point was.
        var slid = Vector3.Lerp(start, end, 0.1f);
        Assert.Equal(slid.X, point.Position.X, 4);
        var camera = Vector3.Lerp(cameraStart, start, (float)ShowroomFixture.Frame);
        Assert.Equal(camera.X, f.Orbit.Transform.Position.X, 3);
        Assert.Equal(camera.Y, f.Orbit.Transform.Position.Y, 3);

        f.Frames(80);
        Assert.Equal(end.X, point.Position.X, 2);

        v.UpgradeVehicle(VehiclesSelection.NormalView);
        // No frame has run since the call, so the return to the normal view must itself set the
        // camera's height, before the turntable takes over again.
        Assert.Equal(10f, f.Orbit.Transform.Position.Y, 4);
        f.Frames(1);

        Assert.True(f.Rig.enabled);
        Assert.True(f.Orbit.enabled);
        Assert.All(v.ButtonsLeftRight, b => Assert.True(b.ActiveSelf));
        Assert.True(f.Shown(v.UpgradeAmounttext));

        // The wheel point goes back to its start; the body point stays where its slide ended.
        Assert.Equal(wheels ? start.X : end.X, point.Position.X, 2);
    }

    // ---- starting a level ------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 0, 2, true)]
    [InlineData(0, 5, 7, false)]
    [InlineData(1, 0, 12, true)]
    [InlineData(1, 3, 15, false)]
    [InlineData(2, 1, 33, false)]
    [InlineData(3, 2, 24, true)]
    public void A_start_button_loads_the_menus_level_five_seconds_later_and_keeps_the_shown_car(int mode, int level, int scene, bool tilt)
    {
        // Each mode has its own run of scenes, to which the level is added: mode 0 starts at 2,
        // mode 1 at 12, mode 3 at 22 and mode 2 at 32. Mode 3 with level 2 therefore loads scene
        // 24.
        var f = new ShowroomFixture();
        // A player who chose tilt in the control settings keeps it on the plain start button too.
        if (mode == 1 && tilt) f.Store.SetInt(ProgressKeys.Control, 2);
        f.Returning(coins: 0, shownCar: 2);
        var v = f.Start();
        v.RightVehicle();
        MenuSelection.counterMode = mode;
        MenuSelection.counterLevel = level;
        // Set to the opposite of what is expected, so the check passes only if the start button
        // really writes it.
        VehicleKitSettings.tiltSteering = !tilt;

        if (tilt && mode != 1) v.LevelStartTilt();
        else v.LevelStartButton();

        Assert.Equal(tilt, VehicleKitSettings.tiltSteering);
        Assert.Equal(6, MenuSelection.counter);
        Assert.Equal(1, f.Plays(ShowroomFixture.RaceSound));

        // Just short of the five seconds the menu is still active and the store still holds car 2,
        // although car 3 is shown. The car is written with the load and not with the press.
        f.Seconds(4.9);
        Assert.Equal(GameScenes.MainMenu, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(2, f.Store.GetInt(ProgressKeys.Counter));

        f.Seconds(0.2);
        Assert.Equal(scene, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(3, f.Store.GetInt(ProgressKeys.Counter));
        Assert.False(f.Store.IsDirty);
    }

    // After a garage championship (kind 1, four laps, its scene) a level launch must not race as
    // that championship: the circuit's levels are career races of the menu's lap choice, a level
    // on a championship's scene is that championship, and the menu's own scenes race as their kind.
    [Theory]
    [InlineData(0, 0, 1, 2, 0, 1)]
    [InlineData(0, 2, 0, 4, 0, 0)]
    [InlineData(0, 5, 1, 7, 1, 3)]
    [InlineData(1, 0, 2, 12, 1, 3)]
    [InlineData(1, 1, 2, 13, 1, 3)]
    [InlineData(3, 0, 4, 22, 0, 3)]
    [InlineData(2, 0, 2, 32, 0, 3)]
    public void A_level_launch_sets_the_whole_race_selection_it_means(int mode, int level, int lapButton, int scene, int countermode, int lapscheck)
    {
        var f = new ShowroomFixture();
        var v = f.Start();
        (RaceSelection.countermode, RaceSelection.lapscheck, RaceSelection.leveltoplay) = (1, 3, 7);
        MenuSelection.counterMode = mode;
        MenuSelection.counterLevel = level;
        MenuSelection.LapsCheck = lapButton;

        // Called directly to skip the five-second wait of the start buttons. Row (0, 0) with lap
        // button 1 must replace the old kind 1 and laps 3 with 0 and 1, while row (0, 5) lands on
        // scene 7 and is a championship with laps 3 whatever the button says.
        v.LevelLoad();
        f.Frames(1);

        Assert.Equal(scene, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(countermode, RaceSelection.countermode);
        Assert.Equal(7, RaceSelection.leveltoplay);
        Assert.Equal(lapscheck, RaceSelection.lapscheck);
    }

    [Fact]
    public void The_next_visit_shows_the_car_of_the_last_level_loaded()
    {
        var f = new ShowroomFixture();
        var v = f.Start();
        v.RightVehicle();
        v.RightVehicle();
        v.LevelStartButton();
        f.Seconds(5.1);
        VehiclesSelection.Counter = 0; // a new run: only the store remembers the car

        v = f.Start();
        Assert.Equal(2, VehiclesSelection.Counter);
        Assert.True(f.Shown(v.Vehicles[2]));
    }

    [Theory]
    [InlineData(VehiclesSelection.NormalView)]
    [InlineData(VehiclesSelection.WheelView)]
    [InlineData(VehiclesSelection.BodyView)]
    public void A_showroom_frame_allocates_nothing(int view)
    {
        var f = new ShowroomFixture();
        var v = f.Start();
        v.UpgradeVehicle(view);
        // Warms up before measuring: from car 0 the presses show each car once, the seventh
        // staying at car 6, so one-time costs of the first showing are not counted.
        for (int i = 0; i < 7; i++)
        {
            v.RightVehicle();
            f.Frames(2);
        }

        // The frame after the shown car changes, the physics world makes that car's body anew (about
        // a kilobyte, the world's own); the showroom's switch frame and the steady frames are measured.
        long allocated = 0;
        for (int i = 0; i < 7; i++)
        {
            // Written directly, so the measured frame holds the switch alone and not the work of a
            // button press. The first round sets 6, which is already shown; the six after it each
            // change the car.
            VehiclesSelection.Counter = 6 - i;
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Frames(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            f.Frames(1);
            before = GC.GetAllocatedBytesForCurrentThread();
            f.Frames(2);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    private static Platform.Ui.Image[] Bars(VehiclesSelection v, int car) => ShowroomFixture.Bars(v, car);
}
