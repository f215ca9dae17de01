using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// A solid contact between two colliders, as given to <see cref="Component.OnCollisionEnter"/>.
/// The physics layer reuses its instances from step to step: read it in the hook, do not keep it.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        => Set(collider, point, normal, relativeVelocity);

    internal void Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The other side's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; private set; }
    /// <summary>Contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; private set; }
    /// <summary>Velocity of the other side relative to this one.</summary>
    public Vector3 RelativeVelocity { get; private set; }
}

/// <summary>The physics simulation as the engine sees it: one fixed step at a time.</summary>
public interface IPhysicsStepper
{
    /// <summary>Advances the simulation by one step and delivers the contacts it found.</summary>
    void Step(float dt);
}
