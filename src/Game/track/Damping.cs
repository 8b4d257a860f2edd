using System.Numerics;

namespace Gridline.Game.Track;

/// <summary>
/// The easing the cameras and props share: a critically damped spring towards a target that
/// carries its velocity from frame to frame, its variant for angles, and a clamped lerp.
/// </summary>
internal static class Damping
{
    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> in about
    /// <paramref name="smoothTime"/> seconds without overshooting. The exponential decay is the
    /// usual cubic approximation, which stays within a fraction of a percent of it for any frame.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        float result = target + ((change + temp) * decay);

        // A spring carried past the target by its own speed stops there instead.
        bool passed = change > 0f ? result < target : change < 0f && result > target;
        if (passed)
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    /// <summary>
    /// <see cref="SmoothDamp"/> for degrees: the target is first moved to its equivalent within 180
    /// of the current value, so the way round is always the short one.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, deltaTime);

    /// <summary>The shortest turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>a + (b − a) × t with t held to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>Heading of a direction about the vertical axis, degrees; +Z is 0 and +X is 90.</summary>
    public static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
}
