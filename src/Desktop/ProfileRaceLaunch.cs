using Gridline.Game.Content;
using Gridline.Game.Profiling;
using Gridline.Platform.Engine;

namespace Gridline.Desktop;

/// <summary>
/// <c>--profile-race LAYOUT</c>: computer cars (five, or <c>--cars N</c>) race the layout with no game rules, and a
/// run prints the race's JSON summary as its last line, headless or in a window. The speed,
/// frame-time and allocation figures are measured here, around the host's frames (see <see cref="RaceMeter"/>).
/// </summary>
internal static class ProfileRaceLaunch
{
    public static bool Load(GameEngine engine, LaunchOptions options, TextWriter error)
    {
        TrackLayout layout;
        try
        {
            layout = TrackLibrary.Load(options.ProfileRace!);
        }
        catch (Exception ex) when (ex is ArgumentException or FileNotFoundException or DirectoryNotFoundException or FormatException or System.Text.Json.JsonException)
        {
            string known = string.Join(", ", SafeIds());
            error.WriteLine($"gridline: --profile-race: {ex.Message} Layouts: {known}");
            return false;
        }

        int laps = options.Laps ?? 3;
        var race = ProfileRace.Load(engine, layout, laps, PickCars(options), !options.Headless);

        var meter = new RaceMeter(engine);
        engine.Services.Set(meter);
        var hooks = RunHooks.Of(engine);
        hooks.AfterFrame = meter.AfterFrame;
        hooks.Finished = () => race.Finished;
        hooks.Summary = () => WithFigures(race.ToJson(meter.SimPerWall, meter.BytesPerFrame), meter.Json());
        hooks.Shortfall = race.Shortfall;
        // The race calls itself off at its own limit, which grows with the laps; the host's limit
        // sits just past it so that a long race is never cut short by a fixed one.
        hooks.FinishWithinSeconds = race.TimeLimit + 10.0;
        return true;
    }

    /// <summary>The race's summary object with the meter's figures added at its end.</summary>
    internal static string WithFigures(string summary, string figures) => summary[..summary.LastIndexOf('}')] + figures + "}";

    private static List<CarDefinition> PickCars(LaunchOptions options) =>
        ProfileRace.PickCars(options.Seed, options.EqualCars, options.Cars ?? ProfileRace.CarCount);

    private static IReadOnlyList<string> SafeIds()
    {
        try
        {
            return TrackLibrary.Ids();
        }
        catch (DirectoryNotFoundException)
        {
            return Array.Empty<string>();
        }
    }
}
