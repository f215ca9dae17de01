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
/// shampoo the level started with after losses in a row (1, else 0); the phones she ran into and
/// the men they took, and the gum she stuck in and the saw cuts she took while stuck.
/// </summary>
public sealed record LevelResult(int Level, int Stage, string Result, int Crowd, double GameSeconds)
{
    public int Layout { get; init; } = -1;
    public IReadOnlyList<int> RivalCrowds { get; init; } = [];
    public int Cuts { get; init; }
    public int Pickups { get; init; }
    public int ExtraShampoo { get; init; }
    public int Phones { get; init; }
    public int PhoneMen { get; init; }
    public int Gums { get; init; }
    public int GumCuts { get; init; }
}

/// <summary>The counts of the level under way, kept by the run report while the level is played.</summary>
public sealed class LevelTally
{
    readonly List<int> rivalCrowds = new();

    public int Cuts { get; private set; }
    public int Pickups { get; private set; }
    public int Phones { get; private set; }
    public int PhoneMen { get; private set; }
    public int Gums { get; private set; }
    public int GumCuts { get; private set; }
    public IReadOnlyList<int> RivalCrowds => rivalCrowds;

    /// <summary>Whether she stands stuck in gum now: a saw cut then counts as a gum cut too.</summary>
    bool stuck;

    public void Clear()
    {
        Cuts = 0;
        Pickups = 0;
        Phones = 0;
        PhoneMen = 0;
        Gums = 0;
        GumCuts = 0;
        stuck = false;
        rivalCrowds.Clear();
    }

    public void Cut()
    {
        Cuts++;
        if (stuck) GumCuts++;
    }

    /// <summary>A phone took <paramref name="men"/> of her men (0 when she had none).</summary>
    public void PhoneHit(int men)
    {
        Phones++;
        PhoneMen += men;
    }

    /// <summary>She stuck in gum (true) or moves on again (false).</summary>
    public void Stuck(bool now)
    {
        if (now && !stuck) Gums++;
        stuck = now;
    }

    public void Pickup() => Pickups++;

    /// <summary>The player's crowd met a rival.</summary>
    public void RivalMet(int crowd) => rivalCrowds.Add(crowd);
}
