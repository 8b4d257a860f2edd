/*
 * Checks the smoothing maths used for motion: the spring, its angle version, the signed turn
 * between headings, and clamped interpolation. The spring keeps its velocity in a ref variable
 * that the caller must carry from step to step, so tests either loop with one variable or look at
 * it after a single step.
 */
using Gridline.Game.Track;

namespace Gridline.Game.Tests.Track;

public class DampingTests
{
    /// <summary>
    /// In the first row ωt is 2 · 1 / 1 = 2, giving 10 · 3 · e^−2, about 4.06; the second has ωt =
    /// 4 and the third 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10f * 3f * 0.135335f)]
    [InlineData(0.5f, 1f, 10f * 5f * 0.0183156f)]
    [InlineData(1f, 0.5f, 10f * 2f * 0.367879f)]
    public void The_spring_follows_a_critically_damped_approach_at_any_frame_rate(float smoothTime, float seconds, float expected)
    {
        // From rest at 10 towards 0: x(t) = 10 (1 + ωt) e^(−ωt) with ω = 2 / smooth time.
        foreach (int fps in new[] { 30, 60, 144 })
        {
            float x = 10f, v = 0f;
            int frames = (int)MathF.Round(seconds * fps);
            for (int i = 0; i < frames; i++) x = Damping.SmoothDamp(x, 0f, ref v, smoothTime, 1f / fps);
            Assert.Equal(expected, x, 1);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 1000f)]
    [InlineData(5f, 4f, -500f)]
    public void A_spring_thrown_past_its_target_stops_on_it(float from, float to, float velocity)
    {
        float v = velocity;
        Assert.Equal(to, Damping.SmoothDamp(from, to, ref v, 0.3f, 1f / 60f));
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Without_time_nothing_moves_and_a_zero_smooth_time_all_but_jumps()
    {
        float v = 3f;
        Assert.Equal(7f, Damping.SmoothDamp(7f, 0f, ref v, 0.3f, 0f));
        Assert.Equal(3f, v);

        v = 0f;
        Assert.Equal(20f, Damping.SmoothDamp(0f, 20f, ref v, 0f, 1f / 60f), 2);
    }

    /// <summary>
    /// The result is not wrapped: from 350 to 10 the short way is +20, so the spring settles on
    /// 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(-179f, 179f, -181f)]
    [InlineData(0f, 20f, 20f)]
    [InlineData(720f, 5f, 725f)]
    public void The_angle_spring_goes_the_short_way_round(float from, float to, float endsAt)
    {
        float x = from, v = 0f;
        for (int i = 0; i < 600; i++) x = Damping.SmoothDampAngle(x, to, ref v, 0.3f, 1f / 60f);
        Assert.Equal(endsAt, x, 2);
    }

    /// <summary>
    /// Turns lie above −180 and up to 180, so a half turn comes out as +180 in either direction.
    /// </summary>
    [Theory]
    [InlineData(359f, 1f, 2f)]
    [InlineData(1f, 359f, -2f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(90f, -90f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(10f, 200f, -170f)]
    public void The_turn_between_two_headings_is_the_short_one(float from, float to, float turn) =>
        Assert.Equal(turn, Damping.DeltaAngle(from, to), 3);

    [Theory]
    [InlineData(2f, 6f, 0.25f, 3f)]
    [InlineData(2f, 6f, -1f, 2f)]
    [InlineData(2f, 6f, 7f, 6f)]
    public void Lerp_holds_its_fraction_to_the_two_ends(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Damping.Lerp(a, b, t));
}
