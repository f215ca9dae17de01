using NAudio.Wave.SampleProviders;
using static TressRun.SoundGen.Synth;

namespace TressRun.SoundGen;

/// <summary>
/// A music loop for the pattern sequencer: tempo, one chord a bar (MIDI notes, root first) and a
/// pattern of 16 steps per instrument, repeated every bar. In a pattern "." rests, "x" hits, "o"
/// hits accented; a digit plays that chord tone (0 root, 1, 2, then 3 the root an octave up) and
/// "?" a chord tone picked by the seed.
/// </summary>
public sealed record Track(string Name, double Bpm, int[][] Chords, IReadOnlyDictionary<string, string> Patterns);

/// <summary>
/// Renders a track into a loop: each hit is synthesised and added at its step, wrapping around the
/// end, so the tails of the last bar sound over the start and the loop has no seam.
/// </summary>
public static class Music
{
    const SignalGeneratorType Sin = SignalGeneratorType.Sin, Tri = SignalGeneratorType.Triangle,
        Sq = SignalGeneratorType.Square, Saw = SignalGeneratorType.SawTooth;
    public const int StepsPerBar = 16;

    static Dictionary<string, string> P(params (string Instrument, string Pattern)[] p) => p.ToDictionary(x => x.Instrument, x => x.Pattern);

    public static readonly Track[] Tracks =
    [
        // Start and end screens: calm, no drums but a soft tick; F, Dm, Bb, C.
        new("menu", 92, [[53, 57, 60], [50, 53, 57], [46, 50, 53], [48, 52, 55]], P(
            ("pad", "x..............."),
            ("bass", "0.......0......."),
            ("marimba", "0.1.2.3.2.?.1.?."),
            ("hat", "....x.......x..."))),
        // The city run: four on the floor, claps, an off-beat hat and a plucked arpeggio; C, Am, F, G.
        new("city", 118, [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]], P(
            ("kick", "x...x...x...x..."),
            ("clap", "....x.......x..."),
            ("hat", "..x...x...x...xo"),
            ("bass", "0..0..0.0..0..3."),
            ("pluck", "?.?.?.?.?.?.?.?."))),
        // The beach run: a lilting off-beat groove, shakers and marimba; G, Em, C, D.
        new("beach", 104, [[55, 59, 62], [52, 55, 59], [48, 52, 55], [50, 54, 57]], P(
            ("kick", "x.......x......."),
            ("clap", "...x..x....x..x."),
            ("shaker", "xoxxxoxxxoxxxoxx"),
            ("bass", "0...0.2.0...0.1."),
            ("marimba", "?..?..?.?..?..?."))),
        // The club run: driving kick, open hats on the off-beat, saw bass and chord stabs; Am, F, C, G.
        new("club", 124, [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]], P(
            ("kick", "x...x...x...x..."),
            ("clap", "....x.......x..."),
            ("openhat", "..x...x...x...x."),
            ("hat", "x.x.x.x.x.x.x.x."),
            ("sawbass", "..0...0...0..30."),
            ("stab", "...x.....x...x.."))),
    ];

    /// <summary>The loop of <paramref name="track"/>: whole bars, 4 of them.</summary>
    public static float[] Render(Synth s, Track track, int bars = 4)
    {
        double stepSeconds = 60.0 / track.Bpm / 4;
        int step = s.Samples(stepSeconds);
        var loop = new float[step * StepsPerBar * bars];
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = track.Chords[bar % track.Chords.Length];
            foreach (var (instrument, pattern) in track.Patterns)
                for (int i = 0; i < StepsPerBar && i < pattern.Length; i++)
                {
                    char c = pattern[i];
                    if (c == '.') continue;
                    float[] hit = Hit(s, instrument, c, chord, stepSeconds);
                    AddWrapped(loop, hit, (bar * StepsPerBar + i) * step);
                }
        }
        return loop;
    }

    static void AddWrapped(float[] loop, float[] sound, int at)
    {
        for (int i = 0; i < sound.Length; i++) loop[(at + i) % loop.Length] += sound[i];
    }

    static int Tone(Synth s, char c, int[] chord)
    {
        int index = c == '?' ? s.Random.Below(4) : c - '0';
        return index >= 3 ? chord[0] + 12 : chord[Math.Clamp(index, 0, chord.Length - 1)];
    }

    static float[] Hit(Synth s, string instrument, char c, int[] chord, double step)
    {
        double accent = c == 'o' ? 1.0 : 0.75;
        int note = char.IsDigit(c) || c == '?' ? Tone(s, c, chord) : chord[0];
        // A touch of seeded variation in loudness, so repeated hits do not sound stamped.
        double human = 0.92 + 0.08 * s.Random.Signed();
        return instrument switch
        {
            "kick" => Gain(s.Pluck(s.Glide(Sin, 150, 45, 0.12, 0.4), 0.1), 0.9 * human),
            "clap" => Gain(s.Mix(0.2, (s.Pluck(s.BandPass(s.Noise(0.2), 1600, 1.2), 0.045), 0), (s.Pluck(s.BandPass(s.Noise(0.03), 2200, 1.5), 0.008), 0.012)), 0.55 * human),
            "hat" => Gain(s.Pluck(s.HighPass(s.Noise(0.05), 7000), 0.012), 0.3 * accent * human),
            "openhat" => Gain(s.Pluck(s.HighPass(s.Noise(0.2), 6500), 0.06), 0.28 * human),
            "shaker" => Gain(s.Adsr(s.BandPass(s.Noise(0.07), 5500, 1.2), 0.015, 0.02, 0.4, 0.03), 0.28 * accent * human),
            "bass" => Gain(s.Adsr(s.LowPass(s.Tone(Sq, Note(note - 12), step * 1.8), 700), 0.005, 0.08, 0.6, 0.05), 0.35 * human),
            "sawbass" => Gain(s.Adsr(s.LowPass(s.Tone(Saw, Note(note - 12), step * 1.6), 900, 1.5), 0.004, 0.06, 0.5, 0.04), 0.4 * human),
            "pluck" => Gain(s.Pluck(s.LowPass(s.Tone(Saw, Note(note + 12), 0.3), 2600), 0.09), 0.22 * human),
            "marimba" => Gain(s.Mix(0.4, (s.Pluck(s.Tone(Sin, Note(note + 12), 0.4), 0.12), 0), (s.Pluck(s.Tone(Sin, Note(note + 12) * 4, 0.1, 0.25), 0.015), 0)), 0.35 * human),
            "stab" => Gain(Chord(s, chord, 12, Saw, step * 2, 2200, 0.01, 0.08, 0.4, 0.06), 0.18 * human),
            "pad" => Gain(Chord(s, chord, 0, Tri, step * StepsPerBar, 1400, step * 4, step * 4, 0.7, step * 4), 0.16),
            _ => throw new ArgumentException($"unknown instrument {instrument}"),
        };
    }

    static float[] Chord(Synth s, int[] chord, int shift, SignalGeneratorType wave, double seconds, double cutoff, double a, double d, double sustain, double r)
    {
        var layers = new (float[], double)[chord.Length];
        for (int i = 0; i < chord.Length; i++)
            layers[i] = (s.Adsr(s.LowPass(s.Tone(wave, Note(chord[i] + shift), seconds), cutoff), a, d, sustain, r), 0);
        return s.Mix(seconds, layers);
    }
}
