namespace TressRun.Platform;

/// <summary>Settings of the sound (see <see cref="SettingsTable"/>); the mute key (<c>keys.mute</c>, M) flips the mute for the rest of the run.</summary>
public static class AudioSettings
{
    public static readonly FloatSetting Master = new("audio.master", 1f, 0f, 1f, "loudness of all sound");
    public static readonly FloatSetting Music = new("audio.music", 0.7f, 0f, 1f, "loudness of the music loops, under the master");
    public static readonly FloatSetting Effects = new("audio.effects", 1f, 0f, 1f, "loudness of the sound effects, under the master");
    public static readonly BoolSetting Mute = new("audio.mute", false, "silences all sound (the mute key, M, toggles it)");

    public static readonly Setting[] All = [Master, Music, Effects, Mute];
}
