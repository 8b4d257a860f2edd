/*
 * Checks when a headless race run is done, what its report and JSON summary hold and when it names
 * a shortfall, mostly without driving a race. Start installs the run and loads the fixture, Fill
 * writes finish rows, and Frames steps the run and the engine in turn. Most tests let two frames
 * pass and only then set the static GamePlay.RaceFinished by hand, because a flag set before the
 * race's first frame is not taken for its end. The last tests add a controls panel and count the
 * clicks the autopilot makes on it.
 */
using System.Numerics;
using System.Text.Json;
using Gridline.Desktop.Race;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Desktop.Tests.Race;

/// <summary>
/// The headless race run on a small track-less fixture: the game's own result screen and a finish
/// line, with the finish table filled by hand where the lap counter would fill it.
/// </summary>
public sealed class SceneRaceRunTests
{
    /// <summary>
    /// In finishing order. Places count from zero, so Ada in the second row has place 1.
    /// </summary>
    private static readonly string[] Names = ["opponent2", "Ada", "opponent1", "opponent4", "opponent3"];

    /// <summary>
    /// xUnit makes a new instance for each test case, so the engine and its store start fresh,
    /// while static fields such as those of GamePlay and RaceSelection carry over.
    /// </summary>
    private readonly GameEngine engine = new(new EngineOptions { RethrowHookExceptions = true });
    /// <summary>
    /// Set while Start loads the fixture, so Fill may be called only after Start.
    /// </summary>
    private ResultScreen result = null!;

    /// <summary>
    /// The run is installed before the scene loads, and the build index matches the launch's Scene
    /// of 1. The extra builder runs last, when the finish line and result screen already exist.
    /// </summary>
    private SceneRaceRun Start(bool untilFinish = true, bool autopilot = false, Action<Scene>? more = null)
    {
        var run = SceneRaceRun.Install(engine, new LaunchOptions { Headless = true, Scene = 1, UntilFinish = untilFinish, Autopilot = autopilot });
        engine.Scenes.LoadFixture("FixtureTrack", scene =>
        {
            scene.CreateObject("FinishLine").AddBehaviour<RaceFinishLine>().lapTotal = 2;
            result = ResultScreenBuilder.Build(scene);
            more?.Invoke(scene);
        }, buildIndex: 1);
        return run;
    }

    /// <summary>
    /// Takes 0 to 5 rows, as Names has five entries. Row 0 gets the time 01:10 and row 4 gets
    /// 01:14; rows past the count keep the text they were built with.
    /// </summary>
    private void Fill(int rows)
    {
        for (int i = 0; i < rows; i++)
        {
            result.FinishPlayerNameText[i].text = Names[i];
            result.FinishPositionTime[i].text = "01:1" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The run goes first in each frame, so it sees what the engine's previous frame left behind.
    /// 60 frames are one second of race time.
    /// </summary>
    private void Frames(int n, SceneRaceRun run)
    {
        for (int i = 0; i < n; i++)
        {
            run.BeforeFrame(1.0 / 60.0);
            engine.RunFrame(1.0 / 60.0);
        }
    }

    [Fact]
    public void The_summary_reads_the_table_texts_the_store_and_the_selection_in_one_json_object()
    {
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.Coins, 150);
        RaceSelection.countermode = 1;
        var run = Start();
        Frames(2, run);
        Fill(5);
        GamePlay.RaceFinished = true;
        // The prize arrives after the run has started: the summary has to keep the 150 from the
        // start and still read the 2150 from the store at the end.
        engine.Store.SetInt(ProgressKeys.Coins, 2150);
        Frames(1, run);

        Assert.True(run.Done());
        Assert.Null(run.Shortfall());
        using var doc = JsonDocument.Parse(RunHooks.Of(engine).Summary!()!);
        var root = doc.RootElement;
        // Compares sequences, so the order of the properties is fixed as well as their names.
        Assert.Equal(
            ["scene", "buildIndex", "countermode", "laps", "finished", "outcome", "raceSeconds", "finishTable", "player", "coinsBefore", "coinsAfter"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("FixtureTrack", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(1, root.GetProperty("countermode").GetInt32());
        Assert.Equal(2, root.GetProperty("laps").GetInt32());
        Assert.True(root.GetProperty("finished").GetBoolean());
        Assert.Equal("finished", root.GetProperty("outcome").GetString());
        // The fixture has no race controller, so there is no race clock to read.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("raceSeconds").ValueKind);
        var rows = root.GetProperty("finishTable").EnumerateArray().ToList();
        Assert.Equal(Names, rows.Select(r => r.GetProperty("name").GetString()));
        Assert.Equal(["01:10", "01:11", "01:12", "01:13", "01:14"], rows.Select(r => r.GetProperty("time").GetString()));
        Assert.Equal(ProgressKeys.PlaceWords, rows.Select(r => r.GetProperty("place").GetString()));
        Assert.Equal("Ada", root.GetProperty("player").GetProperty("name").GetString());
        Assert.Equal(1, root.GetProperty("player").GetProperty("place").GetInt32());
        Assert.Equal(150, root.GetProperty("coinsBefore").GetInt32());
        Assert.Equal(2150, root.GetProperty("coinsAfter").GetInt32());
    }

    // A finished race waits for the rest of the field before the run stops; a race the player
    // ended is no shortfall whatever rows are still open.
    [Theory]
    [InlineData("Ada", 5, true, true, 1)]
    [InlineData("Ada", 4, true, false, 1)]
    [InlineData("Ada", 5, false, false, 1)]
    [InlineData("Ben", 5, true, true, -1)]
    [InlineData("", 5, true, true, -1)]
    public void Finished_needs_the_end_of_the_players_race_and_a_full_table(string player, int filled, bool ended, bool finished, int place)
    {
        // The name decides the place alone: Ben and the empty name match no row and give -1, yet
        // the full table still counts as finished.
        engine.Store.SetString(ProgressKeys.Name, player);
        var run = Start();
        Frames(2, run);
        Fill(filled);
        GamePlay.RaceFinished = ended;
        Frames(1, run);

        var report = run.Report();
        Assert.Equal(finished, report.Finished);
        Assert.Equal(place, report.PlayerPlace);
        // With the race ended and four of five rows filled, the run is not done yet: it goes on
        // waiting for the last row.
        Assert.Equal(finished, run.Done());
        // The shortfall depends on the player's end alone, so four rows after a finish give none,
        // while five rows without a finish do.
        Assert.Equal(ended, run.Shortfall() is null);
        Assert.Equal(ended ? Outcomes.Finished : null, report.Outcome);
    }

    // A player with no stored name races as the placeholder; a row with a time and no name is
    // counted as filled but is nobody's.
    [Theory]
    [InlineData(ShownName.Placeholder, 3)]
    [InlineData("", -1)]
    public void A_nameless_player_is_found_by_the_placeholder_and_never_in_an_empty_row(string row, int place)
    {
        var run = Start();
        Frames(2, run);
        Fill(5);
        // Only the name changes; the row keeps its time of 01:13, which is why the table still
        // counts as full when the name is empty.
        result.FinishPlayerNameText[3].text = row;
        GamePlay.RaceFinished = true;
        Frames(1, run);

        var report = run.Report();
        Assert.True(report.Finished);
        Assert.Equal(ShownName.Placeholder, report.PlayerName);
        Assert.Equal(place, report.PlayerPlace);
    }

    [Fact]
    public void A_table_that_stays_short_after_a_finish_ends_the_run_180_seconds_of_race_time_after_the_players_end()
    {
        var run = Start();
        Frames(2, run);
        Fill(3);
        GamePlay.RaceFinished = true;
        Frames(1, run);
        // Read after the frame in which the run could first see the flag, so the wait is measured
        // from there.
        double ended = engine.Clock.Time;

        while (!run.Done()) Frames(60, run);

        double waited = engine.Clock.Time - ended;
        // Done is asked once every 60 frames, so the end may be noticed up to a second late; the
        // other 0.1 second on either side is slack for the frame steps.
        Assert.InRange(waited, SceneRaceRun.AfterFinishSeconds - 0.1, SceneRaceRun.AfterFinishSeconds + 1.1);
        Assert.False(run.Report().Finished);
        // The table never filled, so the race is not finished, but the player's own race did end
        // and that leaves no shortfall.
        Assert.Null(run.Shortfall());
    }

    // The lap counter ends the race when the player's car is switched off (an elimination) or
    // the clock runs out; the run stops at once with the rivals' rows as far as they are filled.
    [Theory]
    [InlineData(false, Outcomes.KnockedOut)]
    [InlineData(true, Outcomes.TimeUp)]
    public void A_race_ended_by_its_rules_before_a_finish_stops_the_run_at_once_and_says_how(bool clockOut, string outcome)
    {
        VehicleController? car = null;
        // Here a real LapCounter ends the race, so RaceFinished is not set by hand. It needs a car
        // on an object tagged as the player.
        var run = Start(more: scene =>
        {
            var player = scene.CreateObject("Player");
            player.Tag = Tags.Player;
            car = player.AddBehaviour<VehicleController>();
            var counter = scene.CreateObject("LapCounter").AddBehaviour<LapCounter>();
            // A reading below zero stands for a race clock that has run out.
            if (clockOut) counter.raceClockSeconds = () => -0.5f;
        });
        Frames(2, run);
        Fill(2);
        GamePlay.countStart = 8f;
        if (!clockOut) car!.enabled = false;
        // Two frames, because the run looks before the engine steps: the counter can end the race
        // in the first and BeforeFrame can see it in the second.
        Frames(2, run);

        // Two of five rows are filled, and still there is no 180-second wait as there is after a
        // finish.
        Assert.True(run.Done());
        Assert.Null(run.Shortfall());
        var report = run.Report();
        Assert.False(report.Finished);
        Assert.Equal(outcome, report.Outcome);
    }

    [Fact]
    public void Leaving_the_race_before_it_ends_stops_the_run_as_a_shortfall()
    {
        var run = Start();
        Frames(2, run);
        // Loading another scene is what leaving looks like to the run. The message below still
        // names FixtureTrack, the scene the race was in, and not Menu.
        engine.Scenes.LoadFixture("Menu", _ => { }, buildIndex: 0);
        Frames(1, run);

        Assert.True(run.Done());
        Assert.Equal(Outcomes.Left, run.Report().Outcome);
        Assert.Equal("the player left the race in scene 1 (FixtureTrack) before it ended", run.Shortfall());
    }

    [Fact]
    public void An_earlier_races_end_left_in_the_flag_is_not_taken_for_this_one()
    {
        // The flag is static and outlives the engine that set it. With five rows filled as well,
        // all that a finish needs is present except a frame of this race.
        GamePlay.RaceFinished = true;
        var run = Start();
        Fill(5);

        // No frame has run yet: a race controller would clear the flag when it starts.
        Assert.False(run.Done());
        Assert.False(run.RaceEnded);
    }

    [Fact]
    public void Without_until_finish_the_run_leaves_the_hosts_finish_signal_and_summary_alone()
    {
        var hooks = RunHooks.Of(engine);
        // Held in a variable so that the check below can ask for the very same delegate, not just
        // one that acts alike.
        Func<bool> finished = () => false;
        hooks.Finished = finished;
        Start(untilFinish: false);
        Assert.Same(finished, hooks.Finished);
        Assert.Null(hooks.Summary);
    }

    // ---- the first-time controls panel --------------------------------------------------------

    private SceneObject panel = null!;
    private Button confirm = null!;
    /// <summary>
    /// Goes up by 1 for a confirm click and down by 100 for a click on the decoy, so a wrong click
    /// cannot hide behind a right one: one of each gives -99.
    /// </summary>
    private int confirmed;

    /// <summary>The panel is shown by the race a few frames in, as the race controller shows it on its first frame.</summary>
    private void ControlsPanel(Scene scene, bool interactable = true, bool withButton = true)
    {
        var canvas = UiFactory.CreateCanvas(scene, "ControlsCanvas", 10);
        panel = UiFactory.CreatePanel(canvas.Owner, ControlsPanelConfirm.PanelName).Owner;
        var decoy = UiFactory.CreateButton(panel, "manualcontrols", "MANUAL");
        // Centred 200 units below the confirm button and 60 high, so the two do not overlap and a
        // click lands on one of them at most.
        decoy.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(200, 60));
        decoy.onClick.AddListener(() => confirmed -= 100);
        if (withButton)
        {
            confirm = UiFactory.CreateButton(panel, ControlsPanelConfirm.ConfirmName, "START");
            confirm.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(200, 60));
            confirm.interactable = interactable;
            confirm.onClick.AddListener(() =>
            {
                confirmed++;
                // Hiding the panel is what tells the autopilot that it has been answered; while it
                // stays up it would be clicked again.
                panel.SetActive(false);
            });
        }

        panel.SetActive(false);
        // The counter sits on an object of its own, not on the hidden panel, so it can run while
        // the panel is inactive.
        scene.CreateObject("ShowsPanel").AddBehaviour<ShowAfterFrames>().target = panel;
    }

    [Fact]
    public void The_autopilot_clicks_the_confirm_button_once_the_panel_is_up_and_then_leaves_the_pointer_alone()
    {
        var run = Start(autopilot: true, more: s => ControlsPanel(s));
        // The panel comes up inside the fourth engine frame, after the run has had its turn, so no
        // click can have happened yet.
        Frames(ShowAfterFrames.Frames, run);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0, confirmed);

        // Three frames leave room for the pointer to go down on the button and come up again.
        Frames(3, run);
        Assert.Equal(1, confirmed);
        Assert.False(panel.ActiveSelf);

        // Shown again (a restart would): answered again.
        panel.SetActive(true);
        Frames(3, run);
        Assert.Equal(2, confirmed);
        // Half a second with the panel hidden must add no click.
        Frames(30, run);
        Assert.Equal(2, confirmed);
        Assert.False(engine.Input.PointerHeld);
    }

    [Fact]
    public void Without_the_autopilot_or_the_panel_nothing_is_clicked()
    {
        var run = Start(autopilot: false, more: s => ControlsPanel(s));
        Frames(ShowAfterFrames.Frames + 10, run);
        Assert.Equal(0, confirmed);
        Assert.True(panel.ActiveSelf);

        // A scene without the panel gives null, so there is nothing to confirm.
        Assert.Null(ControlsPanelConfirm.For(engine.Scenes.LoadFixture("Bare", _ => { })));
    }

    [Fact]
    public void A_confirm_button_that_cannot_be_used_is_not_clicked_and_a_missing_one_is_logged()
    {
        var run = Start(autopilot: true, more: s => ControlsPanel(s, interactable: false));
        Frames(ShowAfterFrames.Frames + 10, run);
        Assert.Equal(0, confirmed);
        // The pointer is not even pressed, which a count of zero clicks alone would not show.
        Assert.False(engine.Input.PointerHeld);

        // Asked for directly, without a run: the panel is there but its button is not, which gives
        // null as in a bare scene but also leaves a log line.
        var bare = engine.Scenes.LoadFixture("NoButton", s => ControlsPanel(s, withButton: false));
        Assert.Null(ControlsPanelConfirm.For(bare));
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("has no setControlsAndStartGame button", StringComparison.Ordinal));
    }

    /// <summary>
    /// Shows its target on its fourth update. The test is for equality, so it happens once and a
    /// panel hidden later stays hidden.
    /// </summary>
    private sealed class ShowAfterFrames : Behaviour
    {
        public const int Frames = 4;
        public SceneObject? target;
        private int frames;

        protected override void Update()
        {
            if (++frames == Frames) target?.SetActive(true);
        }
    }
}
