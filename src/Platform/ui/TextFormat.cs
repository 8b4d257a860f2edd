using System.Globalization;

namespace Gridline.Platform.Ui;

/// <summary>
/// Numbers written into a span instead of a new string, for texts that change every frame
/// (see <see cref="Text.SetText(ReadOnlySpan{char})"/>). Each returns the length written and
/// reads exactly as its string twin in the invariant culture.
/// </summary>
public static class TextFormat
{
    /// <summary>Room for any text these write.</summary>
    public const int MaxLength = 32;

    /// <summary>As <c>value.ToString(CultureInfo.InvariantCulture)</c>.</summary>
    public static int Integer(long value, Span<char> destination)
    {
        value.TryFormat(destination, out int n, default, CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>As <c>string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds)</c>: "03:07".</summary>
    public static int Clock(int minutes, int seconds, Span<char> destination)
    {
        minutes.TryFormat(destination, out int n, "00", CultureInfo.InvariantCulture);
        destination[n++] = ':';
        seconds.TryFormat(destination[n..], out int m, "00", CultureInfo.InvariantCulture);
        return n + m;
    }
}
