using System.Buffers.Binary;

namespace Gridline.Desktop.Ui;

/// <summary>
/// Which characters a TrueType or OpenType font file has glyphs for, read from its character map
/// (the Unicode subtables in formats 4 and 12). The game asks before it rasterises a character
/// from a font, so a character a font lacks is taken from the next font instead of being drawn
/// as that font's empty box.
/// </summary>
internal sealed class FontCoverage
{
    private readonly byte[] table;
    private readonly int format;

    private FontCoverage(byte[] table, int format)
    {
        this.table = table;
        this.format = format;
    }

    /// <summary>Ascender to descender over the em (DejaVu Sans: 2384 / 2048); 0 when the file does not say.</summary>
    public float LineHeightPerEm { get; private set; }

    /// <summary>The ascender's share of the line height; 0 when the file does not say.</summary>
    public float AscentShare { get; private set; }

    /// <summary>Reads the character map of a font file; null for a file that is not a font with a Unicode map.</summary>
    public static FontCoverage? Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static FontCoverage? Parse(byte[] font)
    {
        ArgumentNullException.ThrowIfNull(font);
        try
        {
            if (font.Length < 12) return null;
            int tables = U16(font, 4);
            int cmap = -1, head = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + (16 * i);
                var tag = font.AsSpan(rec, 4);
                int at = (int)U32(font, rec + 8);
                if (tag.SequenceEqual("cmap"u8)) cmap = at;
                else if (tag.SequenceEqual("head"u8)) head = at;
                else if (tag.SequenceEqual("hhea"u8)) hhea = at;
            }

            var coverage = cmap >= 0 ? FromCmap(font, cmap) : null;
            if (coverage is not null && head >= 0 && hhea >= 0)
            {
                int em = U16(font, head + 18);
                int ascent = (short)U16(font, hhea + 4), descent = (short)U16(font, hhea + 6);
                if (em > 0 && ascent - descent > 0)
                {
                    coverage.LineHeightPerEm = (ascent - descent) / (float)em;
                    coverage.AscentShare = ascent / (float)(ascent - descent);
                }
            }

            return coverage;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A truncated or damaged file: treat it as covering nothing.
        }

        return null;
    }

    private static FontCoverage? FromCmap(byte[] font, int cmap)
    {
        int count = U16(font, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + (8 * i);
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int at = cmap + (int)U32(font, rec + 4);
            int f = U16(font, at);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || f is not (4 or 12)) continue;

            // The full-range map wins over the basic-plane one.
            if (best < 0 || (f == 12 && bestFormat == 4))
            {
                best = at;
                bestFormat = f;
            }
        }

        if (best < 0) return null;
        int length = bestFormat == 12 ? (int)U32(font, best + 4) : U16(font, best + 2);
        return new FontCoverage(font.AsSpan(best, Math.Min(length, font.Length - best)).ToArray(), bestFormat);
    }

    /// <summary>Whether the font has a glyph (other than the missing-glyph box) for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint) => format == 12 ? Glyph12(codepoint) != 0 : Glyph4(codepoint) != 0;

    private int Glyph12(int cp)
    {
        uint groups = U32(table, 12);
        int lo = 0, hi = (int)groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int g = 16 + (12 * mid);
            uint start = U32(table, g), end = U32(table, g + 4);
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(U32(table, g + 8) + ((uint)cp - start));
        }

        return 0;
    }

    private int Glyph4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int segments = U16(table, 6) / 2;
        int ends = 14, starts = ends + (2 * segments) + 2, deltas = starts + (2 * segments), offsets = deltas + (2 * segments);
        for (int i = 0; i < segments; i++)
        {
            if (cp > U16(table, ends + (2 * i))) continue;
            int start = U16(table, starts + (2 * i));
            if (cp < start) return 0;
            int delta = (short)U16(table, deltas + (2 * i));
            int offset = U16(table, offsets + (2 * i));
            if (offset == 0) return (cp + delta) & 0xFFFF;
            int at = offsets + (2 * i) + offset + (2 * (cp - start));
            if (at + 2 > table.Length) return 0;
            int glyph = U16(table, at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
