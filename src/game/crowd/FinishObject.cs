using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// One stair step of the finale: while <see cref="finish"/> is on it eases up to 9 units per
/// <see cref="step"/> above where it started, covering the same fraction of the rest each physics step.
/// </summary>
public sealed class FinishObject : Component
{
    public bool finish;
    /// <summary>The step's number counted from the ground.</summary>
    public int step;

    Vector3 pos;

    public override void Start() => pos = Transform.Position;

    public override void FixedUpdate()
    {
        if (!finish) return;
        float f = Math.Clamp(Time.FixedDeltaTime, 0f, 1f);
        Vector3 goal = pos + new Vector3(0, 9f * step, 0);
        Vector3 p = Transform.Position;
        Transform.Position = p + (goal - p) * f;
    }
}
