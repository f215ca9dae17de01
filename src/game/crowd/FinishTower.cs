using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>The finish tower; it notices the player's contact and does nothing further with it.</summary>
public sealed class FinishTower : Component
{
    public TestScript? player;

    public override void OnTriggerEnter(Collider other)
    {
        _ = other.CompareTag("Player");
    }
}
