namespace Gridline.Platform.Ui;

/// <summary>
/// Glyph advances of the game's font (DejaVu Sans, regular and bold) for U+0020 to U+052F, as a
/// fraction of the font size. Text is laid out from this table both headless and in the window,
/// so wrapping, the UI dump and hit areas are the same in every run; the painter places each
/// glyph at the advance given here. The font size is the height from the ascender to the
/// descender line, which is also the line height.
/// </summary>
public static partial class TextMetrics
{
    /// <summary>Baseline below the top of a line, as a fraction of the font size.</summary>
    public const float Ascent = 0.7974f;

    /// <summary>Advance used for characters outside the table.</summary>
    public const float FallbackAdvance = 0.6f;

    private static readonly float[] Regular =
    [
        0.2731f, 0.3444f, 0.3951f, 0.7198f, 0.5466f, 0.8163f, 0.6699f, 0.2362f, 0.3352f, 0.3352f, 0.4295f, 0.7198f,
        0.2731f, 0.3100f, 0.2731f, 0.2894f, 0.5466f, 0.5466f, 0.5466f, 0.5466f, 0.5466f, 0.5466f, 0.5466f, 0.5466f,
        0.5466f, 0.5466f, 0.2894f, 0.2894f, 0.7198f, 0.7198f, 0.7198f, 0.4560f, 0.8591f, 0.5877f, 0.5893f, 0.5998f,
        0.6615f, 0.5428f, 0.4941f, 0.6657f, 0.6460f, 0.2534f, 0.2534f, 0.5633f, 0.4786f, 0.7412f, 0.6426f, 0.6762f,
        0.5180f, 0.6762f, 0.5969f, 0.5453f, 0.5247f, 0.6288f, 0.5877f, 0.8494f, 0.5885f, 0.5247f, 0.5885f, 0.3352f,
        0.2894f, 0.3352f, 0.7198f, 0.4295f, 0.4295f, 0.5264f, 0.5453f, 0.4723f, 0.5453f, 0.5285f, 0.3024f, 0.5453f,
        0.5445f, 0.2387f, 0.2387f, 0.4975f, 0.2387f, 0.8368f, 0.5445f, 0.5256f, 0.5453f, 0.5453f, 0.3532f, 0.4476f,
        0.3368f, 0.5445f, 0.5084f, 0.7026f, 0.5084f, 0.5084f, 0.4509f, 0.5466f, 0.2894f, 0.5466f, 0.7198f, 0.5155f,
        0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f,
        0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f,
        0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.2731f, 0.3444f, 0.5466f, 0.5466f,
        0.5466f, 0.5466f, 0.2894f, 0.4295f, 0.4295f, 0.8591f, 0.4048f, 0.5256f, 0.7198f, 0.3100f, 0.8591f, 0.4295f,
        0.4295f, 0.7198f, 0.3444f, 0.3444f, 0.4295f, 0.5466f, 0.5466f, 0.2731f, 0.4295f, 0.3444f, 0.4048f, 0.5256f,
        0.8326f, 0.8326f, 0.8326f, 0.4560f, 0.5877f, 0.5877f, 0.5877f, 0.5877f, 0.5877f, 0.5877f, 0.8368f, 0.5998f,
        0.5428f, 0.5428f, 0.5428f, 0.5428f, 0.2534f, 0.2534f, 0.2534f, 0.2534f, 0.6657f, 0.6426f, 0.6762f, 0.6762f,
        0.6762f, 0.6762f, 0.6762f, 0.7198f, 0.6762f, 0.6288f, 0.6288f, 0.6288f, 0.6288f, 0.5247f, 0.5197f, 0.5411f,
        0.5264f, 0.5264f, 0.5264f, 0.5264f, 0.5264f, 0.5264f, 0.8435f, 0.4723f, 0.5285f, 0.5285f, 0.5285f, 0.5285f,
        0.2387f, 0.2387f, 0.2387f, 0.2387f, 0.5256f, 0.5445f, 0.5256f, 0.5256f, 0.5256f, 0.5256f, 0.5256f, 0.7198f,
        0.5256f, 0.5445f, 0.5445f, 0.5445f, 0.5445f, 0.5084f, 0.5453f, 0.5084f,
    ];

    private static readonly float[] Bold =
    [
        0.2991f, 0.3918f, 0.4476f, 0.7198f, 0.5977f, 0.8607f, 0.7492f, 0.2630f, 0.3926f, 0.3926f, 0.4492f, 0.7198f,
        0.3263f, 0.3565f, 0.3263f, 0.3138f, 0.5977f, 0.5977f, 0.5977f, 0.5977f, 0.5977f, 0.5977f, 0.5977f, 0.5977f,
        0.5977f, 0.5977f, 0.3435f, 0.3435f, 0.7198f, 0.7198f, 0.7198f, 0.4983f, 0.8591f, 0.6648f, 0.6548f, 0.6305f,
        0.7131f, 0.5868f, 0.5868f, 0.7051f, 0.7190f, 0.3196f, 0.3196f, 0.6657f, 0.5474f, 0.8549f, 0.7190f, 0.7303f,
        0.6296f, 0.7303f, 0.6615f, 0.6187f, 0.5860f, 0.6976f, 0.6648f, 0.9476f, 0.6623f, 0.6221f, 0.6229f, 0.3926f,
        0.3138f, 0.3926f, 0.7198f, 0.4295f, 0.4295f, 0.5797f, 0.6149f, 0.5092f, 0.6149f, 0.5826f, 0.3737f, 0.6149f,
        0.6116f, 0.2945f, 0.2945f, 0.5713f, 0.2945f, 0.8951f, 0.6116f, 0.5902f, 0.6149f, 0.6149f, 0.4237f, 0.5113f,
        0.4107f, 0.6116f, 0.5600f, 0.7936f, 0.5541f, 0.5600f, 0.5000f, 0.6116f, 0.3138f, 0.6116f, 0.7198f, 0.5155f,
        0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f,
        0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f,
        0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.5155f, 0.2991f, 0.3918f, 0.5977f, 0.5977f,
        0.5466f, 0.5977f, 0.3138f, 0.4295f, 0.4295f, 0.8591f, 0.4845f, 0.5549f, 0.7198f, 0.3565f, 0.8591f, 0.4295f,
        0.4295f, 0.7198f, 0.3763f, 0.3763f, 0.4295f, 0.6321f, 0.5466f, 0.3263f, 0.4295f, 0.3763f, 0.4845f, 0.5549f,
        0.8893f, 0.8893f, 0.8893f, 0.4983f, 0.6648f, 0.6648f, 0.6648f, 0.6648f, 0.6648f, 0.6648f, 0.9320f, 0.6305f,
        0.5868f, 0.5868f, 0.5868f, 0.5868f, 0.3196f, 0.3196f, 0.3196f, 0.3196f, 0.7198f, 0.7190f, 0.7303f, 0.7303f,
        0.7303f, 0.7303f, 0.7303f, 0.7198f, 0.7303f, 0.6976f, 0.6976f, 0.6976f, 0.6976f, 0.6221f, 0.6338f, 0.6179f,
        0.5797f, 0.5797f, 0.5797f, 0.5797f, 0.5797f, 0.5797f, 0.9002f, 0.5092f, 0.5826f, 0.5826f, 0.5826f, 0.5826f,
        0.2945f, 0.2945f, 0.2945f, 0.2945f, 0.5902f, 0.6116f, 0.5902f, 0.5902f, 0.5902f, 0.5902f, 0.5902f, 0.7198f,
        0.5902f, 0.6116f, 0.6116f, 0.6116f, 0.6116f, 0.5600f, 0.6149f, 0.5600f,
    ];

    /// <summary>Advance of a full-width character (CJK, kana, Hangul, emoji): a square em.</summary>
    public const float WideAdvance = 1f;

    /// <summary>
    /// Advance of <paramref name="c"/> at font size 1. A surrogate pair advances once, on its
    /// first half (every character beyond the basic plane the game meets is an emoji or a wide
    /// ideograph); marks that join the character before them take no room.
    /// </summary>
    public static float Advance(char c, bool bold)
    {
        int i = c - 32;
        if ((uint)i < (uint)Regular.Length) return bold ? Bold[i] : Regular[i];
        if (c == '\t') return 4 * Regular[0];
        if (char.IsHighSurrogate(c)) return WideAdvance;
        if (char.IsLowSurrogate(c) || IsJoining(c)) return 0f;
        float extended = ExtendedAdvance(c, bold);
        if (extended >= 0f) return extended;
        return IsWide(c) ? WideAdvance : FallbackAdvance;
    }

    /// <summary>Characters drawn on the one before them: combining marks, joiners, variation selectors.</summary>
    private static bool IsJoining(char c) =>
        c is '\u200D' or '\u200C' or (>= '\uFE00' and <= '\uFE0F')
        || System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    /// <summary>East Asian wide blocks of the basic plane, drawn a square em across.</summary>
    private static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6');

    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    public static float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i], bold);
        return w * fontSize;
    }
}
