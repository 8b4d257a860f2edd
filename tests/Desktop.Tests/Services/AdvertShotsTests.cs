/*
 * Runs the adverts bench once in a real window from a timed click script, then judges the saved
 * screenshots by the colour of single pixels. The test writes the script to a temporary folder,
 * hands it to XvfbRun.Fixture, and reads each picture back through PngImage. Shot builds the
 * picture paths both for the script and for the later reads, so the two sides meet by name alone.
 * Dispose removes the folder with the script, pictures and bench data.
 */
using Gridline.Desktop.Tests.Window;

namespace Gridline.Desktop.Tests.Services;

/// <summary>The adverts and service screens drawn in a real window, one picture each.</summary>
public sealed class AdvertShotsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-adshots-" + Guid.NewGuid().ToString("N"));

    public AdvertShotsTests() => Directory.CreateDirectory(dir);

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

    private string Shot(string name) => Path.Combine(dir, "ads-" + name + ".png");

    [XvfbFact]
    public void Banners_full_screen_adverts_and_service_screens_are_drawn_over_the_bench()
    {
        var script = Path.Combine(dir, "shots.txt");
        // The Shot paths are filled in before the file is written, so the bench process gets
        // complete paths and needs no knowledge of this folder.
        File.WriteAllText(script, $"""
            wait 2
            click showbanner
            click ShowRecBanner
            wait 0.5
            shot {Shot("banner")}
            click ShowInterstitialAd
            wait 1
            shot {Shot("interstitial")}
            wait 2.5
            click AdClose
            wait 0.5
            click rewardvideo
            wait 2.2
            shot {Shot("rewarded")}
            # The video's close button comes after its five seconds; a loaded machine may start it late.
            wait 6.5
            click AdClose
            wait 0.5
            click ShowAchievemetnBtn
            wait 0.5
            shot {Shot("achievements")}
            click ServiceClose
            wait 0.3
            click ShowLeaderboardBtn
            wait 0.5
            shot {Shot("leaderboards")}
            click ServiceClose
            wait 0.3
            quit
            """);

        var (code, _, err) = XvfbRun.Fixture("ads", "--data-dir", Path.Combine(dir, "data"), "--script", script);
        // The bench's error text is the failure message, since a failed run may leave no pictures
        // to read.
        Assert.True(code == 0, err);

        // The house adverts' yellow where each one sits.
        Assert.True(IsAdYellow(PngImage.Read(Shot("banner"))[640, 712]), "banner strip at the bottom centre");
        Assert.True(IsAdYellow(PngImage.Read(Shot("banner"))[640, 300]), "rectangle banner in the middle");
        Assert.True(IsAdYellow(PngImage.Read(Shot("interstitial"))[640, 180]), "interstitial card");
        Assert.True(IsAdYellow(PngImage.Read(Shot("rewarded"))[640, 180]), "video card");

        // The service screens' orange header over a darkened bench.
        foreach (var screen in new[] { "achievements", "leaderboards" })
        {
            var img = PngImage.Read(Shot(screen));
            var (r, g, b) = img[640, 60];
            Assert.True(r > 200 && g is > 60 and < 120 && b < 80, $"{screen} header is {(r, g, b)}");
        }
    }

    /// <summary>
    /// Green must be 181 to 224, while the service header check above wants 61 to 119, so (255,
    /// 200, 0) counts as an advert and an orange header with green 100 does not.
    /// </summary>
    private static bool IsAdYellow((byte R, byte G, byte B) c) => c.R > 230 && c.G is > 180 and < 225 && c.B < 100;
}
