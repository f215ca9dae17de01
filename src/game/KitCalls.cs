using TressRun.Kit.Ads;

namespace TressRun.Game;

/// <summary>
/// The game's calls into the publisher's kit, in one place: the level-try and level-clear events
/// and the interstitial behind the interval gate. The level clear follows the one level-ended event
/// (<see cref="LevelEvents"/>). Both are skipped quietly when the kit's instance is absent.
/// </summary>
public static class KitCalls
{
    /// <summary>Logs the level try with the stored level counter.</summary>
    public static void TryStage(int level) => EventsManager.instance?.TryStage(level);

    /// <summary>Logs the level clear with the stored level counter (the end screen opens).</summary>
    public static void ClearStage(int level) => EventsManager.instance?.ClearStage(level);

    /// <summary>The kit's part of a level end: a clear logs the level clear with the tracked counter.</summary>
    internal static void OnLevelEnded(LevelEnd end)
    {
        if (end.Result == LevelEvents.Clear) ClearStage(end.TrackedCounter);
    }

    /// <summary>Asks the interval gate for an interstitial at a placement ("IS").</summary>
    public static void ShowInterstitial(string placement) => TimeInterstitialShower.instance?.CheckTimeAndShowInterstitial(placement);
}
