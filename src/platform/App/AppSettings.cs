/*
 * Declares the application's settings as shared static objects, each holding a key, a default, a
 * help text and, for some kinds, the permitted choices or bounds. The fields are initialized once,
 * in textual order, and the array at the end gathers the finished objects. Nothing here applies a
 * value.
 */
namespace TressRun.Platform;

/// <summary>Settings of the application and its desktop shell (see <see cref="SettingsTable"/>).</summary>
public static class AppSettings
{
    /// <summary>
    /// AdUnitID and VideoAndUrl single out only iOS; any other platform takes the Android ids and
    /// store links.
    /// </summary>
    public static readonly ChoiceSetting Platform = new("platform", "desktop", ["desktop", "android", "ios"],
        "`android` or `ios` make the kit behave as on that phone (production endpoint, 10 retries, ad ids of that platform)");
    public static readonly TextSetting NextScene = new("splash.nextScene", "Loading",
        "the scene the splash hands over to (an unknown scene falls back to `Loading`, then `GameScene`)");
    public static readonly BoolSetting NoAds = new("remote.noAds", false,
        "the remote setting \"noAds\" as the loading scene reads and logs it");
    public static readonly BoolSetting ScreenShake = new("screenShake", true,
        "false turns every camera shake and the haptics' glow at the screen's edge off");
    public static readonly BoolSetting PauseOnFocusLoss = new("pauseOnFocusLoss", true,
        "pause the game while its window has lost the focus");
    public static readonly IntSetting AutoplayBonusEvery = new("autoplay.bonusEvery", 0, 0, 1000,
        "with `--autoplay`: after every N-th level result the built-in player takes the bonus run from the start screen and comes back (0 never)");
    /// <summary>
    /// By the scaling in the text, skill 0.6 leaves 0.4 of each slip: a delay of 0.18 s, aim up to
    /// 0.8 units off and hazards seen 11.2 units ahead.
    /// </summary>
    public static readonly FloatSetting AutoplaySkill = new("autoplay.skill", 1f, 0f, 1f,
        "with `--autoplay`: how well the built-in player plays. 1 is flawless (sees every hazard in time, steers exactly, takes the nearest haul); " +
        "below it the player is a person whose slips grow as the skill falls: at 0 it acts on what it saw 0.45 s ago, aims up to 2 units off a new target and " +
        "over- or undershoots it (steering gain 0.4 to 1.6), sees saws and phones 7 units ahead instead of 14 and misses half of them, keeps 2.3 units off them " +
        "instead of 3.5, looks for men and shampoo 30 units ahead instead of 45, overlooks 30 % of them and chooses among them with up to 20 units of handicap; " +
        "each slip scales with 1 - skill (0.6 is an average player, 0.3 a novice)");

    /// <summary>
    /// With the default, stage value 26 opens layout 1 and 30 opens layout 5.
    /// </summary>
    public static readonly BoolSetting LayoutReuse = new("layouts.reuse", true,
        "beach and club stage values from 26 on open the layout 25 places earlier; false opens layout N for stage value N, so every layout can be played");

    public static readonly BoolSetting DevTools = new("dev.tools", false,
        "shows the developer's tools: the DEV button with its level buttons (back, reset, next), F1 for them and F2 for the ad test panel");

    /// <summary>
    /// Must stay below the other fields: static initializers run top to bottom, so a setting
    /// declared after this array would be captured as null. A new setting has to be added here by
    /// hand.
    /// </summary>
    public static readonly Setting[] All = [Platform, NextScene, NoAds, ScreenShake, PauseOnFocusLoss, AutoplayBonusEvery, AutoplaySkill, LayoutReuse, DevTools];
}
