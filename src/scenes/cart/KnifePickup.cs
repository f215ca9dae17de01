using System.Numerics;
using TressRun.Game.CartRun;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Scenes.Cart;

/// <summary>A knife pickup's scene event: the runner that touches it gets the knife hung again.</summary>
public sealed class KnifePickup : Component
{
    /// <summary>The knife assembly to hang.</summary>
    public KnifeObject? knife;

    public override void OnTriggerEnter(Collider other)
    {
        if (knife == null || !other.CompareTag("Player")) return;
        knife.GameObject.SetActive(true);
        knife.CreateKnife();
        // The rope is handed over already running with the runner, not jerked from a standstill.
        RunForward? run = PlayerManager.instance?.player?.GameObject.GetComponent<RunForward>();
        Vector3 carried = new(0, 0, run != null && run.IsActiveAndEnabled && !run.Finished ? run.speed : 0f);
        foreach (Rigidbody? link in knife.rigidbodies)
            if (link != null) link.Velocity = carried;
        GetComponent<ItemKnife>()?.particle?.Play();
        GameObject.SetActive(false);
    }
}
