/*
 * Checks how GameSettings reads, repairs and writes its TOML file. Each test writes text or saved
 * settings into a folder of its own, loads it with a DebugLog, and compares both the values and
 * the warnings. Single bad values fall back or are clamped, while a file refused as a whole gives
 * the defaults and is moved to a ".bad" name on the next save. SaveIfChanged depends on what Load
 * found, so the tests that use it load first.
 */
using Gridline.Desktop.Settings;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the random name gives each
    /// case an empty folder and parallel runs cannot meet in one file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-settings-" + Guid.NewGuid().ToString("N"));

    public GameSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf() => System.IO.Path.Combine(dir, GameSettings.FileName);

    [Fact]
    public void Settings_round_trip_through_the_file()
    {
        var log = new DebugLog();
        // The engine volume of 0 is deliberate: it must come back as a stored zero, not be taken
        // for a missing value and replaced by the default.
        var s = new GameSettings { WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, MusicVolume = 0.25f, EngineVolume = 0f };
        s.Bindings["Nitro"] = "N";
        s.Save(PathOf());

        var back = GameSettings.Load(PathOf(), log);
        Assert.Equal((1600, 900, true), (back.WindowWidth, back.WindowHeight, back.Fullscreen));
        Assert.Equal(0.25f, back.MusicVolume);
        Assert.Equal(0f, back.EngineVolume);
        Assert.Equal("N", back.Bindings["Nitro"]);
        // Accelerate was not touched, so saving one changed binding must leave the others at their
        // defaults.
        Assert.Equal("Up", back.Bindings["Accelerate"]);
        Assert.Empty(log.Lines);
        // A leftover ".tmp" beside the settings would mean that the save did not finish cleanly.
        Assert.False(File.Exists(PathOf() + ".tmp"));
    }

    [Theory]
    [InlineData("this is [not toml", "not valid TOML")]
    [InlineData("[window]\nwidth = \"wide\"\nheight = 600\n", "'width'")]
    [InlineData("[window]\nfullscreen = 1\n", "'fullscreen'")]
    [InlineData("[keys]\nNitro = 4\n", "'Nitro'")]
    [InlineData("[keys]\nNitro = \"Warp\"\n", "'Nitro' = Warp")]
    [InlineData("[keys]\nNitro = \"space\"\n", "'Nitro' = space")]
    [InlineData("[camera]\nview = \"helicopter\"\n", "'view'")]
    [InlineData("[window]\nquality = \"ultra\"\n", "'quality'")]
    [InlineData("[keys]\nNitro = \"F11\"\n", "'Nitro' = \"F11\" is refused (F11 is kept for full screen)")]
    [InlineData("[keys]\nNitro = \"A\"\n", "'Nitro' = \"A\" is refused (A always works as STEER LEFT)")]
    [InlineData("[keys]\nBoost = \"N\"\n", "[keys] names no action 'Boost'")]
    [InlineData("[keys]\nPause = \"Space\"\n", "'Pause' = \"Space\" is already 'Nitro''s key; keeping 'Escape'")]
    [InlineData("[adverts]\nfill_rate = 1.5\n", "'fill_rate'")]
    [InlineData("[privacy]\nanalytics = \"no\"\n", "'analytics'")]
    public void A_bad_file_or_value_falls_back_to_the_default_with_a_log_line(string text, string mentioned)
    {
        File.WriteAllText(PathOf(), text);
        var log = new DebugLog();

        var s = GameSettings.Load(PathOf(), log);

        // The same few defaults are checked for each row, whichever value it spoils. The height is
        // left out because one row sets it to a valid 600.
        Assert.Equal(GameSettings.DefaultWidth, s.WindowWidth);
        Assert.False(s.Fullscreen);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal("Space", s.Bindings["Nitro"]);
        // The mentioned text has to be in a warning, and the whole log becomes the failure message
        // so that a changed wording is easy to spot.
        Assert.True(log.Contains(mentioned, LogLevel.Warning), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_number_outside_its_range_is_clamped_into_it_with_one_log_line_each()
    {
        File.WriteAllText(PathOf(), "[window]\nwidth = 5\nframe_cap = 9000\n[audio]\nmaster = 3.5\n[adverts]\nfill_rate = 1.5\n[camera]\nfov = 10\n[accessibility]\nui_scale = 9\n");
        var log = new DebugLog();

        var s = GameSettings.Load(PathOf(), log);

        // Each value lands on the nearest end of its range: 5 goes up to 320, 9000 down to 360,
        // 3.5 and 1.5 down to 1, 10 up to 50 and 9 down to 2.
        Assert.Equal((320, 360, 1f, 1.0, 50f, 2f), (s.WindowWidth, s.Options.FrameCap, s.MasterVolume, s.AdFillRate, s.Options.Fov, s.Options.UiScale));
        Assert.Equal(6, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains("outside", l.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_from_before_the_options_screen_keeps_its_values_and_gets_the_new_defaults()
    {
        // The text has no camera, race or accessibility section, and no quality key under window,
        // so those options have nothing to be read from.
        File.WriteAllText(PathOf(), "[window]\nwidth = 1600\nheight = 900\nfullscreen = false\n\n[audio]\nlistener = 1.0\nmaster = 0.8\nmusic = 0.3\neffects = 1.0\nengine = 0.6\n\n[keys]\nNitro = \"N\"\n");
        var log = new DebugLog();

        var s = GameSettings.Load(PathOf(), log);

        // A missing key is normal for an older file, so it takes its default silently; a warning
        // is kept for values that are present and bad.
        Assert.Empty(log.Lines);
        Assert.Equal((1600, 900, 0.8f, 0.3f, 0.6f, "N"), (s.WindowWidth, s.WindowHeight, s.MasterVolume, s.MusicVolume, s.EngineVolume, s.Bindings["Nitro"]));
        var fresh = new PlayerOptions();
        // The expected values come from a new PlayerOptions rather than literals, so a changed
        // default does not break this test.
        Assert.Equal((fresh.Quality, fresh.CameraView, fresh.Ghost, fresh.Units, fresh.UiScale, fresh.BrakingAssist), (s.Options.Quality, s.Options.CameraView, s.Options.Ghost, s.Options.Units, s.Options.UiScale, s.Options.BrakingAssist));
    }

    // Each is a file the game cannot take as settings: the defaults are used, and the file is kept
    // beside the new one for the player to look at. The deep ones overflowed the parser's stack.
    public static TheoryData<string, string> Unusable => new()
    {
        { "this is [not toml", "not valid TOML" },
        { "a = " + new string('[', 10_000) + new string(']', 10_000) + "\n", "deeper than" },
        { "a = " + string.Concat(Enumerable.Repeat("{b = ", 4_000)) + "1" + new string('}', 4_000) + "\n", "deeper than" },
        { "[window]\nwidth = 800\n" + string.Concat(Enumerable.Repeat("# padding\n", 7_000)), "larger than" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_cannot_be_read_as_settings_gives_the_defaults_and_is_set_aside_as_bad(string text, string mentioned)
    {
        File.WriteAllText(PathOf(), text);
        var log = new DebugLog();

        var s = GameSettings.Load(PathOf(), log);

        // The oversized text also holds a valid width of 800, and the default width is still
        // expected: a refused file contributes none of its values.
        Assert.Equal((GameSettings.DefaultWidth, GameSettings.DefaultHeight), (s.WindowWidth, s.WindowHeight));
        Assert.True(log.Contains(mentioned, LogLevel.Warning), string.Join("\n", log.Lines));
        // One warning covers the whole file, with no further line for each setting that fell back.
        Assert.Single(log.Lines);
        // No option was changed since the load, yet the save must write, because a bad file on
        // disk counts as a difference.
        Assert.True(s.SaveIfChanged(PathOf()));
        Assert.Equal(text, File.ReadAllText(PathOf() + ".bad"));
        var fresh = new DebugLog();
        // The replacement has to load cleanly, or the next start would set it aside again.
        Assert.False(GameSettings.Load(PathOf(), fresh).FromBadFile);
        Assert.Empty(fresh.Lines);
    }

    [Theory]
    [InlineData("key = [[1, 2], [3]]\n")]
    [InlineData("s = \"[[[[[[[[[[[[[[[[[[[[[[[\"\n")]
    [InlineData("s = '{{{{{{{{{{{{{{{{{{{{{{{{{'\n")]
    [InlineData("s = \"\"\"\n[[[[[[[[[[[[[[[[[[[[[[[\n\"\"\"\n")]
    [InlineData("# [[[[[[[[[[[[[[[[[[[[[[[[[[[[[\n[window]\n")]
    [InlineData("[[a.b]]\n[[a.b]]\n[[a.b]]\n[[a.b]]\n[[a.b]]\n[[a.b]]\n[[a.b]]\n[[a.b]]\n[[a.b]]\n")]
    public void Brackets_in_strings_comments_and_many_headers_are_not_nesting(string text)
    {
        // Only brackets that open arrays or inline tables may count towards the depth. A header
        // closes what it opens, so nine of them in a row stay shallow, and the nested array in the
        // first row is two deep.
        Assert.False(TomlNesting.Exceeds(text, GameSettings.MaxNesting));
    }

    [Fact]
    public void A_bad_file_is_set_aside_not_overwritten_and_an_unchanged_file_is_not_rewritten()
    {
        File.WriteAllText(PathOf(), "garbage = = =");
        var s = GameSettings.Load(PathOf(), new DebugLog());

        Assert.True(s.SaveIfChanged(PathOf()));
        Assert.Equal("garbage = = =", File.ReadAllText(PathOf() + ".bad"));

        // This load reads the file just written, so nothing differs from the disk and the save
        // must report false and leave the write time alone.
        var again = GameSettings.Load(PathOf(), new DebugLog());
        var stamp = File.GetLastWriteTimeUtc(PathOf());
        Assert.False(again.SaveIfChanged(PathOf()));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PathOf()));

        // One changed value is enough to make the same object write again, which shows that the
        // earlier false was not permanent.
        again.EffectsVolume = 0.5f;
        Assert.True(again.SaveIfChanged(PathOf()));
    }

    [Fact]
    public void The_data_directory_holds_the_settings_when_given()
    {
        // A given folder is used as it stands, with no subfolder added; null falls back to a
        // folder whose path ends in the game's name, in whatever case.
        Assert.Equal(dir, GameSettings.FolderFor(dir));
        Assert.EndsWith("gridline", GameSettings.FolderFor(null), StringComparison.OrdinalIgnoreCase);
    }
}
