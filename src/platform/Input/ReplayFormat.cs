using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TressRun.Platform;

/// <summary>
/// What a replay needs to start the run again as it was: the build, the seed, the frame length,
/// the first scene and stage, the window size, the settings given beyond the build's own, the
/// preferences at the start, and whether the built-in player played.
/// </summary>
public sealed record ReplayHeader
{
    public required string Version { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>The run had no window (the kit then closes its ads by itself).</summary>
    public bool Headless { get; init; }
    /// <summary>The frame length of every frame that records none of its own.</summary>
    public float Dt { get; init; } = 1f / 60f;
    public required string Scene { get; init; }
    public int? Stage { get; init; }
    public bool Autoplay { get; init; }
    public int Width { get; init; } = Application.DefaultScreenWidth;
    public int Height { get; init; } = Application.DefaultScreenHeight;
    /// <summary>The real-time clock when the engine was made.</summary>
    public double Clock { get; init; }
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
    /// <summary>The text of prefs.json at the start, or null for a fresh install.</summary>
    public string? Prefs { get; init; }

    internal byte[] ToJson()
    {
        var settings = new JsonObject();
        foreach (var kv in Settings.OrderBy(kv => kv.Key, StringComparer.Ordinal)) settings[kv.Key] = kv.Value;
        var o = new JsonObject
        {
            ["version"] = Version,
            ["seed"] = Seed,
            ["headless"] = Headless,
            ["dt"] = Dt,
            ["scene"] = Scene,
            ["stage"] = Stage,
            ["autoplay"] = Autoplay,
            ["width"] = Width,
            ["height"] = Height,
            ["clock"] = Clock,
            ["settings"] = settings,
            ["prefs"] = Prefs,
        };
        return Encoding.UTF8.GetBytes(o.ToJsonString());
    }

    internal static ReplayHeader FromJson(ReadOnlySpan<byte> json)
    {
        // A stranger's header: no key twice, at the top or in its settings, and preferences the
        // store would load as they stand.
        using (JsonDocument doc = JsonDocument.Parse(json.ToArray()))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the header is not an object");
            OnceEach(doc.RootElement, "the header");
            if (doc.RootElement.TryGetProperty("settings", out JsonElement given) && given.ValueKind == JsonValueKind.Object) OnceEach(given, "its settings");
        }
        JsonNode root = JsonNode.Parse(json) ?? throw new FormatException("the header is empty");
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in root["settings"]?.AsObject() ?? new JsonObject()) settings[kv.Key] = kv.Value!.GetValue<string>();
        var header = new ReplayHeader
        {
            Version = root["version"]!.GetValue<string>(),
            Seed = root["seed"]!.GetValue<int>(),
            Headless = root["headless"]!.GetValue<bool>(),
            Dt = root["dt"]!.GetValue<float>(),
            Scene = root["scene"]!.GetValue<string>(),
            Stage = root["stage"]?.GetValue<int>(),
            Autoplay = root["autoplay"]!.GetValue<bool>(),
            Width = root["width"]!.GetValue<int>(),
            Height = root["height"]!.GetValue<int>(),
            Clock = root["clock"]!.GetValue<double>(),
            Settings = settings,
            Prefs = root["prefs"]?.GetValue<string>(),
        };
        if (!(header.Dt > 0 && header.Dt <= 1)) throw new FormatException($"the frame length {header.Dt} is not between 0 and 1 s");
        if (header.Width is < 1 or > 8192 || header.Height is < 1 or > 8192) throw new FormatException($"the window size {header.Width}x{header.Height} is out of range");
        if (!double.IsFinite(header.Clock)) throw new FormatException("the start clock is not a number");
        if (header.Prefs != null && !Preferences.IsStoreText(header.Prefs, out string? why)) throw new FormatException($"its preferences cannot be read ({why})");
        return header;
    }

    static void OnceEach(JsonElement obj, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
            if (!seen.Add(p.Name)) throw new FormatException($"{where} give '{LogText.Printable(p.Name)}' twice");
    }
}

/// <summary>
/// The replay file: "TRREPLAY", a 16-bit format number, the header as length-prefixed UTF-8 JSON
/// with its CRC-32, then records, each a tag byte, its fields and the CRC-32 of both. A frame
/// record (tag 1) holds the frame's number, what of its length, clock, focus and window size
/// differs from what the reader expects, and the input events queued for it; frames with nothing
/// to say are left out. The end record (tag 2) holds the number of frames the run ran. Numbers
/// are little-endian; counts and frame numbers are LEB128 varints.
/// </summary>
public static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "TRREPLAY"u8;
    public const ushort FormatNumber = 1;

    /// <summary>
    /// Longest run a replay may claim, in game seconds (10 hours), and most frames (10 hours at
    /// 1000 frames a second); a larger claim is refused before the run starts.
    /// </summary>
    public const double MaxGameSeconds = 10 * 3600;
    public const long MaxFrames = 36_000_000;
    /// <summary>Largest header: the recorded preferences (at most 16 MB of prefs.json, escaped) and settings.</summary>
    public const int MaxHeaderBytes = 40 * 1024 * 1024;
    /// <summary>Largest replay file that is read: the header and the records of the longest run.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    internal const byte FrameTag = 1, EndTag = 2;
    internal const byte HasDt = 1, HasClock = 2, HasFocus = 4, Focused = 8, HasSize = 16;

    static readonly uint[] crcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>CRC-32 (the zlib polynomial).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>One frame of a replay: what differs from the expected and the events queued for it.</summary>
public sealed class ReplayFrame
{
    public long Frame;
    public float? Dt;
    public double? Clock;
    public bool? Focus;
    public (int Width, int Height)? Size;
    public readonly List<InputEvent> Events = new();
}

/// <summary>
/// Records a run as it happens: at the start of every frame it latches the real-time clock and
/// notes the frame's input events, focus and window size; the frame's record is written once its
/// length is known, at the start of the next frame. Writing reuses one buffer, so a frame
/// allocates nothing. <see cref="Finish"/> writes the last frame and the end record;
/// <see cref="CopyTo"/> writes a whole replay of the run so far (the crash replay). A write that
/// fails (a full disk) stops the recorder for good: it says so once through <see cref="Failed"/>
/// and the run goes on.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    readonly Engine engine;
    readonly FrameClock clock;
    readonly Stream output;
    readonly ReplayHeader header;
    readonly List<InputEvent> events = new();
    byte[] buffer = new byte[256];
    long frames;
    bool pending;
    double pendingClock, expectedClock;
    bool lastFocus = true;
    (int, int) lastSize;
    bool pendingFocusChanged, pendingFocus;
    bool pendingSizeChanged;
    (int, int) pendingSize;
    bool finished;

    public ReplayRecorder(Engine engine, FrameClock clock, Stream output, ReplayHeader header)
    {
        this.engine = engine;
        this.clock = clock;
        this.output = output;
        this.header = header;
        lastSize = (header.Width, header.Height);
        expectedClock = header.Clock;
        try { WriteStart(output, header); }
        catch (Exception ex) when (IsWriteFault(ex))
        {
            Stop(ex);
            return;
        }
        engine.Input.FrameStarted += OnFrameStarted;
    }

    public long Frames => frames;

    /// <summary>Why the recording stopped early (a write failed), or null while it is whole.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once, with the reason, when a write fails and the recorder stops.</summary>
    public event Action<string>? Failed;

    static bool IsWriteFault(Exception ex) => ex is IOException or NotSupportedException or ObjectDisposedException or UnauthorizedAccessException;

    void Stop(Exception ex)
    {
        if (Failure != null) return;
        Failure = ex.Message;
        finished = true;
        engine.Input.FrameStarted -= OnFrameStarted;
        try { output.Dispose(); } catch (Exception again) when (IsWriteFault(again)) { }
        Failed?.Invoke(Failure);
    }

    static void WriteStart(Stream s, ReplayHeader header)
    {
        byte[] json = header.ToJson();
        Span<byte> head = stackalloc byte[10];
        ReplayFormat.Magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[8..], ReplayFormat.FormatNumber);
        s.Write(head);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, json.Length);
        s.Write(n);
        s.Write(json);
        BinaryPrimitives.WriteUInt32LittleEndian(n, ReplayFormat.Crc32(json));
        s.Write(n);
    }

    void OnFrameStarted(Input input)
    {
        if (finished) return;
        WritePending();
        clock.Latch();
        events.Clear();
        IReadOnlyList<InputEvent> fed = input.FrameEvents;
        for (int i = 0; i < fed.Count; i++) events.Add(fed[i]);
        pendingClock = clock.Now;
        bool focus = engine.App.HasFocus;
        pendingFocusChanged = focus != lastFocus;
        pendingFocus = focus;
        lastFocus = focus;
        var size = (engine.App.ScreenWidth, engine.App.ScreenHeight);
        pendingSizeChanged = size != lastSize;
        pendingSize = size;
        lastSize = size;
        pending = true;
        frames++;
    }

    /// <summary>Writes the record of the frame that ran last (its length is known now).</summary>
    void WritePending()
    {
        if (!pending) return;
        pending = false;
        float dt = engine.Time.UnscaledDeltaTime;
        int length = EncodeFrame(frames - 1, dt);
        try { output.Write(buffer, 0, length); }
        catch (Exception ex) when (IsWriteFault(ex)) { Stop(ex); }
    }

    int EncodeFrame(long frame, float dt)
    {
        byte flags = 0;
        // The reader expects the header's frame length and the clock moved on by it.
        bool ownDt = BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(header.Dt);
        double expected = expectedClock + dt;
        bool ownClock = BitConverter.DoubleToInt64Bits(pendingClock) != BitConverter.DoubleToInt64Bits(expected);
        expectedClock = pendingClock;
        if (!ownDt && !ownClock && !pendingFocusChanged && !pendingSizeChanged && events.Count == 0) return 0;
        if (ownDt) flags |= ReplayFormat.HasDt;
        if (ownClock) flags |= ReplayFormat.HasClock;
        if (pendingFocusChanged) flags |= ReplayFormat.HasFocus;
        if (pendingFocus) flags |= ReplayFormat.Focused;
        if (pendingSizeChanged) flags |= ReplayFormat.HasSize;
        Ensure(64 + events.Count * 11);
        int p = 0;
        buffer[p++] = ReplayFormat.FrameTag;
        p = WriteVarint(buffer, p, (ulong)frame);
        buffer[p++] = flags;
        if (ownDt) { BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(p), dt); p += 4; }
        if (ownClock) { BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(p), pendingClock); p += 8; }
        if (pendingSizeChanged)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(p), pendingSize.Item1);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(p + 4), pendingSize.Item2);
            p += 8;
        }
        p = WriteVarint(buffer, p, (ulong)events.Count);
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent e = events[i];
            buffer[p++] = (byte)e.Kind;
            buffer[p++] = (byte)e.Key;
            buffer[p++] = (byte)e.Source;
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(p), e.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(p + 4), e.Position.Y);
            p += 8;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(p), ReplayFormat.Crc32(buffer.AsSpan(0, p)));
        return p + 4;
    }

    static byte[] EndRecord(long frames)
    {
        var b = new byte[16];
        int p = 0;
        b[p++] = ReplayFormat.EndTag;
        p = WriteVarint(b, p, (ulong)frames);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p), ReplayFormat.Crc32(b.AsSpan(0, p)));
        return b[..(p + 4)];
    }

    void Ensure(int n)
    {
        if (buffer.Length < n) buffer = new byte[Math.Max(n, buffer.Length * 2)];
    }

    static int WriteVarint(byte[] b, int p, ulong v)
    {
        while (v >= 0x80)
        {
            b[p++] = (byte)(v | 0x80);
            v >>= 7;
        }
        b[p++] = (byte)v;
        return p;
    }

    /// <summary>Writes the last frame and the end record; the recorder stops listening.</summary>
    public void Finish()
    {
        if (finished) return;
        WritePending();
        if (finished) return;
        finished = true;
        engine.Input.FrameStarted -= OnFrameStarted;
        try
        {
            output.Write(EndRecord(frames));
            output.Flush();
        }
        catch (Exception ex) when (IsWriteFault(ex)) { Stop(ex); }
    }

    /// <summary>
    /// Writes a whole replay of the run so far to <paramref name="path"/>: what is recorded, the
    /// frame under way (its length is known once it runs) and an end record after it.
    /// </summary>
    public void CopyTo(string path)
    {
        if (Failure != null) throw new IOException($"the recording stopped early ({Failure})");
        try { output.Flush(); }
        catch (Exception ex) when (IsWriteFault(ex))
        {
            Stop(ex);
            throw new IOException($"the recording stopped early ({Failure})");
        }
        using var copy = new FileStream(path, FileMode.Create, FileAccess.Write);
        if (output is FileStream file)
        {
            using var read = new FileStream(file.Name, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read.CopyTo(copy);
        }
        else if (output is MemoryStream memory)
        {
            memory.WriteTo(copy);
        }
        if (!finished)
        {
            if (pending)
            {
                // Written to the copy only: the frame's own record still follows in the recording.
                double saved = expectedClock;
                int length = EncodeFrame(frames - 1, engine.Time.UnscaledDeltaTime);
                expectedClock = saved;
                copy.Write(buffer, 0, length);
            }
            copy.Write(EndRecord(frames));
        }
    }

    public void Dispose()
    {
        engine.Input.FrameStarted -= OnFrameStarted;
        try { output.Dispose(); }
        catch (Exception ex) when (IsWriteFault(ex)) { Stop(ex); }
    }
}

/// <summary>A replay file read as far as it is whole.</summary>
public sealed class ReplayFile
{
    public required ReplayHeader Header { get; init; }
    public required List<ReplayFrame> Frames { get; init; }
    /// <summary>The frames the run ran, from the end record; null when the file has none.</summary>
    public long? FrameCount { get; init; }
    /// <summary>Why the records stop before the end record (damaged or cut short), or null for a whole file.</summary>
    public string? Stopped { get; init; }

    /// <summary>How many frames to play: all of the run, or those before the first record that is not whole.</summary>
    public long FramesToPlay => FrameCount ?? (Frames.Count == 0 ? 0 : Frames[^1].Frame + 1);

    /// <summary>
    /// Reads a replay. A file that is not a replay, of another format or build, or whose header is
    /// damaged is refused (<see cref="ReplayException"/>); damaged or missing records after a good
    /// header end the replay there, with <see cref="Stopped"/> saying where.
    /// </summary>
    public static ReplayFile Read(byte[] data, string expectedVersion)
    {
        ReadOnlySpan<byte> d = data;
        if (d.Length < 10 || !d[..8].SequenceEqual(ReplayFormat.Magic)) throw new ReplayException("it is not a Tress Run replay");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(d[8..]);
        if (format != ReplayFormat.FormatNumber) throw new ReplayException($"it is in replay format {format}; this build reads format {ReplayFormat.FormatNumber}");
        if (d.Length < 14) throw new ReplayException("it is cut short inside its header");
        int length = BinaryPrimitives.ReadInt32LittleEndian(d[10..]);
        if (length > ReplayFormat.MaxHeaderBytes) throw new ReplayException($"its header claims {length} bytes, over the limit of {ReplayFormat.MaxHeaderBytes}");
        if (length < 2 || length > d.Length - 18) throw new ReplayException("it is cut short or damaged inside its header");
        ReadOnlySpan<byte> json = d.Slice(14, length);
        if (BinaryPrimitives.ReadUInt32LittleEndian(d[(14 + length)..]) != ReplayFormat.Crc32(json)) throw new ReplayException("its header is damaged (checksum mismatch)");
        ReplayHeader header;
        try
        {
            header = ReplayHeader.FromJson(json);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or NullReferenceException or ArgumentException or KeyNotFoundException)
        {
            throw new ReplayException($"its header cannot be read ({ex.Message})");
        }
        if (header.Version != expectedVersion) throw new ReplayException($"it was recorded by version {header.Version}; this is version {expectedVersion}");

        var frames = new List<ReplayFrame>();
        int p = 18 + length;
        long? count = null;
        string? stopped = null;
        long last = -1;
        while (true)
        {
            if (p >= d.Length)
            {
                stopped = $"the file ends without its end record after {Played(last)} (cut short at byte {p})";
                break;
            }
            int start = p;
            if (!TryRecord(d, ref p, out ReplayFrame? frame, out long end) || p + 4 > d.Length)
            {
                stopped = $"the record at byte {start} is cut short or damaged, after {Played(last)}";
                break;
            }
            if (BinaryPrimitives.ReadUInt32LittleEndian(d[p..]) != ReplayFormat.Crc32(d[start..p]))
            {
                stopped = $"the record at byte {start} is damaged (checksum mismatch), after {Played(last)}";
                break;
            }
            p += 4;
            if (frame == null)
            {
                count = end;
                break;
            }
            if (frame.Frame <= last)
            {
                stopped = $"the record at byte {start} is out of order, after {Played(last)}";
                break;
            }
            last = frame.Frame;
            frames.Add(frame);
        }
        var file = new ReplayFile { Header = header, Frames = frames, FrameCount = count, Stopped = stopped };
        file.CheckLength();
        return file;
    }

    /// <summary>Refuses a replay that claims more than <see cref="ReplayFormat.MaxFrames"/> frames or <see cref="ReplayFormat.MaxGameSeconds"/> of game time.</summary>
    void CheckLength()
    {
        long frames = FramesToPlay;
        if (frames > ReplayFormat.MaxFrames)
            throw new ReplayException(string.Create(CultureInfo.InvariantCulture, $"it claims {frames} frames, over the limit of {ReplayFormat.MaxFrames}"));
        // Frames without a record of their own run the header's frame length.
        double seconds = 0;
        long recorded = 0;
        foreach (ReplayFrame f in Frames)
        {
            if (f.Frame >= frames) break;
            recorded++;
            seconds += f.Dt ?? Header.Dt;
        }
        seconds += (frames - recorded) * (double)Header.Dt;
        if (seconds > ReplayFormat.MaxGameSeconds)
            throw new ReplayException(string.Create(CultureInfo.InvariantCulture, $"it claims {seconds:0} s of game time, over the limit of {ReplayFormat.MaxGameSeconds:0} s (10 hours)"));
    }

    static string Played(long last) => last < 0 ? "no recorded frame" : string.Create(CultureInfo.InvariantCulture, $"frame {last}");

    static bool TryRecord(ReadOnlySpan<byte> d, ref int p, out ReplayFrame? frame, out long end)
    {
        frame = null;
        end = 0;
        byte tag = d[p++];
        if (tag == ReplayFormat.EndTag)
        {
            if (!TryVarint(d, ref p, out ulong n) || n > long.MaxValue) return false;
            end = (long)n;
            return true;
        }
        if (tag != ReplayFormat.FrameTag) return false;
        if (!TryVarint(d, ref p, out ulong f) || f > long.MaxValue || p >= d.Length) return false;
        var r = new ReplayFrame { Frame = (long)f };
        byte flags = d[p++];
        if ((flags & ReplayFormat.HasDt) != 0)
        {
            if (p + 4 > d.Length) return false;
            r.Dt = BinaryPrimitives.ReadSingleLittleEndian(d[p..]);
            p += 4;
            if (!(r.Dt >= 0 && r.Dt <= 3600)) return false;
        }
        if ((flags & ReplayFormat.HasClock) != 0)
        {
            if (p + 8 > d.Length) return false;
            r.Clock = BinaryPrimitives.ReadDoubleLittleEndian(d[p..]);
            p += 8;
            if (!double.IsFinite(r.Clock.Value)) return false;
        }
        if ((flags & ReplayFormat.HasFocus) != 0) r.Focus = (flags & ReplayFormat.Focused) != 0;
        if ((flags & ReplayFormat.HasSize) != 0)
        {
            if (p + 8 > d.Length) return false;
            r.Size = (BinaryPrimitives.ReadInt32LittleEndian(d[p..]), BinaryPrimitives.ReadInt32LittleEndian(d[(p + 4)..]));
            p += 8;
            if (r.Size.Value.Width is < 1 or > 8192 || r.Size.Value.Height is < 1 or > 8192) return false;
        }
        if (!TryVarint(d, ref p, out ulong n2) || n2 > (ulong)(d.Length - p) / 11) return false;
        for (ulong i = 0; i < n2; i++)
        {
            var kind = (InputEventKind)d[p];
            var key = (Key)d[p + 1];
            var source = (InputSource)d[p + 2];
            if (!Enum.IsDefined(kind) || !Enum.IsDefined(key) || !Enum.IsDefined(source)) return false;
            var at = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(d[(p + 3)..]), BinaryPrimitives.ReadSingleLittleEndian(d[(p + 7)..]));
            r.Events.Add(new InputEvent(kind, key, at, source));
            p += 11;
        }
        frame = r;
        return true;
    }

    static bool TryVarint(ReadOnlySpan<byte> d, ref int p, out ulong v)
    {
        v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (p >= d.Length) return false;
            byte b = d[p++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return true;
        }
        return false;
    }
}

/// <summary>A replay file that cannot be played: not a replay, another format or build, or a damaged header.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// Plays a replay through the input layer: only its events reach the game (the devices' and the
/// built-in player's are dropped), and at the start of each frame it sets the recorded clock,
/// focus and window size and queues the next frame's events. The frame loop asks it for each
/// frame's length.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    readonly Engine engine;
    readonly FrameClock clock;
    readonly ReplayFile file;
    int next;
    long frame = -1;
    double expectedClock;
    (int Width, int Height) size;

    public ReplayPlayer(Engine engine, FrameClock clock, ReplayFile file)
    {
        this.engine = engine;
        this.clock = clock;
        this.file = file;
        expectedClock = file.Header.Clock;
        engine.Input.ReplayOnly = true;
        size = (file.Header.Width, file.Header.Height);
        engine.App.ScreenWidth = size.Width;
        engine.App.ScreenHeight = size.Height;
        engine.Input.FrameStarted += OnFrameStarted;
        QueueEvents(0);
    }

    /// <summary>Frames played so far.</summary>
    public long FramesPlayed => frame + 1;

    public bool Done => FramesPlayed >= file.FramesToPlay;

    /// <summary>The length of the next frame to run, as recorded.</summary>
    public float NextFrameLength()
    {
        ReplayFrame? r = RecordOf(frame + 1);
        return r?.Dt ?? file.Header.Dt;
    }

    ReplayFrame? RecordOf(long f) => next < file.Frames.Count && file.Frames[next].Frame == f ? file.Frames[next] : null;

    void OnFrameStarted(Input input)
    {
        frame++;
        ReplayFrame? r = RecordOf(frame);
        float dt = r?.Dt ?? file.Header.Dt;
        double now = r?.Clock ?? expectedClock + dt;
        expectedClock = now;
        clock.Latch(now);
        if (r?.Size is (int, int) recorded) size = recorded;
        // Every frame: a window that shows the replay sets its own size before each frame.
        engine.App.ScreenWidth = size.Width;
        engine.App.ScreenHeight = size.Height;
        if (r?.Focus is bool focus) engine.App.SetFocus(focus);
        if (r != null) next++;
        QueueEvents(frame + 1);
    }

    void QueueEvents(long f)
    {
        ReplayFrame? r = RecordOf(f);
        if (r == null) return;
        foreach (InputEvent e in r.Events) engine.Input.FeedReplayed(e);
    }

    public void Dispose() => engine.Input.FrameStarted -= OnFrameStarted;
}
