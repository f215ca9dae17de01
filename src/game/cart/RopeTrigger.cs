using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>A part of the knife rope that a saw cuts: the whole rope comes loose.</summary>
public sealed class RopeTrigger : Component
{
    /// <summary>The object that carries the rope's <see cref="KnifeObject"/>.</summary>
    public GameObject? parent;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Saw")) return;
        parent?.GetComponent<KnifeObject>()?.CuttingJoint();
    }
}
