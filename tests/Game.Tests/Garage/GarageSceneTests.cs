/*
 * Drives the garage scene through its named buttons and keys, then checks the store, the static
 * race selection and the objects on screen. The constructor prepares an offline engine with the
 * garage and twelve empty tracks, Open loads the garage and lets it start, and Click or Key acts
 * and runs the frames that let the action take effect. Tests that need coins in hand store them
 * before Open. The later steps of a click path depend on the earlier ones, because buttons are
 * hidden or disabled until their turn.
 */
using System.Collections;
using System.Reflection;
using Gridline.Game.Content;
using Gridline.Game.Garage;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Game.Tests.Services;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Garage;

/// <summary>The garage scene as the build list makes it, driven through its buttons by name.</summary>
public sealed class GarageSceneTests
{
    private const double Frame = 1.0 / 30;

    /// <summary>
    /// xUnit creates the class anew for each test, so store and scenes are not shared between
    /// tests.
    /// </summary>
    private readonly GameEngine engine;

    public GarageSceneTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new GarageScenes()]);

        // The tracks themselves are not under test: an empty scene shows the launch arrived.
        for (int i = 1; i <= 12; i++) catalogue.Register(i, GameScenes.NameOf(i)!, static s => s.CreateObject("Track"));
        engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });
        engine.Services.Set<Platform.Devices.IDevice>(new FakeDevice { Online = false });
        engine.Services.Set<IAudioBackend>(new CountingAudio());
        OnlineServices.Install(engine, new OnlineServicesOptions());
    }

    private Scene Open()
    {
        var scene = engine.Scenes.LoadNow(GameScenes.Garage);
        engine.RunFrames(2, Frame);
        return scene;
    }

    /// <summary>Presses the one shown button of that name, as a player would: it must be there and usable.</summary>
    private void Click(string name)
    {
        var scene = engine.ActiveScene;
        var target = scene.FindByName(name, includeHidden: false) ?? throw new Xunit.Sdk.XunitException($"no shown object named {name}");
        var button = target.GetBehaviour<Button>() ?? throw new Xunit.Sdk.XunitException($"{name} is not a button");
        // The press goes straight to onClick rather than through pointer input, so the test itself
        // has to insist that the button is usable.
        Assert.True(button.IsInteractable, $"{name} cannot be pressed");
        button.onClick.Invoke();
        engine.RunFrames(1, Frame);
    }

    [Fact]
    public void The_garage_builds_headless_with_every_field_of_the_garage_pointing_at_its_objects()
    {
        var scene = Open();
        Assert.Equal("Garage", engine.Scenes.ActiveName);
        var garage = scene.FindObjectOfType<VehicleSelection>()!;

        var unset = new List<string>();
        // Reflection picks up fields added later without a change here. Value types are skipped
        // because they hold no object reference; an array or list fails when it is empty or has a
        // null entry, and is reported with "[]" after its name.
        foreach (var field in typeof(VehicleSelection).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType.IsValueType) continue;
            var value = field.GetValue(garage);
            if (value is null) unset.Add(field.Name);
            else if (value is IList list && (list.Count == 0 || list.Cast<object?>().Any(static e => e is null))) unset.Add(field.Name + "[]");
        }

        Assert.Empty(unset);

        // Six cars on the turntable, one shown: the first, with its own panel.
        Assert.Equal(6, garage.Vehicles.Length);
        Assert.Equal([true, false, false, false, false, false], garage.Vehicles.Select(v => v.ActiveInHierarchy));
        Assert.True(garage.CarsUpgrades[0].ActiveInHierarchy);
        // A car needs children under it, so a bare object in the array would not pass.
        Assert.All(garage.Vehicles, v => Assert.NotEmpty(v.Transform.Children));
    }

    [Fact]
    public void A_click_path_buys_upgrades_and_selects_a_car_then_races_track_one_on_two_laps()
    {
        engine.Store.SetInt(ProgressKeys.Coins, 10000);
        var scene = Open();
        var garage = scene.FindObjectOfType<VehicleSelection>()!;

        Click("selectingRight");
        Assert.Equal(1, RaceSelection.counterVehicle);
        Click("Purchase1");
        Assert.Equal(1, engine.Store.GetInt(StoreKey.Compose(ProgressKeys.Cars, 1)));
        // The purchase costs 4500 and leaves 5500; the upgrade further down costs 1500 and leaves
        // 4000.
        Assert.Equal(10000 - 4500, engine.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal("5500", garage.CashAmountotal[0].text);

        Click("upgradebtn1");
        Assert.Equal(1, engine.Store.GetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, 1)));
        Assert.Equal(10000 - 4500 - 1500, engine.Store.GetInt(ProgressKeys.Coins));
        Assert.False(garage.upgradebtn[1].ActiveInHierarchy);

        Click("selectbtn1");
        Assert.Equal(1, engine.Store.GetInt(ProgressKeys.Selected));

        Click("StartButton");
        Assert.True(scene.FindByName("CareerScreen")!.ActiveInHierarchy);
        // The launch button stays disabled until a track is picked, which is why Loadcareer1 comes
        // before LoadFromRace.
        Assert.False(scene.FindByName("LoadFromRace")!.GetBehaviour<Button>()!.interactable);
        Click("Loadcareer1");
        Click("pluslap");
        Assert.Equal("2", garage.lapfield!.text);
        Click("LoadFromRace");
        Assert.True(garage.LoadingScreen!.ActiveInHierarchy);

        // The track is asked for only once the launch delay has run.
        engine.RunFrames((int)((VehicleSelection.LoadDelaySeconds - 0.5) / Frame), Frame);
        Assert.Equal(GameScenes.Garage, engine.Scenes.ActiveIndex);
        // One more second carries the clock from about half a second short of the launch delay to
        // about half a second past it, so the load must fall between the two checks.
        engine.RunFrames((int)(1.0 / Frame), Frame);
        Assert.Equal(GameScenes.FirstCareerTrack, engine.Scenes.ActiveIndex);
        Assert.Equal(0, RaceSelection.countermode);
        // lapscheck is one less than the laps shown: the field reads "2" and the stored value is
        // 1.
        Assert.Equal(1, RaceSelection.lapscheck);
    }

    [Fact]
    public void Enter_alone_opens_the_career_from_the_garage_picks_its_first_track_and_races_it()
    {
        var scene = Open();
        // No button is named here, so the test relies on which control Enter acts on at each step.
        // The first press opens the career screen, and the next two must pick a track and launch
        // it.
        Key(KeyNames.Enter);
        Assert.True(scene.FindByName("CareerScreen")!.ActiveInHierarchy);
        Key(KeyNames.Enter);
        Key(KeyNames.Enter);
        Assert.True(scene.FindObjectOfType<VehicleSelection>()!.LoadingScreen!.ActiveInHierarchy);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that calls in a row count as
    /// separate presses.
    /// </summary>
    private void Key(string name)
    {
        engine.Input.SetKey(name, true);
        engine.RunFrame(Frame);
        engine.Input.SetKey(name, false);
        engine.RunFrame(Frame);
    }

    [Fact]
    public void Closing_the_profile_with_back_keeps_the_garage_knowing_it_is_shut()
    {
        var scene = Open();
        var garage = scene.FindObjectOfType<VehicleSelection>()!;
        Click("open");
        var panel = scene.FindByName("menuprofileopen")!;
        Assert.True(panel.GetBehaviour<ModalPanel>()!.IsOpen);

        // What Escape or B does to an open panel.
        panel.GetBehaviour<ModalPanel>()!.Close();
        // The panel was shut without going through a garage button, yet checkopen must drop to 0,
        // or the garage's record would disagree with the hidden panel.
        Assert.Equal(0, garage.checkopen);
        Click("open");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(1, garage.checkopen);
    }

    // The profile card shows the picture chosen in the main menu's picker, as the menu shows it.
    [Fact]
    public void The_profile_shows_the_picture_chosen_in_the_menu()
    {
        var scene = Open();
        // The choice is stored after the garage has started, so the card must pick it up on
        // opening. Picture 3 is entry 3 of PictureColours, counted from zero.
        engine.Store.SetInt(ProgressKeys.SelectImage, 3);
        engine.Store.SetInt(ProgressKeys.User, 1);
        Click("open");
        engine.RunFrames(2, Frame);

        var picture = scene.FindByName("setImage")!;
        Assert.True(picture.ActiveInHierarchy);
        var sprite = picture.GetBehaviour<Image>()!.sprite;
        Assert.NotNull(sprite);
        Assert.Equal(Gridline.Game.Content.MainScreenPart.PictureColours[3], sprite.GetPixel(0, 0));
    }
}
