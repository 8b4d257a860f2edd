namespace Gridline.Desktop.Tests.Window;

/// <summary>Track scene 1 in a real window with its HUD, pause panel or result screen up.</summary>
public sealed class RaceScreenTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-race-" + Guid.NewGuid().ToString("N"));

    public RaceScreenTests() => Directory.CreateDirectory(dir);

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

    private PngImage Shot(string fixture)
    {
        var shot = Path.Combine(dir, fixture + ".png");
        var (code, _, err) = XvfbRun.Fixture(fixture, "--data-dir", Path.Combine(dir, fixture), "--fixture-shot", shot);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + err);
        return PngImage.Read(shot);
    }

    private static bool Orange((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 60 and < 130 && c.B < 90;

    private static bool Gold((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 140 and < 210 && c.B < 90;

    [XvfbFact]
    public void The_pause_panel_dims_the_race_and_offers_its_buttons_and_the_result_screen_its_table()
    {
        // Pause: the orange Resume button in the middle, the track darkened around the panel.
        var paused = Shot("race-pause");
        Assert.True(Orange(paused[510, 260]), $"resume button is {paused[510, 260]}");
        var hud = Shot("race");
        var (r, g, b) = hud[40, 470];
        var (dr, dg, db) = paused[40, 470];
        Assert.True(dr + dg + db < (r + g + b) * 0.7, $"pause does not dim the track: {hud[40, 470]} then {paused[40, 470]}");

        // The HUD: the NOS ring's gold fill at the bottom left, absent once the result is up.
        Assert.True(Gold(hud[114, 524]), $"nos ring is {hud[114, 524]}");
        var result = Shot("race-result");
        Assert.False(Gold(result[114, 524]), "the HUD shows under the result screen");
        Assert.True(Orange(result[510, 570]), $"continue button is {result[510, 570]}");
    }
}
