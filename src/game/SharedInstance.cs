using TressRun.Platform;

namespace TressRun.Game;

/// <summary>
/// The scene's one shared instance of a manager: the first one created registers itself and its
/// object persists across scene loads; a later one is neither registered nor destroyed. A destroyed
/// instance lets go, so nothing reaches a dead manager through the static.
/// </summary>
public static class SharedInstance
{
    /// <summary>Registers <paramref name="candidate"/> when no instance is registered; true when it was.</summary>
    public static bool Claim<T>(ref T? slot, T candidate) where T : Component
    {
        if (slot != null) return false;
        slot = candidate;
        candidate.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }

    /// <summary>Clears the registration if it is <paramref name="candidate"/>'s.</summary>
    public static void Release<T>(ref T? slot, T candidate) where T : Component
    {
        if (slot == candidate) slot = null;
    }
}
