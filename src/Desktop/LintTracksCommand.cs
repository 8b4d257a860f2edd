using Gridline.Game.Content;

namespace Gridline.Desktop;

/// <summary><c>--lint-tracks</c>: every layout under assets/tracks through the layout lint, and the track scene table against them; exit 1 on any problem.</summary>
internal static class LintTracksCommand
{
    public static int Run(TextWriter output, TextWriter error)
    {
        IReadOnlyList<string> ids;
        try
        {
            ids = TrackLibrary.Ids();
        }
        catch (DirectoryNotFoundException ex)
        {
            error.WriteLine($"gridline: {ex.Message}");
            return CommandLine.ExitFailure;
        }

        int problems = 0;
        foreach (var id in ids)
        {
            List<string> found;
            try
            {
                found = TrackLint.Check(TrackLibrary.Load(id));
            }
            catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidOperationException or IOException)
            {
                found = [$"{id}: cannot be read: {ex.Message}"];
            }

            foreach (var line in found) error.WriteLine(line);
            problems += found.Count;
        }

        // The table of track scenes names layouts by id, so it is checked against the same folder.
        List<string> table;
        try
        {
            table = TrackSceneLint.Check(TrackSceneTable.Load(), ids);
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or IOException)
        {
            table = [$"{TrackSceneTable.FileName}: cannot be read: {ex.Message}"];
        }

        foreach (var line in table) error.WriteLine(line);
        problems += table.Count;
        output.WriteLine($"{ids.Count} layouts, {problems} problems");
        return problems == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }
}
