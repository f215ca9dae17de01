using NAudio.Dsp;
using TressRun.Platform;

namespace TressRun.SoundGen;

/// <summary>
/// Figures the generator prints and the tests check: how much of a sound's power lies above a
/// frequency, how much loudness a small speaker (a 200 Hz high-pass) takes away, and a loop's
/// chroma (its energy by pitch class), to tell whether two loops sound alike.
/// </summary>
public static class Analysis
{
    const int Fft = 4096, M = 12;

    static IEnumerable<Complex[]> Frames(float[] x)
    {
        for (int start = 0; start + Fft <= x.Length; start += Fft / 2)
        {
            var c = new Complex[Fft];
            for (int i = 0; i < Fft; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Fft - 1));
                c[i].X = (float)(x[start + i] * w);
            }
            FastFourierTransform.FFT(true, M, c);
            yield return c;
        }
    }

    /// <summary>The share of the power above <paramref name="hz"/> (0..1).</summary>
    public static double PowerAbove(float[] x, int rate, double hz)
    {
        if (x.Length < Fft) x = [.. x, .. new float[Fft - x.Length]];
        double above = 0, all = 0;
        int cut = (int)(hz * Fft / rate);
        foreach (Complex[] c in Frames(x))
            for (int k = 1; k < Fft / 2; k++)
            {
                double p = c[k].X * c[k].X + c[k].Y * c[k].Y;
                all += p;
                if (k >= cut) above += p;
            }
        return all > 0 ? above / all : 0;
    }

    /// <summary>LU lost through a second-order 200 Hz high-pass: what a laptop's speaker leaves of a loop.</summary>
    public static double SpeakerLoss(float[] x, int rate)
    {
        var hp = Loudness.Biquad.HighPass(rate, 200);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = (float)hp.Next(x[i]);
        return Loudness.Integrated(x, rate) - Loudness.Integrated(y, rate);
    }

    /// <summary>The loop's mean chroma: the energy of each of the 12 pitch classes (C first) from 60 Hz to 5 kHz, each frame scaled to its strongest class, normalised.</summary>
    public static double[] Chroma(float[] x, int rate)
    {
        var chroma = new double[12];
        foreach (Complex[] c in Frames(x))
        {
            var frame = new double[12];
            for (int k = 1; k < Fft / 2; k++)
            {
                double f = k * rate / (double)Fft;
                if (f < 60 || f > 5000) continue;
                int pc = ((int)Math.Round(12 * Math.Log2(f / 440.0)) + 69) % 12;
                // Power, as a chromagram takes it (the tones stand out of the drums' noise), weighted
                // as the usual chroma filters weigh it: most around 880 Hz, two octaves either side.
                double octave = (Math.Log2(f / 27.5) - 5) / 2;
                frame[pc] += (c[k].X * c[k].X + c[k].Y * c[k].Y) * Math.Exp(-0.5 * octave * octave);
            }
            double most = frame.Max();
            if (most > 0) for (int i = 0; i < 12; i++) chroma[i] += frame[i] / most;
        }
        double norm = Math.Sqrt(chroma.Sum(v => v * v));
        return norm > 0 ? chroma.Select(v => v / norm).ToArray() : chroma;
    }

    /// <summary>
    /// A sound's timbre apart from its pitch: its power spectrum in sixth-octave bands from an
    /// octave under its strongest partial to four octaves over it, normalised. Two sounds made the
    /// same way (a sine bell struck on two notes) come out alike; a bell, a brass chord and a square
    /// arpeggio do not.
    /// </summary>
    public static double[] Timbre(float[] x, int rate)
    {
        if (x.Length < Fft) x = [.. x, .. new float[Fft - x.Length]];
        var power = new double[Fft / 2];
        foreach (Complex[] c in Frames(x))
            for (int k = 1; k < Fft / 2; k++) power[k] += c[k].X * c[k].X + c[k].Y * c[k].Y;
        int lo = (int)(100.0 * Fft / rate), hi = (int)(5000.0 * Fft / rate), peak = lo;
        for (int k = lo; k <= hi; k++) if (power[k] > power[peak]) peak = k;
        const int perOctave = 6, bands = 5 * perOctave;
        var print = new double[bands];
        for (int k = 1; k < Fft / 2; k++)
        {
            int band = (int)Math.Floor(perOctave * Math.Log2(k / (double)peak)) + perOctave;
            if (band >= 0 && band < bands) print[band] += power[k];
        }
        for (int i = 0; i < bands; i++) print[i] = Math.Sqrt(print[i]);
        double norm = Math.Sqrt(print.Sum(v => v * v));
        return norm > 0 ? print.Select(v => v / norm).ToArray() : print;
    }

    /// <summary>Cosine similarity of two chroma vectors (or two <see cref="Timbre"/>s): 1 for the same harmony, lower the further apart.</summary>
    public static double Similarity(double[] a, double[] b) => a.Zip(b, (p, q) => p * q).Sum();
}
