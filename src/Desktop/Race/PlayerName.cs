using System.Globalization;

namespace Gridline.Desktop.Race;

/// <summary>
/// What <c>--name</c> accepts. The name goes on the player's car and into the finish table, where
/// the race finds the player by comparing texts, so it must be something a text can show.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>Why <paramref name="name"/> cannot be the player's name, or null when it can.</summary>
    public static string? Problem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // Characters as a reader counts them: an accented letter or an emoji is one.
        int length = new StringInfo(name).LengthInTextElements;
        if (length > MaxLength)
            return string.Create(CultureInfo.InvariantCulture, $"must be at most {MaxLength} characters, not {length}");

        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsControl(name[i]))
                return string.Create(CultureInfo.InvariantCulture, $"must not hold control characters (U+{(int)name[i]:X4} at position {i + 1})");
        }

        return null;
    }
}
