using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// A desktop has no vibration motor: each haptic is logged and shown through
/// <see cref="ScreenEffects.Haptic"/> (a short camera shake or a thin glow at the screen's edge),
/// which the "screenShake" setting turns off.
/// </summary>
public sealed class DesktopHaptics(Engine engine) : IHaptics
{
    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind)
    {
        Played.Add(kind);
        engine.Log.Info($"Haptic: {kind}");
        engine.Render.Effects.Haptic(kind, engine.Time.RealtimeSinceStartup);
    }
}
