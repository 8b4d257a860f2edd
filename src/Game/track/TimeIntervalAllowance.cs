namespace Gridline.Game.Track;

/// <summary>
/// The time a race of the time interval mode starts with on its clock (<c>GamePlay.timer</c>,
/// running down): a lap and a half at a typical lap speed, so the pickups decide whether the
/// laps can be finished.
/// </summary>
public static class TimeIntervalAllowance
{
    public const float Laps = 1.5f;

    /// <summary>Seconds, rounded up to a whole five, for a lap of <paramref name="lapMetres"/> driven at <paramref name="lapSpeedKmh"/> on average.</summary>
    public static float Seconds(float lapMetres, float lapSpeedKmh) =>
        MathF.Ceiling(Laps * lapMetres / (lapSpeedKmh / 3.6f) / 5f) * 5f;
}
