/*
 * Checks that text can be replaced from characters without garbage, and that a layout is rebuilt
 * only when the content really changes. Placed gives a label in a live canvas for the tests that
 * need layout; the others use a bare Text or the TextFormat writers with a stack buffer.
 * Allocation tests warm the label up first, read the thread's allocation counter around the work,
 * and only then assert, since assertions may allocate themselves.
 */
using System.Globalization;
using System.Numerics;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class TextContentTests
{
    /// <summary>
    /// The kit runs the build callback and one frame in its constructor, so the label is assigned
    /// by the time it is returned. The box is only 120 units wide to force the longer captions to
    /// wrap.
    /// </summary>
    private static Text Placed(string initial)
    {
        Text label = null!;
        _ = new UiTestKit(s =>
        {
            var c = UiFactory.CreateCanvas(s, "Hud");
            label = UiFactory.CreateText(c.Owner, "Label", initial);
            label.rectTransform.SetAnchor(Vector2.Zero, Vector2.Zero, new Vector2(120, 200));
        });
        return label;
    }

    [Fact]
    public void Characters_set_every_frame_relayout_and_draw_without_allocating_and_read_back_as_a_string_on_demand()
    {
        var label = Placed("Current time: 0:00:00");
        Span<char> buffer = stackalloc char[32];
        // A first pass at full length lets the buffers reach their size before measuring. The
        // captions in the loop are at most 17 characters, shorter than these 21.
        label.SetText("Current time: 9:59:99");
        label.GetLayout();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            "Current time: ".AsSpan().CopyTo(buffer);
            // The caption takes 14 characters, so the digits start at index 14 and the total
            // length is 14 plus the digits written. Each pass has a different number, so no pass
            // can reuse the previous layout.
            int n = 14 + TextFormat.Integer(i, buffer[14..]);
            label.SetText(buffer[..n]);
            var l = label.GetLayout();
            _ = l.Chars[l.Lines[0].Start];
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The string is made once for the content and kept until it changes.
        Assert.Equal("Current time: 199", label.text);
        // Two reads must give the same string object, not just equal ones.
        Assert.Same(label.text, label.text);
        Assert.Equal("Current time: 199", label.GetLayout().Source);

        // Wrapping reads the characters: the caption breaks at its space.
        var lines = label.GetLayout().Lines.ToArray();
        Assert.True(lines.Length >= 2);
        Assert.Equal("time: 199", new string(label.GetLayout().Chars.Slice(lines[^1].Start, lines[^1].Length)));

        label.SetText("Lap");
        Assert.Equal("Lap", label.text);
        Assert.Equal(3, label.Length);
        label.text = "Best time: 1:02:03";
        Assert.Equal("Best time: 1:02:03", new string(label.Chars));
    }

    [Fact]
    public void The_same_content_again_keeps_the_layout_whether_set_as_a_string_or_as_characters()
    {
        var label = Placed("00:20");
        int builds = label.GetLayout().Builds;

        // A separate string object with equal characters shows that the comparison is by content,
        // not by reference.
        label.text = new string("00:20".AsSpan()); // equal characters, another string
        label.SetText("00:20");
        label.text = "00:20";
        Assert.Equal(builds, label.GetLayout().Builds);

        label.SetText("00:21");
        Assert.Equal(builds + 1, label.GetLayout().Builds);
        Assert.Equal("00:21", label.text);
        // The content was last set as characters and now arrives as a string; equal content must
        // match across both routes.
        label.text = "00:21";
        Assert.Equal(builds + 1, label.GetLayout().Builds);
        label.text = "00:22";
        Assert.Equal(builds + 2, label.GetLayout().Builds);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 7)]
    [InlineData(12, 59)]
    [InlineData(100, 5)]
    [InlineData(-1, -3)]
    public void A_clock_written_into_a_span_reads_as_its_format_string(int minutes, int seconds)
    {
        Span<char> buffer = stackalloc char[TextFormat.MaxLength];
        // The sign and extra digits must follow the format too: (3, 7) gives 03:07, (100, 5) gives
        // 100:05 and (-1, -3) gives -01:-03.
        int n = TextFormat.Clock(minutes, seconds, buffer);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds), new string(buffer[..n]));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(4250L)]
    [InlineData(-12L)]
    [InlineData(long.MinValue)]
    public void A_number_written_into_a_span_or_a_text_reads_as_its_invariant_string(long value)
    {
        Span<char> buffer = stackalloc char[TextFormat.MaxLength];
        // long.MinValue is the hard case: its magnitude does not fit in a long, and it needs 20
        // characters with the sign.
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), new string(buffer[..TextFormat.Integer(value, buffer)]));
        var t = new Text();
        t.SetNumber(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), t.text);
    }

    [Fact]
    public void A_reserved_text_takes_longer_contents_later_without_allocating_and_keeps_what_it_held()
    {
        var t = new Text();
        t.SetText("4-Ada");
        // Room for 16 characters covers the longest name set below, which has 13. Reserving must
        // also carry over the five already held.
        t.Reserve(16);
        Assert.Equal("4-Ada", new string(t.Chars));

        _ = t.Chars;
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.SetText("4-Anouk");
        t.SetText("4-Teodorovich");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("4-Teodorovich", t.text);
    }
}
