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

    // The start tap: a pop at once, a rising whoosh, then a bright major chord.
    static float[] Start(Synth s) => s.Mix(0.45,
        (s.Pluck(s.Glide(Sin, 500, 1200, 0.05, 0.5), 0.02), 0),
        (Whoosh(s, 0.14, 700, 5000), 0),
        (Bell(s, Note(84), 0.32, 0.09), 0.08),
        (Bell(s, Note(88), 0.3, 0.08), 0.1),
        (Bell(s, Note(91), 0.28, 0.07), 0.12));

    // Shampoo: a bubbly blip up into a chime (the game pitches it up with each pickup).
    static float[] Pickup(Synth s) => s.Mix(0.3,
        (s.Pluck(s.Glide(Sin, 700, 1400, 0.05, 0.6), 0.02), 0),
        (Bell(s, Note(84), 0.26, 0.07), 0.035));

    // A man joins: a round pop and a little rising blip.
    static float[] Join(Synth s) => s.Mix(0.2,
        (s.Pluck(s.Glide(Sin, 260, 820, 0.07, 0.5), 0.03), 0),
        (Gain(s.Pluck(s.Tone(Tri, Note(79), 0.14), 0.04), 0.5), 0.04));

    // The saw: two quick metal snips and a ping.
    static float[] Cut(Synth s)
    {
        float[] snip() => s.Pluck(s.HighPass(s.Noise(0.05), 3500), 0.012);
        return s.Mix(0.3,
            (snip(), 0), (snip(), 0.07),
            (Gain(s.Pluck(s.LowPass(s.Tone(Sq, 2300, 0.22), 6000), 0.05), 0.35), 0.07));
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

    // Gum: a sticky stretch, a falling wobbly boing.
    static float[] Gum(Synth s)
    {
        float[] boing = s.Glide(Tri, 420, 110, 0.4, 0.8);
        float[] wobble = Shape(boing, t => 0.65 + 0.35 * Math.Sin(2 * Math.PI * 9 * t * 0.4));
        return s.Mix(0.42, (s.Adsr(s.LowPass(wobble, 1800), 0.005, 0.1, 0.6, 0.12), 0));
    }

    // The roll: a whip of air, up and back down.
    static float[] Roll(Synth s) => s.Mix(0.3,
        (Shape(s.BandSweep(s.Noise(0.3), t => 700 + 3300 * Math.Sin(Math.PI * t), 3), Swell), 0));

    // The battle: a deep hit and a rising brassy call.
    static float[] Battle(Synth s) => s.Mix(0.5,
        (s.Pluck(s.Glide(Sin, 160, 45, 0.25, 0.4), 0.09), 0),
        (Gain(s.Pluck(s.LowPass(s.Noise(0.08), 900), 0.02), 0.6), 0),
        (Gain(s.Adsr(s.LowPass(s.Glide(Saw, Note(57), Note(64), 0.35, 0.3), 2400), 0.02, 0.1, 0.7, 0.12), 0.45), 0.08),
        (Gain(s.Adsr(s.LowPass(s.Glide(Saw, Note(61), Note(68), 0.35, 0.3), 2400), 0.02, 0.1, 0.7, 0.12), 0.3), 0.08));

    // A won battle: a quick rising arpeggio of chimes.
    static float[] BattleWin(Synth s)
    {
        int[] notes = [72, 76, 79, 84];
        var layers = new List<(float[], double)>();
        for (int i = 0; i < notes.Length; i++) layers.Add((Bell(s, Note(notes[i]), 0.3, 0.08 + i * 0.02), i * 0.06));
        return s.Mix(0.5, layers.ToArray());
    }

    // A lost level: two falling "wah" notes, soft and low.
    static float[] Lose(Synth s) => s.Mix(0.75,
        (s.Adsr(s.LowPass(s.Glide(Tri, Note(67), Note(64), 0.3, 2), 1600), 0.01, 0.1, 0.7, 0.1), 0),
        (s.Adsr(s.LowPass(s.Glide(Tri, Note(63), Note(55), 0.42, 1.5), 1400), 0.01, 0.15, 0.6, 0.2), 0.3));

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

    // The counters slide: a ratchet of ticks speeding up and rising.
    static float[] Counter(Synth s)
    {
        var layers = new List<(float[], double)>();
        double t = 0;
        for (int i = 0; i < 14; i++)
        {
            double f = 1800 + i * 90;
            layers.Add((Gain(s.Pluck(s.BandPass(s.Tone(Sq, f, 0.02), f, 2), 0.005), 0.7), t));
            t += 0.06 - i * 0.0028;
        }
        return s.Mix(0.62, layers.ToArray());
    }

    // The end screen: a short fanfare, up an arpeggio into a held chord.
    static float[] EndScreen(Synth s)
    {
        int[] notes = [67, 72, 76, 79];
        var layers = new List<(float[], double)>();
        for (int i = 0; i < notes.Length; i++) layers.Add((Gain(s.Pluck(s.LowPass(s.Tone(Saw, Note(notes[i]), 0.16), 3500), 0.06), 0.5), i * 0.08));
        foreach (int n in new[] { 72, 76, 79, 84 })
            layers.Add((Gain(s.Adsr(s.LowPass(s.Tone(Saw, Note(n), 0.55), 3000), 0.01, 0.15, 0.5, 0.3), 0.3), 0.32));
        layers.Add((Bell(s, Note(96), 0.5, 0.15), 0.32));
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
