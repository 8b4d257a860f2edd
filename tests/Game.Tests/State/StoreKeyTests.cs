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

    // Engines run side by side on threads of their own (parallel tests, a replay beside the race)
    // and all compose names through the one cache: stems new to it are added from many threads at
    // once. A cache that broke under that would fail every later name in the process.
    [Fact]
    public void Names_composed_from_many_threads_at_once_are_right_and_the_cache_stays_whole()
    {
        const int Threads = 16, Stems = 400;
        string run = Guid.NewGuid().ToString("N");
        using var start = new Barrier(Threads);
        var errors = new System.Collections.Concurrent.ConcurrentBag<string>();
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                for (int k = 0; k < Stems; k++)
                {
                    string stem = run + "_" + ((k + (t * 37)) % Stems).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";
                    int n = (k + t) % 70;
                    string name = StoreKey.Compose(stem, n);
                    if (name != stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) errors.Add(name);
                }
            }
            catch (Exception e)
            {
                errors.Add(e.GetType().Name + ": " + e.Message);
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        Assert.Empty(errors);
        Assert.Equal(run + "_7_5", StoreKey.Compose(run + "_7_", 5));
        Assert.Same(StoreKey.Compose(run + "_7_", 5), StoreKey.Compose(run + "_7_", 5));
    }
}
