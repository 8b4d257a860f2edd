using Gridline.Desktop;

namespace Gridline.Desktop.Tests;

public class CommandLineTests
{
    private static (int Code, string Out, string Err, LaunchOptions? Options) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        LaunchOptions? seen = null;
        var code = CommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        }, output, error);
        return (code, output.ToString(), error.ToString(), seen);
    }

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
        Assert.Single(error.TrimEnd().Split('\n'));
    }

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
        var script = Path.GetTempFileName();
        try
        {
            var (code, _, _, o) = Run(
                "--data-dir", "/tmp/d", "--offline", "--scene", "7", "--seed", "-42", "--fullscreen", "--headless", "--autopilot",
                "--frames", "120", "--until-finish", "--script", script, "--dump-ui", "--memory-mb", "2048", "--no-analytics",
                "--profile-race", "oval", "--laps", "3", "--cars", "2", "--equal-cars");
            Assert.Equal(0, code);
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
                    DumpUi = true,
                    MemoryMb = 2048,
                    NoAnalytics = true,
                    ProfileRace = "oval",
                    Laps = 3,
                    Cars = 2,
                    EqualCars = true,
                },
                o);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void No_options_give_the_defaults_and_paths_are_taken_literally()
    {
        Assert.Equal(new LaunchOptions(), Run().Options);
        Assert.Equal("@notaresponsefile", Run("--data-dir", "@notaresponsefile").Options!.DataDir);
    }

    [Fact]
    public void Version_and_help_print_and_exit_zero_without_running()
    {
        var version = Run("--version");
        Assert.Equal(0, version.Code);
        Assert.Null(version.Options);
        Assert.Matches(@"^Gridline \d+\.\d+\.\d+\s*$", version.Out);

        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Null(help.Options);
        foreach (var name in new[] { "--data-dir", "--headless", "--frames", "--until-finish", "--script", "--dump-ui", "--profile-race" })
            Assert.Contains(name, help.Out, StringComparison.Ordinal);
    }
}
