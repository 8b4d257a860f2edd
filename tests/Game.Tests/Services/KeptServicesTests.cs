/*
 * Loads several roads of scenes, each in one fresh engine, and after every load checks who
 * survived. The fake device and the online services are installed before the first load, so the
 * scenes find them on waking. Each scene must hold one live advert controller and one live
 * services panel, and the game services must be signed in.
 */
using Gridline.Game.Content;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Tests.Services;

/// <summary>
/// The advert controller and the game-services panel live across loads. Whichever scene a run
/// starts in, each exists once in every scene after it, so adverts, rewarded videos and
/// achievements work on every road.
/// </summary>
public sealed class KeptServicesTests
{
    private const double Step = 1.0 / 60;

    [Theory]
    [InlineData(new[] { GameScenes.Splash, GameScenes.FirstCareerTrack, GameScenes.Garage, GameScenes.MainMenu, 2 })]
    [InlineData(new[] { GameScenes.Garage, GameScenes.FirstChampionship, GameScenes.Garage, GameScenes.MainMenu })]
    [InlineData(new[] { GameScenes.MainMenu, GameScenes.FirstKnockout, GameScenes.MainMenu, GameScenes.Garage })]
    [InlineData(new[] { GameScenes.FirstCareerTrack, GameScenes.Garage })]
    public void Every_scene_of_a_road_has_one_advert_controller_and_one_services_panel_with_the_services_signed_in(int[] road)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true, Seed = 1 });
        engine.Services.Set<Platform.Devices.IDevice>(new FakeDevice());
        OnlineServices.Install(engine, new OnlineServicesOptions());

        // Kept across the whole road: the first scene sets it, and each later scene must hold that
        // very object, so a fresh controller per scene would fail even with a count of one.
        AdController? first = null;
        foreach (int index in road)
        {
            engine.Scenes.LoadNow(index);
            engine.RunFrames(3, Step);
            var scene = engine.ActiveScene;
            string where = scene.Name;

            // A copy that gave way on waking can still turn up in the search, so destroyed and
            // removed ones are left out before counting. Hidden objects are included.
            var adverts = scene.FindObjectsOfType<AdController>(includeHidden: true).Where(c => !c.IsDestroyed && !c.RemovedOnWaking).ToList();
            Assert.True(adverts.Count == 1, $"{adverts.Count} advert controllers in {where}");
            Assert.Same(adverts[0], AdController.Instance);
            first ??= adverts[0];
            Assert.Same(first, adverts[0]);

            int panels = scene.FindObjectsOfType<LeaderBoardCalling>(includeHidden: true).Count(p => !p.IsDestroyed);
            Assert.True(panels == 1, $"{panels} services panels in {where}");
            Assert.True(GameServices.For(engine).IsAuthenticated, "game services not signed in in " + where);
        }
    }
}
