using Gridline.Platform.Media;

namespace Gridline.Platform.Ui;

/// <summary>
/// A text in its object's rectangle. The layout (line breaks, line positions) is kept until the
/// text, size, style or rectangle changes, so an unchanged text costs nothing per frame.
/// A text that changes every frame (a clock, a lap time) is written with
/// <see cref="SetText(ReadOnlySpan{char})"/> into characters the text owns, so it allocates
/// nothing; <see cref="text"/> makes a string of them only when someone asks.
/// Switch <see cref="Behaviour.enabled"/> off to stop drawing it.
/// </summary>
public sealed class Text : Graphic
{
    // The content is the string last set, or the characters last copied in; never both out of step.
    private string? cached = string.Empty;
    private char[] chars = [];
    private int length;
    private int version;
    private TextLayout? layout;

    /// <summary>Size in canvas units: the height of one line from ascender to descender.</summary>
    public float fontSize = 24f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Break lines at spaces (or inside a word too long for a line) to fit the width.</summary>
    public bool wrap = true;

    public bool bold;

    /// <summary>Line advance as a multiple of <see cref="fontSize"/>.</summary>
    public float lineSpacing = 1f;

    /// <summary>Shrink the font, down to <see cref="minFontSize"/>, until the text fits its rectangle.</summary>
    public bool bestFit;

    public float minFontSize = 10f;

    /// <summary>The content as a string, made (once per change) only when read after <see cref="SetText(ReadOnlySpan{char})"/>.</summary>
    public string text
    {
        get => cached ??= new string(chars, 0, length);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, cached)) return;
            bool same = Chars.SequenceEqual(value);
            cached = value;
            if (!same) version++;
        }
    }

    /// <summary>The content without making a string.</summary>
    public ReadOnlySpan<char> Chars => cached is { } s ? s.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Number of characters in the content.</summary>
    public int Length => cached?.Length ?? length;

    /// <summary>
    /// Copies <paramref name="content"/> in as the new content. Allocates only when it is longer
    /// than any content copied in before; the same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> content)
    {
        if (content.SequenceEqual(Chars)) return;
        if (content.Length > chars.Length) chars = new char[Math.Max(content.Length, chars.Length * 2)];
        content.CopyTo(chars);
        length = content.Length;
        cached = null;
        version++;
    }

    /// <summary>
    /// Makes room for <paramref name="capacity"/> characters now, so that copying in content of up
    /// to that length later never allocates (a text whose longest content is known when it is set up).
    /// </summary>
    public void Reserve(int capacity)
    {
        if (capacity <= chars.Length) return;
        var grown = new char[capacity];
        chars.AsSpan(0, length).CopyTo(grown);
        chars = grown;
    }

    /// <summary>Shows <paramref name="number"/> in the invariant culture without allocating.</summary>
    public void SetNumber(long number)
    {
        // A readout grows by a digit now and then (a speed passing 9, then 99); room for the
        // longest number from the first one on keeps those changes from allocating.
        Reserve(TextFormat.MaxLength);
        Span<char> buffer = stackalloc char[TextFormat.MaxLength];
        SetText(buffer[..TextFormat.Integer(number, buffer)]);
    }

    /// <summary>The layout for the current text and rectangle, rebuilt only when one of them changed.</summary>
    public TextLayout GetLayout()
    {
        if (layout is null || layout.Owner != this) layout = new TextLayout(this);
        var r = rectTransform.rect;
        layout.EnsureFor(Chars, version, fontSize, r.Width, r.Height, alignment, wrap, bold, lineSpacing, bestFit, minFontSize);
        return layout;
    }
}

/// <summary>One line of a laid-out text: a slice of the text and where it starts, in canvas units from the rectangle's top left.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>Lines and metrics of a text for one rectangle.</summary>
public sealed class TextLayout
{
    private TextLine[] lines = new TextLine[2];
    private char[] source = [];
    private int sourceLength;
    private string? sourceString;
    private int keyVersion = -1;
    private float keySize = -1, keyWidth = -1, keyHeight = -1, keySpacing, keyMinSize;
    private TextAnchor keyAlign;
    private bool keyWrap, keyBold, keyBestFit;

    internal TextLayout(object owner) => Owner = owner;

    internal object Owner { get; }

    /// <summary>The text laid out, as characters the lines index into.</summary>
    public ReadOnlySpan<char> Chars => source.AsSpan(0, sourceLength);

    /// <summary>The text laid out as a string, made when first asked for after a change.</summary>
    public string Source => sourceString ??= new string(source, 0, sourceLength);

    public int LineCount { get; private set; }

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, LineCount);

    /// <summary>The font size used, which best fit may have made smaller than the text's own.</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    public bool Bold { get; private set; }

    /// <summary>Times the layout was rebuilt, for tests of the cache.</summary>
    public int Builds { get; private set; }

    /// <summary>Lays out a text outside any widget (measuring, tests).</summary>
    public static TextLayout Create(string text, float fontSize, float width, float height, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true, bool bold = false)
    {
        var l = new TextLayout(new object());
        l.EnsureFor(text, 0, fontSize, width, height, alignment, wrap, bold, 1f, false, fontSize);
        return l;
    }

    /// <summary>The point (canvas units from the rectangle's top left) at the left of character <paramref name="index"/>, and its line's top.</summary>
    public System.Numerics.Vector2 CaretAt(int index)
    {
        if (LineCount == 0) return System.Numerics.Vector2.Zero;
        var text = Chars;
        index = Math.Clamp(index, 0, text.Length);
        for (int i = 0; i < LineCount; i++)
        {
            var l = lines[i];
            bool last = i == LineCount - 1;
            if (index <= l.Start + l.Length || last || index < lines[i + 1].Start)
            {
                int upto = Math.Clamp(index - l.Start, 0, l.Length);
                return new(l.X + TextMetrics.Measure(text.Slice(l.Start, upto), FontSize, Bold), l.Y);
            }
        }

        return System.Numerics.Vector2.Zero;
    }

    /// <summary>The caret index nearest a point given in canvas units from the rectangle's top left.</summary>
    public int IndexAt(System.Numerics.Vector2 local)
    {
        if (LineCount == 0) return 0;
        int li = Math.Clamp((int)MathF.Floor((local.Y - lines[0].Y) / Math.Max(1e-3f, LineHeight)), 0, LineCount - 1);
        var l = lines[li];
        var text = Chars;
        float x = l.X;
        for (int i = l.Start; i < l.Start + l.Length; i++)
        {
            float adv = TextMetrics.Advance(text[i], Bold) * FontSize;

            // A character that takes no room (the second half of a pair, a joining mark) is no place for the caret.
            if (adv <= 0f) continue;
            if (local.X < x + (adv * 0.5f)) return i;
            x += adv;
        }

        return l.Start + l.Length;
    }

    /// <summary>
    /// Lays <paramref name="text"/> out unless nothing changed since the last time; the owner bumps
    /// <paramref name="version"/> whenever its characters change, so an unchanged text is not compared.
    /// </summary>
    internal void EnsureFor(ReadOnlySpan<char> text, int version, float size, float width, float height, TextAnchor align, bool wrap, bool bold, float spacing, bool bestFit, float minSize)
    {
        if (version == keyVersion && size == keySize && width == keyWidth && height == keyHeight && align == keyAlign
            && wrap == keyWrap && bold == keyBold && spacing == keySpacing && bestFit == keyBestFit && minSize == keyMinSize)
            return;

        keyVersion = version;
        // Room for a short text's longest form from the start: a clock or a lap time that gains
        // a digit mid-race is laid out again without allocating.
        if (text.Length > source.Length) source = new char[Math.Max(Math.Max(text.Length, source.Length * 2), TextFormat.MaxLength)];
        text.CopyTo(source);
        sourceLength = text.Length;
        sourceString = null;
        keySize = size;
        keyWidth = width;
        keyHeight = height;
        keyAlign = align;
        keyWrap = wrap;
        keyBold = bold;
        keySpacing = spacing;
        keyBestFit = bestFit;
        keyMinSize = minSize;
        Bold = bold;
        Builds++;

        float s = Math.Max(1f, size);
        Build(Chars, s, width, wrap, bold, spacing);
        if (bestFit)
        {
            float floor = Math.Max(1f, Math.Min(minSize, s));
            while (s > floor && !Fits(width, height))
            {
                s = Math.Max(floor, s - 1f);
                Build(Chars, s, width, wrap, bold, spacing);
            }
        }

        Align(width, height, align);
    }

    private bool Fits(float width, float height)
    {
        if (LineCount * LineHeight > height + 0.01f) return false;
        for (int i = 0; i < LineCount; i++)
        {
            if (lines[i].Width > width + 0.01f) return false;
        }

        return true;
    }

    private void Build(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap, bool bold, float spacing)
    {
        FontSize = size;
        LineHeight = size * spacing;
        LineCount = 0;
        int lineStart = 0, lastSpace = -1;
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(text, lineStart, i - lineStart, size, bold);
                lineStart = i + 1;
                w = 0;
                lastSpace = -1;
                continue;
            }

            float adv = TextMetrics.Advance(c, bold) * size;
            if (wrap && c != ' ' && adv > 0f && i > lineStart && w + adv > maxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    Emit(text, lineStart, lastSpace - lineStart, size, bold);
                    lineStart = lastSpace + 1;
                    w = TextMetrics.Measure(text.Slice(lineStart, i - lineStart), size, bold);
                }
                else
                {
                    Emit(text, lineStart, i - lineStart, size, bold);
                    lineStart = i;
                    w = 0;
                }

                lastSpace = -1;
            }

            if (c == ' ') lastSpace = i;
            w += adv;
        }

        Emit(text, lineStart, text.Length - lineStart, size, bold);
    }

    private void Emit(ReadOnlySpan<char> text, int start, int length, float size, bool bold)
    {
        // Trailing spaces do not count towards a line's width, so right and centre alignment look right.
        int visible = length;
        while (visible > 0 && text[start + visible - 1] == ' ') visible--;
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new TextLine(start, length, 0, 0, TextMetrics.Measure(text.Slice(start, visible), size, bold));
    }

    private void Align(float width, float height, TextAnchor align)
    {
        float total = LineCount * LineHeight;
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch { 0 => 0, 1 => (height - total) * 0.5f, _ => height - total };
        for (int i = 0; i < LineCount; i++)
        {
            var l = lines[i];
            float x = col switch { 0 => 0, 1 => (width - l.Width) * 0.5f, _ => width - l.Width };
            lines[i] = l with { X = x, Y = top + (i * LineHeight) };
        }
    }
}
