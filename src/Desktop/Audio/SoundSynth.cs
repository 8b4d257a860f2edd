using Gridline.Platform.Media;

namespace Gridline.Desktop.Audio;

/// <summary>
/// Makes the game's sounds in code, as 16-bit mono samples. Looping sounds use whole-hertz
/// frequencies over whole seconds so their ends meet without a click.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    private const int FoldRoom = SampleRate / 2;

    public static short[] Render(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int n = Math.Max(1, (int)(clip.Length * SampleRate));
        // Room past the end for the loops that fold their own continuation back over their start.
        var buf = new float[n + FoldRoom];
        var noise = new Noise(0x9E3779B9u ^ ((uint)clip.Name.Length * 7919u));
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
                    float local = t < 0.11f ? t : t - 0.11f;
                    buf[i] = Triangle(f, t) * 0.55f * MathF.Exp(-local * 14f) * Attack(local, 0.004f);
                }

                break;
            case "refuse":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    float f = 190f - (t * 120f);
                    buf[i] = Soft(Square(f, t) * 0.35f) * Attack(t, 0.005f) * Release(t, clip.Length, 0.08f);
                }

                break;
            case "countdown":
            case "go":
                {
                    // The steps are one short note; GO is higher, longer and a chord, so no one mistakes it.
                    bool go = clip.Name == "go";
                    float f = go ? 1320f : 880f;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)SampleRate;
                        float vib = 1f + (0.004f * Sine(6f, t));
                        float tone = (Sine(f * vib, t) * 0.45f) + (Sine(f * 2f, t) * 0.1f) + (go ? Sine(f * 1.25f, t) * 0.25f : 0f);
                        buf[i] = tone * Attack(t, 0.005f) * Release(t, clip.Length, 0.12f);
                    }

                    break;
                }

            case "lastlap":
                // A bell struck twice, a fourth apart.
                Notes(buf.AsSpan(0, n), [(0f, 988f), (0.22f, 1319f)], 0.4f, 6f, bell: true);
                break;
            case "knockedout":
                Notes(buf.AsSpan(0, n), [(0f, 659f), (0.25f, 523f), (0.5f, 392f)], 0.35f, 4f, bell: false);
                break;
            case "finish":
                Notes(buf.AsSpan(0, n), [(0f, 523f), (0.14f, 659f), (0.28f, 784f), (0.42f, 1047f)], 0.3f, 2.2f, bell: false);
                break;
            case "busted":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    float f = ((int)(t / 0.3f) % 2) == 0 ? 330f : 247f;
                    float local = t % 0.3f;
                    buf[i] = Soft(((Square(f, t) * 0.25f) + (Saw(f * 0.5f, t) * 0.2f)) * MathF.Exp(-local * 3f)) * Attack(local, 0.01f) * Release(t, clip.Length, 0.1f);
                }

                break;
            case "engine":
                Engine(buf.AsSpan(0, n), ref noise);
                break;
            case "crowd":
                Crowd(buf, n, ref noise);
                break;
            case "cheer":
                {
                    // Voices in their own band (a few hundred hertz to a few kilohertz), no hiss above.
                    float lp = 0f, lp2 = 0f, top = 0f;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)SampleRate;
                        lp += (noise.Next() - lp) * 0.2f;
                        lp2 += (lp - lp2) * 0.04f;
                        float swell = MathF.Sin(MathF.PI * Math.Clamp(t / clip.Length, 0f, 1f));
                        float voices = (lp - lp2) * 1.1f * (0.8f + (0.2f * Sine(7f, t)));
                        top += (voices - top) * 0.3f;
                        float whistle = Sine(2200f + (300f * Sine(0.8f, t)), t) * 0.05f * Math.Clamp((t - 0.4f) * 3f, 0f, 1f);
                        buf[i] = Soft((top + whistle) * swell) * 0.7f;
                    }

                    break;
                }

            case "squeal":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;

                    // Whole-hertz notes and a vibrato that ends its last cycle at 1 s: the loop joins.
                    float wob = 0.012f * MathF.Sin(2f * MathF.PI * 5f * t) / (2f * MathF.PI * 5f);
                    float a = MathF.Sin(2f * MathF.PI * 1180f * (t + wob));
                    float b = MathF.Sin(2f * MathF.PI * 1770f * (t + (wob * 1.3f)));
                    float c = MathF.Sin(2f * MathF.PI * 2360f * (t - wob));
                    buf[i] = Soft(((a * 0.4f) + (b * 0.25f) + (c * 0.12f)) * (0.8f + (0.2f * Sine(9f, t))));
                }

                break;
            case "rumble":
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)SampleRate;
                    float ridge = (22f * t) - MathF.Floor(22f * t);
                    float thump = MathF.Exp(-ridge * 9f);
                    buf[i] = Soft(((Sine(64f, t) * 0.7f) + (Sine(128f, t) * 0.25f) + (noise.Next() * 0.1f)) * thump * 1.1f);
                }

                break;
            case "roar":
                {
                    float lp = 0f, lp2 = 0f;
                    for (int i = 0; i < buf.Length; i++)
                    {
                        float t = i / (float)SampleRate;
                        lp += (noise.Next() - lp) * 0.05f;
                        lp2 += (noise.Next() - lp2) * 0.3f;
                        float grit = lp2 * 0.25f * (0.6f + (0.4f * MathF.Max(0f, Sine(13f, t))));
                        buf[i] = Soft((lp * 2.4f) + grit);
                    }

                    CrossfadeEnds(buf, n, SampleRate / 10);
                    break;
                }

            case "scrape":
                {
                    float lp = 0f, hp = 0f;
                    for (int i = 0; i < buf.Length; i++)
                    {
                        float t = i / (float)SampleRate;
                        float x = noise.Next();
                        lp += (x - lp) * 0.35f;
                        hp = lp - (hp * 0.6f);
                        float grind = 0.6f + (0.4f * MathF.Abs(Sine(31f, t)));
                        buf[i] = Soft(((hp * 0.7f) + (Saw(311f, t) * 0.12f)) * grind);
                    }

                    CrossfadeEnds(buf, n, SampleRate / 10);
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
                        buf[i] = Soft((lp * MathF.Exp(-t * 14f) * 0.9f) + (thump * 0.8f)) * 0.65f;
                    }

                    break;
                }

            case "nitro":
                {
                    // A rushing hiss that opens up: noise with its lows taken out, brighter as it goes.
                    float lp = 0f, low = 0f;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)SampleRate;
                        float k = 0.15f + (0.35f * (t / clip.Length));
                        lp += (noise.Next() - lp) * k;
                        low += (lp - low) * 0.08f;
                        float hiss = (lp - low) * 1.2f;
                        float surge = Sine(95f + (t * 80f), t) * 0.2f;
                        buf[i] = Soft(hiss + surge) * 0.55f * Attack(t, 0.05f) * Release(t, clip.Length, 0.35f);
                    }

                    break;
                }

            case "boost":
                {
                    // A rush of noise, its lows taken out and its highs softened, over a low surge; crossfaded ends so it has no seam.
                    float lp = 0f, low = 0f;
                    for (int i = 0; i < buf.Length; i++)
                    {
                        float t = i / (float)SampleRate;
                        lp += (noise.Next() - lp) * 0.45f;
                        low += (lp - low) * 0.1f;
                        float flutter = 0.8f + (0.2f * Sine(17f, t));
                        buf[i] = Soft((((lp - low) * 1.1f) + (Sine(85f, t) * 0.1f)) * flutter) * 0.8f;
                    }

                    CrossfadeEnds(buf, n, SampleRate / 10);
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
                    float p = cycles - MathF.Floor(cycles);
                    float tone = MathF.Sin(2f * MathF.PI * p) + (0.3f * MathF.Sin(4f * MathF.PI * p)) + (0.15f * MathF.Sin(6f * MathF.PI * p));
                    buf[i] = Soft(tone * 0.55f);
                }

                break;
            case "menu":
                Menu(buf.AsSpan(0, n));
                break;
        }

        var pcm = new short[n];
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

    /// <summary>
    /// A racing engine at pitch 1: a firing note of <see cref="AudioClip.EngineNoteHz"/> with ten
    /// harmonics, a weak half-order for the lumpy feel, each firing a little louder or softer than
    /// the last and a rasp of noise on each, then driven into soft saturation. Every part repeats
    /// a whole number of times a second, so the loop has no seam.
    /// </summary>
    private static void Engine(Span<float> buf, ref Noise noise)
    {
        float f0 = AudioClip.EngineNoteHz;
        int firings = (int)(f0 * buf.Length / SampleRate);
        var kick = new float[firings + 1];
        for (int k = 0; k < firings; k++) kick[k] = 0.8f + (0.4f * ((noise.Next() + 1f) * 0.5f));
        kick[firings] = kick[0];
        float[] amp = [1f, 0.7f, 0.55f, 0.42f, 0.3f, 0.22f, 0.16f, 0.12f, 0.08f, 0.05f];
        float[] phase = new float[amp.Length];
        for (int h = 0; h < amp.Length; h++) phase[h] = (noise.Next() + 1f) * MathF.PI;
        float lp = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cycle = f0 * t;
            int k = Math.Min((int)cycle, firings - 1);
            float within = cycle - k;
            float gain = kick[k] + ((kick[k + 1] - kick[k]) * within);
            float tone = 0f;
            for (int h = 0; h < amp.Length; h++) tone += amp[h] * MathF.Sin((2f * MathF.PI * f0 * (h + 1) * t) + phase[h]);
            tone += 0.12f * MathF.Sin(MathF.PI * f0 * t);
            lp += (noise.Next() - lp) * 0.4f;
            float rasp = lp * MathF.Exp(-within * 6f) * 0.5f;
            buf[i] = Soft(((tone * 0.3f * gain) + rasp) * 1.3f) * 0.45f;
        }
    }

    /// <summary>
    /// A crowd: a murmur of noise through two filters, swelling on three slow cycles that only
    /// line up again at the clip's end, with shouts and claps dropped in at seeded places.
    /// </summary>
    private static void Crowd(float[] buf, int n, ref Noise noise)
    {
        float length = n / (float)SampleRate;
        float lp = 0f, lp2 = 0f, band = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = noise.Next();
            lp += (x - lp) * 0.12f;
            lp2 += (lp - lp2) * 0.05f;
            band += ((lp - lp2) - band) * 0.5f;
            float swell = 0.65f + (0.18f * MathF.Sin(2f * MathF.PI * 5f * t / length)) + (0.1f * MathF.Sin((2f * MathF.PI * 7f * t / length) + 1f)) + (0.07f * MathF.Sin((2f * MathF.PI * 11f * t / length) + 2f));
            buf[i] = ((lp2 * 2.4f) + (band * 1.6f)) * swell;
        }

        // Shouts: short voiced bursts at a few pitches; claps: dull clicks of noise.
        int events = (int)(length * 3f);
        var clap = new Smooth(0.3f);
        for (int e = 0; e < events; e++)
        {
            int at = (int)(((noise.Next() + 1f) * 0.5f) * (n - SampleRate));
            bool shout = noise.Next() > 0f;
            float f = 300f + (200f * (noise.Next() + 1f));
            int len = shout ? SampleRate * 2 / 5 : SampleRate / 30;
            float level = 0.06f + (0.06f * ((noise.Next() + 1f) * 0.5f));
            for (int j = 0; j < len && at + j < buf.Length; j++)
            {
                float t = j / (float)SampleRate;
                float env = MathF.Sin(MathF.PI * j / len);
                buf[at + j] += shout ? Triangle(f * (1f - (t * 0.3f)), t) * env * level : clap.Next(noise.Next()) * env * level * 2f;
            }
        }

        for (int i = 0; i < buf.Length; i++) buf[i] = Soft(buf[i]);
        CrossfadeEnds(buf, n, SampleRate / 2);
    }

    /// <summary>The menus' loop: four soft chords of two seconds with a slow arpeggio over them.</summary>
    private static void Menu(Span<float> buf)
    {
        float[][] chords = [[220f, 277f, 330f], [196f, 247f, 294f], [175f, 220f, 262f], [196f, 247f, 330f]];
        int per = buf.Length / chords.Length;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            int c = Math.Min(i / per, chords.Length - 1);
            float local = (i - (c * per)) / (float)SampleRate;
            float segment = per / (float)SampleRate;
            float env = Attack(local, 0.3f) * Release(local, segment, 0.3f);
            float pad = 0f;
            foreach (var f in chords[c]) pad += (Sine(f, t) * 0.12f) + (Sine(f * 2f, t) * 0.03f);
            int step = (int)(local / 0.25f) % 3;
            float note = chords[c][step] * 2f;
            float noteLocal = local % 0.25f;
            float pluck = Triangle(note, t) * 0.06f * MathF.Exp(-noteLocal * 10f) * Attack(noteLocal, 0.005f);
            buf[i] = (pad * env) + (pluck * env);
        }
    }

    /// <summary>Notes struck at the given times, each decaying at <paramref name="decay"/> per second.</summary>
    private static void Notes(Span<float> buf, (float At, float Hz)[] notes, float level, float decay, bool bell)
    {
        float length = buf.Length / (float)SampleRate;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0f;
            foreach (var (at, hz) in notes)
            {
                if (t < at) continue;
                float local = t - at;
                float tone = bell
                    ? Sine(hz, local) + (0.5f * Sine(hz * 2.76f, local) * MathF.Exp(-local * 4f))
                    : Triangle(hz, local) + (0.3f * Sine(hz * 2f, local));
                sum += tone * MathF.Exp(-local * decay) * Attack(local, 0.004f);
            }

            buf[i] = Soft(sum * level) * Release(t, length, 0.06f);
        }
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

    /// <summary>
    /// Makes the first <paramref name="n"/> samples loop: what was made past the end (the sound's
    /// own continuation) fades out over the start as the start fades in, so the last sample runs
    /// into the first as into its neighbour.
    /// </summary>
    private static void CrossfadeEnds(float[] buf, int n, int len)
    {
        len = Math.Min(Math.Min(len, n / 2), buf.Length - n);
        for (int i = 0; i < len; i++)
        {
            float k = i / (float)len;
            buf[i] = (buf[i] * k) + (buf[n + i] * (1f - k));
        }
    }

    /// <summary>A one-pole low-pass: each sample moves <c>k</c> of the way to the input.</summary>
    private struct Smooth(float k)
    {
        private float y;

        public float Next(float x) => y += (x - y) * k;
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
