using System.Numerics;

namespace Gridline.Game.Replay;

/// <summary>
/// The player's car through one lap, for a ghost to drive: its position and heading at moments
/// of the lap clock, and the lap clock at each checkpoint, for the gap.
/// </summary>
public sealed class GhostLap
{
    public GhostLap(float[] times, Vector3[] positions, float[] yaws, float[] checkpointTimes, float lapSeconds)
    {
        Times = times;
        Positions = positions;
        Yaws = yaws;
        CheckpointTimes = checkpointTimes;
        LapSeconds = lapSeconds;
    }

    /// <summary>Lap clock of each sample, seconds, rising.</summary>
    public float[] Times { get; }

    public Vector3[] Positions { get; }

    /// <summary>Heading of each sample, radians about the vertical axis.</summary>
    public float[] Yaws { get; }

    /// <summary>Lap clock as the car passed each checkpoint, in order.</summary>
    public float[] CheckpointTimes { get; }

    public float LapSeconds { get; }

    public int Count => Times.Length;

    /// <summary>
    /// Where the car was at lap clock <paramref name="t"/>, between the samples around it;
    /// <paramref name="cursor"/> carries the last sample used, so a rising clock walks forwards only.
    /// </summary>
    public (Vector3 Position, float Yaw) At(float t, ref int cursor)
    {
        if (Count == 0) return (Vector3.Zero, 0f);
        if (cursor >= Count || cursor < 0 || Times[cursor] > t) cursor = 0;
        while (cursor + 1 < Count && Times[cursor + 1] <= t) cursor++;
        if (cursor + 1 >= Count) return (Positions[^1], Yaws[^1]);
        float span = Times[cursor + 1] - Times[cursor];
        float k = span <= 0f ? 0f : Math.Clamp((t - Times[cursor]) / span, 0f, 1f);
        float a = Yaws[cursor], b = Yaws[cursor + 1];
        float turn = MathF.IEEERemainder(b - a, MathF.Tau);
        return (Vector3.Lerp(Positions[cursor], Positions[cursor + 1], k), a + (turn * k));
    }
}
