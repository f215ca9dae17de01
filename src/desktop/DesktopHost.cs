using System.Diagnostics;
using TressRun.Platform;

namespace TressRun.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public int? MaxFrames { get; init; }
    public List<(int Frame, string Path)> Screenshots { get; init; } = new();
    public bool Bench { get; init; }
    public Stopwatch? StartTime { get; init; }
}

/// <summary>Runs the engine in a desktop window.</summary>
public static class DesktopHost
{
    public static int Run(Engine engine, string firstScene, DesktopOptions options)
    {
        engine.Log.Error("The desktop window is not available in this build; use --headless.");
        return 1;
    }
}
