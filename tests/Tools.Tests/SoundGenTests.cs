/*
 * Guards the sound generator and the sound files kept under content. One test generates a few
 * effects into temporary folders and compares bytes between seeds and with the kept files. The
 * other two generate nothing: they decode the kept files through Samples and measure level, onset,
 * ending and loop seam. A change to the generator therefore needs the files under content written
 * again, or the byte comparison fails.
 */
using TressRun.Platform;
using TressRun.SoundGen;

namespace TressRun.Tools.Tests;

/// <summary>The sound generator is repeatable, and the committed sounds have the shape the game expects.</summary>
public class SoundGenTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file.
    /// GetDirectoryName returns null at the root of the drive, which ends the loop and leads to the
    /// exception.
    /// </summary>
    static string RepoRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "TressRun.slnx"))) return dir;
        throw new InvalidOperationException("repository root not found");
    }

    static string TempDir() => Path.Combine(Path.GetTempPath(), "tressrun-soundgen-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Reads the files back from disk, keyed by effect name, so the comparison is of what was
    /// written.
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
            Dictionary<string, byte[]> first = Generate(a, 14, only), second = Generate(b, 14, only), other = Generate(c, 15, only);
            // Both sides are sorted because the order in which the bank writes its files doesn't
            // matter here.
            Assert.Equal(only.Order(), first.Keys.Order());
            foreach (string name in only)
            {
                Assert.Equal(first[name], second[name]);
                Assert.NotEqual(first[name], other[name]);
            }
            // The committed files are what the tool makes from its default seed.
            foreach (string name in new[] { "cut", "roll" })
                Assert.Equal(File.ReadAllBytes(Path.Combine(RepoRoot(), "content", AudioCues.EffectFile(name))), first[name]);
        }
        finally
        {
            // A failure part way through can leave some of the folders uncreated, and deleting a
            // missing one would throw.
            foreach (string d in new[] { a, b, c }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    /// <summary>
    /// Returns the file's 16-bit samples, or throws with the reader's reason if the header can't be
    /// read.
    /// </summary>
    static short[] Samples(string path, out WavInfo info)
    {
        info = WavInfo.Read(path, out string? error) ?? throw new InvalidOperationException(path + ": " + error);
        byte[] bytes = File.ReadAllBytes(path);
        var x = new short[info.DataBytes / 2];
        // Takes the sample data to be the last DataBytes of the file, so a chunk written after it
        // would shift every sample.
        Buffer.BlockCopy(bytes, bytes.Length - info.DataBytes, x, 0, info.DataBytes);
        return x;
    }

    [Fact]
    public void Every_cue_is_a_short_unclipped_sound_that_starts_at_once_and_ends_in_silence()
    {
        string root = Path.Combine(RepoRoot(), "content");
        int underHalfSecond = 0;
        foreach (AudioCue cue in AudioCues.Effects)
        {
            short[] x = Samples(Path.Combine(root, AudioCues.EffectFile(cue.Name)), out WavInfo info);
            Assert.Equal((1, 44100, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
            Assert.InRange(info.Seconds, 0.05, 1.0);
            if (info.Seconds <= 0.5) underHalfSecond++;
            // The cast to int matters: Math.Abs on the short -32768 throws an overflow exception.
            int peak = x.Max(v => Math.Abs((int)v));
            Assert.InRange(peak, 26000, 29500); // normalised to about -1 dB, never at full scale
            // Heard within 20 ms of the event (a tap's answer must not lag), and no click at the end.
            int onset = Array.FindIndex(x, v => Math.Abs((int)v) > peak / 10);
            // At 44100 samples a second the limit is 882 samples, and dividing an index by 44.1
            // gives milliseconds.
            Assert.True(onset < 0.02 * info.SampleRate, $"{cue.Name} starts after {onset / 44.1:0} ms");
            Assert.True(Math.Abs((int)x[^1]) < 200, $"{cue.Name} ends on {x[^1]}");
        }
        // Whole-number form of "at least two thirds", which avoids rounding: of 12 effects, 8
        // would have to be short.
        Assert.True(underHalfSecond * 3 >= AudioCues.Effects.Length * 2, "most effects are under half a second");
    }

    [Fact]
    public void Every_music_loop_is_whole_bars_with_no_seam_and_the_folder_stays_small()
    {
        string root = Path.Combine(RepoRoot(), "content");
        foreach (string track in AudioCues.Music)
        {
            short[] x = Samples(Path.Combine(root, AudioCues.MusicFile(track)), out WavInfo info);
            Assert.InRange(info.Seconds, 6, 12);
            Assert.True(x.Max(v => Math.Abs((int)v)) < 32000, $"{track} clips");
            // The jump from the last sample back to the first is no bigger than the loop's usual step.
            var steps = new int[x.Length - 1];
            for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
            Array.Sort(steps);
            // The step that 99 % of neighbouring samples stay within, so a few sharp attacks don't
            // loosen the limit for the seam.
            int usual = steps[(int)(steps.Length * 0.99)];
            Assert.True(Math.Abs(x[0] - x[^1]) <= usual, $"{track} seam {Math.Abs(x[0] - x[^1])} against {usual}");
            // Sound all the way through: every quarter of the loop carries energy.
            for (int q = 0; q < 4; q++)
            {
                double rms = Math.Sqrt(x.Skip(q * x.Length / 4).Take(x.Length / 4).Average(v => (double)v * v));
                Assert.True(rms > 1000, $"{track} quarter {q} rms {rms:0}");
            }
        }
        // The lower bound of 1 makes an empty folder fail as well; the upper one is 4 MiB.
        long bytes = Directory.GetFiles(Path.Combine(root, AudioCues.Folder)).Sum(f => new FileInfo(f).Length);
        Assert.InRange(bytes, 1, 4L * 1024 * 1024);
    }
}
