using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.Race;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Services;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

/// <summary>
/// A new player's first minutes through the real scenes of the build list, clicked through their
/// screens: the splash, the first career race, the garage, an upgrade, a three-lap race on the
/// upgraded car and back to the garage; then what the progress store holds after it all.
/// </summary>
public sealed class NewPlayerRoadTests
{
    private const double Step = 1.0 / 60;
    private const string PlayerName = "Ada";

    // Coins by place, first to fifth, on career track 1.
    private static readonly int[] Track1Coins = [3000, 2000, 1000, 300, 100];
    private static readonly string[] Words = ["1ST", "2ND", "3RD", "4RD", "5TH"];

    private readonly FakeDevice device = new();
    private readonly GameEngine engine;

    public NewPlayerRoadTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);

        // The game's own default seed: what a fresh install plays.
        engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = 1 });
        engine.Services.Set<Platform.Devices.IDevice>(device);
        OnlineServices.Install(engine, new OnlineServicesOptions
        {
            Ads = new AdsSdkOptions { LoadDelaySeconds = 0.1, InitialisationDelaySeconds = 0.01 },
            VideoAds = new VideoAdsSdkOptions { LoadDelaySeconds = 0.1 },
        });
        engine.Store.SetString(ProgressKeys.Name, PlayerName);
        RunHooks.Of(engine).Autopilot = true;
    }

    private int Int(string key) => engine.Store.GetInt(key);

    private int Int(string stem, int n) => engine.Store.GetInt(StoreKey.Compose(stem, n));

    private string Str(string stem, int n) => engine.Store.GetString(StoreKey.Compose(stem, n));

    private static string[] Table(Scene scene) => [.. scene.FindObjectOfType<GamePlay>()!.RaceFinishedNameGet.Select(t => t.text)];

    /// <summary>Presses the one shown button of that name with the pointer, as a player would.</summary>
    private void Click(string name)
    {
        var scene = engine.ActiveScene;
        var target = scene.FindByName(name, includeHidden: false) ?? throw new Xunit.Sdk.XunitException($"no shown object named {name}");
        var button = target.GetBehaviour<Selectable>() ?? throw new Xunit.Sdk.XunitException($"{name} is not a button");
        Assert.True(button.IsInteractable, name + " cannot be pressed");
        PlayerHands.Press(engine, button);
    }

    private void RunUntil(Func<bool> done, double seconds, string what) => PlayerHands.RunUntil(engine, done, seconds, what);

    private void RunFor(double seconds) => engine.RunFrames((int)(seconds / Step), Step);

    private void WaitForScene(int index, double seconds) =>
        RunUntil(() => engine.Scenes.ActiveIndex == index, seconds, "build index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The advert the race's end asks for covers the result screen until the player shuts it.</summary>
    private void CloseAdvertIfShown()
    {
        var presenter = SdkRuntime.For(engine).Presenter;
        if (presenter.Current is null) return;
        RunUntil(() => presenter.Current is not { CanClose: false }, 10, "a closable advert");
        presenter.Close();
        engine.RunFrame(Step);
    }

    /// <summary>Runs a race on autopilot to its result screen and returns the player's place (0 first).</summary>
    private (int Place, float Seconds) RaceToResult(Scene scene)
    {
        RunUntil(() => GamePlay.RaceFinished, 600, "the player's finish");
        float seconds = scene.FindObjectOfType<GamePlay>()!.timer;
        int place = Array.IndexOf(Table(scene), PlayerName);
        Assert.InRange(place, 0, 4);

        // Past the end-of-race advert sequence, so its interstitial is up to be shut.
        RunFor(GamePlay.AfterRaceAdSeconds + GamePlay.AdNoticeSeconds + 0.5);
        CloseAdvertIfShown();
        Assert.True(scene.FindByName("continuegame")!.ActiveInHierarchy);
        return (place, seconds);
    }

    /// <summary>The top speed of the car the spawn put on the grid, and that of the template it copied.</summary>
    private (float Spawned, float Template) TopSpeeds(Scene scene)
    {
        var spawn = scene.FindObjectOfType<VehicleSelected>()!;
        var template = spawn.vehicles[Int(ProgressKeys.Selected)];
        return (spawn.Player!.GetBehaviour<VehicleController>()!.maxSpeed, template.GetBehaviour<VehicleController>()!.maxSpeed);
    }

    [Fact]
    public void A_new_player_races_track_one_upgrades_the_starter_car_in_the_garage_and_races_it_over_three_laps()
    {
        // Splash, then the first career race on its own.
        engine.Scenes.LoadNow(GameScenes.Splash);
        WaitForScene(GameScenes.FirstCareerTrack, 15);
        var scene = engine.ActiveScene;
        engine.RunFrames(2, Step);
        Assert.Equal((0, 0), (RaceSelection.countermode, RaceSelection.lapscheck));
        var (spawned, template) = TopSpeeds(scene);
        Assert.Equal(template, spawned);

        Assert.True(scene.FindByName("FirstTimeControlpanel")!.ActiveInHierarchy);
        Click("setControlsAndStartGame");
        var (first, firstSeconds) = RaceToResult(scene);
        int firstPay = Track1Coins[first];
        Assert.Equal(firstPay, Int(ProgressKeys.Coins));

        // The first race must pay for the starter car's upgrade, or the road stops here.
        var economy = Economy.Shipped;
        int upgrade = economy.Cars[0].UpgradePrice;
        Assert.True(firstPay >= upgrade, $"the first race paid {firstPay} (place {first + 1}), the upgrade costs {upgrade}");

        Click("continuegame");
        WaitForScene(GameScenes.Garage, 5);
        scene = engine.ActiveScene;
        engine.RunFrames(2, Step);
        var garage = scene.FindObjectOfType<VehicleSelection>()!;
        Assert.Equal(0, RaceSelection.counterVehicle);

        // The first race set up the result slots before it compared with them; the garage's
        // first visit leaves the first race's own result as it was.
        Assert.Equal(1, Int(ProgressKeys.StartRace));
        for (int t = 1; t <= 6; t++)
        {
            Assert.Equal(t == 1 ? Words[first] : "NIL", Str(ProgressKeys.BestpTrack, t));
            Assert.Equal(t == 1 ? first : 4, Int(ProgressKeys.Currentcpt, t));
        }

        Assert.Equal("1", garage.Espaintimeplayed!.text);

        // Car 0 is the confirmed car from the start, so its select button is not offered.
        Assert.False(garage.selectbtn[0].ActiveInHierarchy);
        Click("upgradebtn0");
        Assert.Equal(firstPay - upgrade, Int(ProgressKeys.Coins));
        Assert.False(garage.upgradebtn[0].ActiveInHierarchy);

        Click("StartButton");
        Click("Loadcareer1");
        Click("pluslap");
        Click("pluslap");
        Assert.Equal("3", garage.lapfield!.text);
        Click("LoadFromRace");
        WaitForScene(GameScenes.FirstCareerTrack, VehicleSelection.LoadDelaySeconds + 2);
        scene = engine.ActiveScene;
        engine.RunFrames(2, Step);

        // The launch's interstitial is still up over the loaded track: the start waits for it.
        Assert.NotNull(SdkRuntime.For(engine).Presenter.Current);
        Assert.Equal(0f, GamePlay.countStart);
        CloseAdvertIfShown();

        // A second race: no controls panel, three laps, the upgraded car.
        Assert.False(scene.FindByName("FirstTimeControlpanel")!.ActiveInHierarchy);
        Assert.Equal((0, 2), (RaceSelection.countermode, RaceSelection.lapscheck));
        (spawned, template) = TopSpeeds(scene);
        Assert.Equal(template + VehicleSelected.UpgradeBonus, spawned);
        Assert.Equal(first, Int(ProgressKeys.Lastcpt, 1));

        var (second, secondSeconds) = RaceToResult(scene);
        Assert.Equal("3/3", scene.FindObjectOfType<LapCounter>()!.Laptext!.text);
        Assert.InRange(secondSeconds, firstSeconds * 2.5f, firstSeconds * 3.5f);
        Click("continuegame");
        WaitForScene(GameScenes.Garage, 5);
        engine.RunFrames(2, Step);
        garage = engine.ActiveScene.FindObjectOfType<VehicleSelection>()!;
        Assert.Equal(("2", Words[second]), (garage.Espaintimeplayed!.text, garage.Espainbestposition!.text));
        Assert.Equal(economy.Cars[0].Bars.Speed + 0.1f, garage.Speedofcars[0].fillAmount, 4);

        bool podium1 = first <= 2, podium2 = second <= 2;
        Assert.Equal(firstPay - upgrade + Track1Coins[second], Int(ProgressKeys.Coins));
        Assert.Equal((1, upgrade, 1), (Int(ProgressKeys.UpgradeCars, 0), Int(ProgressKeys.Usecash), Int("cars_upgrade0")));
        Assert.Equal(0, Int(ProgressKeys.Selected));
        Assert.Equal((1, 2, 2), (Int("Career_Mode1"), Int("Lapchange"), RaceSelection.lapscheck));
        Assert.Equal((second, first), (Int(ProgressKeys.Currentcpt, 1), Int(ProgressKeys.Lastcpt, 1)));

        // The better of the two races is the best place.
        Assert.Equal(Words[Math.Min(first, second)], Str(ProgressKeys.BestpTrack, 1));
        Assert.Equal((2, 2), (Int(ProgressKeys.TimeplayedTrack, 1), Int(ProgressKeys.RacesT)));
        int wins = (podium1 ? 1 : 0) + (podium2 ? 1 : 0);
        Assert.Equal((wins, 2 - wins), (Int(ProgressKeys.WinsT), Int(ProgressKeys.LostT)));
        Assert.Equal(podium1 || podium2 ? 1 : 0, Int("FormulaTrack1"));

        // The second garage visit leaves the other tracks' slots as the first set them.
        Assert.Equal(1, Int(ProgressKeys.StartRace));
        for (int t = 2; t <= 6; t++)
        {
            Assert.Equal("NIL", Str(ProgressKeys.BestpTrack, t));
            Assert.Equal(4, Int(ProgressKeys.Currentcpt, t));
        }
    }
}
