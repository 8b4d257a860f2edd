namespace Gridline.Desktop.Tests.Window;

/// <summary>What a sink heard, as one channel, and the few ways the listening test reads it.</summary>
internal sealed class Recording
{
    private const int FftSize = 4096;

    private readonly float[] samples;
    private readonly int rate;

    public Recording(float[] samples, int rate, float peak, byte[] raw)
    {
        this.samples = samples;
        this.rate = rate;
        Peak = peak;
        Raw = raw;
    }

    /// <summary>The loudest sample of either channel, 1 at full scale.</summary>
    public float Peak { get; }

    /// <summary>The samples as recorded: 16-bit stereo, little-endian.</summary>
    public byte[] Raw { get; }

    public double Seconds => samples.Length / (double)rate;

    /// <summary>
    /// Times at which a note of <paramref name="hz"/> starts: 10 ms steps where the note rises past a
    /// fifth of its loudest while standing well above the band just under it, at least
    /// <paramref name="gap"/> seconds apart.
    /// </summary>
    public List<double> Onsets(double hz, double gap = 0.5)
    {
        int hop = rate / 100;
        int win = rate / 50;
        var level = new List<double>();
        for (int at = 0; at + win <= samples.Length; at += hop)
        {
            double tone = Goertzel(at, win, hz);
            double below = Goertzel(at, win, hz * 0.8);
            level.Add(tone > 6 * below ? tone : 0);
        }

        double loudest = level.Count == 0 ? 0 : level.Max();
        var onsets = new List<double>();
        bool on = false;
        for (int i = 0; i < level.Count; i++)
        {
            bool now = loudest > 0 && level[i] > loudest * 0.2;
            double t = i * hop / (double)rate;
            if (now && !on && (onsets.Count == 0 || t - onsets[^1] >= gap)) onsets.Add(t);
            on = now;
        }

        return onsets;
    }

    /// <summary>
    /// The main frequency of a harmonic sound in each 93 ms window from <paramref name="from"/> to
    /// <paramref name="to"/>: the fundamental whose first three harmonics hold the most energy (so
    /// nothing above about 1 kHz, such as a tyre's squeal, takes part), with how far that stands
    /// above the average candidate (a pure noise scores about 1).
    /// </summary>
    public List<(double Hz, double Strength)> Pitch(double from, double to, double lowHz = 60, double highHz = 320)
    {
        var track = new List<(double, double)>();
        var mag = new double[(FftSize / 2) + 1];
        for (double t = from; t + (FftSize / (double)rate) <= to; t += FftSize / 2.0 / rate)
        {
            if (!Spectrum((int)(t * rate), mag)) break;
            double best = 0, bestHz = 0, sum = 0;
            int n = 0;
            for (double f = lowHz; f <= highHz; f += 1)
            {
                double score = 0;
                for (int h = 1; h <= 3; h++) score += Magnitude(mag, f * h);
                sum += score;
                n++;
                if (score > best)
                {
                    best = score;
                    bestHz = f;
                }
            }

            track.Add((bestHz, sum > 0 ? best / (sum / n) : 0));
        }

        return track;
    }

    /// <summary>Average energy between two frequencies over a stretch of time.</summary>
    public double BandEnergy(double lowHz, double highHz, double from, double to)
    {
        var mag = new double[(FftSize / 2) + 1];
        double total = 0;
        int windows = 0;
        for (double t = from; t + (FftSize / (double)rate) <= to; t += FftSize / 2.0 / rate)
        {
            if (!Spectrum((int)(t * rate), mag)) break;
            int lo = (int)(lowHz * FftSize / rate), hi = (int)(highHz * FftSize / rate);
            for (int k = lo; k <= hi && k < mag.Length; k++) total += mag[k] * mag[k];
            windows++;
        }

        return windows == 0 ? 0 : total / windows;
    }

    private double Goertzel(int at, int length, double hz)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < length; i++)
        {
            double s = samples[at + i] + (c * s1) - s2;
            s2 = s1;
            s1 = s;
        }

        return (s1 * s1) + (s2 * s2) - (c * s1 * s2);
    }

    private double Magnitude(double[] mag, double hz)
    {
        double bin = hz * FftSize / rate;
        int k = (int)bin;
        if (k + 1 >= mag.Length) return 0;
        double frac = bin - k;
        return (mag[k] * (1 - frac)) + (mag[k + 1] * frac);
    }

    // A Hann-windowed transform of FftSize samples from `at`; false past the end.
    private bool Spectrum(int at, double[] mag)
    {
        if (at < 0 || at + FftSize > samples.Length) return false;
        var re = new double[FftSize];
        var im = new double[FftSize];
        for (int i = 0; i < FftSize; i++) re[i] = samples[at + i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (FftSize - 1))));
        Fft(re, im);
        for (int k = 0; k < mag.Length; k++) mag[k] = Math.Sqrt((re[k] * re[k]) + (im[k] * im[k]));
        return true;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + (len / 2);
                    double xr = (re[b] * cr) - (im[b] * ci);
                    double xi = (re[b] * ci) + (im[b] * cr);
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                    double nr = (cr * wr) - (ci * wi);
                    ci = (cr * wi) + (ci * wr);
                    cr = nr;
                }
            }
        }
    }
}
