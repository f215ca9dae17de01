namespace TressRun.Platform;

/// <summary>
/// What a run reports at exit (--report): the shell fills in frames, game seconds and exceptions;
/// the game adds one entry per level result.
/// </summary>
public sealed class RunReport
{
    public List<LevelResult> Levels { get; } = new();

    /// <summary>What the level under way has counted so far; the game empties it when a level starts.</summary>
    public LevelTally Current { get; } = new();

    /// <summary>Raised after a level result is added (the shell quits after --levels results).</summary>
    public event Action<LevelResult>? LevelAdded;

    public void Add(LevelResult result)
    {
        Levels.Add(result);
        LevelAdded?.Invoke(result);
    }
}

/// <summary>
/// One played level: the level shown, the stage value, "clear" or "lose", the crowd size and the
/// game seconds it took; then the layout opened, the crowd the player brought to each rival met
/// (in order; a loss ends the list), the saw cuts and the hair pickups taken, and the extra
/// shampoo the level started with after losses in a row (1, else 0).
/// </summary>
public sealed record LevelResult(int Level, int Stage, string Result, int Crowd, double GameSeconds)
{
    public int Layout { get; init; } = -1;
    public IReadOnlyList<int> RivalCrowds { get; init; } = [];
    public int Cuts { get; init; }
    public int Pickups { get; init; }
    public int ExtraShampoo { get; init; }
}

/// <summary>The counts of the level under way, kept by the run report while the level is played.</summary>
public sealed class LevelTally
{
    readonly List<int> rivalCrowds = new();

    public int Cuts { get; private set; }
    public int Pickups { get; private set; }
    public IReadOnlyList<int> RivalCrowds => rivalCrowds;

    public void Clear()
    {
        Cuts = 0;
        Pickups = 0;
        rivalCrowds.Clear();
    }

    public void Cut() => Cuts++;

    public void Pickup() => Pickups++;

    /// <summary>The player's crowd met a rival.</summary>
    public void RivalMet(int crowd) => rivalCrowds.Add(crowd);
}
