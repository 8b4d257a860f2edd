using System.Collections.Concurrent;
using System.Globalization;

namespace Gridline.Game.State;

/// <summary>
/// Composed progress entry names: a stem and a decimal number with no separator and no
/// leading zero ("Currentpt" and 3 give "Currentpt3"). Small numbers are cached per stem so
/// per-frame code can compose names without allocating. The cache is the process's, shared by
/// engines running on other threads, so it takes stems from any thread.
/// </summary>
public static class StoreKey
{
    private const int Cached = 64;
    private static readonly ConcurrentDictionary<string, string?[]> Cache = new(StringComparer.Ordinal);

    public static string Compose(string stem, int number)
    {
        ArgumentNullException.ThrowIfNull(stem);
        if ((uint)number >= Cached) return stem + number.ToString(CultureInfo.InvariantCulture);
        var row = Cache.GetOrAdd(stem, static _ => new string?[Cached]);

        // Two threads may both fill a slot; either string is the same name.
        return row[number] ??= stem + number.ToString(CultureInfo.InvariantCulture);
    }
}
