namespace TressRun.Platform;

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
