using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Services;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Minimap;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

/// <summary>
/// Whole races on the track scenes of the build list, a computer driving the player's car and the
/// test pressing the screens' buttons, with the online services as the game installs them and a
/// signed-in player.
/// </summary>
public sealed class RealRaceTests
{
    private const double Step = 1.0 / 60;
    private const string PlayerName = "Ada";
    /// <summary>
    /// The pinned table and hash below hold for this seed only.
    /// </summary>
    private const int Seed = 3;

    // Coins by place, first to fifth, on career track 1 and championship race 1.
    private static readonly int[] Track1Coins = [3000, 2000, 1000, 300, 100];
    /// <summary>
    /// Fourth and fifth place pay the same, so the coins alone do not tell those two apart; the
    /// stored place does.
    /// </summary>
    private static readonly int[] Championship1Coins = [20000, 15000, 12500, 10000, 10000];
    /// <summary>
    /// Indexed by zero-based place and compared with the text the game stores, so the spelling has
    /// to match the game's letter for letter.
    /// </summary>
    private static readonly string[] Words = ["1ST", "2ND", "3RD", "4RD", "5TH"];

    private readonly FakeDevice device = new();
    /// <summary>
    /// Not readonly, because the same-seed test replaces it halfway. The helpers below read this
    /// field on each call and so follow the new engine.
    /// </summary>
    private GameEngine engine;

    public RealRaceTests()
    {
        engine = NewEngine(device, Seed);
    }

    private static GameEngine NewEngine(FakeDevice device, int seed)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        // The menu index gets a scene with just the advert controller, enough for the pause test
        // to start the advert SDK before its race.
        catalogue.Register(GamePlay.MenuSceneIndex, "Garage", s => OnlineServices.CreateAdController(s));
        var e = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = seed });
        // Set before the online services are installed, so that they start with the test's device.
        e.Services.Set<IDevice>(device);
        OnlineServices.Install(e, new OnlineServicesOptions
        {
            Ads = new AdsSdkOptions { LoadDelaySeconds = 0.1, InitialisationDelaySeconds = 0.01 },
            VideoAds = new VideoAdsSdkOptions { LoadDelaySeconds = 0.1 },
        });

        // Signed in as the menu's services panel would have done before any race.
        var services = GameServices.For(e);
        // The tests assert that reports are accepted, so sign-in is done before a race can send
        // one. The callback's result is ignored.
        services.activate();
        services.authenticate(_ => { });
        // The tests find the player's place by looking for this name in the finish table.
        e.Store.SetString(ProgressKeys.Name, PlayerName);
        RunHooks.Of(e).Autopilot = true;
        return e;
    }

    private List<ServiceReport> Reports => GameServices.For(engine).Reports;

    private IEnumerable<AnalyticsEvent> Events => AnalyticsSdk.For(engine).Events;

    private int Int(string key) => engine.Store.GetInt(key);

    /// <summary>
    /// For values kept per track: the stem and the track number are joined into one store key.
    /// </summary>
    private int Int(string stem, int n) => engine.Store.GetInt(StoreKey.Compose(stem, n));

    /// <summary>
    /// The selection is made before the load so that the scene starts with the right mode. Two
    /// frames then let its start code run before a test looks at it.
    /// </summary>
    private Scene Load(int index)
    {
        DirectLaunch.Select(index, null);
        var scene = engine.Scenes.LoadNow(index);
        engine.RunFrames(2, Step);
        return scene;
    }

    private static GamePlay Race(Scene scene) => scene.FindObjectOfType<GamePlay>()!;

    /// <summary>
    /// Throws with the missing name, which says more in a failed run than a null reference would.
    /// </summary>
    private static SceneObject Find(Scene scene, string name) => scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    /// <summary>
    /// Copies the texts as they are now, so a table kept by a test does not change as later cars
    /// finish. A row not yet taken is an empty string.
    /// </summary>
    private static string[] Table(Scene scene) => [.. Race(scene).RaceFinishedNameGet.Select(t => t.text)];

    /// <summary>
    /// Checks first that a player could press the button, so a hidden or disabled one fails here by
    /// name and not later through a missing effect.
    /// </summary>
    private void Click(Scene scene, string name)
    {
        var button = Find(scene, name).GetBehaviour<Selectable>()!;
        Assert.True(button.IsInteractable && button.Owner.ActiveInHierarchy, name + " cannot be pressed");
        PlayerHands.Press(engine, button);
    }

    private void RunUntil(Func<bool> done, double seconds, string what) => PlayerHands.RunUntil(engine, done, seconds, what);

    /// <summary>
    /// The cast drops any part of a frame, so the time run can fall short of the request by less
    /// than one frame. Callers leave a margin for that.
    /// </summary>
    private void RunFor(double seconds) => engine.RunFrames((int)(seconds / Step), Step);

    private void CloseAdvert()
    {
        var presenter = SdkRuntime.For(engine).Presenter;
        // The pattern matches only an advert that is up and cannot be closed yet, so the wait also
        // ends when no advert is current.
        RunUntil(() => presenter.Current is not { CanClose: false }, 10, "a closable advert");
        presenter.Close();
        // One frame more, so that what the game does on the close is done before the next button
        // is pressed.
        engine.RunFrame(Step);
    }

    /// <summary>
    /// Expected reports in the order they are sent, for a zero-based place: a win adds one to the
    /// podium's two, and fourth or fifth place sends none.
    /// </summary>
    private static List<(string, double)> CareerReports(int place) => place switch
    {
        0 => [(GameServiceIds.CareerPodiumSteps, 35), (GameServiceIds.CareerWin, 100), (GameServiceIds.CareerPodium, 100)],
        1 or 2 => [(GameServiceIds.CareerPodiumSteps, 35), (GameServiceIds.CareerPodium, 100)],
        _ => [],
    };

    [Fact]
    public void A_first_career_race_runs_from_the_controls_panel_to_the_result_screen_pays_its_place_once_and_a_restart_pays_only_its_own_finish()
    {
        var scene = Load(GameScenes.FirstCareerTrack);
        var race = Race(scene);
        Assert.True(Find(scene, "FirstTimeControlpanel").ActiveInHierarchy);
        engine.RunFrames(60, Step);
        Assert.Equal(0f, GamePlay.countStart);
        Assert.All(race.Racers, r => Assert.False(r.enabled));

        Click(scene, "setControlsAndStartGame");
        Assert.Contains(Events, e => e.Name == "FirstTimeControls auto SteeringType  Buttons");
        RunUntil(() => GamePlay.RaceFinished, 240, "the player's finish");

        // The race ends on the player's finish; the rivals still racing come home behind the result screen.
        int place = Array.IndexOf(Table(scene), PlayerName);
        Assert.InRange(place, 0, 4);
        RunUntil(() => Table(scene).All(n => n.Length > 0), 120, "a full finish table");
        var table = Table(scene);
        Assert.Equal(place, Array.IndexOf(table, PlayerName));
        Assert.Equal(CarCatalogue.Opponents.Select(o => o.Name).Append(PlayerName).Order(StringComparer.Ordinal), table.Order(StringComparer.Ordinal));
        Assert.Equal(LapCounter.PlaceTexts, scene.FindObjectOfType<LapCounter>()!.FinishPositionText.Select(t => t.text));
        Assert.True(race.RaceFinishedOn[0].ActiveInHierarchy);
        Assert.False(race.RaceFinishedOff[0].ActiveInHierarchy);

        // Whatever happens after the finish (rivals finishing, the count-ups, the camera changes), the race pays once.
        RunFor(15);
        bool podium = place <= 2;
        int coins = Track1Coins[place];
        Assert.Equal(coins, Int(ProgressKeys.Coins));
        Assert.Equal(place, Int(ProgressKeys.Currentcpt, 1));
        Assert.Equal(4, Int(ProgressKeys.Lastcpt, 1));

        // A first race is compared with the first-run place, fifth, so the word is this race's own.
        Assert.Equal(Words[place], engine.Store.GetString(StoreKey.Compose(ProgressKeys.BestpTrack, 1)));
        Assert.Equal((1, 1), (Int(ProgressKeys.TimeplayedTrack, 1), Int(ProgressKeys.RacesT)));
        Assert.Equal((podium ? 1 : 0, podium ? 0 : 1), (Int(ProgressKeys.WinsT), Int(ProgressKeys.LostT)));
        Assert.Equal(podium ? 1 : 0, Int("FormulaTrack1"));
        Assert.Equal(podium ? "0" : coins.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.FindObjectOfType<ScoreCounting>(includeHidden: true)!.TotalCoins!.text);
        Assert.Equal(CareerReports(place), Reports.Select(r => (r.Id, r.Value)));
        Assert.All(Reports, r => Assert.True(r.Accepted));
        Assert.Single(Events, e => e.Name == (podium ? $"CM_Ended 1 Green Flag Meadow{place + 1} Pos" : "Failed_Race1"));

        // A restart is the same track again: nothing is paid until the new race is over, then its own place is.
        // The end-of-race advert covers the buttons: it is closed first, as a player must.
        var presenter = Platform.Sdk.SdkRuntime.For(engine).Presenter;
        if (presenter.Current is not null)
        {
            RunUntil(() => presenter.Current is not { CanClose: false }, 10, "a closable advert");
            presenter.Close();
        }

        race.restart();
        engine.RunFrames(2, Step);
        scene = engine.ActiveScene;
        Assert.Equal(GameScenes.FirstCareerTrack, engine.Scenes.ActiveIndex);
        Assert.NotSame(race, Race(scene));
        Assert.False(Find(scene, "FirstTimeControlpanel").ActiveInHierarchy);
        Assert.False(GamePlay.RaceFinished);
        Assert.Equal(Enumerable.Repeat(string.Empty, 5), Table(scene));
        RunUntil(() => GamePlay.countStart > 10f, 30, "the restarted countdown");
        Assert.Equal(coins, Int(ProgressKeys.Coins));
        Assert.Equal(place, Int(ProgressKeys.Lastcpt, 1));

        RunUntil(() => GamePlay.RaceFinished, 240, "the restarted race's finish");
        RunFor(5);
        int again = Array.IndexOf(Table(scene), PlayerName);
        Assert.InRange(again, 0, 4);
        Assert.Equal(coins + Track1Coins[again], Int(ProgressKeys.Coins));
        Assert.Equal((2, 2), (Int(ProgressKeys.TimeplayedTrack, 1), Int(ProgressKeys.RacesT)));
        Assert.Equal(again, Int(ProgressKeys.Currentcpt, 1));
        Assert.Equal(Words[Math.Min(place, again)], engine.Store.GetString(StoreKey.Compose(ProgressKeys.BestpTrack, 1)));
    }

    [Fact]
    public void A_championship_race_knocks_out_the_last_car_at_each_step_and_the_table_and_reports_follow_the_knockouts()
    {
        var scene = Load(GameScenes.FirstChampionship);
        var tracker = scene.FindObjectOfType<StandingsTracker>()!;
        var counter = scene.FindObjectOfType<LapCounter>()!;
        var banner = counter.CrossLine!;
        var announced = new List<string>();
        string last = banner.text;
        var steps = new List<(int Step, string Table)>();
        int done = 0;

        // Allows 900 seconds of race, and stops early on the frame that sets flag5.
        for (int i = 0; i < 900 / Step && tracker.flag5 == 0; i++)
        {
            engine.RunFrame(Step);
            // Banner texts replace one another, so each change is noted on the frame it appears.
            // The same text shown twice in a row counts once.
            if (banner.text != last)
            {
                last = banner.text;
                announced.Add(last);
            }

            // The sum of the flags is the number of steps done. Two flags raised on one frame give
            // one entry that skips a number, as 3 followed by 5.
            int now = tracker.flag1 + tracker.flag2 + tracker.flag3 + tracker.flag4 + tracker.flag5;
            if (now != done)
            {
                done = now;
                steps.Add((now, string.Join(",", Table(scene))));
            }
        }

        // A loop that ran out of time leaves flag5 at 0 and fails here, before the table is
        // judged.
        Assert.Equal(1, tracker.flag5);
        var table = Table(scene);
        Assert.Equal(5, table.Distinct().Count(n => n.Length > 0));

        // The last car goes after one lap, the fourth after two, the third after three; the leader's
        // fourth lap puts out the runner-up and enters both at the top, on the same frame.
        Assert.Equal(
            [(1, $",,,,{table[4]}"), (2, $",,,{table[3]},{table[4]}"), (3, $",,{table[2]},{table[3]},{table[4]}"), (5, string.Join(",", table))],
            steps);
        // The player's knockout has a text of its own; a rival's carries the name.
        string KnockedOut(string name) => name == PlayerName ? LapCounter.KnockoutPlayerText : $"Opponent:-{name}-is Knockout";
        // The banner shows other messages too, so only the knockouts are compared. They run from
        // the bottom of the table upwards, fifth place first and the runner-up last.
        Assert.Equal([KnockedOut(table[4]), KnockedOut(table[3]), KnockedOut(table[2]), KnockedOut(table[1])], announced.Where(a => a.Contains("Knockout", StringComparison.Ordinal)));
        Assert.Equal([StandingsTracker.WinText, .. Enumerable.Repeat(StandingsTracker.KnockOutText, 4)], tracker.Knockoutname.Select(t => t.text));
        // The winner in row 0 is skipped; the four others must have been taken out of the race and
        // off the map.
        foreach (var name in table.Skip(1))
        {
            var car = tracker.cars.Single(c => c.racerName == name);
            Assert.False(car.GetBehaviour<VehicleController>()!.enabled);
            // A car that has no marker passes, since the missing value counts as removed.
            Assert.True(car.GetBehaviour<MinimapMarker>()?.removed ?? true);
        }

        // The player's race was over by the own knockout or the win; its outcome is paid once.
        Assert.True(GamePlay.RaceFinished);
        // Time for a second payment to show, if the race made one, before the totals are read.
        RunFor(10);
        int place = Array.IndexOf(table, PlayerName);
        Assert.InRange(place, 0, 4);
        bool podium = place <= 2;
        Assert.Equal(Championship1Coins[place], Int(ProgressKeys.Coins));
        Assert.Equal(place, Int(ProgressKeys.Currentpt, 1));
        Assert.Equal((podium ? 1 : 0, podium ? 1 : 0), (Int("pT1"), Int("1stwin")));
        Assert.Equal((1, podium ? 1 : 0, podium ? 0 : 1), (Int(ProgressKeys.RacesT), Int(ProgressKeys.WinsT), Int(ProgressKeys.LostT)));
        List<(string, double)> reports = podium
            ? [(GameServiceIds.ChampionshipPodium, 100), (GameServiceIds.FirstChampionshipPodium, 100), (GameServiceIds.Championship1Board, 1)]
            : [];
        Assert.Equal(reports, Reports.Select(r => (r.Id, r.Value)));
        Assert.All(Reports, r => Assert.True(r.Accepted));
        // The score is checked only after a podium, because no report goes to the board otherwise.
        if (podium) Assert.Equal(1L, GameServices.For(engine).GetBestScore(GameServiceIds.Championship1Board));
        Assert.Equal(Championship1Coins[place].ToString(System.Globalization.CultureInfo.InvariantCulture), scene.FindObjectOfType<ScoreCounting>(includeHidden: true)!.TotalCoins!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_freezes_and_mutes_the_race_resume_lets_it_go_on_and_restart_begins_it_again_unpaid(bool online)
    {
        device.Online = online;
        // Marks the controls panel as already seen; otherwise it would hold the countdown at zero
        // and the wait below would run out.
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        // The menu scene comes first because it makes the advert controller, which lets the SDK
        // finish starting before the race is loaded.
        engine.Scenes.LoadNow(GamePlay.MenuSceneIndex);
        engine.RunFrame(Step);
        if (online) Assert.True(AdsSdk.For(engine).WaitForInitialisation(TimeSpan.FromSeconds(5)));
        var scene = Load(GameScenes.FirstChampionship);
        var race = Race(scene);
        RunUntil(() => GamePlay.countStart > 12f, 30, "the race under way");
        var car = race.Player!;

        Click(scene, "pause");
        Assert.True(race.pauseScreen!.ActiveInHierarchy);
        Assert.False(race.RaceFinishedOff[0].ActiveSelf);
        Assert.Equal(0f, AudioListener.volume);
        // Online an advert notice shows for a second first; offline the race freezes on the click's frame.
        Assert.Equal(online ? 1f : GamePlay.PausedTimeScale, engine.Clock.TimeScale);
        if (online)
        {
            // Covers the notice's one second with 0.2 s to spare.
            RunFor(1.2);
            Assert.Equal(GamePlay.PausedTimeScale, engine.Clock.TimeScale);
            Assert.Equal(1, SdkRuntime.For(engine).Presenter.ShownCount);
            Assert.Contains(engine.Log.Lines, l => l.Text == GamePlay.PauseLogLine);
        }

        float clock = race.timer;
        var at = car.Transform.Position;
        RunFor(3);
        // Exact equality is meant: over three seconds of frames the race clock must not move at
        // all, while the car's position is allowed a hundredth of a unit.
        Assert.Equal(clock, race.timer);
        Assert.True(System.Numerics.Vector3.Distance(at, car.Transform.Position) < 0.01f);

        // The pause's interstitial covers the screen until the player closes it.
        if (online) CloseAdvert();

        Click(scene, "Resume");
        Assert.Equal(1f, engine.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(race.pauseScreen.ActiveInHierarchy);
        Assert.True(race.RaceFinishedOff[0].ActiveSelf);
        RunFor(1);
        // One second was run; the margin of 0.1 absorbs a frame lost to rounding.
        Assert.True(race.timer > clock + 0.9f);
        Assert.True(System.Numerics.Vector3.Distance(at, car.Transform.Position) > 1f);

        // Restarting from the pause panel loads the same race afresh: countdown, held cars, nothing paid.
        int lapscheck = RaceSelection.lapscheck;
        Click(scene, "pause");
        if (online)
        {
            RunFor(1.2);
            CloseAdvert();
        }

        // The new scene's start, on the frame after the click, lifts the pause's freeze and mute.
        Click(scene, "restart");
        // The click only asks for the new scene. Its start code runs in this frame, so time scale,
        // volume and active scene are read after it.
        engine.RunFrame(Step);
        scene = engine.ActiveScene;
        Assert.Equal(GameScenes.FirstChampionship, engine.Scenes.ActiveIndex);
        Assert.NotSame(race, Race(scene));
        Assert.Equal(1f, engine.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(GamePlay.countStart < 1f);
        Assert.All(Race(scene).Racers, r => Assert.False(r.enabled));
        // The restart must keep the player's selection: still the championship mode, with the lap
        // setting noted before the pause.
        Assert.Equal((1, lapscheck), (RaceSelection.countermode, RaceSelection.lapscheck));
        Assert.Equal((0, 0), (Int(ProgressKeys.Coins), Int(ProgressKeys.RacesT)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_race_on_a_fresh_engine()
    {
        string first = RaceFingerprint();
        engine = NewEngine(new FakeDevice(), Seed);
        string second = RaceFingerprint();
        Assert.Equal(first, second);
    }

    [Fact]
    public async Task Two_engines_racing_side_by_side_each_run_the_race_they_run_alone()
    {
        // Different seeds, tracks and laps, so any value the two shared would show in one of them.
        // Alone, each races on a thread of its own at the same time as the other; together, both
        // advance a frame at a time from this one.
        (int Seed, int Index, int? Laps)[] races = [(Seed, GameScenes.FirstCareerTrack, null), (11, GameScenes.FirstCareerTrack + 1, 2)];
        var alone = await Task.WhenAll(races.Select(r => Task.Run(() =>
        {
            var side = new SideRace(NewEngine(new FakeDevice(), r.Seed), r.Index, r.Laps);
            while (!side.Done) side.Advance();
            return side.Fingerprint();
        })));

        var together = races.Select(r => new SideRace(NewEngine(new FakeDevice(), r.Seed), r.Index, r.Laps)).ToArray();
        while (together.Any(r => !r.Done))
        {
            foreach (var r in together) r.Advance();
        }

        Assert.Equal(alone, together.Select(r => r.Fingerprint()));
        Assert.NotEqual(alone[0], alone[1]);
    }

    [Fact]
    public void The_seeded_race_on_career_track_1_is_still_the_one_pinned_here()
    {
        // Speed work on physics or the runtime must not change the race: the table, the times
        // shown and every car's pose to the bit when the last car is home.
        string race = RaceFingerprint();
        // The fingerprint starts with the five table rows. Comparing them first gives a readable
        // failure when the order or a shown time changes; the hash would only say that something
        // did.
        Assert.Equal(PinnedTrack1Table, race.Split('\n').Take(5));
        Assert.Equal(PinnedTrack1Hash, Fnv1a(race));
    }

    private static readonly string[] PinnedTrack1Table = ["Marlow 01:12", "Ingrid 01:13", "Ada 01:14", "Teodor 01:18", "Anouk 01:22"];
    private const string PinnedTrack1Hash = "0556132138814E1E";

    /// <summary>
    /// 64-bit FNV-1a, taken over whole characters. It gives the same value in each run, which
    /// string.GetHashCode does not promise, so the result can be kept in the source. The
    /// multiplication relies on wrapping at 64 bits and must stay unchecked.
    /// </summary>
    private static string Fnv1a(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in text)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }

        return h.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }

    // The finish table with its times, and every car's pose to the bit, once all five are home.
    private string RaceFingerprint()
    {
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);

        // The pinned race is one on automatic gas: the race holds the pedal under the computer driver.
        engine.Store.SetInt(ProgressKeys.Auto, 1);
        var scene = Load(GameScenes.FirstCareerTrack);
        RunUntil(() => GamePlay.RaceFinished && Table(scene).All(n => n.Length > 0), 360, "a full finish table");
        return Fingerprint(engine, scene);
    }

    private static string Fingerprint(GameEngine engine, Scene scene)
    {
        var counter = scene.FindObjectOfType<LapCounter>()!;
        var rows = counter.FinishPlayerNameText.Select((t, i) => t.text + " " + counter.FinishPositionTime[i].text);
        var poses = scene.FindObjectsOfType<VehicleController>().Select(c =>
        {
            var p = c.Owner.Transform.Position;
            var q = c.Owner.Transform.Rotation;
            return string.Join(" ", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture)));
        });
        return string.Join("\n", rows.Concat(poses)) + "\nframe " + engine.Clock.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One engine's race, stepped a frame at a time from code that drives another engine too.</summary>
    private sealed class SideRace
    {
        private readonly GameEngine engine;
        private readonly Scene scene;
        private int frames;

        public SideRace(GameEngine engine, int index, int? laps)
        {
            this.engine = engine;
            engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
            using (engine.Session.Enter())
            {
                DirectLaunch.Select(index, laps);
                scene = engine.Scenes.LoadNow(index);
            }
        }

        public bool Done
        {
            get
            {
                using (engine.Session.Enter()) return GamePlay.RaceFinished && Table(scene).All(n => n.Length > 0);
            }
        }

        public void Advance()
        {
            if (Done) return;
            Assert.True(++frames < 360 * 60, "no full finish table");
            engine.RunFrame(Step);
        }

        public string Fingerprint() => RealRaceTests.Fingerprint(engine, scene);
    }
}
