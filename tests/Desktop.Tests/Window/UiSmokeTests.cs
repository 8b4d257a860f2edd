using Gridline.Desktop.Tests.Fixtures;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Desktop.Tests.Window;

public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        Skip = XvfbRun.SkipReason;
    }
}

/// <summary>The UI fixture drawn over the track by the real boot and window host, at two window sizes.</summary>
public sealed class UiSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-ui-" + Guid.NewGuid().ToString("N"));

    public UiSmokeTests() => Directory.CreateDirectory(dir);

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

    /// <summary>Where the fixture's layout puts an object in a window of the given size (computed headless).</summary>
    private static UiRect ScreenRectOf(string path, int width, int height)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var screen = UiScreen.Of(engine);
        screen.Width = width;
        screen.Height = height;
        engine.Scenes.LoadFixture("ui", UiFixture.Build);
        UiSystem.Of(engine.ActiveScene).LayoutAll();
        return engine.ActiveScene.FindByPath(path)!.GetBehaviour<RectTransform>()!.ScreenRect;
    }

    [XvfbTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Buttons_gauges_and_focus_are_drawn_where_the_layout_puts_them(int width, int height)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.toml"), $"[window]\nwidth = {width}\nheight = {height}\n");
        var shot = Path.Combine(dir, "ui.png");
        var script = Path.Combine(dir, "ui.txt");
        File.WriteAllText(script, $"wait 0.3\nkey Tab\nkey Tab\nwait 0.2\nshot {shot}\nwait 0.1\nquit\n");

        var (code, output, err) = XvfbRun.Fixture(UiFixture.Name, "--data-dir", data, "--script", script, "--dump-ui");

        Assert.True(code == 0, err);
        var img = PngImage.Read(shot);
        Assert.Equal((width, height), (img.Width, img.Height));

        // Continue is the accent orange just inside its left edge (off the label).
        var go = ScreenRectOf("Menu/ProfilePanel/PlayName", width, height);
        var accent = img[(int)(go.X + (go.Width * 0.08f)), (int)go.Center.Y];
        Assert.True(accent.R > 200 && accent.G is > 60 and < 120 && accent.B < 80, $"Continue at {go} is {accent}");

        // The greyed button is washed out to grey.
        var locked = ScreenRectOf("Menu/ProfilePanel/Championship", width, height);
        var grey = img[(int)(locked.X + (locked.Width * 0.08f)), (int)locked.Center.Y];
        Assert.True(Math.Abs(grey.R - grey.G) < 24 && Math.Abs(grey.G - grey.B) < 24, $"Locked at {locked} is {grey}");

        // Two Tabs put the focus ring (yellow) around Garage, just outside its top edge.
        var garage = ScreenRectOf("Menu/ProfilePanel/Garage", width, height);
        float scale = Canvas.ScaleFor(width, height);
        bool ring = false;
        for (int y = (int)(garage.Y - (10 * scale)); y < (int)garage.Y; y++)
        {
            var p = img[(int)garage.Center.X, y];
            ring |= p.R > 200 && p.G > 170 && p.B < 130;
        }

        Assert.True(ring, $"no focus ring above {garage}");

        // The NOS ring is filled at 12 o'clock and empty at 10 o'clock (72 % of a turn).
        var nos = ScreenRectOf("RaceHud/NosArea/NosTrack", width, height);
        float rr = (nos.Width * 0.5f) - (8 * scale);
        var filled = img[(int)nos.Center.X + 2, (int)(nos.Center.Y - rr)];
        var empty = img[(int)(nos.Center.X - (rr * 0.866f)), (int)(nos.Center.Y - (rr * 0.5f))];
        Assert.True(filled.R > 200 && filled.G > 130 && filled.B < 80, $"NOS ring at 12 o'clock is {filled}");
        Assert.True(empty.R < 150, $"NOS ring at 10 o'clock is {empty}");

        // The dump after the run lists the same screen.
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("Menu/ProfilePanel/Championship\ttrue\tfalse\tLocked", lines);
        Assert.Contains("Menu/ProfilePanel/inputtext\ttrue\ttrue\tAna", lines);
        Assert.Contains("Hud\tfalse\t-\t", lines);
    }

    [XvfbTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_scrolling_list_is_cut_at_its_edges_a_car_button_switches_the_name_and_an_open_modal_dims_the_screen(int width, int height)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.toml"), $"[window]\nwidth = {width}\nheight = {height}\n");
        var list = Path.Combine(dir, "list.png");
        var modal = Path.Combine(dir, "modal.png");
        var script = Path.Combine(dir, "modal.txt");
        File.WriteAllText(script, $"wait 0.3\nshot {list}\nclick Car4\nclick OpenQuit\nwait 0.2\nshot {modal}\nwait 0.1\nquit\n");

        var (code, output, err) = XvfbRun.Fixture(UiFixture.Name, "--data-dir", data, "--script", script, "--dump-ui");

        Assert.True(code == 0, err);
        float scale = Canvas.ScaleFor(width, height);

        // The list opens scrolled 30 units down: the first row (orange) shows just inside the
        // viewport's top and is cut off just above it, where the panel's dark shows instead.
        var img = PngImage.Read(list);
        var view = ScreenRectOf("Widgets/GaragePanel/TrackList", width, height);
        var inside = img[(int)view.Center.X - (int)(80 * scale), (int)(view.Y + (6 * scale))];
        var above = img[(int)view.Center.X - (int)(80 * scale), (int)(view.Y - (6 * scale))];
        Assert.True(inside.R > 200 && inside.G < 120, $"first row inside the list at {view} is {inside}");
        Assert.True(above.R < 80, $"first row above the list at {view} is {above}, not cut");

        // Under the modal, Continue's orange is dimmed by the backdrop.
        var shot = PngImage.Read(modal);
        var go = ScreenRectOf("Menu/ProfilePanel/PlayName", width, height);
        var dimmed = shot[(int)(go.X + (go.Width * 0.08f)), (int)go.Center.Y];
        Assert.True(dimmed.R < 160, $"Continue under the modal is {dimmed}");

        // The fifth car's button showed the fifth name (its click carries the index).
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("Widgets/GaragePanel/CarName/CarName4\ttrue\t-\tCar: Orca", lines);
        Assert.Contains("Widgets/GaragePanel/CarName/CarName2\tfalse\t-\tCar: Viper", lines);
        Assert.Contains("Dialogs/QuitModal/Panel/QuitButtons/Leave\ttrue\ttrue\tLeave", lines);
    }
}

public sealed class OptionsWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-options-window-" + Guid.NewGuid().ToString("N"));

    public OptionsWindowTests() => Directory.CreateDirectory(dir);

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

    [XvfbFact]
    public void A_window_size_picked_on_the_options_screen_resizes_the_window_at_once_and_is_written()
    {
        // The virtual screen is 1280x720: its sizes are 800x600 and its own, so the next one wraps to 800x600.
        var shot = Path.Combine(dir, "after.png");
        var script = Path.Combine(dir, "options.txt");
        File.WriteAllText(script, $"wait 0.5\nclick OpenOptions\nclick WindowSizeNext\nwait 0.5\nshot {shot}\nquit\n");
        var data = Path.Combine(dir, "data");

        var (code, _, err) = XvfbRun.Fixture(OptionsFixture.Name, "--data-dir", data, "--script", script);

        Assert.True(code == 0, err);
        var img = PngImage.Read(shot);
        Assert.Equal((800, 600), (img.Width, img.Height));
        var settings = Gridline.Desktop.Settings.GameSettings.Load(Path.Combine(data, Gridline.Desktop.Settings.GameSettings.FileName), new DebugLog());
        Assert.Equal((800, 600), (settings.WindowWidth, settings.WindowHeight));
    }
}
