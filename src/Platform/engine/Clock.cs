namespace Gridline.Platform.Engine;

/// <summary>
/// The engine's clock. Scaled time drives gameplay, delayed calls and sequences; unscaled time
/// drives menus and adverts. Times are kept in double so that a tiny time scale (0.0001 while
/// paused) still moves them forward after hours of play.
/// </summary>
public sealed class Clock
{
    /// <summary>One frame never counts for more than this before scaling.</summary>
    public const float MaxFrameDelta = 0.1f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or more.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds per fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps run in one frame, so a hitch cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time at the start of the running fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    internal double FixedAccumulator { get; set; }

    /// <summary>Everything the clock holds, so a replay can start a fresh engine's clock where the recorded race started.</summary>
    public ClockState Capture() =>
        new(Time, UnscaledTime, FixedTime, FixedAccumulator, Frame, timeScale, FixedDeltaTime, DeltaTime, UnscaledDeltaTime);

    public void Restore(ClockState state)
    {
        Time = state.Time;
        UnscaledTime = state.UnscaledTime;
        FixedTime = state.FixedTime;
        FixedAccumulator = state.FixedAccumulator;
        Frame = state.Frame;
        TimeScale = state.TimeScale;
        FixedDeltaTime = state.FixedDeltaTime;
        DeltaTime = state.DeltaTime;
        UnscaledDeltaTime = state.UnscaledDeltaTime;
    }

    internal void Advance(double unscaledSeconds)
    {
        if (double.IsNaN(unscaledSeconds) || unscaledSeconds < 0) unscaledSeconds = 0;
        var capped = (float)Math.Min(unscaledSeconds, MaxFrameDelta);
        UnscaledDeltaTime = capped;
        DeltaTime = capped * timeScale;
        Time += (double)capped * timeScale;
        UnscaledTime += capped;
        FixedAccumulator += (double)capped * timeScale;
        Frame++;
    }
}

/// <summary>A copy of a <see cref="Clock"/>'s state.</summary>
public readonly record struct ClockState(
    double Time,
    double UnscaledTime,
    double FixedTime,
    double FixedAccumulator,
    long Frame,
    float TimeScale,
    float FixedDeltaTime,
    float DeltaTime,
    float UnscaledDeltaTime);
