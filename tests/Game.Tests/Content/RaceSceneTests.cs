/*
 * Loads race scenes through a real engine and checks what the race depends on: object names and
 * tags, hidden screens, lap totals, the type of finish line and paint that carries over between
 * scenes. Tests that look at a scene as built call LoadNow directly, while those that need the
 * race's start behaviour go through Load, which also runs a few frames. Choices that shape a
 * scene, such as the player's name or the lap choice, are set before it loads.
 */
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Racing;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Content;

public sealed class RaceSceneTests
{
    private readonly GameEngine engine;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own engine.
    /// RethrowHookExceptions lets an exception thrown in a scene's hooks fail the test.
    /// </summary>
    public RaceSceneTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true });
    }

    /// <summary>
    /// The three frames let the race's start run, which hides the screens it has looked up; a test
    /// that needs them as built must not use this.
    /// </summary>
    private Scene Load(int index)
    {
        var scene = engine.Scenes.LoadNow(index);
        engine.RunFrames(3);
        return scene;
    }

    /// <summary>
    /// Throws on a missing path, so a renamed object fails by name and cannot pass for a hidden one
    /// in Shown.
    /// </summary>
    private static SceneObject Find(Scene scene, string path) => scene.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    /// <summary>
    /// Asks for the state in the hierarchy, so an object that is itself on still counts as hidden
    /// under a parent that is off.
    /// </summary>
    private static bool Shown(Scene scene, string path) => Find(scene, path).ActiveInHierarchy;

    [Fact]
    public void Track_scene_1_loads_from_the_table_with_its_race_objects_named_and_tagged()
    {
        // As built, before the race's start hides what it looked up.
        var scene = engine.Scenes.LoadNow(1);
        Assert.Equal("FormulaTrack1", engine.Scenes.ActiveName);
        var entry = TrackSceneTable.Shipped.At(1)!;
        Assert.NotNull(scene.FindByPath("Track/FinishLine"));

        // Four rivals on the grid, tagged as computer cars, and the player's car from the spawn.
        var rivals = scene.FindObjectsWithTag(Tags.AI);
        // The order matters as well as the names, since a rival's place in this row gives the
        // number it adds when the player has its name.
        Assert.Equal(["Marlow", "Ingrid", "Teodor", "Anouk"], rivals.Select(o => o.Name));
        Assert.All(rivals, r => Assert.NotNull(r.GetBehaviour<AiDriver>()));
        Assert.NotNull(scene.FindWithTag(Tags.Player));
        Assert.NotNull(scene.FindByName("SpawnPoint"));

        // Objects the race looks up by tag.
        Assert.Equal("speedT", scene.FindObjectsWithTag(Tags.SpeedText).Single().Name);
        Assert.Equal("coinscountingsound", scene.FindObjectsWithTag(Tags.ScoreCounting).Single().Name);
        // Single throws on no object and on several, so each camera tag must be carried by exactly
        // one.
        Assert.Equal(["EffectCam", "EffectCam2", "EffectCam3"], new[] { Tags.Cam1, Tags.Cam2, Tags.Cam3 }.Select(t => scene.FindObjectsWithTag(t).Single().Name));
        Assert.NotNull(scene.FindObjectOfType<VehicleCamera>());
        Assert.Equal(entry.Layout, TrackSceneTable.Shipped.At(1)!.Layout);
    }

    /// <summary>
    /// The clash is case-sensitive: "Ingrid" turns the second rival into "Ingrid 2", while "ingrid"
    /// counts as a different name and leaves the rivals as they are.
    /// </summary>
    [Theory]
    [InlineData("Ingrid", new[] { "Marlow", "Ingrid 2", "Teodor", "Anouk" })]
    [InlineData("ingrid", new[] { "Marlow", "Ingrid", "Teodor", "Anouk" })]
    public void A_player_who_took_a_rivals_name_keeps_it_and_the_rival_adds_its_grid_number(string player, string[] rivals)
    {
        // The race finds the player's row of the finish table by name, so two racers may not share one.
        engine.Store.SetString(ProgressKeys.Name, player);
        var scene = engine.Scenes.LoadNow(1);
        Assert.Equal(rivals, scene.FindObjectsWithTag(Tags.AI).Select(o => o.Name));
        Assert.Equal(player, scene.FindWithTag(Tags.Player)!.Name);
    }

    [Fact]
    public void The_race_screens_are_hidden_at_load_and_show_when_switched_on()
    {
        var scene = Load(1);
        // The in-race HUD waits for the cars to be released.
        string[] hidden = ["Hud/RaceFinishedOff", "PauseCanvas/pauseScreen", "ResultCanvas/RaceFinishedOn", "NoticeCanvas/Novideo", "NoticeCanvas/AdMightAppear", "Hud/RaceStart0"];
        Assert.All(hidden, p => Assert.False(Shown(scene, p), p));

        Find(scene, "Hud/RaceFinishedOff").SetActive(true);
        Find(scene, "Hud/RaceFinishedOff/NosArea/speedT").SetActive(true);
        Find(scene, "PauseCanvas/pauseScreen").SetActive(true);
        Find(scene, "ResultCanvas/RaceFinishedOn").SetActive(true);
        Find(scene, "ResultCanvas/coinscountingsound").SetActive(true);
        engine.RunFrames(1);
        var dump = UiDump.Write(scene);
        // Each string is sought as a run of the dump's tab-separated text, so one that stops after
        // a flag leaves the rest of its line unchecked. The Resume and FinishPositionText4 strings
        // go on to the text shown.
        foreach (var line in new[]
        {
            "Hud/RaceFinishedOff/NosArea/speedT\ttrue",
            "Hud/RaceFinishedOff/pause\ttrue\ttrue",
            "PauseCanvas/pauseScreen/PausePanel/Resume\ttrue\ttrue\tRESUME",
            "PauseCanvas/pauseScreen/PausePanel/restart\ttrue\ttrue",
            "PauseCanvas/pauseScreen/PausePanel/Menubutton\ttrue\ttrue",
            "ResultCanvas/RaceFinishedOn/ResultPanel/Row4/FinishPositionText4\ttrue\t-\t5TH",
            "ResultCanvas/coinscountingsound/TotalCoins\ttrue",
            "ResultCanvas/RaceFinishedOn/ResultPanel/continuegame\ttrue\ttrue",
        })
        {
            Assert.Contains(line, dump, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The lap choice counts from zero, so on scene 3 a choice of 2 gives 3 laps. Scenes 7 and 22
    /// take the total from their own entries: choices of 0 and 4 would give 1 and 5, but the line
    /// holds 4 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 2, 3)]
    [InlineData(7, 0, 4)]
    [InlineData(22, 4, 3)]
    public void The_finish_line_holds_the_lap_total_of_the_entry_and_the_tracker_reads_it(int index, int lapscheck, int laps)
    {
        RaceSelection.lapscheck = lapscheck;
        var scene = Load(index);
        var tracker = scene.FindObjectOfType<RacePositionTracker>()!;
        Assert.Equal(laps, tracker.finishLine!.lapTotal);
        Assert.Equal(laps, tracker.lapTotal);
        Assert.Equal("0/" + laps, Find(scene, "Hud/RaceFinishedOff/LapBox/Laptext").GetBehaviour<Text>()!.text);
    }

    [Fact]
    public void The_game_registers_a_race_scene_for_every_track_index()
    {
        // Uses the overload without a list of scene sources, so this checks the registration the
        // game gets by default, not the constructor's catalogue.
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        Assert.All(TrackSceneTable.TrackIndices(), i => Assert.True(catalogue.Contains(i), $"no scene at {i}"));
        Assert.Equal("FormulaTrack6", catalogue.Entries.Single(e => e.BuildIndex == 6).Name);
    }

    /// <summary>
    /// Adds nothing but a type of its own, which is enough for IsType, as it demands the exact
    /// type, to tell whether Build used its type argument.
    /// </summary>
    private sealed class EliminationLine : RaceFinishLine
    {
    }

    [Fact]
    public void The_builder_makes_the_finish_line_of_the_given_type()
    {
        // Assigned inside the callback below, which LoadFixture runs before it returns, so the
        // asserts can read it.
        RaceScene race = null!;
        engine.Scenes.LoadFixture("race", s => race = RaceScene.Build<EliminationLine>(s, TrackSceneTable.Shipped.At(7)!));
        Assert.IsType<EliminationLine>(race.Track.FinishLine);
        // Compares references: the tracker must hold the very line the track was built with, not
        // an equal one.
        Assert.Same(race.Track.FinishLine, race.Standings.Tracker.finishLine);
        // Here the grid is the garage's cars in catalogue order, all tagged as the player's, where
        // scene 1 has rivals tagged as computer cars.
        Assert.Equal(6, race.Grid.Vehicles.Count);
        Assert.Equal(CarCatalogue.Garage.Select(c => c.Name), race.Grid.Vehicles.Select(v => v.Name));
        Assert.All(race.Grid.Vehicles, v => Assert.Equal(Tags.Player, v.Tag));
    }

    [Fact]
    public void Paint_chosen_in_one_scene_shows_on_the_same_car_in_the_next()
    {
        Load(1);
        var first = CarTemplates.Of(engine).Garage()[2];
        // The colour is set on the engine's shared material, found by the car's body name, and not
        // on a car in the scene. The second scene loads on the same engine and so finds the same
        // material.
        SharedMaterials.Of(engine).Get(SharedMaterials.BodyName(first.Name), default).color = Platform.Media.Color.FromHex("#00FF00");
        var scene = Load(2);
        var copy = scene.Instantiate(CarTemplates.Of(engine).Garage()[2]);
        var bodies = copy.GetBehavioursInChildren<Platform.Media.MeshRenderer>(includeHidden: true).Select(r => r.material).Where(m => m!.Name == SharedMaterials.BodyName(first.Name)).ToList();
        // Assert.All passes on an empty list, so without this a changed material name would go
        // unnoticed.
        Assert.NotEmpty(bodies);
        Assert.All(bodies, m => Assert.Equal(Platform.Media.Color.FromHex("#00FF00"), m!.color));
    }
}
