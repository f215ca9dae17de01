using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace TressRun.Platform;

/// <summary>
/// The replay file: "TRREPLAY", a 16-bit format number, the header as length-prefixed UTF-8 JSON
/// with its CRC-32, then records, each a tag byte, its fields and the CRC-32 of both. A frame
/// record (tag 1) holds the frame's number, what of its length, clock, focus and window size
/// differs from what the reader expects, and the input events queued for it; frames with nothing
/// to say are left out. The end record (tag 2) holds the number of frames the run ran. Numbers
/// are little-endian; counts and frame numbers are LEB128 varints. Both directions live here: the
/// recorder writes through <see cref="WriteHeader"/>, <see cref="WriteFrame"/> and
/// <see cref="EndRecord"/>, and <see cref="ReplayFile"/> reads through <see cref="ReadHeader"/> and
/// <see cref="ReadRecord"/>.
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
    const byte FrameTag = 1, EndTag = 2;
    const byte HasDt = 1, HasClock = 2, HasFocus = 4, Focused = 8, HasSize = 16;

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

    // ---------------------------------------------------------------- writing

    /// <summary>Writes the start of a replay: the magic, the format number and the header with its checksum.</summary>
    internal static void WriteHeader(Stream s, ReplayHeader header)
    {
        byte[] json = header.ToJson();
        Span<byte> head = stackalloc byte[10];
        Magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[8..], FormatNumber);
        s.Write(head);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, json.Length);
        s.Write(n);
        s.Write(json);
        BinaryPrimitives.WriteUInt32LittleEndian(n, Crc32(json));
        s.Write(n);
    }

    /// <summary>
    /// Writes the record of <paramref name="r"/> into <paramref name="buffer"/> (grown when it is
    /// too small, so a frame allocates nothing once warm) and gives its length. What the frame left
    /// unsaid (a null length, clock, focus or size) is what the reader expects; the window's focus
    /// (<paramref name="focused"/>) is written in the flags either way.
    /// </summary>
    internal static int WriteFrame(ref byte[] buffer, ReplayFrame r, bool focused)
    {
        byte flags = 0;
        if (r.Dt != null) flags |= HasDt;
        if (r.Clock != null) flags |= HasClock;
        if (r.Focus != null) flags |= HasFocus;
        if (focused) flags |= Focused;
        if (r.Size != null) flags |= HasSize;
        List<InputEvent> events = r.Events;
        int need = 64 + events.Count * 11;
        if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int p = 0;
        buffer[p++] = FrameTag;
        p = WriteVarint(buffer, p, (ulong)r.Frame);
        buffer[p++] = flags;
        if (r.Dt is float dt) { BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(p), dt); p += 4; }
        if (r.Clock is double clock) { BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(p), clock); p += 8; }
        if (r.Size is (int width, int height))
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(p), width);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(p + 4), height);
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
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(p), Crc32(buffer.AsSpan(0, p)));
        return p + 4;
    }

    /// <summary>The end record of a run of <paramref name="frames"/> frames.</summary>
    internal static byte[] EndRecord(long frames)
    {
        var b = new byte[16];
        int p = 0;
        b[p++] = EndTag;
        p = WriteVarint(b, p, (ulong)frames);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p), Crc32(b.AsSpan(0, p)));
        return b[..(p + 4)];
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

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// Reads the start of a replay and gives its header; <paramref name="recordsStart"/> is where the
    /// records begin. A file that is not a replay, of another format, or whose header is damaged is
    /// refused with a <see cref="ReplayException"/>.
    /// </summary>
    internal static ReplayHeader ReadHeader(ReadOnlySpan<byte> d, out int recordsStart)
    {
        if (d.Length < 10 || !d[..8].SequenceEqual(Magic)) throw new ReplayException("it is not a Tress Run replay");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(d[8..]);
        if (format != FormatNumber) throw new ReplayException($"it is in replay format {format}; this build reads format {FormatNumber}");
        if (d.Length < 14) throw new ReplayException("it is cut short inside its header");
        int length = BinaryPrimitives.ReadInt32LittleEndian(d[10..]);
        if (length > MaxHeaderBytes) throw new ReplayException($"its header claims {length} bytes, over the limit of {MaxHeaderBytes}");
        if (length < 2 || length > d.Length - 18) throw new ReplayException("it is cut short or damaged inside its header");
        ReadOnlySpan<byte> json = d.Slice(14, length);
        if (BinaryPrimitives.ReadUInt32LittleEndian(d[(14 + length)..]) != Crc32(json)) throw new ReplayException("its header is damaged (checksum mismatch)");
        recordsStart = 18 + length;
        try
        {
            return ReplayHeader.FromJson(json);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or NullReferenceException or ArgumentException or KeyNotFoundException)
        {
            throw new ReplayException($"its header cannot be read ({ex.Message})");
        }
    }

    /// <summary>What <see cref="ReadRecord"/> found at a record's place.</summary>
    internal enum Record { Whole, Damaged, ChecksumMismatch }

    /// <summary>
    /// Reads the record at <paramref name="p"/> and moves past it: a frame (<paramref name="frame"/>)
    /// or the end record (<paramref name="frame"/> null, <paramref name="end"/> the run's frames).
    /// </summary>
    internal static Record ReadRecord(ReadOnlySpan<byte> d, ref int p, out ReplayFrame? frame, out long end)
    {
        int start = p;
        if (!TryRecord(d, ref p, out frame, out end) || p + 4 > d.Length) return Record.Damaged;
        if (BinaryPrimitives.ReadUInt32LittleEndian(d[p..]) != Crc32(d[start..p])) return Record.ChecksumMismatch;
        p += 4;
        return Record.Whole;
    }

    static bool TryRecord(ReadOnlySpan<byte> d, ref int p, out ReplayFrame? frame, out long end)
    {
        frame = null;
        end = 0;
        byte tag = d[p++];
        if (tag == EndTag)
        {
            if (!TryVarint(d, ref p, out ulong n) || n > long.MaxValue) return false;
            end = (long)n;
            return true;
        }
        if (tag != FrameTag) return false;
        if (!TryVarint(d, ref p, out ulong f) || f > long.MaxValue || p >= d.Length) return false;
        var r = new ReplayFrame { Frame = (long)f };
        byte flags = d[p++];
        if ((flags & HasDt) != 0)
        {
            if (p + 4 > d.Length) return false;
            r.Dt = BinaryPrimitives.ReadSingleLittleEndian(d[p..]);
            p += 4;
            if (!(r.Dt >= 0 && r.Dt <= 3600)) return false;
        }
        if ((flags & HasClock) != 0)
        {
            if (p + 8 > d.Length) return false;
            r.Clock = BinaryPrimitives.ReadDoubleLittleEndian(d[p..]);
            p += 8;
            if (!double.IsFinite(r.Clock.Value)) return false;
        }
        if ((flags & HasFocus) != 0) r.Focus = (flags & Focused) != 0;
        if ((flags & HasSize) != 0)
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
