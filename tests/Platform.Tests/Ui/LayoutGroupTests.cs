/*
 * Checks where rows, columns and grids put their children, in canvas units with y growing
 * downward. BoxWith returns a scene builder that a test can extend before UiTestKit runs it, and
 * RectOf lays everything out again before reading a rectangle, so a child hidden or added between
 * two asserts is taken into account. Many expected numbers follow from one box: its inner area
 * runs from (110, 60) to (490, 340), 380 by 280, with gaps of 20.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class LayoutGroupTests
{
    private static UiRect RectOf(UiTestKit kit, string path)
    {
        // Without this pass the rectangle would still reflect the state before the test's last
        // change.
        kit.Ui.LayoutAll();
        return kit.Find<RectTransform>(path).rect;
    }

    // A 400×300 box at (100, 50) with 10 units of padding; three children of different sizes.
    private static Action<Scene> BoxWith<T>(Action<T> setup, params Vector2[] sizes) where T : LayoutGroup, new() => s =>
    {
        var canvas = UiFactory.CreateCanvas(s, "Menu");
        var box = UiFactory.CreateRect(canvas.Owner, "Box").SetAnchor(Vector2.Zero, new Vector2(100, 50), new Vector2(400, 300));
        var group = box.Owner.AddBehaviour<T>();
        group.padding = new Vector4(10, 10, 10, 10);
        group.spacing = new Vector2(20, 20);
        // Runs after the common padding and spacing are set, so a test can override them.
        setup(group);
        // Each child starts at an offset of 999 from the centre, so one that the group fails to
        // place lands far from any expected position.
        for (int i = 0; i < sizes.Length; i++)
            UiFactory.CreateRect(box.Owner, "C" + i).SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(999, 999), sizes[i]);
    };

    /// <summary>
    /// The block is 3 × 40 plus 2 × 20 = 160 high, which leaves 120 of the 280. Centred, it starts
    /// at 60 + 60 = 120, and the 100-wide child at 300 - 50 = 250. At the lower right it starts at
    /// 60 + 120 = 180, with right edges at 490.
    /// </summary>
    [Theory]
    // alignment, expected top-left corners of the three children (sizes 100×40, 60×40, 80×40)
    [InlineData(TextAnchor.UpperLeft, 110f, 60f, 110f, 120f, 110f, 180f)]
    [InlineData(TextAnchor.MiddleCenter, 250f, 120f, 270f, 180f, 260f, 240f)]
    [InlineData(TextAnchor.LowerRight, 390f, 180f, 430f, 240f, 410f, 300f)]
    public void A_column_stacks_children_with_spacing_and_aligns_the_block(TextAnchor align, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var kit = new UiTestKit(BoxWith<ColumnLayout>(c => c.childAlignment = align, new(100, 40), new(60, 40), new(80, 40)));
        Assert.Equal(new UiRect(x0, y0, 100, 40), RectOf(kit, "Menu/Box/C0"));
        Assert.Equal(new UiRect(x1, y1, 60, 40), RectOf(kit, "Menu/Box/C1"));
        Assert.Equal(new UiRect(x2, y2, 80, 40), RectOf(kit, "Menu/Box/C2"));
    }

    [Fact]
    public void A_row_closes_the_gap_of_a_hidden_child_and_takes_in_one_added_later()
    {
        var kit = new UiTestKit(BoxWith<RowLayout>(r => r.stretchAcross = true, new(50, 10), new(60, 10), new(70, 10)));
        // C1 follows C0 at 110 + 50 + 20 = 180.
        Assert.Equal(new UiRect(180, 60, 60, 280), RectOf(kit, "Menu/Box/C1")); // stretched to the padded height

        kit.Engine.ActiveScene.FindByPath("Menu/Box/C1")!.SetActive(false);
        // C2 moves up into the hidden child's place, so only one gap remains before it.
        Assert.Equal(180f, RectOf(kit, "Menu/Box/C2").X);

        var box = kit.Engine.ActiveScene.FindByPath("Menu/Box")!;
        UiFactory.CreateRect(box, "Late").sizeDelta = new Vector2(30, 10);
        // The late child goes to the end of the line: 180 + 70 + 20 = 270.
        Assert.Equal(270f, RectOf(kit, "Menu/Box/Late").X);
    }

    [Fact]
    public void A_column_leaves_an_ignored_child_in_place_and_widens_the_gap_a_child_asks_for()
    {
        var box = BoxWith<ColumnLayout>(_ => { }, new(100, 40), new(60, 40), new(80, 40));
        var kit = new UiTestKit(s =>
        {
            box(s);
            s.FindByPath("Menu/Box/C0")!.AddBehaviour<LayoutElement>().ignoreLayout = true;
            s.FindByPath("Menu/Box/C2")!.AddBehaviour<LayoutElement>().spaceBefore = 8;
        });
        var scene = kit.Engine.ActiveScene;

        // C0 keeps its own anchor (centre of the box, offset 999): the block starts with C1.
        Assert.Equal(new UiRect(110, 60, 60, 40), RectOf(kit, "Menu/Box/C1"));
        // 60 + 40 + 20 puts the next child at 120, and the 8 it asks for comes on top of the
        // normal gap.
        Assert.Equal(new UiRect(110, 128, 80, 40), RectOf(kit, "Menu/Box/C2"));
        Assert.Equal(new UiRect(300 + 999 - 50, 200 + 999 - 20, 100, 40), RectOf(kit, "Menu/Box/C0"));

        // The first shown child gets no extra space before it.
        scene.FindByPath("Menu/Box/C1")!.SetActive(false);
        // C2 is now first, so its 8 is dropped and it starts at the padding.
        Assert.Equal(60f, RectOf(kit, "Menu/Box/C2").Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flexible_child_takes_what_its_line_leaves(bool column)
    {
        // C0 100 wide, C1 flexible (its own 999 ignored), C2 80 wide; in the column all three share line one.
        var sizes = new Vector2[] { new(100, 40), new(999, 40), new(80, 40) };
        Action<Scene> box = column ? BoxWith<ColumnLayout>(c => c.childAlignment = TextAnchor.MiddleCenter, sizes) : BoxWith<RowLayout>(r => r.childAlignment = TextAnchor.MiddleCenter, sizes);
        var kit = new UiTestKit(s =>
        {
            box(s);
            s.FindByPath("Menu/Box/C1")!.AddBehaviour<LayoutElement>().flexible = true;
            // A column gives each child a line of its own unless it is marked to share the one
            // before. A row already has all three on one line.
            if (column)
            {
                // Fetches the LayoutElement added just above, so that both settings are on the
                // same one.
                s.FindByPath("Menu/Box/C1")!.GetBehaviour<LayoutElement>()!.sameLine = true;
                s.FindByPath("Menu/Box/C2")!.AddBehaviour<LayoutElement>().sameLine = true;
            }
        });

        // 380 inner units less 100, 80 and two gaps of 20: the line fills the box, so it is not centred across.
        Assert.Equal(new UiRect(110, 180, 100, 40), RectOf(kit, "Menu/Box/C0"));
        // x is 110 + 100 + 20 = 230. Down the box the single line is centred: 60 + (280 - 40) / 2
        // = 180.
        Assert.Equal(new UiRect(230, 180, 160, 40), RectOf(kit, "Menu/Box/C1"));
        Assert.Equal(new UiRect(410, 180, 80, 40), RectOf(kit, "Menu/Box/C2"));
    }

    [Fact]
    public void A_hidden_child_that_keeps_its_place_holds_the_ones_after_it_still()
    {
        var box = BoxWith<ColumnLayout>(_ => { }, new(100, 40), new(60, 40), new(80, 40));
        var kit = new UiTestKit(s =>
        {
            box(s);
            s.FindByPath("Menu/Box/C1")!.AddBehaviour<LayoutElement>().keepPlace = true;
        });
        kit.Engine.ActiveScene.FindByPath("Menu/Box/C1")!.SetActive(false);
        // The hidden C1 still counts with its height and gap: 60 + 40 + 20 + 40 + 20 = 180.
        // Without keepPlace this would be 120.
        Assert.Equal(180f, RectOf(kit, "Menu/Box/C2").Y);

        // Shown again, it is where it would have been.
        kit.Engine.ActiveScene.FindByPath("Menu/Box/C1")!.SetActive(true);
        Assert.Equal(new UiRect(110, 120, 60, 40), RectOf(kit, "Menu/Box/C1"));
    }

    /// <summary>
    /// In the centred column the shared line is 100 + 25 + 60 = 185 wide and starts at 300 - 92.5 =
    /// 207.5; the block is 100 high and starts at 60 + 90 = 150. In a row a "line" runs downward,
    /// so C1 stands below C0 at 60 + 40 + 25 = 125, centred on it at x 130.
    /// </summary>
    [Theory]
    // block, alignment, expected top-left corners of C0 (100×40), C1 (60×20, on C0's line, 5 more apart) and C2 (80×40)
    [InlineData(true, TextAnchor.UpperLeft, 110f, 60f, 235f, 70f, 110f, 120f)]
    [InlineData(true, TextAnchor.MiddleCenter, 207.5f, 150f, 332.5f, 160f, 260f, 210f)]
    [InlineData(false, TextAnchor.UpperLeft, 110f, 60f, 130f, 125f, 230f, 60f)]
    public void A_child_on_the_line_before_stands_beside_it_centred_and_the_line_aligns_as_one(bool column, TextAnchor align, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        Vector2[] sizes = [new(100, 40), new(60, 20), new(80, 40)];
        var box = column
            ? BoxWith<ColumnLayout>(c => c.childAlignment = align, sizes)
            : BoxWith<RowLayout>(r => r.childAlignment = align, sizes);
        var kit = new UiTestKit(s =>
        {
            box(s);
            var e = s.FindByPath("Menu/Box/C1")!.AddBehaviour<LayoutElement>();
            e.sameLine = true;
            e.spaceBefore = 5;
        });
        Assert.Equal(new UiRect(x0, y0, 100, 40), RectOf(kit, "Menu/Box/C0"));
        Assert.Equal(new UiRect(x1, y1, 60, 20), RectOf(kit, "Menu/Box/C1"));
        Assert.Equal(new UiRect(x2, y2, 80, 40), RectOf(kit, "Menu/Box/C2"));

        // With the line's first child hidden, the other starts the line itself.
        if (align != TextAnchor.UpperLeft) return;
        kit.Engine.ActiveScene.FindByPath("Menu/Box/C0")!.SetActive(false);
        // C1 now starts at the padding in both directions, so its extra 5 no longer applies.
        Assert.Equal(new UiRect(110, 60, 60, 20), RectOf(kit, "Menu/Box/C1"));
    }

    [Fact]
    public void A_child_over_the_one_before_is_centred_on_it_and_takes_no_room()
    {
        var box = BoxWith<RowLayout>(_ => { }, new(100, 40), new(60, 20), new(80, 40));
        var kit = new UiTestKit(s =>
        {
            box(s);
            s.FindByPath("Menu/Box/C1")!.AddBehaviour<LayoutElement>().overPrevious = true;
        });
        // Centred on C0 both ways: 110 + (100 - 60) / 2 = 130 and 60 + (40 - 20) / 2 = 70. C2
        // follows C0 as if C1 were not there.
        Assert.Equal(new UiRect(130, 70, 60, 20), RectOf(kit, "Menu/Box/C1"));
        Assert.Equal(new UiRect(230, 60, 80, 40), RectOf(kit, "Menu/Box/C2"));

        // Hidden, the child under it leaves it nothing to stand over: it stays out of the block's way.
        kit.Engine.ActiveScene.FindByPath("Menu/Box/C0")!.SetActive(false);
        Assert.Equal(new UiRect(110, 60, 80, 40), RectOf(kit, "Menu/Box/C2"));
    }

    /// <summary>
    /// The fifth cell has index 4. With 2 columns it falls in row 2, at 60 + 2 × 120 = 300, even
    /// though it then reaches past the box. With 0, three cells need 340 of the 380 units and a
    /// fourth would need 460.
    /// </summary>
    [Theory]
    // columns (0 = as many as fit), expected corner of the fifth cell
    [InlineData(2, 110f, 300f)] // third row, first column
    [InlineData(0, 230f, 180f)] // three 100-wide cells fit in 380 units: second row, second column
    public void A_grid_fills_rows_of_equal_cells(int columns, float x, float y)
    {
        var kit = new UiTestKit(BoxWith<GridLayout>(g =>
        {
            g.columns = columns;
            // The cell size replaces the children's own 1 × 1.
            g.cellSize = new Vector2(100, 100);
        }, new(1, 1), new(1, 1), new(1, 1), new(1, 1), new(1, 1)));
        var fifth = RectOf(kit, "Menu/Box/C4");
        Assert.Equal(new UiRect(x, y, 100, 100), fifth);
    }

    [Fact]
    public void A_fitted_column_grows_with_its_rows()
    {
        var kit = new UiTestKit(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Menu");
            var list = UiFactory.CreateColumn(canvas.Owner, "List", spacing: 10);
            list.fitContent = true;
            var rt = list.Owner.GetBehaviour<RectTransform>()!;
            // The anchors span the canvas's width, which gives the 1280 below. The pivot at the
            // top left keeps that corner fixed while the height changes.
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = Vector2.Zero;
            for (int i = 0; i < 4; i++) UiFactory.CreateRect(list.Owner, "Row" + i).sizeDelta = new Vector2(100, 50);
        });
        // Four rows of 50 and three gaps of 10 make 230; with one row hidden, 150 + 20 = 170.
        Assert.Equal(new UiRect(0, 0, 1280, 230), RectOf(kit, "Menu/List"));
        kit.Engine.ActiveScene.FindByPath("Menu/List/Row3")!.SetActive(false);
        Assert.Equal(170f, RectOf(kit, "Menu/List").Height);
    }

    [Fact]
    public void A_fitted_group_inside_a_column_is_measured_in_the_same_pass()
    {
        var kit = new UiTestKit(s =>
        {
            var canvas = UiFactory.CreateCanvas(s, "Menu");
            var outer = UiFactory.CreateColumn(canvas.Owner, "Outer", spacing: 10);
            outer.stretchAcross = true;
            UiFactory.CreateRect(outer.Owner, "Title").sizeDelta = new Vector2(0, 40);
            var grid = UiFactory.CreateGrid(outer.Owner, "Grid", new Vector2(100, 50), columns: 2, spacing: 10);
            grid.fitContent = true;
            for (int i = 0; i < 5; i++) UiFactory.CreateRect(grid.Owner, "Cell" + i);
            UiFactory.CreateRect(outer.Owner, "Footer").sizeDelta = new Vector2(0, 40);
        });
        var ui = kit.Ui;
        kit.Engine.ActiveScene.FindByPath("Menu/Outer/Grid/Cell4")!.SetActive(false); // two rows now, not three
        // A single pass has to measure the grid before the column places the footer. The
        // rectangles are read directly below, because RectOf would lay out again and could hide a
        // result that arrives one pass late.
        ui.LayoutAll();
        // Four cells in two columns make two rows: 2 × 50 + 10 = 110. The footer then sits at 40 +
        // 10 + 110 + 10 = 170; the old three rows would have put it at 230.
        Assert.Equal(110f, kit.Find<RectTransform>("Menu/Outer/Grid").rect.Height);
        Assert.Equal(170f, kit.Find<RectTransform>("Menu/Outer/Footer").rect.Y);
    }

    [Fact]
    public void A_box_holds_one_block_per_band_and_each_lays_out_only_its_own_children()
    {
        var box = BoxWith<ColumnLayout>(_ => { }, new(100, 40), new(60, 40), new(80, 40));
        var kit = new UiTestKit(s =>
        {
            box(s);
            var b = s.FindByPath("Menu/Box")!;
            // A second group on the same box. It takes only the children whose LayoutElement names
            // its band, while the column keeps those without one.
            var foot = b.AddBehaviour<RowLayout>();
            foot.band = "foot";
            foot.padding = new Vector4(10, 10, 10, 10);
            foot.spacing = new Vector2(20, 20);
            foot.childAlignment = TextAnchor.LowerRight;
            foreach (var (name, width) in new[] { ("F0", 50f), ("F1", 70f) })
            {
                var f = UiFactory.CreateRect(b, name);
                f.sizeDelta = new Vector2(width, 30);
                f.Owner.AddBehaviour<LayoutElement>().band = "foot";
            }
        });

        // The column neither moves the row's children nor keeps room for them, and the other way round.
        Assert.Equal(new UiRect(110, 180, 80, 40), RectOf(kit, "Menu/Box/C2"));
        // The row is 50 + 20 + 70 = 140 wide and ends at the inner right edge: 490 - 140 = 350.
        // Its top is 340 - 30 = 310.
        Assert.Equal(new UiRect(350, 310, 50, 30), RectOf(kit, "Menu/Box/F0"));
        Assert.Equal(new UiRect(420, 310, 70, 30), RectOf(kit, "Menu/Box/F1"));

        kit.Engine.ActiveScene.FindByPath("Menu/Box/F1")!.SetActive(false);
        // Alone on the line, F0 moves right to 490 - 50 = 440, while the column stays where it
        // was.
        Assert.Equal(440f, RectOf(kit, "Menu/Box/F0").X);
        Assert.Equal(180f, RectOf(kit, "Menu/Box/C2").Y);
    }
}
