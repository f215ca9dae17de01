namespace TressRun.Platform;

/// <summary>
/// What a haptic looks like on a screen without a motor: heavy, failure and warning haptics a short
/// camera shake (at most <see cref="MaxShakeAmplitude"/> units for <see cref="ShakeSeconds"/>, and
/// at most one every <see cref="ShakeGap"/> seconds, so a run of saw cuts does not rattle the view),
/// medium and success haptics a thin glow along the screen's edges. Never a full-screen flash. The
/// screen-shake switch (<see cref="ShakeEnabled"/>) turns both off. Times are real seconds.
/// </summary>
public sealed class ScreenEffects
{
    public const float MaxShakeAmplitude = 0.3f;
    public const double ShakeSeconds = 0.2, ShakeGap = 0.5;
    public const double GlowSeconds = 0.35;
    public static readonly Color SuccessGlow = new(0.35f, 1f, 0.55f, 0.85f);
    public static readonly Color MediumGlow = new(1f, 0.9f, 0.45f, 0.7f);

    public bool ShakeEnabled { get; set; } = true;
    public float ShakeAmplitude { get; private set; }
    public double ShakeUntil { get; private set; }
    public double ShakeStart { get; private set; } = double.NegativeInfinity;
    public Color GlowColor { get; private set; } = Color.Clear;
    public double GlowStart { get; private set; }
    public double GlowUntil { get; private set; }

    /// <summary>Shows <paramref name="kind"/> at real time <paramref name="now"/>; kinds with no look (light, selection) show nothing.</summary>
    public void Haptic(HapticKind kind, double now)
    {
        switch (kind)
        {
            case HapticKind.Heavy: Shake(now, MaxShakeAmplitude); break;
            case HapticKind.Failure: Shake(now, MaxShakeAmplitude); break;
            case HapticKind.Warning: Shake(now, 0.2f); break;
            case HapticKind.Success: Glow(now, SuccessGlow); break;
            case HapticKind.Medium: Glow(now, MediumGlow); break;
        }
    }

    /// <summary>A shake of <paramref name="amplitude"/> (clamped) for <see cref="ShakeSeconds"/>, unless one started less than <see cref="ShakeGap"/> ago.</summary>
    public void Shake(double now, float amplitude)
    {
        if (!ShakeEnabled || now - ShakeStart < ShakeGap) return;
        ShakeAmplitude = Math.Clamp(amplitude, 0f, MaxShakeAmplitude);
        ShakeStart = now;
        ShakeUntil = now + ShakeSeconds;
    }

    /// <summary>A glow along the edges in <paramref name="color"/> for <see cref="GlowSeconds"/> (a new one replaces the old).</summary>
    public void Glow(double now, Color color)
    {
        if (!ShakeEnabled) return;
        GlowColor = color;
        GlowStart = now;
        GlowUntil = now + GlowSeconds;
    }

    /// <summary>The glow's strength at <paramref name="now"/>: 0 when none shows, rising quickly to 1 and fading out.</summary>
    public float GlowStrength(double now)
    {
        if (!ShakeEnabled || now >= GlowUntil || now < GlowStart) return 0f;
        double t = (now - GlowStart) / GlowSeconds;
        return (float)(t < 0.2 ? t / 0.2 : (1 - t) / 0.8);
    }
}
