using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// Adds one entry to the run's report (when the shell keeps one) for each level result, as the one
/// level-ended event reports it. It lives under a root that the stage manager switches off and on
/// for every rebuild, so being enabled marks the start of a level; it listens only while enabled.
/// </summary>
public sealed class LevelRecorder : Component
{
    double levelStart;
    LevelEvents? events;

    public override void OnEnable()
    {
        levelStart = Time.TimeAsDouble;
        events = LevelEvents.Of(Engine);
        events.LevelEnded += OnLevelEnded;
        Tally(Engine)?.Clear();
    }

    public override void OnDisable()
    {
        if (events != null) events.LevelEnded -= OnLevelEnded;
        events = null;
    }

    /// <summary>The counts of the level under way, or null when the shell keeps no report.</summary>
    public static LevelTally? Tally(Engine engine) => engine.Services.Get<RunReport>()?.Current;

    void OnLevelEnded(LevelEnd end)
    {
        RunReport? report = Engine.Services.Get<RunReport>();
        if (report == null) return;
        LevelTally tally = report.Current;
        report.Add(new LevelResult(end.Level, end.Stage, end.Result, end.Crowd, Time.TimeAsDouble - levelStart)
        {
            Layout = StagerManger.instance?.OpenedLayout ?? -1,
            RivalCrowds = tally.RivalCrowds.ToArray(),
            Cuts = tally.Cuts,
            Pickups = tally.Pickups,
            ExtraShampoo = StagerManger.instance?.ExtraShampoo == true ? 1 : 0,
            Phones = tally.Phones,
            PhoneMen = tally.PhoneMen,
            Gums = tally.Gums,
            GumCuts = tally.GumCuts,
        });
    }
}
