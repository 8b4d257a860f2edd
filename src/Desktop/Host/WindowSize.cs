namespace Gridline.Desktop.Host;

/// <summary>
/// The window size the game opens and saves: never larger than the largest display, so a size
/// from a hand-edited or foreign settings file cannot make every frame draw millions of pixels
/// nobody sees.
/// </summary>
internal static class WindowSize
{
    /// <summary>The limit when no display reports its size (the largest common display).</summary>
    public static readonly (int Width, int Height) Unknown = (7680, 4320);

    /// <summary>
    /// <paramref name="wanted"/> cut down, side by side, to the largest width and the largest
    /// height of <paramref name="displays"/> (those that report a size), else to <see cref="Unknown"/>.
    /// </summary>
    public static (int Width, int Height) Fit((int Width, int Height) wanted, IEnumerable<(int Width, int Height)> displays)
    {
        var limit = Largest(displays) ?? Unknown;
        return (Math.Clamp(wanted.Width, 1, limit.Width), Math.Clamp(wanted.Height, 1, limit.Height));
    }

    private static (int Width, int Height)? Largest(IEnumerable<(int Width, int Height)> displays)
    {
        (int Width, int Height)? largest = null;
        foreach (var (w, h) in displays)
        {
            if (w <= 0 || h <= 0) continue;
            largest = largest is { } l ? (Math.Max(l.Width, w), Math.Max(l.Height, h)) : (w, h);
        }

        return largest;
    }
}
