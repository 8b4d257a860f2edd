using System.Globalization;

namespace Gridline.Game.State;

/// <summary>
/// Composed progress entry names: a stem and a decimal number with no separator and no
/// leading zero ("Currentpt" and 3 give "Currentpt3"). Small numbers are cached per stem so
/// per-frame code can compose names without allocating.
/// </summary>
public static class StoreKey
{
    private const int Cached = 64;
    private static readonly Dictionary<string, string?[]> Cache = new(StringComparer.Ordinal);

    public static string Compose(string stem, int number)
    {
        ArgumentNullException.ThrowIfNull(stem);
        if ((uint)number >= Cached) return stem + number.ToString(CultureInfo.InvariantCulture);
        if (!Cache.TryGetValue(stem, out var row))
        {
            row = new string?[Cached];
            Cache[stem] = row;
        }

        return row[number] ??= stem + number.ToString(CultureInfo.InvariantCulture);
    }
}
