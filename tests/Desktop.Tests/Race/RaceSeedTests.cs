using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Vehicles;

namespace Gridline.Desktop.Tests.Race;

/// <summary>The launch's seed is what sets the computer drivers of a real track scene apart.</summary>
public sealed class RaceSeedTests
{
    private static List<(float Line, float Braking, float Reaction)> Drivers(int seed)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed, RethrowHookExceptions = true });
        GameRuntime.Install(engine);
        var scene = engine.Scenes.LoadNow(GameScenes.FirstCareerTrack);
        var drivers = scene.FindObjectsOfType<AiDriver>(includeHidden: true);
        Assert.NotEmpty(drivers);
        return drivers.Select(d => (d.lineAccuracy, d.brakingPoint, d.reaction)).ToList();
    }

    [Fact]
    public void The_same_seed_gives_scene_ones_drivers_the_same_skills_and_another_seed_others()
    {
        var first = Drivers(7);
        Assert.Equal(first, Drivers(7));
        Assert.NotEqual(first, Drivers(8));
        // Each driver draws its own: a field of clones would not spread out.
        Assert.Equal(first.Count, first.Distinct().Count());
    }
}
