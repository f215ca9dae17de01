namespace TressRun.Platform;

/// <summary>
/// The engine without a window, renderer or sound, on a clock that advances by a fixed amount per
/// frame. Tests and benchmarks run real scenes through it: "run 90 frames of 1/60 s" gives the
/// same result every time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly ManualClock clock;
    readonly bool ownsDataDir;

    public HeadlessHost(int seed = 1, string? dataDir = null, bool tempDataDir = false, Settings? settings = null, string? contentRoot = null, ManualClock? clock = null)
    {
        // The clock is injected or owned; either way it moves only by the frames this host runs.
        this.clock = clock ?? new ManualClock();
        if (tempDataDir && dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "tressrun-test-" + Guid.NewGuid().ToString("N"));
            ownsDataDir = true;
        }
        var log = new DebugLog { ConsoleLevel = LogLevel.Warning };
        Engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            Seed = seed,
            Clock = this.clock,
            Settings = settings,
            Log = log,
            ContentRoot = contentRoot ?? Resources.DefaultContentRoot,
        });
    }

    public Engine Engine { get; }
    public ManualClock Clock => clock;
    public float FrameSeconds { get; set; } = 1f / 60f;
    /// <summary>When set, called before every frame (the real-time pacing of --realtime, the autoplayer).</summary>
    public Action<HeadlessHost>? BeforeFrame { get; set; }

    public void Frame() => Frame(FrameSeconds);

    public void Frame(float seconds)
    {
        BeforeFrame?.Invoke(this);
        clock.Advance(seconds);
        Engine.Frame(seconds);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public void RunFrames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose()
    {
        string? dir = Engine.DataDir;
        Engine.Dispose();
        if (ownsDataDir && dir != null)
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
