/*
 * Launches profiling races and other headless runs and checks how they end. Boot runs a full
 * launch and returns its exit code, output and error text, from which the tests read the JSON
 * summary and the message about an unfinished run. The last test skips the launch and compares the
 * safety limit set by ProfileRaceLaunch.Load with the race's own time limit.
 */
using Gridline.Desktop.Host;
using Gridline.Game.Content;
using Gridline.Game.Profiling;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests;

public sealed class ProfileRaceLaunchTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A launch that never created the folder ends in DirectoryNotFoundException, an
        // IOException, and is ignored.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Headless and DataDir are overridden whatever the caller passes, so no test opens a window or
    /// touches a player's real data folder.
    /// </summary>
    private (int Code, string Out, string Err) Boot(LaunchOptions options, Action<GameEngine>? install = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameBoot.Run(options with { Headless = true, DataDir = dir }, output, error, install);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_profiling_race_cut_short_by_a_frame_limit_prints_its_summary_says_how_far_it_got_and_fails()
    {
        // 300 frames of 1/60 s are the 5 s named in the message, too short for a lap.
        var (code, output, error) = Boot(new LaunchOptions { ProfileRace = "lakeside_park", Laps = 1, Frames = 300 });

        Assert.Equal(CommandLine.ExitFailure, code);
        // The summary is the last line printed; trimming first keeps the closing newline from
        // making that line empty.
        Assert.StartsWith("{\"layout\": \"lakeside_park\"", output.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
        Assert.Contains("gridline: the profiling race stopped after 5 s with 0 of 1 laps done", error, StringComparison.Ordinal);
        Assert.Contains("(run stopped: frame limit)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_field_size_sets_how_many_cars_race()
    {
        // No frame limit is given, so the run has to end through the race itself.
        var (code, output, error) = Boot(new LaunchOptions { ProfileRace = "meadow_sprint", Laps = 1, Cars = 2, Seed = 3 });

        Assert.True(code == 0, error);
        using var summary = System.Text.Json.JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
        var cars = summary.RootElement.GetProperty("cars").EnumerateArray().Select(c => c.GetProperty("name").GetString()).ToList();
        // The expected names are the first two picked with the launch's seed, 3. Both sides are
        // sorted, so the order of cars in the summary does not matter.
        var front = ProfileRace.PickCars(3, false).Take(2).Select(c => c.Name);
        Assert.Equal(front.Order(), cars.Order());
    }

    [Fact]
    public void A_run_waiting_for_a_finish_that_never_comes_fails_at_the_safety_limit_the_game_set()
    {
        var (code, _, error) = Boot(new LaunchOptions { UntilFinish = true }, engine =>
        {
            var hooks = RunHooks.Of(engine);
            hooks.Finished = () => false;
            // One second at 60 frames per second is the 60 frames in the expected message.
            hooks.FinishWithinSeconds = 1.0;
        });

        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Contains("did not finish within 60 frames (run stopped: finish safety limit)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_profiling_race_gets_a_safety_limit_past_its_own_time_limit_however_many_laps_it_has()
    {
        // Two very different lengths show that the limit grows with the laps: a fixed value that
        // was enough for 3 would be passed by 300.
        foreach (int laps in new[] { 3, 300 })
        {
            var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
            Assert.True(ProfileRaceLaunch.Load(engine, new LaunchOptions { Headless = true, ProfileRace = "redrock_canyon", Laps = laps }, TextWriter.Null));
            var limit = RunHooks.Of(engine).FinishWithinSeconds;

            // The same race loaded directly on a second engine gives the time limit to compare
            // with.
            var bare = ProfileRace.Load(new GameEngine(new EngineOptions()), TrackLibrary.Load("redrock_canyon"), laps, ProfileRace.PickCars(1, false), false);
            Assert.NotNull(limit);
            Assert.True(limit > bare.TimeLimit, $"{laps} laps: safety limit {limit} s, race limit {bare.TimeLimit} s");
            // The loop counts whole frames, so the margin must also survive the conversion from
            // seconds.
            Assert.True(HeadlessLoop.FramesFor(limit.Value) > HeadlessLoop.FramesFor(bare.TimeLimit));
        }
    }
}
