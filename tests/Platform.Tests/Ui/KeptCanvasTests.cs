/*
 * Loads one scene, marks a canvas created in it as kept, loads a second scene, and checks that the
 * new scene's UI lists the kept canvas beside its own, while the first scene's unmarked canvas is
 * gone.
 */
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class KeptCanvasTests
{
    [Fact]
    public void A_canvas_kept_across_a_load_is_part_of_the_new_scenes_ui()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(0, "Menu", s => s.CreateObject("menuCanvas").AddBehaviour<Canvas>());
        catalogue.Register(1, "Track", s => s.CreateObject("hudCanvas").AddBehaviour<Canvas>());
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Catalogue = catalogue });
        engine.Scenes.LoadNow(0);
        var panel = engine.ActiveScene.CreateObject("servicesPanel").AddBehaviour<Canvas>();
        engine.Scenes.KeepAcrossLoads(panel.Owner);

        engine.Scenes.LoadNow(1);
        // Looked up after the load, because the active scene has changed. Sorting the names keeps
        // the check independent of registration order.
        var canvases = UiSystem.Of(engine.ActiveScene).Canvases;
        Assert.Contains(panel, canvases);
        Assert.Equal(new[] { "hudCanvas", "servicesPanel" }, canvases.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));
    }
}
