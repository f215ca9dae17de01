using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>Marks a knife pickup on the track.</summary>
public sealed class ItemKnife : Component
{
    public ParticleSystem? particle;

    /// <summary>Kept for scene events; the pickup's effect is played elsewhere.</summary>
    public void PlayParticle() { }
}
