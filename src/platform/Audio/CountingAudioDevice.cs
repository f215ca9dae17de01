namespace TressRun.Platform;

/// <summary>The format and length of a PCM WAV file, read from its header.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataBytes)
{
    public double Seconds => DataBytes / (double)(Channels * SampleRate * (BitsPerSample / 8));

    /// <summary>Reads a WAV header; null with a reason when the file is missing, short or not 8/16-bit PCM.</summary>
    public static WavInfo? Read(string path, out string? error) => Read(path, out error, out _);

    /// <summary>Reads a WAV header and where in the file its sound data starts.</summary>
    public static WavInfo? Read(string path, out string? error, out long dataOffset)
    {
        error = null;
        dataOffset = 0;
        try
        {
            if (!File.Exists(path)) { error = "the file is missing"; return null; }
            using var r = new BinaryReader(File.OpenRead(path));
            if (r.BaseStream.Length < 44 || new string(r.ReadChars(4)) != "RIFF") { error = "not a RIFF file"; return null; }
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") { error = "not a WAVE file"; return null; }
            int channels = 0, rate = 0, bits = 0, format = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                string id = new(r.ReadChars(4));
                int size = r.ReadInt32();
                if (size < 0) break;
                if (id == "fmt ")
                {
                    format = r.ReadInt16();
                    channels = r.ReadInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    bits = r.ReadInt16();
                    r.BaseStream.Seek(size - 16, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    if (format != 1 || channels < 1 || channels > 2 || rate <= 0 || (bits != 8 && bits != 16)) { error = "not 8- or 16-bit PCM"; return null; }
                    if (size == 0 || r.BaseStream.Position + size > r.BaseStream.Length) { error = "its sound data is empty or cut short"; return null; }
                    dataOffset = r.BaseStream.Position;
                    return new WavInfo(channels, rate, bits, size);
                }
                else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
            error = "no sound data";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            error = ex.Message;
            return null;
        }
    }
}

/// <summary>
/// A device that plays nothing and only counts what it was asked to do: which files loaded, the
/// effects played (with pitch and volume), and the state of each track. Tests read it; it checks
/// each file's header as a real device would, so a missing or broken file fails here too.
/// </summary>
public sealed class CountingAudioDevice : IAudioDevice
{
    public readonly record struct Shot(string Cue, int Alias, float Pitch, float Volume);

    public sealed class Track
    {
        public bool Playing, Paused;
        public float Volume;
        public int Starts;
    }

    public List<Shot> Played { get; } = new();
    public Dictionary<string, Track> Tracks { get; } = new(StringComparer.Ordinal);
    public bool EffectsPaused { get; private set; }
    /// <summary>The master gain last set: 0 while muted.</summary>
    public float MasterGain { get; private set; } = 1f;
    public int Updates { get; private set; }

    public float? LoadEffect(AudioCue cue, string path, out string? error) => WavInfo.Read(path, out error)?.Seconds is double s ? (float)s : null;

    public bool LoadMusic(string track, string path, out string? error)
    {
        if (WavInfo.Read(path, out error) == null) return false;
        Tracks[track] = new Track();
        return true;
    }

    public void PlayEffect(string cue, int alias, float pitch, float volume) => Played.Add(new Shot(cue, alias, pitch, volume));
    public void PauseEffects(bool paused) => EffectsPaused = paused;

    public void StartMusic(string track)
    {
        Track t = Tracks[track];
        t.Playing = true;
        t.Paused = false;
        t.Starts++;
    }

    public void StopMusic(string track) => Tracks[track].Playing = false;
    public void PauseMusic(string track, bool paused) => Tracks[track].Paused = paused;
    public void SetMusicVolume(string track, float volume) => Tracks[track].Volume = volume;
    public void SetMasterGain(float gain) => MasterGain = gain;
    public void Update() => Updates++;

    /// <summary>True while a track is playing, not paused, and heard.</summary>
    public bool Audible(string track) => Tracks.TryGetValue(track, out Track? t) && t.Playing && !t.Paused && t.Volume > 0f;
}
