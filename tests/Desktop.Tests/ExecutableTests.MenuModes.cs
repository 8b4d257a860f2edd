using System.Text.Json;

namespace Gridline.Desktop.Tests;

public sealed partial class ExecutableTests
{
    // A player past the first track's controls panel: the race clock only runs once controls are chosen.
    private const string ControlsChosen = """{"format":1,"ints":{"FirstTimeControls":1},"strings":{"Name":"Ada"}}""";

    [Theory]
    [InlineData(13, "Knockout1", "knockout", true)]
    [InlineData(32, "TimeInterval0", "timeinterval", true)]
    [InlineData(22, "PoliceChase0", "policechase", true)]
    public void A_menu_mode_scene_launched_alone_races_by_its_kind_and_pays_from_the_menu_table(int index, string scene, string kind, bool playerHome)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "progress.json"), ControlsChosen);
        using var run = Start("--headless", "--scene", index.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot", "--until-finish", "--seed", "1", "--data-dir", dataDir);
        var r = Finish(run, 180_000);

        using var doc = JsonDocument.Parse(r.Out.TrimEnd().Split('\n')[^1]);
        var root = doc.RootElement;
        Assert.Equal(scene, root.GetProperty("scene").GetString());
        int place = root.GetProperty("player").GetProperty("place").GetInt32();
        using var economy = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "economy.json")));
        var rewards = economy.RootElement.GetProperty("menuRaceRewards").GetProperty(kind);
        using var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "progress.json")));
        var ints = progress.RootElement.GetProperty("ints");

        if (!playerHome)
        {
            // Caught by the police: no row, no pay, and the race cannot fill its table (see the in-process chase test).
            Assert.Equal(1, r.Code);
            Assert.Equal(-1, place);
            Assert.Equal(0, root.GetProperty("coinsAfter").GetInt32());
            Assert.False(ints.TryGetProperty(scene, out _));
            return;
        }

        Assert.True(r.Code == 0, r.Err);
        Assert.True(root.GetProperty("finished").GetBoolean());
        // This seed's knockout takes the player out in the last elimination, second.
        Assert.Equal(kind == "knockout" ? "knockedOut" : "finished", root.GetProperty("outcome").GetString());
        Assert.InRange(place, 0, 4);
        Assert.Equal(rewards[place].GetInt32(), root.GetProperty("coinsAfter").GetInt32());
        Assert.Equal(place <= 2, ints.TryGetProperty(scene, out var key) && key.GetInt32() == 1);

        // A knockout's table is the eliminations': names only, no times; a time interval copies its clock.
        var times = root.GetProperty("finishTable").EnumerateArray().Select(row => row.GetProperty("time").GetString()).ToList();
        if (kind == "knockout") Assert.All(times, t => Assert.Equal(string.Empty, t));
        else Assert.All(times, t => Assert.NotEqual("00:00", t));
    }

    // A race the player did not win through to the end still ended by its own rules: the run
    // exits 0 once the race's own steps after the end are done, and says how it ended. Without
    // the autopilot the car stands on manual gas, so the time interval's clock runs out and the
    // police catch a car that never leaves the grid (a clean autopilot drive escapes them).
    [Theory]
    [InlineData(13, "1", true, "knockedOut")]
    [InlineData(22, "2", false, "busted")]
    [InlineData(32, "1", false, "timeUp")]
    public void A_knockout_a_busted_chase_and_a_time_out_end_the_headless_run_with_their_outcome_and_exit_0(int index, string seed, bool autopilot, string outcome)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "progress.json"), """{"format":1,"ints":{"FirstTimeControls":1},"strings":{}}""");
        string[] args = ["--headless", "--scene", index.ToString(System.Globalization.CultureInfo.InvariantCulture), "--until-finish", "--seed", seed, "--data-dir", dataDir];
        using var run = Start(autopilot ? [.. args, "--autopilot"] : args);
        var r = Finish(run, 180_000);

        Assert.True(r.Code == 0, r.Err);
        using var doc = JsonDocument.Parse(r.Out.TrimEnd().Split('\n')[^1]);
        Assert.Equal(outcome, doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal("YOU", doc.RootElement.GetProperty("player").GetProperty("name").GetString());
    }
}
