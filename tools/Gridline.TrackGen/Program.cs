using System.Globalization;
using Gridline.Game.Content;
using Gridline.TrackGen;

// Writes the sketched circuits into assets/tracks and puts each through the layout lint.
// `--check` writes nothing and fails when a file no longer matches its sketch (edited by hand,
// or the sketch changed without regenerating).
bool check = args.Contains("--check");
var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
string folder = TrackLibrary.Folder();
int failures = 0;
foreach (var sketch in Circuits.All)
{
    if (only.Count > 0 && !only.Contains(sketch.Id)) continue;
    string json = sketch.ToJson();
    string path = Path.Combine(folder, sketch.Id + ".json");
    if (check)
    {
        bool same = File.Exists(path) && File.ReadAllText(path) == json;
        if (!same)
        {
            Console.Error.WriteLine($"{sketch.Id}: {path} does not match its sketch; run the generator");
            failures++;
        }

        continue;
    }

    File.WriteAllText(path, json);
    var layout = TrackLayout.Parse(sketch.Id, json);
    var g = new TrackGeometry(layout.Points);
    float tightest = Enumerable.Range(0, g.Count).Min(g.RadiusAt);
    float grade = 0f;
    for (int i = 0; i < g.Count; i++)
    {
        var a = g.Samples[i];
        var b = g.Samples[(i + 1) % g.Count];
        float run = MathF.Sqrt(((b.X - a.X) * (b.X - a.X)) + ((b.Z - a.Z) * (b.Z - a.Z)));
        grade = MathF.Max(grade, MathF.Abs(b.Y - a.Y) / run);
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{sketch.Id}: {layout.Points.Length} points, lap {g.Length:0} m, tightest radius {tightest:0.#} m, steepest {grade * 100:0.#}%"));
    foreach (var problem in TrackLint.Check(layout))
    {
        Console.Error.WriteLine(problem);
        failures++;
    }
}

return failures == 0 ? 0 : 1;
