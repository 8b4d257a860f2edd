using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Gridline.Platform.Ui;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Gridline.Desktop.Ui;

/// <summary>
/// Shapes the lines that need more than one glyph per character in a row: right-to-left scripts
/// (put in reading order, with Arabic letters in their joined forms), combining marks (placed on
/// their letter) and emoji with a skin-tone modifier (the modifier is part of the emoji, never a
/// swatch of its own). Everything else is drawn character by character as before. The main font
/// (DejaVu Sans) does the shaping; a glyph it lacks is drawn from the fallback fonts by its
/// character. A line's shape is worked out once per layout of its text, so a shown name costs
/// nothing per frame.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private readonly Shaping? regular;
    private readonly Shaping? bold;
    private readonly ConditionalWeakTable<TextLayout, ShapedLayout> cache = new();

    public TextShaper(string regularPath, string boldPath)
    {
        regular = Shaping.Open(regularPath);
        bold = Shaping.Open(boldPath) ?? regular;
    }

    /// <summary>Whether the fonts could be read for shaping; without them every line is drawn as before.</summary>
    public bool Available => regular is not null;

    /// <summary>Line <paramref name="index"/> of <paramref name="layout"/> shaped, or null when it is drawn character by character.</summary>
    public ShapedLine? For(TextLayout layout, int index)
    {
        if (regular is null) return null;
        if (!cache.TryGetValue(layout, out var shaped) || shaped.Builds != layout.Builds)
        {
            shaped = Shape(layout);
            cache.AddOrUpdate(layout, shaped);
        }

        return index < shaped.Lines.Length ? shaped.Lines[index] : null;
    }

    /// <summary>Whether <paramref name="line"/> holds anything the character-by-character drawing gets wrong.</summary>
    public static bool Needs(ReadOnlySpan<char> line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c < 0x0300) continue;
            if (IsRightToLeft(c) || c == '\u200D') return true;
            if (char.IsHighSurrogate(c) && i + 1 < line.Length && IsModifier(char.ConvertToUtf32(c, line[i + 1]))) return true;
            if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark) return true;
        }

        return false;
    }

    public void Dispose()
    {
        regular?.Dispose();
        if (!ReferenceEquals(bold, regular)) bold?.Dispose();
    }

    /// <summary>Hebrew, Arabic, Syriac, Thaana, N'Ko and their presentation forms.</summary>
    internal static bool IsRightToLeft(char c) => c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF');

    /// <summary>The five skin-tone modifiers.</summary>
    internal static bool IsModifier(int codepoint) => codepoint is >= 0x1F3FB and <= 0x1F3FF;

    private ShapedLayout Shape(TextLayout layout)
    {
        var lines = layout.Lines;
        var shapedLines = new ShapedLine?[lines.Length];
        var font = layout.Bold ? bold! : regular!;
        for (int i = 0; i < lines.Length; i++)
        {
            var text = layout.Chars.Slice(lines[i].Start, lines[i].Length);
            if (Needs(text)) shapedLines[i] = font.Line(text.ToString(), layout.Bold);
        }

        return new ShapedLayout(layout.Builds, shapedLines);
    }

    private sealed record ShapedLayout(int Builds, ShapedLine?[] Lines);

    /// <summary>One font opened for shaping, with its glyphs' characters for drawing them from the atlases.</summary>
    private sealed class Shaping : IDisposable
    {
        private readonly Blob blob;
        private readonly Face face;
        private readonly HbFont font;
        private readonly float lineHeight;
        private Dictionary<uint, int>? characterOf;

        private Shaping(Blob blob, Face face, HbFont font)
        {
            this.blob = blob;
            this.face = face;
            this.font = font;
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            lineHeight = font.TryGetHorizontalFontExtents(out var extents) ? extents.Ascender - extents.Descender : 0;
            if (lineHeight <= 0) lineHeight = face.UnitsPerEm;
        }

        public static Shaping? Open(string path)
        {
            if (!File.Exists(path)) return null;
            var blob = Blob.FromFile(path);
            var face = new Face(blob, 0);
            return new Shaping(blob, face, new HbFont(face));
        }

        /// <summary>
        /// The line in reading order: runs of one direction (a neutral between two letters of the
        /// same direction joins them, any other takes the line's, which its first letter or digit sets),
        /// each shaped in its direction and laid left to right, in reverse order on a
        /// right-to-left line.
        /// </summary>
        public ShapedLine Line(string text, bool isBold)
        {
            var runs = Runs(text, out bool rightToLeft);
            if (rightToLeft) runs.Reverse();
            var glyphs = new List<ShapedGlyph>(text.Length);
            float pen = 0;
            foreach (var (start, length, rtl) in runs) pen = Run(text, start, length, rtl, isBold, pen, glyphs);
            return new ShapedLine(glyphs.ToArray(), pen, rightToLeft);
        }

        private float Run(string text, int start, int length, bool rtl, bool isBold, float pen, List<ShapedGlyph> glyphs)
        {
            using var buffer = new HbBuffer();
            buffer.AddUtf16(text.AsSpan(start, length));
            buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
            buffer.GuessSegmentProperties();
            font.Shape(buffer);
            var infos = buffer.GlyphInfos;
            var positions = buffer.GlyphPositions;

            // Clusters as the shaper numbered them (offsets into the run); one without a glyph
            // of this font is drawn from its characters instead.
            var starts = new SortedSet<uint>();
            foreach (var info in infos) starts.Add(info.Cluster);
            var drawnByCharacter = new HashSet<uint>();
            for (int g = 0; g < infos.Length; g++)
            {
                uint cluster = infos[g].Cluster;
                int character = infos[g].Codepoint == 0 ? -1 : CharacterOf(infos[g].Codepoint);
                if (character < 0)
                {
                    if (!drawnByCharacter.Add(cluster)) continue;
                    int from = start + (int)cluster;
                    int to = start + length;
                    foreach (var s in starts.GetViewBetween(cluster + 1, uint.MaxValue))
                    {
                        to = start + (int)s;
                        break;
                    }

                    pen = ByCharacter(text, from, to, isBold, pen, glyphs);
                    continue;
                }

                glyphs.Add(new ShapedGlyph(character, pen + (positions[g].XOffset / lineHeight), positions[g].YOffset / lineHeight));
                pen += positions[g].XAdvance / lineHeight;
            }

            return pen;
        }

        // The characters of a cluster the main font lacks, each from its fallback font at the
        // layout's own advance; a skin-tone modifier after its emoji is part of it and leaves no mark.
        private static float ByCharacter(string text, int from, int to, bool isBold, float pen, List<ShapedGlyph> glyphs)
        {
            for (int i = from; i < to;)
            {
                var status = Rune.DecodeFromUtf16(text.AsSpan(i, to - i), out var rune, out int used);
                int cp = status == System.Buffers.OperationStatus.Done ? rune.Value : 0;
                bool modifier = IsModifier(cp) && i > from;
                if (!modifier && cp > ' ' && cp is not (0x200B or 0x200C or 0x200D) && cp is not (>= 0xFE00 and <= 0xFE0F))
                    glyphs.Add(new ShapedGlyph(cp, pen, 0));
                if (!modifier)
                {
                    for (int k = 0; k < used; k++) pen += TextMetrics.Advance(text[i + k], isBold);
                }

                i += used;
            }

            return pen;
        }

        /// <summary>The character whose glyph in this font is <paramref name="glyph"/>, or -1 (a ligature or a form with no character of its own).</summary>
        private int CharacterOf(uint glyph)
        {
            if (characterOf is null)
            {
                // The presentation forms give most joined Arabic letters and ligatures a character
                // of their own, which is how the atlases (built by character) can draw them.
                characterOf = new Dictionary<uint, int>();
                for (int c = 0x20; c <= 0xFFFF; c++)
                {
                    if (c is >= 0xD800 and <= 0xDFFF) continue;
                    if (font.TryGetNominalGlyph((uint)c, out var g) && g != 0) characterOf.TryAdd(g, c);
                }
            }

            return characterOf.TryGetValue(glyph, out var character) ? character : -1;
        }

        private static List<(int Start, int Length, bool Rtl)> Runs(string text, out bool rightToLeft)
        {
            // Strong direction per character: 1 right to left, -1 left to right, 0 neutral.
            var strong = new sbyte[text.Length];
            int first = 0;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                strong[i] = IsRightToLeft(c) ? (sbyte)1 : char.IsLetter(c) || char.IsDigit(c) || char.IsSurrogate(c) ? (sbyte)-1 : (sbyte)0;

                // The screens read left to right, so a line the game composes as "5-" and a name
                // (a standings row) stays a left-to-right line; only one that starts with a
                // right-to-left letter reads right to left.
                if (first == 0 && strong[i] != 0) first = strong[i];
            }

            rightToLeft = first == 1;
            int lineDirection = rightToLeft ? 1 : -1;

            // Marks and joiners go with the character before them.
            for (int i = 1; i < text.Length; i++)
            {
                if (strong[i] == 0 && (CharUnicodeInfo.GetUnicodeCategory(text[i]) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark || text[i] is '\u200D' or (>= '\uFE00' and <= '\uFE0F')))
                    strong[i] = strong[i - 1];
            }

            var resolved = new sbyte[text.Length];
            for (int i = 0; i < text.Length; i++)
            {
                if (strong[i] != 0)
                {
                    resolved[i] = strong[i];
                    continue;
                }

                int before = 0, after = 0;
                for (int k = i - 1; k >= 0 && before == 0; k--) before = strong[k];
                for (int k = i + 1; k < text.Length && after == 0; k++) after = strong[k];
                resolved[i] = before != 0 && before == after ? (sbyte)before : (sbyte)lineDirection;
            }

            var runs = new List<(int, int, bool)>();
            for (int i = 0; i < text.Length;)
            {
                int j = i;
                while (j < text.Length && resolved[j] == resolved[i]) j++;
                runs.Add((i, j - i, resolved[i] == 1));
                i = j;
            }

            return runs;
        }

        public void Dispose()
        {
            font.Dispose();
            face.Dispose();
            blob.Dispose();
        }
    }
}

/// <summary>A shaped line: its glyphs left to right, its width, and whether it reads right to left (it is then set against the line's right end).</summary>
internal sealed record ShapedLine(ShapedGlyph[] Glyphs, float Width, bool RightToLeft);

/// <summary>A glyph to draw by its character, at a pen position and a lift above the baseline, both in font sizes.</summary>
internal readonly record struct ShapedGlyph(int Codepoint, float X, float Y);
