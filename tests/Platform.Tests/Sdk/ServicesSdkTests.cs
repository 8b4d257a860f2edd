/*
 * Checks video adverts, game services, the analytics event file and the timed reward clock, mostly
 * on an engine built by SdkKit. A test installs a service on that engine, calls it as a game
 * would, and runs frames where an answer or a timer needs them. A restart is played by installing
 * again on a new engine with the same file. Damaged files are put together from raw pieces with
 * Bytes, and BadFileBench holds the checks for a state file that must be moved aside.
 */
using System.Globalization;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Tests.Storage;
using static Gridline.Platform.Tests.Storage.BadFileBench;

namespace Gridline.Platform.Tests.Sdk;

public class VideoAdsSdkTests
{
    [Fact]
    public void Placements_get_ready_after_start_up_and_again_after_each_show()
    {
        var k = new SdkKit();
        Assert.False(k.Video.IsReady(VideoAdsSdk.RewardedPlacement));
        Assert.Null(k.Video.GetPlacementContent("nonsense"));
        // One second is twice the kit's load delay, so a placement that is still not ready shows
        // that loading waits for Initialize and not just for time to pass.
        k.Run(1);
        Assert.False(k.Video.IsReady(VideoAdsSdk.RewardedPlacement));

        k.Video.Initialize("5100002", testMode: true);
        k.Run(0.6);
        Assert.True(k.Video.IsReady(VideoAdsSdk.RewardedPlacement));
        Assert.True(k.Video.IsReady(VideoAdsSdk.VideoPlacement));

        var results = new List<ShowResult>();
        ((ShowAdPlacementContent)k.Video.GetPlacementContent(VideoAdsSdk.RewardedPlacement)!).Show(results.Add);
        // Showing uses the placement up at once. It is ready again at the end of the test with no
        // frame run after Close, so the 0.5 second reload must take place while the advert is
        // still up.
        Assert.False(k.Video.IsReady(VideoAdsSdk.RewardedPlacement));

        // A second advert cannot cover the first.
        ((ShowAdPlacementContent)k.Video.GetPlacementContent(VideoAdsSdk.VideoPlacement)!).Show(results.Add);
        k.Run(5.1);
        Assert.True(k.Presenter.Close());
        // The refused advert reports first although it was shown second, because the first one's
        // result comes only when it is closed.
        Assert.Equal(new[] { ShowResult.Failed, ShowResult.Finished }, results);
        Assert.True(k.Video.IsReady(VideoAdsSdk.RewardedPlacement));
    }

    [Fact]
    public void An_unfilled_placement_tries_again_and_offline_shows_fail()
    {
        var k = new SdkKit(videoFillRate: 0);
        k.Video.Initialize("g", false);
        k.Run(5);
        Assert.False(k.Video.IsReady(VideoAdsSdk.VideoPlacement));

        k.Video.Options.FillRate = 1;
        // Just over the kit's two-second retry, so a new attempt falls inside this run. The
        // changed fill rate takes effect without a new install or a second Initialize.
        k.Run(2.1);
        Assert.True(k.Video.IsReady(VideoAdsSdk.VideoPlacement));

        k.Device.Online = false;
        ShowResult? r = null;
        ((ShowAdPlacementContent)k.Video.GetPlacementContent(VideoAdsSdk.VideoPlacement)!).Show(x => r = x);
        // No frame runs between Show and this check, so the failure is reported inside the call. A
        // placement that loaded earlier is no help once the connection is gone.
        Assert.Equal(ShowResult.Failed, r);
        Assert.Null(k.Presenter.Current);
    }
}

public class GameServicesTests
{
    /// <summary>
    /// Each call builds a new kit and engine, so calling twice with one file acts as a restart:
    /// whatever the second instance knows came from disk.
    /// </summary>
    private static (SdkKit Kit, GameServices Gs) Make(string? file = null)
    {
        var k = new SdkKit();
        var gs = GameServices.Install(k.Engine, file);
        return (k, gs);
    }

    [Fact]
    public void Sign_in_needs_activation_a_connection_and_a_signed_in_profile_and_answers_next_frame()
    {
        var (k, gs) = Make();
        var answers = new List<bool>();
        gs.authenticate(answers.Add);
        gs.activate();
        k.Device.Online = false;
        gs.authenticate(answers.Add);
        k.Device.Online = true;
        gs.SetProfileSignedIn(false);
        gs.authenticate(answers.Add);
        // By now the services are active and the device is online, yet the first three answers
        // still come out false. Each outcome is therefore settled when authenticate is called, and
        // only its delivery waits for the next frame.
        Assert.Empty(answers);
        gs.SetProfileSignedIn(true);
        gs.authenticate(answers.Add);
        k.Engine.RunFrame(1 / 60.0);

        Assert.Equal(new[] { false, false, false, true }, answers);
        Assert.True(gs.IsAuthenticated);
    }

    [Fact]
    public void Progress_keeps_the_highest_percent_scores_keep_the_best_and_reports_before_sign_in_are_dropped()
    {
        var (k, gs) = Make();
        gs.reportProgress("A", 40, null);
        gs.activate();
        // No frame runs in this test, and the reports below are still accepted. Sign-in takes
        // effect within the call, even though its callback comes later.
        gs.authenticate(_ => { });
        gs.reportProgress("A", 20, null);
        gs.reportProgress("A", 70, null);
        gs.reportProgress("A", 35, null);
        gs.reportProgress("B", 250, null);
        gs.reportScore(7, "board", null);
        gs.reportScore(3, "board", null);

        // The 40 was sent before sign-in and is dropped; of 20, 70 and 35 the highest stays. For
        // B, 250 is capped at 100.
        Assert.Equal(70, gs.GetProgress("A"));
        Assert.Equal(100, gs.GetProgress("B"));
        Assert.Equal(7, gs.GetBestScore("board"));
        Assert.False(gs.Reports[0].Accepted);
        // A refused report is still listed: one before activation, four of progress after it and
        // two scores make seven.
        Assert.Equal(7, gs.Reports.Count);
    }

    [Fact]
    public void State_survives_a_restart_in_its_own_file_and_an_unreadable_file_is_moved_aside()
    {
        using var dir = new TempDir();
        var file = dir.File("gameservices.json");
        var (_, gs) = Make(file);
        gs.activate();
        gs.authenticate(_ => { });
        gs.reportProgress("A", 60, null);
        gs.reportScore(12, "board", null);
        // Nothing here asks for a save or runs a frame, so each change has to reach the file on
        // its own. The second instance below reads back the progress, the score and this flag.
        gs.SetProfileSignedIn(false);
        Assert.False(File.Exists(file + ".tmp"));

        var (_, again) = Make(file);
        Assert.Equal(60, again.GetProgress("A"));
        Assert.Equal(12, again.GetBestScore("board"));
        Assert.False(again.ProfileSignedIn);

        File.WriteAllText(file, "{ not json");
        var (k, fresh) = Make(file);
        Assert.Equal(0, fresh.GetProgress("A"));
        Assert.True(k.Engine.Log.Contains("moved to", LogLevel.Error));
        Assert.Single(Directory.GetFiles(dir.Path, "gameservices.json.bad-*"));
    }

    /// <summary>
    /// The first value of each row only names the case. The contents are bytes because a text
    /// encoder would write é as two bytes; a lone 0xE9 before a quote is not valid UTF-8. The
    /// second row puts it in a property that is not part of the state, and the file still counts as
    /// bad.
    /// </summary>
    public static TheoryData<string, byte[]> BadStateFiles => new()
    {
        { "an é saved as Latin-1 in an achievement's name", Bytes("{\"profileSignedIn\":true,\"achievements\":{\"Caf", 0xE9, "\":50},\"scores\":{}}") },
        { "an é saved as Latin-1 where nothing reads it", Bytes("{\"profileSignedIn\":true,\"achievements\":{},\"scores\":{},\"note\":\"caf", 0xE9, "\"}") },
        { "a lone surrogate escape in a board's name", Bytes("{\"profileSignedIn\":true,\"achievements\":{},\"scores\":{\"\\ud800\":5}}") },
        { "bytes after the document", Bytes("{\"profileSignedIn\":true,\"achievements\":{},\"scores\":{}}x") },
        { "two documents", Bytes("{\"achievements\":{}}\n{\"achievements\":{}}\n") },
        { "a document that is not an object", Bytes("[]") },
        { "a score that is not a whole number", Bytes("{\"profileSignedIn\":true,\"achievements\":{},\"scores\":{\"board\":1.5}}") },
        { "a sign-in flag that is not true or false", Bytes("{\"profileSignedIn\":\"yes\",\"achievements\":{},\"scores\":{}}") },
    };

    [Theory]
    [MemberData(nameof(BadStateFiles))]
    public void A_bad_state_file_is_moved_aside_with_one_log_line_and_the_services_start_fresh(string fault, byte[] contents)
    {
        _ = fault;
        using var bench = new BadFileBench("gameservices.json", contents);
        var k = new SdkKit();
        // Must come before Install, which reads the file and stamps the moved copy with the
        // engine's wall clock. The bench expects the name built from FoundAt.
        k.Time.Now = BadFileBench.FoundAt;
        var gs = GameServices.Install(k.Engine, bench.Path);

        // These are the starting values: the profile counts as signed in, and a board without a
        // score gives null, not zero.
        Assert.True(gs.ProfileSignedIn);
        Assert.Null(gs.GetBestScore("board"));
        bench.AssertMovedAside(k.Engine.Log);

        gs.activate();
        gs.authenticate(_ => { });
        gs.reportScore(9, "board", null);
        // A separate engine reads the score back, which proves that a good file took the bad one's
        // place. The check after it shows that the save left the moved copy alone.
        Assert.Equal(9, GameServices.Install(new SdkKit().Engine, bench.Path).GetBestScore("board"));
        Assert.Equal(contents, File.ReadAllBytes(bench.Aside));
    }

    [Fact]
    public void A_state_file_that_cannot_be_read_is_kept_and_not_written_over()
    {
        using var dir = new TempDir();
        var file = dir.File("gameservices.json");
        File.WriteAllText(file, "{\"profileSignedIn\":false,\"achievements\":{},\"scores\":{\"board\":40}}");
        GameServices gs;
        SdkKit k;
        // FileShare.None makes the read inside Make fail while the stream is open. The services
        // must still install, with one error that names the file and no copy moved aside.
        using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Another program holds the file: it is not bad, only out of reach for now.
            (k, gs) = Make(file);
        }

        Assert.Single(k.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(file, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(dir.Path, "gameservices.json.bad-*"));
        gs.activate();
        gs.SetProfileSignedIn(true);
        gs.authenticate(_ => { });
        gs.reportScore(1, "board", null);
        // The lock was released before the score of 1 was reported, so a write would have gone
        // through. Finding 40 shows that an instance that could not read its file holds back its
        // saves, which would otherwise wipe out the player's state.
        Assert.Equal(40, Make(file).Gs.GetBestScore("board"));
    }

    [Fact]
    public void The_screens_open_only_for_a_signed_in_player_and_cover_the_game_until_closed()
    {
        var (k, gs) = Make();
        gs.DefineAchievement("A", "Title", "Description");
        gs.showAchievements();
        Assert.Null(k.Runtime.OpenScreen);

        gs.activate();
        gs.authenticate(_ => { });
        gs.reportProgress("A", 50, null);
        gs.showAchievements();
        k.Run(0.1);
        // The open screen switches input off for the game, yet Escape below still closes it. The
        // screen must go on seeing that key while Enabled is false, or the player could not get
        // out.
        Assert.False(k.Engine.Input.Enabled);
        var percent = k.Engine.ActiveScene.FindByPath("SdkOverlay/ServiceScreen/ServicePanel/ServiceRows/Row0/Percent");
        Assert.Equal("50%", percent!.GetBehaviour<Gridline.Platform.Ui.Text>()!.text);

        k.Engine.Input.SetKey(KeyNames.Escape, true);
        k.Run(0.05);
        Assert.Null(k.Runtime.OpenScreen);
        Assert.True(k.Engine.Input.Enabled);
    }
}

public class AnalyticsSdkTests
{
    [Fact]
    public void Design_events_are_appended_as_json_lines_with_time_name_and_number()
    {
        using var dir = new TempDir();
        var k = new SdkKit();
        var sdk = AnalyticsSdk.Install(k.Engine, dir.File("analytics.jsonl"), enabled: true);
        sdk.initialise();
        sdk.designEvent("CM_Started 3Forest");
        k.Time.Advance(TimeSpan.FromSeconds(2));
        sdk.designEvent("Failed_Race3", 2f);
        // A half-written line with no line end, as a crash would leave it. ReadFile has to pass
        // over it and return the two whole events.
        File.AppendAllText(dir.File("analytics.jsonl"), "{\"time\":\"2026");

        var lines = File.ReadAllLines(dir.File("analytics.jsonl"));
        // The exact text matters, as files already written must stay readable: seven decimals, no
        // zone suffix because the kit's time has no kind, and null where the event carries no
        // number.
        Assert.Equal("{\"time\":\"2026-05-04T09:30:00.0000000\",\"name\":\"CM_Started 3Forest\",\"number\":null}", lines[0]);
        var read = AnalyticsSdk.ReadFile(dir.File("analytics.jsonl"));
        Assert.Equal(2, read.Count);
        Assert.Equal(new AnalyticsEvent(new DateTime(2026, 5, 4, 9, 30, 2), "Failed_Race3", 2.0), read[1]);
    }

    /// <summary>
    /// Also used as a piece of a bad line: two of these with no line break between them must be
    /// skipped as one.
    /// </summary>
    private const string GoodLine = "{\"time\":\"2026-05-04T09:30:00.0000000\",\"name\":\"Race_Won\",\"number\":1}";

    /// <summary>Lines a crash, an editor or a stray tool can leave in the events file.</summary>
    public static TheoryData<string, byte[]> BadLines => new()
    {
        { "a lone surrogate escape in the name", Bytes("{\"time\":\"2026-05-04T09:30:00\",\"name\":\"\\ud800\",\"number\":null}") },
        { "an é saved as Latin-1 in the name", Bytes("{\"time\":\"2026-05-04T09:30:00\",\"name\":\"Caf", 0xE9, "\",\"number\":null}") },
        { "a line that is not an object", Bytes("5") },
        { "a time that is not a string", Bytes("{\"time\":5,\"name\":\"x\",\"number\":null}") },
        { "a lone surrogate escape in the time", Bytes("{\"time\":\"2026\\udc00\",\"name\":\"x\",\"number\":null}") },
        { "a number too large for a double", Bytes("{\"time\":\"2026-05-04T09:30:00\",\"name\":\"x\",\"number\":1e999}") },
        { "a time that is not a date", Bytes("{\"time\":\"soon\",\"name\":\"x\",\"number\":null}") },
        { "a name that is null", Bytes("{\"time\":\"2026-05-04T09:30:00\",\"name\":null,\"number\":null}") },
        { "a number that is text", Bytes("{\"time\":\"2026-05-04T09:30:00\",\"name\":\"x\",\"number\":\"2\"}") },
        { "two events on one line", Bytes(GoodLine, GoodLine) },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_skipped_and_the_events_around_it_still_read(string fault, byte[] line)
    {
        _ = fault;
        using var dir = new TempDir();
        var file = dir.File("analytics.jsonl");
        // With a good line on each side, a reader that stops at the first bad line would return
        // one event instead of two.
        File.WriteAllBytes(file, Bytes(GoodLine, "\n", line, "\n", GoodLine, "\n"));

        var read = AnalyticsSdk.ReadFile(file);

        var won = new AnalyticsEvent(new DateTime(2026, 5, 4, 9, 30, 0), "Race_Won", 1);
        Assert.Equal(new[] { won, won }, read);
    }

    [Fact]
    public void An_event_after_a_torn_last_line_starts_a_line_of_its_own()
    {
        using var dir = new TempDir();
        var file = dir.File("analytics.jsonl");
        // The last line is torn and has no line end. Were the next event appended straight after
        // it, the two would form one unreadable line and After_Crash would be lost.
        File.WriteAllText(file, GoodLine + "\n{\"time\":\"2026-05-04T09:2");
        var k = new SdkKit();
        var sdk = AnalyticsSdk.Install(k.Engine, file, enabled: true);
        sdk.designEvent("After_Crash");
        sdk.designEvent("And_Again");

        Assert.Equal(new[] { "Race_Won", "After_Crash", "And_Again" }, AnalyticsSdk.ReadFile(file).Select(e => e.Name));
    }

    [Fact]
    public void Switched_off_it_records_and_writes_nothing()
    {
        using var dir = new TempDir();
        var k = new SdkKit();
        var sdk = AnalyticsSdk.Install(k.Engine, dir.File("analytics.jsonl"), enabled: false);
        sdk.initialise();
        sdk.designEvent("Car_Upgrade1", 1f);

        // Checks both places an event could go: the list in memory and the file, which must not
        // even be created.
        Assert.Empty(sdk.Events);
        Assert.False(File.Exists(dir.File("analytics.jsonl")));
    }
}

public class TimedRewardClockTests
{
    /// <summary>
    /// The year 9999 rows sit at the very end of what DateTime can hold. With the offset -14:00 the
    /// UTC time is 14 hours later and does not fit; with Z, adding any period overflows. Such text
    /// has to be handled as a bad value, not left to throw in a frame.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("2026-05-04T09:30:00.0000000 and more")]
    [InlineData("9999-12-31T23:59:59.9999999-14:00")]
    [InlineData("9999-12-31T23:59:59.9999999Z")]
    [InlineData("2026-05-04T09:30:00.0000000\uD800")]
    [InlineData("")]
    [InlineData(null)]
    public void A_bad_stored_start_is_dropped_with_one_warning_and_a_full_period_counts(string? stored)
    {
        var k = new SdkKit();
        // Null does not mean a missing entry here: it stores an integer under the key, so the
        // clock meets a value of the wrong type.
        if (stored is null) k.Engine.Store.SetInt(TimedRewardClock.StoreKey, 7);
        else k.Engine.Store.SetString(TimedRewardClock.StoreKey, stored);
        k.Engine.Log.Clear();

        var clock = TimedRewardClock.instance(k.Engine);
        k.Run(0.5);

        // The store has its own warning for an entry read as the wrong type, and that one names
        // the key too. The integer row therefore also checks that the clock does not add a second.
        Assert.Single(k.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(TimedRewardClock.StoreKey, StringComparison.Ordinal));
        Assert.DoesNotContain(k.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(clock.CanClaim);
        Assert.InRange(clock.timeLeft.TotalSeconds, clock.period - 1, clock.period);
        // The bad value is replaced by a start within a second of now, in the round-trip format,
        // so the next run does not meet it again.
        var rewritten = DateTime.ParseExact(k.Engine.Store.GetString(TimedRewardClock.StoreKey), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.InRange((k.Time.Now - rewritten).TotalSeconds, 0, 1);
    }

    [Fact]
    public void The_clock_counts_scaled_time_keeps_its_start_in_the_store_and_ends_claimable()
    {
        var k = new SdkKit();
        var clock = TimedRewardClock.instance(k.Engine);
        clock.period = 10;
        clock.reset();
        // A reset leaves no start in the store; one is there again once frames have run.
        Assert.False(k.Engine.Store.HasKey(TimedRewardClock.StoreKey));
        Assert.Same(clock, TimedRewardClock.instance(k.Engine));

        k.Engine.Clock.TimeScale = 0.5f;
        k.Run(4);
        // Four seconds at half speed count as two, which leaves eight of the ten.
        Assert.InRange(clock.timeLeft.TotalSeconds, 7.9, 8.1);
        var stored = DateTime.ParseExact(k.Engine.Store.GetString(TimedRewardClock.StoreKey), "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        // The stored start is moved to agree with scaled time. With 8 seconds left of 10 it must
        // lie 2 seconds before now, though 4 have been run, so that a restart works out the same
        // time left.
        Assert.InRange((stored - (k.Time.Now + clock.timeLeft - TimeSpan.FromSeconds(10))).Duration().TotalSeconds, 0, 1);

        k.Engine.Clock.TimeScale = 1f;
        // About eight seconds are left at normal speed, so 8.5 takes the clock past zero.
        k.Run(8.5);
        Assert.True(clock.CanClaim);
        Assert.True(clock.timeLeft <= TimeSpan.Zero);

        k.Engine.Scenes.LoadFixture("next", _ => { });
        // The clock belongs to the engine and not to the scene, so loading another scene must not
        // start a new one.
        Assert.Same(clock, TimedRewardClock.instance(k.Engine));
    }
}
