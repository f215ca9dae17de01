namespace TressRun.Platform;

/// <summary>
/// The game's own mixer: plays the effect voices (pitched by resampling), streams the music loops
/// from their files, ramps every gain change (a pause, the mute, a stolen copy) over about 15 ms so
/// that nothing clicks, and passes the sum through the master <see cref="Limiter"/>. It makes mono
/// samples at 44.1 kHz on request: the window's raylib stream plays them, --audio-out writes them
/// to a file. Either way the sound is the same; what plays is decided by <see cref="Audio"/>.
/// Nothing here allocates once the sounds are loaded.
/// </summary>
public sealed class Mixer : IAudioDevice, IDisposable
{
    public const int Rate = 44100;
    /// <summary>Seconds a gain takes to go from silence to full (pause, mute, volume steps).</summary>
    public const double RampSeconds = 0.015;
    /// <summary>Seconds of the fade-in of a cue that starts on noise (a hard noise onset clicks).</summary>
    public const double OnsetSeconds = 0.0025;
    /// <summary>Seconds a restarted copy takes to fade out under its new start.</summary>
    public const double StealSeconds = 0.005;
    const int Slots = 32, Block = 1024;

    sealed class Clip(AudioCue cue, float[] samples)
    {
        public readonly AudioCue Cue = cue;
        public readonly float[] Samples = samples;
    }

    struct Voice
    {
        public Clip? Clip;
        public int Alias;
        public double Position, Step;
        public float Gain, Target, Rise, Fall;
        public bool Paused, Releasing;
    }

    sealed class Track(WavLoop loop)
    {
        public readonly WavLoop Loop = loop;
        public float Gain, Target;
        public bool Playing, Paused;
    }

    readonly Dictionary<string, Clip> effects = new(StringComparer.Ordinal);
    readonly Dictionary<string, float[]> preloaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, Track> music = new(StringComparer.Ordinal);
    readonly List<Track> tracks = new();
    readonly Voice[] voices = new Voice[Slots];
    readonly float[] mix = new float[Block];
    readonly float ramp = (float)(1.0 / (RampSeconds * Rate));
    float master = 1f, masterTarget = 1f;

    public Limiter Limiter { get; } = new(Rate);

    /// <summary>Effect voices sounding (or fading) now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (Voice v in voices) if (v.Clip != null) n++;
            return n;
        }
    }

    /// <summary>Decodes effect files ahead of their loads (any thread: the window decodes on a worker).</summary>
    public void Preload(IEnumerable<string> paths)
    {
        foreach (string path in paths)
            if (!preloaded.ContainsKey(path) && WavData.Read(path, out _) is WavData w) preloaded[path] = w.Resampled(Rate);
    }

    public float? LoadEffect(AudioCue cue, string path, out string? error)
    {
        error = null;
        if (!preloaded.Remove(path, out float[]? samples))
        {
            WavData? w = WavData.Read(path, out error);
            if (w == null) return null;
            samples = w.Resampled(Rate);
        }
        effects[cue.Name] = new Clip(cue, samples);
        return samples.Length / (float)Rate;
    }

    public bool LoadMusic(string track, string path, out string? error)
    {
        WavLoop? loop = WavLoop.Open(path, Rate, out error);
        if (loop == null) return false;
        if (music.Remove(track, out Track? old))
        {
            tracks.Remove(old);
            old.Loop.Dispose();
        }
        var t = new Track(loop);
        music[track] = t;
        tracks.Add(t);
        return true;
    }

    public void PlayEffect(string cue, int alias, float pitch, float volume)
    {
        if (!effects.TryGetValue(cue, out Clip? clip)) return;
        // The copy this replaces fades out quickly under the new start instead of stopping dead.
        int free = -1;
        for (int i = 0; i < Slots; i++)
        {
            ref Voice v = ref voices[i];
            if (v.Clip == clip && v.Alias == alias && !v.Releasing)
            {
                v.Releasing = true;
                v.Target = 0f;
                v.Fall = (float)(1.0 / (StealSeconds * Rate));
            }
            if (v.Clip == null && free < 0) free = i;
        }
        if (free < 0) free = QuietestReleasing();
        if (free < 0) return;
        float rise = clip.Cue.NoiseOnset ? (float)(1.0 / (OnsetSeconds * Rate)) : ramp;
        voices[free] = new Voice
        {
            Clip = clip,
            Alias = alias,
            Step = pitch,
            Target = volume,
            Gain = clip.Cue.NoiseOnset ? 0f : volume,
            Rise = rise,
            Fall = ramp,
        };
    }

    int QuietestReleasing()
    {
        int best = -1;
        for (int i = 0; i < Slots; i++)
            if (voices[i].Releasing && (best < 0 || voices[i].Gain < voices[best].Gain)) best = i;
        return best;
    }

    public void PauseEffects(bool paused)
    {
        for (int i = 0; i < Slots; i++)
            if (voices[i].Clip is Clip c && !c.Cue.Interface) voices[i].Paused = paused;
    }

    public void StartMusic(string track)
    {
        if (!music.TryGetValue(track, out Track? t)) return;
        t.Loop.Rewind();
        t.Playing = true;
        t.Paused = false;
        t.Gain = 0f;
    }

    public void StopMusic(string track)
    {
        if (music.TryGetValue(track, out Track? t)) t.Playing = false;
    }

    public void PauseMusic(string track, bool paused)
    {
        if (music.TryGetValue(track, out Track? t)) t.Paused = paused;
    }

    public void SetMusicVolume(string track, float volume)
    {
        if (music.TryGetValue(track, out Track? t)) t.Target = Math.Max(0f, volume);
    }

    public void SetMasterGain(float gain) => masterTarget = Math.Clamp(gain, 0f, 1f);

    /// <summary>Nothing to feed: the owner pulls samples with <see cref="Render(Span{float})"/>.</summary>
    public void Update() { }

    /// <summary>Mixes the next samples of the sound into <paramref name="output"/> (mono, 44.1 kHz, limited).</summary>
    public void Render(Span<float> output)
    {
        for (int start = 0; start < output.Length; start += Block)
        {
            Span<float> block = mix.AsSpan(0, Math.Min(Block, output.Length - start));
            block.Clear();
            for (int i = 0; i < Slots; i++)
                if (voices[i].Clip != null) MixVoice(ref voices[i], block);
            foreach (Track t in tracks) MixTrack(t, block);
            for (int i = 0; i < block.Length; i++)
            {
                master = Toward(master, masterTarget, ramp);
                block[i] *= master;
            }
            Limiter.Process(block);
            block.CopyTo(output[start..]);
        }
    }

    /// <summary>The next samples as 16-bit PCM.</summary>
    public void Render(Span<short> output, Span<float> scratch)
    {
        for (int start = 0; start < output.Length; start += scratch.Length)
        {
            Span<float> part = scratch[..Math.Min(scratch.Length, output.Length - start)];
            Render(part);
            for (int i = 0; i < part.Length; i++)
                output[start + i] = (short)Math.Clamp(MathF.Round(part[i] * 32767f), -32768f, 32767f);
        }
    }

    void MixVoice(ref Voice v, Span<float> block)
    {
        float[] x = v.Clip!.Samples;
        for (int i = 0; i < block.Length; i++)
        {
            float target = v.Paused ? 0f : v.Target;
            if (v.Gain < target)
            {
                // The onset's own rise (at once, or a few ms for noise); after it, the usual ramp.
                v.Gain = Math.Min(target, v.Gain + v.Rise);
                if (v.Gain >= v.Target) v.Rise = ramp;
            }
            else if (v.Gain > target) v.Gain = Math.Max(target, v.Gain - (v.Releasing ? v.Fall : ramp));
            if (v.Releasing && v.Gain <= 0f) { v.Clip = null; return; }
            // Held while paused and silent: it resumes where it stopped.
            if (v.Paused && v.Gain <= 0f) return;
            int p = (int)v.Position;
            if (p >= x.Length) { v.Clip = null; return; }
            float frac = (float)(v.Position - p);
            float a = x[p], b = p + 1 < x.Length ? x[p + 1] : 0f;
            block[i] += (a + (b - a) * frac) * v.Gain;
            v.Position += v.Step;
        }
    }

    void MixTrack(Track t, Span<float> block)
    {
        if (!t.Playing && t.Gain <= 0f) return;
        for (int i = 0; i < block.Length; i++)
        {
            float target = t.Playing && !t.Paused ? t.Target : 0f;
            t.Gain = Toward(t.Gain, target, ramp);
            if (t.Gain <= 0f)
            {
                // Silent: a paused track holds its place, a stopped one is done.
                if (!t.Playing || t.Paused) return;
                t.Loop.Skip(1);
                continue;
            }
            block[i] += t.Loop.Next() * t.Gain;
        }
    }

    static float Toward(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : value > target ? Math.Max(target, value - step) : value;

    public void Dispose()
    {
        foreach (Track t in tracks) t.Loop.Dispose();
        tracks.Clear();
        music.Clear();
    }
}

/// <summary>A whole WAV file's samples as mono floats (8- or 16-bit PCM, one or two channels).</summary>
public sealed class WavData(int rate, float[] samples)
{
    public int SampleRate => rate;
    public float[] Samples => samples;

    public static WavData? Read(string path, out string? error)
    {
        if (WavInfo.Read(path, out error, out long offset) is not WavInfo info) return null;
        try
        {
            using var f = File.OpenRead(path);
            f.Seek(offset, SeekOrigin.Begin);
            var bytes = new byte[info.DataBytes];
            f.ReadExactly(bytes);
            return new WavData(info.SampleRate, WavLoop.Decode(bytes, bytes.Length, info));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The samples at another rate (linear interpolation; the same array when the rate matches).</summary>
    public float[] Resampled(int to)
    {
        if (to == rate) return samples;
        int n = (int)((long)samples.Length * to / rate);
        var y = new float[n];
        double step = rate / (double)to;
        for (int i = 0; i < n; i++)
        {
            double pos = i * step;
            int p = (int)pos;
            float a = samples[p], b = p + 1 < samples.Length ? samples[p + 1] : 0f;
            y[i] = a + (b - a) * (float)(pos - p);
        }
        return y;
    }
}

/// <summary>
/// A music loop read from its file a piece at a time (never whole in memory), round and round,
/// at the mixer's rate (a file at another rate is interpolated).
/// </summary>
public sealed class WavLoop : IDisposable
{
    const int Chunk = 4096;
    readonly FileStream file;
    readonly WavInfo info;
    readonly long dataStart;
    readonly double step;
    readonly byte[] raw;
    readonly float[] buffer = new float[Chunk + 1];
    long read;
    int length;
    double position;

    WavLoop(FileStream file, WavInfo info, long dataStart, int rate)
    {
        this.file = file;
        this.info = info;
        this.dataStart = dataStart;
        step = info.SampleRate / (double)rate;
        raw = new byte[(Chunk + 1) * info.Channels * (info.BitsPerSample / 8)];
        Rewind();
    }

    public static WavLoop? Open(string path, int rate, out string? error)
    {
        if (WavInfo.Read(path, out error, out long offset) is not WavInfo info) return null;
        try
        {
            return new WavLoop(File.OpenRead(path), info, offset, rate);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>Back to the loop's first sample.</summary>
    public void Rewind()
    {
        read = 0;
        length = 0;
        position = 0;
        Refill(first: true);
    }

    public float Next()
    {
        int p = (int)position;
        while (p + 1 >= length)
        {
            Refill(first: false);
            p = (int)position;
        }
        float a = buffer[p], b = buffer[p + 1];
        float y = a + (b - a) * (float)(position - p);
        position += step;
        return y;
    }

    public void Skip(int samples)
    {
        for (int i = 0; i < samples; i++) Next();
    }

    // Keeps the last sample (the interpolation needs it) and reads the next piece after it,
    // going round to the loop's start at its end.
    void Refill(bool first)
    {
        int keep = first ? 0 : 1;
        if (!first)
        {
            buffer[0] = buffer[length - 1];
            position -= length - 1;
        }
        int frameBytes = info.Channels * (info.BitsPerSample / 8);
        long totalFrames = info.DataBytes / frameBytes;
        int want = Chunk + 1 - keep;
        int got = 0;
        while (got < want)
        {
            if (read >= totalFrames) read = 0;
            int n = (int)Math.Min(want - got, totalFrames - read);
            file.Seek(dataStart + read * frameBytes, SeekOrigin.Begin);
            file.ReadExactly(raw, 0, n * frameBytes);
            DecodeInto(raw, n * frameBytes, info, buffer.AsSpan(keep + got, n));
            got += n;
            read += n;
        }
        length = keep + got;
    }

    public static float[] Decode(byte[] bytes, int count, WavInfo info)
    {
        var y = new float[count / (info.Channels * (info.BitsPerSample / 8))];
        DecodeInto(bytes, count, info, y);
        return y;
    }

    static void DecodeInto(byte[] bytes, int count, WavInfo info, Span<float> y)
    {
        int frameBytes = info.Channels * (info.BitsPerSample / 8);
        int frames = Math.Min(y.Length, count / frameBytes);
        for (int i = 0; i < frames; i++)
        {
            float s = 0;
            for (int c = 0; c < info.Channels; c++)
            {
                int o = i * frameBytes + c * (info.BitsPerSample / 8);
                s += info.BitsPerSample == 16 ? (short)(bytes[o] | bytes[o + 1] << 8) / 32768f : (bytes[o] - 128) / 128f;
            }
            y[i] = s / info.Channels;
        }
    }

    public void Dispose() => file.Dispose();
}
