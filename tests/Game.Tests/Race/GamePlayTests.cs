/*
 * Checks how GamePlay runs a race scene: the countdown, the release of the cars, the race clock,
 * the held gas, the NOS gauge, adverts and the first-time controls panel. Tests build a
 * RaceFixture, put any stored choices in its store, call Load and then step frames, since the
 * scene's start code reads the store. A frame is 1/16 s, which a float holds exactly, so times can
 * be compared for equality. countStart, RaceFinished and NovideoAvailable are static on GamePlay
 * and are not tied to one scene object.
 */
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Media;

namespace Gridline.Game.Tests.Race;

public class GamePlayTests
{
    [Fact]
    public void Scene_start_holds_every_car_hides_the_race_screens_and_copies_the_latest_places_into_the_previous_ones()
    {
        var f = new RaceFixture();
        for (int n = 1; n <= 6; n++)
        {
            // The remainders give neighbouring cars different places: Currentpt runs 1, 2, 3, 4,
            // 0, 1 and Currentcpt runs 3, 4, 0, 1, 2, 3. A copy taken from the wrong car or the
            // wrong key would show.
            f.Store.SetInt(StoreKey.Compose(ProgressKeys.Currentpt, n), n % 5);
            f.Store.SetInt(StoreKey.Compose(ProgressKeys.Currentcpt, n), (n + 2) % 5);
            // No remainder of 5 can be 9, so a 9 left in Lastpt would mean the copy did not
            // happen.
            f.Store.SetInt(StoreKey.Compose(ProgressKeys.Lastpt, n), 9);
        }

        f.Store.SetInt(StoreKey.Compose(ProgressKeys.Currentcpt, 1), 3);
        // The volume, both flags and the time scale are set to the opposite of what a fresh race
        // needs, so the checks below pass only if the scene start resets them.
        AudioListener.volume = 0.2f;
        GamePlay.RaceFinished = true;
        GamePlay.NovideoAvailable = true;
        f.Engine.Clock.TimeScale = 0.5f;
        var s = f.Load();
        s.Race.Controltypeget = false;
        s.Race.pausecheck = true;
        // The scene start runs in this first frame, after the pausecheck set just above, and so
        // has to clear it.
        f.Frames(1);

        for (int n = 1; n <= 6; n++)
        {
            Assert.Equal(n % 5, f.Store.GetInt(StoreKey.Compose(ProgressKeys.Lastpt, n)));
            Assert.Equal(f.Store.GetInt(StoreKey.Compose(ProgressKeys.Currentcpt, n)), f.Store.GetInt(StoreKey.Compose(ProgressKeys.Lastcpt, n)));
        }

        Assert.Contains(f.Engine.Log.Lines, l => l.Text == "3");
        Assert.Equal(5, s.Race.Racers.Count);
        Assert.All(s.Race.Racers, car => Assert.False(car.enabled));
        Assert.Same(f.Engine.ActiveScene.FindWithTag(Tags.Player), s.Race.Player);
        Assert.All(s.Race.RaceFinishedOff.Concat(s.Race.RaceFinishedOn), o => Assert.False(o.ActiveSelf));
        Assert.False(s.Race.pauseScreen!.ActiveSelf || s.Race.loadingScreen!.ActiveSelf || s.Race.coinscountingsound!.ActiveSelf || s.SpeedText.ActiveSelf);
        Assert.Same(s.SpeedText, s.Race.speedT);
        Assert.False(GamePlay.RaceFinished || GamePlay.NovideoAvailable || s.Race.pausecheck);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(s.Race.ads);
        // No stored choice of acceleration is manual: the gas is the player's.
        Assert.False(s.Race.Controltypeget);
        // The scene's own choice of acceleration was manual, so the gas pedal was not held at start.
        Assert.False(s.Gas.pressing);
    }

    // Frame k ends at countStart = k / 16: frames 32, 64, 96 land exactly on 2, 4, 6 seconds and take
    // the racing branch, which hides the steps; frame 120 is 7.5 seconds.
    [Theory]
    [InlineData(1, "1000", "100", false, false, 0)]
    [InlineData(31, "1000", "100", false, false, 0)]
    [InlineData(32, "0000", "100", false, false, 1)]
    [InlineData(33, "0100", "010", false, false, 1)]
    [InlineData(63, "0100", "010", false, false, 1)]
    [InlineData(64, "0000", "010", false, false, 2)]
    [InlineData(65, "0010", "001", false, false, 2)]
    [InlineData(96, "0000", "001", false, false, 3)]
    [InlineData(97, "0001", "000", true, true, 3)]
    [InlineData(119, "0001", "000", true, true, 3)]
    [InlineData(120, "0000", "000", true, true, 4)]
    [InlineData(200, "0000", "000", true, true, 84)]
    public void The_start_sequence_steps_by_the_sequence_time_and_exact_step_ends_take_the_racing_branch(
        int frames, string steps, string shots, bool released, bool rigCamera, int clockFrames)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.Load();
        f.Frames(frames);

        // Every multiple of 1/16 here is exact in a float, so the sum built up frame by frame
        // equals the division without a tolerance.
        Assert.Equal(frames / 16f, GamePlay.countStart);
        Assert.Equal(steps, s.Steps);
        Assert.Equal(shots, s.Shots);
        Assert.All(s.Race.Racers, car => Assert.Equal(released, car.enabled));
        Assert.Equal(released, s.SpeedText.ActiveSelf);
        Assert.Equal(released, s.Race.RaceFinishedOff[0].ActiveSelf);
        Assert.Equal(released ? 1 : 0, s.Race.flag);
        Assert.Equal(rigCamera, s.RigCamera.enabled);
        // The clock gains a frame whenever the racing branch runs. Frames 32, 64 and 96 give it 3
        // before the cars are released, and it then waits until frame 120. By frame 200 it has
        // those 3 and the 81 frames from 120 to 200, which makes 84.
        Assert.Equal(clockFrames / 16f, s.Race.timer);
    }

    [Fact]
    public void Each_countdown_step_sounds_once_as_it_shows_and_the_fourth_sounds_go()
    {
        var f = new RaceFixture(online: false);
        var s = f.Load();
        var heard = new List<(int Frame, string Clip, string Steps)>();
        for (int frame = 1; frame <= 140; frame++)
        {
            // One frame at a time, with the list emptied after each, ties a sound to the exact
            // frame that played it and would show a repeat within the same step.
            f.Frames(1);
            foreach (var clip in f.Audio.OneShots) heard.Add((frame, clip.Name, s.Steps));
            f.Audio.OneShots.Clear();
        }

        // Frames of 1/16 s: a step's first frame is the one just past 0, 2, 4 and 6 s.
        Assert.Equal([(1, "countdown", "1000"), (33, "countdown", "0100"), (65, "countdown", "0010"), (97, "go", "0001")], heard);
    }

    [Fact]
    public void The_cars_are_released_once_though_the_fourth_step_lasts_many_frames()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Auto, 1);
        var s = f.Load();
        // The fourth step begins just past 6 s and lasts until 7.5 s, so 6.1 s is after the
        // release with most of the step still to run.
        f.RunTo(6.1f);
        Assert.All(s.Race.Racers, car => Assert.True(car.enabled));
        Assert.True(s.Gas.pressing);

        // Whatever happens to the cars and the controls during the rest of the step stays so.
        s.Opponents[1].enabled = false;
        s.Race.RaceFinishedOff[0].SetActive(false);
        s.Gas.pressing = false;
        f.RunTo(8f);

        Assert.False(s.Opponents[1].enabled);
        Assert.False(s.Race.RaceFinishedOff[0].ActiveSelf);
        Assert.False(s.Gas.pressing);
        Assert.True(s.Opponents[0].enabled);
    }

    // A player who reached a race by the menu never met the first track's controls panel: the
    // clock and the indicators run for them as for anyone, and the last countdown step goes.
    [Theory]
    [InlineData(0, "0000", 0.75f, false, true)]
    [InlineData(1, "0000", 0.75f, false, true)]
    public void Elsewhere_than_the_first_track_the_countdown_clock_and_indicators_run_whatever_the_controls_flag_holds(
        int firstTimeControls, string stepsAt8, float clockAt8, bool autoShown, bool manualShown)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, firstTimeControls);
        f.Store.SetInt(ProgressKeys.Auto, 0);
        var s = f.Load();
        s.Race.ControltypeAuto!.SetActive(false);
        s.Race.ControltypeManual!.SetActive(false);
        // At 8 s, frame 128, the clock has the 3 frames from the exact step ends and the 9 from
        // 120 to 128: 12 / 16 = 0.75 s, still shown as 00:00.
        f.RunTo(8f);

        Assert.All(s.Race.Racers, car => Assert.True(car.enabled));
        Assert.Equal(stepsAt8, s.Steps);
        Assert.Equal(clockAt8, s.Race.timer);
        Assert.Equal(autoShown, s.Race.ControltypeAuto.ActiveSelf);
        Assert.Equal(manualShown, s.Race.ControltypeManual.ActiveSelf);
        Assert.Equal("00:00", s.Race.Timer!.text);
    }

    [Fact]
    public void On_the_first_career_track_a_new_player_chooses_controls_before_the_countdown_starts()
    {
        // Nothing is stored for FirstTimeControls, and Load(1) picks the first career track;
        // together these bring up the controls panel.
        var f = new RaceFixture(online: false);
        var s = f.Load(1);
        // 200 frames are 12.5 s, longer than the whole 7.5 s countdown, so a countStart of 0 shows
        // that it is held and not merely slow.
        f.Frames(200);

        Assert.Equal(0f, GamePlay.countStart);
        Assert.True(s.Race.FirstTimeControlpanel!.ActiveSelf);
        Assert.All(s.Race.Racers, car => Assert.False(car.enabled));
        Assert.False(s.TrqAudio.enabled);
        Assert.Equal("0000", s.Steps);

        // The panel comes back on the next frame until the choice is confirmed.
        s.Race.FirstTimeControlpanel.SetActive(false);
        f.Frames(1);
        Assert.True(s.Race.FirstTimeControlpanel.ActiveSelf);

        // Confirming hides the panel at once and stores the flag, but the countdown moves only
        // with the next frame, which brings countStart to 1/16.
        s.Race.setControlsAndStartGame();
        Assert.False(s.Race.FirstTimeControlpanel.ActiveSelf);
        Assert.Equal(1, f.Store.GetInt(ProgressKeys.FirstTimeControls));
        f.Frames(1);
        Assert.Equal(1 / 16f, GamePlay.countStart);
        Assert.True(s.TrqAudio.enabled);
        Assert.Equal("1000", s.Steps);
        Assert.False(s.Race.FirstTimeControlpanel.ActiveSelf);
        f.RunTo(7f);
        Assert.All(s.Race.Racers, car => Assert.True(car.enabled));
    }

    /// <summary>
    /// Controls 0, 1 and 2 are named Buttons, Steering and Tilt. Any other number leaves the stored
    /// ControlSelected as it was: 3 keeps the earlier Steering, and -1 with nothing stored ends the
    /// event name after its two spaces.
    /// </summary>
    [Theory]
    [InlineData(0, true, null, "FirstTimeControls auto SteeringType  Buttons")]
    [InlineData(1, false, null, "FirstTimeControls manual SteeringType  Steering")]
    [InlineData(2, true, null, "FirstTimeControls auto SteeringType  Tilt")]
    [InlineData(3, true, "Steering", "FirstTimeControls auto SteeringType  Steering")]
    [InlineData(-1, false, null, "FirstTimeControls manual SteeringType  ")]
    public void Confirming_the_first_time_controls_stores_the_choice_and_names_the_event_after_it(int control, bool automatic, string? before, string expected)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.Control, control);
        if (before is not null) f.Store.SetString(ProgressKeys.ControlSelected, before);
        var s = f.Load(1);
        // The scene start has to run before a choice is made, or it could overwrite what
        // Autocontrols or manualcontrols sets.
        f.Frames(1);
        if (automatic) s.Race.Autocontrols();
        else s.Race.manualcontrols();

        s.Race.setControlsAndStartGame();

        var e = Assert.Single(f.Events);
        Assert.Equal(expected, e.Name);
        Assert.Null(e.Number);
        Assert.Equal(automatic ? "auto" : "manual", f.Store.GetString(ProgressKeys.AccelType));
        Assert.Equal(automatic ? 1 : 0, f.Store.GetInt(ProgressKeys.Auto));
        // The panel still holds the countdown, so no countdown sound joins the list, and the
        // single click belongs to the confirmation: choosing automatic or manual makes none.
        Assert.Equal(new[] { RaceFixture.Click }, f.Audio.OneShots);
    }

    [Fact]
    public void Automatic_acceleration_holds_the_gas_and_the_brake_lets_it_go_while_held_manual_leaves_the_gas_alone()
    {
        var f = new RaceFixture(online: false);
        var s = f.Load();
        f.Frames(1);

        s.Race.Autocontrols();
        Assert.True(s.Gas.pressing);
        Assert.Equal(1, f.Store.GetInt(ProgressKeys.Auto));
        // In automatic mode the brake link works the gas pedal too: pressing the brake clears
        // pressing and releasing it sets it again.
        s.BrakeLink.BrakePress();
        Assert.False(s.Gas.pressing);
        s.BrakeLink.Brakerelease();
        Assert.True(s.Gas.pressing);

        // Switching to manual lets go of the pedal automatic held; the brake then leaves it as it is.
        s.Race.manualcontrols();
        Assert.False(s.Gas.pressing);
        Assert.Equal(0, f.Store.GetInt(ProgressKeys.Auto));
        // Both states of the pedal are tried in manual mode, since a brake that forced the gas
        // either on or off would pass one of them.
        s.Gas.pressing = true;
        s.BrakeLink.BrakePress();
        Assert.True(s.Gas.pressing);
        s.Gas.pressing = false;
        s.BrakeLink.Brakerelease();
        Assert.False(s.Gas.pressing);
        Assert.DoesNotContain(RaceFixture.Click, f.Audio.OneShots);
    }

    // With manual acceleration the race never holds the gas for the player, at the start, at the
    // release of the cars or on resuming; with automatic it holds it once the cars go.
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_gas_is_held_by_the_race_only_for_automatic_acceleration(int? auto, bool held)
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        // With null the key is not written at all, which must give the same result as a stored 0.
        if (auto is int a) f.Store.SetInt(ProgressKeys.Auto, a);
        var s = f.Load(2);
        f.RunTo(8f);
        Assert.Equal(held, s.Gas.pressing);
        Assert.Equal(held, s.Race.Controltypeget);
        // Resuming is a second place where the gas could be pressed for the player, so the same
        // expectation is checked again two frames after it.
        s.Race.pause();
        s.Race.Resume();
        f.Frames(2);
        Assert.Equal(held, s.Gas.pressing);
    }

    // The launch's interstitial comes up a second after the start button and is still up when
    // the track has loaded: the countdown, the cars and the clock wait until it is closed.
    [Fact]
    public void A_full_screen_advert_over_the_start_holds_the_countdown_until_it_closes()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.Load(2);
        var ad = f.Presenter.Show(Platform.Sdk.FullScreenAdKind.Interstitial, "test", "Advert", null, _ => { });
        Assert.NotNull(ad);
        // Nine seconds would take the race past its 7.5 s countdown and into racing if the advert
        // did not hold it.
        f.Engine.RunFor(9, RaceFixture.Frame);

        Assert.Equal(0f, GamePlay.countStart);
        Assert.Equal(0, s.Race.flag);
        Assert.All(s.Race.Racers, car => Assert.False(car.enabled));
        Assert.Equal(0f, s.Race.timer);

        Assert.True(f.Presenter.Close());
        f.RunTo(8f);
        Assert.Equal(1, s.Race.flag);
        Assert.All(s.Race.Racers, car => Assert.True(car.enabled));
        Assert.True(s.Race.timer > 0f);
    }

    // A rewarded video asked for mid-race covers the screen and takes the input: the race holds
    // still under it and goes on once it is closed.
    [Fact]
    public void A_full_screen_advert_mid_race_holds_the_race_until_it_closes()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.Load(2);
        f.RunTo(8f);
        Assert.NotNull(f.Presenter.Show(Platform.Sdk.FullScreenAdKind.RewardedVideo, "test", "Video", null, _ => { }));
        // One frame lets the race notice the advert and slow time before the clock is read.
        f.Frames(1);
        float clock = s.Race.timer;
        f.Engine.RunFor(6, RaceFixture.Frame);

        // The hold works through the time scale, so the clock is allowed to creep by up to 0.01 s
        // in 6 s. pausecheck stays false because this is not the player's own pause.
        Assert.Equal(GamePlay.PausedTimeScale, f.Engine.Clock.TimeScale);
        Assert.InRange(s.Race.timer - clock, 0f, 0.01f);
        Assert.False(s.Race.pausecheck);

        Assert.True(f.Presenter.Close());
        f.Frames(2);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        // Sixteen frames are one second at full speed, well over the half second asked for.
        f.Frames(16);
        Assert.True(s.Race.timer - clock > 0.5f);
    }

    [Fact]
    public void The_clock_shows_minutes_and_seconds_and_builds_its_text_only_when_a_digit_changes()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.Load();
        f.RunTo(8f);
        // Traced in frames of 1/16 s: one brings the clock to 66.5625, shown as 01:06; six more
        // reach 66.9375, the same second; two more reach 67.0625, shown as 01:07.
        s.Race.timer = 66.5f;
        f.Frames(1);
        Assert.Equal("01:06", s.Race.Timer!.text);
        var shown = s.Race.Timer.text;
        f.Frames(6);
        // Assert.Same compares references, so a new string with equal text would fail.
        Assert.Same(shown, s.Race.Timer.text);
        f.Frames(2);
        Assert.Equal("01:07", s.Race.Timer.text);
        Assert.Equal(1f, s.Race.minutes);
        Assert.Equal(7f, s.Race.seconds);
    }

    [Fact]
    public void A_low_reserve_cuts_the_nos_once_until_it_is_pressed_again_and_a_high_one_lights_the_gauge()
    {
        var f = new RaceFixture(online: false);
        var s = f.Load();
        var car = s.PlayerCar!;
        car.nosLevel = 90f;
        f.Frames(1);
        // The gauge is the reserve over 100. The level is read again after the frame, so a change
        // during that frame does not upset the comparison.
        Assert.Equal(car.nosLevel / 100f, s.Race.Nosround!.fillAmount, 4);
        Assert.True(s.Race.NosYellow!.enabled);

        car.nosLevel = 3f;
        s.NosButton.pressing = true;
        // A low reserve releases the NOS control and sets NoslevelLow. While that flag is set the
        // control is left alone, and Nos clears it so that the next frame can cut again.
        f.Frames(1);
        Assert.False(s.NosButton.pressing);
        Assert.True(s.Race.NoslevelLow);
        Assert.False(s.Race.NosYellow.enabled);

        // Already cut: holding the control again does nothing until the player presses NOS.
        s.NosButton.pressing = true;
        f.Frames(1);
        Assert.True(s.NosButton.pressing);

        s.Race.Nos(s.NosButton);
        Assert.False(s.Race.NoslevelLow);
        f.Frames(1);
        Assert.False(s.NosButton.pressing);
        Assert.True(s.Race.NoslevelLow);
    }

    [Fact]
    public void No_video_shows_its_notice_for_two_seconds()
    {
        var f = new RaceFixture(online: false);
        var s = f.Load();
        f.Frames(1);
        // The static flag is the request: the next frame shows the notice, and the flag is cleared
        // again by the time the notice is hidden.
        GamePlay.NovideoAvailable = true;
        f.Frames(1);
        Assert.True(s.Race.Novideo!.ActiveSelf);
        // The two checks, at about 1.9 s and 2.1 s, stand on either side of the two-second limit,
        // with room for whole frames.
        f.Engine.RunFor(1.9, RaceFixture.Frame);
        Assert.True(s.Race.Novideo.ActiveSelf);
        f.Engine.RunFor(0.2, RaceFixture.Frame);
        Assert.False(s.Race.Novideo.ActiveSelf);
        Assert.False(GamePlay.NovideoAvailable);
    }

    [Fact]
    public void The_controller_bar_folds_open_and_shut_with_a_click_each_time()
    {
        var f = new RaceFixture(online: false);
        var s = f.Load();
        f.Frames(1);
        // The same method opens and shuts the bar, with checkopenbar going from 0 to 1 and back.
        s.Race.open();
        Assert.True(s.Race.opencontrollerbar!.ActiveSelf);
        Assert.Equal(1, s.Race.checkopenbar);
        s.Race.open();
        Assert.False(s.Race.opencontrollerbar.ActiveSelf);
        Assert.Equal(0, s.Race.checkopenbar);
        Assert.Equal(2, f.Audio.OneShots.Count(c => c == RaceFixture.Click));
    }

    [Fact]
    public void Once_the_countdown_is_over_a_frame_within_one_clock_second_allocates_nothing()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.Load();
        f.RunTo(9f);
        // After the warm-up frame the clock is at 20.0625 and its text is already 00:20. Twelve
        // more frames reach 20.8125, so no digit changes while allocations are measured.
        s.Race.timer = 20f;
        f.Frames(1);

        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(12);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("00:20", s.Race.Timer!.text);
    }

    [Fact]
    public void A_clock_ticking_over_seconds_and_minutes_allocates_nothing()
    {
        var f = new RaceFixture(online: false);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.Load();
        f.RunTo(9f);
        s.Race.timer = 57f;
        f.Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 64 frames are 4 s, taking the clock from 57.0625 to 61.0625. It passes four changes of
        // second, one of them into a new minute, so showing a new text must not allocate either.
        f.Frames(16 * 4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("01:01", s.Race.Timer!.text);
    }
}
