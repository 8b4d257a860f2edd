/*
 * Checks WindowSize.Fit, which cuts a requested window size down to what the reported displays
 * allow and leaves smaller requests as they are.
 */
using Gridline.Desktop.Host;

namespace Gridline.Desktop.Tests.HostTests;

public class WindowSizeTests
{
    // Displays as "WxH" separated by spaces; "" when none reports a size.
    [Theory]
    [InlineData(1280, 720, "1920x1080", 1280, 720)]
    [InlineData(16384, 16384, "1920x1080", 1920, 1080)]
    [InlineData(3000, 800, "2560x1440", 2560, 800)]
    [InlineData(3000, 2000, "1920x1080 2560x1440", 2560, 1440)]
    [InlineData(3000, 2000, "1920x1200 2560x1080", 2560, 1200)]
    [InlineData(16384, 16384, "", 7680, 4320)]
    [InlineData(16384, 16384, "0x0", 7680, 4320)]
    [InlineData(1280, 720, "", 1280, 720)]
    public void The_window_is_never_larger_than_the_largest_display(int width, int height, string displays, int fitWidth, int fitHeight)
    {
        // Dropping empty entries turns "" into an empty list of displays instead of a failed
        // parse.
        var sizes = displays.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => d.Split('x'))
            .Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));

        // Width and height are capped separately: 1920x1200 beside 2560x1080 allows 2560x1200.
        // With no usable display size the cap is 7680x4320.
        Assert.Equal((fitWidth, fitHeight), WindowSize.Fit((width, height), sizes));
    }
}
