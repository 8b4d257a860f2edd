using System.Globalization;
using Gridline.Game.Content;
using Gridline.Game.State;

namespace Gridline.Game.Frontend;

/// <summary>The price in coins of each menu mode, by mode number; the circuit is free and always open.</summary>
public static class MenuModes
{
    // Shown on the buy panel every frame, so formatted once.
    private static readonly string[] PriceTexts = [.. RaceModes.Menu.Select(static m => m.Price.ToString(CultureInfo.InvariantCulture))];

    public static int Count => RaceModes.Menu.Count;

    public static int Price(int mode) => RaceModes.Menu[mode].Price;

    public static string PriceText(int mode) => PriceTexts[mode];

    /// <summary>The unlock entry of a mode: "Mode" followed by its number.</summary>
    public static string UnlockKey(int mode) => StoreKey.Compose(ProgressKeys.Mode, mode);
}
