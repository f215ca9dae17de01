namespace TressRun.Platform;

/// <summary>
/// What a run reports at exit (--report): the shell fills in frames, game seconds and exceptions;
/// the game adds one entry per level result.
/// </summary>
public sealed class RunReport
{
    public List<LevelResult> Levels { get; } = new();

    /// <summary>Raised after a level result is added (the shell quits after --levels results).</summary>
    public event Action<LevelResult>? LevelAdded;

    public void Add(LevelResult result)
    {
        Levels.Add(result);
        LevelAdded?.Invoke(result);
    }
}

/// <summary>One played level: the level shown, the stage value, "clear" or "lose", the crowd size and the game seconds it took.</summary>
public sealed record LevelResult(int Level, int Stage, string Result, int Crowd, double GameSeconds);
