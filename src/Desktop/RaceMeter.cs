using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Gridline.Desktop.Host;
using Gridline.Platform.Engine;

namespace Gridline.Desktop;

/// <summary>
/// Measures a profiling race frame by frame once the warm-up is over. A frame's time runs from
/// the end of the frame before to the end of this one, so in a window it holds the input, the
/// game, the drawing and the present (on software GL the swap does the drawing). A frame that
/// allocates more than <see cref="OneOffLimit"/> bytes counts as a one-off (a buffer that grows
/// once, a lap's new text); the others are steady frames, so a small allocation made on every
/// frame shows in the steady figure however large the one-offs are. In a window, a few bare frames
/// (the window cleared and presented, nothing drawn) are timed between race frames all through the
/// race, so that a busy machine slows both alike and their ratio holds. Nothing here allocates
/// while the race runs: the times go into arrays made up front.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "The profile reports how fast the race ran on this machine; the race itself reads only the engine's clock.")]
internal sealed class RaceMeter(GameEngine engine)
{
    public const int WarmUpFrames = 60;

    /// <summary>A frame that allocates more than this is a one-off frame.</summary>
    public const long OneOffLimit = 1024;

    /// <summary>Every this many race frames, <see cref="BareBlock"/> bare frames follow; the first of them is not timed.</summary>
    public const int BareEvery = 120;

    public const int BareBlock = 12;

    // Hours of race at 60 frames a second; frames past it still count, their times are not kept.
    private readonly float[] frameMs = new float[1 << 18];
    private readonly float[] bareMs = new float[1 << 15];
    private int seen, kept, bareKept;
    private long lastStamp, lastBytes, wallTicks;
    private double startSim, endSim;
    private long faultsAtStart = -1, faultsAtEnd = -1;

    public long SteadyFrames { get; private set; }

    public long SteadyBytes { get; private set; }

    public long OneOffFrames { get; private set; }

    public long OneOffBytes { get; private set; }

    /// <summary>Seconds from the start of the process to the end of the race's first frame.</summary>
    public double? FirstFrameSeconds { get; private set; }

    public long Frames => SteadyFrames + OneOffFrames;

    public double SimPerWall => wallTicks > 0 ? (endSim - startSim) / ((double)wallTicks / Stopwatch.Frequency) : 0;

    public double BytesPerFrame => Frames > 0 ? (double)(SteadyBytes + OneOffBytes) / Frames : 0;

    public double SteadyBytesPerFrame => SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;

    /// <summary>Draws a bare frame in the race's window; null headless.</summary>
    public Action? Bare { get; set; }

    /// <summary>Called at the end of every frame the host runs.</summary>
    public void AfterFrame()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long now = Stopwatch.GetTimestamp();
        seen++;
        if (seen == 1) FirstFrameSeconds = ProcessFigures.SinceProcessStart();
        if (seen == WarmUpFrames)
        {
            startSim = engine.Clock.Time;
            faultsAtStart = NativeHeap.MinorFaults();
        }

        if (seen > WarmUpFrames) faultsAtEnd = NativeHeap.MinorFaults();
        if (seen > WarmUpFrames) Record(now - lastStamp, bytes - lastBytes);
        endSim = engine.Clock.Time;
        lastStamp = now;
        lastBytes = bytes;
        if (Bare is not null && seen > WarmUpFrames && (seen - WarmUpFrames) % BareEvery == 0 && bareKept < bareMs.Length)
        {
            TimeBare(Bare);
            lastStamp = Stopwatch.GetTimestamp();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private void TimeBare(Action present)
    {
        present();
        long last = Stopwatch.GetTimestamp();
        for (int i = 1; i < BareBlock && bareKept < bareMs.Length; i++)
        {
            present();
            long now = Stopwatch.GetTimestamp();
            bareMs[bareKept++] = (float)((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
    }

    /// <summary>One frame's wall time (in stopwatch ticks) and allocated bytes; the host calls <see cref="AfterFrame"/>, tests this.</summary>
    internal void Record(long ticks, long bytes)
    {
        wallTicks += ticks;
        if (kept < frameMs.Length) frameMs[kept++] = (float)(ticks * 1000.0 / Stopwatch.Frequency);
        if (bytes > OneOffLimit)
        {
            OneOffFrames++;
            OneOffBytes += bytes;
        }
        else
        {
            SteadyFrames++;
            SteadyBytes += bytes;
        }
    }

    /// <summary>The figures as JSON members, each after a comma, to go at the end of the race's summary.</summary>
    public string Json()
    {
        var inv = CultureInfo.InvariantCulture;
        var race = Sorted(frameMs.AsSpan(0, kept));
        var sb = new StringBuilder();
        sb.Append(", \"frames\": ").Append(Frames.ToString(inv));
        sb.Append(", \"steadyBytesPerFrame\": ").Append(ProcessFigures.Json(SteadyBytesPerFrame));
        sb.Append(", \"oneOffBytes\": ").Append(OneOffBytes.ToString(inv));
        sb.Append(", \"oneOffFrames\": ").Append(OneOffFrames.ToString(inv));
        sb.Append(", \"frameMsMedian\": ").Append(ProcessFigures.Json(Quantile(race, 0.5)));
        sb.Append(", \"frameMsP95\": ").Append(ProcessFigures.Json(Quantile(race, 0.95)));
        sb.Append(", \"frameMsMax\": ").Append(ProcessFigures.Json(race.Length > 0 ? race[^1] : null));
        if (bareKept > 0)
        {
            var bare = Sorted(bareMs.AsSpan(0, bareKept));
            double? bareMedian = Quantile(bare, 0.5);
            sb.Append(", \"bareFrameMsMedian\": ").Append(ProcessFigures.Json(bareMedian));
            sb.Append(", \"bareFrameMsP95\": ").Append(ProcessFigures.Json(Quantile(bare, 0.95)));
            sb.Append(", \"raceOverBare\": ").Append(ProcessFigures.Json(Quantile(race, 0.5) / bareMedian));
        }

        double? faults = faultsAtStart >= 0 && faultsAtEnd >= 0 && kept > 0 ? (double)(faultsAtEnd - faultsAtStart) / kept : null;
        sb.Append(", \"pageFaultsPerFrame\": ").Append(ProcessFigures.Json(faults));
        sb.Append(", \"peakRssMb\": ").Append(ProcessFigures.Json(ProcessFigures.PeakRssMb()));
        sb.Append(", \"firstFrameSeconds\": ").Append(ProcessFigures.Json(FirstFrameSeconds));
        return sb.ToString();
    }

    private static float[] Sorted(ReadOnlySpan<float> values)
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy;
    }

    /// <summary>The nearest-rank quantile of sorted values, or null for none.</summary>
    internal static double? Quantile(float[] sorted, double q) =>
        sorted.Length == 0 ? null : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
