namespace TressRun.Platform;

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
    // The record of the frame under way, reused: its events are the frame's, the rest what differs.
    readonly ReplayFrame record = new();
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
        try { ReplayFormat.WriteHeader(output, header); }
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

    void OnFrameStarted(Input input)
    {
        if (finished) return;
        WritePending();
        clock.Latch();
        record.Events.Clear();
        IReadOnlyList<InputEvent> fed = input.FrameEvents;
        for (int i = 0; i < fed.Count; i++) record.Events.Add(fed[i]);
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
        // The reader expects the header's frame length and the clock moved on by it.
        bool ownDt = BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(header.Dt);
        double expected = expectedClock + dt;
        bool ownClock = BitConverter.DoubleToInt64Bits(pendingClock) != BitConverter.DoubleToInt64Bits(expected);
        expectedClock = pendingClock;
        if (!ownDt && !ownClock && !pendingFocusChanged && !pendingSizeChanged && record.Events.Count == 0) return 0;
        record.Frame = frame;
        record.Dt = ownDt ? dt : null;
        record.Clock = ownClock ? pendingClock : null;
        record.Focus = pendingFocusChanged ? pendingFocus : null;
        record.Size = pendingSizeChanged ? pendingSize : null;
        return ReplayFormat.WriteFrame(ref buffer, record, pendingFocus);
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
            output.Write(ReplayFormat.EndRecord(frames));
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
            copy.Write(ReplayFormat.EndRecord(frames));
        }
    }

    public void Dispose()
    {
        engine.Input.FrameStarted -= OnFrameStarted;
        try { output.Dispose(); }
        catch (Exception ex) when (IsWriteFault(ex)) { Stop(ex); }
    }
}
