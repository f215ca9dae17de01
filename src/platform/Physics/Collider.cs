using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// Base of every collider. The physics layer supplies the shapes; contact hooks receive the other
/// side's collider, whose <see cref="Component.GameObject"/> and tag are what components compare.
/// A collider belongs to the nearest live <see cref="Rigidbody"/> on its object or an ancestor (a
/// compound body); without one it is a static shape that follows its transform when code moves it.
/// </summary>
public abstract class Collider : Component, IRegistered
{
    static int idSource;
    bool isTrigger;
    Vector3 center;

    internal readonly int id = Interlocked.Increment(ref idSource);
    internal ColliderShape? shape;       // the Jitter shape while live
    internal Rigidbody? attachedBody;    // owner body, or null for a static shape
    internal Jitter2.Dynamics.RigidBody? staticBody; // own static Jitter body when there is no owner
    internal PhysicsWorld? world;
    internal long stamp;                 // transform stamp the static body was last placed at
    internal Vector3 builtScale;
    internal ColliderShape? keptShape;   // set aside with a kept body while inactive (see Rigidbody.KeepBodyWhileInactive)

    /// <summary>A trigger reports overlaps but never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Reshape(); }
    }

    /// <summary>
    /// While false the collider sits out of the trigger pass: it reports no trigger overlaps and is
    /// reported by none, and the pairs it was in end without an exit. Its shape stays on its body, so
    /// mass, inertia and solid contacts are unchanged. For colliders that can matter to no one for a
    /// while (a hidden hair segment) without deactivating their objects.
    /// </summary>
    public bool ReportsOverlaps { get; set; } = true;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; Reshape(); }
    }

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => attachedBody;

    /// <summary>
    /// The shape in the collider's own frame at the given world scale (before the centre offset);
    /// null for a collider class of its own without a shape (it takes no part in the simulation).
    /// </summary>
    internal virtual Jitter2.Collision.Shapes.RigidBodyShape? CreateShape(Vector3 scale) => null;

    /// <summary>Extra rotation of the shape in the collider's frame (a capsule's axis).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Rebuilds the shape after a size change while live.</summary>
    protected void Reshape()
    {
        keptShape = null;
        world?.ReshapeCollider(this);
    }

    void IRegistered.Register(Engine engine, bool live)
    {
        if (live) PhysicsWorld.Of(engine).AddCollider(this);
        else world?.RemoveCollider(this, keepShape: attachedBody is { KeepBodyWhileInactive: true });
    }

    void IRegistered.Unregister(Engine engine) => world?.RemoveCollider(this);
}
