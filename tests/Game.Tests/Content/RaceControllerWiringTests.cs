/*
 * Loads track scenes into a GameEngine and checks the race through its scene objects, its static
 * state and the engine's store. The test framework constructs the class anew for each test, so
 * engine and store start fresh, while GamePlay, MenuSelection and VehicleKitSettings hold statics
 * that outlive an engine; the tests therefore must not overlap. A test usually writes its
 * settings, calls Load, steps the countdown with RunTo, then acts through Click and Key and
 * asserts on the result.
 */
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Tests.Services;
using Gridline.Game.Track;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Content;

/// <summary>The race behaviours on the real track scenes, driven by clicks and keys as a player would.</summary>
public sealed class RaceControllerWiringTests
{
    /// <summary>
    /// Seconds of game time per frame, so 30 frames make half a second.
    /// </summary>
    private const double Step = 1.0 / 60;
    private readonly GameEngine engine;

    public RaceControllerWiringTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        // An empty scene under the menu's index is enough to see that a race went back there.
        catalogue.Register(GamePlay.MenuSceneIndex, "Garage", _ => { });
        engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true });

        // Offline, a pause freezes the race on its frame, with no advert notice first.
        engine.Services.Set<IDevice>(new FakeDevice { Online = false });
    }

    /// <summary>
    /// Runs two frames so that the scene's behaviours have started before a test looks at them.
    /// Store values and static selections that matter at start-up have to be set before this call.
    /// </summary>
    private Scene Load(int index)
    {
        var scene = engine.Scenes.LoadNow(index);
        engine.RunFrames(2, Step);
        return scene;
    }

    /// <summary>
    /// Finds hidden objects too, which lets tests assert that something is not shown. A missing
    /// name fails the test with that name instead of a null reference later.
    /// </summary>
    private static SceneObject Find(Scene scene, string name) => scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    /// <summary>
    /// The name must belong to an object with a Selectable. When no shown object matches, the
    /// hidden one is taken and the IsInteractable check decides whether it may be pressed.
    /// </summary>
    private void Click(Scene scene, string name)
    {
        // The shown one: the control settings behind a panel reuse the choice buttons' names.
        var button = (scene.FindByName(name, includeHidden: false) ?? Find(scene, name)).GetBehaviour<Selectable>()!;
        // Where the player sees it: a panel shown this frame has not been laid out yet.
        Assert.True(button.IsInteractable, name + " cannot be pressed");
        PlayerHands.Press(engine, button);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    private void Key(string key)
    {
        engine.Input.SetKey(key, true);
        engine.RunFrames(1, Step);
        engine.Input.SetKey(key, false);
        engine.RunFrames(1, Step);
    }

    /// <summary>
    /// Stops after 2000 frames, about 33 seconds of game time, without failing. A countdown that
    /// stands still is caught by the asserts that follow, not here.
    /// </summary>
    private void RunTo(float countStart)
    {
        for (int i = 0; i < 2000 && GamePlay.countStart < countStart; i++) engine.RunFrames(1, Step);
    }

    /// <summary>
    /// Index 1 is the first career track, which has the first-time controls panel; index 7 covers a
    /// track without it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_field_of_the_race_controller_is_set_and_the_spawned_car_is_the_players(int index)
    {
        // Written before the load, because the spawned car takes its name from the store.
        engine.Store.SetString(ProgressKeys.Name, "Tester");
        engine.Store.SetInt(ProgressKeys.Selected, 3);
        var scene = Load(index);
        var race = scene.FindObjectOfType<GamePlay>()!;

        // GetFields returns the public fields, so a new public reference field on GamePlay is
        // checked here without a change to the test.
        foreach (var field in typeof(GamePlay).GetFields())
        {
            // Value types can never be null, and statics are not wired per scene.
            if (field.IsStatic || field.FieldType.IsValueType) continue;
            if (field.Name == nameof(GamePlay.FirstTimeControlpanel) && index != GamePlay.FirstCareerTrack) continue;
            var value = field.GetValue(race);
            Assert.True(value is not null, $"{field.Name} is not set");
            // An array that exists but has no elements, or has a null among them, counts as unset.
            if (value is Array a) Assert.True(a.Length > 0 && a.Cast<object?>().All(e => e is not null), $"{field.Name} is empty");
        }

        Assert.Equal(index == GamePlay.FirstCareerTrack, scene.FindByName("FirstTimeControlpanel") is not null);
        Assert.Equal(4, race.RaceStart.Length);
        Assert.Equal(5, race.RaceFinishedNameGet.Length);

        var car = scene.FindWithTag(Tags.Player)!;
        Assert.Same(car, race.Player);
        Assert.Equal("Tester", car.Name);
        Assert.Equal(CarCatalogue.Garage[3].Name, scene.FindObjectOfType<VehicleSelected>()!.vehicles[3].Name);
        Assert.NotNull(car.GetBehaviour<WrongWay>()!.WrongWayImage);
        Assert.Equal(5, race.Racers.Count);

        // No police car outside the police chase, but the spawn point waits on every track.
        Assert.Null(scene.FindObjectOfType<PoliceInstiantiate>()!.Spawned);
        var names = scene.FindObjectOfType<namesoftracks>()!;
        // The two lists start at different scenes: careernames[0] pairs with index 1,
        // Tournament_names[5] with index 12.
        Assert.Equal(TrackSceneTable.Shipped.At(1)!.Name, names.careernames[0]);
        Assert.Equal(TrackSceneTable.Shipped.At(12)!.Name, names.Tournament_names[5]);
    }

    [Fact]
    public void The_countdown_releases_the_cars_once_and_the_pause_buttons_and_keys_stop_and_restart_the_race()
    {
        var scene = Load(7);
        var race = scene.FindObjectOfType<GamePlay>()!;
        // The two stops bracket the release: at 5.9 the racers are still switched off, at 6.1 they
        // are on.
        RunTo(5.9f);
        Assert.All(race.Racers, r => Assert.False(r.enabled));
        Assert.False(Find(scene, "pause").ActiveInHierarchy);
        RunTo(6.1f);
        Assert.All(race.Racers, r => Assert.True(r.enabled));
        Assert.True(Find(scene, "GasInput").ActiveInHierarchy);

        Click(scene, "pause");
        Assert.True(race.pausecheck);
        Assert.True(race.pauseScreen!.ActiveInHierarchy);
        Assert.Equal(GamePlay.PausedTimeScale, engine.Clock.TimeScale);
        // Frames go on running under the paused time scale, so the interface still answers clicks
        // and keys.
        Click(scene, "Resume");
        Assert.False(race.pausecheck);
        Assert.False(race.pauseScreen.ActiveInHierarchy);
        Assert.Equal(1f, engine.Clock.TimeScale);

        // Escape (or P) pauses, the pause panel's button has the focus, and Escape resumes.
        Key(KeyNames.Escape);
        Assert.True(race.pausecheck);
        Assert.Equal("Resume", UiSystem.Of(scene).Focused?.Name);
        Key(KeyNames.Escape);
        Assert.False(race.pausecheck);
        Key("P");
        Assert.True(race.pausecheck);

        // The control settings open from the pause panel; Escape closes them and leaves the race paused.
        Click(scene, "OpenControls");
        Assert.True(Find(scene, ControlSettingsBuilder.PanelName).ActiveInHierarchy);
        Key(KeyNames.Escape);
        Assert.False(Find(scene, ControlSettingsBuilder.PanelName).ActiveInHierarchy);
        Assert.True(race.pausecheck);
        // Closing the settings gives the focus back to the button that opened them, so a keyboard
        // player keeps their place.
        Assert.Equal("OpenControls", UiSystem.Of(scene).Focused?.Name);
        // With the settings closed, the next Escape reaches the pause itself and resumes.
        Key(KeyNames.Escape);
        Assert.False(race.pausecheck);
        Key("P");
        // Enter presses the focused button, which is Resume after a pause.
        Key(KeyNames.Enter);
        Assert.False(race.pausecheck);

        // The reset-car button takes R while it is offered, and only then.
        int resets = 0;
        var reset = Find(scene, "ResetCarButton");
        reset.GetBehaviour<Button>()!.onClick.AddListener(() => resets++);
        Key(RaceKeyControls.ResetKey);
        reset.SetActive(true);
        Key(RaceKeyControls.ResetKey);
        // R was pressed twice but counted once: the first press came before the button was
        // switched on.
        Assert.Equal(1, resets);
    }

    // A player knocked out stands switched off behind the result screen; its WATCH button hands
    // the chase camera to a car still racing. A player whose car still drives is not offered it.
    [Fact]
    public void The_result_screen_offers_spectating_while_the_players_car_is_switched_off()
    {
        var scene = Load(2);
        RunTo(8f);
        var spectate = Find(scene, "Spectate");
        Assert.False(spectate.ActiveInHierarchy);

        var player = scene.FindWithTag(Tags.Player)!;
        // Switching the controller off is all the test does; the race has to notice it and finish
        // by itself within three frames.
        player.GetBehaviour<VehicleController>()!.enabled = false;
        engine.RunFrames(3, Step);
        Assert.True(GamePlay.RaceFinished);
        Assert.True(spectate.ActiveInHierarchy);

        var chase = scene.FindObjectOfType<VehicleCamera>(includeHidden: true)!;
        Assert.Same(player, chase.playerCar);
        PlayerHands.Press(engine, spectate.GetBehaviour<Button>()!);
        Assert.NotSame(player, chase.playerCar);
        // The player's own controller is off, so an enabled one shows that the camera follows a
        // car still driving.
        Assert.True(chase.playerCar!.GetBehaviour<VehicleController>()!.enabled);
    }

    [Fact]
    public void The_brake_key_lets_the_automatic_gas_go_and_the_pedals_show_what_the_car_does()
    {
        engine.Store.SetInt(ProgressKeys.Auto, 1);
        var scene = Load(7);
        RunTo(8f);
        var gas = Find(scene, "GasInput");
        var brake = Find(scene, "BrakeInput");
        // Read while the brake is untouched and then used as the resting colour of both pedals, so
        // the two must share it.
        Color idle = brake.GetBehaviour<Image>()!.color;
        Assert.True(gas.GetBehaviour<VehicleKitButton>()!.pressing);
        Assert.NotEqual(idle, gas.GetBehaviour<Image>()!.color);

        // Set directly instead of through Key, which would release the brake after one frame.
        engine.Input.SetKey(RaceKeyControls.BrakeAction, true);
        engine.RunFrames(5, Step);
        Assert.False(gas.GetBehaviour<VehicleKitButton>()!.pressing);
        Assert.Equal(idle, gas.GetBehaviour<Image>()!.color);
        Assert.NotEqual(idle, brake.GetBehaviour<Image>()!.color);

        engine.Input.SetKey(RaceKeyControls.BrakeAction, false);
        engine.RunFrames(5, Step);
        Assert.True(gas.GetBehaviour<VehicleKitButton>()!.pressing);
        Assert.Equal(idle, brake.GetBehaviour<Image>()!.color);
    }

    [Fact]
    public void The_first_time_controls_panel_holds_the_countdown_until_confirmed_by_clicks()
    {
        // The new store has no FirstTimeControls value, so the panel opens on this track.
        var scene = Load(1);
        Assert.True(Find(scene, "FirstTimeControlpanel").ActiveInHierarchy);
        Click(scene, "tilt");
        // The last child of a choice button is what shows it as chosen.
        Assert.True(Find(scene, "tilt").Transform.Children[^1].Owner.ActiveSelf);
        Click(scene, "Autocontrols");
        engine.RunFrames(30, Step);
        // Half a second has passed, so a countdown that was not held would be above zero.
        Assert.Equal(0f, GamePlay.countStart);
        Assert.All(scene.FindObjectOfType<GamePlay>()!.Racers, r => Assert.False(r.enabled));

        Click(scene, "setControlsAndStartGame");
        Assert.False(Find(scene, "FirstTimeControlpanel").ActiveInHierarchy);
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.FirstTimeControls));
        // Control 2 stands for tilt; the wheel is stored as 1.
        Assert.Equal(2, engine.Store.GetInt(ProgressKeys.Control));
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.Auto));
        Assert.Equal("Tilt", engine.Store.GetString(ProgressKeys.ControlSelected));
        Assert.True(VehicleKitSettings.tiltSteering);
        Assert.True(Find(scene, "TiltHint").ActiveSelf);
        Assert.False(Find(scene, "LeftInput").ActiveSelf);
        engine.RunFrames(10, Step);
        Assert.True(GamePlay.countStart > 0f);
    }

    [Fact]
    public void The_first_time_controls_panel_works_from_the_keys_alone()
    {
        var scene = Load(1);
        string? Focused() => UiSystem.Of(scene).Focused?.Name;

        // The panel opens on its START RACE, so Enter alone would start with the choices shown.
        Assert.Equal("setControlsAndStartGame", Focused());
        Key(KeyNames.Up);
        Key(KeyNames.Up);
        // Up may land on any choice in the row, so this steps left until the wanted one has the
        // focus, three times at most.
        for (int i = 0; i < 3 && Focused() != "defualt"; i++) Key(KeyNames.Left);
        Assert.Equal("defualt", Focused());
        // One step to the right of "defualt" is the wheel, stored as Control 1.
        Key(KeyNames.Right);
        Key(KeyNames.Enter);
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.Control));

        // Escape does not close the panel: the choice must be made.
        Key(KeyNames.Escape);
        Assert.True(Find(scene, "FirstTimeControlpanel").ActiveInHierarchy);
        Key(KeyNames.Down);
        Key(KeyNames.Down);
        // Moving down can land beside the start button, hence the bounded steps to the right.
        for (int i = 0; i < 3 && Focused() != "setControlsAndStartGame"; i++) Key(KeyNames.Right);
        Assert.Equal("setControlsAndStartGame", Focused());
        Key(KeyNames.Enter);
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.FirstTimeControls));
        Assert.True(VehicleKitSettings.wheelSteering);

        // Untouched, the acceleration stays on the AUTO the panel opened with, as the race holds the gas.
        Assert.Equal("auto", engine.Store.GetString(ProgressKeys.AccelType));
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.Auto));
        Assert.True(Find(scene, "SteeringWheel").ActiveSelf);
    }

    [Fact]
    public void The_on_screen_wheel_steers_by_where_the_pointer_holds_it()
    {
        // Selects the wheel before the load, since the scene shows its steering controls by this
        // value.
        engine.Store.SetInt(ProgressKeys.Control, 1);
        var scene = Load(7);
        RunTo(8f);
        var wheel = Find(scene, "SteeringWheel");
        Assert.True(wheel.ActiveInHierarchy);
        Assert.False(Find(scene, "LeftInput").ActiveSelf);
        Assert.True(VehicleKitSettings.wheelSteering);

        // ScreenRect is only current after a layout pass, and the pointer position is worked out
        // from it.
        UiSystem.Of(scene).LayoutAll();
        var r = wheel.GetBehaviour<RectTransform>()!.ScreenRect;
        // Two pixels inside the right edge at mid-height, which is close to full right and so
        // gives more than 0.9.
        engine.Input.PointerPosition = new Vector2(r.Right - 2, r.Center.Y);
        engine.Input.SetPointer(true);
        engine.RunFrames(5, Step);
        Assert.True(engine.Input.GetAxis(SteeringWheelControl.Axis) > 0.9f);
        Assert.True(scene.FindWithTag(Tags.Player)!.GetBehaviour<VehicleController>()!.steerInput > 0.9f);

        engine.Input.SetPointer(false);
        engine.RunFrames(2, Step);
        // Letting go centres the wheel within two frames, to exactly zero.
        Assert.Equal(0f, engine.Input.GetAxis(SteeringWheelControl.Axis));
    }

    /// <summary>
    /// Both cases load the same scene, so the mode alone makes the difference.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void Only_the_police_chase_brings_a_police_car_that_drives_itself(int mode, bool police)
    {
        // Has to be set before the load, as the police car is spawned while the scene starts.
        MenuSelection.counterMode = mode;
        var scene = Load(22);
        var spawned = scene.FindObjectOfType<PoliceInstiantiate>()!.Spawned;
        Assert.Equal(police, spawned is not null);
        if (spawned is null) return;
        Assert.Equal(Tags.Police, spawned.Tag);
        Assert.NotNull(spawned.GetBehaviour<AiDriver>());
    }

    [Fact]
    public void The_result_screen_takes_the_focus_so_enter_alone_goes_back_to_the_garage()
    {
        var scene = Load(8);
        var race = scene.FindObjectOfType<GamePlay>()!;
        RunTo(8f);
        // Paused and resumed with the pointer: the ring hides while the mouse is in use.
        Click(scene, "pause");
        Click(scene, "Resume");
        // Confirms that the ring is hidden first; otherwise the later check that it shows would
        // prove nothing.
        Assert.False(UiSystem.Of(scene).FocusVisible);
        // The race shows its result screen itself, in the frame after the finish.
        GamePlay.RaceFinished = true;
        // Setting the static flag stands for crossing the line, and the race reacts to it in these
        // frames.
        engine.RunFrames(2, Step);
        Assert.True(race.RaceFinishedOn[0].ActiveInHierarchy);
        Assert.Equal("continuegame", UiSystem.Of(scene).Focused?.Name);
        // The screen opens showing where Enter goes, whatever was used last.
        Assert.True(UiSystem.Of(scene).FocusVisible);
        Key(KeyNames.Enter);
        // Gives the scene change one more frame beyond the two that Key runs.
        engine.RunFrames(1, Step);
        Assert.Equal(GamePlay.MenuSceneIndex, engine.Scenes.ActiveIndex);
    }
}
