namespace TressRun.Platform;

/// <summary>
/// A real-time clock that reads the same all through a frame: it takes its time from the inner
/// clock, or from a replay, when told to at the start of each frame. Every read of real time in a
/// frame then agrees, so a recorded run's real-time waits replay on the same frames.
/// </summary>
public sealed class FrameClock : IClock
{
    readonly IClock inner;

    public FrameClock(IClock inner)
    {
        this.inner = inner;
        Now = inner.Now;
    }

    public double Now { get; private set; }

    /// <summary>Takes the time for the frame that starts: the inner clock's, or a recorded one.</summary>
    public void Latch(double? recorded = null) => Now = recorded ?? inner.Now;
}
