namespace Gridline.Desktop;

/// <summary>
/// Everything the command line asked for, parsed once at start-up. Defaults here are the
/// values a plain launch gets; nothing else in the program reads the raw arguments.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>Where progress, the lock and the log live; null means the platform's default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Behave as if the device had no internet connection.</summary>
    public bool Offline { get; init; }

    /// <summary>Build index to start in instead of the splash.</summary>
    public int? Scene { get; init; }

    /// <summary>Seed of the engine's random source.</summary>
    public int Seed { get; init; } = 1;

    public bool Fullscreen { get; init; }

    /// <summary>No window: the same frame loop at a fixed 1/60 s step.</summary>
    public bool Headless { get; init; }

    /// <summary>An AI driver drives the player's car.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop when the game says the race is over.</summary>
    public bool UntilFinish { get; init; }

    /// <summary>A replay file to play (headless: re-run and compare; in a window: watch).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Timed input to play back.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>In a window, step by each frame's real length whatever else the launch asks for.</summary>
    public bool RealTime { get; init; }

    /// <summary>Print the UI tree of the current scene after the run and exit.</summary>
    public bool DumpUi { get; init; }

    /// <summary>Device memory to report, in megabytes, instead of the machine's.</summary>
    public int? MemoryMb { get; init; }

    /// <summary>Record no analytics events, not even in the local file.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>Track layout for a profiling race.</summary>
    public string? ProfileRace { get; init; }

    /// <summary>Lap count for a profiling race.</summary>
    public int? Laps { get; init; }

    /// <summary>Field size of a profiling race.</summary>
    public int? Cars { get; init; }

    /// <summary>Every car gets the same stats.</summary>
    public bool EqualCars { get; init; }

    /// <summary>The player's name to store before the first scene loads; null leaves the stored one.</summary>
    public string? Name { get; init; }

    /// <summary>Print the seconds from process start to the first scene built, the window open and the first frame drawn, as JSON.</summary>
    public bool PrintStartup { get; init; }

    /// <summary>Check every track layout, the track scene table and the economy, print what is wrong and exit.</summary>
    public bool LintTracks { get; init; }
}
