using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class CanvasScaleTests
{
    // Window, the player's scale, the layout's minimum extent: the window pixels per canvas unit.
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720, 1f)]
    [InlineData(1280, 720, 2f, 1280, 720, 1f)]      // a layout that needs the whole reference cannot grow
    [InlineData(1280, 720, 0.75f, 1280, 720, 0.75f)] // smaller always fits
    [InlineData(800, 600, 2f, 960, 600, 0.8333333f)] // a HUD grows until 960 units no longer fit across
    [InlineData(800, 600, 1.2f, 960, 600, 0.75f)]
    [InlineData(2560, 1440, 2f, 960, 600, 2.4f)]
    [InlineData(800, 600, float.NaN, 960, 600, 0.625f)]
    public void A_larger_ui_scale_grows_a_canvas_only_as_far_as_its_layout_still_fits(int w, int h, float scale, float minW, float minH, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFor(w, h, scale, new System.Numerics.Vector2(minW, minH)), 4);
    }
}
