using NAudio.Wave;
using TressRun.Platform;

namespace TressRun.SoundGen;

/// <summary>One written file and the figures checked on it.</summary>
public sealed record SoundFile(string Name, string Path, int Samples, int SampleRate, double Peak, double Seam);

/// <summary>
/// Writes every cue of the game's cue table and every music loop as 16-bit mono WAV: effects at
/// 44.1 kHz, normalised to a peak of 0.89 (never clipping); loops at 22.05 kHz to keep the folder
/// small. Each sound gets its own generator, seeded from the seed and its name, so one sound can be
/// remade alone and still come out as in the full set.
/// </summary>
public static class SoundBank
{
    public const int EffectRate = 44100, MusicRate = 22050;
    public const double EffectPeak = 0.89, MusicPeak = 0.8;

    public static List<SoundFile> Write(string contentRoot, int seed, ICollection<string>? only = null)
    {
        var written = new List<SoundFile>();
        foreach (AudioCue cue in AudioCues.Effects)
        {
            if (only != null && !only.Contains(cue.Name)) continue;
            if (!Effects.Recipes.TryGetValue(cue.Name, out var recipe)) throw new InvalidOperationException($"No recipe for the cue '{cue.Name}'.");
            var synth = new Synth(EffectRate, new Rng(SeedOf(seed, cue.Name)));
            float[] x = Synth.Normalize(recipe(synth), EffectPeak);
            synth.FadeTail(x, 0.005);
            written.Add(Save(cue.Name, Path.Combine(contentRoot, AudioCues.EffectFile(cue.Name)), x, EffectRate));
        }
        foreach (Track track in Music.Tracks)
        {
            if (only != null && !only.Contains(track.Name)) continue;
            var synth = new Synth(MusicRate, new Rng(SeedOf(seed, track.Name)));
            float[] x = Synth.Normalize(Music.Render(synth, track), MusicPeak);
            written.Add(Save(track.Name, Path.Combine(contentRoot, AudioCues.MusicFile(track.Name)), x, MusicRate));
        }
        return written;
    }

    /// <summary>A seed per sound: the run's seed mixed with a stable hash of the name (string.GetHashCode changes per process).</summary>
    static int SeedOf(int seed, string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h ^ (uint)seed * 2654435761u);
    }

    static SoundFile Save(string name, string path, float[] x, int rate)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        using (var w = new WaveFileWriter(path, new WaveFormat(rate, 16, 1)))
            w.WriteSamples(x, 0, x.Length);
        double peak = 0;
        foreach (float v in x) peak = Math.Max(peak, Math.Abs(v));
        return new SoundFile(name, path, x.Length, rate, peak, Math.Abs(x[^1] - x[0]));
    }
}
