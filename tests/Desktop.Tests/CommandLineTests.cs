/*
 * Feeds argument lists to CommandLine.Run in process and checks the exit code, the text on both
 * streams and the LaunchOptions it builds. The Run helper passes a callback in place of the game,
 * which records the options it is handed; options that stay null therefore prove that parsing
 * stopped before a launch. Refused input must give ExitUsage and one line of error, while version
 * and help end with 0 and no launch.
 */
using Gridline.Desktop;

namespace Gridline.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Options is null when the launch callback was not called, which the tests read as "the game
    /// would not have started".
    /// </summary>
    private static (int Code, string Out, string Err, LaunchOptions? Options) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        LaunchOptions? seen = null;
        // The callback returns 0, so a non-zero code can only come from CommandLine.Run's own
        // checks.
        var code = CommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        }, output, error);
        return (code, output.ToString(), error.ToString(), seen);
    }

    /// <summary>
    /// The cases cover an unknown option, a missing or blank value, text or a fraction where a
    /// whole number belongs, values outside the range, and a stray word. 99999999999 is beyond the
    /// int maximum of 2147483647 and must be reported as a bad option, not escape as an overflow
    /// exception. Six laps are refused with and without a scene, since neither case asks for a
    /// profiling race.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--scene", "-2")]
    [InlineData("--seed", "1.5")]
    [InlineData("--memory-mb", "0")]
    [InlineData("--laps", "0")]
    [InlineData("--laps", "6")]
    [InlineData("--scene", "1", "--laps", "6")]
    [InlineData("--cars", "0")]
    [InlineData("--cars", "6")]
    [InlineData("--cars", "two")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", " ")]
    [InlineData("--script", "/no/such/script.txt")]
    [InlineData("stray")]
    public void A_bad_option_gives_one_line_on_stderr_and_exit_code_2(params string[] args)
    {
        var (code, output, error, options) = Run(args);
        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Null(options);
        Assert.Equal("", output);
        Assert.StartsWith("gridline: ", error, StringComparison.Ordinal);
        // TrimEnd removes the closing newline, so a second piece after the split would be a second
        // line of text.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    // A profiling race may run any number of laps; a career race the garage's one to five.
    [Fact]
    public void More_than_five_laps_are_for_a_profiling_race_only()
    {
        Assert.Equal(8, Run("--profile-race", "oval", "--laps", "8").Options!.Laps);
        // The career limit includes its upper end: 6 is refused here and 5 is accepted on the next
        // line.
        Assert.Equal("gridline: --laps must be 1 to 5 for a career race, not 6", Run("--scene", "1", "--laps", "6").Err.Trim());
        Assert.Equal(5, Run("--scene", "1", "--laps", "5").Options!.Laps);
    }

    /// <summary>
    /// The values 0 and 9 are numbers outside the range and get the range message. A lone dash has
    /// to be read as the value of --cars, not as another option, so that the message can quote it.
    /// </summary>
    [Theory]
    [InlineData("0", "gridline: --cars must be 1 to 5, not 0")]
    [InlineData("9", "gridline: --cars must be 1 to 5, not 9")]
    [InlineData("-", "gridline: --cars needs a whole number, not '-'")]
    public void A_field_size_out_of_range_names_the_range(string value, string message)
    {
        var (code, _, error, _) = Run("--profile-race", "lakeside_park", "--cars", value);
        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Equal(message, error.TrimEnd());
    }

    [Fact]
    public void Every_option_lands_in_the_launch_options()
    {
        // GetTempFileName creates the file, which matters because a --script path that does not
        // exist is refused as a usage error.
        var script = Path.GetTempFileName();
        try
        {
            var (code, _, _, o) = Run(
                "--data-dir", "/tmp/d", "--offline", "--scene", "7", "--seed", "-42", "--fullscreen", "--headless", "--autopilot",
                "--frames", "120", "--until-finish", "--script", script, "--real-time", "--dump-ui", "--memory-mb", "2048", "--no-analytics",
                "--profile-race", "oval", "--laps", "3", "--cars", "2", "--equal-cars", "--name", "Ada");
            Assert.Equal(0, code);
            // Compares whole objects, which relies on LaunchOptions having value equality. Every
            // property set here differs from what was parsed if its option is dropped or lands in
            // the wrong place, and the numbers 7, -42, 120, 2048, 3 and 2 are all different so
            // that a swap shows.
            Assert.Equal(
                new LaunchOptions
                {
                    DataDir = "/tmp/d",
                    Offline = true,
                    Scene = 7,
                    Seed = -42,
                    Fullscreen = true,
                    Headless = true,
                    Autopilot = true,
                    Frames = 120,
                    UntilFinish = true,
                    ScriptPath = script,
                    RealTime = true,
                    DumpUi = true,
                    MemoryMb = 2048,
                    NoAnalytics = true,
                    ProfileRace = "oval",
                    Laps = 3,
                    Cars = 2,
                    EqualCars = true,
                    Name = "Ada",
                },
                o);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Two limits apply: 20 characters as a reader sees them and 64 UTF-16 units. The last case is
    /// an e with 64 combining accents, one visible character but 65 units, so only the second limit
    /// stops it. Positions in the messages count from 1: the tab in "a\tb" has index 1 and is
    /// reported at position 2.
    /// </summary>
    [Theory]
    [InlineData("Ada", null)]
    [InlineData("", null)]
    [InlineData("Twenty chars exactly", null)]
    // Twenty as a reader counts them, though the text holds 37 UTF-16 units.
    [InlineData("Zoe\u0308 \U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1\U0001F3C1", null)]
    [InlineData("Twenty-one chars here", "gridline: --name must be at most 20 characters, not 21")]
    [InlineData("a\tb", "gridline: --name must not hold control characters (U+0009 at position 2)")]
    [InlineData("line\nbreak", "gridline: --name must not hold control characters (U+000A at position 5)")]
    [InlineData("bell\u0007", "gridline: --name must not hold control characters (U+0007 at position 5)")]
    [InlineData("\u007f", "gridline: --name must not hold control characters (U+007F at position 1)")]
    [InlineData("next\u0085line", "gridline: --name must not hold control characters (U+0085 at position 5)")]
    [InlineData("e\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301", "gridline: --name must be at most 64 UTF-16 units long, not 65")]
    public void The_player_name_is_at_most_20_characters_with_no_control_characters(string name, string? message)
    {
        var (code, _, error, options) = Run("--name", name);
        // A null message marks a name that must be accepted and stored unchanged; the empty name
        // stays an empty string and does not become null.
        if (message is null)
        {
            Assert.Equal(CommandLine.ExitOk, code);
            Assert.Equal(name, options!.Name);
        }
        else
        {
            Assert.Equal(CommandLine.ExitUsage, code);
            Assert.Null(options);
            Assert.Equal(message, error.TrimEnd());
        }
    }

    [Fact]
    public void No_options_give_the_defaults_and_paths_are_taken_literally()
    {
        Assert.Equal(new LaunchOptions(), Run().Options);
        // Some command-line parsers replace an argument starting with @ by the contents of the
        // file it names; a directory may have such a name, so the value must arrive as typed.
        Assert.Equal("@notaresponsefile", Run("--data-dir", "@notaresponsefile").Options!.DataDir);
    }

    [Fact]
    public void Version_and_help_print_and_exit_zero_without_running()
    {
        var version = Run("--version");
        Assert.Equal(0, version.Code);
        Assert.Null(version.Options);
        // The version must be three numbers alone on the line; the trailing \s* only lets the
        // newline through.
        Assert.Matches(@"^Gridline \d+\.\d+\.\d+\s*$", version.Out);

        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Null(help.Options);
        foreach (var name in new[] { "--data-dir", "--headless", "--frames", "--until-finish", "--script", "--dump-ui", "--profile-race" })
            Assert.Contains(name, help.Out, StringComparison.Ordinal);
    }
}
