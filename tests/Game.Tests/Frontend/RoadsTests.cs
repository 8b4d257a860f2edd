/*
 * Plays whole roads through the game from a small script: the test splits a row's text into words,
 * some with numbers after colons, and a switch turns each into clicks, keys, waits or store
 * entries on one engine. Level and Race note the track scenes in raceScenes while the test
 * collects the places, so entry i of both lists belongs to the same race. Once the road is over,
 * Check compares the store with those lists and NoStrayKeys searches it for wrongly numbered keys.
 * Game time moves in fixed steps of a sixtieth of a second.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gridline.Game.Content;
using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Game.Tests.Services;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Frontend;

/// <summary>
/// The roads a player walks between the scenes, from a fresh install, through the real scenes of
/// the build list by clicks and keys only. Each row is a road; on every scene of it the kept
/// services are there once, and at its end the store holds what the road's races wrote, under
/// their own keys, and no key named by a number no race has.
/// </summary>
public sealed partial class RoadsTests
{
    private const double Step = 1.0 / 60;
    private const string PlayerName = "Ada";

    private static readonly string[] Words = ["1ST", "2ND", "3RD", "4RD", "5TH"];

    /// <summary>
    /// Made by NewEngine at the head of the test and not in a constructor, because the autopilot
    /// setting comes from the row.
    /// </summary>
    private GameEngine engine = null!;

    // The places of the road's races, in order, as the result screens showed them.
    private readonly List<int> places = [];

    /// <summary>The roads, one step a word: where the road starts, what the player does on the way.</summary>
    public static TheoryData<string, string> Roads() => new()
    {
        { "splash, first track without a name, garage, menu, showroom, first circuit level", "start:19 race continue menu name showroom level:0:0 race continue" },
        { "menu first with a name, showroom, first knockout level, back to the menu", "start:18 name buy:1 showroom level:1:0 race continue menu" },
        { "garage, first championship, garage, menu, first circuit level, first time interval level", "start:0 fee:2500 championship:1 race continue menu name level:0:0 race continue menu buy:2 level:2:0 race continue" },
        { "garage, first career track on manual gas: the car stands without the gas", "start:0 career:1 manual" },
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each row, so raceScenes starts empty and
    /// showroomNext false on each road.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_road_keeps_the_services_and_stores_what_its_races_wrote_under_their_own_keys(string road, string steps)
    {
        _ = road;
        // The manual road needs an idle driver: with the autopilot on, a car that moves would
        // prove nothing.
        NewEngine(autopilot: !steps.Contains("manual", StringComparison.Ordinal));
        var races = new List<int>();
        foreach (var step in steps.Split(' '))
        {
            var p = step.Split(':');
            switch (p[0])
            {
                case "start":
                    engine.Scenes.LoadNow(int.Parse(p[1], CultureInfo.InvariantCulture));
                    engine.RunFrames(2, Step);
                    break;
                case "fee":
                    engine.Store.SetInt(ProgressKeys.Coins, engine.Store.GetInt(ProgressKeys.Coins) + int.Parse(p[1], CultureInfo.InvariantCulture));
                    break;
                case "name":
                    // The step works only where the menu has opened on its name screen, so a row
                    // places it at the first visit to the menu.
                    Assert.Equal(Menu.NameScreen, MenuSelection.counter);
                    Click("inputtext");
                    engine.Input.AddTypedText(PlayerName);
                    engine.RunFrame(Step);
                    Key(KeyNames.Enter);
                    Click("avatarselection2");
                    Click("creat");
                    break;
                case "buy":
                    // What earlier races or a timed reward would have paid in: enough for the mode.
                    engine.Store.SetInt(ProgressKeys.Coins, engine.Store.GetInt(ProgressKeys.Coins) + 5000);
                    Click("MainScreen/MainButtons/OnClickScreen");
                    // Each click moves one mode over, so buy:2 goes two to the right, buys, and
                    // then goes two back. Level counts its own clicks from the first mode and
                    // would land too far along without the way back.
                    for (int m = 0; m < int.Parse(p[1], CultureInfo.InvariantCulture); m++) Click("RightMode");
                    Click("ModePurchase");
                    for (int m = 0; m < int.Parse(p[1], CultureInfo.InvariantCulture); m++) Click("LeftMode");
                    Click("OnClickScreen");
                    break;
                case "showroom":
                    showroomNext = true;
                    break;
                case "level":
                    Level(int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture));
                    break;
                case "career":
                    Click("StartButton");
                    Click("Loadcareer" + p[1]);
                    Click("LoadFromRace");
                    break;
                case "championship":
                    Click("OpenChampionship");
                    Click("Loadknockoutlevel" + p[1]);
                    break;
                case "race":
                    races.Add(Race());
                    break;
                case "continue":
                    Click("continuegame");
                    Arrive(GameScenes.Garage);
                    break;
                case "menu":
                    if (Active == GameScenes.Garage) Click("LoadMainMenu");
                    Arrive(GameScenes.MainMenu);
                    break;
                case "manual":
                    Manual();
                    break;
                default:
                    throw new InvalidOperationException("no step " + step);
            }
        }

        // The store is read after the last step, so a race's entry that a later race or menu visit
        // overwrote is caught as well.
        Check(steps, races);
        NoStrayKeys();
    }

    /// <summary>
    /// Set by the showroom word and used up by the next Level call, so it holds for one level and
    /// must come before that level in a row.
    /// </summary>
    private bool showroomNext;

    /// <summary>
    /// Must stay in step with the list of places. Level notes its track before the scene has
    /// loaded, and Race adds the active scene only where the last note differs. On the first road,
    /// Race adds the career track after the splash, Level adds the first circuit level, and the
    /// second Race adds nothing.
    /// </summary>
    private readonly List<int> raceScenes = [];

    /// <summary>From the menu's main screen: the mode, the level, then the start button, on the level screen or in the showroom.</summary>
    private void Level(int mode, int level)
    {
        if (MenuSelection.counter == Menu.MainScreen) Click("MainScreen/MainButtons/OnClickScreen");
        for (int m = 0; m < mode; m++) Click("RightMode");
        Click("GObuttonMode");
        for (int l = 0; l < level; l++) Click("RightLevel");
        if (showroomNext)
        {
            // Gobutton0 opens the showroom, where a second button starts the race; Gobutton1
            // starts it straight from the level screen.
            Click("Gobutton0");
            Click("GoButtonOfVehicleSelection");
            showroomNext = false;
        }
        else
        {
            Click("Gobutton1");
        }

        raceScenes.Add(MenuLevels.TrackIndex(mode, level));
    }

    private int Race()
    {
        RunUntil(() => TrackScene(Active), 12, "a track scene"); // the splash waits 10 s, a launch 3 or 5
        if (raceScenes.Count == 0 || raceScenes[^1] != Active) raceScenes.Add(Active);
        ServicesHere();
        engine.RunFrames(2, Step);
        if (Shown("FirstTimeControlpanel")) Click("setControlsAndStartGame");
        RunUntil(() => GamePlay.RaceFinished, 500, "the end of the race in " + engine.Scenes.ActiveName);
        RunUntil(() => Shown("continuegame"), 60, "the result screen");
        RunFor(4); // the result screen's own steps: best place, count-ups, the end advert
        var race = engine.ActiveScene.FindObjectOfType<GamePlay>()!;
        // A race with countDown set is excused from this check; in the others the timer must stand
        // above zero.
        Assert.True(race.countDown || race.timer > 0f, "the race clock stood still in " + engine.Scenes.ActiveName);
        Assert.False(race.RaceStart[^1].ActiveSelf, "the countdown's last step stayed up in " + engine.Scenes.ActiveName);
        // The first road races before the player has a name, so the row is looked up by the name
        // the game shows, not by PlayerName. FindIndex gives -1 when no row matches, and Check
        // turns that down.
        string shown = ShownName.Of(engine.Store);
        int place = Array.FindIndex(race.RaceFinishedNameGet, t => t.text == shown);
        places.Add(place);
        return place;
    }

    /// <summary>MANUAL on the first track's controls panel: once the cars are let go the player's car must stay where it stood.</summary>
    private void Manual()
    {
        RunUntil(() => Active == GameScenes.FirstCareerTrack, VehicleSelection.LoadDelaySeconds + 2, "the first career track");
        ServicesHere();
        engine.RunFrames(2, Step);
        Assert.True(Shown("FirstTimeControlpanel"));
        Click("manualcontrols");
        Click("setControlsAndStartGame");
        var race = engine.ActiveScene.FindObjectOfType<GamePlay>()!;
        RunUntil(() => race.flag == 1, 10, "the release of the cars");
        var car = engine.ActiveScene.FindWithTag(Tags.Player)!;
        // Measured from the release, after the countdown, so movement before flag turns 1 is not
        // held against the car.
        var start = car.Transform.Position;
        RunFor(10);
        Assert.Equal(0, engine.Store.GetInt(ProgressKeys.Auto));
        Assert.Equal("manual", engine.Store.GetString(ProgressKeys.AccelType));
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) < 0.5f, "the car moved without the gas");
        Assert.InRange(car.GetBehaviour<VehicleController>()!.speed, -1f, 1f);
        Assert.True(engine.ActiveScene.FindByName("ControltypeManual") is { ActiveInHierarchy: true });
    }

    private void Check(string steps, List<int> races)
    {
        var store = engine.Store;
        for (int i = 0; i < races.Count; i++)
        {
            int scene = raceScenes[i];
            int place = races[i];
            Assert.True(place is >= 0 and <= 4, $"the player has no row in scene {scene}");
            switch (TrackSceneTable.KindOf(scene))
            {
                case RaceKind.Career:
                    Assert.Equal(place, store.GetInt(StoreKey.Compose(ProgressKeys.Currentcpt, scene)));
                    Assert.Equal(Words[place], store.GetString(StoreKey.Compose(ProgressKeys.BestpTrack, scene)));
                    // A count of 1 holds as long as a row races a career track once; a row that
                    // repeats one needs another expectation here, and for the best place too.
                    Assert.Equal(1, store.GetInt(StoreKey.Compose(ProgressKeys.TimeplayedTrack, scene)));
                    break;
                case RaceKind.Championship:
                    // Championship keys count from 1 and not by scene: the scene at
                    // FirstChampionship gives 1, the next one 2.
                    int t = scene - GameScenes.FirstChampionship + 1;
                    Assert.Equal(place, store.GetInt(StoreKey.Compose(ProgressKeys.Currentpt, t)));
                    Assert.Equal(Words[place], store.GetString(StoreKey.Compose(ProgressKeys.BestpT, t)));
                    Assert.Equal(place <= 2 ? 1 : 0, store.GetInt(StoreKey.Compose(ProgressKeys.PT, t)));
                    break;
                default:
                    Assert.Equal(place <= 2 ? 1 : 0, store.GetInt(GameScenes.NameOf(scene)!));
                    break;
            }

            // The reverse of the podium, for each kind of race: place 2 leaves 0 and place 3 gives
            // 1. The key takes the scene index even for a championship, whose other keys use t.
            Assert.Equal(place >= 3 ? 1 : 0, store.GetInt(StoreKey.Compose(ProgressKeys.FailedRace, scene)));
        }

        // The manual road finishes no race, so its counter must still read 0.
        Assert.Equal(races.Count, store.GetInt(ProgressKeys.RacesT));

        // Every first-run block gave its values on this road, and none undid a race's.
        if (steps.Contains("start:0", StringComparison.Ordinal) || steps.Contains("menu", StringComparison.Ordinal) || steps.StartsWith("start:18", StringComparison.Ordinal))
            Assert.Equal(TimedRewardsInterface.FullEnergy, store.GetInt(ProgressKeys.Energy));
        if (steps.Contains(" menu", StringComparison.Ordinal) || steps.StartsWith("start:18", StringComparison.Ordinal))
        {
            Assert.Equal(1, store.GetInt(StoreKey.Compose(ProgressKeys.Car, 0)));
            Assert.Equal(1, store.GetInt(ProgressKeys.Start));
            Assert.Equal(1, store.GetInt("RedCar1"));
        }
    }

    // A key made of a stem and a race number names a garage race (1 to 6); a failed race names a
    // track scene of the build list. Nothing carries a negative number.
    private void NoStrayKeys()
    {
        var snapshot = engine.Store.Snapshot();
        string[] perRace = ["Currentcpt", "Lastcpt", "Currentpt", "Lastpt", "bestpTrack", "bestpT", "TimeplayedTrack", "pT", "Career_Mode", "Championship_"];
        foreach (var key in snapshot.Ints.Keys.Concat(snapshot.Strings.Keys))
        {
            // Needs a check of its own: Currentpt-1 would split into the stem Currentpt- and 1,
            // and that stem is on no list below.
            Assert.False(Regex.IsMatch(key, @"-\d+$"), "stray key " + key);
            var m = NumberedKey().Match(key);
            if (!m.Success) continue;
            string stem = m.Groups[1].Value;
            int n = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (perRace.Contains(stem)) Assert.True(n is >= 1 and <= 6, "stray key " + key);
            // Failed races go by scene index, so numbers above 6 are right here as long as the
            // scene is a track.
            if (stem == ProgressKeys.FailedRace) Assert.True(TrackScene(n), "stray key " + key);
        }
    }

    /// <summary>
    /// Splits a key into a stem without digits and its closing number: bestpTrack2 gives bestpTrack
    /// and 2. A key with no closing number, or with a digit earlier on, does not match and is
    /// passed over.
    /// </summary>
    [GeneratedRegex(@"^(\D+?)(\d+)$")]
    private static partial Regex NumberedKey();

    private static bool TrackScene(int index) => TrackSceneTable.KindOf(index) is not null;

    private void NewEngine(bool autopilot)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        // The fixed seed is there for repeatable roads, yet no check counts on a particular place;
        // the expected entries are worked out from the place the race gave.
        engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = 1 });
        engine.Services.Set<IDevice>(new FakeDevice { Online = false });
        engine.Services.Set<IAudioBackend>(new CountingAudio());
        Device.Install(engine, new DeviceOptions { Offline = true, Launcher = new RecordingLauncher() });
        OnlineServices.Install(engine, new OnlineServicesOptions());
        RunHooks.Of(engine).Autopilot = autopilot;
        var screen = UiScreen.Of(engine);
        screen.Width = 1280;
        screen.Height = 720;
    }

    private int Active => engine.Scenes.ActiveIndex;

    private void Arrive(int index)
    {
        RunUntil(() => Active == index, 6, "scene " + index);
        engine.RunFrames(2, Step);
        ServicesHere();
    }

    /// <summary>One advert controller and one game-services panel, signed in, in the scene the player is in.</summary>
    private void ServicesHere()
    {
        var scene = engine.ActiveScene;
        // Hidden ones count too. A copy that is destroyed or marked RemovedOnWaking does not, so a
        // scene may bring its own controller as long as just one stays alive.
        int adverts = scene.FindObjectsOfType<AdController>(includeHidden: true).Count(c => !c.IsDestroyed && !c.RemovedOnWaking);
        int panels = scene.FindObjectsOfType<LeaderBoardCalling>(includeHidden: true).Count(p => !p.IsDestroyed);
        Assert.True(adverts == 1 && panels == 1, $"{adverts} advert controllers and {panels} services panels in {scene.Name}");
        Assert.NotNull(AdController.Instance);
        Assert.True(GameServices.For(engine).IsActive, "game services not activated in " + scene.Name);
    }

    private bool Shown(string name) => engine.ActiveScene.FindByName(name, includeHidden: false) is { ActiveInHierarchy: true };

    private void RunUntil(Func<bool> done, double seconds, string what)
    {
        // The condition is tested before each frame, so one that already holds costs no time, and
        // once more after the loop for the effect of the last frame.
        for (int i = 0; i < seconds / Step; i++)
        {
            if (done()) return;
            engine.RunFrame(Step);
        }

        Assert.True(done(), what + " did not happen in " + seconds + " s");
    }

    private void RunFor(double seconds)
    {
        for (int i = 0; i < seconds / Step; i++) engine.RunFrame(Step);
    }

    private void Click(string path)
    {
        var matches = new List<Selectable>();
        foreach (var o in engine.ActiveScene.Objects)
        {
            // A path end must begin at a slash, so a longer name that merely ends alike does not
            // match. A fuller path such as MainScreen/MainButtons/OnClickScreen narrows the search
            // where the bare name could fit more than one control.
            if (o.ActiveInHierarchy && (o.Name == path || o.Path.EndsWith("/" + path, StringComparison.Ordinal)) && o.GetBehaviour<Selectable>() is { } b) matches.Add(b);
        }

        Assert.True(matches.Count == 1, $"{matches.Count} shown controls named {path} in {engine.Scenes.ActiveName}");
        Assert.True(matches[0].IsInteractable, path + " cannot be pressed");
        PlayerHands.Press(engine, matches[0]);
    }

    private void Key(string name)
    {
        // Down for one frame and up for the next, so a second call with the same key counts as a
        // new press.
        engine.Input.SetKey(name, true);
        engine.RunFrame(Step);
        engine.Input.SetKey(name, false);
        engine.RunFrame(Step);
    }
}
