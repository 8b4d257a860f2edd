/*
 * Turns the argument array into one of four outcomes (run, help, version or error) and acts on it.
 * Run calls Parse, which builds the option set, attaches the checks, parses, and returns a
 * ParseOutcome without printing anything; Run then writes the text or hands the LaunchOptions to
 * its callback, and returns the process exit code. Checks on a single option live in Whole,
 * NotBlank and the validators, while the one that depends on two options follows the parse. No
 * state is kept between calls.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Reflection;
using Gridline.Desktop.Race;
using Gridline.Game.Content;
using Gridline.Game.Profiling;

namespace Gridline.Desktop;

/// <summary>Turns the arguments into <see cref="LaunchOptions"/>; the only place that knows option names.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    /// <summary>
    /// Also what GameBoot returns for an unhandled exception, an unusable data directory or a run
    /// that fell short of its goal.
    /// </summary>
    public const int ExitFailure = 1;
    /// <summary>
    /// GameBoot returns this too, for a script that does not load or a first scene that cannot be
    /// built. Its ExitBusy is 3, so a new code here must not reuse that number.
    /// </summary>
    public const int ExitUsage = 2;

    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString(3)
        ?? "0";

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the result, or prints help, the version or an error.</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var outcome = Parse(args);
        switch (outcome.Kind)
        {
            case ParseKind.Help:
                outcome.ShowHelp!(output);
                return ExitOk;
            case ParseKind.Version:
                output.WriteLine($"Gridline {Version}");
                return ExitOk;
            case ParseKind.Error:
                error.WriteLine($"gridline: {outcome.Error}");
                return ExitUsage;
            default:
                // The callback's result becomes the exit code. It receives only the options, so a
                // caller that redirects output must give the callback the same writers itself.
                return run(outcome.Options!);
        }
    }

    public enum ParseKind
    {
        Run,
        Help,
        Version,
        Error,
    }

    /// <summary>
    /// Kind decides which other field is set: Options for Run, ShowHelp for Help, Error for Error,
    /// and none for Version. Run dereferences them on that promise, so a new kind needs its own
    /// case there or it falls into the default branch.
    /// </summary>
    public sealed record ParseOutcome(ParseKind Kind, LaunchOptions? Options, string? Error, Action<TextWriter>? ShowHelp);

    public static ParseOutcome Parse(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { HelpName = "DIR", Description = "Directory for progress, the log and the lock (default: $XDG_DATA_HOME/gridline)" };
        var offline = new Option<bool>("--offline") { Description = "Run as if there were no internet connection" };
        // Only the sign is checked here. Whether the index is in the build list is known once the
        // engine exists, so GameBoot.LoadFirstScene checks that.
        var scene = Whole("--scene", "INDEX", "Start in the scene with this build index", 0);
        // The minimum is int.MinValue, so negative seeds and zero are accepted.
        var seed = Whole("--seed", "N", "Seed of the game's random source (default 1)", int.MinValue);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen" };
        var headless = new Option<bool>("--headless") { Description = "No window: run the frame loop at a fixed 1/60 s step" };
        var autopilot = new Option<bool>("--autopilot") { Description = "An AI driver drives the player's car" };
        var frames = Whole("--frames", "N", "Stop after N frames", 0);
        var untilFinish = new Option<bool>("--until-finish") { Description = "Stop when the race is over" };
        var script = new Option<string>("--script") { HelpName = "FILE", Description = "Play back timed input from FILE" };
        var realTime = new Option<bool>("--real-time") { Description = "In a window, step each frame by its real length, as a player's game does, even for a script or a profiling race (so the sound keeps time with the race)" };
        var replay = new Option<string>("--replay") { HelpName = "FILE", Description = "Play the replay FILE: headless, re-run it, print its race line and whether every state fingerprint matched (exit 1 if not); in a window, watch it" };
        var dumpUi = new Option<bool>("--dump-ui") { Description = "Print the UI tree of the current scene after the run and exit" };
        var memoryMb = Whole("--memory-mb", "N", "Report N megabytes of device memory", 1);
        var noAnalytics = new Option<bool>("--no-analytics") { Description = "Record no analytics events" };
        var profileRace = new Option<string>("--profile-race") { HelpName = "LAYOUT", Description = "Run a profiling race on the track layout LAYOUT" };
        var laps = Whole("--laps", "N", "Laps of the profiling race, or of a career race opened with --scene (1 to 5)", 1);
        var cars = Whole("--cars", "N", $"Cars in the profiling race, 1 to {ProfileRace.CarCount} (default {ProfileRace.CarCount})", 1, ProfileRace.CarCount);
        var equalCars = new Option<bool>("--equal-cars") { Description = "Give every car the same stats" };
        var name = new Option<string>("--name") { HelpName = "TEXT", Description = $"Store TEXT as the player's name before the first scene loads (up to {PlayerName.MaxLength} characters)" };
        var lintTracks = new Option<bool>("--lint-tracks") { Description = "Check every track layout, the track scene table and the economy, print what is wrong and exit" };
        var printStartup = new Option<bool>("--print-startup") { Description = "At the end, print one JSON line: seconds from process start to the first scene built, the window open and the first frame drawn, and the peak memory" };
        var version = new Option<bool>("--version") { Description = "Show the version and exit" };

        NotBlank(dataDir);
        NotBlank(profileRace);
        NotBlank(replay);
        name.Validators.Add(r =>
        {
            // Problem returns null for an acceptable name; otherwise its text completes the
            // sentence after the option name.
            if (PlayerName.Problem(r.GetValueOrDefault<string>() ?? string.Empty) is { } problem) r.AddError($"--name {problem}");
        });
        script.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            // Blank is tested first, so an empty argument is reported as missing rather than as a
            // file that was not found.
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--script needs a file name");
            else if (!File.Exists(path)) r.AddError($"script file not found: {path}");
        });

        var root = new RootCommand("Gridline, an open-wheel racing game.");
        // RootCommand brings its own version option, which would clash with the --version declared
        // above. ToList copies the matches because the collection changes during the loop.
        foreach (var o in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(o);
        // An option must be listed here as well as declared, or the parser will not recognise it.
        foreach (var o in new Option[]
                 {
                     dataDir, offline, scene, seed, fullscreen, headless, autopilot, frames, untilFinish, script, realTime, replay, dumpUi,
                     memoryMb, noAnalytics, profileRace, laps, cars, equalCars, name, lintTracks, printStartup, version,
                 })
        {
            root.Options.Add(o);
        }

        // Arguments are taken literally: a path that starts with '@' is a path, not a response file.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help is tested before errors, so a request for help wins over them. Printing is deferred
        // to a delegate because the writer is known only to Run.
        if (result.Action is HelpAction)
            return new ParseOutcome(ParseKind.Help, null, null, w => result.Invoke(new InvocationConfiguration { Output = w }));
        // Only the first error is reported. This comes before the version test, so --version
        // beside a bad value is still an error.
        if (result.Errors.Count > 0)
            return new ParseOutcome(ParseKind.Error, null, OneLine(result.Errors[0].Message), null);
        if (result.GetValue(version))
            return new ParseOutcome(ParseKind.Version, null, null, null);

        // A career race has at most the garage's five laps; more is refused like too few, not cut.
        if (result.GetValue(profileRace) is null && result.GetValue(laps) is int n && n > DirectLaunch.MaxCareerLaps)
        {
            // Whole sets no upper limit for --laps because the limit depends on --profile-race.
            // With a limit of five, --laps 6 passes for a profiling race and is refused otherwise.
            return new ParseOutcome(ParseKind.Error, null,
                $"--laps must be 1 to {DirectLaunch.MaxCareerLaps.ToString(CultureInfo.InvariantCulture)} for a career race, not {n.ToString(CultureInfo.InvariantCulture)}", null);
        }

        // Numbers and strings that were not given stay null, which lets GameBoot tell an absent
        // --scene from scene 0. The seed alone gets its default here.
        var options = new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Offline = result.GetValue(offline),
            Scene = result.GetValue(scene),
            Seed = result.GetValue(seed) ?? 1,
            Fullscreen = result.GetValue(fullscreen),
            Headless = result.GetValue(headless),
            Autopilot = result.GetValue(autopilot),
            Frames = result.GetValue(frames),
            UntilFinish = result.GetValue(untilFinish),
            ScriptPath = result.GetValue(script),
            RealTime = result.GetValue(realTime),
            ReplayPath = result.GetValue(replay),
            DumpUi = result.GetValue(dumpUi),
            MemoryMb = result.GetValue(memoryMb),
            NoAnalytics = result.GetValue(noAnalytics),
            ProfileRace = result.GetValue(profileRace),
            Laps = result.GetValue(laps),
            Cars = result.GetValue(cars),
            EqualCars = result.GetValue(equalCars),
            Name = result.GetValue(name),
            LintTracks = result.GetValue(lintTracks),
            PrintStartup = result.GetValue(printStartup),
        };
        return new ParseOutcome(ParseKind.Run, options, null, null);
    }

    /// <summary>A whole-number option from <paramref name="min"/> to <paramref name="max"/>, with a one-line error otherwise.</summary>
    private static Option<int?> Whole(string name, string helpName, string description, int min, int max = int.MaxValue) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : string.Empty;
                // Accepts a sign but no spaces, separators or decimals: -5 parses, while 1,000 and
                // 5.0 do not. A number too large for int, such as 3000000000, fails here with the
                // same message.
                if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                {
                    r.AddError($"{name} needs a whole number, not '{token}'");
                    return null;
                }

                // A max of int.MaxValue means no upper limit, so such options skip this and get
                // the "or more" wording below: --frames -1 gives "--frames must be 0 or more, not
                // -1".
                if (max < int.MaxValue && (value < min || value > max))
                {
                    r.AddError($"{name} must be {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {token}");
                    return null;
                }

                if (value < min)
                {
                    r.AddError($"{name} must be {min.ToString(CultureInfo.InvariantCulture)} or more, not {token}");
                    return null;
                }

                return value;
            },
        };

    /// <summary>
    /// GameBoot tests these options only for null, so a blank --replay would otherwise count as a
    /// request to play one.
    /// </summary>
    private static void NotBlank(Option<string> option) =>
        option.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError($"{option.Name} needs a value");
        });

    private static string OneLine(string message)
    {
        // Cuts at the first CR or LF, so "a\r\nb" becomes "a" and the error stays on one line.
        var nl = message.AsSpan().IndexOfAny('\r', '\n');
        return nl < 0 ? message : message[..nl];
    }
}
