/*
 * Runs the splash, tutorial and main menu scenes in a real engine and plays them as a user would,
 * by pointer, keyboard and gamepad. The constructor registers the scenes and two stub tracks, and
 * Load switches to one and runs its first frame. Tests put their starting values in the store
 * before Load, then find visible controls with Named and work them with Click, Key or Press, which
 * run the frames. Results are read from the store, the active scene index and the static
 * MenuSelection.counter, which outlives a single test.
 */
using System.Collections;
using System.Reflection;
using Gridline.Game.Content;
using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Frontend;

/// <summary>The splash, tutorial and main menu as their builders make them, driven through the UI.</summary>
public sealed class MenuScenesTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so sums of frames carry no rounding error: 160
    /// frames make exactly ten seconds.
    /// </summary>
    private const double Frame = 1.0 / 16;

    /// <summary>Where the knockout's first level stands in the build list.</summary>
    private const int KnockoutLevel0 = 12;

    /// <summary>
    /// The test class is constructed anew for each test case, so the engine and its store start
    /// fresh every time.
    /// </summary>
    private readonly GameEngine engine;

    public MenuScenesTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new SplashScenes(), new TutorialScenes(), new MainMenuScenes()]);
        // The stub tracks hold a single empty object. That is enough for a scene change to succeed
        // and show in ActiveIndex, without building a real track.
        foreach (var i in new[] { 1, KnockoutLevel0 }) catalogue.Register(i, GameScenes.NameOf(i)!, s => s.CreateObject("track" + i));
        engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });
        Device.Install(engine, new DeviceOptions { Offline = true, Launcher = new RecordingLauncher() });
        var screen = UiScreen.Of(engine);
        // Clicks aim at the centres of screen rectangles, so the screen needs a fixed size before
        // any layout is done.
        screen.Width = 1280;
        screen.Height = 720;
    }

    /// <summary>
    /// Whatever the menu should find in the store has to be there before this call, because the
    /// first frame has already run when it returns.
    /// </summary>
    private Scene Load(int index)
    {
        engine.Scenes.LoadNow(index);
        engine.RunFrame(Frame);
        return engine.ActiveScene;
    }

    [Theory]
    [InlineData(GameScenes.MainMenu, typeof(Menu))]
    [InlineData(GameScenes.MainMenu, typeof(VehiclesSelection))]
    [InlineData(GameScenes.MainMenu, typeof(EnterUserName))]
    [InlineData(GameScenes.Splash, typeof(rotate))]
    [InlineData(GameScenes.Tutorial, typeof(swipr))]
    public void Every_field_of_the_scenes_behaviours_is_wired(int index, Type behaviour)
    {
        var scene = Load(index);
        // The type is compared exactly, so a subclass would not count, and hidden objects are
        // included because a behaviour may sit on a screen that is not showing. None, or more than
        // one, fails the test.
        var instance = Assert.Single(scene.FindObjectsOfType<Behaviour>(includeHidden: true), b => b.GetType() == behaviour);

        var unwired = new List<string>();
        foreach (var field in behaviour.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Plain values and names have their defaults; only references and lists come from the scene.
            if (field.FieldType.IsValueType || field.FieldType == typeof(string) || field.FieldType == typeof(string[])) continue;
            var value = field.GetValue(instance);
            // Arrays are ICollections too, so an array left at length zero counts as unwired just
            // as null does.
            if (value is null || value is ICollection { Count: 0 }) unwired.Add(field.Name);
        }

        Assert.Empty(unwired);
    }

    [Fact]
    public void The_menus_lists_have_one_entry_per_mode_level_and_car()
    {
        var menu = Load(GameScenes.MainMenu).FindObjectOfType<Menu>()!;
        var showroom = engine.ActiveScene.FindObjectOfType<VehiclesSelection>()!;

        Assert.Equal(MenuModes.Count, menu.Modes.Length);
        Assert.All(new[] { menu.ModesCarHave, menu.ModesTextOfCleared, menu.LevelsScreen, menu.ModesLock }, l => Assert.Equal(MenuModes.Count, l.Length));
        Assert.All(new[] { menu.LevelsCircuit, menu.LevelsKnockOut, menu.LevelsTimeInterval, menu.LevelsPoliceChase }, l => Assert.Equal(MenuLevels.LevelCount, l.Length));
        Assert.Equal(7, menu.MenuScreens.Length);
        Assert.Equal(CarCatalogue.Showroom.Count, showroom.Vehicles.Length);
        // Cars and colour panels must match the showroom catalogue one for one.
        Assert.Equal(CarCatalogue.Showroom.Count, showroom.PanelsColor.Length);

        // Objects a field holds carry the field's name, so scripts and tests find them.
        Assert.Equal(["Modes0", "Modes1", "Modes2", "Modes3"], menu.Modes.Select(o => o.Name));
        Assert.Equal("Laps2", menu.Laps[2].Owner.Name);
        Assert.Equal("notenoughcash", menu.notenoughcash!.Name);
    }

    [Fact]
    public void The_splash_turns_its_camera_round_the_car_and_goes_on_to_the_first_track_after_ten_seconds()
    {
        var scene = Load(GameScenes.Splash);
        var orbit = scene.FindObjectOfType<rotate>()!;
        var before = orbit.Transform.Position;

        // Load has already run one frame, so these 150 bring the scene to 151/16 = 9.44 seconds,
        // still on the splash. The ten that follow reach 161/16 = 10.06 seconds, just past the
        // change.
        engine.RunFrames(150, Frame);
        Assert.Equal(GameScenes.Splash, engine.Scenes.ActiveIndex);
        Assert.NotEqual(before, orbit.Transform.Position);

        engine.RunFrames(10, Frame);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_tutorials_buttons_page_round_and_back_goes_a_page_back()
    {
        var scene = Load(GameScenes.Tutorial);
        var pages = scene.FindObjectOfType<swipr>()!;
        var next = Named<Button>("Next");

        Click(next);
        Click(next);
        Assert.Equal(2, pages.checkvalue);
        Assert.True(pages.panel[2].ActiveSelf);
        Assert.False(pages.panel[0].ActiveSelf);

        // Escape steps back one page, from 2 to 1, and does not leave the tutorial.
        Key(KeyNames.Escape);
        Assert.Equal(1, pages.checkvalue);

        // From page 1, the first click goes to page 0 and the second wraps round to the last page.
        Click(Named<Button>("Previous"));
        Click(Named<Button>("Previous"));
        Assert.Equal(TutorialSceneBuilder.PageTexts.Count - 1, pages.checkvalue);
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.Tutorial));
    }

    [Fact]
    public void A_new_player_names_themselves_buys_the_knockout_picks_its_first_level_and_starts_it()
    {
        Load(GameScenes.MainMenu);
        // With an empty store the menu opens on the name screen.
        Assert.Equal(Menu.NameScreen, MenuSelection.counter);
        var creat = Named<Button>("creat");

        // The click gives the field the focus, so that the typed text goes to it.
        Click(Named<InputField>("inputtext"));
        engine.Input.AddTypedText("Ada");
        engine.RunFrame(Frame);
        Key(KeyNames.Enter);
        Click(Named<Button>("avatarselection2"));
        // By now both a name and an avatar have been given, and the button can be used.
        Assert.True(creat.interactable);
        Click(creat);
        Assert.Equal("Ada", engine.Store.GetString(ProgressKeys.Name));
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);

        // Just enough to show the price being taken: 1600 coins before the purchase and 100 after
        // it mean that the knockout costs 1500.
        engine.Store.SetInt(ProgressKeys.Coins, 1600);
        Click(Named<Button>("MainScreen/MainButtons/OnClickScreen"));
        Click(Named<Button>("RightMode"));
        // The button is kept in a variable because it is checked while the mode is locked and
        // clicked once the mode has been bought.
        var go = Named<Button>("GObuttonMode");
        Assert.False(go.interactable);
        Click(Named<Button>("ModePurchase"));
        Assert.Equal(1, engine.Store.GetInt(MenuModes.UnlockKey(MenuLevels.Knockout)));
        Assert.Equal(100, engine.Store.GetInt(ProgressKeys.Coins));

        Click(go);
        Assert.Equal(Menu.LevelScreen, MenuSelection.counter);
        Click(Named<Button>("RightLevel"));
        // The second level is still locked, so it cannot be started; stepping left returns to the
        // first, which can.
        Assert.False(Named<Button>("Gobutton1").interactable);
        Click(Named<Button>("LeftLevel"));
        Click(Named<Button>("Gobutton1"));
        Assert.Equal(Menu.WaitingScreen, MenuSelection.counter);

        // The level loads only after a delay on the waiting screen. The extra 0.2 seconds make
        // sure that the frames run past it.
        engine.RunFor(VehiclesSelection.LevelLoadDelay + 0.2, Frame);
        Assert.Equal(KnockoutLevel0, engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_name_stored_before_the_first_visit_stands_in_the_name_field_and_confirms_with_an_avatar()
    {
        // Only the name is stored, with neither MenuStarted nor User, so the name screen still
        // comes first. The avatar is then the one thing missing.
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        Load(GameScenes.MainMenu);
        Assert.Equal(Menu.NameScreen, MenuSelection.counter);
        Assert.Equal("Ada", Named<InputField>("inputtext").text);

        Click(Named<Button>("avatarselection1"));
        var creat = Named<Button>("creat");
        Assert.True(creat.interactable);
        Click(creat);
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
        Assert.Equal("Ada", engine.Store.GetString(ProgressKeys.Name));
    }

    [Fact]
    public void Escape_walks_back_through_the_screens_to_the_exit_question_whose_keys_start_on_no()
    {
        engine.Store.SetInt(ProgressKeys.MenuStarted, 1);
        engine.Store.SetInt(ProgressKeys.User, 1);
        Load(GameScenes.MainMenu);
        // Writing the static counter puts the menu on the level screen without clicking through
        // the ones before it.
        MenuSelection.counter = Menu.LevelScreen;
        var menu = engine.ActiveScene.FindObjectOfType<Menu>()!;

        Key(KeyNames.Escape);
        Assert.Equal(MainMenuSceneBuilder.ModeScreen, MenuSelection.counter);
        Key(KeyNames.PadB);
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
        Key(KeyNames.Escape);
        Assert.True(menu.ExitScreen!.ActiveSelf);
        // With the focus on No, the Enter that follows closes the question and stays in the menu.
        Assert.Equal("ExitButtonNo", UiSystem.Of(engine.ActiveScene).Focused?.Owner.Name);
        Key(KeyNames.Enter);
        Assert.False(menu.ExitScreen.ActiveSelf);

        // The first Escape opens the question again and the second dismisses it, leaving the main
        // screen in place.
        Key(KeyNames.Escape);
        Key(KeyNames.Escape);
        Assert.False(menu.ExitScreen.ActiveSelf);
        Assert.Equal(Menu.MainScreen, MenuSelection.counter);
    }

    [Fact]
    public void The_main_screen_opens_with_PLAY_focused_so_Enter_alone_goes_on_to_the_modes()
    {
        // With both values set the menu skips the name screen and opens on the main screen.
        engine.Store.SetInt(ProgressKeys.MenuStarted, 1);
        engine.Store.SetInt(ProgressKeys.User, 1);
        Load(GameScenes.MainMenu);
        engine.RunFrame(Frame);
        Assert.Same(Named<Button>("MainScreen/MainButtons/OnClickScreen"), UiSystem.Of(engine.ActiveScene).Focused);
        Key(KeyNames.Enter);
        Assert.Equal(MainMenuSceneBuilder.ModeScreen, MenuSelection.counter);
    }

    [Fact]
    public void NEXT_on_the_tutorials_last_page_ends_the_tutorial_and_goes_on_to_the_race()
    {
        // The level to play is static and must be set before the tutorial ends, since that is
        // where it leads. Scene 1 is one of the registered stubs.
        RaceSelection.leveltoplay = 1;
        var scene = Load(GameScenes.Tutorial);
        var pages = scene.FindObjectOfType<swipr>()!;
        var next = Named<Button>("Next");
        // Count - 1 presses lead from page 0 to the last page. They work without a click because
        // NEXT holds the focus.
        for (int i = 1; i < TutorialSceneBuilder.PageTexts.Count; i++) Key(KeyNames.Enter);
        Assert.Equal(TutorialSceneBuilder.PageTexts.Count - 1, pages.checkvalue);
        Assert.Same(next, UiSystem.Of(scene).Focused);

        Key(KeyNames.Enter);
        // A second press while the tutorial is ending must not turn the page. Unlike Previous on
        // page 0, NEXT does not wrap here.
        Key(KeyNames.Enter);
        Assert.Equal(TutorialSceneBuilder.PageTexts.Count - 1, pages.checkvalue);
        engine.RunFor(Tutorialofgame.SkipSeconds + 0.5, Frame);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_mode_screen_from_the_main_screen()
    {
        engine.Store.SetInt(ProgressKeys.MenuStarted, 1);
        engine.Store.SetInt(ProgressKeys.User, 1);
        Load(GameScenes.MainMenu);
        var ui = UiSystem.Of(engine.ActiveScene);
        var play = Named<Button>("MainScreen/MainButtons/OnClickScreen");

        // Tab through the controls until PLAY has the focus; the main screen has fewer than thirty.
        for (int i = 0; i < 30 && ui.Focused != play; i++) Key(KeyNames.Tab);
        Assert.Same(play, ui.Focused);
        Assert.True(ui.FocusVisible);
        Key(KeyNames.Enter);
        Assert.Equal(MainMenuSceneBuilder.ModeScreen, MenuSelection.counter);
    }

    [Theory]
    [InlineData(InputActions.GamepadRightX, null, true)]
    [InlineData(null, TurntableSticks.SpinRightKey, true)]
    [InlineData(null, KeyNames.Right, false)]
    public void The_right_stick_or_a_held_spin_key_spins_the_showroom_and_holds_the_orbit_meanwhile_while_the_arrows_only_move_the_focus(string? axis, string? key, bool spins)
    {
        engine.Store.SetInt(ProgressKeys.MenuStarted, 1);
        Load(GameScenes.MainMenu);
        var table = Named<TurntableSticks>("Turntable");
        var orbit = engine.ActiveScene.FindObjectOfType<CameraRotateTarget>()!;

        // The same frames once idle and once with the control held: the control must add its own turn.
        var idleStart = table.Transform.Rotation;
        // Both measurements last eight frames, half a second, so their difference is the control's
        // own doing.
        engine.RunFrames(8, Frame);
        float idle = Angle(idleStart, table.Transform.Rotation);

        if (axis is not null) engine.Input.SetAxis(axis, 1f);
        if (key is not null) engine.Input.SetKey(key, true);
        var heldStart = table.Transform.Rotation;
        engine.RunFrames(8, Frame);
        // The held control must add more than 30 degrees to the idle turn. For the arrow key the
        // same comparison must come out false.
        Assert.Equal(spins, Angle(heldStart, table.Transform.Rotation) > idle + 30f);
        // The orbit stops while the player spins the table, and one frame after the release it
        // must be running again.
        Assert.Equal(!spins, orbit.Orbit);

        if (axis is not null) engine.Input.SetAxis(axis, 0f);
        if (key is not null) engine.Input.SetKey(key, false);
        engine.RunFrame(Frame);
        Assert.True(orbit.Orbit);
    }

    /// <summary>
    /// Returns the angle between two rotations in degrees, from 0 to 180. A quaternion and its
    /// negative are the same rotation, hence the absolute value. The clamp keeps a dot product
    /// rounded to just above 1 from giving NaN. A dot product of 0.5, for example, gives 2 * 60 =
    /// 120 degrees.
    /// </summary>
    private static float Angle(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Finds the one visible object with this name, or whose path ends in it, that carries a T. The
    /// slash before the suffix makes it match whole names, so "Next" does not find an object called
    /// "GoNext". A longer path tells apart objects that share a name; no match or several fail the
    /// test.
    /// </summary>
    private T Named<T>(string path)
        where T : class
    {
        var matches = new List<T>();
        foreach (var o in engine.ActiveScene.Objects)
        {
            if (o.ActiveInHierarchy && (o.Name == path || o.Path.EndsWith("/" + path, StringComparison.Ordinal)) && o.GetBehaviour<T>() is { } b) matches.Add(b);
        }

        return Assert.Single(matches);
    }

    private void Click(Behaviour control)
    {
        var ui = UiSystem.Of(engine.ActiveScene);
        // A screen shown by the last click may not have been laid out yet, so the layout is
        // refreshed before the centre is read.
        ui.LayoutAll();
        engine.Input.PointerPosition = control.GetBehaviour<RectTransform>()!.ScreenRect.Center;
        engine.Input.SetPointer(true);
        engine.RunFrame(Frame);
        // Press and release each get a frame of their own, so the UI sees both states.
        engine.Input.SetPointer(false);
        engine.RunFrame(Frame);
    }

    private void Key(string name)
    {
        engine.Input.SetKey(name, true);
        engine.RunFrame(Frame);
        engine.Input.SetKey(name, false);
        engine.RunFrame(Frame);
    }

    // The game-services panel's own buttons sit on the profile screen: sign in again, count up, post.
    [Fact]
    public void The_profile_screen_signs_in_counts_and_posts_the_services_panels_score()
    {
        // The fake takes the place of the device from the constructor, and does so before the
        // online services are installed.
        engine.Services.Set<Platform.Devices.IDevice>(new Tests.Services.FakeDevice());
        Gridline.Game.Services.OnlineServices.Install(engine, new Gridline.Game.Services.OnlineServicesOptions());
        engine.Store.SetInt(ProgressKeys.MenuStarted, 1);
        Load(GameScenes.MainMenu);
        // The panel's buttons must be on the visible screen, since Press does not look among
        // hidden objects.
        engine.ActiveScene.FindObjectOfType<Menu>()!.OnClickScreen(MainMenuSceneBuilder.ProfileScreenIndex);
        engine.RunFrame(Frame);

        Press("ConnectBtn");
        for (int i = 0; i < 3; i++) Press("CounterBtn");
        Press("PostScoreBtn");

        Assert.True(engine.Log.Contains("Logged In!"));
        // Three presses from zero give 3, which must show on the label and be the best score on
        // the board after posting.
        Assert.Equal("SCORE 3", engine.ActiveScene.FindByPath("MenuCanvas/ProfileScreen/ServicesPanel/CounterBtn/Label")!.GetBehaviour<Text>()!.text);
        Assert.Equal(3, Platform.Sdk.GameServices.For(engine).GetBestScore(Gridline.Game.Services.GameServiceIds.PanelBoard));
    }

    private void Press(string name)
    {
        var control = engine.ActiveScene.FindByName(name, includeHidden: false)!.GetBehaviour<Selectable>()!;
        // Passing the name as the message tells which control was not ready.
        Assert.True(control.IsInteractable, name);
        PlayerHands.Press(engine, control);
    }
}
