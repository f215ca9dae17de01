using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Plays the game's sound through raylib: the game's own <see cref="Mixer"/> makes the samples
/// (the same mix --audio-out writes to a file) and one raylib audio stream plays them. The stream
/// asks for its samples itself, from the sound device's thread, as the device needs them: an
/// effect asked for in a frame is mixed into the very next samples the device takes, and a slow
/// frame or a scene load cannot leave the stream to run dry. (Topped up once a frame instead, the
/// stream needed two buffers of 2048 samples queued, 46-93 ms before a new effect was heard, and
/// still ran dry with buffers of 1024 on a loaded machine.) The game's calls and the device's
/// thread take turns at the mixer under one lock, each held for a few microseconds, a mix of
/// one request well under a millisecond. What plays and how loud is decided by
/// <see cref="TressRun.Platform.Audio"/>; the mixer does it. Opened only for a window run.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Samples the mixer makes at a time for a request of the stream.</summary>
    const int ScratchFrames = 1024;

    /// <summary>The one device open (raylib's callback has no context to carry it).</summary>
    static RaylibAudioDevice? playing;

    readonly Mixer mixer = new();
    readonly float[] scratch = new float[ScratchFrames];
    readonly object gate = new();
    AudioStream stream;
    bool disposed;
    DebugLog? log;
    // The device thread's figures, read at the end: requests, samples, the smallest and largest
    // request, the longest a request took (with the wait for the lock), and the requests that
    // took longer than the sound they made (those could have made the device wait).
    long requests, samples, slowest, late;
    int fewest = int.MaxValue, most;
    // The first exception of a request, kept for the window's thread to log.
    Exception? failure;
    bool failureLogged;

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
                var device = new RaylibAudioDevice { log = log };
                device.stream = Raylib.LoadAudioStream(Mixer.Rate, 16, 1);
                if (Raylib.IsAudioStreamValid(device.stream))
                {
                    playing = device;
                    unsafe { Raylib.SetAudioStreamCallback(device.stream, &Fill); }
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

    public float? LoadEffect(AudioCue cue, string path, out string? error) { lock (gate) return mixer.LoadEffect(cue, path, out error); }
    public bool LoadMusic(string track, string path, out string? error) { lock (gate) return mixer.LoadMusic(track, path, out error); }
    public void PlayEffect(string cue, int alias, float pitch, float volume) { lock (gate) mixer.PlayEffect(cue, alias, pitch, volume); }
    public void PauseEffects(bool paused) { lock (gate) mixer.PauseEffects(paused); }
    public void StartMusic(string track) { lock (gate) mixer.StartMusic(track); }
    public void StopMusic(string track) { lock (gate) mixer.StopMusic(track); }
    public void PauseMusic(string track, bool paused) { lock (gate) mixer.PauseMusic(track, paused); }
    public void SetMusicVolume(string track, float volume) { lock (gate) mixer.SetMusicVolume(track, volume); }
    public void SetMasterGain(float gain) { lock (gate) mixer.SetMasterGain(gain); }

    /// <summary>
    /// Called once a frame by the window: the first call starts the stream, once the sound is
    /// attached (its loads are done before the device's thread first asks for samples).
    /// </summary>
    public void Update()
    {
        if (failure != null && !failureLogged)
        {
            failureLogged = true;
            log?.Error($"The sound mix failed on the sound device's thread and plays silence where it fails: {failure}");
        }
        if (disposed || Raylib.IsAudioStreamPlaying(stream)) return;
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>The stream's request, on the sound device's thread: <paramref name="frames"/> mono 16-bit samples into <paramref name="data"/>.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void Fill(void* data, uint frames)
    {
        var output = new Span<short>(data, (int)frames);
        RaylibAudioDevice? device = playing;
        if (device == null)
        {
            output.Clear();
            return;
        }
        long start = Stopwatch.GetTimestamp();
        try
        {
            lock (device.gate) device.mixer.Render(output, device.scratch);
        }
        catch (Exception ex)
        {
            // Nothing may leave the device's thread: a failed mix plays as silence, and the window's
            // next frame logs the first failure (the log is not the device thread's to write).
            output.Clear();
            Interlocked.CompareExchange(ref device.failure, ex, null);
        }
        device.Count((int)frames, Stopwatch.GetTimestamp() - start);
    }

    void Count(int frames, long ticks)
    {
        requests++;
        samples += frames;
        if (frames < fewest) fewest = frames;
        if (frames > most) most = frames;
        if (ticks > slowest) slowest = ticks;
        if (ticks * Mixer.Rate > frames * Stopwatch.Frequency) late++;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        // Raylib mixes under its own lock, which the unload takes too: a request under way ends
        // first, and none comes after.
        Raylib.UnloadAudioStream(stream);
        playing = null;
        Report();
        mixer.Dispose();
        Raylib.CloseAudioDevice();
    }

    /// <summary>One line at the end of a window run on how the stream's requests went.</summary>
    void Report()
    {
        if (log == null || requests == 0) return;
        double ms = slowest * 1000.0 / Stopwatch.Frequency;
        string line = $"The sound stream asked {requests} times for {samples / (double)Mixer.Rate:0.0} s of sound, {fewest}-{most} samples at a time; the longest request took {ms:0.00} ms";
        if (late > 0) log.Warning(line + $", and {late} took longer than the sound they made (the device may have played a gap).");
        else log.Info(line + ", none longer than the sound it made.");
    }
}
