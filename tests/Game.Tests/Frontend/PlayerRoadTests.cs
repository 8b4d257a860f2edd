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
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Frontend;

/// <summary>
/// The whole game as a player meets it: every scene of the build list, reached only by the
/// buttons and keys of the scenes before it, with a computer at the wheel where a race must end.
/// </summary>
public sealed class PlayerRoadTests
{
    private const double Step = 1.0 / 60;
    private const string PlayerName = "Ada";

    private readonly GameEngine engine;
    private readonly HashSet<int> loaded = [];

    public PlayerRoadTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = 3 });
        engine.Services.Set<IDevice>(new FakeDevice { Online = false });
        engine.Services.Set<IAudioBackend>(new CountingAudio());
        Device.Install(engine, new DeviceOptions { Offline = true, Launcher = new RecordingLauncher() });
        OnlineServices.Install(engine, new OnlineServicesOptions());
        RunHooks.Of(engine).Autopilot = true;
        RunHooks.Of(engine).Finished ??= static () => GamePlay.RaceFinished;
        var screen = UiScreen.Of(engine);
        screen.Width = 1280;
        screen.Height = 720;
    }

    private int Int(string key) => engine.Store.GetInt(key);

    private int Active => engine.Scenes.ActiveIndex;

    [Fact]
    public void A_new_player_names_themselves_buys_the_knockout_paints_the_first_car_and_races_a_circuit_and_a_knockout_level()
    {
        Start(GameScenes.MainMenu);
        Assert.Equal(Menu.NameScreen, MenuSelection.counter);

        // The showroom's first run in the same scene gave the starting purse.
        Assert.Equal(1000, Int(ProgressKeys.Coins));
        Assert.Equal(1, Int("Car0"));
        Assert.Equal(1, Int("CarColor1"));
        Assert.Equal(1, Int("RedCar1"));

        Click("inputtext");
        engine.Input.AddTypedText(PlayerName);
        engine.RunFrame(Step);
        Key(KeyNames.Enter);
        Click("avatarselection2");
        Click("creat");
        Assert.Equal(PlayerName, engine.Store.GetString(ProgressKeys.Name));
        Assert.Equal(1, Int("start"));

        // Too poor for the knockout: nothing is written.
        Click("MainScreen/MainButtons/OnClickScreen");
        Click("RightMode");
        Click("ModePurchase");
        Assert.Equal(0, Int("Mode1"));
        Assert.Equal(1000, Int(ProgressKeys.Coins));

        // What a timed reward or an earlier race would have paid in.
        engine.Store.SetInt(ProgressKeys.Coins, Int(ProgressKeys.Coins) + 1000);
        RunFor(2.5); // the refusal's notice covers the buy button until it goes
        Click("ModePurchase");
        Assert.Equal(1, Int("Mode1"));
        Assert.Equal(2000 - 1500, Int(ProgressKeys.Coins));

        // Back to the circuit, its first level, and the showroom.
        Click("LeftMode");
        Click("GObuttonMode");
        Assert.Equal(Menu.LevelScreen, MenuSelection.counter);
        Click("Gobutton0");
        Click("ColorPanelClick");

        // Blue previews and is priced, is bought, then the owned red and blue are picked for free.
        Click("Colour3");
        Assert.Equal(1, Int("CarColor1"));
        Assert.Equal("300", engine.ActiveScene.FindByName("AmountOfColorText")!.GetBehaviour<Text>()!.text);
        Click("PurchaseColor");
        Assert.Equal(500 - 300, Int(ProgressKeys.Coins));
        Assert.Equal(1, Int("BlueCar1"));
        Assert.Equal(3, Int("CarColor1"));
        Click("Colour1");
        Assert.Equal(1, Int("CarColor1"));
        Click("Colour3");
        Assert.Equal(3, Int("CarColor1"));
        Assert.Equal(200, Int(ProgressKeys.Coins));
        Click("Close");

        int coins = Int(ProgressKeys.Coins);
        Click("GoButtonOfVehicleSelection");
        Assert.False(engine.Store.HasKey("Counter"));
        int circuitPlace = RaceToTheEnd(GameScenes.FirstCareerTrack + 1);

        // The shown car is remembered once a level is loaded with it.
        Assert.True(engine.Store.HasKey("Counter"));
        Assert.Equal(0, Int("Counter"));
        // The circuit's levels are the garage's career tracks 2 to 7 and pay from the career table.
        Assert.Equal(coins + Economy.Shipped.Career[1].Rewards[circuitPlace], Int(ProgressKeys.Coins));
        Assert.Equal(circuitPlace <= 2 ? 1 : 0, Int(GameScenes.NameOf(2)!));

        // The result screen leads to the garage; the garage's own button leads back to the menu.
        Click("LoadMainMenu");
        OnMenu();
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
        Click("MainScreen/MainButtons/OnClickScreen");
        Click("RightMode");
        Click("GObuttonMode");

        // The knockout's first level is the sixth championship race; its podium opens the second
        // level, the first on a scene of the knockout's own, which pays from the menu's table.
        Click("RightLevel");
        Assert.False(Named("Gobutton1").IsInteractable);
        engine.Store.SetInt(MenuLevels.TrackName(MenuLevels.Knockout, 0), 1);
        engine.RunFrame(Step);
        Click("Gobutton1");
        coins = Int(ProgressKeys.Coins);
        int knockoutPlace = RaceToTheEnd(GameScenes.FirstKnockout);
        Assert.Equal(coins + Economy.Shipped.MenuRaceRewards[RaceKind.Knockout][knockoutPlace], Int(ProgressKeys.Coins));
        Assert.Equal(knockoutPlace <= 2 ? 1 : 0, Int(GameScenes.NameOf(GameScenes.FirstKnockout)!));

        // Nothing of the player's earlier choices was lost on the way.
        Assert.Equal(PlayerName, engine.Store.GetString(ProgressKeys.Name));
        Assert.Equal(1, Int("Mode0"));
        Assert.Equal(1, Int("Mode1"));
        Assert.Equal(3, Int("CarColor1"));
        Assert.Equal(1, Int("RedCar1"));
        Assert.Equal(1, Int("BlueCar1"));
    }

    [Fact]
    public void Every_scene_of_the_build_list_is_reached_from_the_splash_by_buttons_and_keys_alone_and_the_walk_ends_in_the_garage()
    {
        // The splash hands over to the first career track, whose pause panel (open once the race is off) leads to the garage.
        Start(GameScenes.Splash);
        RunUntil(() => Active == GameScenes.FirstCareerTrack, 12, "the first career track");
        LeaveByPause(GameScenes.FirstCareerTrack);

        Click("LoadMainMenu");
        OnMenu();
        Click("inputtext");
        engine.Input.AddTypedText(PlayerName);
        engine.RunFrame(Step);
        Key(KeyNames.Enter);
        Click("avatarselection2");
        Click("creat");

        // A player who has raced a while: coins for the three locked modes, and a podium on every
        // level but the last of each mode, which is what opens the level after it.
        engine.Store.SetInt(ProgressKeys.Coins, 1500 + 2000 + 2500);
        for (int mode = 0; mode < MenuModes.Count; mode++)
        {
            for (int level = 0; level < MenuLevels.LevelCount - 1; level++) engine.Store.SetInt(MenuLevels.TrackName(mode, level), 1);
        }

        Click("MainScreen/MainButtons/OnClickScreen");
        for (int mode = 1; mode < MenuModes.Count; mode++)
        {
            Click("RightMode");
            Click("ModePurchase");
        }

        Assert.Equal(0, Int(ProgressKeys.Coins));
        for (int mode = 1; mode < MenuModes.Count; mode++) Click("LeftMode");
        for (int mode = 0; mode < MenuModes.Count; mode++)
        {
            for (int level = 0; level < MenuLevels.LevelCount; level++)
            {
                if (Active != GameScenes.MainMenu)
                {
                    Click("LoadMainMenu");
                    OnMenu();
                }

                if (MenuSelection.counter == Menu.MainScreen) Click("MainScreen/MainButtons/OnClickScreen");
                for (int m = 0; m < mode; m++) Click("RightMode");
                Click("GObuttonMode");
                for (int l = 0; l < level; l++) Click("RightLevel");
                Click("Gobutton1");
                int track = MenuLevels.TrackIndex(mode, level);
                RunUntil(() => Active == track, VehiclesSelection.LevelLoadDelay + 2, $"mode {mode} level {level}");
                LeaveByPause(track);
            }
        }

        // The showroom, then back out of it by keys to the main screen and on to the tutorial, whose
        // skip leads on to the garage when the garage has chosen no race yet.
        Click("LoadMainMenu");
        OnMenu();
        Click("MainScreen/MainButtons/OnClickScreen");
        Click("GObuttonMode");
        Click("Gobutton0");
        Assert.Equal(MainMenuSceneBuilder.ShowroomScreen, MenuSelection.counter);
        for (int i = 0; i < 5 && MenuSelection.counter != Menu.MainScreen; i++) Key(KeyNames.Escape);
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
        Click("LoadTutorial");
        RunUntil(() => Active == GameScenes.Tutorial, 2, "the tutorial");
        engine.RunFrame(Step);
        Click("Skipbtn");
        RunUntil(() => Active == GameScenes.Garage, Tutorialofgame.SkipSeconds + 2, "the garage after the tutorial");
        engine.RunFrame(Step);

        // Each career track opens on the one before it; each championship takes its fee.
        for (int t = 1; t < 6; t++) engine.Store.SetInt(GameScenes.NameOf(GameScenes.FirstCareerTrack + t - 1)!, 1);
        for (int t = 1; t <= 6; t++)
        {
            Click("StartButton");
            Click(t == 1 ? "Loadcareer1" : "LevelLockbtns" + (t - 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Click("LoadFromRace");
            RunUntil(() => Active == t, VehicleSelection.LoadDelaySeconds + 2, "career track " + t);
            LeaveByPause(t);
        }

        foreach (var championship in Economy.Shipped.Championships)
        {
            engine.Store.SetInt(ProgressKeys.Coins, championship.Fee);
            Click("OpenChampionship");
            Click("Loadknockoutlevel" + (championship.Scene - GameScenes.FirstChampionship + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(0, Int(ProgressKeys.Coins));
            RunUntil(() => Active == championship.Scene, VehicleSelection.LoadDelaySeconds + 2, "championship scene " + championship.Scene);
            LeaveByPause(championship.Scene);
        }

        Assert.Equal(GameScenes.Garage, Active);
        int[] buildList = [.. Enumerable.Range(0, 21), .. Enumerable.Range(22, 6), .. Enumerable.Range(32, 6)];
        Assert.Equal(buildList, GameScenes.Names.Keys);
        Assert.Equal(buildList, loaded.Order());
    }

    /// <summary>Waits out the first frames of the menu scene, which set the shown screen.</summary>
    private void OnMenu()
    {
        RunUntil(() => Active == GameScenes.MainMenu, 2, "the menu");
        engine.RunFrame(Step);
    }

    /// <summary>Leaves a race the way a player gives up: the pause key, then the pause panel's menu button, which leads to the garage.</summary>
    private void LeaveByPause(int index)
    {
        Assert.Equal(index, Active);
        engine.RunFrames(2, Step);
        if (Shown("FirstTimeControlpanel")) Click("setControlsAndStartGame");
        var race = engine.ActiveScene.FindObjectOfType<GamePlay>()!;
        RunUntil(() => race.flag == 1, 10, "the start in scene " + index);
        Key(KeyNames.Escape);
        Assert.True(Shown("pauseScreen"), "no pause panel in scene " + index);
        Click("Menubutton");
        RunUntil(() => Active == GameScenes.Garage, 2, "the garage after scene " + index);
        engine.RunFrame(Step);
    }

    /// <summary>Loads the scene as a launch would: the only load the test does itself.</summary>
    private void Start(int index)
    {
        engine.Scenes.LoadNow(index);
        loaded.Add(index);
        engine.RunFrames(2, Step);
    }

    /// <summary>Waits for the race the buttons asked for, lets the autopilot finish it and continues from the result screen; the player's place.</summary>
    private int RaceToTheEnd(int index)
    {
        RunUntil(() => Active == index, VehiclesSelection.LevelLoadDelay + 2, "scene " + index);
        engine.RunFrames(2, Step);
        if (Shown("FirstTimeControlpanel")) Click("setControlsAndStartGame");
        RunUntil(() => GamePlay.RaceFinished, 400, "the player's finish in scene " + index);
        var race = engine.ActiveScene.FindObjectOfType<GamePlay>()!;
        RunUntil(() => Shown("continuegame"), 60, "the result screen in scene " + index);
        int place = Array.FindIndex(race.RaceFinishedNameGet, t => t.text == PlayerName);
        Assert.InRange(place, 0, 4);
        Click("continuegame");
        RunUntil(() => Active == GameScenes.Garage, 5, "the garage after scene " + index);
        return place;
    }

    private bool Shown(string name) => engine.ActiveScene.FindByName(name, includeHidden: false) is { ActiveInHierarchy: true };

    private void RunUntil(Func<bool> done, double seconds, string what)
    {
        for (int i = 0; i < seconds / Step; i++)
        {
            if (done()) return;
            engine.RunFrame(Step);
            loaded.Add(Active);
        }

        Assert.True(done(), what + " did not happen in " + seconds + " s");
    }

    private void RunFor(double seconds)
    {
        for (int i = 0; i < seconds / Step; i++) engine.RunFrame(Step);
    }

    /// <summary>Presses the one shown control of that name or path end with the pointer, as a player would.</summary>
    private void Click(string path)
    {
        var control = Named(path);
        Assert.True(control.IsInteractable, path + " cannot be pressed");
        PlayerHands.Press(engine, control);
        loaded.Add(Active);
    }

    private Selectable Named(string path)
    {
        var matches = new List<Selectable>();
        foreach (var o in engine.ActiveScene.Objects)
        {
            if (o.ActiveInHierarchy && (o.Name == path || o.Path.EndsWith("/" + path, StringComparison.Ordinal)) && o.GetBehaviour<Selectable>() is { } b) matches.Add(b);
        }

        return matches.Count == 1 ? matches[0] : throw new Xunit.Sdk.XunitException($"{matches.Count} shown controls named {path} in {engine.Scenes.ActiveName}");
    }

    private void Key(string name)
    {
        engine.Input.SetKey(name, true);
        engine.RunFrame(Step);
        engine.Input.SetKey(name, false);
        engine.RunFrame(Step);
        loaded.Add(Active);
    }
}
