namespace Gridline.Platform.Engine;

/// <summary>
/// A hook at the top of every frame, before the clock advances: it sees the input the host
/// wrote and the frame's length, and returns the length the frame runs with.
/// </summary>
public interface IFrameInput
{
    double BeforeFrame(InputState input, double unscaledDeltaSeconds);
}
