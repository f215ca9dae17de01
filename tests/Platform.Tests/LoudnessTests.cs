namespace TressRun.Platform.Tests;

/// <summary>The loudness meter, the true-peak measure and the master limiter, on signals of known level.</summary>
public class LoudnessTests
{
    const int Rate = 44100;

    static float[] Sine(double hz, double amplitude, double seconds, double phase = 0, int rate = Rate)
    {
        var x = new float[(int)(seconds * rate)];
        for (int i = 0; i < x.Length; i++) x[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate + phase));
        return x;
    }

    // A 997 Hz sine at full scale reads -3.01 LUFS (the standard's own check); the level follows the amplitude.
    [Theory]
    [InlineData(1.0, 44100, -3.01)]
    [InlineData(0.1, 44100, -23.01)]
    [InlineData(0.1, 48000, -23.01)]
    [InlineData(0.01, 22050, -43.01)]
    public void A_997_Hz_sine_measures_its_known_loudness(double amplitude, int rate, double lufs)
    {
        float[] x = Sine(997, amplitude, 5, rate: rate);
        Assert.Equal(lufs, Loudness.Integrated(x, rate), 1);
        Assert.Equal(lufs, Loudness.MaxMomentary(x, rate), 1);
    }

    [Fact]
    public void The_gates_leave_out_silence_and_passages_far_under_the_rest()
    {
        float[] loud = Sine(997, 0.1, 5);
        // Silence (under the absolute gate) and a part 30 dB down (under the relative gate) do not pull it down.
        float[] withQuiet = [.. loud, .. new float[5 * Rate], .. Sine(997, 0.1 / 31.6, 5)];
        // (Only the blocks that straddle an edge carry part of the tone; they pull it down a little.)
        Assert.InRange(Loudness.Integrated(withQuiet, Rate), -23.3, -22.9);
        // A part only 3 dB down passes the relative gate and counts.
        float[] withNear = [.. loud, .. Sine(997, 0.1 / 1.41, 5)];
        Assert.InRange(Loudness.Integrated(withNear, Rate), -25.0, -24.0);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Rate], Rate));
        // Bass counts less than the middle, the highs a little more (the K curve).
        Assert.True(Loudness.Integrated(Sine(30, 0.1, 5), Rate) < -24);
        Assert.True(Loudness.Integrated(Sine(4000, 0.1, 5), Rate) > -23);
    }

    // A sine at a quarter of the rate, sampled 45 degrees off its crests: every sample at 0.707 of the crest.
    [Fact]
    public void The_true_peak_finds_the_crest_between_the_samples()
    {
        float[] x = Sine(Rate / 4.0, 1.0, 1, Math.PI / 4);
        double samplePeak = 20 * Math.Log10(x.Max(Math.Abs));
        Assert.Equal(-3.01, samplePeak, 1);
        Assert.InRange(Loudness.TruePeak(x), -0.4, 0.2);
        Assert.Equal(-6.02, Loudness.TruePeak(Sine(997, 0.5, 1)), 1);
    }

    [Fact]
    public void The_limiter_holds_any_peak_under_its_ceiling_and_passes_quiet_sound_untouched()
    {
        var limiter = new Limiter(Rate);
        // A quiet tone, then a sudden burst 8 dB over full scale, then the quiet tone again.
        float[] quiet = Sine(440, 0.3, 0.5), burst = Sine(3000, 2.5, 0.3);
        float[] x = [.. quiet, .. burst, .. quiet, .. new float[limiter.Latency]];
        float[] y = (float[])x.Clone();
        limiter.Process(y);
        Assert.True(Loudness.TruePeak(y) <= 20 * Math.Log10(Limiter.Ceiling) + 0.2, $"true peak {Loudness.TruePeak(y):0.00} dBTP");
        // The quiet start comes out the same, only delayed.
        for (int i = 0; i < quiet.Length - limiter.Latency; i++) Assert.Equal(x[i], y[i + limiter.Latency], 5);
        // It lets go within about 0.3 s of the burst's end (a release of 50-100 ms, not a held duck).
        int after = quiet.Length + burst.Length + (int)(0.3 * Rate) + limiter.Latency;
        Assert.Equal(x[after - limiter.Latency], y[after], 2);
        // And it takes no more than the burst needs: at its middle the level sits just under the ceiling.
        int mid = quiet.Length + burst.Length / 2 + limiter.Latency;
        float most = y.Skip(mid).Take(441).Max(Math.Abs);
        Assert.InRange(most, Limiter.Ceiling * 0.85f, Limiter.Ceiling);
    }
}
