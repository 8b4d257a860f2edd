/*
 * Steps the splash and tutorial behaviours frame by frame to pin down when they load the next
 * scene. Most tests build an engine with empty scenes at the indices that may be loaded, put the
 * behaviour in a fixture scene, then run frames of a sixteenth of a second and read the active
 * index and the load count. The fresh-start test takes its engine from RaceFixture instead, so the
 * race that follows the splash can be inspected.
 */
using Gridline.Game.Content;
using Gridline.Game.Frontend;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Game.Tests.Race;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.Frontend;

public sealed class SplashAndTutorialTests
{
    private const double Frame = 1.0 / 16;

    /// <summary>An engine whose build list holds an empty scene at each of the given indices.</summary>
    private static GameEngine EngineWithScenes(params int[] indices)
    {
        var catalogue = new SceneCatalogue();
        foreach (var i in indices) catalogue.Register(i, GameScenes.NameOf(i)!, s => s.CreateObject("scene" + i));
        return new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });
    }

    private static void LoadSplash(GameEngine engine) =>
        engine.Scenes.LoadFixture("Splash", s => s.CreateObject("Splesh").AddBehaviour<Splesh>(), GameScenes.Splash);

    [Theory]
    [InlineData(1f, 160)]
    [InlineData(0.5f, 320)]     // ten seconds of the game's clock, not of the wall's
    public void The_splash_loads_the_first_career_track_once_ten_seconds_after_its_first_frame(float timeScale, int framesToWait)
    {
        var engine = EngineWithScenes(0, 1);
        LoadSplash(engine);
        engine.Clock.TimeScale = timeScale;
        int loads = engine.Scenes.LoadCount;

        // This first frame starts the wait. At scale 1 the load then falls 160 frames later; at
        // scale 0.5 a frame is worth 1/32 of a second, so ten seconds take 320.
        engine.RunFrame(Frame);
        engine.RunFrames(framesToWait - 1, Frame);
        Assert.Equal(GameScenes.Splash, engine.Scenes.ActiveIndex);

        engine.RunFrame(Frame);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        Assert.Equal(loads + 1, engine.Scenes.LoadCount);

        // 400 frames are 25 seconds, or 12.5 at half speed, so a wait that started over would have
        // time to load again.
        engine.RunFrames(400, Frame);
        Assert.Equal(loads + 1, engine.Scenes.LoadCount);
    }

    [Fact]
    public void On_a_fresh_start_the_splash_leads_to_the_first_race_with_the_controls_panel_up()
    {
        var race = new RaceFixture(online: false);
        LoadSplash(race.Engine);

        // 10.2 seconds are a little over 163 frames, past the 161 the splash needs.
        race.Engine.RunFor(10.2, Frame);
        race.Frames(2);

        Assert.Equal("FormulaTrack1", race.Engine.Scenes.ActiveName);
        Assert.True(race.Scene.Race.FirstTimeControlpanel!.ActiveInHierarchy);
        Assert.Equal(0f, GamePlay.countStart);
    }

    [Fact]
    public void The_tutorial_notes_it_was_seen()
    {
        var engine = EngineWithScenes(0);
        engine.Scenes.LoadFixture("Tutorial", s => s.CreateObject("Tutorial").AddBehaviour<Tutorialofgame>(), GameScenes.Tutorial);
        Assert.Equal(0, engine.Store.GetInt("T"));
        engine.RunFrame(Frame);
        Assert.Equal(1, engine.Store.GetInt("T"));
    }

    [Theory]
    [InlineData(4, new[] { 0 })]
    [InlineData(9, new[] { 0, 16 })]        // a second press a second later
    [InlineData(2, new[] { 0, 46 })]        // a second press on the first one's last frame
    [InlineData(0, new[] { 0, 1, 2 })]      // before any launch the garage's index 0 is the race
    public void Skip_loads_the_chosen_race_three_seconds_after_the_first_press(int race, int[] pressFrames)
    {
        var engine = EngineWithScenes(0, 2, 4, 9);
        Tutorialofgame tutorial = null!;
        engine.Scenes.LoadFixture("Tutorial", s => tutorial = s.CreateObject("Tutorial").AddBehaviour<Tutorialofgame>(), GameScenes.Tutorial);
        // leveltoplay is static, so it outlives the engine and must be set by the test itself.
        RaceSelection.leveltoplay = race;
        engine.RunFrame(Frame);
        int loads = engine.Scenes.LoadCount;

        // A press before run 1 ends its three seconds on run 48, since 48 / 16 = 3, so these 47
        // runs must stay in the tutorial. Had the press at 46 restarted the wait, the load would
        // come on run 94.
        for (int frame = 0; frame < 47; frame++)
        {
            if (pressFrames.Contains(frame)) tutorial.Skipbtn();
            engine.RunFrame(Frame);
            Assert.Equal(GameScenes.Tutorial, engine.Scenes.ActiveIndex);
        }

        engine.RunFrame(Frame);
        Assert.Equal(race, engine.Scenes.ActiveIndex);
        engine.RunFrames(100, Frame);
        Assert.Equal(loads + 1, engine.Scenes.LoadCount);
    }
}
