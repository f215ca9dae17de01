/*
 * Declares the key lists and window switches that players may change, each with its default.
 * SettingsTable joins the array at the end into its key index, and readers get checked values
 * through Settings.Get.
 */
namespace TressRun.Platform;

/// <summary>Settings of the keys and the window (see <see cref="SettingsTable"/>).</summary>
public static class InputSettings
{
    public static readonly TextSetting Left = Keys("keys.left", "Left,A", "keys that steer left");
    public static readonly TextSetting Right = Keys("keys.right", "Right,D", "keys that steer right");
    public static readonly TextSetting Tap = Keys("keys.tap", "Space", "keys that tap (press and release like a finger)");
    public static readonly TextSetting Pause = Keys("keys.pause", "Escape,P", "keys that pause and resume");
    public static readonly TextSetting Mute = Keys("keys.mute", "M", "keys that mute and unmute the sound");
    public static readonly TextSetting FullscreenKey = Keys("keys.fullscreen", "F11", "keys that toggle borderless fullscreen (and store it in fullscreen)");
    public static readonly BoolSetting Fullscreen = new("fullscreen", false, "start in borderless fullscreen (the fullscreen key, F11, and the settings screen toggle it)");
    public static readonly BoolSetting VSync = new("vsync", true, "wait for the screen's refresh before showing a frame");

    /// <summary>
    /// Must stay below the fields: static initializers run in textual order, so an earlier array
    /// would hold nulls.
    /// </summary>
    public static readonly Setting[] All = [Left, Right, Tap, Pause, Mute, FullscreenKey, Fullscreen, VSync];

    /// <summary>
    /// The check judges the whole list, so one refused entry makes the setting read as all of its
    /// default keys.
    /// </summary>
    static TextSetting Keys(string key, string defaultKeys, string meaning)
        => new(key, defaultKeys, meaning, "a comma-separated list of key names", KeyBindings.IsKeyList);
}
