namespace TressRun.Platform;

/// <summary>
/// Writes the run's sound to a WAV file (mono, 16-bit, 44.1 kHz) instead of a sound card: the game's
/// <see cref="Mixer"/> is attached as its device, and after every frame the frame's length of its
/// mix is rendered and appended. No device and no clock are involved, so a seed (or a replay) gives
/// the same file every time, with or without a window.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    readonly FileStream file;
    readonly short[] pcm = new short[4096];
    readonly float[] scratch = new float[1024];
    readonly byte[] bytes = new byte[4096 * 2];
    double owed;
    long samples;
    bool closed;

    AudioRecorder(FileStream file, Mixer mixer)
    {
        this.file = file;
        Mixer = mixer;
        file.Write(Header(0));
    }

    public Mixer Mixer { get; }
    public string Path => file.Name;
    public long Samples => samples;
    /// <summary>Why writing stopped part-way (a full disk, a lost drive), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Opens <paramref name="path"/> for writing (its folder is made) and attaches a mixer to the
    /// game's sound; null with the reason when the file cannot be written.
    /// </summary>
    public static AudioRecorder? Open(Audio audio, string path, out string? error)
    {
        error = null;
        FileStream file;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return null;
        }
        var recorder = new AudioRecorder(file, new Mixer());
        audio.Attach(recorder.Mixer);
        return recorder;
    }

    /// <summary>Renders and writes <paramref name="seconds"/> more of the mix (the frame just run).</summary>
    public void Advance(double seconds)
    {
        if (closed || Error != null || !(seconds > 0)) return;
        owed += seconds * Mixer.Rate;
        int n = (int)owed;
        owed -= n;
        while (n > 0)
        {
            int part = Math.Min(n, pcm.Length);
            Mixer.Render(pcm.AsSpan(0, part), scratch);
            for (int i = 0; i < part; i++)
            {
                bytes[2 * i] = (byte)pcm[i];
                bytes[2 * i + 1] = (byte)(pcm[i] >> 8);
            }
            try
            {
                file.Write(bytes, 0, part * 2);
            }
            catch (IOException ex)
            {
                Error = ex.Message;
                return;
            }
            samples += part;
            n -= part;
        }
    }

    /// <summary>Finishes the file: the header gets its length.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        try
        {
            file.Seek(0, SeekOrigin.Begin);
            file.Write(Header(samples));
            file.Flush();
        }
        catch (IOException ex)
        {
            Error ??= ex.Message;
        }
        finally
        {
            file.Dispose();
            Mixer.Dispose();
        }
    }

    static byte[] Header(long samples)
    {
        int data = (int)Math.Min(int.MaxValue - 36, samples * 2);
        var h = new byte[44];
        var w = new BinaryWriter(new MemoryStream(h));
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Mixer.Rate); w.Write(Mixer.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        return h;
    }
}
