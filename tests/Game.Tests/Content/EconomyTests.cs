/*
 * Tests the economy data at two stages: Economy.Parse throws a FormatException for JSON of the
 * wrong shape, while EconomyLint.Check returns a list of problems for data that parses but breaks
 * a rule. The lint cases go through LintEdited, which changes the shipped file in memory, parses
 * it again and checks it against the shipped track table and the garage cars. Some expected
 * messages quote figures from the shipped file, so a change to its prices or rewards can call for
 * new expectations here.
 */
using System.Text.Json.Nodes;
using Gridline.Game.Content;

namespace Gridline.Game.Tests.Content;

public class EconomyTests
{
    private static string ShippedJson() => File.ReadAllText(Economy.DefaultPath());

    private static List<string> LintEdited(Action<JsonNode> edit)
    {
        // The text is read and parsed anew on each call, so an edit reaches neither the file on
        // disk nor another case.
        var root = JsonNode.Parse(ShippedJson())!;
        edit(root);
        return EconomyLint.Check(Economy.Parse(root.ToJsonString()), TrackSceneTable.Shipped, CarCatalogue.Garage);
    }

    [Fact]
    public void The_shipped_economy_passes_and_takes_its_names_from_the_track_scene_table()
    {
        var economy = Economy.Load();
        Assert.Empty(EconomyLint.Check(economy, TrackSceneTable.Shipped, CarCatalogue.Garage));
        Assert.Equal(CarCatalogue.Garage.Select(c => c.Name), economy.Cars.Select(c => c.Name));
        Assert.Equal(TrackSceneTable.Shipped.At(7)!.Name, Economy.NamesOf(economy.Championships)[0]);
        Assert.Equal(3, economy.MenuRaceRewards.Count);
    }

    /// <summary>
    /// Each row is a dotted path, "=", and the new value. For example, championships.1.fee=12500
    /// changes the second championship, scene 8; the fee then equals the worst podium of scene 7,
    /// and equal already fails because the fee must be below it.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "cars.1.name=Swift", "car 1 (Swift): the car definitions name garage car 1 Kestrel" },
        { "cars.2.topSpeed=999", "car 2 (Falcon): stats differ" },
        { "cars.0.price=100", "car 0 (Sparrow): the starter car" },
        { "cars.1.price=9000", "car 1 (Kestrel): price 9000 is more than third places" },
        { "cars.1.price=2000", "car 1 (Kestrel): price 2000 is paid by third places on the first 2" },
        { "cars.3.price=100", "car 3 (Harrier): price 100 must be above the car before it" },
        { "cars.4.bars.speed=1.5", "car 4 (Osprey): bar fills" },
        { "cars.5.upgradePrice=0", "car 5 (Peregrine): upgrade price" },
        { "championships.0.fee=4000", "championship scene 7: entry fee 4000 is not below the worst podium of scene 6 (3500)" },
        { "championships.1.fee=12500", "championship scene 8: entry fee 12500 is not below the worst podium of scene 7 (12500)" },
        { "championships.2.scene=13", "championship scene 13: the track scene table has no Championship scene there" },
        { "career.2.rewards.3=2500", "career track scene 3: place 4 pays more than place 3" },
        { "career.5.scene=1", "career track scene 1: listed twice" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void The_lint_names_the_bad_entry(string edit, string expected)
    {
        var (path, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
        var problems = LintEdited(root =>
        {
            var parts = path.Split('.');
            JsonNode node = root;
            // Walks to the parent of the edited value, taking a number as an array index:
            // cars.1.name stops at the second car, and the last part is set below.
            foreach (var p in parts[..^1]) node = int.TryParse(p, out int i) ? node[i]! : node[p]!;
            JsonNode replacement = double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out double d) ? JsonValue.Create(d) : JsonValue.Create(value);
            // A numeric last part replaces an array element, so rewards.3 is the reward for place
            // 4.
            if (int.TryParse(parts[^1], out int last)) node[last] = replacement;
            else node[parts[^1]] = replacement;
        });
        // One edit may raise several problems, and the message may run on after the expected
        // start.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_championship_is_reported()
    {
        // Championship scenes start at 7, so position 5 holds scene 12.
        var problems = LintEdited(root => root["championships"]!.AsArray().RemoveAt(5));
        Assert.Contains("championship scene 12: missing from the economy", problems);
    }

    /// <summary>
    /// Sections before the one under test are empty arrays, so that the only entry that can be
    /// named is the bad one.
    /// </summary>
    [Theory]
    [InlineData("{\"cars\": [{\"name\": \"A\"}]}", "car 0 (A): \"bars\"")]
    [InlineData("{\"cars\": [{\"name\": \"A\", \"bars\": {}, \"topSpeed\": 1, \"acceleration\": 1, \"handling\": 1, \"braking\": 1, \"price\": 1.5}]}", "car 0 (A): \"price\" must be a whole number")]
    [InlineData("{\"cars\": [], \"career\": [{\"scene\": 1, \"rewards\": [1, 2]}]}", "career track scene 1: \"rewards\" must list 5")]
    [InlineData("{\"cars\": [], \"career\": [], \"championships\": [{\"scene\": 7, \"rewards\": [1, 1, 1, 1, 1]}]}", "championship scene 7: \"fee\"")]
    [InlineData("{\"cars\": [], \"career\": [], \"championships\": [], \"menuRaceRewards\": {\"drift\": [1, 1, 1, 1, 1]}}", "menu race drift: unknown")]
    [InlineData("[]", "expected an object")]
    public void A_malformed_file_names_the_entry(string json, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => Economy.Parse(json));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
