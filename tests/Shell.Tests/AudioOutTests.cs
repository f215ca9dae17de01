namespace TressRun.Shell.Tests;

/// <summary>--audio-out: the run's mix as a WAV file, the same for a seed, and a path that cannot be written.</summary>
public class AudioOutTests
{
    static short[] Samples(string path, out TressRun.Platform.WavInfo info)
    {
        info = TressRun.Platform.WavInfo.Read(path, out string? error) ?? throw new InvalidOperationException(path + ": " + error);
        byte[] bytes = File.ReadAllBytes(path);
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
            string wav = Path.Combine(dir, "out", $"run{run}.wav");
            GameRun r = GameProcess.Run(dir, "--headless", "--scene", "GameScene", "--autoplay", "--frames", "900", "--seed", "5",
                "--data-dir", Path.Combine(dir, $"data{run}"), "--audio-out", wav, "--quiet");
            Assert.Equal(0, r.ExitCode);
            files.Add(File.ReadAllBytes(wav));
            short[] x = Samples(wav, out var info);
            Assert.Equal((1, 44100, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
            // 900 frames of 1/60 s: 15 s of sound, music and effects in it.
            Assert.Equal(15.0, info.Seconds, 2);
            Assert.True(x.Max(v => Math.Abs((int)v)) > 3000);
        }
        Assert.Equal(files[0], files[1]);
    }

    [Fact]
    public void A_sound_file_that_cannot_be_written_lets_the_run_play_on_and_exit_4_naming_it()
    {
        string dir = GameProcess.NewDir();
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        string wav = Path.Combine(blocker, "sound.wav");
        string report = Path.Combine(dir, "report.json");
        GameRun r = GameProcess.Run(dir, "--headless", "--scene", "GameScene", "--frames", "30",
            "--data-dir", Path.Combine(dir, "data"), "--audio-out", wav, "--report", report, "--quiet");
        Assert.Equal(4, r.ExitCode);
        Assert.Contains(wav, r.Err);
        Assert.Contains("\"frames\": 30", File.ReadAllText(report));
    }
}
