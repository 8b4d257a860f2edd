namespace Gridline.Desktop.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter on the interleaved frames the sound device is about
/// to play. Its gain drops at once to keep every sample within <see cref="Ceiling"/> and comes back
/// over about a fifth of a second, so a pile-up of voices (five engines, NOS, a siren) is turned down
/// rather than clipped. Both channels share one gain, so a sound keeps its place left or right.
/// </summary>
internal sealed class Limiter
{
    /// <summary>The loudest sample let through: a decibel under full scale.</summary>
    public const float Ceiling = 0.89f;

    private readonly float recovery;
    private float gain = 1f;

    public Limiter(int sampleRate = SoundSynth.SampleRate)
    {
        // Per frame, so the gain climbs back by a factor of e every 0.2 s.
        recovery = 1f - MathF.Exp(-1f / (0.2f * Math.Max(sampleRate, 1)));
    }

    /// <summary>The gain applied to the last frame (1 when nothing was too loud).</summary>
    public float Gain => gain;

    public void Process(Span<float> samples, int channels)
    {
        if (channels < 1) return;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            gain += (1f - gain) * recovery;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            if (float.IsNaN(gain)) gain = 1f;
            for (int c = 0; c < channels; c++)
            {
                float s = samples[i + c] * gain;
                samples[i + c] = float.IsFinite(s) ? Math.Clamp(s, -Ceiling, Ceiling) : 0f;
            }
        }
    }
}
