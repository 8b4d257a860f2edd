/*
 * Covers the track scene table at two levels: Parse, which refuses malformed JSON with a
 * FormatException, and TrackSceneLint, which takes a well-formed table and returns a list of
 * problems. The shipped table must pass the lint, and small tables written in the test show what
 * the lint reports. The last test covers how a lap rule turns into a number of laps.
 */
using Gridline.Game.Content;
using Gridline.Game.State;

namespace Gridline.Game.Tests.Content;

public class TrackSceneTableTests
{
    private static readonly string[] Layouts = ["a", "b", "c"];

    /// <summary>
    /// The laps argument goes into the JSON as it stands, so the word needs its own quotes and a
    /// number such as 4 has none. Extra text follows the name directly and must begin with a comma.
    /// </summary>
    private static string Entry(int index, string scene, string kind, string layout, string laps = "\"selection\"", string extra = "") =>
        $$"""{"index": {{index}}, "scene": "{{scene}}", "kind": "{{kind}}", "layout": "{{layout}}", "laps": {{laps}}, "name": "N"{{extra}}}""";

    private static TrackSceneTable Table(params string[] entries) =>
        TrackSceneTable.Parse("{\"scenes\": [" + string.Join(",", entries) + "]}");

    [Fact]
    public void The_shipped_table_covers_every_track_index_once_on_layouts_that_exist()
    {
        var table = TrackSceneTable.Load();
        // The lint is given the real layout ids, so an entry naming a layout that the library does
        // not list fails here.
        Assert.Empty(TrackSceneLint.Check(table, TrackLibrary.Ids().ToList()));
        Assert.Equal(TrackSceneTable.TrackIndices(), table.Entries.Select(e => e.Index).Order());
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "FormulaTrack" + i), table.Entries.Where(e => e.Kind == RaceKind.Career).Select(e => e.Scene));
        Assert.All(table.Entries.Where(e => e.Kind == RaceKind.Championship), e => Assert.Equal(LapRule.Of(4), e.Laps));
    }

    [Fact]
    public void The_career_tracks_and_the_championship_races_are_twelve_different_circuits()
    {
        // The lint only keeps a layout unique within its kind; a championship on a career track
        // would pass it and still have the player race the same circuit twice in the garage's run.
        var table = TrackSceneTable.Load();
        // Counts on the six championship scenes following the six career scenes without a gap in
        // the index; a missing index would throw at the null.
        var layouts = Enumerable.Range(GameScenes.FirstCareerTrack, 12).Select(i => table.At(i)!.Layout).ToList();
        Assert.Equal(12, layouts.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The expected texts are beginnings of messages. The last table has nothing wrong in its one
    /// entry and shows what is reported for a track index left out.
    /// </summary>
    public static TheoryData<string[], string> BadTables => new()
    {
        // Each table is the smallest that shows one fault; the lint must name the entry.
        { [Entry(1, "FormulaTrack1", "career", "a"), Entry(2, "FormulaTrack2", "career", "a")], "scene 2 (FormulaTrack2): layout 'a' is already raced by scene 1" },
        { [Entry(1, "FormulaTrack1", "career", "zz")], "scene 1 (FormulaTrack1): no layout named 'zz'" },
        { [Entry(1, "FormulaTrack1", "career", "a"), Entry(1, "FormulaTrack1", "career", "b")], "scene 1 (FormulaTrack1): the index is listed twice" },
        { [Entry(1, "Track1", "career", "a")], "scene 1 (Track1): the build list names this scene FormulaTrack1" },
        { [Entry(7, "Championship1", "career", "a")], "scene 7 (Championship1): kind Career but the index is a Championship scene" },
        { [Entry(21, "Nowhere", "career", "a")], "scene 21 (Nowhere): 21 is not a track index" },
        { [Entry(1, "FormulaTrack1", "career", "a")], "scene 37 (TimeInterval5): missing from the table" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void The_lint_names_the_bad_entry(string[] entries, string expected)
    {
        var problems = TrackSceneLint.Check(Table(entries), Layouts);
        // These tables leave out nearly all track indices, so the lint also reports those as
        // missing; the test therefore looks for one message among several.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_layout_may_be_reused_across_kinds_and_within_one_kind_only_when_the_entry_says_so()
    {
        var across = TrackSceneLint.Check(Table(Entry(1, "FormulaTrack1", "career", "a"), Entry(7, "Championship1", "championship", "a", "4")), Layouts);
        Assert.DoesNotContain(across, p => p.Contains("already raced", StringComparison.Ordinal));
        // The same two entries without sharesLayout are the first case of BadTables, so the flag
        // alone makes the difference.
        var declared = TrackSceneLint.Check(Table(Entry(1, "FormulaTrack1", "career", "a"), Entry(2, "FormulaTrack2", "career", "a", extra: ", \"sharesLayout\": true")), Layouts);
        Assert.DoesNotContain(declared, p => p.Contains("already raced", StringComparison.Ordinal));
    }

    /// <summary>
    /// The message names an entry by its scene index once that has been read, and by its position
    /// in the array before then, as in "entry 0" for an index that is not a number. A lap count of
    /// 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"scenes\": [{\"index\": 1}]}", "scene 1: \"scene\"")]
    [InlineData("{\"scenes\": [{\"index\": \"one\"}]}", "entry 0: \"index\"")]
    [InlineData("{\"scenes\": [{\"index\": 1, \"scene\": \"S\", \"kind\": \"drift\", \"layout\": \"a\", \"laps\": 1, \"name\": \"N\"}]}", "unknown race kind \"drift\"")]
    [InlineData("{\"scenes\": [{\"index\": 1, \"scene\": \"S\", \"kind\": \"career\", \"layout\": \"a\", \"laps\": 0, \"name\": \"N\"}]}", "scene 1: \"laps\"")]
    [InlineData("[]", "\"scenes\" array")]
    public void A_malformed_table_is_refused_with_the_entry_named(string json, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => TrackSceneTable.Parse(json));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_selection_rule_reads_the_garage_lap_choice_when_resolved()
    {
        // The selection rule looks up the choice at each Resolve and adds one, so setting 4
        // afterwards gives 5, while a fixed rule of 4 stays at 4.
        Assert.Equal(1, LapRule.Selection.Resolve());
        RaceSelection.lapscheck = 4;
        Assert.Equal(5, LapRule.Selection.Resolve());
        Assert.Equal(4, LapRule.Of(4).Resolve());
    }
}
