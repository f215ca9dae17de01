using Raylib_cs;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Plays the game's sound through raylib: the game's own <see cref="Mixer"/> makes the samples
/// (the same mix --audio-out writes to a file) and one raylib audio stream plays them, topped up
/// once a frame. What plays and how loud is decided by <see cref="TressRun.Platform.Audio"/>; the
/// mixer does it. Opened only for a window run.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Samples in each of the stream's two buffers: 46 ms, enough for a frame of 30 fps between top-ups.</summary>
    public const int BufferFrames = 2048;

    readonly Mixer mixer = new();
    readonly short[] pcm = new short[BufferFrames];
    readonly float[] scratch = new float[BufferFrames];
    AudioStream stream;
    bool disposed;

    RaylibAudioDevice() { }

    /// <summary>The mixer that makes the sound.</summary>
    public Mixer Mixer => mixer;

    /// <summary>Opens the audio device; null (after one warning) when the machine has none, and the game runs on silent.</summary>
    public static RaylibAudioDevice? Open(DebugLog log)
    {
        if (!SoundOutputLikely(out string why))
        {
            log.Warning($"No audio device ({why}); the game runs on without sound.");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                var device = new RaylibAudioDevice();
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                device.stream = Raylib.LoadAudioStream(Mixer.Rate, 16, 1);
                if (Raylib.IsAudioStreamValid(device.stream))
                {
                    Raylib.PlayAudioStream(device.stream);
                    return device;
                }
                Raylib.CloseAudioDevice();
            }
            log.Warning("No audio device could be opened; the game runs on without sound.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Warning($"No audio device could be opened ({ex.Message}); the game runs on without sound.");
        }
        return null;
    }

    /// <summary>
    /// Opens the device and decodes the effect files in <paramref name="effects"/> into memory, so
    /// that their loads later only hand the samples over. Any thread: the window's start runs it on
    /// a worker. A file that cannot be read is left to its load, which reports it.
    /// </summary>
    public static RaylibAudioDevice? Open(DebugLog log, IReadOnlyList<string> effects)
    {
        RaylibAudioDevice? device = Open(log);
        device?.mixer.Preload(effects);
        return device;
    }

    /// <summary>
    /// On Linux, whether any sound output exists (a sound card, or a PulseAudio or PipeWire server)
    /// before asking raylib: without one, ALSA prints a page of errors while it fails.
    /// </summary>
    static bool SoundOutputLikely(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // A hand-written ALSA configuration may name devices of its own (a network or null sink).
        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (File.Exists("/etc/asound.conf") || (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc")))) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        why = "no sound card under /dev/snd, no ALSA configuration and no PulseAudio or PipeWire server";
        return false;
    }

    public float? LoadEffect(AudioCue cue, string path, out string? error) => mixer.LoadEffect(cue, path, out error);
    public bool LoadMusic(string track, string path, out string? error) => mixer.LoadMusic(track, path, out error);
    public void PlayEffect(string cue, int alias, float pitch, float volume) => mixer.PlayEffect(cue, alias, pitch, volume);
    public void PauseEffects(bool paused) => mixer.PauseEffects(paused);
    public void StartMusic(string track) => mixer.StartMusic(track);
    public void StopMusic(string track) => mixer.StopMusic(track);
    public void PauseMusic(string track, bool paused) => mixer.PauseMusic(track, paused);
    public void SetMusicVolume(string track, float volume) => mixer.SetMusicVolume(track, volume);
    public void SetMasterGain(float gain) => mixer.SetMasterGain(gain);

    /// <summary>Tops up the stream: each buffer raylib has played is filled with the mixer's next samples.</summary>
    public unsafe void Update()
    {
        if (disposed) return;
        // Two buffers at most: a stream that reports every buffer free still gets only those.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(pcm, scratch);
            fixed (short* p = pcm) Raylib.UpdateAudioStream(stream, p, pcm.Length);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        mixer.Dispose();
        Raylib.CloseAudioDevice();
    }
}
