/*
 * Turns an AudioClip into samples computed from its name and length. Render picks a recipe by
 * name, fills a float buffer one sample at a time from the oscillators, noise and envelopes at the
 * bottom of the class, then converts it to 16-bit values. RaylibAudio loads those samples directly
 * for one-off sounds and passes them through ToWav for streamed ones. Nothing is kept between
 * calls, so caching is left to the caller.
 */
using Gridline.Platform.Media;

namespace Gridline.Desktop.Audio;

/// <summary>
/// Makes the game's sounds in code, as 16-bit mono samples. Looping sounds use whole-hertz
/// frequencies over whole seconds so their ends meet without a click.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    public static short[] Render(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // At least one sample, so a clip of zero length still gives a non-empty array.
        int n = Math.Max(1, (int)(clip.Length * SampleRate));
        var buf = new float[n];
        // The seed depends only on the length of the name, so a clip renders the same on each
        // call, and "click", "crowd" and "nitro", five letters each, draw the same noise sequence.
        var noise = new Noise(0x9E3779B9u ^ ((uint)clip.Name.Length * 7919u));
        // A name without a case leaves the buffer at zero, which comes out as silence.
        switch (clip.Name)
        {
            case "click":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    buf[i] = ((Sine(2100f, t) * 0.6f) + (noise.Next() * 0.25f)) * MathF.Exp(-t * 90f);
                }

                break;
            case "confirm":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    float f = t < 0.11f ? 660f : 990f;
                    // Time since the current note began: the second note, from 0.11 s, gets its
                    // own fade-in and decay instead of carrying on the first one's.
                    float local = t < 0.11f ? t : t - 0.11f;
                    buf[i] = Triangle(f, t) * 0.55f * MathF.Exp(-local * 14f) * Attack(local, 0.004f);
                }

                break;
            case "refuse":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    // Square takes f * t as its phase, so the pitch heard is the slope of 190t -
                    // 120t², that is 190 - 240t: 130 Hz at 0.25 s.
                    float f = 190f - (t * 120f);
                    buf[i] = Soft(Square(f, t) * 0.35f) * Attack(t, 0.005f) * Release(t, clip.Length, 0.08f);
                }

                break;
            case "countdown":
            case "go":
                {
                    float f = clip.Name == "go" ? 1320f : 880f;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)SampleRate;
                        float vib = 1f + (0.004f * Sine(6f, t));
                        buf[i] = ((Sine(f * vib, t) * 0.5f) + (Sine(f * 2f, t) * 0.12f)) * Attack(t, 0.005f) * Release(t, clip.Length, 0.12f);
                    }

                    break;
                }

            case "engine":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    // A rough four-stroke: firing pulses at 55 Hz over a 110 Hz body with harmonics.
                    float body = (Saw(110f, t) * 0.35f) + (Sine(220f, t) * 0.2f) + (Sine(330f, t) * 0.1f) + (Sine(55f, t) * 0.25f);
                    // Swings between 0.5 and 1. With each partial a multiple of 55 Hz, the whole
                    // wave repeats 55 times a second and a clip of whole seconds ends on a full
                    // cycle.
                    float pulse = 0.75f + (0.25f * Sine(55f, t));
                    buf[i] = Soft(body * pulse * 0.9f);
                }

                break;
            case "crowd":
                {
                    float lp = 0f;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)SampleRate;
                        // A one-pole low-pass: lp moves 8% of the way to each new noise value,
                        // which dulls the hiss to a murmur. It must live outside the loop to carry
                        // over between samples.
                        lp += (noise.Next() - lp) * 0.08f;
                        float swell = 0.7f + (0.3f * Sine(1.2f, t)) + (0.1f * Sine(3.2f, t));
                        buf[i] = lp * 1.6f * swell;
                    }

                    CrossfadeEnds(buf, SampleRate / 10);
                    break;
                }

            case "impact":
                {
                    float lp = 0f;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)SampleRate;
                        lp += (noise.Next() - lp) * 0.25f;
                        float thump = Sine(70f - (t * 60f), t) * MathF.Exp(-t * 9f);
                        // The noise dies away faster (rate 14) than the thump (rate 9), so the low
                        // tone is what lingers.
                        buf[i] = Soft((lp * MathF.Exp(-t * 14f) * 0.9f) + (thump * 0.8f));
                    }

                    break;
                }

            case "nitro":
                {
                    float lp = 0f, hp = 0f;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)SampleRate;
                        // The filter opens from 0.03 towards 0.28 over the clip, so the rush grows
                        // brighter as it goes.
                        float k = 0.03f + (0.25f * (t / clip.Length));
                        lp += (noise.Next() - lp) * k;
                        // Taking off a fifth of the previous output favours high frequencies:
                        // steady input is scaled by 1/1.2, about 0.83, and the fastest alternation
                        // by 1/0.8, or 1.25.
                        hp = lp - (hp * 0.2f);
                        buf[i] = hp * 0.9f * Attack(t, 0.08f) * Release(t, clip.Length, 0.35f);
                    }

                    break;
                }

            case "coin":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    buf[i] = ((Sine(1760f, t) * 0.4f) + (Sine(2637f, t) * 0.3f)) * MathF.Exp(-t * 40f) * Attack(t, 0.002f);
                }

                break;
            case "siren":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;

                    // The pitch swings 600 to 1200 Hz once over the clip: f = 900 - 300 cos(pi t). The
                    // phase is its integral, a whole 1800 cycles at 2 s, so the loop joins cleanly.
                    float cycles = (900f * t) - (300f / MathF.PI * MathF.Sin(MathF.PI * t));
                    // Dropping the whole cycles changes nothing, as the three partials are whole
                    // multiples of p, and it keeps the sine arguments small enough for float
                    // precision.
                    float p = cycles - MathF.Floor(cycles);
                    float tone = MathF.Sin(2f * MathF.PI * p) + (0.3f * MathF.Sin(4f * MathF.PI * p)) + (0.15f * MathF.Sin(6f * MathF.PI * p));
                    buf[i] = Soft(tone * 0.55f);
                }

                break;
        }

        var pcm = new short[n];
        // Clamped as int before the cast, because a short would wrap to the opposite sign: a
        // sample of 1.2 becomes 39320 and is held at 32767.
        for (int i = 0; i < n; i++) pcm[i] = (short)Math.Clamp((int)(buf[i] * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>The samples as a 16-bit mono WAV file (for streamed, looping playback).</summary>
    public static byte[] ToWav(short[] pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        // The header takes 44 bytes: 12 for RIFF, 24 for the format, 8 for the data heading. One
        // second of sound has 88200 data bytes, a RIFF size of 88236 (all but the first 8 bytes)
        // and 88244 bytes in all.
        using var ms = new MemoryStream(44 + (pcm.Length * 2));
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // The u8 literals write bare bytes; a string would get a length prefix and spoil the
            // header.
            w.Write("RIFF"u8);
            w.Write(36 + (pcm.Length * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(SampleRate);
            w.Write(SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(pcm.Length * 2);
            foreach (var s in pcm) w.Write(s);
        }

        return ms.ToArray();
    }

    private static float Sine(float f, float t) => MathF.Sin(2f * MathF.PI * f * t);

    private static float Saw(float f, float t)
    {
        float p = (f * t) - MathF.Floor(f * t);
        return (2f * p) - 1f;
    }

    private static float Square(float f, float t) => Sine(f, t) >= 0f ? 1f : -1f;

    /// <summary>
    /// Starts at its peak of 1, falls to -1 at half a cycle and climbs back, so a note needs Attack
    /// to begin from zero.
    /// </summary>
    private static float Triangle(float f, float t) => (2f * MathF.Abs(Saw(f, t))) - 1f;

    /// <summary>
    /// Rounds peaks off below ±1 and leaves quiet samples almost unchanged.
    /// </summary>
    private static float Soft(float x) => MathF.Tanh(x);

    private static float Attack(float t, float time) => t >= time ? 1f : t / time;

    /// <summary>
    /// Full level until the last stretch, then a straight fall to zero: with length 0.5 and time
    /// 0.12, the gain at 0.44 s is 0.5.
    /// </summary>
    private static float Release(float t, float length, float time) => Math.Clamp((length - t) / time, 0f, 1f);

    private static void CrossfadeEnds(float[] buf, int len)
    {
        // At most half the buffer, so the tail samples read below are never ones this loop has
        // already overwritten.
        len = Math.Min(len, buf.Length / 2);
        for (int i = 0; i < len; i++)
        {
            float k = i / (float)len;
            int j = buf.Length - len + i;
            buf[i] = (buf[i] * k) + (buf[j] * (1f - k));
        }
    }

    /// <summary>
    /// A mutable struct: keep it in a plain local, since a copy would replay the same values.
    /// </summary>
    private struct Noise
    {
        private uint state;

        /// <summary>
        /// Zero is replaced because shifts and XORs of zero stay zero, and the noise would stick at
        /// -1.
        /// </summary>
        public Noise(uint seed) => state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The low 16 bits map 0 to -1 and 65535 to 1.
            return ((state & 0xFFFF) / 32767.5f) - 1f;
        }
    }
}
