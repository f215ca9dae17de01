namespace TressRun.Platform;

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
