using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>The bone chain of one hair strand; the whip on a roll.</summary>
public sealed class HairBones : Component
{
    /// <summary>Whips the chain sideways.</summary>
    public void HitLastBone()
    {
    }
}
