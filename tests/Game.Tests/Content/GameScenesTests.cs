/*
 * Covers the table of scene names by build index and how GameScenes.Register uses it. Register
 * takes scene builders, asks each for its BuildIndices and enters them in a SceneCatalogue under
 * the table's names; a GameEngine given that catalogue can then load them. The nested TrackBuilder
 * stands in for a real track, so no track data is needed.
 */
using Gridline.Game.Content;
using Gridline.Platform.Engine;

namespace Gridline.Game.Tests.Content;

public class GameScenesTests
{
    [Fact]
    public void The_build_list_names_every_index_the_game_uses()
    {
        var n = GameScenes.Names;
        Assert.Equal("Garage", n[0]);
        Assert.Equal(new[] { "FormulaTrack1", "FormulaTrack2", "FormulaTrack3", "FormulaTrack4", "FormulaTrack5", "FormulaTrack6" }, Enumerable.Range(1, 6).Select(i => n[i]));
        Assert.Equal("Championship1", n[7]);
        Assert.Equal("Championship6", n[12]);
        Assert.Equal("Knockout1", n[13]);
        Assert.Equal("Knockout5", n[17]);
        Assert.Equal("MainMenu", n[18]);
        Assert.Equal("Splash", n[19]);
        Assert.Equal("Tutorial", n[20]);
        Assert.Equal("PoliceChase0", n[22]);
        Assert.Equal("PoliceChase5", n[27]);
        Assert.Equal("TimeInterval0", n[32]);
        Assert.Equal("TimeInterval5", n[37]);
        // Indices 21 and 28 are gaps in the list; NameOf answers null for them instead of
        // throwing.
        Assert.Null(GameScenes.NameOf(21));
        Assert.Null(GameScenes.NameOf(28));
        Assert.Equal(n.Count, n.Values.Distinct().Count());
    }

    /// <summary>
    /// Claims scenes 1 and 2 unless told otherwise, and puts the build index in the object's name
    /// so a test can tell which scene was built.
    /// </summary>
    private sealed class TrackBuilder : ISceneBuilder
    {
        public IReadOnlyList<int> BuildIndices { get; init; } = new[] { 1, 2 };

        public void Build(Scene scene) => scene.CreateObject("road" + scene.BuildIndex);
    }

    [Fact]
    public void Only_indices_with_a_builder_are_registered_under_their_build_list_names()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue, new[] { new TrackBuilder() });
        Assert.Equal(new[] { (1, "FormulaTrack1"), (2, "FormulaTrack2") }, catalogue.Entries.Select(e => (e.BuildIndex, e.Name)));

        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true });
        // Loading scene 2 runs the stub's Build, which leaves an object called road2.
        engine.Scenes.LoadNow(2);
        Assert.Equal("FormulaTrack2", engine.Scenes.ActiveName);
        Assert.NotNull(engine.ActiveScene.FindByName("road2"));
    }

    [Fact]
    public void Two_builders_for_one_index_or_an_index_outside_the_list_are_refused()
    {
        // The first builder already holds 1 and 2 by default, so the second one's claim to 2
        // clashes.
        var twice = Assert.Throws<InvalidOperationException>(() =>
            GameScenes.Register(new SceneCatalogue(), new[] { new TrackBuilder(), new TrackBuilder { BuildIndices = new[] { 2 } } }));
        Assert.Contains("FormulaTrack2", twice.Message, StringComparison.Ordinal);
        var outside = Assert.Throws<InvalidOperationException>(() =>
            GameScenes.Register(new SceneCatalogue(), new[] { new TrackBuilder { BuildIndices = new[] { 21 } } }));
        Assert.Contains("21", outside.Message, StringComparison.Ordinal);
    }
}
