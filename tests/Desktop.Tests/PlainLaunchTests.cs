using Gridline.Game.Content;
using Gridline.Platform.Engine;

namespace Gridline.Desktop.Tests;

public sealed class PlainLaunchTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gridline-launch-" + Guid.NewGuid().ToString("N"));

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

    /// <summary>A headless launch with no --scene, run for <paramref name="frames"/> frames of 1/60 s; the build index it ended on.</summary>
    private int SceneAfter(int frames)
    {
        GameEngine? engine = null;
        int code = GameBoot.Run(new LaunchOptions { Headless = true, Frames = frames, DataDir = dir }, new StringWriter(), new StringWriter(), install: e => engine = e);
        Assert.Equal(0, code);
        return engine!.Scenes.ActiveIndex;
    }

    [Theory]
    [InlineData(590, GameScenes.Splash)]
    [InlineData(610, GameScenes.FirstCareerTrack)]  // ten seconds after the splash's first frame
    public void A_plain_launch_opens_on_the_splash_and_goes_on_to_the_first_career_track(int frames, int expected) =>
        Assert.Equal(expected, SceneAfter(frames));
}
