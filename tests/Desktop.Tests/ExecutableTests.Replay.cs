namespace Gridline.Desktop.Tests;

public sealed partial class ExecutableTests
{
    [Fact]
    public void A_race_saved_by_one_process_replays_in_another_with_every_fingerprint_and_the_same_race_line()
    {
        using var race = Start("--headless", "--scene", "1", "--autopilot", "--until-finish", "--seed", "5", "--name", "Ada", "--data-dir", dataDir);
        var raced = Finish(race, 120_000);
        Assert.True(raced.Code == 0, raced.Err);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.replay"));

        using var replay = Start("--headless", "--replay", file);
        var replayed = Finish(replay, 120_000);
        Assert.True(replayed.Code == 0, replayed.Err);
        var lines = replayed.Out.TrimEnd().Split('\n');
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
        Assert.Equal($"gridline: cannot play replay {bad}: it is not a Gridline replay", r.Err.Trim());
    }
}
