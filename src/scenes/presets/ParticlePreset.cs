using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes;

/// <summary>
/// The settings of one kind of particle effect. Only what a preset names is set; everything else
/// keeps the emitter's own default (<see cref="ParticleSystem"/>).
/// </summary>
public sealed record ParticlePreset
{
    public int? Burst { get; init; }
    public bool? Loop { get; init; }
    public float? RatePerSecond { get; init; }
    public bool? PlayOnAwake { get; init; }
    /// <summary>Seconds of emission after a play (ignored when looping).</summary>
    public float? Duration { get; init; }
    public int? MaxParticles { get; init; }
    public (float Min, float Max)? Speed { get; init; }
    public (float Min, float Max)? Life { get; init; }
    public float? StartSize { get; init; }
    public float? EndSize { get; init; }
    public Color? StartColor { get; init; }
    public Color? EndColor { get; init; }
    public Vector3? Gravity { get; init; }
    public ParticleShape? Shape { get; init; }
    /// <summary>Cone half-angle in degrees.</summary>
    public float? ConeAngle { get; init; }

    /// <summary>The same effect in one colour that fades out to nothing.</summary>
    public ParticlePreset Fading(Color color) => this with { StartColor = color, EndColor = color.WithAlpha(0) };

    /// <summary>A child of <paramref name="parent"/> at a local position with this effect.</summary>
    public ParticleSystem AddChild(GameObject parent, string name, Vector3 localPosition = default) =>
        AddTo(parent.CreateChild(name, localPosition));

    /// <summary>Adds an emitter with this effect to <paramref name="go"/>.</summary>
    public ParticleSystem AddTo(GameObject go)
    {
        var p = go.AddComponent<ParticleSystem>();
        if (MaxParticles is int max) p.MaxParticles = max;
        if (Burst is int burst) p.Burst = burst;
        if (Loop is bool loop) p.Loop = loop;
        if (RatePerSecond is float rate) p.RatePerSecond = rate;
        if (PlayOnAwake is bool onAwake) p.PlayOnAwake = onAwake;
        if (Duration is float duration) p.Duration = duration;
        if (Speed is var (speedMin, speedMax)) { p.StartSpeedMin = speedMin; p.StartSpeedMax = speedMax; }
        if (Life is var (lifeMin, lifeMax)) { p.LifeMin = lifeMin; p.LifeMax = lifeMax; }
        if (StartSize is float startSize) p.StartSize = startSize;
        if (EndSize is float endSize) p.EndSize = endSize;
        if (StartColor is Color start) p.StartColor = start;
        if (EndColor is Color end) p.EndColor = end;
        if (Gravity is Vector3 gravity) p.Gravity = gravity;
        if (Shape is ParticleShape shape) p.Shape = shape;
        if (ConeAngle is float cone) p.ConeAngle = cone;
        return p;
    }
}

/// <summary>The game's particle effects by name, so a designer finds "the saw's sparks" here.</summary>
public static class ParticlePresets
{
    /// <summary>Hot sparks off a saw blade as it cuts: a short, wide cone that falls fast.</summary>
    public static readonly ParticlePreset Sparks = new()
    {
        Burst = 28,
        Duration = 0.3f,
        Speed = (3f, 8f),
        Life = (0.2f, 0.5f),
        StartSize = 0.12f,
        EndSize = 0.02f,
        StartColor = new Color(1f, 0.9f, 0.4f),
        EndColor = new Color(1f, 0.35f, 0.05f, 0f),
        Shape = ParticleShape.Cone,
        ConeAngle = 50f,
        Gravity = new Vector3(0, -14f, 0),
    };

    /// <summary>The demo scene's water fountain: a steady, narrow jet of blue drops.</summary>
    public static readonly ParticlePreset Fountain = new()
    {
        Loop = true,
        PlayOnAwake = true,
        Shape = ParticleShape.Cone,
        RatePerSecond = 40,
        Burst = 0,
        MaxParticles = 128,
        Speed = (6f, 9f),
        StartSize = 0.45f,
        EndSize = 0.1f,
        Life = (0.8f, 1.3f),
        StartColor = Color.FromHex(0x6fd0ff),
        EndColor = Color.FromHex(0xffffff, 0),
    };

    /// <summary>A spark fountain on the finale's dance floor, in its own colour (<see cref="ParticlePreset.Fading"/>).</summary>
    public static readonly ParticlePreset ConcertFountain = new()
    {
        Burst = 10,
        Loop = true,
        RatePerSecond = 40,
        MaxParticles = 64,
        Speed = (8f, 14f),
        StartSize = 0.45f,
        EndSize = 0.1f,
        Shape = ParticleShape.Cone,
        ConeAngle = 12,
        Gravity = new Vector3(0, -4, 0),
    };

    /// <summary>The confetti shower over the finale when a level is won.</summary>
    public static readonly ParticlePreset WinConfetti = new()
    {
        Burst = 120,
        Duration = 1.5f,
        MaxParticles = 360,
        Speed = (4f, 10f),
        StartColor = Color.FromHex(0xffeb3b),
        EndColor = Color.FromHex(0xff4081),
    };

    /// <summary>The pooled burst where the player picks something up on the run.</summary>
    public static readonly ParticlePreset PickupBurst = new()
    {
        Burst = 24,
        MaxParticles = 72,
        Speed = (2f, 5f),
        StartColor = Color.FromHex(0x80deea),
        EndColor = Color.FromHex(0xffffff).WithAlpha(0),
    };

    /// <summary>The little pop of a flower sticker.</summary>
    public static readonly ParticlePreset StickerPop = new() { Burst = 6 };

    /// <summary>A man's floating aura while he is smitten (looping, rising slowly; colour by <see cref="ParticlePreset.Fading"/>).</summary>
    public static readonly ParticlePreset ManAura = new()
    {
        Loop = true,
        Burst = 0,
        RatePerSecond = 6,
        Speed = (0.5f, 1.5f),
        Gravity = new Vector3(0, 1f, 0),
        MaxParticles = 24,
    };

    /// <summary>A man's one-off puff (joining the crowd, stepping in garbage; colour by <see cref="ParticlePreset.Fading"/>).</summary>
    public static readonly ParticlePreset ManPuff = ManAura with { Loop = false, Burst = 16, RatePerSecond = 0 };

    /// <summary>The soap bubbles that drift down from a shampoo arch all the time.</summary>
    public static readonly ParticlePreset ShampooBubbles = new()
    {
        Loop = true,
        Burst = 0,
        RatePerSecond = 8,
        PlayOnAwake = true,
        StartColor = new Color(1, 1, 1, 0.8f),
        Gravity = new Vector3(0, -0.5f, 0),
        MaxParticles = 32,
    };

    /// <summary>The splash of shampoo over the player's head when the hair grows.</summary>
    public static readonly ParticlePreset ShampooBurst = new()
    {
        Burst = 40,
        StartColor = new Color(0.6f, 0.85f, 1f),
        EndColor = new Color(1f, 1f, 1f, 0f),
        StartSize = 0.35f,
        Gravity = new Vector3(0, -2f, 0),
    };

    /// <summary>The burst of a stack object knocked off the cart.</summary>
    public static readonly ParticlePreset StackBreak = new() { Burst = 12, StartColor = Color.FromHex(0xfff3b0) };

    /// <summary>The juice of a fruit cut in two, in the colour of its flesh (<c>with { StartColor = ... }</c>).</summary>
    public static readonly ParticlePreset FruitJuice = new() { Burst = 24 };

    /// <summary>The knife pickup's flash: the emitter's defaults.</summary>
    public static readonly ParticlePreset KnifePickupFlash = new();

    /// <summary>The cart run's pooled sparkle where an item is picked up.</summary>
    public static readonly ParticlePreset CartPickupSparkle = new()
    {
        Burst = 18,
        StartColor = Color.FromHex(0xfff275),
        EndColor = Color.FromHex(0xff8fab).WithAlpha(0),
    };
}
