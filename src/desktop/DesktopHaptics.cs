using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// A desktop has no vibration motor: each haptic is logged and shown as a short camera shake
/// (heavy, medium, warning) or a screen flash (success green, failure red). The shake obeys the
/// "screenShake" setting through <see cref="ScreenEffects.ShakeEnabled"/>.
/// </summary>
public sealed class DesktopHaptics(Engine engine) : IHaptics
{
    public List<HapticKind> Played { get; } = new();

    public void Play(HapticKind kind)
    {
        Played.Add(kind);
        engine.Log.Info($"Haptic: {kind}");
        ScreenEffects fx = engine.Render.Effects;
        double now = engine.Time.RealtimeSinceStartup;
        switch (kind)
        {
            case HapticKind.Heavy: fx.Shake(now, 0.35f, 0.25f); break;
            case HapticKind.Medium: fx.Shake(now, 0.18f, 0.15f); break;
            case HapticKind.Warning: fx.Shake(now, 0.25f, 0.3f); break;
            case HapticKind.Success: fx.Flash(now, new Color(0.2f, 0.9f, 0.3f, 0.45f), 0.3f); break;
            case HapticKind.Failure: fx.Flash(now, new Color(0.95f, 0.15f, 0.15f, 0.45f), 0.3f); break;
        }
    }
}
