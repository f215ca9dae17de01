using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>Trails a target every physics step, 2 units ahead of it plus an offset.</summary>
public sealed class Cart : Component
{
    static readonly Vector3 Ahead = new(0, 0, 2);

    /// <summary>The transform to trail.</summary>
    public Transform? player;
    /// <summary>Added to the trailing position.</summary>
    public Vector3 offset;

    public override void FixedUpdate()
    {
        if (player == null) return;
        Transform.Position = player.Position + Ahead + offset;
    }
}
