/*
 * Drives the leaderboard panel as a player would, through its button methods, against an engine
 * whose online services live in memory. A test builds a ServicesFixture, sets the device or
 * profile state, loads the panel with LoadPanel, presses buttons and runs frames so that answers
 * can arrive. Results are read from the GameServices and SdkRuntime found through the same engine,
 * from the engine log and from the panel's own fields. State that should affect the set-up sign-in
 * must be changed before LoadPanel, because loading already signs in. The last two tests need no
 * panel and check the achievement steps and the identifier catalogue.
 */
using Gridline.Game.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Tests.Services;

public class LeaderBoardCallingTests
{
    /// <summary>
    /// The notice is assigned inside the scene callback, so the panel has it before the frames run.
    /// It starts hidden, so a test that finds it active knows a button showed it. Two frames let
    /// the set-up sign-in finish, which is why callers can read login straight away.
    /// </summary>
    private static LeaderBoardCalling LoadPanel(ServicesFixture f)
    {
        LeaderBoardCalling? panel = null;
        f.Engine.Scenes.LoadFixture("garage", scene =>
        {
            panel = scene.CreateObject("LeaderBoardCalling").AddBehaviour<LeaderBoardCalling>();
            var notice = scene.CreateObject("nointernet");
            notice.SetActive(false);
            panel.nointernet = notice;
        });
        f.Engine.RunFrames(2);
        return panel!;
    }

    private static GameServices Games(ServicesFixture f) => GameServices.For(f.Engine);

    [Fact]
    public void Without_internet_a_screen_button_shows_the_notice_for_two_seconds_with_one_vibration_and_no_sign_in()
    {
        var f = new ServicesFixture();
        var panel = LoadPanel(f);
        f.Device.Online = false;
        // Loading the panel has already made one sign-in call, so the count is taken here and
        // compared later instead of expecting zero.
        var calls = Games(f).AuthenticateCalls;

        panel.ShowLeaderboardBtn();
        Assert.True(panel.nointernet!.ActiveSelf);
        Assert.Equal(1, f.Device.Vibrations);
        // The two runs bracket the two-second limit: the notice is still up at 1.9 s and gone at
        // 2.1 s.
        f.Engine.RunFor(1.9);
        Assert.True(panel.nointernet.ActiveSelf);
        f.Engine.RunFor(0.2);
        Assert.False(panel.nointernet.ActiveSelf);
        Assert.Equal(calls, Games(f).AuthenticateCalls);
        Assert.Null(SdkRuntime.For(f.Engine).OpenScreen);
    }

    [Fact]
    public void After_a_failed_set_up_sign_in_the_buttons_retry_sign_in_and_never_open_the_screen()
    {
        var f = new ServicesFixture();
        // Must come before LoadPanel, whose set-up sign-in then fails and leaves login false.
        Games(f).SetProfileSignedIn(false);
        var panel = LoadPanel(f);
        Assert.False(panel.login);

        panel.ShowAchievemetnBtn();
        f.Engine.RunFrames(2);
        Assert.True(f.Engine.Log.Contains("LogIn Failed!"));

        Games(f).SetProfileSignedIn(true);
        panel.ShowLeaderboardBtn();
        panel.ShowAchievemetnBtn();
        f.Engine.RunFrames(2);
        // One success line for each of the two presses. A successful retry still leaves login
        // false, so no screen opens.
        Assert.Equal(2, f.Engine.Log.Count("Logged In!"));
        Assert.False(panel.login);
        Assert.Null(SdkRuntime.For(f.Engine).OpenScreen);
    }

    [Fact]
    public void Signed_in_at_set_up_the_buttons_open_the_screens_and_the_overlay_closes_them()
    {
        var f = new ServicesFixture();
        var panel = LoadPanel(f);
        Assert.True(panel.login);

        panel.ShowLeaderboardBtn();
        var runtime = SdkRuntime.For(f.Engine);
        Assert.Equal(ServiceScreenKind.Leaderboards, Assert.IsType<ServiceScreen>(runtime.OpenScreen).Kind);
        // Input follows the open screen only when a frame runs, so a frame is needed here and
        // again after the closing below.
        f.Engine.RunFrame(1 / 60.0);
        Assert.False(f.Engine.Input.Enabled);

        runtime.CloseScreen();
        panel.ShowAchievemetnBtn();
        Assert.Equal(ServiceScreenKind.Achievements, Assert.IsType<ServiceScreen>(runtime.OpenScreen).Kind);
        runtime.CloseScreen();
        f.Engine.RunFrame(1 / 60.0);
        Assert.True(f.Engine.Input.Enabled);
    }

    [Fact]
    public void Three_counter_presses_then_post_score_send_three_to_the_panel_board()
    {
        var f = new ServicesFixture();
        var panel = LoadPanel(f);
        panel.CounterBtn();
        panel.CounterBtn();
        panel.CounterBtn();
        panel.PostScoreBtn();
        f.Engine.RunFrames(2);

        // The last report holds the panel board's identifier, the score and the success flag;
        // three presses make the score 3.
        Assert.Equal(new ServiceReport("XbnR6tPu2yVwKdHsAQ", 3, true), Games(f).Reports[^1]);
        Assert.Equal(3, Games(f).GetBestScore(GameServiceIds.PanelBoard));
        Assert.True(f.Engine.Log.Contains("Score Posted Successfully!"));

        // Going offline after a successful post makes the same button take the failure path.
        f.Device.Online = false;
        panel.PostScoreBtn();
        f.Engine.RunFrames(2);
        Assert.True(f.Engine.Log.Contains("Score Posting Failed!"));
    }

    [Fact]
    public void Reloading_the_panel_scene_for_hours_keeps_one_panel_and_one_sign_in_per_load()
    {
        var f = new ServicesFixture();
        for (int load = 1; load <= 40; load++)
        {
            // One fixture serves the whole loop, so sign-ins add up to the load number while the
            // activation line stays at one.
            LoadPanel(f);
            Assert.Single(f.Engine.ActiveScene.FindObjectsOfType<LeaderBoardCalling>(includeHidden: true));
            Assert.Equal(load, Games(f).AuthenticateCalls);
        }

        Assert.Equal(1, f.Engine.Log.Count("[GameServices] activated"));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(-5, null)]
    [InlineData(1, 20.0)]
    [InlineData(1000, 20.0)]
    [InlineData(1001, 40.0)]
    [InlineData(1400, 40.0)]
    [InlineData(2000, 40.0)]
    [InlineData(2001, 60.0)]
    [InlineData(3000, 60.0)]
    [InlineData(3001, 80.0)]
    [InlineData(4000, 80.0)]
    [InlineData(4001, 100.0)]
    [InlineData(int.MaxValue, 100.0)]
    public void The_spending_achievement_steps_by_started_thousands_of_upgrade_coins(int usecash, double? expected)
    {
        // Each started thousand is worth 20: 1000 coins give 20, 1001 start a second thousand and
        // give 40. From 4001 the value stays at 100, and zero or less gives null, meaning no
        // progress to report.
        Assert.Equal(expected, GameServiceIds.UsecashProgress(usecash));
    }

    [Fact]
    public void Every_reported_identifier_is_catalogued_with_a_title_and_the_right_length()
    {
        var f = new ServicesFixture();
        var gs = Games(f);
        Assert.Equal(9, gs.Achievements.Count);
        Assert.Equal(7, gs.Leaderboards.Count);
        foreach (var e in gs.Achievements.Concat(gs.Leaderboards))
        {
            Assert.Equal(18, e.Id.Length);
            Assert.False(string.IsNullOrWhiteSpace(e.Title));
            Assert.False(string.IsNullOrWhiteSpace(e.Description));
        }

        // Nine achievements and seven leaderboards make 16, so no identifier is repeated within a
        // list or shared between the two.
        Assert.Equal(16, gs.Achievements.Concat(gs.Leaderboards).Select(e => e.Id).Distinct().Count());
    }
}
