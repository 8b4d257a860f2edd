using System.Globalization;
using Gridline.Game.State;

namespace Gridline.Desktop.Race;

/// <summary>
/// What <c>--name</c> accepts. The name goes on the player's car and into the finish table, where
/// the race finds the player by comparing texts, so it must be something a text can show.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = PlayerNameRule.MaxCharacters;

    /// <summary>Why <paramref name="name"/> cannot be the player's name, or null when it can.</summary>
    public static string? Problem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // Characters as a reader counts them: an accented letter or an emoji is one.
        int length = new StringInfo(name).LengthInTextElements;
        if (length > MaxLength)
            return string.Create(CultureInfo.InvariantCulture, $"must be at most {MaxLength} characters, not {length}");

        // A letter may carry any number of marks and still be one character; the stored size has its own bound.
        if (name.Length > PlayerNameRule.MaxUnits)
            return string.Create(CultureInfo.InvariantCulture, $"must be at most {PlayerNameRule.MaxUnits} UTF-16 units long, not {name.Length}");

        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsControl(name[i]))
                return string.Create(CultureInfo.InvariantCulture, $"must not hold control characters (U+{(int)name[i]:X4} at position {i + 1})");
        }

        return null;
    }
}
