using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// Adds one entry to the run's report (when the shell keeps one) for each level result: a clear at
/// the end screen, a loss at the losing screen. It lives under a root that the stage manager switches
/// off and on for every rebuild, so being enabled marks the start of a level.
/// </summary>
public sealed class LevelRecorder : Component
{
    public static LevelRecorder? instance;

    double levelStart;
    bool recorded;

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnEnable()
    {
        levelStart = Time.TimeAsDouble;
        recorded = false;
    }

    /// <summary>Reports the result of the level under way; a level reports once, whatever calls follow.</summary>
    public static void Record(Engine engine, string result, int crowd)
    {
        LevelRecorder? self = instance;
        if (self != null && !self.IsDestroyed)
        {
            if (self.recorded) return;
            self.recorded = true;
        }
        RunReport? report = engine.Services.Get<RunReport>();
        if (report == null) return;
        double start = self != null && !self.IsDestroyed ? self.levelStart : 0;
        int level = engine.Prefs.GetInt("currentStage", 0) + 1;
        int stage = engine.Prefs.GetInt("stage", 0);
        report.Add(new LevelResult(level, stage, result, crowd, engine.Time.TimeAsDouble - start));
    }
}
