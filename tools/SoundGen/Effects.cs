using NAudio.Wave.SampleProviders;
using static TressRun.SoundGen.Synth;

namespace TressRun.SoundGen;

/// <summary>
/// The recipes of the effect cues: short and bright (pops, chimes, whooshes, snips). Each takes
/// the synth (its rate and seeded noise) and returns the sound before normalising.
/// </summary>
public static class Effects
{
    const SignalGeneratorType Sin = SignalGeneratorType.Sin, Tri = SignalGeneratorType.Triangle,
        Sq = SignalGeneratorType.Square, Saw = SignalGeneratorType.SawTooth;

    public static readonly IReadOnlyDictionary<string, Func<Synth, float[]>> Recipes = new Dictionary<string, Func<Synth, float[]>>
    {
        ["start"] = Start,
        ["pickup"] = Pickup,
        ["arch"] = Arch,
        ["join"] = Join,
        ["cut"] = Cut,
        ["phone"] = Phone,
        ["gum"] = Gum,
        ["roll"] = Roll,
        ["battle"] = Battle,
        ["battleWin"] = BattleWin,
        ["lose"] = Lose,
        ["finish"] = Finish,
        ["sticker"] = Sticker,
        ["counter"] = Counter,
        ["endScreen"] = EndScreen,
        ["button"] = Button,
        ["stack"] = Stack,
        ["wall"] = Wall,
        ["slice"] = Slice,
    };

    /// <summary>A bell: a sine and a quieter partial an octave and a fifth up, plucked.</summary>
    static float[] Bell(Synth s, double f, double seconds, double tau) =>
        s.Mix(seconds, (s.Pluck(s.Tone(Sin, f, seconds), tau), 0), (s.Pluck(s.Tone(Sin, f * 3, seconds, 0.3), tau * 0.5), 0));

    /// <summary>A rising whoosh out of band-passed noise.</summary>
    static float[] Whoosh(Synth s, double seconds, double from, double to, double q = 2.5) =>
        Shape(s.BandSweep(s.Noise(seconds), t => from * Math.Pow(to / from, t), q), Swell);

    /// <summary>A fast rise (an effect answers at once) and a longer fall.</summary>
    static double Swell(double t) => Math.Min(1, t * 8) * Math.Pow(1 - t, 1.3);

    // The start tap: a pop at once, a rising whoosh, then a wooden mallet chord (marimba bars struck together).
    static float[] Start(Synth s) => s.Mix(0.5,
        (s.Pluck(s.Glide(Sin, 500, 1200, 0.05, 0.5), 0.02), 0),
        (Gain(s.LowPass(Whoosh(s, 0.16, 500, 3000), 4000), 0.7), 0),
        (Mallet(s, Note(67), 0.3), 0.1),
        (Mallet(s, Note(72), 0.32), 0.16),
        (Mallet(s, Note(76), 0.32), 0.16),
        (Mallet(s, Note(79), 0.3), 0.16));

    /// <summary>A marimba bar: a sine with its fourth partial (tuned four times up) dying fast, struck.</summary>
    static float[] Mallet(Synth s, double f, double seconds) =>
        s.Mix(seconds, (s.Pluck(s.Tone(Sin, f, seconds), 0.12), 0), (s.Pluck(s.Tone(Sin, f * 4, seconds, 0.5), 0.012), 0), (s.Pluck(s.Tone(Sin, f * 10, 0.02, 0.15), 0.003), 0));

    /// <summary>A synth-brass chord: detuned saws through a low-pass, a quick swell and a short fall.</summary>
    static float[] Brass(Synth s, int[] notes, double seconds, double cutoff)
    {
        var layers = new List<(float[], double)>();
        foreach (int n in notes)
            foreach (double detune in new[] { 0.997, 1.003 })
                layers.Add((Gain(s.Adsr(s.LowPass(s.Tone(Saw, Note(n) * detune, seconds), cutoff), 0.012, 0.06, 0.7, Math.Min(0.12, seconds * 0.5)), 0.25), 0));
        return s.Mix(seconds, layers.ToArray());
    }

    /// <summary>A glassy chime: a sine and its inharmonic partial (2.76 times up, as a struck bar has).</summary>
    static float[] Glass(Synth s, double f, double seconds, double tau) =>
        s.Mix(seconds, (s.Pluck(s.Tone(Sin, f, seconds), tau), 0), (s.Pluck(s.Tone(Sin, f * 2.76, seconds, 0.35), tau * 0.4), 0));

    // Shampoo: a bubbly blip up into a glassy chime, set low enough that its climb of an octave stays sweet.
    static float[] Pickup(Synth s) => s.Mix(0.3,
        (s.Pluck(s.LowPass(s.Glide(Sin, 500, 1000, 0.05, 0.6), 3000), 0.02), 0),
        (Glass(s, Note(76), 0.26, 0.08), 0.03));

    // The shampoo arch: an airy whoosh passing overhead, with a fizz of bubbles.
    static float[] Arch(Synth s) => s.Mix(0.45,
        (s.LowPass(Shape(s.BandSweep(s.Noise(0.45), t => 350 + 1500 * Math.Sin(Math.PI * t), 2), t => Math.Min(1, t * 5) * Math.Pow(1 - t, 1.2)), 4000), 0),
        (Gain(s.Pluck(s.BandPass(s.Noise(0.2), 2500, 3), 0.06), 0.25), 0.12));

    // A man joins: a round pop and a little rising blip.
    static float[] Join(Synth s) => s.Mix(0.2,
        (s.Pluck(s.Glide(Sin, 260, 820, 0.07, 0.5), 0.03), 0),
        (Gain(s.Pluck(s.Tone(Tri, Note(79), 0.14), 0.04), 0.5), 0.04));

    // The saw: two quick scissor snips (noise in the upper middle, nothing hissing above it) and a dull metal ping.
    static float[] Cut(Synth s)
    {
        float[] snip() => s.Pluck(s.LowPass(s.BandPass(s.Noise(0.05), 2400, 1.6), 4500), 0.012);
        return s.Mix(0.3,
            (snip(), 0), (snip(), 0.07),
            (Gain(s.Pluck(s.LowPass(s.Tone(Tri, 1250, 0.22), 3000), 0.05), 0.45), 0.07),
            (Gain(s.Pluck(s.Tone(Sin, 1250 * 2.76, 0.1), 0.02), 0.12), 0.07));
    }

    // A phone: a two-tone chirp, then a falling bloop as men walk away.
    static float[] Phone(Synth s)
    {
        var layers = new List<(float[], double)>();
        for (int i = 0; i < 4; i++)
            layers.Add((Gain(s.Adsr(s.LowPass(s.Tone(Sq, i % 2 == 0 ? 1480 : 1860, 0.045), 5000), 0.003, 0.01, 0.7, 0.01), 0.45), i * 0.05));
        layers.Add((s.Pluck(s.Glide(Sin, 700, 180, 0.22, 0.7), 0.08), 0.21));
        return s.Mix(0.45, layers.ToArray());
    }

    // Gum: a wet squelch, then a springy boing that shivers fast as it sinks.
    static float[] Gum(Synth s)
    {
        float[] boing = s.Glide(Sin, 330, 150, 0.32, 0.7);
        float[] shiver = Shape(boing, t => 0.6 + 0.4 * Math.Sin(2 * Math.PI * 14 * t * 0.32));
        return s.Mix(0.36,
            (Gain(s.Pluck(s.BandSweep(s.Noise(0.08), t => 900 - 600 * t, 2), 0.03), 0.6), 0),
            (s.Adsr(shiver, 0.004, 0.05, 0.7, 0.1), 0.03),
            (Gain(s.Pluck(s.Glide(Tri, 660, 300, 0.2, 0.7), 0.06), 0.3), 0.03));
    }

    // The roll: a whip of air, up and back down, kept under 2.5 kHz.
    static float[] Roll(Synth s) => s.Mix(0.3,
        (s.LowPass(Shape(s.BandSweep(s.Noise(0.3), t => 450 + 1900 * Math.Sin(Math.PI * t), 2.5), Swell), 3500), 0));

    // The battle: a deep hit and a rising brassy call.
    static float[] Battle(Synth s) => s.Mix(0.5,
        (s.Pluck(s.Glide(Sin, 160, 45, 0.25, 0.4), 0.09), 0),
        (Gain(s.Pluck(s.LowPass(s.Noise(0.08), 900), 0.02), 0.6), 0),
        (Gain(s.Adsr(s.LowPass(s.Glide(Saw, Note(57), Note(64), 0.35, 0.3), 2400), 0.02, 0.1, 0.7, 0.12), 0.45), 0.08),
        (Gain(s.Adsr(s.LowPass(s.Glide(Saw, Note(61), Note(68), 0.35, 0.3), 2400), 0.02, 0.1, 0.7, 0.12), 0.3), 0.08));

    // A won battle: a quick chiptune run up the major chord in square waves, ending on a trill, over a soft cymbal.
    static float[] BattleWin(Synth s)
    {
        int[] notes = [72, 76, 79, 84, 88, 84, 88];
        var layers = new List<(float[], double)>();
        for (int i = 0; i < notes.Length; i++)
            layers.Add((Gain(s.Adsr(s.Tone(Sq, Note(notes[i]), i == notes.Length - 1 ? 0.2 : 0.06), 0.002, 0.02, 0.7, 0.02), 0.3), i * 0.055));
        layers.Add((Gain(Shape(s.LowPass(s.HighPass(s.Noise(0.5), 3000), 7000), t => Math.Min(1, t * 3) * Math.Pow(1 - t, 2)), 0.1), 0.1));
        return s.Mix(0.6, layers.ToArray());
    }

    // A lost level: a sad horn down three steps, its filter opening and closing on each ("wah, wah, wah-ah").
    static float[] Lose(Synth s)
    {
        int[] notes = [70, 69, 68];
        var layers = new List<(float[], double)>();
        for (int i = 0; i < notes.Length; i++)
        {
            double seconds = i == 2 ? 0.5 : 0.2;
            float[] horn = s.Mix(seconds, (s.Tone(Saw, Note(notes[i] - 12), seconds, 0.6), 0), (s.Tone(Sq, Note(notes[i] - 12) * 1.002, seconds, 0.25), 0));
            float[] wah = s.BandSweep(horn, t => 400 + 900 * Math.Sin(Math.PI * Math.Min(1, t * (i == 2 ? 1.3 : 1))), 1.2);
            layers.Add((s.Adsr(wah, 0.02, 0.05, 0.85, i == 2 ? 0.2 : 0.05), i * 0.22));
        }
        return s.Mix(0.95, layers.ToArray());
    }

    // The finish line: a sparkle of high noise over a bright major chord.
    static float[] Finish(Synth s) => s.Mix(0.6,
        (Gain(s.Pluck(s.HighPass(s.Noise(0.5), 6000), 0.12), 0.35), 0),
        (Bell(s, Note(79), 0.5, 0.16), 0),
        (Bell(s, Note(83), 0.5, 0.16), 0.03),
        (Bell(s, Note(86), 0.5, 0.16), 0.06),
        (Bell(s, Note(91), 0.45, 0.14), 0.09));

    // Stickers fly: a flutter of air with a soft pop.
    static float[] Sticker(Synth s) => s.Mix(0.2,
        (Gain(Whoosh(s, 0.14, 1500, 5000, 3), 0.6), 0),
        (s.Pluck(s.Glide(Sin, 1300, 600, 0.05), 0.02), 0.02));

    // The counters slide: a wooden ratchet of ticks speeding up and rising, soft in the highs.
    static float[] Counter(Synth s)
    {
        var layers = new List<(float[], double)>();
        double t = 0;
        for (int i = 0; i < 14; i++)
        {
            double f = 900 + i * 45;
            layers.Add((Gain(s.Pluck(s.Tone(Tri, f, 0.03), 0.008), 0.7), t));
            layers.Add((Gain(s.Pluck(s.BandPass(s.Noise(0.01), 1500, 2), 0.002), 0.25), t));
            t += 0.06 - i * 0.0028;
        }
        return s.Mix(0.62, layers.ToArray());
    }

    // The end screen: a warm brass fanfare, up an arpeggio into a held chord, sparkling on top.
    static float[] EndScreen(Synth s)
    {
        int[] notes = [67, 72, 76, 79];
        var layers = new List<(float[], double)>();
        for (int i = 0; i < notes.Length; i++) layers.Add((Brass(s, [notes[i] - 12, notes[i]], 0.16, 1800), i * 0.08));
        layers.Add((Brass(s, [60, 64, 67, 72], 0.55, 1500), 0.32));
        int[] sparkle = [91, 96, 100, 103];
        for (int i = 0; i < sparkle.Length; i++) layers.Add((Gain(s.Pluck(s.Tone(Tri, Note(sparkle[i]), 0.2), 0.05), 0.18), 0.34 + i * 0.05));
        return s.Mix(0.9, layers.ToArray());
    }

    // Any interface button: a tiny bright click-pop.
    static float[] Button(Synth s) => s.Mix(0.08,
        (s.Pluck(s.Glide(Sin, 900, 1600, 0.03, 0.5), 0.015), 0),
        (Gain(s.Pluck(s.HighPass(s.Noise(0.01), 4000), 0.002), 0.4), 0));

    // An item lands on the cart's stack: a wooden thunk with a blip (pitched up the taller it gets).
    static float[] Stack(Synth s) => s.Mix(0.16,
        (s.Pluck(s.Glide(Sin, 520, 240, 0.08, 0.6), 0.03), 0),
        (Gain(s.Pluck(s.Tone(Tri, 820, 0.06), 0.015), 0.5), 0),
        (Gain(s.Pluck(s.BandPass(s.Noise(0.03), 1500, 1.5), 0.008), 0.5), 0));

    // A wall knocks the stack: a crash of noise over a low thump.
    static float[] Wall(Synth s) => s.Mix(0.42,
        (s.Pluck(s.LowPass(s.Noise(0.4), 1800), 0.08), 0),
        (s.Pluck(s.Glide(Sin, 130, 55, 0.3, 0.5), 0.1), 0),
        (Gain(s.Pluck(s.BandPass(s.Noise(0.2), 3200, 3), 0.03), 0.4), 0.03));

    // The knife slices fruit: a fast swish up and a juicy pop.
    static float[] Slice(Synth s) => s.Mix(0.22,
        (Shape(s.BandSweep(s.Noise(0.12), t => 2000 * Math.Pow(3.5, t), 4), Swell), 0),
        (Gain(s.Pluck(s.Glide(Sin, 420, 220, 0.08), 0.03), 0.7), 0.08));
}
