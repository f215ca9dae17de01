using BenchmarkDotNet.Attributes;
using TressRun.Platform;

namespace TressRun.Bench;

/// <summary>
/// One frame (1/60 s) of the game's own mix at its busiest: every effect voice sounding at a
/// pitch, two loops cross-fading from their files, the ramps and the master limiter. A window
/// renders this on its main thread once a frame, so it must stay small and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class MixerBenchmarks
{
    readonly Mixer mixer = new();
    readonly short[] pcm = new short[Mixer.Rate / 60];
    readonly float[] scratch = new float[1024];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        string root = Resources.DefaultContentRoot;
        foreach (AudioCue cue in AudioCues.Effects) mixer.LoadEffect(cue, Path.Combine(root, AudioCues.EffectFile(cue.Name)), out _);
        foreach (string track in AudioCues.Music) mixer.LoadMusic(track, Path.Combine(root, AudioCues.MusicFile(track)), out _);
        foreach (string track in new[] { "city", "menu" })
        {
            mixer.StartMusic(track);
            mixer.SetMusicVolume(track, 0.5f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mixer.Dispose();

    [Benchmark]
    public void Frame()
    {
        // A new voice every frame, round the cue table: the voices stay at the cap.
        AudioCue cue = AudioCues.Effects[frame++ % AudioCues.Effects.Length];
        mixer.PlayEffect(cue.Name, frame % cue.Voices, 1f + (frame % 5) * 0.1f, 0.8f);
        mixer.Render(pcm, scratch);
    }
}
