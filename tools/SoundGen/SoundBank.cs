using NAudio.Wave;
using TressRun.Platform;

namespace TressRun.SoundGen;

/// <summary>One written file and the figures checked on it.</summary>
public sealed record SoundFile(string Name, string Path, int Samples, int SampleRate, double Peak, double Seam, bool Loop, double Loudness, double Above5k, double SpeakerLoss);

/// <summary>
/// Writes every cue of the game's cue table and every music loop as 16-bit mono WAV at 44.1 kHz.
/// Effects are set to one loudness (their loudest 400 ms at <see cref="EffectLoudness"/>; the cue
/// table balances them by role), their attacks trimmed under -2 dBTP by the game's own limiter set to let go quickly. Loops are set to one integrated
/// loudness (<see cref="MusicLoudness"/>) and their peaks held under -2 dBTP by the game's own
/// limiter, run round the loop twice so that its end leads into its start. Each sound gets its own
/// generator, seeded from the seed and its name, so one sound can be remade alone and still come
/// out as in the full set.
/// </summary>
public static class SoundBank
{
    public const int EffectRate = 44100, MusicRate = 44100;
    public const double EffectLoudness = -10, MusicLoudness = -15;
    /// <summary>Seconds the effects' limiter takes to let go: quick, so that it trims the attacks and leaves the body, and slower than a low tone's cycle (55 Hz: 18 ms), so that it does not bend the wave.</summary>
    public const double AttackRelease = 0.03;

    public static List<SoundFile> Write(string contentRoot, int seed, ICollection<string>? only = null)
    {
        var written = new List<SoundFile>();
        foreach (AudioCue cue in AudioCues.Effects)
        {
            if (only != null && !only.Contains(cue.Name)) continue;
            if (!Effects.Recipes.TryGetValue(cue.Name, out var recipe)) throw new InvalidOperationException($"No recipe for the cue '{cue.Name}'.");
            var synth = new Synth(EffectRate, new Rng(SeedOf(seed, cue.Name)));
            // Its loudest 400 ms to the common loudness, its attacks shaved to keep the peaks under
            // the ceiling; again, as the shaving took some loudness, until it holds (or gives up:
            // a click too short to be that loud stays under it).
            float[] x = recipe(synth);
            for (int pass = 0; pass < 3; pass++) x = LimitedEffect(ToLoudness(x, EffectRate, EffectLoudness, momentary: true), EffectRate);
            synth.FadeTail(x, 0.005);
            written.Add(Save(cue.Name, Path.Combine(contentRoot, AudioCues.EffectFile(cue.Name)), x, EffectRate, loop: false));
            Prints[cue.Name] = Analysis.Timbre(x, EffectRate);
        }
        foreach (Track track in Music.Tracks)
        {
            if (only != null && !only.Contains(track.Name)) continue;
            var synth = new Synth(MusicRate, new Rng(SeedOf(seed, track.Name)));
            float[] x = Music.Render(synth, track);
            // Twice: the limiter's gain settles, then the loudness is checked again after it.
            for (int pass = 0; pass < 2; pass++) x = LimitedLoop(ToLoudness(x, MusicRate, MusicLoudness, momentary: false), MusicRate);
            written.Add(Save(track.Name, Path.Combine(contentRoot, AudioCues.MusicFile(track.Name)), x, MusicRate, loop: true));
            Chromas[track.Name] = Analysis.Chroma(x, MusicRate);
        }
        return written;
    }

    /// <summary>Scaled to a loudness: the loudest 400 ms (an effect) or the gated whole (a loop).</summary>
    static float[] ToLoudness(float[] x, int rate, double target, bool momentary)
    {
        double now = momentary ? Loudness.MaxMomentary(x, rate) : Loudness.Integrated(x, rate);
        return double.IsFinite(now) ? Synth.Gain(x, Math.Pow(10, (target - now) / 20)) : x;
    }

    static double Peak(float[] x)
    {
        double peak = 0;
        foreach (float v in x) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>An effect through the limiter, started in silence so that its first peak is already caught, and put back in time.</summary>
    static float[] LimitedEffect(float[] x, int rate)
    {
        var limiter = new Limiter(rate, AttackRelease);
        int lead = limiter.Latency;
        var padded = new float[lead + x.Length + lead];
        x.CopyTo(padded, lead);
        limiter.Process(padded);
        return padded.AsSpan(2 * lead, x.Length).ToArray();
    }

    /// <summary>A loop through the limiter as it plays round: the second time round is kept, so the gain at its end leads into its start.</summary>
    static float[] LimitedLoop(float[] x, int rate)
    {
        var limiter = new Limiter(rate);
        var twice = new float[2 * x.Length + limiter.Latency];
        for (int i = 0; i < twice.Length; i++) twice[i] = x[i % x.Length];
        limiter.Process(twice);
        return twice.AsSpan(x.Length + limiter.Latency, x.Length).ToArray();
    }

    /// <summary>A seed per sound: the run's seed mixed with a stable hash of the name (string.GetHashCode changes per process).</summary>
    static int SeedOf(int seed, string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h ^ (uint)seed * 2654435761u);
    }

    /// <summary>The chroma of each loop written in this process, by name (the tool prints how alike they are).</summary>
    public static readonly SortedDictionary<string, double[]> Chromas = new(StringComparer.Ordinal);
    /// <summary>The <see cref="Analysis.Timbre"/> of each effect written in this process, by name.</summary>
    public static readonly SortedDictionary<string, double[]> Prints = new(StringComparer.Ordinal);

    static SoundFile Save(string name, string path, float[] x, int rate, bool loop)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using (var w = new WaveFileWriter(path, new WaveFormat(rate, 16, 1)))
            w.WriteSamples(x, 0, x.Length);
        return new SoundFile(name, path, x.Length, rate, Peak(x), Math.Abs(x[^1] - x[0]), loop,
            loop ? Loudness.Integrated(x, rate) : Loudness.MaxMomentary(x, rate), Analysis.PowerAbove(x, rate, 5000), loop ? Analysis.SpeakerLoss(x, rate) : 0);
    }
}
