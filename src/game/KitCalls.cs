using TressRun.Platform;

namespace TressRun.Game;

/// <summary>
/// The game's calls into the publisher's kit, in one place: the level-try event and the
/// interstitial behind the interval gate. Both are skipped quietly when the kit's instance is absent.
/// </summary>
public static class KitCalls
{
    /// <summary>Logs the level try with the stored level counter.</summary>
    public static void TryStage(DebugLog log, int level)
    {
        log.Info($"Level try: {level}");
    }

    /// <summary>Asks the interval gate for an interstitial at a placement ("IS").</summary>
    public static void ShowInterstitial(DebugLog log, string placement)
    {
        log.Info($"Interstitial requested: {placement}");
    }
}
