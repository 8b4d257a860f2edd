using System.Globalization;
using System.Text;

namespace Gridline.Platform.Ui;

/// <summary>
/// Text as the player sees it: user-perceived characters (a letter with its accents, an emoji
/// with its modifiers and joiners, a surrogate pair) rather than UTF-16 units. Typed text is
/// counted, trimmed and stepped through in these, so an edit never leaves half a character.
/// </summary>
public static class TextElements
{
    /// <summary>User-perceived characters in <paramref name="text"/>.</summary>
    public static int Count(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int n = 0;
        for (int i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text, i)) n++;
        return n;
    }

    /// <summary>The first <paramref name="max"/> user-perceived characters of <paramref name="text"/>.</summary>
    public static string Truncate(string text, int max)
    {
        ArgumentNullException.ThrowIfNull(text);
        int i = 0;
        for (int n = 0; n < max && i < text.Length; n++) i += StringInfo.GetNextTextElementLength(text, i);
        return i >= text.Length ? text : text[..i];
    }

    /// <summary>
    /// The longest start of <paramref name="text"/> that holds at most <paramref name="max"/>
    /// user-perceived characters and at most <paramref name="maxUnits"/> UTF-16 units, made of whole
    /// characters only: a character that would cross either limit is left out with all that follows.
    /// </summary>
    public static string Truncate(string text, int max, int maxUnits)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= maxUnits) return Truncate(text, max);
        int i = 0;
        for (int n = 0; n < max && i < text.Length; n++)
        {
            int next = i + StringInfo.GetNextTextElementLength(text, i);
            if (next > maxUnits) break;
            i = next;
        }

        return text[..i];
    }

    /// <summary>The boundary after the character that starts at or spans <paramref name="index"/>.</summary>
    public static int Next(string text, int index)
    {
        int at = Snap(text, index);
        return at >= text.Length ? text.Length : at + StringInfo.GetNextTextElementLength(text, at);
    }

    /// <summary>The boundary before the one at or below <paramref name="index"/>.</summary>
    public static int Previous(string text, int index)
    {
        int at = Snap(text, index), last = 0;
        for (int i = 0; i < at; i += StringInfo.GetNextTextElementLength(text, i)) last = i;
        return last;
    }

    /// <summary>The character boundary at or below <paramref name="index"/>.</summary>
    public static int Snap(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        index = Math.Clamp(index, 0, text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int next = i + StringInfo.GetNextTextElementLength(text, i);
            if (next > index) return i;
            i = next;
        }

        return text.Length;
    }

    /// <summary>
    /// Whether a one-line text box takes <paramref name="rune"/>: anything printable, including
    /// joiners and marks, but no control characters and no line or paragraph breaks.
    /// </summary>
    public static bool IsTypable(Rune rune) =>
        !Rune.IsControl(rune) && Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
}
