using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace Gridline.Desktop.Rendering;

/// <summary>The parts of a window frame the F3 overlay times.</summary>
internal enum RenderPass
{
    Sky,
    Opaque,
    Shadows,
    Transparent,
    Particles,
    Post,
    Ui,
    Swap,
}

/// <summary>
/// Wall time per part of the frame. A software GL driver only queues draws and runs them at the
/// swap, so while <see cref="Synced"/> is on every mark first flushes Raylib's batch and waits
/// for the driver (glFinish): each part then owns the time its own drawing took, at the price of
/// the threads that would have overlapped. Off, a mark costs nothing.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "The overlay reports how long the machine took to draw; nothing in the game reads these times.")]
internal sealed class PassTimer
{
    public const int PassCount = (int)RenderPass.Swap + 1;

    private readonly long[] ticks = new long[PassCount];
    private long last;

    /// <summary>Whether the marks wait for the GPU and record times.</summary>
    public bool Synced { get; set; }

    /// <summary>Whether this machine's GL library could be asked to finish (else the times are CPU-side only).</summary>
    public static bool CanFinish => NativeGl.CanFinish;

    /// <summary>Frames recorded since the last <see cref="TakeAverages"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame's timing: waits for what earlier frames left queued.</summary>
    public void BeginFrame()
    {
        if (!Synced) return;
        Finish();
        last = Stopwatch.GetTimestamp();
        Frames++;
    }

    /// <summary>Everything since the previous mark belongs to <paramref name="pass"/>.</summary>
    public void Mark(RenderPass pass)
    {
        if (!Synced) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        ticks[(int)pass] += now - last;
        last = now;
    }

    /// <summary>Writes each pass's mean milliseconds per frame into <paramref name="into"/> and starts counting afresh.</summary>
    public void TakeAverages(Span<float> into)
    {
        double perFrame = Frames > 0 ? 1000.0 / Stopwatch.Frequency / Frames : 0.0;
        for (int i = 0; i < PassCount && i < into.Length; i++)
        {
            into[i] = (float)(ticks[i] * perFrame);
            ticks[i] = 0;
        }

        Frames = 0;
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        NativeGl.Finish();
    }
}
