using System.Text.Json;
using Gridline.Desktop.Tests.Fixtures;
using Gridline.Game.Content;
using Gridline.Game.State;

namespace Gridline.Desktop.Tests.Race;

/// <summary>
/// The whole headless race through the real boot, on track scene 1 with its race controller and
/// spawn wired in (<see cref="WiredRaceFixture"/>): the controls panel is answered, the autopilot
/// drives, the run ends on the full table and the summary is the last line.
/// </summary>
public sealed class WiredRaceRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-race-" + Guid.NewGuid().ToString("N"));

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

    private (int Code, string Last, string Err) Race(string data, int seed)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameBoot.Run(
            new LaunchOptions { Headless = true, Scene = GameScenes.FirstCareerTrack, Autopilot = true, UntilFinish = true, Seed = seed, Name = "Ada", DataDir = Path.Combine(dir, data) },
            output,
            error,
            install: engine => engine.Scenes.Catalogue.Register(GameScenes.FirstCareerTrack, "FormulaTrack1", WiredRaceFixture.Build));
        return (code, output.ToString().TrimEnd().Split('\n')[^1], error.ToString());
    }

    [Fact]
    public void An_autopilot_race_confirms_the_controls_fills_the_table_and_a_second_run_with_the_seed_prints_the_same()
    {
        var first = Race("a", 3);
        Assert.True(first.Code == 0, first.Err);
        using var doc = JsonDocument.Parse(first.Last);
        var root = doc.RootElement;
        Assert.Equal("FormulaTrack1", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("laps").GetInt32());
        Assert.True(root.GetProperty("finished").GetBoolean());
        // The race clock ran only once the panel was answered and the countdown let the cars go.
        Assert.InRange(root.GetProperty("raceSeconds").GetDouble(), 20, 300);
        var names = root.GetProperty("finishTable").EnumerateArray().Select(r => r.GetProperty("name").GetString()).ToList();
        Assert.Equal(["Ada", "Anouk", "Ingrid", "Marlow", "Teodor"], names.Order(StringComparer.Ordinal));
        int place = root.GetProperty("player").GetProperty("place").GetInt32();
        Assert.Equal("Ada", names[place]);
        using (var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "a", "progress.json"))))
            Assert.Equal(1, progress.RootElement.GetProperty("ints").GetProperty(ProgressKeys.FirstTimeControls).GetInt32());

        var again = Race("b", 3);
        Assert.True(again.Code == 0, again.Err);
        Assert.Equal(first.Last, again.Last);
    }
}
