using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>An item on the track that the cart picks up: it joins the top of the stack with its look.</summary>
public sealed class StackItem : Component
{
    /// <summary>Number of looks an item is drawn from.</summary>
    public const int LookCount = 7;

    /// <summary>The item's look, an index into the shared manager's looks.</summary>
    public int index;
    /// <summary>Shows the item's mesh (the engine's renderer holds the mesh; usually the same renderer as <see cref="meshRenderer"/>).</summary>
    public MeshRenderer? meshFilter;
    /// <summary>Shows the item's materials.</summary>
    public MeshRenderer? meshRenderer;

    public override void Start() => InitStackItem();

    /// <summary>Draws the item's look and shows it.</summary>
    public void InitStackItem()
    {
        index = Random.Range(0, LookCount);
        List<Obj>? looks = PlayerManager.instance?.meshList;
        if (looks == null || index >= looks.Count)
        {
            Log.Warning($"StackItem {Name}: no look {index} to show.");
            return;
        }
        looks[index].ShowOn(meshFilter, meshRenderer);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        PlayerManager.instance?.AddStackObject(index);
        ParticleManager.instance?.GetItmeParticlePlay(Transform.Position);
        GameObject.SetActive(false);
    }
}
