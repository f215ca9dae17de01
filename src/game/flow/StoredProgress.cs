using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>
/// The stored progress read the one way every reader needs it, under the keys of
/// <see cref="StageRules"/>: a missing stage value or counter reads 0, except where the level
/// counter goes to the analytics events, where a missing counter reads 1.
/// </summary>
public static class StoredProgress
{
    public static int Stage(Preferences prefs) => prefs.GetInt(StageRules.StageKey, 0);

    /// <summary>
    /// The highest counter read as it is stored: a larger one (or a negative one) can only come from
    /// an edited file, and is read as this bound (or 0) so the level shown and the next advance
    /// never overflow.
    /// </summary>
    public const int MaxCounter = 999_998;

    /// <summary>The level counter, 0-based and within 0 … <see cref="MaxCounter"/>; the level shown is one more.</summary>
    public static int Counter(Preferences prefs) => Math.Clamp(StoredCounter(prefs), 0, MaxCounter);

    /// <summary>The counter as the file holds it (0 while none is stored), before the bounds.</summary>
    public static int StoredCounter(Preferences prefs) => prefs.GetInt(StageRules.CurrentStageKey, 0);

    /// <summary>The level shown: the counter plus one.</summary>
    public static int ShownLevel(Preferences prefs) => Counter(prefs) + 1;

    /// <summary>The counter as the level-try and level-clear events carry it (1 while none is stored).</summary>
    public static int TrackedCounter(Preferences prefs) => Math.Clamp(prefs.GetInt(StageRules.CurrentStageKey, 1), 0, MaxCounter);

    public static Progress Read(Preferences prefs) => new(Stage(prefs), Counter(prefs));
}
