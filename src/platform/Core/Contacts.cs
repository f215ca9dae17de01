using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// Base of every collider. The physics layer supplies the shapes; contact hooks receive the other
/// side's collider, whose <see cref="Component.GameObject"/> and tag are what components compare.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but never pushes.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>A solid contact between two colliders, as given to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

/// <summary>The physics simulation as the engine sees it: one fixed step at a time.</summary>
public interface IPhysicsStepper
{
    /// <summary>Advances the simulation by one step and delivers the contacts it found.</summary>
    void Step(float dt);
}
