/*
 * Calls the pause, resume, restart, menu and advert methods of a running race directly and checks
 * time scale, sound, panels, banners and scene changes. The fixture's online flag decides whether
 * adverts take part, which also changes when a pause freezes the game. Delays are tested by
 * running to just before the moment and then just past it, such as 1.9 and then 0.2 seconds for a
 * two-second wait. Most tests first run the race to 8 or 9 seconds, so that the countdown is over
 * before they act.
 */
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Media;

namespace Gridline.Game.Tests.Race;

public class PauseTests
{
    /// <summary>
    /// The two cases differ in timing: offline the time scale drops within the call, while online
    /// it stays at 1 because the advert notice has to run out first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_shows_the_panel_mutes_and_hides_the_controls_offline_it_freezes_at_once(bool online)
    {
        var f = new RaceFixture(online);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        var s = f.LoadWithAdverts();
        f.RunTo(8f);
        // Cleared first, so that finding it true afterwards proves that pause set it.
        s.Race.ads = false;
        float clock = s.Race.timer;

        s.Race.pause();

        Assert.True(s.Race.pauseScreen!.ActiveSelf);
        Assert.True(s.Race.pausecheck);
        Assert.True(s.Race.ads);
        Assert.All(s.Race.RaceFinishedOff, o => Assert.False(o.ActiveSelf));
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(new[] { RaceFixture.Click }, f.Audio.Clicks);
        Assert.Equal(online ? 1f : GamePlay.PausedTimeScale, f.Engine.Clock.TimeScale);
        Assert.Equal(online, s.Race.AdMightAppear!.ActiveSelf);

        // Online the time scale is still 1 during these frames, so the race clock has to stop
        // because of the pause itself and not because time is frozen.
        f.Frames(4);
        Assert.Equal(clock, s.Race.timer);
    }

    /// <summary>
    /// The notice lasts one second: at 0.9 nothing has been shown and time runs normally, and at
    /// 1.1 the notice is gone, one advert and both banners are up and the game is frozen.
    /// </summary>
    [Fact]
    public void Online_the_pause_shows_its_notice_for_a_second_then_asks_for_the_adverts_and_freezes()
    {
        var f = new RaceFixture(online: true);
        var s = f.LoadWithAdverts();
        f.RunTo(8f);

        s.Race.pause();
        f.Engine.RunFor(0.9, RaceFixture.Frame);
        Assert.True(s.Race.AdMightAppear!.ActiveSelf);
        Assert.Equal(0, f.Presenter.ShownCount);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);

        f.Engine.RunFor(0.2, RaceFixture.Frame);
        Assert.False(s.Race.AdMightAppear.ActiveSelf);
        Assert.Equal(1, f.Presenter.ShownCount);
        Assert.True(f.Adverts.bannerView!.IsOnScreen);
        Assert.True(f.Adverts.bannerViewRec!.IsOnScreen);
        Assert.Equal(GamePlay.PausedTimeScale, f.Engine.Clock.TimeScale);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text == GamePlay.PauseLogLine);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Resume_restores_time_sound_and_controls_and_swaps_the_rectangle_for_the_banner(bool online, bool automatic)
    {
        var f = new RaceFixture(online);
        f.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        f.Store.SetInt(ProgressKeys.Auto, 1);
        var s = f.LoadWithAdverts();
        f.RunTo(8f);
        if (!automatic) s.Race.manualcontrols();
        s.Race.pause();
        // Long enough for the one-second notice to end, so that online the resume starts from a
        // fully frozen pause with its adverts showing.
        f.Engine.RunFor(1.5, RaceFixture.Frame);

        // Online the pause brings an interstitial, which covers the resume button until it is closed.
        for (int i = 0; i < 100 && f.Presenter.Current is { CanClose: false }; i++) f.Frames(1);
        f.Presenter.Close();
        // Released by hand, so that a pressed pedal afterwards can only come from Resume, which
        // may press it with automatic gas but not after manual controls were chosen.
        s.Gas.pressing = false;
        float clock = s.Race.timer;

        s.Race.Resume();

        Assert.Equal(automatic, s.Gas.pressing);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.All(s.Race.RaceFinishedOff, o => Assert.True(o.ActiveSelf));
        Assert.False(s.Race.pauseScreen!.ActiveSelf);
        Assert.False(s.Race.pausecheck);
        // One click for the pause and one for the resume.
        Assert.Equal(2, f.Audio.Clicks.Count);
        if (online)
        {
            Assert.True(f.Adverts.bannerView!.IsOnScreen);
            Assert.False(f.Adverts.bannerViewRec!.IsOnScreen);
        }

        // Sixteen frames are one second, so the race clock must go on from where it stopped and at
        // normal speed.
        f.Frames(16);
        Assert.Equal(clock + 1f, s.Race.timer, 3);
    }

    /// <summary>
    /// Resumes halfway through the one-second notice and then runs two more seconds. A notice left
    /// running would end in that time, show its advert and freeze a game whose pause panel is
    /// already closed.
    /// </summary>
    [Fact]
    public void Resume_during_the_pause_notice_cancels_it_so_the_game_does_not_freeze_without_its_panel()
    {
        var f = new RaceFixture(online: true);
        var s = f.LoadWithAdverts();
        f.RunTo(8f);
        s.Race.pause();
        f.Engine.RunFor(0.5, RaceFixture.Frame);

        s.Race.Resume();
        f.Engine.RunFor(2.0, RaceFixture.Frame);

        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.False(s.Race.AdMightAppear!.ActiveSelf);
        Assert.Equal(0, f.Presenter.ShownCount);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Text == GamePlay.PauseLogLine);
    }

    [Fact]
    public void A_pause_during_the_countdown_slows_it_to_a_crawl_and_resume_lets_it_go_on()
    {
        var f = new RaceFixture(online: false);
        var s = f.Load();
        f.RunTo(1f);
        s.Race.pause();
        // Ten seconds' worth of frames, yet the countdown may move by no more than 0.01: paused
        // time is very slow, so the check allows a range and not an exact 1.
        f.Frames(160);

        Assert.InRange(GamePlay.countStart, 1f, 1.01f);
        Assert.Equal("1000", s.Steps);

        s.Race.Resume();
        f.RunTo(6.5f);
        Assert.All(s.Race.Racers, car => Assert.True(car.enabled));
    }

    /// <summary>
    /// The selection is static and so outlives the scene. Restart must leave it alone, or the new
    /// race would start with another track or lap setting.
    /// </summary>
    [Fact]
    public void Restart_loads_the_same_track_again_with_the_same_race_selection()
    {
        var f = new RaceFixture(online: true);
        RaceSelection.leveltoplay = RaceFixture.Track;
        RaceSelection.lapscheck = 2;
        var first = f.LoadWithAdverts();
        f.RunTo(9f);
        f.Adverts.ShowRecBanner();
        int loads = f.Engine.Scenes.LoadCount;

        first.Race.restart();
        // The banner is hidden and the click played within the call, while the scene itself is
        // loaded only in the next frame.
        Assert.False(f.Adverts.bannerViewRec!.IsOnScreen);
        Assert.Single(f.Audio.Clicks);
        f.Frames(1);

        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(RaceFixture.Track, f.Engine.Scenes.ActiveIndex);
        Assert.NotSame(first, f.Scene);
        Assert.Equal(RaceFixture.Track, RaceSelection.leveltoplay);
        Assert.Equal(2, RaceSelection.lapscheck);

        // The new scene starts its own race from the beginning.
        f.Frames(1);
        // One frame's worth of countdown shows that it began again from zero. The exact comparison
        // works because 1/16 has an exact binary value.
        Assert.Equal(1 / 16f, GamePlay.countStart);
        Assert.All(f.Scene.Race.Racers, car => Assert.False(car.enabled));
    }

    /// <summary>
    /// Both buttons must behave alike, so one test covers them. The banners have to be gone before
    /// the next frame loads the garage, or they would stay on screen over the menu.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_and_continue_buttons_hide_both_banners_and_go_back_to_the_garage(bool fromResults)
    {
        var f = new RaceFixture(online: true);
        var s = f.LoadWithAdverts();
        f.RunTo(9f);
        f.Adverts.showbanner();
        f.Adverts.ShowRecBanner();

        if (fromResults) s.Race.continuegame();
        else s.Race.Menubutton();
        Assert.False(f.Adverts.bannerView!.IsOnScreen || f.Adverts.bannerViewRec!.IsOnScreen);
        f.Frames(1);

        Assert.Equal(GamePlay.MenuSceneIndex, f.Engine.Scenes.ActiveIndex);
        Assert.Single(f.Audio.Clicks);
    }

    /// <summary>
    /// Two seconds after the call the count goes from 4 to 5 and is sent, online or not. Only
    /// online does the notice then appear, with the advert following a second later, which is why
    /// the test runs another 1.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_failed_race_the_advert_comes_only_online_but_the_failure_is_counted_either_way(bool online)
    {
        var f = new RaceFixture(online);
        f.Store.SetInt("Failed_Race3", 4);
        var s = f.LoadWithAdverts();
        f.RunTo(9f);

        s.Race.levelfailedadcall();
        f.Engine.RunFor(1.9, RaceFixture.Frame);
        Assert.Equal(4, f.Store.GetInt("Failed_Race3"));
        f.Engine.RunFor(0.2, RaceFixture.Frame);

        Assert.Equal(5, f.Store.GetInt("Failed_Race3"));
        var e = Assert.Single(f.Events);
        Assert.Equal("Failed_Race3", e.Name);
        Assert.Equal(5.0, e.Number);
        Assert.Equal(online, s.Race.AdMightAppear!.ActiveSelf);

        f.Engine.RunFor(1.1, RaceFixture.Frame);
        Assert.Equal(online ? 1 : 0, f.Presenter.ShownCount);
        Assert.False(s.Race.AdMightAppear.ActiveSelf);
    }

    /// <summary>
    /// The wait here is three seconds, and this path sends no event of its own.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_cleared_race_the_advert_comes_three_seconds_later_when_online(bool online)
    {
        var f = new RaceFixture(online);
        var s = f.LoadWithAdverts();
        f.RunTo(9f);

        s.Race.levelclearedadcall();
        f.Engine.RunFor(2.9, RaceFixture.Frame);
        Assert.Equal(0, f.Presenter.ShownCount);
        f.Engine.RunFor(0.2, RaceFixture.Frame);

        Assert.Equal(online ? 1 : 0, f.Presenter.ShownCount);
        Assert.Empty(f.Events);
    }

    /// <summary>
    /// The race scene has to stay active through the two-second wait, so the index is checked at
    /// 1.9 seconds as well as after the change.
    /// </summary>
    [Fact]
    public void Level_menu_goes_back_to_the_garage_two_seconds_later_and_hides_the_banners()
    {
        var f = new RaceFixture(online: true);
        var s = f.LoadWithAdverts();
        f.RunTo(9f);
        f.Adverts.showbanner();

        s.Race.levelmenu();
        f.Engine.RunFor(1.9, RaceFixture.Frame);
        Assert.Equal(RaceFixture.Track, f.Engine.Scenes.ActiveIndex);
        f.Engine.RunFor(0.2, RaceFixture.Frame);

        Assert.Equal(GamePlay.MenuSceneIndex, f.Engine.Scenes.ActiveIndex);
        Assert.False(f.Adverts.bannerView!.IsOnScreen);
    }
}
