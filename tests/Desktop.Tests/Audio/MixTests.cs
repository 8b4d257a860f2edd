using System.Numerics;
using Gridline.Desktop.Audio;

namespace Gridline.Desktop.Tests.Audio;

public class MixTests
{
    [Theory]
    [InlineData(0.3f, 0.3f)] // quiet enough: untouched
    [InlineData(3f, Limiter.Ceiling)] // five engines, NOS and a siren over each other: held under the ceiling
    [InlineData(float.PositiveInfinity, 0f)] // a broken voice is silenced rather than let through
    public void The_limiter_keeps_every_sample_under_full_scale_and_leaves_a_quiet_mix_alone(float level, float loudestOut)
    {
        var limiter = new Limiter();
        var frames = new float[2 * 4410];
        for (int i = 0; i < frames.Length / 2; i++)
        {
            float s = level * MathF.Sin(2f * MathF.PI * 220f * i / 44100f);
            frames[2 * i] = s;
            frames[(2 * i) + 1] = -s;
        }

        limiter.Process(frames, 2);

        float peak = frames.Max(MathF.Abs);
        Assert.True(frames.All(float.IsFinite));
        Assert.InRange(peak, loudestOut * 0.98f, Math.Min(loudestOut * 1.001f, Limiter.Ceiling));
        // Both sides share one gain: the stereo picture stays.
        for (int i = 0; i < frames.Length; i += 2) Assert.Equal(-frames[i], frames[i + 1]);
    }

    [Fact]
    public void After_a_loud_burst_the_limiter_comes_back_to_full_gain()
    {
        var limiter = new Limiter();
        var burst = new float[2 * 441];
        Array.Fill(burst, 2f);
        limiter.Process(burst, 2);
        Assert.True(limiter.Gain < 0.5f);
        var quiet = new float[2 * 44100];
        Array.Fill(quiet, 0.1f);
        limiter.Process(quiet, 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} a second later");
    }

    [Theory]
    [InlineData(3f, 1f)] // within the near distance: whole
    [InlineData(12f, 0.5f)] // twice the near distance: half
    [InlineData(140f, 0.0429f)] // far: one over the distance, fading towards the far end
    [InlineData(200f, 0f)]
    public void A_spatial_voice_fades_as_one_over_its_distance_to_nothing_at_its_far_end(float distance, float gain)
    {
        Assert.Equal(gain, RaylibAudio.Rolloff(distance, 6f, 200f), 3);
    }

    [Fact]
    public void A_voice_pans_to_its_side_and_its_pitch_rises_as_it_closes_and_falls_as_it_leaves()
    {
        var right = Vector3.UnitX;
        Assert.Equal(0.5f, RaylibAudio.PanFor(new Vector3(0, 0, 20), right), 3);
        Assert.True(RaylibAudio.PanFor(new Vector3(20, 0, 0), right) < 0.2f); // right: Raylib's pan runs towards 0
        Assert.True(RaylibAudio.PanFor(new Vector3(-20, 0, 0), right) > 0.8f);
        Assert.Equal(0.5f, RaylibAudio.PanFor(new Vector3(0.1f, 0, 0), right), 3); // on top of the listener: both sides

        Assert.Equal(1f, RaylibAudio.DopplerFor(0f), 4);
        float closing = RaylibAudio.DopplerFor(50f), leaving = RaylibAudio.DopplerFor(-50f);
        Assert.InRange(closing, 1.05f, 1.1f); // half the true shift: a little, as games keep it
        Assert.InRange(leaving, 0.92f, 0.95f);
    }
}
