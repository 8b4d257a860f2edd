namespace Gridline.Platform.Engine;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait : IEquatable<Wait>
{
    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Seconds_ = seconds;
    }

    public WaitKind Kind { get; }

    internal double Seconds_ { get; }

    /// <summary>Waits a number of seconds of scaled time.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Scaled, seconds);

    /// <summary>Waits a number of seconds of real (unscaled) time.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.Unscaled, seconds);

    /// <summary>Waits until the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0);

    public bool Equals(Wait other) => Kind == other.Kind && Seconds_.Equals(other.Seconds_);

    public override bool Equals(object? obj) => obj is Wait w && Equals(w);

    public override int GetHashCode() => HashCode.Combine(Kind, Seconds_);

    public static bool operator ==(Wait left, Wait right) => left.Equals(right);

    public static bool operator !=(Wait left, Wait right) => !left.Equals(right);
}

public enum WaitKind
{
    NextFrame,
    Scaled,
    Unscaled,
}

/// <summary>A running timed sequence; keep it to stop it later.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal Wait Current { get; set; }

    internal double DueTime { get; set; }

    internal long DueFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;
}
