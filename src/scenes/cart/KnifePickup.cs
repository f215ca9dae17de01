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
        GetComponent<ItemKnife>()?.particle?.Play();
        GameObject.SetActive(false);
    }
}
