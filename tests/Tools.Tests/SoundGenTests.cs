/*
 * Checks the sound generator in two ways: by running it into temporary folders, and by measuring
 * the sound files kept under the repository's content folder. Generate calls SoundBank.Write and
 * holds the resulting bytes in memory, so that runs can be compared byte for byte. For the kept
 * files, RepoRoot finds the folder, Samples unpacks a WAV into 16-bit values, and Loudness and
 * Analysis turn those into figures with limits. The last test feeds Analysis made-up chords
 * instead, to show that its chroma figure can be relied on by the music test.
 */
using TressRun.Platform;
using TressRun.SoundGen;

namespace TressRun.Tools.Tests;

/// <summary>The sound generator is repeatable, and the committed sounds have the shape the game expects.</summary>
public class SoundGenTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds TressRun.slnx. GetDirectoryName
    /// gives null above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepoRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "TressRun.slnx"))) return dir;
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Only makes up a name and creates no folder, so cleanup has to check that it exists. The new
    /// Guid keeps runs from sharing a folder.
    /// </summary>
    static string TempDir() => Path.Combine(Path.GetTempPath(), "tressrun-soundgen-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Reads each file at once, so the bytes outlive the folder. ToDictionary throws if two written
    /// files carry the same name.
    /// </summary>
    static Dictionary<string, byte[]> Generate(string dir, int seed, string[] only) =>
        SoundBank.Write(dir, seed, only).ToDictionary(f => f.Name, f => File.ReadAllBytes(f.Path));

    [Fact]
    public void The_same_seed_writes_the_same_bytes_and_another_seed_other_noise()
    {
        string a = TempDir(), b = TempDir(), c = TempDir();
        try
        {
            string[] only = ["cut", "roll", "club"];
            // Both runs with seed 14 use separate folders, so equal bytes cannot come from reading
            // one file twice.
            Dictionary<string, byte[]> first = Generate(a, 14, only), second = Generate(b, 14, only), other = Generate(c, 15, only);
            // Sorted on both sides because the writing order does not matter; a missing or extra
            // file still fails.
            Assert.Equal(only.Order(), first.Keys.Order());
            foreach (string name in only)
            {
                Assert.Equal(first[name], second[name]);
                Assert.NotEqual(first[name], other[name]);
            }
            // The committed files are what the tool makes from its default seed.
            foreach (string name in new[] { "cut", "roll" })
                Assert.Equal(File.ReadAllBytes(Path.Combine(RepoRoot(), "content", AudioCues.EffectFile(name))), first[name]);
            // A music loop, so its path comes from MusicFile, not EffectFile as for the two cues
            // above.
            Assert.Equal(File.ReadAllBytes(Path.Combine(RepoRoot(), "content", AudioCues.MusicFile("club"))), first["club"]);
        }
        finally
        {
            // Runs after a failed assertion too, when later folders may not have been written yet.
            foreach (string d in new[] { a, b, c }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    static short[] Samples(string path, out WavInfo info)
    {
        info = WavInfo.Read(path, out string? error) ?? throw new InvalidOperationException(path + ": " + error);
        byte[] bytes = File.ReadAllBytes(path);
        // Two bytes make one sample. DataBytes must be even, or the copy below would overrun the
        // array and throw.
        var x = new short[info.DataBytes / 2];
        // Finds the samples by counting back from the end of the file, which skips a header of any
        // length but needs the sample data to come last. BlockCopy counts in bytes and keeps their
        // order, so it relies on a little-endian machine, as WAV is little-endian.
        Buffer.BlockCopy(bytes, bytes.Length - info.DataBytes, x, 0, info.DataBytes);
        return x;
    }

    static float[] Floats(string path) => Loudness.ToFloat(Samples(path, out _));

    [Fact]
    public void Every_cue_is_a_short_unclipped_sound_of_the_common_loudness_that_starts_at_once_and_ends_in_silence()
    {
        string root = Path.Combine(RepoRoot(), "content");
        int underHalfSecond = 0;
        foreach (AudioCue cue in AudioCues.Effects)
        {
            string path = Path.Combine(root, AudioCues.EffectFile(cue.Name));
            short[] x = Samples(path, out WavInfo info);
            // The fixed format matters further down: one channel makes array indexes equal to time
            // steps, and 44.1 samples make a millisecond.
            Assert.Equal((1, 44100, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
            Assert.InRange(info.Seconds, 0.05, 1.0);
            if (info.Seconds <= 0.5) underHalfSecond++;
            float[] f = Loudness.ToFloat(x);
            // Never past -1 dBTP; at the common loudness, or under it where a short click reached the peak first.
            Assert.True(Loudness.TruePeak(f) <= -1.0, $"{cue.Name} true peak {Loudness.TruePeak(f):0.0} dBTP");
            Assert.InRange(Loudness.MaxMomentary(f, info.SampleRate), SoundBank.EffectLoudness - 10, SoundBank.EffectLoudness + 0.3);
            // Widened to int first, because Math.Abs on the short -32768 would throw.
            int peak = x.Max(v => Math.Abs((int)v));
            // Heard within 20 ms of the event (a tap's answer must not lag), and no click at the end.
            int onset = Array.FindIndex(x, v => Math.Abs((int)v) > peak / 10);
            // The onset is the first sample above a tenth of the peak. At 44100 Hz the limit is
            // 882 samples.
            Assert.True(onset < 0.02 * info.SampleRate, $"{cue.Name} starts after {onset / 44.1:0} ms");
            Assert.True(Math.Abs((int)x[^1]) < 200, $"{cue.Name} ends on {x[^1]}");
        }
        // Two thirds without a division: of 9 effects 6 must be short (18 >= 18), and 5 are too
        // few (15 < 18).
        Assert.True(underHalfSecond * 3 >= AudioCues.Effects.Length * 2, "most effects are under half a second");
    }

    [Fact]
    public void The_harsh_cues_keep_their_power_under_5_kHz_and_the_cues_that_sounded_alike_now_differ()
    {
        string dir = Path.Combine(RepoRoot(), "content");
        float[] Cue(string name) => Floats(Path.Combine(dir, AudioCues.EffectFile(name)));
        foreach (string name in new[] { "cut", "counter", "roll" })
            Assert.True(Analysis.PowerAbove(Cue(name), 44100, 5000) <= 0.15, $"{name}: {Analysis.PowerAbove(Cue(name), 44100, 5000):P0} of its power above 5 kHz");
        // The start, the pickup, the won battle and the end screen were one sine bell; gum and lose one falling tone.
        (string, string)[] pairs = [("start", "pickup"), ("start", "battleWin"), ("start", "endScreen"), ("pickup", "battleWin"), ("pickup", "endScreen"), ("battleWin", "endScreen"), ("gum", "lose")];
        // The first four names are compared in all six pairings, so changing one of those cues can
        // break three of them.
        foreach (var (a, b) in pairs)
        {
            double like = Analysis.Similarity(Analysis.Timbre(Cue(a), 44100), Analysis.Timbre(Cue(b), 44100));
            Assert.True(like < 0.8, $"{a} and {b} sound alike ({like:0.00})");
        }
    }

    [Fact]
    public void Every_music_loop_is_16_bars_with_a_seamless_end_its_own_harmony_the_common_loudness_and_survives_a_small_speaker()
    {
        string root = Path.Combine(RepoRoot(), "content");
        // Loudness and chroma are gathered per track here and judged after the loop, since those
        // limits compare tracks with each other.
        var loudness = new List<double>();
        var chromas = new Dictionary<string, double[]>();
        foreach (Track track in Music.Tracks)
        {
            Assert.True(track.Bars >= 16, $"{track.Name} has {track.Bars} bars");
            Assert.True(track.Form.Length >= 2 && track.Form.All(f => f.Fill != null), $"{track.Name} wants a second part and fills");
            string path = Path.Combine(root, AudioCues.MusicFile(track.Name));
            short[] x = Samples(path, out WavInfo info);
            Assert.Equal((1, 44100, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
            Assert.True(info.Seconds >= 15, $"{track.Name} lasts {info.Seconds:0.0} s");
            // Whole bars: the length is the track's bars at its tempo.
            Assert.Equal(track.Bars * 4 * 60 / track.Bpm, info.Seconds, 1);
            float[] f = Loudness.ToFloat(x);
            Assert.True(Loudness.TruePeak(f) <= -1.0, $"{track.Name} true peak {Loudness.TruePeak(f):0.0} dBTP");
            loudness.Add(Loudness.Integrated(f, info.SampleRate));
            Assert.True(Analysis.SpeakerLoss(f, info.SampleRate) <= 3, $"{track.Name} loses {Analysis.SpeakerLoss(f, info.SampleRate):0.0} LU through a laptop's speaker");
            chromas[track.Name] = Analysis.Chroma(f, info.SampleRate);
            // The jump from the last sample back to the first is no bigger than the loop's usual step.
            var steps = new int[x.Length - 1];
            for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
            // Sorted so that an index reads as a percentile.
            Array.Sort(steps);
            // The 99th percentile rather than the maximum, so a few sharp drum hits cannot raise
            // the limit and hide a click at the seam.
            int usual = steps[(int)(steps.Length * 0.99)];
            Assert.True(Math.Abs(x[0] - x[^1]) <= usual, $"{track.Name} seam {Math.Abs(x[0] - x[^1])} against {usual}");
        }
        Assert.True(loudness.Max() - loudness.Min() <= 0.5, $"the loops' loudness spreads over {loudness.Max() - loudness.Min():0.0} LU");
        // The ordinal comparison takes each pair once and skips a track against itself, which
        // would be fully similar and fail.
        foreach (var (a, ca) in chromas)
            foreach (var (b, cb) in chromas)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.True(Analysis.Similarity(ca, cb) <= 0.9, $"{a} and {b} share their harmony ({Analysis.Similarity(ca, cb):0.000})");
        long bytes = Directory.GetFiles(Path.Combine(root, AudioCues.Folder)).Sum(f => new FileInfo(f).Length);
        // The lower bound makes an empty folder fail; the upper one is 12 MiB for effects and
        // music together.
        Assert.InRange(bytes, 1, 12L * 1024 * 1024);
    }

    [Fact]
    public void The_chroma_tells_a_loop_in_one_key_from_the_same_loop_moved_to_a_far_key()
    {
        // Three tones of C major against the same three a tritone away, and against themselves an octave up.
        float[] Chord(params double[] hz)
        {
            var x = new float[44100 * 2];
            // Three tones of 0.2 add up to 0.6 at most, so the chord stays within the range of -1
            // to 1.
            for (int i = 0; i < x.Length; i++) x[i] = (float)hz.Sum(f => 0.2 * Math.Sin(2 * Math.PI * f * i / 44100));
            return x;
        }
        double[] c = Analysis.Chroma(Chord(261.6, 329.6, 392.0), 44100);
        // Doubled frequencies (261.6 to 523.3) are the same notes an octave up, so the chroma must
        // hardly change.
        Assert.True(Analysis.Similarity(c, Analysis.Chroma(Chord(523.3, 659.3, 784.0), 44100)) > 0.95);
        // 370.0 / 261.6 is about 1.414, half an octave. The moved chord shares no note with the
        // first, so the similarity must drop close to zero.
        Assert.True(Analysis.Similarity(c, Analysis.Chroma(Chord(370.0, 466.2, 554.4), 44100)) < 0.2);
    }
}
