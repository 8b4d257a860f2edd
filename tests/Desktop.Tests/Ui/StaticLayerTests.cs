/*
 * Tests StaticLayer, which keeps unchanging UI elements in one picture so that they need not be
 * drawn each frame. A frame runs Begin, then Note for each element in drawing order, then Plan,
 * then Drawn if Plan asked for a new picture; the Run helper plays this sequence. The layer
 * carries its counts from frame to frame, so each test makes its own. The tests cover what is
 * kept, the order on screen, the copied boxes, a new size and the release of old elements.
 */
using Gridline.Desktop.Ui;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Ui;

public class StaticLayerTests
{
    /// <summary>
    /// Label lies inside Panel and ClockText inside Clock, while the two pairs do not touch. The
    /// overlap tests rely on this, so moving one rectangle can change what they prove.
    /// </summary>
    private static readonly UiRect Panel = new(10, 10, 200, 100);
    private static readonly UiRect Label = new(20, 20, 100, 30);
    private static readonly UiRect Clock = new(500, 10, 120, 40);
    private static readonly UiRect ClockText = new(510, 15, 100, 30);

    private sealed class Element(string name, UiRect area)
    {
        public string Name { get; } = name;

        public UiRect Area { get; } = area;

        /// <summary>
        /// Stands for how the element looks: raising it tells the layer that the old picture of the
        /// element is out of date.
        /// </summary>
        public ulong Signature { get; set; } = 1;

        /// <summary>
        /// False marks an element that must be drawn fresh each frame, even when its signature
        /// stays the same.
        /// </summary>
        public bool MayKeep { get; set; } = true;
    }

    /// <summary>Notes the elements for <paramref name="frames"/> frames; what the last plan said.</summary>
    private static bool Run(StaticLayer layer, int frames, params Element[] elements)
    {
        bool redraw = false;
        for (int f = 0; f < frames; f++)
        {
            layer.Begin();
            // The order of the notes is the drawing order, and its position is the index that
            // IsKept takes later.
            foreach (var e in elements) layer.Note(e, e.Signature, e.Area, isDrawn: true, e.MayKeep);
            redraw = layer.Plan(1280, 720);
            // Drawn confirms that the picture now holds what was planned, so it is called only in
            // a frame where Plan asked for it.
            if (redraw) layer.Drawn(1280, 720);
        }

        return redraw;
    }

    [Fact]
    public void Elements_that_stay_the_same_go_into_the_picture_once_and_one_that_changes_comes_out_at_once()
    {
        var layer = new StaticLayer();
        var panel = new Element("panel", Panel);
        var label = new Element("label", Label);
        var clock = new Element("clock", Clock);
        var clockText = new Element("time", ClockText);

        // One frame short of the threshold nothing may be kept yet, which fixes the exact frame at
        // which elements settle.
        Run(layer, StaticLayer.StableAfter - 1, panel, label, clock, clockText);
        Assert.Equal(0, layer.KeptCount);

        // The clock's text changes every frame; the rest settle and are drawn into the picture once.
        int redraws = layer.Redraws;
        for (int f = 0; f < 10; f++)
        {
            clockText.Signature++;
            Run(layer, 1, panel, label, clock, clockText);
        }

        // Ten frames pass but only one redraw is allowed: the changing text was never in the
        // picture, so its changes must not cause another.
        Assert.Equal(redraws + 1, layer.Redraws);
        Assert.Equal(3, layer.KeptCount);
        Assert.True(layer.IsKept(0) && layer.IsKept(1) && layer.IsKept(2));
        Assert.False(layer.IsKept(3));

        // The label changes: the picture is drawn again at once, without it.
        label.Signature++;
        Assert.True(Run(layer, 1, panel, label, clock, clockText));
        Assert.False(layer.IsKept(1));
        // Panel and Clock remain. The label drops out in the very frame it changes, or its old
        // look would still be shown.
        Assert.Equal(2, layer.KeptCount);
    }

    [Fact]
    public void An_element_over_one_drawn_fresh_is_drawn_fresh_too_so_the_order_on_screen_stays()
    {
        var layer = new StaticLayer();
        var minimap = new Element("minimap", Panel) { MayKeep = false };
        var overMap = new Element("marker", Label);
        var elsewhere = new Element("caption", Clock);
        var underMap = new Element("frame", new UiRect(0, 0, 300, 200));

        // The frame is drawn before the map, so it may be under it in the picture; the marker is
        // drawn after the map and over it, so it may not.
        Run(layer, StaticLayer.StableAfter + 1, underMap, minimap, overMap, elsewhere);

        Assert.True(layer.IsKept(0));
        Assert.False(layer.IsKept(1));
        Assert.False(layer.IsKept(2));
        Assert.True(layer.IsKept(3));
    }

    [Fact]
    public void The_picture_is_copied_through_boxes_that_cover_every_kept_element_and_never_overlap()
    {
        var layer = new StaticLayer();
        var elements = new[]
        {
            new Element("a", Panel), new Element("b", Label), new Element("c", new UiRect(150, 80, 100, 60)),
            new Element("d", Clock), new Element("e", new UiRect(1200, 690, 200, 200)),
        };

        Run(layer, StaticLayer.StableAfter + 1, elements);

        var boxes = layer.Boxes;
        // Panel, its label and "c" overlap in a chain and share one box; the clock and the corner
        // element stand alone, which makes three.
        Assert.Equal(3, boxes.Count);
        foreach (var e in elements)
        {
            var a = e.Area;
            // The last element runs from (1200, 690) to (1400, 890), past the window, so only its
            // part up to 1280 by 720 has to be covered.
            var clipped = UiRect.FromEdges(a.X, a.Y, MathF.Min(a.Right, 1280), MathF.Min(a.Bottom, 720));
            Assert.Contains(boxes, b => b.X <= clipped.X && b.Y <= clipped.Y && b.Right >= clipped.Right && b.Bottom >= clipped.Bottom);
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            // Strict comparisons let boxes share an edge; a real overlap would copy the same
            // pixels twice.
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].X < boxes[j].Right && boxes[j].X < boxes[i].Right && boxes[i].Y < boxes[j].Bottom && boxes[j].Y < boxes[i].Bottom, $"{boxes[i]} overlaps {boxes[j]}");
        }
    }

    [Fact]
    public void A_new_window_size_draws_the_picture_again()
    {
        var layer = new StaticLayer();
        var panel = new Element("panel", Panel);
        Run(layer, StaticLayer.StableAfter + 1, panel);

        // The frame is played by hand because Run plans for 1280 by 720. The panel is noted
        // unchanged, so the size alone must cause the redraw.
        layer.Begin();
        layer.Note(panel, panel.Signature, panel.Area, isDrawn: true, mayKeep: true);

        Assert.True(layer.Plan(800, 600));
    }

    [Fact]
    public void A_shorter_list_after_a_scene_change_lets_the_old_elements_go()
    {
        var layer = new StaticLayer();
        var gone = Fill(layer);
        // An empty frame stands for the new scene: the layer must drop entries beyond the end of
        // the shorter list, not just ignore them.
        Run(layer, 1);

        // A weak reference does not keep its target alive, so after a full collection the element
        // survives only if something still refers to it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive, "the layer still holds an element of a scene no longer drawn");

        // Noted in a method of its own, so no local keeps it.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static WeakReference Fill(StaticLayer layer)
        {
            var old = new Element("old", Panel);
            Run(layer, StaticLayer.StableAfter + 1, old, new Element("other", Clock));
            return new WeakReference(old);
        }
    }
}
