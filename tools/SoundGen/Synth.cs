using NAudio.Dsp;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace TressRun.SoundGen;

/// <summary>A small seeded generator (xorshift), so the noise and the melodies come out the same for a seed.</summary>
public sealed class Rng(int seed)
{
    ulong state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL | 1UL;

    public ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>A number in [-1, 1).</summary>
    public float Signed() => (float)((Next() >> 11) * (2.0 / (1UL << 53)) - 1.0);
    public int Below(int n) => (int)(Next() % (ulong)n);
}

/// <summary>Mono float samples from a buffer, for NAudio's envelope and mixer to read.</summary>
sealed class BufferProvider(float[] data, WaveFormat format) : ISampleProvider
{
    int position;
    public WaveFormat WaveFormat => format;

    public int Read(Span<float> buffer)
    {
        int n = Math.Min(buffer.Length, data.Length - position);
        data.AsSpan(position, n).CopyTo(buffer);
        position += n;
        return n;
    }
}

/// <summary>
/// An oscillator whose frequency moves from one value to another over the sound (a pitch sweep),
/// on a curve: 1 is a straight glide, above 1 stays near the start longer.
/// </summary>
sealed class GlideOscillator(WaveFormat format, SignalGeneratorType type, double from, double to, double seconds, double curve) : ISampleProvider
{
    double phase;
    long index;
    public WaveFormat WaveFormat => format;

    public int Read(Span<float> buffer)
    {
        long total = Math.Max(1, (long)(seconds * format.SampleRate));
        for (int i = 0; i < buffer.Length; i++, index++)
        {
            double t = Math.Min(1.0, index / (double)total);
            double f = from + (to - from) * Math.Pow(t, curve);
            phase += f / format.SampleRate;
            phase -= Math.Floor(phase);
            buffer[i] = type switch
            {
                SignalGeneratorType.Square => phase < 0.5 ? 0.8f : -0.8f,
                SignalGeneratorType.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
                SignalGeneratorType.SawTooth => (float)(2 * phase - 1),
                _ => (float)Math.Sin(2 * Math.PI * phase),
            };
        }
        return buffer.Length;
    }
}

/// <summary>
/// The building blocks of every recipe, on float buffers at one sample rate: tones from NAudio's
/// signal generator, pitch sweeps, seeded noise, NAudio's ADSR envelope and biquad filters, decays,
/// and mixing at offsets.
/// </summary>
public sealed class Synth(int sampleRate, Rng rng)
{
    public int Rate => sampleRate;
    public WaveFormat Format { get; } = WaveFormat.CreateIeeeFloatWaveFormat(sampleRate, 1);
    public Rng Random => rng;

    public int Samples(double seconds) => Math.Max(1, (int)Math.Round(seconds * sampleRate));

    static float[] ReadAll(ISampleProvider p, int n)
    {
        var x = new float[n];
        int got = 0;
        while (got < n)
        {
            int r = p.Read(x.AsSpan(got));
            if (r <= 0) break;
            got += r;
        }
        return x;
    }

    /// <summary>A steady tone from NAudio's signal generator.</summary>
    public float[] Tone(SignalGeneratorType type, double frequency, double seconds, double gain = 1)
    {
        var g = new SignalGenerator(sampleRate, 1) { Type = type, Frequency = frequency, Gain = gain };
        return ReadAll(g, Samples(seconds));
    }

    /// <summary>A tone sliding from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public float[] Glide(SignalGeneratorType type, double from, double to, double seconds, double curve = 1) =>
        ReadAll(new GlideOscillator(Format, type, from, to, seconds, curve), Samples(seconds));

    /// <summary>White noise from the seeded generator (NAudio's own noise is not seedable).</summary>
    public float[] Noise(double seconds)
    {
        var x = new float[Samples(seconds)];
        for (int i = 0; i < x.Length; i++) x[i] = rng.Signed();
        return x;
    }

    /// <summary>NAudio's ADSR envelope over a sound: held until its release must start, so the sound ends in silence.</summary>
    public float[] Adsr(float[] x, double attack, double decay, double sustain, double release)
    {
        var env = new AdsrSampleProvider(new BufferProvider(x, Format))
        {
            AttackSeconds = (float)attack,
            DecaySeconds = (float)decay,
            SustainLevel = (float)sustain,
            ReleaseSeconds = (float)release,
        };
        int hold = Math.Max(0, x.Length - Samples(release));
        float[] a = ReadAll(env, hold);
        env.Stop();
        float[] b = ReadAll(env, x.Length - hold);
        var y = new float[x.Length];
        a.CopyTo(y, 0);
        b.CopyTo(y, hold);
        return y;
    }

    /// <summary>A pluck: a few milliseconds of attack, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public float[] Pluck(float[] x, double tau, double attack = 0.002)
    {
        int a = Samples(attack);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)sampleRate;
            double rise = i < a ? i / (double)a : 1;
            y[i] = (float)(x[i] * rise * Math.Exp(-t / tau));
        }
        FadeTail(y, 0.004);
        return y;
    }

    public float[] LowPass(float[] x, double cutoff, double q = 0.707) => Filter(x, BiQuadFilter.LowPassFilter(sampleRate, (float)cutoff, (float)q));
    public float[] HighPass(float[] x, double cutoff, double q = 0.707) => Filter(x, BiQuadFilter.HighPassFilter(sampleRate, (float)cutoff, (float)q));
    public float[] BandPass(float[] x, double centre, double q) => Filter(x, BiQuadFilter.BandPassFilterConstantPeakGain(sampleRate, (float)centre, (float)q));

    static float[] Filter(float[] x, BiQuadFilter f)
    {
        var y = new float[x.Length];
        f.Transform(x, y);
        return y;
    }

    /// <summary>A band-pass whose centre moves along <paramref name="centre"/> (0..1 of the sound to Hz): a whoosh out of noise.</summary>
    public float[] BandSweep(float[] x, Func<double, double> centre, double q)
    {
        var y = new float[x.Length];
        var f = BiQuadFilter.BandPassFilterConstantPeakGain(sampleRate, (float)centre(0), (float)q);
        const int block = 64;
        for (int i = 0; i < x.Length; i += block)
        {
            f.UpdateBandPassFilter(sampleRate, (float)centre(i / (double)x.Length), (float)q);
            int n = Math.Min(block, x.Length - i);
            f.Transform(x.AsSpan(i, n), y.AsSpan(i, n));
        }
        return y;
    }

    /// <summary>Scales a sound by a curve over its length (0..1 → gain).</summary>
    public static float[] Shape(float[] x, Func<double, double> gain)
    {
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = (float)(x[i] * gain(i / (double)x.Length));
        return y;
    }

    public static float[] Gain(float[] x, double g) => Shape(x, _ => g);

    /// <summary>Layers sounds, each at a start time in seconds, with NAudio's mixer.</summary>
    public float[] Mix(double seconds, params (float[] Sound, double At)[] layers)
    {
        var mixer = new MixingSampleProvider(Format) { ReadFully = true };
        foreach (var (sound, at) in layers)
            mixer.AddMixerInput(new OffsetSampleProvider(new BufferProvider(sound, Format)) { DelayBySamples = at > 0 ? Samples(at) : 0 });
        return ReadAll(mixer, Samples(seconds));
    }

    /// <summary>The last <paramref name="seconds"/> fall to silence, so a sound never ends on a click.</summary>
    public void FadeTail(float[] x, double seconds)
    {
        int n = Math.Min(x.Length, Samples(seconds));
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>Scales a sound so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, double peak)
    {
        float max = 0;
        foreach (float v in x) max = Math.Max(max, Math.Abs(v));
        return max <= 0 ? x : Gain(x, peak / max);
    }

    /// <summary>Frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
