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
public sealed class PlayerRoadTests : IDisposable
{
    private const double Step = 1.0 / 60;
    private const string PlayerName = "Ada";

    private readonly GameEngine engine;
    private readonly HashSet<int> loaded = [];

    public PlayerRoadTests()
    {
        GameState.Reset();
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

    public void Dispose() => GameState.Reset();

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
        RunFor(2.5);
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
        int circuitPlace = RaceToTheEnd(GameScenes.FirstCareerTrack + 1);
        Assert.Equal(0, Int("Counter"));
        Assert.Equal(coins + Economy.Shipped.Career[1].Rewards[circuitPlace], Int(ProgressKeys.Coins));
        Assert.Equal(circuitPlace <= 2 ? 1 : 0, Int(GameScenes.NameOf(2)!));

        // The result screen leads to the garage; the garage's own button leads back to the menu.
        Click("LoadMainMenu");
        RunUntil(() => Active == GameScenes.MainMenu, 2, "the menu");
        engine.RunFrame(Step);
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
        UiSystem.Of(engine.ActiveScene).LayoutAll();
        engine.Input.PointerPosition = control.rectTransform.ScreenRect.Center;
        engine.Input.SetPointer(true);
        engine.RunFrame(Step);
        engine.Input.SetPointer(false);
        engine.RunFrame(Step);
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
