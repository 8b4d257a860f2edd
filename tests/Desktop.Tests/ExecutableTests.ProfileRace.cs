/*
 * Runs the built executable in its profiling-race and track-lint modes and judges it by exit code,
 * stdout and stderr. Every run goes through Start and then Finish. The race test has two processes
 * open at once on separate data directories, so equal results show that the seed decides the race
 * and not the process. Try removes those extra directories once the assertions have passed.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Gridline.Desktop.Tests;

public sealed partial class ExecutableTests
{
    [Fact]
    public void A_profiling_race_prints_its_summary_last_and_the_same_seed_races_the_same_in_two_processes()
    {
        // Both copies run at the same time and a data directory admits one copy, hence the -a and
        // -b suffixes. Dispose deletes only the unsuffixed path, so the test removes these two
        // itself.
        string[] Args(string dir) => ["--headless", "--profile-race", "lakeside_park", "--laps", "1", "--seed", "5", "--data-dir", dir];
        using var first = Start(Args(dataDir + "-a"));
        using var second = Start(Args(dataDir + "-b"));
        var a = Finish(first, 120_000);
        var b = Finish(second, 120_000);
        Assert.True(a.Code == 0, a.Err);
        Assert.True(b.Code == 0, b.Err);

        // Other output may come first; trimming the final newline makes the last split element the
        // JSON summary.
        string last = a.Out.TrimEnd().Split('\n')[^1];
        using var doc = JsonDocument.Parse(last);
        var root = doc.RootElement;
        Assert.Equal("lakeside_park", root.GetProperty("layout").GetString());
        Assert.Equal(1, root.GetProperty("laps").GetInt32());
        var cars = root.GetProperty("cars");
        Assert.Equal(5, cars.GetArrayLength());
        foreach (var car in cars.EnumerateArray())
        {
            Assert.Equal(1, car.GetProperty("laps").GetInt32());
            Assert.True(car.GetProperty("totalTime").GetDouble() > 20);
            Assert.True(car.GetProperty("bestLap").GetDouble() > 20);
            Assert.True(car.GetProperty("maxSpeed").GetDouble() >= 180);
            Assert.True(car.GetProperty("stuckSeconds").GetDouble() < 5);
            Assert.True(car.GetProperty("barrierContacts").GetInt32() >= 0);
        }

        // Above 1 means the simulation ran faster than real time.
        Assert.True(root.GetProperty("simSecondsPerWallSecond").GetDouble() > 1);
        Assert.True(root.GetProperty("bytesPerFrame").GetDouble() >= 0);

        // Everything but the two measurements must match to the bit, final positions included.
        static string Race(string output) => Regex.Replace(output.TrimEnd().Split('\n')[^1], ", \"simSecondsPerWallSecond\".*$", "");
        // Race cuts from the simSecondsPerWallSecond key to the end of the line, so a field
        // printed after that key is not compared.
        Assert.Equal(Race(a.Out), Race(b.Out));
        Try(() => Directory.Delete(dataDir + "-a", true));
        Try(() => Directory.Delete(dataDir + "-b", true));
    }

    [Fact]
    public void A_profiling_race_on_an_unknown_layout_names_the_ones_there_are()
    {
        // A path given as a layout name must fail like any unknown name, with stderr listing real
        // layouts.
        using var p = Start("--headless", "--profile-race", "../../etc/passwd", "--data-dir", dataDir);
        var (code, _, error) = Finish(p);
        Assert.NotEqual(0, code);
        Assert.Contains("harbour_ring", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_track_lint_passes_the_shipped_layouts()
    {
        using var p = Start("--lint-tracks");
        var (code, output, error) = Finish(p);
        Assert.True(code == 0, error);
        // The layout count is left open, so adding a track keeps this passing while a single
        // problem fails it.
        Assert.Matches(@"^\d+ layouts, 0 problems", output);
    }

    /// <summary>
    /// A missing directory raises a kind of IOException, so it is ignored too; exceptions of other
    /// types still fail the test.
    /// </summary>
    private static void Try(Action a)
    {
        try
        {
            a();
        }
        catch (IOException)
        {
        }
    }
}
