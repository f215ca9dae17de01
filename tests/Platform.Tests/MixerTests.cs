/*
 * Renders a Mixer straight into arrays and measures the samples. The tests write their own WAV
 * files into a temporary folder, load them as effects or music, and compare levels inside short
 * windows. Each Render call goes on where the last one ended, so the order of calls is the
 * timeline. The output lags by the limiter's latency, so windows are shifted by that many samples.
 */
namespace TressRun.Platform.Tests;

/// <summary>The game's mixer: gains ease in and out (pause, mute, noisy onsets) and the music loops round without a seam.</summary>
public class MixerTests : IDisposable
{
    const int Rate = Mixer.Rate;
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Writes n samples as 16-bit mono PCM. The RIFF size counts the 36 header bytes after that
    /// field plus two per sample: n = 100 gives 236. The function must stay within -1 to 1, or the
    /// cast to short overflows.
    /// </summary>
    string Wav(string name, Func<int, double> sample, int n, int rate = Rate)
    {
        string path = Path.Combine(dir.Path, name + ".wav");
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)Math.Round(32767 * sample(i)));
        return path;
    }

    float[] Render(Mixer m, double seconds)
    {
        var y = new float[(int)(seconds * Rate)];
        m.Render(y);
        return y;
    }

    static float Loudest(ReadOnlySpan<float> x)
    {
        float most = 0;
        foreach (float v in x) most = Math.Max(most, Math.Abs(v));
        return most;
    }

    Mixer WithTone(AudioCue cue)
    {
        var m = new Mixer();
        m.LoadEffect(cue, Wav(cue.Name, i => 0.5 * Math.Sin(2 * Math.PI * 440 * i / Rate), Rate), out _);
        return m;
    }

    public static TheoryData<string> Holds => new() { "pause", "mute" };

    // A pause or a mute takes 10-20 ms to fall silent (no click), and the held voice goes on where it stopped.
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_pause_or_a_mute_fades_the_sound_out_over_10_to_20_ms_and_back_in(string hold)
    {
        using Mixer m = WithTone(new AudioCue("tone"));
        m.PlayEffect("tone", 0, 1f, 1f);
        Render(m, 0.1);
        Action<bool> set = hold == "pause" ? m.PauseEffects : on => m.SetMasterGain(on ? 0f : 1f);
        set(true);
        float[] fall = Render(m, 0.05);
        int latency = m.Limiter.Latency;
        // At 44.1 kHz the first 8 ms are 352 samples and must still hold sound; from 21 ms on (926
        // samples) there must be silence.
        Assert.True(Loudest(fall.AsSpan(latency, (int)(0.008 * Rate))) > 0.2f, "silent within 8 ms: a click");
        Assert.True(Loudest(fall.AsSpan(latency + (int)(0.021 * Rate))) < 1e-4f, "still sounding 21 ms after");
        // A 440 Hz tone with peak 0.5 moves at most about 0.031 per sample, so a step of 0.05 can
        // only come from a jump in gain.
        for (int i = 1; i < fall.Length; i++) Assert.True(Math.Abs(fall[i] - fall[i - 1]) < 0.05f);
        set(false);
        float[] back = Render(m, 0.05);
        Assert.True(Loudest(back.AsSpan(latency + (int)(0.021 * Rate))) > 0.45f);
        Assert.True(Loudest(back.AsSpan(0, latency + (int)(0.005 * Rate))) < 0.3f, "back at full at once: a click");
    }

    [Fact]
    public void A_cue_that_starts_on_noise_fades_in_over_a_few_ms_and_a_restarted_copy_fades_under_the_new_start()
    {
        var cue = new AudioCue("noise", NoiseOnset: true);
        using var m = new Mixer();
        // Every sample has the same size, 0.8, so the loudest value in a window shows the gain:
        // below 0.5 means a gain under 0.625.
        m.LoadEffect(cue, Wav("noise", i => i % 2 == 0 ? 0.8 : -0.8, Rate / 2), out _);
        m.PlayEffect("noise", 0, 1f, 1f);
        float[] y = Render(m, 0.05);
        int l = m.Limiter.Latency;
        Assert.True(Loudest(y.AsSpan(l, (int)(0.001 * Rate))) < 0.5f, "full at once");
        Assert.True(Loudest(y.AsSpan(l + (int)(0.003 * Rate), 100)) > 0.7f, "not at full after 3 ms");
        // The same copy again: the old sound fades out beside the new one instead of stopping dead.
        m.PlayEffect("noise", 0, 1f, 1f);
        Render(m, 0.001);
        Assert.Equal(2, m.ActiveVoices);
        Render(m, 0.01);
        Assert.Equal(1, m.ActiveVoices);
    }

    [Fact]
    public void A_music_loop_streams_round_and_round_without_a_seam_and_a_file_at_another_rate_plays_at_its_pitch()
    {
        const int n = 10_000;
        // The wave repeats every 100 samples and n is a multiple of 100, so the last sample leads
        // straight into the first. A sample dropped or doubled at the join would shift all that
        // follows and fail the comparison below.
        Func<int, double> saw = i => (i % 100) / 100.0 - 0.5;
        using var m = new Mixer();
        Assert.True(m.LoadMusic("loop", Wav("loop", i => 0.5 * saw(i), n), out _));
        m.StartMusic("loop");
        m.SetMusicVolume("loop", 1f);
        float[] y = Render(m, 3.0 * n / Rate);
        int l = m.Limiter.Latency, settled = (int)(0.02 * Rate) + l;
        for (int i = settled; i < y.Length; i++) Assert.Equal(0.5 * saw(i - l), y[i], 3);

        // A 22.05 kHz file of a 441 Hz tone still plays 441 Hz: one cycle in 100 samples at 44.1 kHz.
        using var half = new Mixer();
        Assert.True(half.LoadMusic("half", Wav("half", i => 0.5 * Math.Sin(2 * Math.PI * 441 * i / 22050.0), 22050, 22050), out _));
        half.StartMusic("half");
        half.SetMusicVolume("half", 1f);
        float[] z = Render(half, 0.5);
        for (int i = 2000; i < 2100; i++) Assert.Equal(z[i], z[i + 100], 2);
    }
}
