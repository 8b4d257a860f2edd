using Gridline.Game.Content;

namespace Gridline.Desktop;

/// <summary><c>--lint-tracks</c>: every layout under assets/tracks through the layout lint, the track scene table against them, and the economy against the table and the garage cars; exit 1 on any problem.</summary>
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

        // Prices and payouts name track scenes and garage cars, so they are checked here too.
        List<string> economy;
        try
        {
            economy = EconomyLint.Check(Economy.Load(), TrackSceneTable.Load(), CarCatalogue.Garage);
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or IOException)
        {
            economy = [$"{Economy.FileName}: cannot be read: {ex.Message}"];
        }

        foreach (var line in economy) error.WriteLine(line);
        problems += economy.Count;
        output.WriteLine($"{ids.Count} layouts, {problems} problems");
        return problems == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }
}
