/*
 * Pins how text is counted, cut, stepped through, measured and wrapped when one visible character
 * spans several UTF-16 units. The inputs mix plain letters with surrogate pairs, combining
 * accents, joined emoji and flags. Limits and positions are in characters in some calls and in
 * units in others, so the expected values differ between them.
 */
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

public class TextElementsTests
{
    // Text, user-perceived characters, and the text cut to two of them.
    [Theory]
    [InlineData("", 0, "")]
    [InlineData("abc", 3, "ab")]
    [InlineData("😀😀😀", 3, "😀😀")]
    [InlineData("é山x", 3, "é山")]
    [InlineData("👨‍👩‍👧🇫🇷!", 3, "👨‍👩‍👧🇫🇷")]
    [InlineData("e\u0301a", 2, "e\u0301a")]
    public void Characters_are_counted_and_cut_as_the_player_sees_them(string text, int count, string firstTwo)
    {
        Assert.Equal(count, TextElements.Count(text));
        Assert.Equal(firstTwo, TextElements.Truncate(text, 2));
    }

    // Cut to at most twenty characters and eight units, whole characters only.
    [Theory]
    [InlineData("abcdefghij", "abcdefgh")]
    [InlineData("abcdefg😀", "abcdefg")]
    [InlineData("ab👨‍👩‍👧", "ab")]
    [InlineData("e\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301", "")]
    [InlineData("xe\u0301\u0301\u0301\u0301\u0301\u0301\u0301", "x")]
    [InlineData("é山x", "é山x")]
    public void A_cut_by_units_keeps_whole_characters_only(string text, string cut)
    {
        // The eight units decide here: "abcdefg" plus an emoji is 7 + 2 = 9, so the whole emoji
        // goes, and an "e" with eight accents is one character of nine units, so nothing is left.
        Assert.Equal(cut, TextElements.Truncate(text, 20, 8));
        Assert.Equal("ab", TextElements.Truncate("abc", 2, 8));
    }

    [Fact]
    public void Stepping_and_snapping_never_land_inside_a_surrogate_pair()
    {
        // The pair fills indexes 1 and 2, "b" is at 3 and the end is 4, so index 2 is the one
        // place no step may land.
        const string text = "a😀b";
        Assert.Equal(3, TextElements.Next(text, 1));
        Assert.Equal(1, TextElements.Previous(text, 3));
        Assert.Equal(1, TextElements.Snap(text, 2));
        Assert.Equal(4, TextElements.Next(text, 3));
        Assert.Equal(0, TextElements.Previous(text, 1));
    }

    // A character and its advance at size 1: a pair advances once, a joining mark not at all.
    [Theory]
    [InlineData("A", 0.5877f)]
    [InlineData("Ж", 0.9253f)]
    [InlineData("ι", 0.2907f)]
    [InlineData("山", 1f)]
    [InlineData("😀", 1f)]
    [InlineData("e\u0301", 0.5285f)]
    [InlineData("\u200D\uFE0F", 0f)]
    public void Text_outside_latin_1_is_measured_by_the_font_or_as_a_square_em(string text, float width)
    {
        Assert.Equal(width, TextMetrics.Measure(text, 1f, bold: false), 3);
    }

    [Fact]
    public void A_wrapped_line_never_starts_on_the_second_half_of_a_pair()
    {
        var layout = TextLayout.Create(string.Concat(Enumerable.Repeat("😀", 9)), 10f, 25f, 200f);
        // Without wrapping the only line would start at 0 and the loop below would prove nothing.
        Assert.True(layout.LineCount > 3);
        foreach (var line in layout.Lines) Assert.False(char.IsLowSurrogate(layout.Source[line.Start]));
    }
}
