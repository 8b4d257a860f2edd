/*
 * Checks how the current camera is chosen from four candidates, and that choosing it costs no heap
 * memory, so it can be asked for often.
 */
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Tests.MediaTests;

public class CameraTests
{
    [Fact]
    public void The_current_camera_is_the_enabled_one_on_a_shown_object_with_the_highest_depth_found_without_allocating()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        Camera low = null!, high = null!, hidden = null!, off = null!;
        engine.Scenes.LoadFixture("cameras", s =>
        {
            low = s.CreateObject("low").AddBehaviour<Camera>();
            high = s.CreateObject("high").AddBehaviour<Camera>();
            hidden = s.CreateObject("hidden").AddBehaviour<Camera>();
            off = s.CreateObject("off").AddBehaviour<Camera>();
        });
        low.depth = 0;
        high.depth = 1;
        hidden.depth = 5;
        hidden.Owner.SetActive(false);
        off.depth = 9;
        off.enabled = false;

        // The hidden camera (5) and the disabled one (9) both outrank high (1), so picking by
        // depth alone would fail here.
        Assert.Same(high, Camera.Current(engine.ActiveScene));
        high.Owner.SetActive(false);
        Assert.Same(low, Camera.Current(engine.ActiveScene));

        // The two lookups above have already run this path, which keeps first-call costs out of
        // the measurement. The counter includes short-lived garbage too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Camera.Current(engine.ActiveScene);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
