namespace TressRun.Platform;

/// <summary>
/// The master limiter: keeps the mix's true peak under <see cref="Ceiling"/> whatever the volume
/// settings. It looks 2 ms ahead (the sound is delayed that much), so the gain is already down when
/// a peak arrives, and lets go over about 80 ms, slow enough not to pump. It touches nothing that
/// stays under the ceiling: at the default settings the mix passes through unchanged.
/// </summary>
public sealed class Limiter
{
    /// <summary>The highest true peak let through: -2 dBTP (room under -1 for the 16-bit rounding and for meters that oversample otherwise).</summary>
    public const float Ceiling = 0.7943f;
    public const double LookAheadSeconds = 0.002, ReleaseSeconds = 0.08;

    readonly TruePeakDetector detector = new();
    readonly int look;
    readonly float release;
    // The sound waits here for its gain; the needed gains are held over the look-ahead and then
    // averaged over it, so the gain slides down in time and is at or under the need at each peak.
    readonly float[] delayed, need, average;
    int at;
    float envelope = 1f;
    double sum;

    /// <param name="releaseSeconds">How fast it lets go: the master's 80 ms, or a few ms to shave only the attacks of a short sound (the sound generator does).</param>
    public Limiter(int rate, double releaseSeconds = ReleaseSeconds)
    {
        look = Math.Max(1, (int)Math.Round(LookAheadSeconds * rate));
        release = (float)(1 - Math.Exp(-1.0 / (releaseSeconds * rate)));
        // A peak seen now belongs to the sample TruePeakDetector.Delay back; it leaves the delay when
        // the whole look-ahead of gains before it has been averaged in.
        delayed = new float[look + TruePeakDetector.Delay - 1];
        need = new float[look];
        average = new float[look];
        Array.Fill(need, 1f);
        Array.Fill(average, 1f);
        sum = look;
    }

    /// <summary>Samples of delay the limiter adds.</summary>
    public int Latency => delayed.Length;

    /// <summary>The lowest gain applied so far (1 = never limited); tests and the recorder's log read it.</summary>
    public float LeastGain { get; private set; } = 1f;
    /// <summary>Samples passed, and those taken down by more than 1 dB.</summary>
    public long Samples { get; private set; }
    public long Limited { get; private set; }

    public void Reset()
    {
        Array.Clear(delayed);
        Array.Fill(need, 1f);
        Array.Fill(average, 1f);
        sum = look;
        envelope = 1f;
        at = 0;
    }

    /// <summary>Limits a block in place.</summary>
    public void Process(Span<float> x)
    {
        Samples += x.Length;
        int n = delayed.Length;
        for (int i = 0; i < x.Length; i++)
        {
            float input = x[i];
            // The peak of the sound TruePeakDetector.Delay samples back: a peak enters the look-ahead here.
            float peak = detector.Next(input);
            float wanted = peak > Ceiling ? Ceiling / peak : 1f;
            int slot = at % look;
            need[slot] = wanted;
            float held = 1f;
            for (int k = 0; k < look; k++) held = Math.Min(held, need[k]);
            envelope = held < envelope ? held : envelope + (held - envelope) * release;
            sum += envelope - average[slot];
            average[slot] = envelope;
            float gain = (float)Math.Min(1.0, sum / look);
            int d = at % n;
            float output = delayed[d];
            delayed[d] = input;
            x[i] = output * gain;
            if (gain < LeastGain) LeastGain = gain;
            if (gain < 0.891f) Limited++;
            at = at == int.MaxValue - 1 ? 0 : at + 1;
        }
    }
}
