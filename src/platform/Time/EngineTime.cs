namespace TressRun.Platform;

/// <summary>A source of real time in seconds. The headless host injects a fixed one.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told: tests and headless runs advance it per frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// Frame and physics time. <see cref="DeltaTime"/> is the scaled frame length, or the fixed step
/// while physics steps run. A time scale of 0 stops game time, physics and game-time waits;
/// real time never stops.
/// </summary>
public sealed class EngineTime
{
    readonly IClock clock;
    readonly double startReal;
    float timeScale = 1f;
    float deltaTime;
    float fixedDeltaTime = DefaultFixedDeltaTime;
    bool inFixedStep;

    internal EngineTime(IClock clock)
    {
        this.clock = clock;
        startReal = clock.Now;
    }

    public const float DefaultFixedDeltaTime = 0.02f;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            fixedDeltaTime = value;
            if (inFixedStep) deltaTime = value;
        }
    }
    /// <summary>Longest frame that game time accepts; a slower frame is counted as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>How fast game time runs against real time: 1 normally, 0 while the game is paused. <see cref="SetTimeScale"/> writes it.</summary>
    public float TimeScale => timeScale;

    /// <summary>The game is paused: its time scale is not above 0 (the pause, a full-screen ad).</summary>
    public bool IsPaused => !(timeScale > 0f);

    /// <summary>
    /// The one writer of the time scale (a value below 0 is 0): the stage manager's pause and retry,
    /// the pause menu, the roll prompt that closes and an ad that holds the game all go through it.
    /// </summary>
    public void SetTimeScale(float value) => timeScale = value < 0f ? 0f : value;

    /// <summary>The frame's scaled length, or the fixed step while physics steps run.</summary>
    public float DeltaTime => deltaTime;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since start (scaled).</summary>
    public double TimeAsDouble { get; private set; }
    public float GameTime => (float)TimeAsDouble;
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; internal set; }
    public double RealtimeSinceStartup => clock.Now - startReal;
    public int FrameCount { get; private set; }
    public bool InFixedStep
    {
        get => inFixedStep;
        internal set
        {
            inFixedStep = value;
            deltaTime = value ? FixedDeltaTime : FrameDelta;
        }
    }
    public int StepsThisFrame { get; internal set; }
    public long TotalSteps { get; internal set; }

    float FrameDelta { get; set; }

    internal void BeginFrame(float rawDelta)
    {
        float d = rawDelta < 0 ? 0 : rawDelta;
        UnscaledDeltaTime = d;
        UnscaledTime += d;
        float clamped = d > MaximumDeltaTime ? MaximumDeltaTime : d;
        FrameDelta = clamped * timeScale;
        deltaTime = FrameDelta;
        TimeAsDouble += FrameDelta;
    }

    internal void EndFrame() => FrameCount++;
}
