using Raylib_cs;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Plays the game's sound through raylib: each effect is loaded once with a few aliases (copies
/// that share its samples), so quick repeats overlap instead of cutting each other off; each music
/// loop is a stream fed once a frame. What plays and how loud is decided by
/// <see cref="TressRun.Platform.Audio"/>; this class only does it. Opened only for a window run.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    sealed class Effect(AudioCue cue, Sound[] copies)
    {
        public readonly AudioCue Cue = cue;
        public readonly Sound[] Copies = copies;
        public readonly bool[] Held = new bool[copies.Length];
    }

    readonly Dictionary<string, Effect> effects = new(StringComparer.Ordinal);
    readonly Dictionary<string, Music> music = new(StringComparer.Ordinal);
    readonly List<string> playing = new();
    // Effects decoded when the device was opened, by path, until their load takes them.
    readonly Dictionary<string, Wave> decoded = new(StringComparer.Ordinal);
    bool disposed;

    RaylibAudioDevice() { }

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
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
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
    /// that their loads later only hand the samples to the device. Any thread: the window's start
    /// runs it on a worker. A file that cannot be read is left to its load, which reports it.
    /// </summary>
    public static RaylibAudioDevice? Open(DebugLog log, IReadOnlyList<string> effects)
    {
        RaylibAudioDevice? device = Open(log);
        if (device == null) return null;
        foreach (string path in effects)
        {
            if (device.decoded.ContainsKey(path) || WavInfo.Read(path, out _) == null) continue;
            Wave wave = Raylib.LoadWave(path);
            if (Raylib.IsWaveValid(wave)) device.decoded[path] = wave;
            else Raylib.UnloadWave(wave);
        }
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

    public float? LoadEffect(AudioCue cue, string path, out string? error)
    {
        // The header is checked first: raylib only logs a bad file and hands back an empty sound.
        WavInfo? info = WavInfo.Read(path, out error);
        if (info == null) return null;
        Sound first;
        if (decoded.Remove(path, out Wave wave))
        {
            first = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        else first = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(first))
        {
            error = "raylib could not decode it";
            return null;
        }
        var copies = new Sound[Math.Max(1, cue.Voices)];
        copies[0] = first;
        for (int i = 1; i < copies.Length; i++) copies[i] = Raylib.LoadSoundAlias(first);
        effects[cue.Name] = new Effect(cue, copies);
        return (float)info.Value.Seconds;
    }

    public bool LoadMusic(string track, string path, out string? error)
    {
        if (WavInfo.Read(path, out error) == null) return false;
        Music m = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(m))
        {
            error = "raylib could not open it as a stream";
            return false;
        }
        m.Looping = true;
        music[track] = m;
        return true;
    }

    public void PlayEffect(string cue, int alias, float pitch, float volume)
    {
        if (!effects.TryGetValue(cue, out Effect? e)) return;
        Sound s = e.Copies[Math.Clamp(alias, 0, e.Copies.Length - 1)];
        Raylib.SetSoundPitch(s, pitch);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void PauseEffects(bool paused)
    {
        foreach (Effect e in effects.Values)
        {
            if (e.Cue.Interface) continue;
            for (int i = 0; i < e.Copies.Length; i++)
            {
                if (paused && Raylib.IsSoundPlaying(e.Copies[i]))
                {
                    Raylib.PauseSound(e.Copies[i]);
                    e.Held[i] = true;
                }
                else if (!paused && e.Held[i])
                {
                    Raylib.ResumeSound(e.Copies[i]);
                    e.Held[i] = false;
                }
            }
        }
    }

    public void StartMusic(string track)
    {
        if (!music.TryGetValue(track, out Music m)) return;
        Raylib.StopMusicStream(m);
        Raylib.PlayMusicStream(m);
        if (!playing.Contains(track)) playing.Add(track);
    }

    public void StopMusic(string track)
    {
        if (!music.TryGetValue(track, out Music m)) return;
        Raylib.StopMusicStream(m);
        playing.Remove(track);
    }

    public void PauseMusic(string track, bool paused)
    {
        if (!music.TryGetValue(track, out Music m)) return;
        if (paused) Raylib.PauseMusicStream(m);
        else Raylib.ResumeMusicStream(m);
    }

    public void SetMusicVolume(string track, float volume)
    {
        if (music.TryGetValue(track, out Music m)) Raylib.SetMusicVolume(m, volume);
    }

    public void Update()
    {
        for (int i = 0; i < playing.Count; i++) Raylib.UpdateMusicStream(music[playing[i]]);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (Music m in music.Values) Raylib.UnloadMusicStream(m);
        foreach (Effect e in effects.Values)
        {
            for (int i = 1; i < e.Copies.Length; i++) Raylib.UnloadSoundAlias(e.Copies[i]);
            Raylib.UnloadSound(e.Copies[0]);
        }
        foreach (Wave w in decoded.Values) Raylib.UnloadWave(w);
        decoded.Clear();
        music.Clear();
        effects.Clear();
        playing.Clear();
        Raylib.CloseAudioDevice();
    }
}
