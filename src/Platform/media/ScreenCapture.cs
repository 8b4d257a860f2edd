namespace Gridline.Platform.Media;

/// <summary>
/// Saves what the window shows. The desktop host registers one in the engine's services; a
/// headless run has none, and scripted screenshots are then skipped.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Saves the current frame, once drawn, as a PNG at <paramref name="path"/>.</summary>
    void Capture(string path);
}
