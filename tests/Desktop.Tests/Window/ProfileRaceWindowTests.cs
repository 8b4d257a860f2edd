using System.Text.Json;

namespace Gridline.Desktop.Tests.Window;

/// <summary>A profiling race in a real window: its figures, and the same race as headless.</summary>
public sealed class ProfileRaceWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-profile-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [XvfbFact]
    public void A_windowed_profiling_race_prints_its_frame_figures_and_races_as_headless_and_the_start_up_line_follows()
    {
        string[] race = ["--profile-race", "meadow_sprint", "--laps", "1", "--cars", "2", "--frames", "260"];
        var (code, output, err) = XvfbRun.Fixture("track", [.. race, "--print-startup", "--data-dir", Path.Combine(dir, "window")]);
        var headless = new StringWriter();
        var parsed = CommandLine.Parse([.. race, "--headless", "--data-dir", Path.Combine(dir, "headless")]);
        GameBoot.Run(parsed.Options!, headless, TextWriter.Null);

        // Cut short by the frame limit: the summary is printed and the run fails, as headless.
        Assert.True(code == CommandLine.ExitFailure, $"exit code {code}\n{err}");
        Assert.Contains("the profiling race stopped after", err, StringComparison.Ordinal);
        var lines = output.TrimEnd().Split('\n');
        using var summary = JsonDocument.Parse(lines[^2]);
        using var startup = JsonDocument.Parse(lines[^1]);
        using var bare = JsonDocument.Parse(headless.ToString().TrimEnd().Split('\n')[^1]);
        var window = summary.RootElement;

        Assert.Equal(bare.RootElement.GetProperty("finalPositions").GetString(), window.GetProperty("finalPositions").GetString());
        Assert.Equal(260 - RaceMeter.WarmUpFrames, window.GetProperty("frames").GetInt32());
        double median = window.GetProperty("frameMsMedian").GetDouble();
        double bareMedian = window.GetProperty("bareFrameMsMedian").GetDouble();
        Assert.True(median > 0 && median <= window.GetProperty("frameMsP95").GetDouble() && window.GetProperty("frameMsP95").GetDouble() <= window.GetProperty("frameMsMax").GetDouble(), lines[^2]);
        Assert.True(bareMedian > 0 && bareMedian <= window.GetProperty("bareFrameMsP95").GetDouble(), lines[^2]);
        // The two medians are printed rounded, the ratio from the unrounded ones: compare within 1 %.
        double ratio = window.GetProperty("raceOverBare").GetDouble();
        Assert.InRange(median / bareMedian, ratio * 0.99, ratio * 1.01);
        Assert.True(window.GetProperty("steadyBytesPerFrame").GetDouble() >= 0);
        Assert.True(window.GetProperty("peakRssMb").GetDouble() > 50);
        Assert.False(bare.RootElement.TryGetProperty("bareFrameMsMedian", out _));

        // Seconds from the start of the process, in the order a launch goes through them.
        var s = startup.RootElement;
        double built = s.GetProperty("sceneBuiltSeconds").GetDouble();
        double open = s.GetProperty("windowOpenSeconds").GetDouble();
        double first = s.GetProperty("firstFrameSeconds").GetDouble();
        Assert.True(built > 0 && built < open && open < first && first < 60, lines[^1]);
        // The end of the same first frame, read by each line's own hook a moment apart and printed to the millisecond.
        Assert.InRange(window.GetProperty("firstFrameSeconds").GetDouble(), first - 0.02, first + 0.02);
    }
}
