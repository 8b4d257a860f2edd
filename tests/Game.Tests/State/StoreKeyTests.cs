/*
 * Checks that StoreKey.Compose joins a stem and a number directly, minus sign included, and hands
 * back the same string object when asked again for a small number.
 */
using Gridline.Game.State;

namespace Gridline.Game.Tests.State;

public class StoreKeyTests
{
    [Theory]
    [InlineData("Currentpt", 3, "Currentpt3")]
    [InlineData("Failed_Race", 12, "Failed_Race12")]
    [InlineData("Car", 0, "Car0")]
    [InlineData("TimeplayedTrack", 100, "TimeplayedTrack100")]
    [InlineData("x", -1, "x-1")]
    public void A_composed_name_is_the_stem_and_the_decimal_number_with_no_separator(string stem, int n, string expected)
    {
        Assert.Equal(expected, StoreKey.Compose(stem, n));
    }

    [Fact]
    public void Small_numbers_compose_to_the_same_string_each_time()
    {
        // Compares references, not text, so building an equal new string on the second call would
        // fail.
        Assert.Same(StoreKey.Compose("bestpT", 4), StoreKey.Compose("bestpT", 4));
    }
}
