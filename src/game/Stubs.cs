// TEMPORARY local stand-ins until the physics lands; never merged.
using System.Numerics;
namespace TressRun.Platform
{
    public enum ForceMode { Force, Impulse }
    /// <summary>
    /// Each axis has its own bit, so values combine with |: X and Z together give 10.
    /// </summary>
    [Flags] public enum RigidbodyConstraints { None = 0, FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8 }
    public class Rigidbody : Component
    {
        public float Mass { get; set; } = 1; public Vector3 Velocity { get; set; } public RigidbodyConstraints Constraints { get; set; }
        /// <summary>
        /// The vector goes straight onto Velocity, whatever the mode or Mass: (0, 5, 0) on a
        /// resting body gives velocity (0, 5, 0).
        /// </summary>
        public void AddForce(Vector3 f, ForceMode m) { Velocity += f; }
        public void AddTorque(Vector3 t, ForceMode m) { }
    }
    public sealed class BoxCollider : Collider { public Vector3 Size { get; set; } = Vector3.One; }
    public sealed class SphereCollider : Collider { public float Radius { get; set; } = 0.5f; }
}
