/*
 * Simulates short-lived particles on the CPU and exposes the live ones as a span for drawing. Play
 * resets the timers and emits the burst, then Update adds particles at the set rate until the
 * duration runs out, and ages, moves and fades those in flight whether or not the emitter is still
 * playing. Live particles fill the front of one array, up to the alive count, and slots beyond it
 * hold stale data. Removal swaps entries, so their order carries no meaning.
 */
using System.Numerics;

namespace TressRun.Platform;

public enum ParticleShape { Sphere, Cone, Box }

/// <summary>
/// A small pooled emitter: a burst at play, an optional rate while playing, particles with
/// velocity, gravity and fading size and colour. Particles live in a fixed array; nothing is
/// allocated while it plays.
/// </summary>
public sealed class ParticleSystem : Component, IRegistered
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public Color Color;
    }

    Particle[] particles = new Particle[64];
    int alive;
    float emitCarry;
    float playTime;

    public int MaxParticles
    {
        get => particles.Length;
        // A new size drops the particles in flight, since the old array is not copied; zero,
        // negative or unchanged sizes are ignored.
        set { if (value > 0 && value != particles.Length) { particles = new Particle[value]; alive = 0; } }
    }

    public bool PlayOnAwake { get; set; }
    public bool Loop { get; set; }
    /// <summary>Seconds the emitter keeps emitting after Play (ignored when looping).</summary>
    public float Duration { get; set; } = 0.5f;
    public int Burst { get; set; } = 20;
    public float RatePerSecond { get; set; }
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 5f;
    public float LifeMin { get; set; } = 0.4f;
    public float LifeMax { get; set; } = 0.9f;
    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    /// <summary>Cone half-angle in degrees, around the object's up axis.</summary>
    public float ConeAngle { get; set; } = 25f;
    public bool IsPlaying { get; private set; }
    public int AliveCount => alive;
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    public override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the effect; one that is playing starts again from its first burst.</summary>
    public void Play()
    {
        // Only a restart while playing clears the array; after Stop or the end of the duration,
        // leftover particles fade alongside the new burst.
        if (IsPlaying) alive = 0;
        IsPlaying = true;
        playTime = 0f;
        emitCarry = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; particles in flight fade out.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => alive = 0;

    public void Emit(int count)
    {
        GameRandom rng = Random;
        Vector3 origin = Transform.Position;
        Vector3 up = Transform.Up;
        // A full array ends the loop early, so the excess is dropped rather than replacing older
        // particles.
        for (int i = 0; i < count && alive < particles.Length; i++)
        {
            Vector3 dir = Shape switch
            {
                ParticleShape.Cone => ConeDirection(rng, up),
                _ => rng.OnUnitSphere,
            };
            ref Particle p = ref particles[alive++];
            p.Position = origin;
            p.Velocity = dir * rng.Range(StartSpeedMin, StartSpeedMax);
            p.Age = 0;
            p.Life = rng.Range(LifeMin, LifeMax);
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    Vector3 ConeDirection(GameRandom rng, Vector3 up)
    {
        Vector3 side = rng.OnUnitSphere;
        // Subtracting the part of side along up leaves a sideways offset of length 1 at most, so
        // the tilt stays within ConeAngle: at 25 degrees the offset is at most about 0.466. This
        // relies on up having unit length.
        Vector3 d = up + (side - Vector3.Dot(side, up) * up) * MathF.Tan(ConeAngle * MathUtil.Deg2Rad) * rng.Value;
        return Vector3.Normalize(d);
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsPlaying)
        {
            playTime += dt;
            if (RatePerSecond > 0)
            {
                // Carries the fraction of a particle between frames: 30 per second at 1/60 s adds
                // 0.5, so one particle leaves every second frame instead of none.
                emitCarry += RatePerSecond * dt;
                int n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
            }
            if (!Loop && playTime >= Duration) IsPlaying = false;
        }
        for (int i = 0; i < alive;)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle fills the gap, and i stays put so that the moved one is
                // also aged this frame.
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            // Expired particles were removed above, so Life is greater than Age here and the
            // division cannot be by zero, even with LifeMin at 0.
            float t = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    public override void OnDisable()
    {
        IsPlaying = false;
        alive = 0;
    }

    void IRegistered.Register(Engine engine, bool live) => RenderRegistry.Track(engine.Render.Particles, this, live);
    void IRegistered.Unregister(Engine engine) => engine.Render.Particles.Remove(this);
}
