using System.Globalization;

namespace Gridline.Platform.Racing;

/// <summary>
/// One racer's lap clock. Once turned on, the first crossing of the finish line starts lap one;
/// each later crossing in order completes a lap. Crossing moments come interpolated between
/// physics steps, so lap times do not depend on the frame rate.
/// </summary>
public sealed class RaceLapTimer
{
    private double turnedOnAt;
    private double lapStartedAt;
    private double stoppedAt;
    private readonly RacePositionCar? owner;

    public bool IsOn { get; private set; }

    /// <summary>True from the first crossing after <see cref="turnOn"/>.</summary>
    public bool LapRunning { get; private set; }

    /// <summary>True once <see cref="lapLimit"/> laps are done: the clock stops.</summary>
    public bool Finished { get; private set; }

    /// <summary>Laps after which the timer stops; 0 runs on for ever.</summary>
    public int lapLimit;

    public int completedLaps { get; private set; }

    /// <summary>Best completed lap in seconds; 0 before the first one.</summary>
    public float bestTime { get; private set; }

    /// <summary>Last completed lap in seconds; 0 before the first one.</summary>
    public float lastLapTime { get; private set; }

    /// <summary>Seconds into the running lap; 0 before the first crossing.</summary>
    public float currentLapTime
    {
        get
        {
            if (!LapRunning) return 0f;
            return (float)((Finished ? stoppedAt : Now()) - lapStartedAt);
        }
    }

    /// <summary>Seconds since the timer was turned on, frozen at the finish.</summary>
    public float totalTime
    {
        get
        {
            if (!IsOn) return 0f;
            return (float)((Finished ? stoppedAt : Now()) - turnedOnAt);
        }
    }

    internal RaceLapTimer(RacePositionCar? owner) => this.owner = owner;

    /// <summary>The racer this timer belongs to.</summary>
    internal RacePositionCar? Owner => owner;

    public void turnOn()
    {
        if (IsOn) return;
        IsOn = true;
        turnedOnAt = Now();
    }

    public void turnOff() => IsOn = false;

    /// <summary>The racer crossed the finish line in order at <paramref name="time"/> (clock seconds).</summary>
    public void LineCrossed(double time)
    {
        if (!IsOn || Finished) return;
        if (!LapRunning)
        {
            LapRunning = true;
            lapStartedAt = time;
            return;
        }

        lastLapTime = (float)(time - lapStartedAt);
        if (completedLaps == 0 || lastLapTime < bestTime) bestTime = lastLapTime;
        completedLaps++;
        lapStartedAt = time;
        if (lapLimit > 0 && completedLaps >= lapLimit)
        {
            Finished = true;
            stoppedAt = time;
        }
    }

    // The scene's clock, reached through the racer, so the timer reads the right time even when
    // it is turned on while its scene is still being built.
    private double Now() => owner?.Owner?.Scene?.Engine.Clock.Time ?? 0.0;

    /// <summary>
    /// Whole minutes, a colon, seconds within the minute, a point and hundredths, the way a race
    /// clock reads: 75.456 s reads "1:15.45". Hundredths are cut, not rounded, so a time never
    /// shows later than it is. Negative times read as 0.
    /// </summary>
    public static string formatRaceTime(float seconds)
    {
        Span<char> buffer = stackalloc char[24];
        int n = formatRaceTime(seconds, buffer);
        return new string(buffer[..n]);
    }

    /// <summary>The same text written into <paramref name="destination"/> without allocating; returns its length.</summary>
    public static int formatRaceTime(float seconds, Span<char> destination)
    {
        if (float.IsNaN(seconds) || seconds < 0f) seconds = 0f;
        // Work in whole hundredths so 59.999 cannot come out as "0:60.00".
        long hundredths = (long)Math.Min(Math.Floor((seconds * 100.0) + 1e-6), 9_999_999_999.0);
        long minutes = hundredths / 6000;
        long secs = hundredths / 100 % 60;
        long hs = hundredths % 100;
        minutes.TryFormat(destination, out int n, default, CultureInfo.InvariantCulture);
        destination[n++] = ':';
        destination[n++] = (char)('0' + (secs / 10));
        destination[n++] = (char)('0' + (secs % 10));
        destination[n++] = '.';
        destination[n++] = (char)('0' + (hs / 10));
        destination[n++] = (char)('0' + (hs % 10));
        return n;
    }
}
