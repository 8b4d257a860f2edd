using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Gridline.Game.Content;
using Gridline.Game.Profiling;
using Gridline.Platform.Engine;

namespace Gridline.Desktop;

/// <summary>
/// <c>--profile-race LAYOUT</c>: computer cars (five, or <c>--cars N</c>) race the layout with no game rules, and a
/// headless run prints the race's JSON summary as its last line. The speed and allocation figures
/// are measured here, around the game's frames, after a second of warm-up.
/// </summary>
internal static class ProfileRaceLaunch
{
    private const int WarmUpFrames = 60;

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

        var meter = new Meter(engine);
        var hooks = RunHooks.Of(engine);
        hooks.Finished = () =>
        {
            meter.Sample();
            return race.Finished;
        };
        hooks.Summary = () => race.ToJson(meter.SimPerWall, meter.BytesPerFrame);
        hooks.Shortfall = race.Shortfall;
        // The race calls itself off at its own limit, which grows with the laps; the host's limit
        // sits just past it so that a long race is never cut short by a fixed one.
        hooks.FinishWithinSeconds = race.TimeLimit + 10.0;
        return true;
    }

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

    /// <summary>Wall time, simulated time and bytes allocated between the warm-up and the last frame.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The profile reports how fast the race ran on this machine; the race itself reads only the engine's clock.")]
    private sealed class Meter(GameEngine engine)
    {
        private readonly Stopwatch wall = new();
        private long startBytes, endBytes, startFrame, endFrame;
        private double startSim, endSim;

        public double SimPerWall => wall.Elapsed.TotalSeconds > 0 ? (endSim - startSim) / wall.Elapsed.TotalSeconds : 0;

        public double BytesPerFrame => endFrame > startFrame ? (double)(endBytes - startBytes) / (endFrame - startFrame) : 0;

        public void Sample()
        {
            long frame = engine.Clock.Frame;
            if (frame == WarmUpFrames)
            {
                startBytes = GC.GetAllocatedBytesForCurrentThread();
                startSim = engine.Clock.Time;
                startFrame = frame;
                wall.Restart();
            }
            else if (frame > WarmUpFrames)
            {
                wall.Stop();
                endBytes = GC.GetAllocatedBytesForCurrentThread();
                endSim = engine.Clock.Time;
                endFrame = frame;
                wall.Start();
            }
        }
    }
}
