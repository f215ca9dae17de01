using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game;

/// <summary>
/// How a level ended: "clear" (the end screen opened) or "lose" (the losing screen opened), the
/// level shown (counter + 1), the stage value, the crowd at that moment, and the level counter as
/// the analytics events carry it (1 when no counter is stored).
/// </summary>
public readonly record struct LevelEnd(string Result, int Level, int Stage, int Crowd, int TrackedCounter);

/// <summary>A battle decided at a rival: the crowd that met her, her strength, and whether it won.</summary>
public readonly record struct BattleOutcome(int Crowd, int Strength, bool Won, int Level, int Stage);

/// <summary>
/// The one place where a level ends, per engine. The end screen and the battle report here; the
/// kit's level-clear call, the run report's recorder and any other listener subscribe here.
///
/// When the events run in the frame:
/// 1. <see cref="LevelEnded"/> runs at once, inside the hook that ends the level, once per level:
///    a clear inside the end screen's per-frame hook (<see cref="Component.Update"/>, after the
///    frame's physics steps and pointer events) in the frame the end screen opens, with the end
///    screen already active and its counters set; a loss inside the contacts of the physics step
///    in which the player meets a stronger rival (so <see cref="EngineTime.InFixedStep"/> is true),
///    with the losing screen already active.
/// 2. A second end before the stage manager opens the next level is ignored.
/// 3. <see cref="BattleDecided"/> runs at each rival, inside the same contact, before a loss's
///    <see cref="LevelEnded"/>.
/// Listeners run in subscription order; the kit's call is subscribed first. A listener that throws
/// is logged as an exception and the others still run. Raising allocates nothing.
/// </summary>
public sealed class LevelEvents
{
    public const string Clear = "clear";
    public const string Lose = "lose";

    readonly Engine engine;
    readonly List<Action<LevelEnd>> ended = new();
    readonly List<Action<BattleOutcome>> battles = new();
    Action<LevelEnd>[] endedNow = [];
    Action<BattleOutcome>[] battlesNow = [];
    bool levelOver;

    LevelEvents(Engine engine)
    {
        this.engine = engine;
        LevelEnded += KitCalls.OnLevelEnded;
        LevelEnded += end => ThemeMusic.OnLevelEnded(engine, end);
        LevelEnded += end => LossStreak.OnLevelEnded(engine, end);
    }

    /// <summary>The events of <paramref name="engine"/>, made on first use.</summary>
    public static LevelEvents Of(Engine engine) => engine.Services.GetOrAdd(engine, static e => new LevelEvents(e));

    public event Action<LevelEnd> LevelEnded
    {
        add => ended.Add(value);
        remove => ended.Remove(value);
    }

    public event Action<BattleOutcome> BattleDecided
    {
        add => battles.Add(value);
        remove => battles.Remove(value);
    }

    /// <summary>True once the level under way has ended, until the next level opens.</summary>
    public bool LevelOver => levelOver;

    /// <summary>Listeners of <see cref="LevelEnded"/> (leak checks).</summary>
    public int ListenerCount => ended.Count + battles.Count;

    /// <summary>A level opens: the next end is reported again.</summary>
    public void BeginLevel() => levelOver = false;

    /// <summary>Reports the end of the level under way; false when it has already ended.</summary>
    public bool EndLevel(string result, int crowd)
    {
        if (levelOver) return false;
        levelOver = true;
        Preferences prefs = engine.Prefs;
        var end = new LevelEnd(result, StoredProgress.ShownLevel(prefs), StoredProgress.Stage(prefs), crowd, StoredProgress.TrackedCounter(prefs));
        int n = Snapshot(ended, ref endedNow);
        for (int i = 0; i < n; i++)
        {
            try { endedNow[i](end); }
            catch (Exception ex) { engine.ReportFailure("a level-ended listener", ex); }
        }
        return true;
    }

    /// <summary>Reports a battle decided at a rival.</summary>
    public void DecideBattle(int crowd, int strength)
    {
        Preferences prefs = engine.Prefs;
        var outcome = new BattleOutcome(crowd, strength, crowd >= strength, StoredProgress.ShownLevel(prefs), StoredProgress.Stage(prefs));
        int n = Snapshot(battles, ref battlesNow);
        for (int i = 0; i < n; i++)
        {
            try { battlesNow[i](outcome); }
            catch (Exception ex) { engine.ReportFailure("a battle listener", ex); }
        }
    }

    // The listeners present when the event is raised: one that unsubscribes meanwhile skips none.
    static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(4, list.Count * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
