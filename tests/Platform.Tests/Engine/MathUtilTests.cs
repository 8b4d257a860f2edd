/*
 * Checks the angle, interpolation and smoothing helpers of MathUtil against worked values and
 * against properties such as no overshoot, a speed limit and little dependence on frame rate. The
 * pure functions are tested by tables of inputs. SmoothDamp carries its velocity from call to call
 * through a ref argument, so Ease runs it over many frames and gathers what the tests then judge.
 */
using Gridline.Platform.Engine;

namespace Gridline.Platform.Tests.EngineTests;

public class MathUtilTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Results lie above -180 and up to 180, so a half turn is +180 in both directions. For 10 to
    /// 700 the raw difference is 690, and taking off two full turns leaves -30.
    /// </summary>
    [Theory]
    [InlineData(359f, 1f, 2f)]
    [InlineData(1f, 359f, -2f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(10f, 700f, -30f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(45f, 45f, 0f)]
    [InlineData(720f, 0f, 0f)]
    public void DeltaAngle_is_the_shortest_turn(float from, float to, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(from, to), Eps);

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void Lerp_holds_t_to_the_ends(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathUtil.Lerp(a, b, t), Eps);

    /// <summary>
    /// The result is not wrapped back into one turn: 350 to 10 is a turn of +20, so halfway is 360
    /// and not 0. A t of 3 is held to 1 and gives 361.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(359f, 1f, 1f, 361f)]
    [InlineData(359f, 1f, 3f, 361f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_goes_the_short_way_and_holds_t(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathUtil.LerpAngle(a, b, t), Eps);

    private static (float Value, float Velocity, float MaxStep, bool Overshot) Ease(float from, float to, float smoothTime, float maxSpeed, float seconds, float dt)
    {
        float v = 0f, x = from, maxStep = 0f;
        bool overshot = false;
        // Rounding guards against a float quotient just under a whole number, which a plain cast
        // would cut by one frame.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            var next = MathUtil.SmoothDamp(x, to, ref v, smoothTime, maxSpeed, dt);
            maxStep = MathF.Max(maxStep, MathF.Abs(next - x));
            // Which side counts as past the target depends on the direction of travel.
            overshot |= to > from ? next > to : next < to;
            x = next;
        }

        return (x, v, maxStep, overshot);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, -5f)]
    public void SmoothDamp_settles_on_the_target_without_overshooting(float from, float to)
    {
        // The first run lasts one smooth time, 18 frames, and the second ten smooth times.
        var half = Ease(from, to, 0.3f, float.PositiveInfinity, 0.3f, 1f / 60f);
        var settled = Ease(from, to, 0.3f, float.PositiveInfinity, 3f, 1f / 60f);

        // A critically damped spring covers most of the way in one smooth time, then creeps in.
        Assert.InRange(MathF.Abs(half.Value - from) / MathF.Abs(to - from), 0.4f, 0.8f);
        Assert.Equal(to, settled.Value, 0.01f);
        Assert.False(settled.Overshot);
        Assert.Equal(0f, settled.Velocity, 0.05f);
    }

    [Theory]
    [InlineData(1f, 200f, 1f / 60f)]
    [InlineData(-1f, -200f, 1f / 60f)]
    [InlineData(1f, 30f, 0.1f)]
    public void SmoothDamp_arriving_fast_stops_on_the_target(float target, float speedTowardIt, float dt)
    {
        float v = speedTowardIt;
        // Unchecked, 200 units a second over 1/60 s would cover about 3.3 units with only 1 to go.
        // The comparison is exact, so the value must land on the target itself with its speed
        // cleared.
        var x = MathUtil.SmoothDamp(0f, target, ref v, 0.3f, float.PositiveInfinity, dt);
        Assert.Equal(target, x);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void SmoothDamp_hardly_depends_on_the_frame_rate()
    {
        var at60 = Ease(0f, 10f, 0.5f, float.PositiveInfinity, 0.5f, 1f / 60f).Value;
        var at30 = Ease(0f, 10f, 0.5f, float.PositiveInfinity, 0.5f, 1f / 30f).Value;
        var at240 = Ease(0f, 10f, 0.5f, float.PositiveInfinity, 0.5f, 1f / 240f).Value;
        Assert.Equal(at240, at60, 0.05f);
        Assert.Equal(at240, at30, 0.1f);
    }

    [Fact]
    public void SmoothDamp_keeps_under_the_top_speed()
    {
        const float dt = 1f / 60f;
        // The target is too far to reach: 20 units a second for 5 s is at most 100, and the lower
        // bound of 90 leaves room for speeding up.
        var run = Ease(0f, 1000f, 0.2f, 20f, 5f, dt);
        Assert.InRange(run.MaxStep / dt, 19f, 20.01f);
        Assert.InRange(run.Value, 90f, 100f);
    }

    [Fact]
    public void SmoothDamp_on_a_paused_frame_keeps_value_and_speed()
    {
        float v = 3f;
        // A zero time step must neither move the value nor divide by zero into the velocity.
        Assert.Equal(4f, MathUtil.SmoothDamp(4f, 10f, ref v, 0.3f, 100f, 0f));
        Assert.Equal(3f, v);
    }

    [Theory]
    [InlineData(359f, 1f, 361f)]
    [InlineData(1f, 359f, -1f)]
    [InlineData(170f, -170f, 190f)]
    public void SmoothDampAngle_turns_the_short_way(float from, float to, float arrives)
    {
        float v = 0f, x = from;
        bool wrongWay = false;
        for (int i = 0; i < 180; i++)
        {
            var next = MathUtil.SmoothDampAngle(x, to, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
            // A step of zero has sign 0 and is not counted, while a step back after passing the
            // target is.
            wrongWay |= MathF.Sign(next - x) == -MathF.Sign(arrives - from);
            x = next;
        }

        Assert.False(wrongWay);
        Assert.Equal(arrives, x, 0.01f);
    }
}
