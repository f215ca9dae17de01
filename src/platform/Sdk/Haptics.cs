namespace TressRun.Platform;

public enum HapticKind { Heavy, Medium, Light, Success, Failure, Warning, Selection }

/// <summary>The haptics package: a short vibration of a named kind.</summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}

/// <summary>Haptics that only log (headless runs); the desktop adds a camera shake or flash.</summary>
public sealed class LoggingHaptics(DebugLog log) : IHaptics
{
    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind)
    {
        Played.Add(kind);
        log.Info($"Haptic: {kind}");
    }
}
