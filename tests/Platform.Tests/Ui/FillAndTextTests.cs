/*
 * Covers how images and text turn their settings into geometry, and how an input field edits its
 * text. The fill tests ask an image for its polygon directly and compare points; the layout test
 * mostly reads line positions from a layout made without a scene. The remaining tests run inside a
 * test kit: one measures allocations and layout rebuilds over repeated UI steps, the other types,
 * clicks and presses keys and compares the reported edits. Coordinates run downwards from the top
 * left.
 */
using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class FillAndTextTests
{
    private static Image MakeImage(FillMethod method, float amount, FillOrigin origin = FillOrigin.Default, bool clockwise = true, ImageShape shape = ImageShape.Rectangle)
    {
        var img = new Image { fillMethod = method, fillOrigin = origin, fillClockwise = clockwise, shape = shape };
        img.fillAmount = amount;
        return img;
    }

    /// <summary>
    /// Rows hold method, amount, origin, direction and expected outline. Horizontal 0.3 of a width
    /// of 200 ends at x 60. Vertical 0.4 of a height of 100 starts at y 60, since the default
    /// origin is the bottom edge. Amounts outside 0 to 1 are held there: 1.7 gives the full
    /// rectangle and -1 gives no points. A full radial sweep repeats its starting edge point at the
    /// end to close the outline.
    /// </summary>
    public static TheoryData<FillMethod, float, FillOrigin, bool, float[]> Fills => new()
    {
        // Rectangle 0,0 – 200,100. Points as x,y pairs.
        { FillMethod.Horizontal, 0.3f, FillOrigin.Default, true, [0, 0, 60, 0, 60, 100, 0, 100] },
        { FillMethod.Horizontal, 0.25f, FillOrigin.Right, true, [150, 0, 200, 0, 200, 100, 150, 100] },
        { FillMethod.Vertical, 0.4f, FillOrigin.Default, true, [0, 60, 200, 60, 200, 100, 0, 100] },
        { FillMethod.Horizontal, 1.7f, FillOrigin.Default, true, [0, 0, 200, 0, 200, 100, 0, 100] },
        { FillMethod.Horizontal, -1f, FillOrigin.Default, true, [] },
        // Radial from 12 o'clock: centre, then the edge from the start to the end of the sweep.
        { FillMethod.Radial, 0.25f, FillOrigin.Default, true, [100, 50, 100, 0, 200, 0, 200, 50] },
        { FillMethod.Radial, 0.5f, FillOrigin.Default, true, [100, 50, 100, 0, 200, 0, 200, 100, 100, 100] },
        { FillMethod.Radial, 0.25f, FillOrigin.Default, false, [100, 50, 100, 0, 0, 0, 0, 50] },
        { FillMethod.Radial, 0.25f, FillOrigin.Left, true, [100, 50, 0, 50, 0, 0, 100, 0] },
        { FillMethod.Radial, 1f, FillOrigin.Bottom, true, [100, 50, 100, 100, 0, 100, 0, 0, 200, 0, 200, 100, 100, 100] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Fill_geometry_covers_the_filled_part(FillMethod method, float amount, FillOrigin origin, bool clockwise, float[] expected)
    {
        var points = new List<Vector2>();
        MakeImage(method, amount, origin, clockwise).GetFillPolygon(new UiRect(0, 0, 200, 100), points);
        // The count is checked first, so a missing or extra point fails here and the loop can
        // index both lists without running past either.
        Assert.Equal(expected.Length / 2, points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 2);
            Assert.Equal(expected[(2 * i) + 1], points[i].Y, 2);
        }
    }

    [Fact]
    public void A_radial_circle_fill_follows_the_circle_and_ends_where_the_sweep_does()
    {
        var points = new List<Vector2>();
        MakeImage(FillMethod.Radial, 0.75f, shape: ImageShape.Circle).GetFillPolygon(new UiRect(0, 0, 100, 100), points);
        Assert.Equal(new Vector2(50, 50), points[0]);
        // Beyond the centre at index 0, the points must lie on the circle of radius 50, not on the
        // corners of the enclosing square as a rectangle's would.
        for (int i = 1; i < points.Count; i++) Assert.Equal(50f, Vector2.Distance(points[i], points[0]), 2);
        Assert.Equal(50f, points[1].X, 3);
        Assert.Equal(0f, points[1].Y, 3); // starts at 12 o'clock
        Assert.Equal(0f, points[^1].X, 3);
        Assert.Equal(50f, points[^1].Y, 3); // three quarters round: 9 o'clock
    }

    [Fact]
    public void Text_wraps_at_spaces_breaks_long_words_and_aligns_each_line()
    {
        // The last word is wider than the 150 limit and has no spaces, so it can only fit by being
        // split inside the word.
        var l = TextLayout.Create("Lap 1/3 Opponent:-Driverwithaverylongname", 20f, 150f, 200f, TextAnchor.UpperRight);
        var lines = l.Lines.ToArray();
        Assert.True(lines.Length >= 3);
        foreach (var line in lines)
        {
            Assert.True(line.Width <= 150.01f);
            // Right alignment puts a line's start at the limit minus its own width, so lines of
            // different widths get different X values.
            Assert.Equal(150f - line.Width, line.X, 3);
        }

        Assert.Equal("Lap 1/3", l.Source.Substring(lines[0].Start, lines[0].Length).TrimEnd());
        // Joining the slices and ignoring spaces must give back the source, which shows that no
        // letter is lost or repeated where the long word is split.
        Assert.Equal(string.Concat(lines.Select(x => l.Source.Substring(x.Start, x.Length))).Replace(" ", "", StringComparison.Ordinal),
            l.Source.Replace(" ", "", StringComparison.Ordinal));

        // With wrapping off, the heading can't use a second line, so shrinking the font is the
        // only way to fit the 200 wide box. The size may not go below 12.
        var fit = new Text { text = "A heading that is far too long", fontSize = 40, bestFit = true, minFontSize = 12, wrap = false };
        var kit = new UiTestKit(s =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            UiFactory.CreateRect(c.Owner, "Heading").Owner.AddBehaviour(fit);
            fit.rectTransform.SetAnchor(Vector2.Zero, Vector2.Zero, new Vector2(200, 50));
        });
        var fitted = fit.GetLayout();
        Assert.True(fitted.FontSize < 40 && fitted.FontSize >= 12);
        Assert.True(fitted.Lines[0].Width <= 200.01f);
    }

    [Fact]
    public void Steady_frames_rebuild_no_text_layout_and_allocate_nothing_in_the_ui_step()
    {
        Text label = null!;
        var kit = new UiTestKit(s =>
        {
            var c = UiFactory.CreateCanvas(s, "Hud");
            for (int i = 0; i < 50; i++)
            {
                var b = UiFactory.CreateButton(c.Owner, "B" + i, "Button " + i);
                b.rectTransform.SetAnchor(Vector2.Zero, new Vector2(i * 20, i * 10), new Vector2(200, 60));
                UiFactory.CreateGauge(c.Owner, "G" + i, FillMethod.Radial, UiStyle.Accent, ImageShape.Circle, 8).fillAmount = 0.5f;
            }

            label = UiFactory.CreateText(c.Owner, "Label", "Steady text");
        });
        var ui = kit.Ui;
        var texts = kit.Engine.ActiveScene.FindObjectsOfType<Text>();
        kit.Engine.Input.PointerPosition = new Vector2(300, 200);
        // A few rounds first, so that layouts and other things created on first use exist before
        // the allocation count is read.
        for (int i = 0; i < 3; i++)
        {
            ui.BeforeUpdate();
            foreach (var t in texts) t.GetLayout();
        }

        int builds = label.GetLayout().Builds;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the UI step directly instead of running a whole frame, so the rest of the engine's
        // work stays out of the measurement. The index loop needs no enumerator, which could
        // otherwise add to the count.
        for (int i = 0; i < 100; i++)
        {
            ui.BeforeUpdate();
            for (int k = 0; k < texts.Count; k++) texts[k].GetLayout();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(builds, label.GetLayout().Builds);

        // A new text must cost exactly one rebuild, made by the time the layout is next asked for.
        // This also shows that the unchanged count above wasn't a counter that never moves.
        label.text = "Changed";
        Assert.Equal(builds + 1, label.GetLayout().Builds);
    }

    [Fact]
    public void An_input_field_takes_focus_by_click_and_reports_every_edit_within_its_limit()
    {
        InputField field = null!;
        var edits = new List<string>();
        var kit = new UiTestKit(s =>
        {
            var c = UiFactory.CreateCanvas(s, "Menu");
            field = UiFactory.CreateInputField(c.Owner, "inputtext", "Your name", maxLength: 5);
            field.onValueChanged.AddListener(edits.Add);
            field.text = "Al"; // from code: shown, not reported
        });
        Assert.Equal("Al", kit.Find<Text>("Menu/inputtext/Text").text);
        Assert.False(kit.Find<Text>("Menu/inputtext/Placeholder").enabled);

        // The click lands right of the short text "Al", so the caret goes to its end and typing
        // appends.
        kit.Click(new Vector2(640, 360));
        Assert.True(field.isFocused);
        kit.Engine.Input.AddTypedText("ex");
        kit.Frame();
        // Four letters are present and the limit is 5, so only the first "a" is taken and the rest
        // is dropped. The whole batch is reported as one edit, "Alexa".
        kit.Engine.Input.AddTypedText("andra");
        kit.Frame();
        kit.Key(KeyNames.Backspace);
        // Moves the caret between "e" and "x" without reporting anything, so the next character is
        // inserted and "Alex" becomes "Ale!x".
        kit.Key(KeyNames.Left);
        kit.Engine.Input.AddTypedText("!");
        kit.Frame();
        Assert.Equal(new[] { "Alex", "Alexa", "Alex", "Ale!x" }, edits);
        Assert.Equal("Ale!x", kit.Find<Text>("Menu/inputtext/Text").text);

        kit.Click(new Vector2(10, 10)); // elsewhere: editing ends
        Assert.False(field.isFocused);
        // Text typed without focus is discarded, not saved up: it is missing here and also from
        // the final text after the field is focused again.
        kit.Engine.Input.AddTypedText("zz");
        kit.Frame();
        Assert.Equal("Ale!x", field.text);

        kit.Click(new Vector2(478, 360)); // just inside the text's left edge: the caret goes before the first letter
        // Delete removes the letter after the caret, turning "Ale!x" into "le!x"; the typed X then
        // goes in front.
        kit.Key(KeyNames.Delete);
        kit.Engine.Input.AddTypedText("X");
        kit.Frame();
        Assert.Equal("Xle!x", field.text);
    }
}
