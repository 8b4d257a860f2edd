/*
 * Holds TrackLint.Check to account from both sides: all shipped layouts must pass, and a sound
 * oval must fail once it is spoiled. Oval makes the points and Layout wraps them in a TrackLayout
 * whose id, "bad", is the prefix expected on each error. Further tests cover input refused
 * earlier, when a layout is parsed or looked up by name.
 */
using System.Numerics;
using Gridline.Game.Content;

namespace Gridline.Game.Tests.Content;

public class TrackLintTests
{
    /// <summary>
    /// One case per layout id. TrackDressingLintTests takes its cases from here as well, so the
    /// method has to stay public and static under this name.
    /// </summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (var id in TrackLibrary.Ids()) data.Add(id);
        return data;
    }

    [Fact]
    public void There_are_at_least_eight_layouts_with_their_own_names()
    {
        var ids = TrackLibrary.Ids();
        Assert.True(ids.Count >= 8, $"{ids.Count} layouts");
        var names = ids.Select(id => TrackLibrary.Load(id).Name).ToList();
        // Names are compared with case, so two that differ only in capitals count as different.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_shipped_layout_passes_the_lint(string id)
    {
        Assert.Empty(TrackLint.Check(TrackLibrary.Load(id)));
    }

    [Theory]
    [InlineData("""{"name": "X", "theme": "coast", "width": "wide", "points": []}""")]
    [InlineData("""{"name": 7, "theme": "coast", "width": 12, "points": []}""")]
    [InlineData("""{"name": "X", "theme": "coast", "width": 12, "points": [[0, 0, "north"]]}""")]
    [InlineData("""{"name": "X", "theme": "coast", "width": 12, "points": [[0, 0, 0], 5]}""")]
    [InlineData("""{"name": "X", "theme": "coast", "width": 12, "points": [[0, 0, 0]""")]
    public void A_layout_with_a_value_of_the_wrong_kind_is_refused_by_name(string json)
    {
        // Every caller (the lint, the profiling race) reports a FormatException or a JSON error
        // as a bad layout; anything else would surface as a crash.
        var ex = Record.Exception(() => TrackLayout.Parse("broken_one", json));
        Assert.True(ex is FormatException or System.Text.Json.JsonException, ex?.GetType().Name ?? "no error");
        // The last input is cut short and isn't valid JSON, so it may end in a JSON error, which
        // need not know the layout's id. Only a FormatException has to carry the name.
        if (ex is FormatException) Assert.Contains("broken_one", ex.Message, StringComparison.Ordinal);
    }

    // A good oval: two 600 m straights joined by 60 m half circles, the line mid-straight.
    private static List<Vector3> Oval(float radius = 60f, float straight = 600f)
    {
        var pts = new List<Vector3>();
        // With the default length this adds 12 points, z = 0 to 275. The "grid" fault skips
        // exactly these 12 to begin the lap at the bend.
        for (float z = 0; z < straight / 2; z += 25) pts.Add(new Vector3(0, 0, z));
        void Arc(Vector3 centre, float from)
        {
            // Twelve steps of 15 degrees, stopping one short of the half circle. The following
            // straight starts on the missing end point, so no point is doubled: the first arc
            // begins at (0, 300) and the next straight at (120, 300).
            for (int i = 0; i < 12; i++)
            {
                float a = from + (i * MathF.PI / 12);
                pts.Add(centre + new Vector3(-MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
            }
        }

        Arc(new Vector3(radius, 0, straight / 2), 0);
        for (float z = straight / 2; z > -straight / 2; z -= 25) pts.Add(new Vector3(2 * radius, 0, z));
        Arc(new Vector3(radius, 0, -straight / 2), MathF.PI);
        // Ends at z = -25, one step before the first point. The lap is closed by that last gap and
        // the first point isn't repeated.
        for (float z = -straight / 2; z < 0; z += 25) pts.Add(new Vector3(0, 0, z));
        return pts;
    }

    private static TrackLayout Layout(List<Vector3> pts, float width = 14f, string theme = "grass") =>
        new() { Id = "bad", Name = "Test Oval", Theme = theme, Width = width, Scenery = 0.5f, Points = pts.ToArray() };

    [Fact]
    public void The_reference_oval_is_clean()
    {
        // The baseline for the faults below: since the plain oval gives no errors, whatever they
        // report comes from the change made to it.
        Assert.Empty(TrackLint.Check(Layout(Oval())));
    }

    /// <summary>
    /// The first value picks an arm of the switch in the test below; a name with no arm of its own
    /// falls through to the "moon" theme.
    /// </summary>
    public static TheoryData<string, string> BadLayouts() => new()
    {
        { "open", "not closed" },
        { "hairpin", "radius" },
        { "narrow", "width" },
        { "crossing", "crosses or touches" },
        { "short", "lap is" },
        { "grid", "starting grid" },
        { "steep", "slope" },
        { "theme", "theme" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_bad_layout_is_named_with_what_is_wrong(string fault, string message)
    {
        var pts = Oval();
        // Each arm spoils one property. "open" drops the last six points, leaving a gap of 175 m
        // to the start. "short" cuts the lap from about 1577 m to 777 m. "steep" lifts one point
        // of the bend by 12 m while its neighbours are under 16 m away.
        var layout = fault switch
        {
            "open" => Layout(pts.Take(pts.Count - 6).ToList()),
            "hairpin" => Layout(Oval(radius: 9f)),
            "narrow" => Layout(pts, width: 6f),
            // Squeeze the oval so its straights run 20 m apart.
            "crossing" => Layout(pts.Select(p => p with { X = p.X / 6f }).ToList(), width: 12f),
            "short" => Layout(Oval(straight: 200f)),
            // The line moved to the start of a bend.
            "grid" => Layout(pts.Skip(12).Concat(pts.Take(12)).ToList()),
            "steep" => Layout(pts.Select((p, i) => i == 20 ? p with { Y = 12f } : p).ToList()),
            _ => Layout(pts, theme: "moon"),
        };
        var errors = TrackLint.Check(layout);
        // Other errors may appear beside the expected one, since one change can break several
        // rules.
        Assert.Contains(errors, e => e.StartsWith("bad: ", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_layout_name_cannot_leave_the_layouts_folder(string id)
    {
        // ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => TrackLibrary.Load(id));
    }
}
