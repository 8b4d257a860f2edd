/*
 * Drives the main menu through a MenuFixture: a test seeds the store, loads the scene, calls the
 * public control methods on Menu and runs frames. The selection (screen, mode, level, laps) lives
 * in static MenuSelection fields, which controls change at once, while the visible objects, lock
 * icons and lap colours catch up on the next frame. A test therefore runs at least one frame
 * between a change and a check of what is drawn. Store reads show the value in memory, and Disk
 * reads show what a save has written out.
 */
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Devices;
using Gridline.Platform.Media;

namespace Gridline.Game.Tests.Frontend;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. The tests here need that
/// among themselves, because they share the static MenuSelection fields.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class MenuTests
{
    /// <summary>
    /// xUnit makes a new instance of this class per test, so each test gets its own store, audio
    /// log and launcher. The static selection outlives the instance and depends on the scene start
    /// to reset it.
    /// </summary>
    private readonly MenuFixture f = new();

    private static readonly Color Yellow = Color.Yellow;
    private static readonly Color Red = Color.Red;
    private static readonly Color White = Color.White;

    // ---- first run and the name ---------------------------------------------------------------

    [Theory]
    [InlineData(null, null, 2, 0)]      // fresh store: the name screen, the picture choice reset
    [InlineData(0, null, 2, 0)]
    [InlineData(2, null, 2, 0)]         // only exactly 1 counts as confirmed
    [InlineData(null, 1, 2, 0)]         // the showroom's "Start" is not the menu's "start"
    [InlineData(1, null, 0, 3)]         // confirmed before: the main screen, the picture kept
    public void The_menu_opens_on_the_name_screen_until_a_name_was_confirmed(int? menuFlag, int? showroomFlag, int screen, int picture)
    {
        // A null flag leaves the key absent, which is a different starting state from a stored 0.
        // The two keys differ only in the case of their first letter, so the store has to be
        // case-sensitive for these rows to hold.
        if (menuFlag is int m) f.Store.SetInt("start", m);
        if (showroomFlag is int s) f.Store.SetInt("Start", s);
        // A non-zero picture is needed here: it tells a reset (0) from a choice left alone (3).
        f.Store.SetInt("SelectImage", 3);
        int saves = f.Store.SaveCount;

        f.Load();

        Assert.Equal(screen, MenuSelection.counter);
        Assert.Equal(picture, f.Store.GetInt("SelectImage"));
        // Builds the expected mask with a single 1 at the open screen, so screen 2 of seven reads
        // 0010000. This also proves that no second screen is left showing.
        Assert.Equal(string.Concat(Enumerable.Range(0, MenuFixture.Screens).Select(i => i == screen ? '1' : '0')), MenuFixture.Shown(f.Menu.MenuScreens));
        // The circuit is stored as owned by the load itself, and it has reached the disk rather
        // than just memory.
        Assert.Equal(1, f.Disk.SavedInt("Mode0"));
        Assert.Equal(picture, f.Disk.SavedInt("SelectImage"));
        Assert.True(f.Store.SaveCount > saves);
        Assert.False(f.Store.IsDirty);

        // The first-run block leaves "start" alone; only the name confirmation sets it. "Start" is
        // the showroom's, whose own first run in the same scene sets it.
        Assert.Equal(1, f.Store.GetInt("Start"));
        // HasKey separates a key that was not written from one holding 0, because GetInt alone
        // gives a number in both cases.
        Assert.Equal(menuFlag, f.Store.HasKey("start") ? f.Store.GetInt("start") : null);
    }

    [Fact]
    public void Scene_start_resets_the_selection_and_closes_every_dialog()
    {
        // These statics are dirtied before the load, as a previous visit would leave them. Set
        // afterwards, they would not test the reset.
        MenuSelection.counterMode = 3;
        MenuSelection.counterLevel = 4;
        MenuSelection.LapsCheck = 1;
        MenuSelection.NovideoAvailable = true;
        f.Load();

        Assert.Equal((0, 0, 0, false), (MenuSelection.counterMode, MenuSelection.counterLevel, MenuSelection.LapsCheck, MenuSelection.NovideoAvailable));
        Assert.False(f.Menu.Novideo!.ActiveSelf);
        Assert.False(f.Menu.ImageBox!.ActiveSelf);
        Assert.False(f.Menu.SocialMediascreen!.ActiveSelf);
        Assert.False(f.Menu.ExitScreen!.ActiveSelf);
        Assert.False(f.Menu.notenoughcash!.ActiveSelf);
        Assert.Equal(0, f.Menu.countSocialMedia);
        Assert.All(f.Menu.Gobutton, b => Assert.True(b.interactable));
    }

    // The welcome-back panel: a name typed on an earlier visit and never confirmed is the one kept.
    [Fact]
    public void Confirming_a_name_typed_on_an_earlier_visit_keeps_that_name()
    {
        f.Store.SetString("Name", "Mika");
        // The name and its flag are stored but "start" is not, so the load still opens the name
        // screen.
        f.Store.SetInt("User", 1);
        f.Load();
        Assert.Equal(Menu.NameScreen, MenuSelection.counter);

        // Nothing is typed on this visit. The stored name must win over the default that an empty
        // store would get.
        f.Menu.PlayName();

        Assert.Equal("Mika", f.Disk.SavedString("Name"));
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
    }

    /// <summary>
    /// Null and the empty string part ways here: null means nothing was typed and gives the
    /// default, while an empty string is a deliberate edit and is stored as it is.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Zelvanor")]   // no name entry in the scene
    [InlineData(true, null, "Zelvanor")]    // an entry nothing was typed into
    [InlineData(true, "", "")]              // an entry edited back to empty keeps its empty name
    [InlineData(true, "Mika", "Mika")]
    public void Confirming_the_name_stores_the_typed_one_or_the_default_and_leaves_the_first_run(bool withEntry, string? typed, string stored)
    {
        f.WithNameEntry = withEntry;
        f.Load();
        Assert.Equal(Menu.NameScreen, MenuSelection.counter);
        // The pattern skips the assignment when the scene was built without an entry, so the first
        // row exercises PlayName with nothing to read from.
        if (f.NameEntry is { } entry) entry.getName = typed;

        f.Menu.PlayName();

        Assert.Equal(stored, f.Disk.SavedString("Name"));
        Assert.Equal(1, f.Disk.SavedInt("start"));
        Assert.False(f.Store.IsDirty);
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
        // The selection moved inside PlayName, but the screens and the name label are refreshed by
        // the frame loop, so one frame must pass before they are read.
        f.Frames(1);
        Assert.Equal("1000000", MenuFixture.Shown(f.Menu.MenuScreens));
        Assert.Equal(stored, f.Menu.NamePlayer!.text);

        // The next visit opens on the main screen with the picture choice left alone.
        f.Store.SetInt("SelectImage", 2);
        // PlayName stored "start" as 1, so this second load skips the first-run block. A picture
        // of 2 that survives shows that the reset did not run again.
        f.Load();
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
        Assert.Equal(2, f.Store.GetInt("SelectImage"));
    }

    // ---- modes ------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 1500, true, 0)]      // exactly the price buys
    [InlineData(1, 1499, false, 1499)]
    [InlineData(2, 2000, true, 0)]
    [InlineData(2, 1999, false, 1999)]
    [InlineData(3, 2499, false, 2499)]
    [InlineData(3, 2500, true, 0)]
    [InlineData(3, 9000, true, 6500)]
    [InlineData(2, 0, false, 0)]
    public void A_mode_is_bought_only_when_the_balance_covers_its_price(int mode, int coins, bool bought, int left)
    {
        f.Load();
        // Coins and mode are set after the load because the scene start puts the mode back to 0.
        f.Store.SetInt("Coins", coins);
        MenuSelection.counterMode = mode;
        f.Frames(1);
        // Sounds are cleared and saves counted just before the purchase, so that the checks below
        // see its effects alone.
        f.Audio.OneShots.Clear();
        int saves = f.Store.SaveCount;

        f.Menu.ModePurchase();

        // Worked example: 9000 coins in mode 3 leave 9000 - 2500 = 6500 and set Mode3 to 1. With
        // 2499 the flag stays 0 and the balance is untouched.
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt("Mode" + mode));
        Assert.Equal(left, f.Store.GetInt("Coins"));
        Assert.True(f.Store.GetInt("Coins") >= 0);
        Assert.Equal(bought ? [MenuFixture.EquipSound] : new[] { MenuFixture.BackSound }, f.Audio.OneShots);
        Assert.Equal(bought ? 0 : 1, f.Device.VibrationCount);
        // A purchase writes the mode flag and the new balance in one save, so the disk cannot hold
        // one without the other. A refusal saves nothing.
        Assert.Equal(bought ? saves + 1 : saves, f.Store.SaveCount);
        if (bought) Assert.Equal((1, left), (f.Disk.SavedInt("Mode" + mode), f.Disk.SavedInt("Coins")));
        Assert.Equal(!bought, f.Menu.notenoughcash!.ActiveSelf);

        // The refusal notice closes itself two seconds later.
        f.Frames(31);
        // The notice is still up after 31 frames and gone on the 32nd, which pins the closing to a
        // single frame.
        Assert.Equal(!bought, f.Menu.notenoughcash.ActiveSelf);
        f.Frames(1);
        Assert.False(f.Menu.notenoughcash.ActiveSelf);
    }

    [Fact]
    public void The_circuit_is_never_for_sale()
    {
        // Loading leaves the mode at 0, the circuit, and 5000 coins would cover any of the three
        // prices. Nothing but the mode itself can stop the sale, and the press has no sound,
        // vibration, notice or save.
        f.Load();
        f.Store.SetInt("Coins", 5000);
        f.Audio.OneShots.Clear();
        int saves = f.Store.SaveCount;

        f.Menu.ModePurchase();

        Assert.Equal(5000, f.Store.GetInt("Coins"));
        Assert.Empty(f.Audio.OneShots);
        Assert.Equal(saves, f.Store.SaveCount);
        Assert.False(f.Menu.notenoughcash!.ActiveSelf);
        Assert.Equal(0, f.Device.VibrationCount);
    }

    [Theory]
    [InlineData(1, "1500")]
    [InlineData(2, "2000")]
    [InlineData(3, "2500")]
    public void A_locked_mode_shows_its_price_and_no_go_button_until_bought(int mode, string price)
    {
        f.Load();
        MenuSelection.counterMode = mode;
        f.Frames(1);

        // The mask has a 1 at the chosen mode, so mode 2 gives 0010. While locked, the mode's
        // lock, car, level and cleared-text objects show, but its entry in Modes does not.
        string only = string.Concat(Enumerable.Range(0, 4).Select(i => i == mode ? '1' : '0'));
        Assert.Equal("0000", MenuFixture.Shown(f.Menu.Modes));
        Assert.Equal(only, MenuFixture.Shown(f.Menu.ModesLock));
        Assert.Equal(only, MenuFixture.Shown(f.Menu.ModesCarHave));
        Assert.Equal(only, MenuFixture.Shown(f.Menu.LevelsScreen));
        Assert.Equal(only, MenuFixture.Shown(f.Menu.ModesTextOfCleared));
        Assert.True(f.Menu.purchasePanelMode!.ActiveSelf);
        Assert.Equal(price, f.PriceText.text);
        Assert.False(f.Menu.GObuttonMode!.interactable);

        // 2500 covers the dearest mode, so the same amount serves all three rows.
        f.Store.SetInt("Coins", 2500);
        f.Menu.ModePurchase();
        // The purchase changes the store. The lock, price panel and go button follow on the next
        // frame.
        f.Frames(1);

        Assert.Equal(only, MenuFixture.Shown(f.Menu.Modes));
        Assert.Equal("0000", MenuFixture.Shown(f.Menu.ModesLock));
        Assert.Equal(only, MenuFixture.Shown(f.Menu.LevelsScreen));
        Assert.False(f.Menu.purchasePanelMode.ActiveSelf);
        Assert.True(f.Menu.GObuttonMode.interactable);
    }

    /// <summary>
    /// Steps past an end are dropped, not remembered or wrapped: from 0, five rights give 3, and
    /// from 3, four lefts give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, 3)]    // right stops at the last mode
    [InlineData(3, 0, 4, 0)]    // left stops at the circuit
    [InlineData(2, 1, 0, 3)]
    [InlineData(2, 0, 1, 1)]
    public void Mode_steps_stop_at_both_ends(int from, int rights, int lefts, int expected)
    {
        f.Load();
        MenuSelection.counterMode = from;
        for (int i = 0; i < rights; i++) f.Menu.RightMode();
        for (int i = 0; i < lefts; i++) f.Menu.LeftMode();
        Assert.Equal(expected, MenuSelection.counterMode);
    }

    // ---- levels -----------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 9, 0, 5)]    // right stops at the last circuit level
    [InlineData(3, 9, 0, 5)]    // police chase lists four levels here, but the circuit's six bound it
    [InlineData(1, 3, 1, 2)]
    [InlineData(2, 0, 3, 0)]    // left stops at level 0
    public void Level_steps_are_bounded_by_the_circuit_level_count_in_every_mode(int mode, int rights, int lefts, int expected)
    {
        // With four police chase levels, a bound taken from the mode's own list would stop at 3.
        // The expected 5 shows that the circuit's list is the bound.
        f.PoliceChaseLevels = 4;
        f.Load();
        MenuSelection.counterMode = mode;
        for (int i = 0; i < rights; i++) f.Menu.RightLevel();
        for (int i = 0; i < lefts; i++) f.Menu.LeftLevel();
        Assert.Equal(expected, MenuSelection.counterLevel);
    }

    [Fact]
    public void Changing_mode_keeps_the_level_and_a_mode_with_fewer_levels_highlights_none()
    {
        f.PoliceChaseLevels = 4;
        f.Load();
        MenuSelection.counter = Menu.LevelScreen;
        for (int i = 0; i < 5; i++) f.Menu.RightLevel();
        f.Frames(1);
        Assert.Equal("000001", MenuFixture.Enabled(f.Menu.LevelsCircuit));

        // Three steps go from the circuit to police chase, which has images 0 to 3. The level
        // stays 5, which matches none of them, so the mask is 0000 and the index must not be used
        // unchecked.
        for (int i = 0; i < 3; i++) f.Menu.RightMode();
        f.Frames(1);
        Assert.Equal(5, MenuSelection.counterLevel);
        Assert.Equal("0000", MenuFixture.Enabled(f.Menu.LevelsPoliceChase));
    }

    /// <summary>
    /// The number in a track name is not the level number, and the offset depends on the mode.
    /// FormulaTrack2 opens level 1, while TimeInterval3 opens level 4. Knockout mixes two families:
    /// Championship6 opens level 1 and Knockout1 opens level 2.
    /// </summary>
    [Theory]
    // mode, the track whose podium was stored, the level it opens
    [InlineData(0, "FormulaTrack2", 1)]
    [InlineData(0, "FormulaTrack6", 5)]
    [InlineData(1, "Championship6", 1)]
    [InlineData(1, "Knockout1", 2)]
    [InlineData(1, "Knockout4", 5)]
    [InlineData(2, "TimeInterval0", 1)]
    [InlineData(2, "TimeInterval3", 4)]
    [InlineData(3, "PoliceChase0", 1)]
    [InlineData(3, "PoliceChase4", 5)]
    public void A_podium_on_a_level_opens_the_next_level_and_no_other(int mode, string clearedTrack, int opened)
    {
        f.Load();
        f.Store.SetInt(clearedTrack, 1);
        MenuSelection.counter = Menu.LevelScreen;
        MenuSelection.counterMode = mode;

        // Walks through all the levels with a single podium stored, so a lock that opens one level
        // too many fails as surely as one that stays shut.
        for (int level = 0; level < MenuLevels.LevelCount; level++)
        {
            MenuSelection.counterLevel = level;
            f.Frames(1);
            // Level 0 needs no podium. For FormulaTrack6 the open levels are 0 and 5, and 1 to 4
            // stay locked.
            bool open = level == 0 || level == opened;
            Assert.True(open == f.Menu.Gobutton.All(b => b.interactable), $"level {level}: start buttons");
            Assert.True(open == f.Menu.locked.All(l => !l.enabled), $"level {level}: lock icons");
            // The highlight follows the selected level whether it is open or locked.
            Assert.Equal(string.Concat(Enumerable.Range(0, MenuLevels.LevelCount).Select(i => i == level ? '1' : '0')), MenuFixture.Enabled(f.LevelImages(mode)));
        }
    }

    [Fact]
    public void Level_locks_are_evaluated_only_on_the_level_screen()
    {
        f.Load();
        // Level 3 has no podium before it, so it would count as locked. The buttons stay usable
        // here because the main screen is showing.
        MenuSelection.counterLevel = 3;
        f.Frames(1);
        Assert.All(f.Menu.Gobutton, b => Assert.True(b.interactable));

        MenuSelection.counter = Menu.LevelScreen;
        f.Frames(1);
        Assert.All(f.Menu.Gobutton, b => Assert.False(b.interactable));
        Assert.All(f.Menu.locked, l => Assert.True(l.enabled));

        // Leaving the screen leaves the last lock state as it was.
        MenuSelection.counter = Menu.MainScreen;
        // Level 0 would unlock the buttons if the locks were evaluated. They stay disabled, so
        // whoever reads them off the level screen sees an old answer.
        MenuSelection.counterLevel = 0;
        f.Frames(1);
        Assert.All(f.Menu.Gobutton, b => Assert.False(b.interactable));
    }

    // ---- laps -------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Knockout_and_time_interval_hold_the_lap_choice_on_button_2(int mode, bool held)
    {
        f.Load();
        MenuSelection.counterMode = mode;
        // The press is recorded in every mode. In a held mode the next frame overwrites it, which
        // is why the frame has to run before the check.
        f.Menu.LapsCount(4);
        f.Frames(1);

        int chosen = held ? Menu.FixedLapButton : 4;
        Assert.Equal(chosen, MenuSelection.LapsCheck);
        // Yellow marks the choice in any mode. The rest are red and disabled in a held mode, or
        // white and pressable otherwise, so the colour and the interactable flag have to change
        // together.
        var colours = f.Menu.Laps.Select(l => l.color).ToArray();
        for (int i = 0; i < MenuFixture.LapButtons; i++)
        {
            Assert.Equal(i == chosen ? Yellow : held ? Red : White, colours[i]);
            Assert.Equal(!held || i == Menu.FixedLapButton, f.LapsButtons[i].interactable);
        }

        // A press in a held mode does not stick past the next frame.
        f.Menu.LapsCount(0);
        f.Frames(1);
        Assert.Equal(held ? Menu.FixedLapButton : 0, MenuSelection.LapsCheck);
    }

    [Fact]
    public void Back_from_knockout_the_lap_choice_stays_on_2_until_another_button_is_pressed()
    {
        f.Load();
        Assert.Equal(0, MenuSelection.LapsCheck);
        // One step right enters knockout, and its frame forces the choice from 0 to 2. That write
        // replaces the earlier value and keeps no copy, so leaving the mode cannot bring 0 back.
        f.Menu.RightMode();
        f.Frames(1);
        Assert.Equal(2, MenuSelection.LapsCheck);

        f.Menu.LeftMode();
        f.Frames(1);
        Assert.Equal(2, MenuSelection.LapsCheck);
        Assert.All(f.LapsButtons, b => Assert.True(b.interactable));
        Assert.Equal(Yellow, f.Menu.Laps[2].color);
        Assert.Equal(White, f.Menu.Laps[3].color);

        f.Menu.LapsCount(3);
        f.Frames(1);
        Assert.Equal(Yellow, f.Menu.Laps[3].color);
        Assert.Equal(White, f.Menu.Laps[2].color);
    }

    /// <summary>
    /// Mode 2 is unbought and level 3 has no podium, so the measured frames run the price panel and
    /// the level locks together. A price string built anew in each frame would make this fail.
    /// </summary>
    [Fact]
    public void The_level_screen_of_a_locked_mode_allocates_nothing_per_frame()
    {
        f.Load();
        f.Store.SetString("Name", "Mika");
        MenuSelection.counter = Menu.LevelScreen;
        MenuSelection.counterMode = 2;
        MenuSelection.counterLevel = 3;

        // The first frames pay for the runtime's own one-off work.
        f.Frames(200);

        // This counter covers the current thread alone, so work on other threads does not disturb
        // the difference. The frames must run on this thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Checked after the measurement, this shows that the price really was on display during
        // the counted frames.
        Assert.Equal("2000", f.PriceText.text);
    }

    // ---- pictures, social pages, exit, notices ---------------------------------------------

    [Fact]
    public void Choosing_a_picture_stores_it_at_once_and_highlights_it()
    {
        f.Load();
        f.Menu.ImageClick();
        f.Frames(1);
        Assert.True(f.Menu.ImageBox!.ActiveSelf);
        // The first run reset the picture to 0, so the first marker is lit before anything is
        // chosen.
        Assert.Equal("10000", MenuFixture.Shown(f.Menu.picSelect));
        int saves = f.Store.SaveCount;

        f.Menu.ImageSelect(3);
        f.Frames(1);

        Assert.Equal(3, f.Disk.SavedInt("SelectImage"));
        // One save and a closed box: the choice needs no separate confirmation.
        Assert.Equal(saves + 1, f.Store.SaveCount);
        Assert.False(f.Menu.ImageBox.ActiveSelf);
        Assert.Equal("00010", MenuFixture.Shown(f.Menu.picSelect));
    }

    [Theory]
    [InlineData(0, 0, "100")]
    [InlineData(1, 1, "010")]
    [InlineData(2, 2, "001")]
    [InlineData(7, 2, "000")]
    [InlineData(-1, 2, "000")]   // any other number opens the last page and highlights nothing
    public void A_social_button_opens_its_configured_page_through_the_device(int value, int page, string highlight)
    {
        f.Load();
        f.Menu.SocialActive();
        f.Frames(1);
        Assert.True(f.Menu.SocialMediascreen!.ActiveSelf);

        f.Menu.SocialMediaGet(value);
        f.Frames(1);

        // The page and the highlight use the number differently. Anything but 0 or 1 opens page 2,
        // while the highlight needs an exact match, so 7 opens page 2 and lights nothing. The list
        // comparison also proves that a single page was opened.
        Assert.Equal([WebPages.Social[page]], f.Launcher.Opened);
        Assert.Equal(highlight, MenuFixture.Shown(f.Menu.SocialMedia));
        f.Menu.SocialActiveoff();
        Assert.False(f.Menu.SocialMediascreen.ActiveSelf);
    }

    [Fact]
    public void Rate_us_opens_the_developer_page()
    {
        f.Load();
        f.Menu.RateUs();
        Assert.Equal([WebPages.Developer], f.Launcher.Opened);
    }

    /// <summary>
    /// Guards the configuration: a new entry must be unique, must be accepted by the device's
    /// address check and must have exactly the expected host, so a subdomain would fail.
    /// </summary>
    [Fact]
    public void Every_configured_address_is_one_the_safe_opener_takes_and_is_ours()
    {
        var all = WebPages.Social.Append(WebPages.Developer).ToArray();
        Assert.Equal(all.Length, all.Distinct().Count());
        foreach (var url in all)
        {
            Assert.True(Device.TryGetWebAddress(url, out var absolute), url);
            Assert.Equal("gridline.example", new Uri(absolute).Host);
        }
    }

    [Fact]
    public void The_exit_dialog_opens_closes_and_quits()
    {
        f.Load();
        f.Menu.ExitButton();
        Assert.True(f.Menu.ExitScreen!.ActiveSelf);
        f.Menu.ExitButtonNo();
        Assert.False(f.Menu.ExitScreen.ActiveSelf);
        Assert.False(f.Engine.QuitRequested);
        // Quitting is a request recorded on the engine. Opening the dialog and answering no must
        // both leave it unset.
        f.Menu.ExitButtonYes();
        Assert.True(f.Engine.QuitRequested);
    }

    [Fact]
    public void The_no_video_notice_shows_for_two_seconds_and_clears_its_flag()
    {
        f.Load();
        MenuSelection.NovideoAvailable = true;
        // The flag is polled by the frame loop, so setting it shows nothing until a frame runs.
        // Flag and notice then both hold through frame 32 and drop together on frame 33.
        f.Frames(1);
        Assert.True(f.Menu.Novideo!.ActiveSelf);
        f.Frames(31);
        Assert.True(MenuSelection.NovideoAvailable);
        f.Frames(1);
        Assert.False(MenuSelection.NovideoAvailable);
        Assert.False(f.Menu.Novideo.ActiveSelf);
    }

    /// <summary>
    /// Pairs a Menu method with the clip it plays, where null means silence. Using nameof makes a
    /// renamed method break the build instead of the reflection lookup below.
    /// </summary>
    public static TheoryData<string, string?> Sounds => new()
    {
        { nameof(Menu.OnClickScreen), "click" },
        { nameof(Menu.LeftMode), "click" },
        { nameof(Menu.RightLevel), "click" },
        { nameof(Menu.SocialMediaGet), "click" },
        { nameof(Menu.ExitButton), "click" },
        { nameof(Menu.PlayName), "click" },
        { nameof(Menu.ImageSelect), "confirm" },
        { nameof(Menu.RateUs), null },
        { nameof(Menu.notenoughoff), null },
        { nameof(Menu.novideoFunction), null },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_control_plays_its_own_sound_once(string operation, string? clip)
    {
        f.Load();
        f.Audio.OneShots.Clear();
        var method = typeof(Menu).GetMethod(operation)!;
        // Methods with a parameter get 1, a valid picture or page number. After a load the mode is
        // 0, so LeftMode cannot move, yet its click is still expected.
        method.Invoke(f.Menu, method.GetParameters().Length == 0 ? [] : [1]);
        Assert.Equal(clip is null ? [] : new[] { clip }, f.Audio.OneShots.Select(c => c.Name));
    }
}
