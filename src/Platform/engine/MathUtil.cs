namespace Gridline.Platform.Engine;

/// <summary>
/// Scalar and angle helpers for behaviours that ease a value toward a goal (cameras, needles,
/// steering). Angles are in degrees. Nothing here allocates, so per-frame code may call it.
/// </summary>
public static class MathUtil
{
    /// <summary>From <paramref name="a"/> to <paramref name="b"/>, with <paramref name="t"/> held to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Like <see cref="Lerp"/> but the short way round the circle: 350 to 10 passes through 0,
    /// not through 180. The result is not wrapped into 0..360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// The shortest turn from <paramref name="current"/> to <paramref name="target"/>, in
    /// -180..180 (a half turn reads as +180).
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary><paramref name="t"/> wrapped into 0..<paramref name="length"/>, for negative values too.</summary>
    public static float Repeat(float t, float length) =>
        Math.Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> as a critically damped
    /// spring that arrives in about <paramref name="smoothTime"/> seconds and never faster than
    /// <paramref name="maxSpeed"/> per second. <paramref name="velocity"/> carries the spring's
    /// speed from call to call; keep one per eased value. It never overshoots the target, and the
    /// result hardly depends on how the time is cut into frames.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A paused frame leaves the value and its speed where they were.
        if (deltaTime <= 0f) return current;

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;

        // The spring's exact decay is exp(-x); this polynomial is close to it for the x of a
        // frame and needs no transcendental call.
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        float goal = target;
        float maxChange = maxSpeed * smoothTime;
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        float result = target + ((change + temp) * decay);

        // Past the goal: stop on it rather than swing back.
        if (goal - current > 0f == result > goal)
        {
            result = goal;
            velocity = 0f;
        }

        return result;
    }

    /// <summary><see cref="SmoothDamp"/> for a heading: it turns the short way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }
}
