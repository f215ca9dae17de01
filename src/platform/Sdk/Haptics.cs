namespace TressRun.Platform;

public enum HapticKind { Heavy, Medium, Light, Success, Failure, Warning, Selection }

/// <summary>The haptics package: a short vibration of a named kind.</summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}

/// <summary>
/// Haptics that only record what played (headless runs); the desktop adds a camera shake or flash.
/// The first of each kind is logged, the rest only counted, so a pickup or a hit costs the run no
/// log line.
/// </summary>
public sealed class LoggingHaptics(DebugLog log) : IHaptics
{
    static readonly string[] lines = Enum.GetNames<HapticKind>().Select(n => "Haptic: " + n + " (further ones are not logged)").ToArray();
    readonly bool[] logged = new bool[lines.Length];

    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind)
    {
        Played.Add(kind);
        int k = (int)kind;
        if ((uint)k >= (uint)logged.Length || logged[k]) return;
        logged[k] = true;
        log.Info(lines[k]);
    }
}
