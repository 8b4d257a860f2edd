using System.Globalization;
using Gridline.Game.State;

namespace Gridline.Game.Frontend;

/// <summary>The price in coins of each menu mode, by mode number; the circuit is free and always open.</summary>
public static class MenuModes
{
    private static readonly int[] Prices = [0, 1500, 2000, 2500];

    // Shown on the buy panel every frame, so formatted once.
    private static readonly string[] PriceTexts = Array.ConvertAll(Prices, p => p.ToString(CultureInfo.InvariantCulture));

    public static int Count => Prices.Length;

    public static int Price(int mode) => Prices[mode];

    public static string PriceText(int mode) => PriceTexts[mode];

    /// <summary>The unlock entry of a mode: "Mode" followed by its number.</summary>
    public static string UnlockKey(int mode) => StoreKey.Compose(ProgressKeys.Mode, mode);
}
