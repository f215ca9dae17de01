using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Cart;

/// <summary>The bonus run's camera: keeps behind and above the runner, following steering only partly.</summary>
public sealed class FollowRunner : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 9, -13);
    /// <summary>Share of the runner's sideways position the camera follows.</summary>
    public float sideShare = 0.4f;
    public float lookAhead = 8f;

    public override void LateUpdate()
    {
        if (target == null) return;
        Vector3 t = target.Position;
        Vector3 focus = new(t.X * sideShare, 1.5f, t.Z + lookAhead);
        Transform.Position = new Vector3(t.X * sideShare, 0, t.Z) + offset;
        Transform.LookAt(focus);
    }
}
