/*
 * Runs the profile fixture in a real window from a written input script, then checks what the run
 * leaves behind: the UI dump on standard output, the settings file and a screenshot. Pixels are
 * looked up through ScreenRectOf, which builds and lays out the same fixture headless at the same
 * size, so the probes follow the layout instead of fixed coordinates. xUnit creates a new instance
 * for each theory row, so each size works in its own temporary folder.
 */
using Gridline.Desktop.Tests.Fixtures;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Window;

/// <summary>The profile fixture in a real window: a name in four scripts, the control settings and a key rebound.</summary>
public sealed class ProfileWindowTests : IDisposable
{
    /// <summary>
    /// The emoji lies outside the 16-bit range and takes two chars, and the spaces require the
    /// script's type command to keep the rest of its line.
    /// </summary>
    private const string TypedName = "Иван Γιώργος 山田 😀";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-profile-" + Guid.NewGuid().ToString("N"));

    public ProfileWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static UiRect ScreenRectOf(string path, int width, int height)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var screen = UiScreen.Of(engine);
        (screen.Width, screen.Height) = (width, height);
        engine.Scenes.LoadFixture(ProfileFixture.Name, ProfileFixture.Build);
        // The script takes its screenshot with this dialog open, so it is opened here too before
        // the layout is computed.
        engine.ActiveScene.FindByPath("Dialogs/ControlSettings")!.GetBehaviour<ModalPanel>()!.Open();
        UiSystem.Of(engine.ActiveScene).LayoutAll();
        return engine.ActiveScene.FindByPath(path)!.GetBehaviour<RectTransform>()!.ScreenRect;
    }

    [XvfbTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_name_in_any_script_is_shown_and_a_key_rebound_with_the_mouse_reaches_the_settings_file(int width, int height)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.toml");
        // The window gets its size from this file, so it must be written before the run starts.
        File.WriteAllText(settings, $"[window]\nwidth = {width}\nheight = {height}\n");
        var shot = Path.Combine(dir, "controls.png");
        var script = Path.Combine(dir, "profile.txt");
        // Order matters: the click on KeyBrake comes before K, so that K becomes the binding, and
        // the shot precedes quit.
        File.WriteAllText(script, $"wait 0.3\nclick inputtext\ntype {TypedName}\nclick avatarselection1\nclick creat\nclick OpenControls\n"
            + $"click KeyBrake\nkey K\nwait 0.2\nshot {shot}\nwait 0.1\nquit\n");

        var (code, output, err) = XvfbRun.Fixture(ProfileFixture.Name, "--data-dir", data, "--script", script, "--dump-ui");

        Assert.True(code == 0, err);
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains($"Menu/Profile/Menu/NameShown\ttrue\t-\t{TypedName}", lines);
        Assert.Contains("Dialogs/ControlSettings/Panel/Keyboard/KeyRows/KeyBrake/Label\ttrue\t-\tK", lines);
        Assert.Contains("Brake = \"K\"", File.ReadAllText(settings), StringComparison.Ordinal);

        // Buttons steering is the chosen one on a fresh store: its face is the accent orange, Wheel's is not.
        var img = PngImage.Read(shot);
        Assert.Equal((width, height), (img.Width, img.Height));
        foreach (var (name, lit) in new[] { ("defualt", true), ("steering", false) })
        {
            var r = ScreenRectOf($"Dialogs/ControlSettings/Panel/Choices/SteeringChoices/{name}", width, height);
            // Samples 6 % in from the left edge at mid-height: a button 200 wide at X 100 is read
            // at 112.
            var p = img[(int)(r.X + (r.Width * 0.06f)), (int)r.Center.Y];
            // Comparing with lit checks both ways: defualt must be orange and steering must not
            // be.
            Assert.True(lit == (p.R > 200 && p.G is > 60 and < 120 && p.B < 80), $"{name} at {r} is {p}");
        }

        // The whole screen fits the window: its back button is inside it.
        var back = ScreenRectOf("Dialogs/ControlSettings/Panel/Back", width, height);
        Assert.True(back.Bottom <= height && back.X >= 0, $"Back at {back}");
    }
}
