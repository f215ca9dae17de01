namespace TressRun.Platform;

/// <summary>
/// A broadcast loudness meter for mono sound (ITU-R BS.1770-4 / EBU R128): K-weighting (a high
/// shelf for the head and a high-pass below 38 Hz), 400 ms blocks every 100 ms, and for the
/// integrated figure an absolute gate at -70 LUFS and a relative one 10 LU under the mean. The
/// game's tests measure its mix with it and the sound generator balances its files with it.
/// </summary>
public static class Loudness
{
    /// <summary>LUFS of a mean square after K-weighting (a 997 Hz sine at full scale reads -3.01).</summary>
    public static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>The signal through the K-weighting filter.</summary>
    public static double[] KWeighted(ReadOnlySpan<float> x, int rate)
    {
        var shelf = Biquad.HighShelfK(rate);
        var high = Biquad.HighPassK(rate);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = high.Next(shelf.Next(x[i]));
        return y;
    }

    /// <summary>Mean squares of the K-weighted 400 ms blocks, one every 100 ms (a sound shorter than a block counts as one block padded with silence).</summary>
    public static double[] BlockPowers(ReadOnlySpan<float> x, int rate)
    {
        double[] k = KWeighted(x, rate);
        int block = (int)Math.Round(0.4 * rate), hop = (int)Math.Round(0.1 * rate);
        // Prefix sums of the squares, so every block is two look-ups.
        var sum = new double[k.Length + 1];
        for (int i = 0; i < k.Length; i++) sum[i + 1] = sum[i] + k[i] * k[i];
        int count = k.Length <= block ? 1 : 1 + (k.Length - block) / hop;
        var powers = new double[count];
        for (int b = 0; b < count; b++)
        {
            int start = b * hop, end = Math.Min(k.Length, start + block);
            powers[b] = (sum[end] - sum[start]) / block;
        }
        return powers;
    }

    /// <summary>Integrated loudness in LUFS (gated); -infinity for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> x, int rate)
    {
        double[] powers = BlockPowers(x, rate);
        double Gated(double threshold)
        {
            double s = 0;
            int n = 0;
            foreach (double p in powers)
                if (Lufs(p) > threshold) { s += p; n++; }
            return n == 0 ? 0 : s / n;
        }
        double absolute = Gated(-70);
        if (absolute <= 0) return double.NegativeInfinity;
        return Lufs(Gated(Lufs(absolute) - 10));
    }

    /// <summary>The loudest momentary loudness (400 ms block) in LUFS.</summary>
    public static double MaxMomentary(ReadOnlySpan<float> x, int rate)
    {
        double most = 0;
        foreach (double p in BlockPowers(x, rate)) most = Math.Max(most, p);
        return Lufs(most);
    }

    /// <summary>The true peak in dBTP: the largest magnitude of the signal oversampled four times.</summary>
    public static double TruePeak(ReadOnlySpan<float> x)
    {
        var detector = new TruePeakDetector();
        float most = 0;
        for (int i = 0; i < x.Length + TruePeakDetector.Delay; i++)
            most = Math.Max(most, detector.Next(i < x.Length ? x[i] : 0f));
        return most <= 0 ? double.NegativeInfinity : 20 * Math.Log10(most);
    }

    /// <summary>Short samples as floats in [-1, 1).</summary>
    public static float[] ToFloat(ReadOnlySpan<short> x)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] / 32768f;
        return y;
    }

    /// <summary>A second-order filter section (direct form I, in doubles).</summary>
    public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }

        /// <summary>The first K-weighting stage: about +4 dB above 1.7 kHz (the head's effect).</summary>
        public static Biquad HighShelfK(int rate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        /// <summary>The second K-weighting stage: a high-pass at 38 Hz.</summary>
        public static Biquad HighPassK(int rate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        /// <summary>A Butterworth high-pass (second order, Q 0.707): a small speaker's lost bass.</summary>
        public static Biquad HighPass(int rate, double f0, double q = 0.7071067811865476)
        {
            double w = 2 * Math.PI * f0 / rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
            double a0 = 1 + alpha;
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
    }
}

/// <summary>
/// Estimates the peaks between samples: each sample in, the largest magnitude of four points
/// interpolated around the sample <see cref="Delay"/> steps back (a windowed-sinc polyphase filter,
/// 12 taps a phase). What a digital-to-analogue converter would reach, not just the stored samples.
/// </summary>
public sealed class TruePeakDetector
{
    public const int Taps = 12, Phases = 4, Delay = Taps / 2;
    static readonly float[][] phases = Design();
    readonly float[] history = new float[Taps];
    int at;

    static float[][] Design()
    {
        var h = new float[Phases][];
        for (int p = 0; p < Phases; p++)
        {
            h[p] = new float[Taps];
            double f = p / (double)Phases, sum = 0;
            var w = new double[Taps];
            for (int k = 0; k < Taps; k++)
            {
                // The point lies f past the sample Delay steps back: tap k sits (Delay - k - f) from it.
                double u = Delay - k - f;
                double sinc = Math.Abs(u) < 1e-12 ? 1 : Math.Sin(Math.PI * u) / (Math.PI * u);
                double window = 0.5 * (1 + Math.Cos(Math.PI * u / (Delay + 0.5)));
                w[k] = sinc * window;
                sum += w[k];
            }
            for (int k = 0; k < Taps; k++) h[p][k] = (float)(w[k] / sum);
        }
        return h;
    }

    /// <summary>Takes one sample; the largest magnitude of the four points interpolated <see cref="Delay"/> samples back.</summary>
    public float Next(float x)
    {
        history[at] = x;
        float most = 0;
        for (int p = 0; p < Phases; p++)
        {
            float[] h = phases[p];
            float y = 0;
            int j = at;
            for (int k = 0; k < Taps; k++)
            {
                y += h[k] * history[j];
                j = j == 0 ? Taps - 1 : j - 1;
            }
            most = Math.Max(most, Math.Abs(y));
        }
        at = at == Taps - 1 ? 0 : at + 1;
        return most;
    }
}
