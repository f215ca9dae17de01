using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>The music loop of each theme, played under the run and the finale, and the sound of a level's end.</summary>
public static class ThemeMusic
{
    public static string Of(StageTheme theme) => theme switch
    {
        StageTheme.Beach => "beach",
        StageTheme.Club => "club",
        _ => "city",
    };

    /// <summary>The loop of the stored stage value's theme.</summary>
    public static string OfStored(Preferences prefs) => Of(StageRules.ThemeOf(prefs.GetInt(StageRules.StageKey, 0)));

    /// <summary>A level's end: a fanfare as the end screen opens or a sad fall at a loss, then the menu loop.</summary>
    public static void OnLevelEnded(Engine engine, LevelEnd end)
    {
        engine.Audio.Play(end.Result == LevelEvents.Clear ? "endScreen" : "lose");
        engine.Audio.PlayMusic(AudioCues.MenuMusic);
    }
}
