/*
 * Checks how anchored UI rectangles resolve into canvas units and window pixels. Build makes a
 * canvas with a corner panel, a stretched bar and a scaled badge; UiTestKit loads it and runs one
 * frame, so the rectangles can be read at once. The tests compare them with worked numbers at
 * several window sizes, after a resize and after new edge offsets.
 */
using System.Numerics;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class LayoutTests
{
    private static void Build(Gridline.Platform.Engine.Scene s)
    {
        var canvas = UiFactory.CreateCanvas(s, "Hud");
        // Pinned to the bottom-right corner, 20 units in.
        var corner = UiFactory.CreatePanel(canvas.Owner, "Corner");
        corner.rectTransform.SetAnchor(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // Stretched along the top with margins, then a child centred in it and scaled up.
        var bar = UiFactory.CreatePanel(canvas.Owner, "Bar");
        // The anchors span the full width, so sizeDelta.X is a difference from it: 1280 - 40 =
        // 1240, with 20 units left on either side.
        bar.rectTransform.anchorMin = new Vector2(0, 0);
        bar.rectTransform.anchorMax = new Vector2(1, 0);
        bar.rectTransform.pivot = new Vector2(0.5f, 0);
        bar.rectTransform.anchoredPosition = new Vector2(0, 10);
        bar.rectTransform.sizeDelta = new Vector2(-40, 80);
        var badge = UiFactory.CreatePanel(bar.Owner, "Badge");
        badge.rectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        badge.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // The badge grows about its centred pivot: 100 units become 200 around x = 640, which puts
        // its left edge at 540.
        badge.Transform.LocalScale = new Vector3(2, 1, 1);
    }

    [Theory]
    // window, scale, canvas height in units, corner rect in units
    [InlineData(1280, 720, 1f, 720f, 1060f, 600f)]
    [InlineData(800, 600, 0.625f, 960f, 1060f, 840f)]
    [InlineData(2560, 1440, 2f, 720f, 1060f, 600f)]
    public void Anchored_objects_follow_the_window_and_stay_on_screen(int w, int h, float scale, float canvasHeight, float cornerX, float cornerY)
    {
        var kit = new UiTestKit(Build, w, h);
        var canvas = kit.Find<Canvas>("Hud");
        // The expected scales match the smaller of w / 1280 and h / 720: 800x600 gives 0.625, and
        // so 600 / 0.625 = 960 units of height.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, canvasHeight), canvas.Size);

        var corner = kit.Find<RectTransform>("Hud/Corner");
        Assert.Equal(new UiRect(cornerX, cornerY, 200, 100), corner.rect);
        Assert.Equal(new UiRect(cornerX * scale, cornerY * scale, 200 * scale, 100 * scale), corner.ScreenRect);

        var bar = kit.Find<RectTransform>("Hud/Bar");
        Assert.Equal(new UiRect(20, 10, 1240, 80), bar.rect);
        var badge = kit.Find<RectTransform>("Hud/Bar/Badge");
        Assert.Equal(new UiRect(540, 30, 200, 40), badge.rect);

        foreach (var e in canvas.Elements)
        {
            var r = e.ScreenRect;
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= w + 0.01f && r.Bottom <= h + 0.01f, $"{e.Owner.Path} {r} is off a {w}x{h} window");
        }
    }

    [Fact]
    public void Resizing_the_window_lays_out_again_on_the_next_frame()
    {
        var kit = new UiTestKit(Build);
        var corner = kit.Find<RectTransform>("Hud/Corner");
        Assert.Equal(new UiRect(1060, 600, 200, 100), corner.rect);
        // The height ratio stays at 1, so the canvas widens to 1920 units instead of scaling, and
        // the corner moves to 1920 - 20 - 200 = 1700.
        kit.Resize(1920, 720);
        kit.Frame();
        Assert.Equal(new UiRect(1700, 600, 200, 100), corner.rect);
    }

    [Fact]
    public void Offsets_round_trip_through_the_anchored_position_and_size()
    {
        var kit = new UiTestKit(Build);
        var rt = kit.Find<RectTransform>("Hud/Bar");
        // Insets run left, top, right, bottom, and the last two come back negated in offsetMax.
        // The size is 1280 - 10 - 30 by 720 - 20 - 40.
        rt.Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        Assert.Equal(new UiRect(10, 20, 1240, 660), rt.Resolve(new UiRect(0, 0, 1280, 720)));
    }
}
