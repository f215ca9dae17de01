using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>
/// Losing is not the end of the fun: a player who loses the same level three times in a row gets
/// one extra shampoo at the start of that level, for as long as the losses go on, and the losing
/// screen says so. The count of losses in a row and the level they were lost at are preferences
/// keys; a clear, or a loss at another level, starts the count again.
/// </summary>
public static class LossStreak
{
    /// <summary>Losses in a row at the level of <see cref="LevelKey"/>.</summary>
    public const string CountKey = "lossStreak";
    /// <summary>The level counter ("currentStage") the losses in a row were at.</summary>
    public const string LevelKey = "lossStreakLevel";
    /// <summary>Losses in a row after which the level starts with an extra shampoo.</summary>
    public const int HelpAfter = 3;
    /// <summary>Where the extra shampoo stands: on the middle of the road, just ahead of the start.</summary>
    public static readonly System.Numerics.Vector3 ExtraShampooAt = new(0f, 1.2f, 14f);
    /// <summary>The losing screen's line once the help is earned.</summary>
    public const string HelpText = "An extra shampoo waits at the start!";

    /// <summary>Counts a level's end: a loss at the same level adds one, a loss elsewhere starts at one, a clear clears.</summary>
    public static void OnLevelEnded(Engine engine, LevelEnd end)
    {
        Preferences prefs = engine.Prefs;
        int level = StoredProgress.Counter(prefs);
        using var batch = prefs.Batch();
        if (end.Result != LevelEvents.Lose)
        {
            if (prefs.HasKey(CountKey)) prefs.DeleteKey(CountKey);
            if (prefs.HasKey(LevelKey)) prefs.DeleteKey(LevelKey);
        }
        else
        {
            int count = prefs.GetInt(CountKey, 0) > 0 && prefs.GetInt(LevelKey, -1) == level ? prefs.GetInt(CountKey, 0) : 0;
            prefs.SetInt(CountKey, count == int.MaxValue ? count : count + 1);
            prefs.SetInt(LevelKey, level);
        }
        StagerManger.instance?.ShowLossHelp(Earned(prefs));
    }

    /// <summary>True when the level of the stored counter has been lost at least <see cref="HelpAfter"/> times in a row.</summary>
    public static bool Earned(Preferences prefs) =>
        prefs.GetInt(CountKey, 0) >= HelpAfter && prefs.GetInt(LevelKey, -1) == StoredProgress.Counter(prefs);
}
