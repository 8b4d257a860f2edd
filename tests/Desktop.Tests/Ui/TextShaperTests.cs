using Gridline.Desktop.Ui;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Ui;

public sealed class TextShaperTests : IDisposable
{
    private readonly TextShaper shaper = new(Shipped(UiFonts.RegularFile), Shipped(UiFonts.BoldFile));

    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);

    public void Dispose() => shaper.Dispose();

    private string Drawn(string text)
    {
        var layout = TextLayout.Create(text, 32, 1000, 100, wrap: false);
        var line = shaper.For(layout, 0);
        Assert.NotNull(line);
        for (int i = 1; i < line.Glyphs.Length; i++) Assert.True(line.Glyphs[i].X >= line.Glyphs[i - 1].X - 0.5f);
        return string.Concat(line.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
    }

    // What is drawn, left to right, by character: right-to-left words reversed (Arabic in its
    // joined forms), a neutral run between them kept in place, marks on their letter, and a
    // skin-tone modifier folded into its emoji rather than shown as a swatch.
    [Theory]
    [InlineData("שלום", "םולש")]
    [InlineData("مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("Ali שלום", "Ali םולש")]
    [InlineData("שלום Ali", "Ali םולש")]
    [InlineData("5-שלום Ali", "5-םולש Ali")]
    [InlineData("e\u0301", "\u00E9")]
    [InlineData("Zoë 👍🏽", "Zoë 👍")]
    public void A_line_is_drawn_in_reading_order_joined_and_with_its_marks(string text, string drawn) =>
        Assert.Equal(drawn, Drawn(text));

    [Theory]
    [InlineData("Ada Lovelace")]
    [InlineData("Иван Петров")]
    [InlineData("山田 太郎")]
    public void Text_that_needs_no_shaping_keeps_the_plain_drawing(string text)
    {
        Assert.False(TextShaper.Needs(text));
        Assert.Null(shaper.For(TextLayout.Create(text, 32, 1000, 100, wrap: false), 0));
    }

    [Fact]
    public void A_line_is_shaped_once_per_layout()
    {
        var layout = TextLayout.Create("שלום", 32, 1000, 100, wrap: false);
        Assert.Same(shaper.For(layout, 0), shaper.For(layout, 0));
    }
}
