/*
 * Records a race with one run of the built executable and plays it back with another, which must
 * reproduce it. The race leaves a .replay file in the replays folder of dataDir, and its path goes
 * to the second process through --replay. Playback is checked headless by its printed lines and in
 * a virtual X display by comparing two screenshots.
 */
using System.Diagnostics;
using Gridline.Desktop.Tests.Window;

namespace Gridline.Desktop.Tests;

public sealed partial class ExecutableTests
{
    [Fact]
    public void A_race_saved_by_one_process_replays_in_another_with_every_fingerprint_and_the_same_race_line()
    {
        using var race = Start("--headless", "--scene", "1", "--autopilot", "--until-finish", "--seed", "5", "--name", "Ada", "--data-dir", dataDir);
        var raced = Finish(race, 120_000);
        Assert.True(raced.Code == 0, raced.Err);
        // Assert.Single both proves that the race saved exactly one replay and returns its path.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.replay"));

        using var replay = Start("--headless", "--replay", file);
        var replayed = Finish(replay, 120_000);
        Assert.True(replayed.Code == 0, replayed.Err);
        var lines = replayed.Out.TrimEnd().Split('\n');
        // Playback prints its verdict second to last and the race summary last, so the summary can
        // be compared with the racing process's own last line.
        Assert.StartsWith("replay matched: all ", lines[^2]);
        Assert.Equal(raced.Out.TrimEnd().Split('\n')[^1], lines[^1]);

        // The re-run used no data directory: the race's progress is as the race left it.
        Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays")));
    }

    [Fact]
    public void A_replay_file_that_cannot_be_played_is_refused_in_one_line_with_exit_1()
    {
        Directory.CreateDirectory(dataDir);
        var bad = Path.Combine(dataDir, "bad.replay");
        File.WriteAllText(bad, "not a replay at all");
        using var p = Start("--headless", "--replay", bad);
        var r = Finish(p);
        Assert.Equal(1, r.Code);
        // Comparing the whole trimmed stream also rules out a stack trace or a log line beside the
        // message.
        Assert.Equal($"gridline: cannot play replay {bad}: it is not a Gridline replay", r.Err.Trim());
    }

    [XvfbFact]
    public void A_replay_watched_in_a_window_pauses_and_jumps_to_its_lap_and_the_picture_follows()
    {
        using var race = Start("--headless", "--scene", "1", "--autopilot", "--until-finish", "--seed", "5", "--name", "Ada", "--data-dir", dataDir);
        Assert.Equal(0, Finish(race, 120_000).Code);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.replay"));

        var early = Path.Combine(dataDir, "early.png");
        var lap = Path.Combine(dataDir, "lap.png");
        var script = Path.Combine(dataDir, "watch.txt");
        // Space pauses before the first shot, so the second differs because of the PageDown jump
        // and not because playback ran on. The waits give each key time to show in the picture.
        File.WriteAllText(script, $"wait 1\nkey Space\nwait 0.2\nshot {early}\nkey PageDown\nwait 0.3\nshot {lap}\nquit\n");
        // Keeps the window run away from the user's own configuration folder.
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(dataDir, "config") };
        using var watch = XvfbRun.Launch("Gridline.dll", env, "--replay", file, "--script", script);
        var watched = Finish(watch, 120_000);
        Assert.True(watched.Code == 0, watched.Err);
        Assert.Contains("Watching replay", watched.Err, StringComparison.Ordinal);

        // Paused a second in, then at the end of the lap: a different place on the track.
        var a = PngImage.Read(early);
        var b = PngImage.Read(lap);
        int differ = 0;
        for (int y = 0; y < a.Height; y += 8)
        {
            for (int x = 0; x < a.Width; x += 8)
            {
                if (a[x, y] != b[x, y]) differ++;
            }
        }

        // One pixel in 64 is sampled, and more than a quarter of the samples must differ. At 1280
        // by 720 that would be over 3600 of 14400, far more than a small change on screen would
        // reach.
        Assert.True(differ > a.Width * a.Height / 64 / 4, $"{differ} sampled pixels differ");
    }
}
