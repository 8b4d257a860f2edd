/*
 * Checks that FontCoverage reads a font's character map and line measures correctly, for the
 * shipped font and for the system's fallback fonts. Characters the shipped font lacks are expected
 * from the fallbacks, so the two theories complement each other. FallbackFontTheoryAttribute
 * decides, as the tests are discovered, whether the fallback theory runs on this machine.
 */
using Gridline.Desktop.Ui;

namespace Gridline.Desktop.Tests.Ui;

/// <summary>Skipped where the fallback fonts are not installed, except under CI, whose .ci/run installs them.</summary>
public sealed class FallbackFontTheoryAttribute : TheoryAttribute
{
    public FallbackFontTheoryAttribute()
    {
        // An unset or empty CI variable, "0", and "false" in any case all count as not being under
        // CI.
        bool ci = Environment.GetEnvironmentVariable("CI") is { Length: > 0 } v && !v.Equals("false", StringComparison.OrdinalIgnoreCase) && v != "0";
        // Under CI nothing is skipped, so a missing font fails the test with its path. Elsewhere
        // one missing file skips the whole theory.
        if (!ci && !UiFonts.FallbackFiles.All(File.Exists))
            Skip = "the fallback fonts are not installed (apt-get install fonts-droid-fallback fonts-symbola fonts-nanum)";
    }
}

public class FontCoverageTests
{
    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);

    // Characters and whether the shipped DejaVu Sans has them; what it lacks must come from a fallback font.
    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('Ж', true)]
    [InlineData('ώ', true)]
    [InlineData('\u0301', true)]
    [InlineData('山', false)]
    [InlineData('김', false)]
    [InlineData(0x1F3C1, false)]
    [InlineData(0x1F3CE, false)]
    public void The_shipped_font_reports_what_it_has_from_its_character_map(int codepoint, bool covered)
    {
        // The code point is an int because values such as 0x1F3C1 do not fit in a 16-bit char.
        var coverage = FontCoverage.Read(Shipped(UiFonts.RegularFile));
        Assert.NotNull(coverage);
        Assert.Equal(covered, coverage.Covers(codepoint));
        // The font's line height is 2384 units on an em of 2048, about 1.1641, compared to four
        // decimals.
        Assert.Equal(2384f / 2048f, coverage.LineHeightPerEm, 4);
        Assert.Equal(Platform.Ui.TextMetrics.Ascent, coverage.AscentShare, 3);
    }

    // The fallback fonts .ci/run installs, and a character each must supply.
    [FallbackFontTheory]
    [InlineData(0, '山')]
    [InlineData(0, 'あ')]
    [InlineData(1, 0x1F3C1)]
    [InlineData(1, 0x1F3CE)]
    [InlineData(2, '김')]
    public void The_fallback_fonts_cover_ideographs_kana_hangul_and_emoji(int font, int codepoint)
    {
        // The row's first number is a position in FallbackFiles, so reordering that list means
        // changing the rows too.
        var path = UiFonts.FallbackFiles[font];
        Assert.True(File.Exists(path), $"{path} is missing: .ci/run installs fonts-droid-fallback, fonts-symbola and fonts-nanum");
        Assert.True(FontCoverage.Read(path)!.Covers(codepoint));
    }

    [Fact]
    public void A_file_that_is_no_font_covers_nothing()
    {
        Assert.Null(FontCoverage.Parse([1, 2, 3]));
        Assert.Null(FontCoverage.Parse(new byte[64]));
        // The first 400 bytes of a real font begin correctly but lack the data that should follow,
        // a harder case than plain rubbish.
        var truncated = File.ReadAllBytes(Shipped(UiFonts.RegularFile)).AsSpan(0, 400).ToArray();
        Assert.Null(FontCoverage.Parse(truncated));
    }
}
