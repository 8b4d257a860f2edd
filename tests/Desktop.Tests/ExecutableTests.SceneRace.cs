using System.Text.Json;

namespace Gridline.Desktop.Tests;

public sealed partial class ExecutableTests
{
    [Fact]
    public void An_autopilot_race_on_track_scene_1_finishes_with_the_player_placed_and_prints_the_same_json_summary_last_for_the_same_seed()
    {
        string[] Args(string dir) => ["--headless", "--scene", "1", "--autopilot", "--until-finish", "--seed", "3", "--name", "Ada", "--data-dir", dir];
        using var first = Start(Args(dataDir + "-a"));
        using var second = Start(Args(dataDir + "-b"));
        var a = Finish(first, 120_000);
        var b = Finish(second, 120_000);

        string last = a.Out.TrimEnd().Split('\n')[^1];
        using var doc = JsonDocument.Parse(last);
        var root = doc.RootElement;
        Assert.Equal("FormulaTrack1", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(0, root.GetProperty("countermode").GetInt32());
        Assert.Equal(1, root.GetProperty("laps").GetInt32());
        Assert.Equal(5, root.GetProperty("finishTable").GetArrayLength());
        Assert.Equal("Ada", root.GetProperty("player").GetProperty("name").GetString());
        Assert.Equal(0, root.GetProperty("coinsBefore").GetInt32());

        Assert.True(a.Code == 0, a.Err);
        Assert.True(root.GetProperty("finished").GetBoolean());
        int place = root.GetProperty("player").GetProperty("place").GetInt32();
        Assert.InRange(place, 0, 4);
        Assert.Equal("Ada", root.GetProperty("finishTable")[place].GetProperty("name").GetString());
        Assert.Equal(new[] { 3000, 2000, 1000, 300, 100 }[place], root.GetProperty("coinsAfter").GetInt32());

        Assert.Equal(a.Code, b.Code);
        Assert.Equal(last, b.Out.TrimEnd().Split('\n')[^1]);
        Try(() => Directory.Delete(dataDir + "-a", true));
        Try(() => Directory.Delete(dataDir + "-b", true));
    }
}
