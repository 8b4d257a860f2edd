namespace Gridline.Desktop.Settings;

/// <summary>
/// How deeply the arrays and inline tables of a TOML text nest, found without parsing it. The
/// parser recurses once per level, so a hand-made file of a few kilobytes of brackets would
/// overflow the stack (which no handler can catch) before it reported anything.
/// </summary>
internal static class TomlNesting
{
    /// <summary>Whether any bracket or brace of <paramref name="text"/> opens below <paramref name="limit"/> levels.</summary>
    public static bool Exceeds(string text, int limit)
    {
        int depth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            switch (c)
            {
                case '#':
                    i = text.IndexOf('\n', i);
                    if (i < 0) return false;
                    break;
                case '"' or '\'':
                    i = SkipString(text, i);
                    continue;
                case '[' or '{':
                    if (++depth > limit) return true;
                    break;
                case ']' or '}':
                    if (depth > 0) depth--;
                    break;
            }

            i++;
        }

        return false;
    }

    /// <summary>The index just past the string that starts at <paramref name="start"/> (or the end of a string left open).</summary>
    private static int SkipString(string text, int start)
    {
        char quote = text[start];
        bool basic = quote == '"';
        bool multiline = start + 2 < text.Length && text[start + 1] == quote && text[start + 2] == quote;
        int i = start + (multiline ? 3 : 1);
        while (i < text.Length)
        {
            char c = text[i];
            if (basic && c == '\\')
            {
                i += 2;
                continue;
            }

            if (!multiline && c == '\n') return i;
            if (c == quote && (!multiline || (i + 2 < text.Length && text[i + 1] == quote && text[i + 2] == quote)))
                return i + (multiline ? 3 : 1);
            i++;
        }

        return text.Length;
    }
}
