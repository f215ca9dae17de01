using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>Spins a saw blade a fixed number of degrees every frame, about its own z axis.</summary>
public sealed class SawRotate : Component
{
    /// <summary>Degrees per frame; deliberately not scaled by the frame time.</summary>
    public float speed;

    public override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 0, speed));
}
