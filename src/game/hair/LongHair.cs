using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>The shampoo pickup: the player touching it grows the hair by <see cref="count"/> + 2 segments.</summary>
public sealed class LongHair : Component
{
    /// <summary>Strength of the pickup; 0 reads as 1 and 3 as 4.</summary>
    public int count = 1;

    public override void Start()
    {
        if (count == 0) count = 1;
        else if (count == 3) count = 4;
        Transform.LocalScale *= 1f + 0.1f * count;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        HairManager? hub = HairManager.instance;
        for (int i = 0; i < count + 2; i++) hub?.LengthenHair();
        LevelRecorder.Tally(Engine)?.Pickup();
        RunSignals.Of(Engine).RaisePicked(Transform.Position, count + 2);
        GameObject.SetActive(false);
    }
}
