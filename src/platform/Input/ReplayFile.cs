using System.Globalization;

namespace TressRun.Platform;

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
        ReplayHeader header = ReplayFormat.ReadHeader(d, out int p);
        if (header.Version != expectedVersion) throw new ReplayException($"it was recorded by version {header.Version}; this is version {expectedVersion}");

        var frames = new List<ReplayFrame>();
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
            ReplayFormat.Record read = ReplayFormat.ReadRecord(d, ref p, out ReplayFrame? frame, out long end);
            if (read == ReplayFormat.Record.Damaged)
            {
                stopped = $"the record at byte {start} is cut short or damaged, after {Played(last)}";
                break;
            }
            if (read == ReplayFormat.Record.ChecksumMismatch)
            {
                stopped = $"the record at byte {start} is damaged (checksum mismatch), after {Played(last)}";
                break;
            }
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
}

/// <summary>A replay file that cannot be played: not a replay, another format or build, or a damaged header.</summary>
public sealed class ReplayException(string message) : Exception(message);
