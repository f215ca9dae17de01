using NAudio.Wave.SampleProviders;
using static TressRun.SoundGen.Synth;

namespace TressRun.SoundGen;

/// <summary>
/// A part of a loop for the pattern sequencer: its length in bars, one chord a bar (MIDI notes,
/// root first, repeated if the part is longer) and a pattern of 16 steps per instrument, played
/// every bar; on the part's last bar the <see cref="Fill"/> patterns replace (or join) them. In a
/// pattern "." rests, "x" hits, "o" hits accented; a digit plays that chord tone (0 root, 1, 2, then
/// 3 the root an octave up) and "?" a chord tone picked by the seed, new each bar.
/// </summary>
public sealed record Section(int Bars, int[][] Chords, IReadOnlyDictionary<string, string> Patterns, IReadOnlyDictionary<string, string>? Fill = null);

/// <summary>A music loop: tempo and its parts in order (an A part and a B part, each ending on a fill).</summary>
public sealed record Track(string Name, double Bpm, Section[] Form)
{
    public int Bars => Form.Sum(f => f.Bars);
}

/// <summary>
/// Renders a track into a loop: each hit is synthesised and added at its step, wrapping around the
/// end, so the tails of the last bar sound over the start and the loop has no seam. Each loop has a
/// key of its own (D, C, E and E flat minor), so that no two sound alike, and its parts sit mostly
/// above 200 Hz (bass with bright harmonics, chords and leads in the middle), so that a laptop's
/// small speaker still carries them.
/// </summary>
public static class Music
{
    const SignalGeneratorType Sin = SignalGeneratorType.Sin, Tri = SignalGeneratorType.Triangle,
        Sq = SignalGeneratorType.Square, Saw = SignalGeneratorType.SawTooth;
    public const int StepsPerBar = 16;

    static Dictionary<string, string> P(params (string Instrument, string Pattern)[] p) => p.ToDictionary(x => x.Instrument, x => x.Pattern);

    public static readonly Track[] Tracks =
    [
        // Start and end screens: a calm half-time groove in D major; bells and a soft pad, brushed hats.
        new("menu", 140,
        [
            new(8, [[50, 54, 57], [47, 50, 54], [43, 47, 50], [45, 49, 52]], P(
                ("pad", "x..............."),
                ("bass", "0.......0...2..."),
                ("bell", "3...2...1...?..."),
                ("rim", "........x......."),
                ("hat", "..x...x...x...x."),
                ("kick", "x..........x....")),
                P(("bell", "3.2.1.0.?.?.2.3."), ("rim", "....x...x...x.xx"))),
            new(8, [[43, 47, 50], [45, 49, 52], [42, 45, 49], [47, 50, 54]], P(
                ("pad", "x..............."),
                ("bass", "0...0...0...2..."),
                ("marimba", "0.1.2.?.3.2.?.1."),
                ("bell", "........?......."),
                ("rim", "....x.......x..."),
                ("shaker", "x.xxx.xxx.xxx.xx"),
                ("kick", "x.........x.....")),
                P(("marimba", "3.2.1.0.1.2.3.?."), ("tom", "........x.x.x.xx"))),
        ]),
        // The city run: four on the floor in C major, claps, off-beat hats, a plucked arpeggio; the
        // B part lifts to Dm, Em, F, G with a lead and chord stabs.
        new("city", 136,
        [
            new(8, [[48, 52, 55], [43, 47, 50], [45, 48, 52], [41, 45, 48]], P(
                ("kick", "x...x...x...x..."),
                ("clap", "....x.......x..."),
                ("hat", "..x...x...x...xo"),
                ("bass", "0..0..0.0..0..3."),
                ("pluck", "0.1.2.1.3.1.2.?.")),
                P(("snare", "........x.x.xxxx"), ("kick", "x...x...x......."))),
            new(8, [[50, 53, 57], [52, 55, 59], [53, 57, 60], [55, 59, 62]], P(
                ("kick", "x...x...x...x..."),
                ("clap", "....x.......x..."),
                ("hat", "x.x.x.x.x.x.x.xo"),
                ("bass", "0.0.0.0.0.0.3.0."),
                ("stab", "..x...x...x...x."),
                ("lead", "0...?...2...?.1.")),
                P(("snare", "....x.x.xxxxxxxx"), ("lead", "3.2.1.0.?.?.?.3."))),
        ]),
        // The beach run: a lilting groove in E major, shakers, marimba and a steel-drum lead; the B
        // part turns to A, B, G#m, C#m.
        new("beach", 132,
        [
            new(8, [[52, 56, 59], [49, 52, 56], [45, 49, 52], [47, 51, 54]], P(
                ("kick", "x.......x..x...."),
                ("rim", "...x..x....x..x."),
                ("shaker", "xoxxxoxxxoxxxoxx"),
                ("bass", "0...0.2.0...0.1."),
                ("marimba", "?..?..?.?..?..?.")),
                P(("tom", "........x.x.x.x."), ("marimba", "3.2.1.0.3.2.1.0."))),
            new(8, [[45, 49, 52], [47, 51, 54], [44, 47, 51], [49, 52, 56]], P(
                ("kick", "x.......x..x...."),
                ("clap", "....x.......x..."),
                ("shaker", "xoxxxoxxxoxxxoxx"),
                ("bass", "0..0..2.0..0..1."),
                ("steel", "0..1..2.?..?..3."),
                ("pad", "x...............")),
                P(("tom", "....x.x.x.x.xxxx"), ("steel", "3.?.2.?.1.?.0..."))),
        ]),
        // The club run: a driving E flat minor (Ebm, B, Gb, Db; then Abm, B, Db, Bb), saw bass, open hats and chord stabs; the B part ends
        // without its kick, building with a riser into the loop's start.
        new("club", 140,
        [
            new(8, [[63, 66, 70], [59, 63, 66], [54, 58, 61], [61, 65, 68]], P(
                ("kick", "x...x...x...x..."),
                ("clap", "....x.......x..."),
                ("openhat", "..x...x...x...x."),
                ("hat", "x.x.x.x.x.x.x.x."),
                ("sawbass", "..0...0...0..30."),
                ("stab", "...x.....x...x..")),
                P(("snare", "x.x.x.x.xxxxxxxx"))),
            new(8, [[56, 59, 63], [59, 63, 66], [61, 65, 68], [58, 62, 65]], P(
                ("kick", "x...x...x...x..."),
                ("clap", "....x.......x..."),
                ("hat", "xxxxxxxxxxxxxxxx"),
                ("sawbass", "0.0.0.0.0.0.0.30"),
                ("lead", "0..2..1.?..?..3."),
                ("pad", "x...............")),
                P(("kick", "................"), ("riser", "x..............."), ("snare", "....x...x.x.xxxx"))),
        ]),
    ];

    /// <summary>The loop of <paramref name="track"/>: every part in order, whole bars.</summary>
    public static float[] Render(Synth s, Track track)
    {
        double stepSeconds = 60.0 / track.Bpm / 4;
        int step = s.Samples(stepSeconds);
        var loop = new float[step * StepsPerBar * track.Bars];
        int bar = 0;
        foreach (Section part in track.Form)
            for (int b = 0; b < part.Bars; b++, bar++)
            {
                int[] chord = part.Chords[b % part.Chords.Length];
                var patterns = new Dictionary<string, string>(part.Patterns);
                if (b == part.Bars - 1 && part.Fill != null)
                    foreach (var (instrument, fill) in part.Fill) patterns[instrument] = fill;
                foreach (var (instrument, pattern) in patterns)
                    for (int i = 0; i < StepsPerBar && i < pattern.Length; i++)
                    {
                        char c = pattern[i];
                        if (c == '.') continue;
                        float[] hit = Hit(s, instrument, c, chord, stepSeconds, track.Form[0].Chords[0][0]);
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

    static float[] Hit(Synth s, string instrument, char c, int[] chord, double step, int key)
    {
        // The kick is tuned to the loop's key: its fall ends on the key's root, between 55 and 104 Hz.
        double kick = Note(33 + ((key - 33) % 12 + 12) % 12);
        double accent = c == 'o' ? 1.0 : 0.75;
        int note = char.IsDigit(c) || c == '?' ? Tone(s, c, chord) : chord[0];
        // A touch of seeded variation in loudness, so repeated hits do not sound stamped.
        double human = 0.92 + 0.08 * s.Random.Signed();
        return instrument switch
        {
            // A round low thump with a short click on top: the click is what a small speaker plays.
            "kick" => Gain(s.Mix(0.2, (s.Pluck(s.Glide(Sin, kick * 2.5, kick, 0.12, 0.4), 0.08), 0), (Gain(s.Pluck(s.BandPass(s.Noise(0.01), 2500, 1), 0.003), 0.6), 0)), 0.45 * human),
            "clap" => Gain(s.Mix(0.2, (s.Pluck(s.BandPass(s.Noise(0.2), 1500, 1.2), 0.045), 0), (s.Pluck(s.BandPass(s.Noise(0.03), 2100, 1.5), 0.008), 0.012)), 0.55 * human),
            "snare" => Gain(s.Mix(0.15, (s.Pluck(s.BandPass(s.Noise(0.15), 1800, 0.9), 0.04), 0), (Gain(s.Pluck(s.Glide(Tri, 260, 180, 0.08), 0.03), 0.6), 0)), 0.45 * human),
            "rim" => Gain(s.Mix(0.06, (s.Pluck(s.BandPass(s.Tone(Sq, 820, 0.05), 820, 3), 0.012), 0), (s.Pluck(s.BandPass(s.Noise(0.02), 1800, 2), 0.005), 0)), 0.5 * human),
            "tom" => Gain(s.Pluck(s.Glide(Sin, Note(note) * 1.5, Note(note), 0.25, 0.5), 0.08), 0.55 * human),
            "hat" => Gain(s.Pluck(s.HighPass(s.Noise(0.05), 7000), 0.012), 0.26 * accent * human),
            "openhat" => Gain(s.Pluck(s.HighPass(s.Noise(0.2), 6500), 0.06), 0.22 * human),
            "shaker" => Gain(s.Adsr(s.BandPass(s.Noise(0.07), 5000, 1.2), 0.015, 0.02, 0.4, 0.03), 0.24 * accent * human),
            "riser" => Gain(Shape(s.BandSweep(s.Noise(step * StepsPerBar), t => 500 * Math.Pow(12, t), 3), t => t * t * Math.Min(1, (1 - t) * 16)), 0.5),
            // Bass with its harmonics kept: heard as pitch even where its fundamental is not.
            "bass" => Gain(s.Adsr(s.LowPass(s.Tone(Saw, Note(note - 12), step * 1.8), 1400, 1.1), 0.005, 0.08, 0.6, 0.05), 0.22 * human),
            "sawbass" => Gain(s.Adsr(s.LowPass(s.Tone(Saw, Note(note - 12), step * 1.6), 1800, 1.6), 0.004, 0.06, 0.5, 0.04), 0.22 * human),
            "pluck" => Gain(s.Pluck(s.LowPass(s.Tone(Saw, Note(note + 12), 0.3), 3200), 0.1), 0.3 * human),
            "lead" => Gain(s.Adsr(s.LowPass(s.Mix(step * 3, (s.Tone(Sq, Note(note + 24), step * 3, 0.5), 0), (s.Tone(Saw, Note(note + 24) * 1.004, step * 3, 0.5), 0)), 3500), 0.01, 0.05, 0.6, 0.06), 0.16 * human),
            "steel" => Gain(s.Mix(0.5, (s.Pluck(s.Tone(Sin, Note(note + 24), 0.5), 0.16), 0), (s.Pluck(s.Tone(Sin, Note(note + 24) * 2.01, 0.3, 0.4), 0.08), 0), (s.Pluck(s.Tone(Sin, Note(note + 24) * 3.02, 0.2, 0.15), 0.04), 0)), 0.3 * human),
            "marimba" => Gain(s.Mix(0.4, (s.Pluck(s.Tone(Sin, Note(note + 12), 0.4), 0.12), 0), (s.Pluck(s.Tone(Sin, Note(note + 12) * 4, 0.1, 0.25), 0.015), 0)), 0.4 * human),
            "bell" => Gain(s.Mix(0.9, (s.Pluck(s.Tone(Sin, Note(note + 24), 0.9), 0.35), 0), (s.Pluck(s.Tone(Sin, Note(note + 24) * 2.76, 0.5, 0.3), 0.12), 0)), 0.22 * human),
            "stab" => Gain(Chord(s, chord, 12, Saw, step * 2, 2600, 0.01, 0.08, 0.4, 0.06), 0.16 * human),
            // A bar and a half long, so that each bar's chord swells in under the last one's fading tail: no gap at the bar line.
            "pad" => Gain(Chord(s, chord, 12, Saw, step * StepsPerBar * 1.5, 1800, step * 4, step * 4, 0.7, step * 8), 0.08),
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
