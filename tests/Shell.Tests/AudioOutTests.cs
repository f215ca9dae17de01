/*
 * Starts the built game headless with --audio-out and measures the WAV file it leaves behind.
 * Samples turns such a file into 16-bit values, and Render wraps it around a one-level autoplayed
 * run to give floats for the loudness meters. The tests cover a repeatable mix, its levels and an
 * output path that cannot exist. Runs that share a work folder get separate data folders, so none
 * starts from what another stored.
 */
namespace TressRun.Shell.Tests;

/// <summary>--audio-out: the run's mix as a WAV file, the same for a seed, and a path that cannot be written.</summary>
public class AudioOutTests
{
    /// <summary>
    /// Takes the last DataBytes bytes of the file as the samples, so it relies on the sound data
    /// standing at the very end. A file that WavInfo cannot read fails the test with the reader's
    /// own error.
    /// </summary>
    static short[] Samples(string path, out TressRun.Platform.WavInfo info)
    {
        info = TressRun.Platform.WavInfo.Read(path, out string? error) ?? throw new InvalidOperationException(path + ": " + error);
        byte[] bytes = File.ReadAllBytes(path);
        // Two bytes make a sample: 15 s of mono at 44100 Hz is 1,323,000 bytes and 661,500
        // samples. BlockCopy counts in bytes, not elements.
        var x = new short[info.DataBytes / 2];
        Buffer.BlockCopy(bytes, bytes.Length - info.DataBytes, x, 0, info.DataBytes);
        return x;
    }

    [Fact]
    public void A_headless_run_writes_its_sound_and_the_same_seed_writes_the_same_file()
    {
        string dir = GameProcess.NewDir();
        var files = new List<byte[]>();
        for (int run = 0; run < 2; run++)
        {
            // The "out" folder is not made here, so the game has to create it.
            string wav = Path.Combine(dir, "out", $"run{run}.wav");
            GameRun r = GameProcess.Run(dir, "--headless", "--scene", "GameScene", "--autoplay", "--frames", "900", "--seed", "5",
                "--data-dir", Path.Combine(dir, $"data{run}"), "--audio-out", wav, "--quiet");
            Assert.Equal(0, r.ExitCode);
            files.Add(File.ReadAllBytes(wav));
            short[] x = Samples(wav, out var info);
            Assert.Equal((1, 44100, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
            // 900 frames of 1/60 s: 15 s of sound, music and effects in it.
            Assert.Equal(15.0, info.Seconds, 2);
            // Widened to int first because Math.Abs throws on the short -32768. A peak of 3000 is
            // about 9% of full scale, which rules out a silent file.
            Assert.True(x.Max(v => Math.Abs((int)v)) > 3000);
        }
        Assert.Equal(files[0], files[1]);
    }

    static float[] Render(string dir, string name, params string[] sets)
    {
        string wav = Path.Combine(dir, name + ".wav");
        // The run is bounded by one level instead of a frame count; GameProcess.Run stops it after
        // 60 s if the level never ends.
        var args = new List<string> { "--headless", "--scene", "GameScene", "--autoplay", "--stage", "0", "--levels", "1",
            "--data-dir", Path.Combine(dir, "data-" + name), "--audio-out", wav, "--quiet" };
        foreach (string s in sets) args.AddRange(["--set", s]);
        GameRun r = GameProcess.Run(dir, args.ToArray());
        Assert.Equal(0, r.ExitCode);
        return TressRun.Platform.Loudness.ToFloat(Samples(wav, out _));
    }

    // Measured as a mixing engineer would (BS.1770 integrated loudness, true peak at 4x): loud enough
    // at the defaults, never over -1 dBTP even with every volume up, the music a bed under the effects.
    [Fact]
    public void A_level_mixes_to_about_minus_16_LUFS_never_peaks_over_minus_1_dBTP_and_its_music_sits_under_its_effects()
    {
        string dir = GameProcess.NewDir();
        const int rate = 44100;
        float[] mix = Render(dir, "default");
        double loudness = TressRun.Platform.Loudness.Integrated(mix, rate);
        Assert.InRange(loudness, -17.5, -14.5);
        Assert.True(TressRun.Platform.Loudness.TruePeak(mix) <= -1, $"true peak {TressRun.Platform.Loudness.TruePeak(mix):0.0} dBTP");

        float[] full = Render(dir, "full", "audio.master=1", "audio.music=1", "audio.effects=1");
        Assert.True(TressRun.Platform.Loudness.TruePeak(full) <= -1, $"true peak at full volume {TressRun.Platform.Loudness.TruePeak(full):0.0} dBTP");

        // Muting one side at a time leaves the other to be measured alone. Effects at -17 and
        // music at -22 would differ by 5, inside the range; a negative result would mean the music
        // is louder.
        double effects = TressRun.Platform.Loudness.Integrated(Render(dir, "effects", "audio.music=0"), rate);
        double music = TressRun.Platform.Loudness.Integrated(Render(dir, "music", "audio.effects=0"), rate);
        Assert.InRange(effects - music, 4, 6);
    }

    [Fact]
    public void A_sound_file_that_cannot_be_written_lets_the_run_play_on_and_exit_4_naming_it()
    {
        string dir = GameProcess.NewDir();
        // A plain file stands where the path needs a folder, so creating the WAV fails even for
        // root, whom permissions would not stop.
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        string wav = Path.Combine(blocker, "sound.wav");
        string report = Path.Combine(dir, "report.json");
        GameRun r = GameProcess.Run(dir, "--headless", "--scene", "GameScene", "--frames", "30",
            "--data-dir", Path.Combine(dir, "data"), "--audio-out", wav, "--report", report, "--quiet");
        Assert.Equal(4, r.ExitCode);
        Assert.Contains(wav, r.Err);
        // The report shows that all 30 frames were played although the exit code is 4.
        Assert.Contains("\"frames\": 30", File.ReadAllText(report));
    }
}
