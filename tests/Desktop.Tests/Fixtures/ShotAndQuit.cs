using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>Asks the host for a screenshot at a given frame, then quits a few frames later.</summary>
public sealed class ShotAndQuit : Behaviour
{
    public string path = "shot.png";
    public int atFrame = 60;
    private int frames;

    protected override void Update()
    {
        frames++;
        if (frames == atFrame)
        {
            var capture = Engine.Services.Find<IScreenCapture>();
            if (capture is null) Log.Warning("No screen to capture in this run");
            else capture.Capture(path);
        }

        if (frames >= atFrame + 3) Engine.Quit();
    }
}
