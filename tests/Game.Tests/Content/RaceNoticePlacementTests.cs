/*
 * Builds the pause, result and notice screens into one bare scene, gives the window a size and UI
 * scale, and compares the screen rectangles that come out. The scale and size are set before the
 * scene loads, and the layout is asked for directly because the test runs no frames.
 */
using Gridline.Game.Content;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Content;

/// <summary>The race's notices come up over the pause and result panels, so they must stand clear of them.</summary>
public sealed class RaceNoticePlacementTests
{
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(800, 600, 2f)]
    [InlineData(1280, 1024, 1f)]
    public void The_notices_leave_the_pause_and_result_panels_uncovered(int width, int height, float uiScale)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Register(0, "RaceScreens", s =>
        {
            PausePanelBuilder.Build(s);
            ResultScreenBuilder.Build(s);
            RaceNoticesBuilder.Build(s);
        });
        var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, RethrowHookExceptions = true });
        PlayerOptions.For(engine).UiScale = uiScale;
        var screen = UiScreen.Of(engine);
        (screen.Width, screen.Height) = (width, height);
        var scene = engine.Scenes.LoadNow(0);
        // All four are switched on together so that each notice can be measured against each panel
        // in one layout pass.
        foreach (var name in new[] { "pauseScreen", "RaceFinishedOn", "Novideo", "AdMightAppear" }) scene.FindByName(name, includeHidden: true)!.SetActive(true);
        UiSystem.Of(scene).LayoutAll();

        UiRect On(string path) => scene.FindByPath(path)!.GetBehaviour<RectTransform>()!.ScreenRect;
        foreach (var notice in new[] { "NoticeCanvas/Novideo", "NoticeCanvas/AdMightAppear" })
        {
            foreach (var panel in new[] { "PauseCanvas/pauseScreen/PausePanel", "ResultCanvas/RaceFinishedOn/ResultPanel" })
            {
                var (a, b) = (On(notice), On(panel));
                // The comparisons are strict, so edges that merely touch pass: a notice whose Left
                // is 400 does not overlap a panel whose Right is 400.
                bool overlap = a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
                Assert.False(overlap, $"{notice} {a} covers {panel} {b}");
            }
        }
    }
}
