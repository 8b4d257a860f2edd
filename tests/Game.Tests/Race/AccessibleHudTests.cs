/*
 * Runs a whole race scene in the engine and checks that the accessibility options change what the
 * HUD shows. xUnit makes a new instance for each test case, so the constructor gives each one its
 * own engine, with a player name and the first-time controls flag stored before a scene loads.
 * Race then loads the first career track, and the tests set PlayerOptions and step frames. An
 * option takes effect when a frame runs, so checks come after RunFrames.
 */
using Gridline.Game.Content;
using Gridline.Game.Race;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Minimap;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Tests.Race;

public sealed class AccessibleHudTests
{
    private const double Step = 1.0 / 60;
    private readonly GameEngine engine;

    public AccessibleHudTests()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, [new TrackScenes()]);
        engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = 3 });
        engine.Store.SetString(ProgressKeys.Name, "Ada");
        engine.Store.SetInt(ProgressKeys.FirstTimeControls, 1);
        RunHooks.Of(engine).Autopilot = true;
    }

    /// <summary>
    /// Selects the track before loading it, then runs two frames so that the scene's start code has
    /// run before a test looks anything up.
    /// </summary>
    private Scene Race()
    {
        DirectLaunch.Select(GameScenes.FirstCareerTrack, null);
        var scene = engine.Scenes.LoadNow(GameScenes.FirstCareerTrack);
        engine.RunFrames(2, Step);
        return scene;
    }

    private Text Caption(Scene scene) => scene.FindByName("Caption")!.GetBehaviour<Text>()!;

    [Fact]
    public void The_palette_and_high_contrast_repaint_the_hud_and_go_back_when_switched_off()
    {
        var scene = Race();
        var player = scene.FindWithTag(Tags.Player)!.GetBehaviour<MinimapMarker>()!;
        var rival = scene.FindObjectsOfType<MinimapMarker>().First(m => m != player);
        var lapBox = scene.FindByName("LapBox")!.GetBehaviour<Image>()!;
        // The scene's own colours and scale are captured here, not written as constants, so the
        // last check proves an exact return to them.
        var before = (player.color, player.scale, rival.color, lapBox.color);

        var o = PlayerOptions.For(engine);
        o.ColourBlindPalette = true;
        o.HighContrast = true;
        engine.RunFrames(1, Step);
        Assert.Equal((AccessibleHud.PlayerMarker, before.scale * AccessibleHud.PlayerMarkerScale, AccessibleHud.RivalMarker, AccessibleHud.ContrastPanel), (player.color, player.scale, rival.color, lapBox.color));

        o.ColourBlindPalette = false;
        o.HighContrast = false;
        engine.RunFrames(1, Step);
        Assert.Equal(before, (player.color, player.scale, rival.color, lapBox.color));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_captions_on_the_countdown_and_an_empty_nos_show_as_text(bool captions)
    {
        PlayerOptions.For(engine).Captions = captions;
        var scene = Race();
        var seen = new HashSet<string>();
        // Twelve seconds, about 720 frames, cover the countdown and the crossing that starts the
        // only lap.
        for (int i = 0; i < 12 / Step; i++)
        {
            engine.RunFrame(Step);
            if (Caption(scene).Owner.ActiveInHierarchy) seen.Add(Caption(scene).text);
        }

        scene.FindWithTag(Tags.Player)!.GetBehaviour<VehicleController>()!.nosLevel = 0f;
        engine.RunFrames(2, Step);
        if (Caption(scene).Owner.ActiveInHierarchy) seen.Add(Caption(scene).text);

        // A race launched alone is one lap long: its first lap is the last.
        string[] expected = captions ? [.. GamePlay.CountdownCaptions, LapCounter.LastLapCaption, CaptionLine.NosEmptyCaption] : [];
        // A set has no order and drops repeats, so both sides are sorted and a caption shown for
        // many frames counts once.
        Assert.Equal(expected.Order(), seen.Order());
    }
}
