/*
 * Runs whole races in the knockout, police chase and time interval scenes and checks how each
 * ends: result rows, status texts, pay and progress keys. Load selects the mode and builds the
 * scene, RunUntil advances frames until a condition holds, and the tests then read texts by path
 * and values from the engine's store. RaceFinished, RaceSelection and the lap counter are static,
 * so they are shared across engines and tests, unlike the store.
 */
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

/// <summary>The menu modes' track scenes as the build list makes them, launched as a --scene launch would, driven by the autopilot.</summary>
public sealed class MenuModeSceneTests
{
    private const string Player = "Ada";
    private readonly GameEngine engine;

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    /// <summary>
    /// xUnit creates an instance for each test, so each starts with its own engine on seed 1.
    /// </summary>
    public MenuModeSceneTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        engine = PlayerHands.AutopilotEngine(1, Player);
    }

    private Scene Load(int index)
    {
        // The launch is selected before the scene is built, with the same index that picks the
        // table entry.
        DirectLaunch.Select(index, null);
        var entry = TrackSceneTable.Shipped.At(index)!;
        return engine.Scenes.LoadFixture(entry.Scene, s => new TrackScenes().Build(s), index);
    }

    private static string Text(Scene s, string path) => s.FindByPath(path)!.GetBehaviour<Text>()!.text;

    private static List<string> Rows(Scene s) =>
        Enumerable.Range(0, 5).Select(i => Text(s, $"ResultCanvas/RaceFinishedOn/ResultPanel/Row{i}/FinishPlayerNameText{i}")).ToList();

    /// <summary>
    /// Checks the condition before each frame, at 60 frames a second, and returns quietly when the
    /// time is up; callers must assert the outcome themselves.
    /// </summary>
    private void RunUntil(Func<bool> done, double seconds)
    {
        for (int f = 0; f < seconds * 60 && !done(); f++) engine.RunFrame(1 / 60.0);
    }

    [Fact]
    public void A_knockout_level_eliminates_whatever_the_garage_left_and_pays_from_the_menu_table()
    {
        // A career launch from the garage was the last one.
        RaceSelection.countermode = 0;
        var scene = Load(GameScenes.FirstKnockout);
        // Set again after the load, so the career value stands during the race whatever the launch
        // selected; the pay must still come from the menu table.
        RaceSelection.countermode = 0;
        var tracker = scene.FindObjectOfType<StandingsTracker>()!;
        // The finish flag alone is not enough: the status texts and all five result rows are read
        // next, so the wait covers them too.
        RunUntil(() => GamePlay.RaceFinished && tracker.flag5 == 1 && Rows(scene).All(r => r.Length > 0), 400);

        Assert.True(GamePlay.RaceFinished);
        var status = Enumerable.Range(0, 5).Select(i => Text(scene, $"Hud/RaceFinishedOff/Standings/Knockoutname{i}")).ToList();
        Assert.Equal([StandingsTracker.WinText, StandingsTracker.KnockOutText, StandingsTracker.KnockOutText, StandingsTracker.KnockOutText, StandingsTracker.KnockOutText], status);
        var rows = Rows(scene);
        Assert.Equal(5, rows.Distinct().Count());
        int place = rows.IndexOf(Player);
        // IndexOf gives -1 for a missing name, so this guards the reward lookup below.
        Assert.InRange(place, 0, 4);

        engine.RunFrames(3);
        Assert.Equal(Economy.Shipped.MenuRaceRewards[RaceKind.Knockout][place], engine.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(RaceRewards.IsPodium(place) ? 1 : 0, engine.Store.GetInt("Knockout1"));
    }

    [Fact]
    public void The_police_catch_the_player_who_then_has_no_row_and_no_pay()
    {
        var scene = Load(GameScenes.FirstPoliceChase);
        var police = scene.FindObjectOfType<PoliceInstiantiate>()!;

        // At its own top speed the interceptor outruns any garage car, so the autopilot is caught.
        police.Policevehicle!.GetBehaviour<PoliceChase>()!.paceShare = 0f;
        RunUntil(() => GamePlay.RaceFinished, 240);

        // Reads the spawned car, whereas the pace share was set on Policevehicle before any frame
        // ran.
        var chase = police.Spawned!.GetBehaviour<PoliceChase>()!;
        Assert.True(chase.Busted);
        Assert.True(GamePlay.RaceFinished);
        Assert.True(scene.FindByPath("BustedCanvas/BustedBanner")!.ActiveSelf);
        Assert.Equal(BustedBanner.Caption, Text(scene, "BustedCanvas/BustedBanner/BustedText"));
        Assert.NotNull(police.Spawned!.GetBehaviour<PoliceLights>());

        // Runs on after the arrest, so a late row or payment would be noticed.
        engine.RunFrames(120);
        Assert.DoesNotContain(Player, Rows(scene));
        Assert.Equal(0, engine.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(0, engine.Store.GetInt("PoliceChase0"));
    }

    /// <summary>An autopilot police chase on <paramref name="seed"/>, the player's car held still for <paramref name="crashSeconds"/> from <paramref name="crashAt"/> seconds in; whether it was caught, and when.</summary>
    private static (bool Busted, float Seconds) Chase(int seed, float crashAt, float crashSeconds)
    {
        // Uses a fresh engine for each run, so the seed alone sets its random start and no store
        // carries over.
        var chaseEngine = PlayerHands.AutopilotEngine(seed, Player);
        DirectLaunch.Select(GameScenes.FirstPoliceChase, null);
        var entry = TrackSceneTable.Shipped.At(GameScenes.FirstPoliceChase)!;
        var scene = chaseEngine.Scenes.LoadFixture(entry.Scene, s => new TrackScenes().Build(s), GameScenes.FirstPoliceChase);
        var race = scene.FindObjectOfType<GamePlay>()!;
        for (int f = 0; f < 400 * 60 && !GamePlay.RaceFinished; f++)
        {
            float t = race.timer;
            // Zeroes the speed before every frame in the window: with 40 and 6, while the timer is
            // from 40 up to but not including 46. A crashAt of float.MaxValue is never reached,
            // which gives the clean run.
            if (race.flag == 1 && t >= crashAt && t < crashAt + crashSeconds) race.Player!.GetBehaviour<VehicleController>()!.speed = 0f;
            chaseEngine.RunFrame(1 / 60.0);
        }

        var police = scene.FindObjectOfType<PoliceChase>()!;
        return (police.Busted, race.timer);
    }

    [Fact]
    public void A_clean_autopilot_run_escapes_the_police_in_most_seeds_and_a_run_that_stops_for_a_crash_is_caught()
    {
        int escaped = 0, caughtAfterCrash = 0;
        var lines = new List<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            // Both runs share a seed, so the six-second stop is the only difference in their
            // inputs.
            var clean = Chase(seed, float.MaxValue, 0f);
            var crashed = Chase(seed, 40f, 6f);
            if (!clean.Busted) escaped++;
            if (crashed.Busted) caughtAfterCrash++;
            lines.Add($"seed {seed}: clean {(clean.Busted ? "busted" : "escaped")} at {clean.Seconds:0.0} s, 6 s crash at 40 s {(crashed.Busted ? "busted" : "escaped")} at {crashed.Seconds:0.0} s");
        }

        string report = string.Join("\n", lines);
        output.WriteLine(report);
        // Passes with four escapes in six, and below with five catches in six; the report serves
        // as the failure message, so a failure lists every seed.
        Assert.True(escaped >= 4, report);
        Assert.True(caughtAfterCrash >= 5, report);
    }

    [Fact]
    public void A_time_interval_race_without_its_pickups_runs_out_of_time_with_the_clock_at_zero()
    {
        var scene = Load(GameScenes.FirstTimeInterval);
        var race = scene.FindObjectOfType<GamePlay>()!;
        var holder = scene.FindObjectOfType<TimerOnOffObject>()!;
        Assert.True(race.countDown);
        // Read before any frame runs, so it is the full time allowance.
        float allowance = race.timer;
        Assert.InRange(allowance, 30f, 300f);

        // The pickups come on with the release of the cars; take them off the road again.
        RunUntil(() => race.flag == 1, 10);
        // One more frame after the release lets the pickups be switched on before they are
        // checked.
        engine.RunFrame(1 / 60.0);
        // Assert.All passes on an empty collection, so this check has to come first.
        Assert.NotEmpty(holder.TimerObjects);
        Assert.All(holder.TimerObjects, p => Assert.True(p.ActiveSelf));
        Assert.Equal(Player, Text(scene, "Hud/RaceFinishedOff/PlayerNameBox/PlayerNameShown"));
        foreach (var p in holder.TimerObjects) p.SetActive(false);

        // The 20 seconds beyond the allowance leave room for the clock to run out and the finish
        // to follow.
        RunUntil(() => GamePlay.RaceFinished, allowance + 20);
        Assert.True(GamePlay.RaceFinished);
        // The timer itself goes below zero while the text stays at 00:00.
        Assert.True(race.timer < 0f);
        Assert.Equal("00:00", Text(scene, "Hud/RaceFinishedOff/ClockBox/Timer"));
        Assert.False(race.Player!.GetBehaviour<VehicleController>()!.enabled);

        // Keeps running after time is up to show that the stopped car completes no third lap, gets
        // no row and leaves the clock text alone.
        engine.RunFrames(600);
        Assert.True(LapFinishLine.lapscounter < 3);
        Assert.DoesNotContain(Player, Rows(scene));
        Assert.Equal("00:00", Text(scene, "Hud/RaceFinishedOff/ClockBox/Timer"));
    }
}
