using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// Switches the finale's stair steps on when the player crosses it, so they rise while the crowd
/// gathers; when the level is rebuilt it switches them off and puts them back where they started.
/// </summary>
public sealed class StairSwitch : Component
{
    public FinishObject[] steps = [];

    Vector3[] starts = [];

    public override void Awake()
    {
        starts = new Vector3[steps.Length];
        for (int i = 0; i < steps.Length; i++) starts[i] = steps[i].Transform.Position;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        for (int i = 0; i < steps.Length; i++) steps[i].finish = true;
    }

    public override void OnDisable()
    {
        for (int i = 0; i < steps.Length && i < starts.Length; i++)
        {
            steps[i].finish = false;
            steps[i].Transform.Position = starts[i];
        }
    }
}
