using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>A constant extra force on the physics body of the same object.</summary>
public sealed class ObjectGravity : Component
{
    Rigidbody? rd;
    public Vector3 dir = -Vector3.UnitY;
    public float gravity = 9.81f;

    public override void Start() => rd = GetComponent<Rigidbody>();

    public override void Update() => rd?.AddForce(dir * gravity);
}
