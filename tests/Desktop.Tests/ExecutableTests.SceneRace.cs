/*
 * Runs whole races in the built executable and holds them to being deterministic. One test races
 * the same seed in two processes and expects the same summary, and checks the first run's result
 * against its prize and stored progress. The other compares a three-lap scene race and a three-lap
 * profiling race with the exact text kept in the two Pinned constants. In both tests the two
 * processes run side by side, each on its own data directory.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Gridline.Desktop.Tests;

public sealed partial class ExecutableTests
{
    [Fact]
    public void An_autopilot_race_on_track_scene_1_finishes_with_the_player_placed_and_prints_the_same_json_summary_last_for_the_same_seed()
    {
        // The directory is the only argument that differs. Sharing one would get the second
        // process refused, and a fresh one is what makes coinsBefore 0.
        string[] Args(string dir) => ["--headless", "--scene", "1", "--autopilot", "--until-finish", "--seed", "3", "--name", "Ada", "--data-dir", dir];
        using var first = Start(Args(dataDir + "-a"));
        using var second = Start(Args(dataDir + "-b"));
        var a = Finish(first, 120_000);
        var b = Finish(second, 120_000);

        // Other output may come before the summary, so only the last line is parsed.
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
        Assert.Equal("finished", root.GetProperty("outcome").GetString());
        int place = root.GetProperty("player").GetProperty("place").GetInt32();
        Assert.InRange(place, 0, 4);
        // The place counts from 0 and indexes the finish table directly, so the row it points to
        // must carry the player's name.
        Assert.Equal("Ada", root.GetProperty("finishTable")[place].GetProperty("name").GetString());
        // The player starts with no coins, so the balance afterwards is the prize alone: place 2,
        // the third car home, gives 1000.
        Assert.Equal(new[] { 3000, 2000, 1000, 300, 100 }[place], root.GetProperty("coinsAfter").GetInt32());

        // The run lasts until the race's own steps after the finish are stored: the best place a
        // frame later and, off the podium, the failed-race count two seconds later.
        using (var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir + "-a", "progress.json"))))
        {
            var stored = progress.RootElement;
            Assert.Equal(new[] { "1ST", "2ND", "3RD", "4RD", "5TH" }[place], stored.GetProperty("strings").GetProperty("bestpTrack1").GetString());
            // Places 0 to 2 are the podium: place 2 must leave no Failed_Race1 key and place 3
            // must leave one.
            Assert.Equal(place >= 3, stored.GetProperty("ints").TryGetProperty("Failed_Race1", out _));
        }

        Assert.Equal(a.Code, b.Code);
        // The text must match to the character, so a difference in any name, time, place or coin
        // count between the two processes fails here.
        Assert.Equal(last, b.Out.TrimEnd().Split('\n')[^1]);
        Try(() => Directory.Delete(dataDir + "-a", true));
        Try(() => Directory.Delete(dataDir + "-b", true));
    }

    [Fact]
    public void The_seeded_three_lap_races_the_executable_prints_are_still_the_ones_pinned_here()
    {
        // The process's own runtime settings (compilation tiers, precompiled code) must not change
        // the race either: the scene race as the player sees it and the profiling race to the millisecond.
        // The scene race is pinned on automatic gas, which the race holds under the computer driver.
        Directory.CreateDirectory(dataDir + "-a");
        // The progress file has to be written before the process starts, or the race would begin
        // from default settings.
        File.WriteAllText(Path.Combine(dataDir + "-a", "progress.json"), """{"format":1,"ints":{"auto":1},"strings":{}}""");
        using var scene = Start("--headless", "--scene", "1", "--autopilot", "--until-finish", "--laps", "3", "--seed", "1", "--data-dir", dataDir + "-a");
        using var profile = Start("--headless", "--profile-race", "harbour_ring", "--laps", "3", "--seed", "1", "--data-dir", dataDir + "-b");
        var a = Finish(scene, 180_000);
        var b = Finish(profile, 180_000);
        Assert.True(a.Code == 0, a.Err);
        Assert.True(b.Code == 0, b.Err);
        Assert.Equal(PinnedSceneRace, a.Out.TrimEnd().Split('\n')[^1]);
        // The simulation speed depends on the machine and cannot be pinned, so it is cut off with
        // everything after it, the closing brace included. That is why PinnedProfileRace ends
        // without one.
        Assert.Equal(PinnedProfileRace, Regex.Replace(b.Out.TrimEnd().Split('\n')[^1], ", \"simSecondsPerWallSecond\".*$", ""));
        Try(() => Directory.Delete(dataDir + "-a", true));
        Try(() => Directory.Delete(dataDir + "-b", true));
    }

    /// <summary>
    /// The name YOU appears because the run passes no --name. The player's place of 1 counts from 0
    /// and means the second row, whose prize is the 2000 coins at the end; the 215.175 race seconds
    /// agree with that row's 03:35. A deliberate change to driving, rivals or prizes means
    /// replacing this text with the newly printed line.
    /// </summary>
    private const string PinnedSceneRace =
        "{\"scene\":\"FormulaTrack1\",\"buildIndex\":1,\"countermode\":0,\"laps\":3,\"finished\":true,\"outcome\":\"finished\",\"raceSeconds\":215.175,\"finishTable\":" +
        "[{\"name\":\"Marlow\",\"time\":\"03:33\",\"place\":\"Ist\"},{\"name\":\"YOU\",\"time\":\"03:35\",\"place\":\"2nd\"},{\"name\":\"Ingrid\",\"time\":\"03:38\",\"place\":\"3rd\"},{\"name\":\"Teodor\",\"time\":\"03:50\",\"place\":\"fourth\"},{\"name\":\"Anouk\",\"time\":\"04:02\",\"place\":\"fifth\"}],\"player\":{\"name\":\"YOU\",\"place\":1},\"coinsBefore\":0,\"coinsAfter\":2000}";

    /// <summary>
    /// Compared as text, so the spaces after colons and the number of decimals count as much as the
    /// values. Times are held to the millisecond, and a change that moves even one car slightly
    /// will show here.
    /// </summary>
    private const string PinnedProfileRace =
        "{\"layout\": \"harbour_ring\", \"laps\": 3, \"cars\": [{\"name\": \"Peregrine\", \"maxSpeed\": 295, \"laps\": 3, \"totalTime\": 179.875, \"bestLap\": 58.577, \"stuckSeconds\": 0.6, \"barrierContacts\": 0, \"offTrackSeconds\": 0.26, \"widestOffRoad\": 0.186, \"resets\": 0}, " +
        "{\"name\": \"Osprey\", \"maxSpeed\": 270, \"laps\": 3, \"totalTime\": 186.437, \"bestLap\": 60.576, \"stuckSeconds\": 0.62, \"barrierContacts\": 0, \"offTrackSeconds\": 1.42, \"widestOffRoad\": 1.738, \"resets\": 0}, " +
        "{\"name\": \"Harrier\", \"maxSpeed\": 250, \"laps\": 3, \"totalTime\": 196.134, \"bestLap\": 63.539, \"stuckSeconds\": 0.64, \"barrierContacts\": 0, \"offTrackSeconds\": 3.66, \"widestOffRoad\": 5.504, \"resets\": 0}, " +
        "{\"name\": \"Falcon\", \"maxSpeed\": 225, \"laps\": 3, \"totalTime\": 208.242, \"bestLap\": 67.514, \"stuckSeconds\": 0.66, \"barrierContacts\": 3, \"offTrackSeconds\": 3.86, \"widestOffRoad\": 7.004, \"resets\": 0}, " +
        "{\"name\": \"Sparrow\", \"maxSpeed\": 180, \"laps\": 3, \"totalTime\": 242.646, \"bestLap\": 79.391, \"stuckSeconds\": 0.7, \"barrierContacts\": 0, \"offTrackSeconds\": 0, \"widestOffRoad\": 0, \"resets\": 0}], \"finalPositions\": \"63FF8ABC9E650D4F\"";
}
