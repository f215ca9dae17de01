using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TressRun.Platform;

// Bodies and colliders: going live and leaving, code moves picked up before a step, poses written back after it, mass and inertia.
public sealed partial class PhysicsWorld
{
    /// <summary>Slack around a static trigger's bounds in the broad-phase tree, so that small code moves do not rebuild its tree node.</summary>
    const float TriggerMargin = 0.05f;
    /// <summary>The slack grows with the last move (this many times its length), up to the cap.</summary>
    const float TriggerMarginPerMove = 2f, TriggerMarginCap = 1f;

    /// <summary>
    /// Moves a static trigger's body without Jitter2's general move, which clears contacts, wakes
    /// neighbours and rebuilds the shape's tree node on every call: a trigger has no contacts, and its
    /// node is rebuilt only once the shape leaves the slack it was given last time.
    /// </summary>
    void MoveStaticTrigger(ColliderShape shape, Vector3 position, Quaternion rotation)
    {
        ref RigidBodyData data = ref shape.RigidBody.Data;
        float moved = Vector3.Distance(data.Position, position);
        data.Position = position;
        data.Orientation = rotation;
        shape.UpdateWorldBoundingBox();
        DynamicTree tree = world.DynamicTree;
        JBoundingBox box = shape.WorldBoundingBox;
        if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in box)) return;
        bool active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        shape.Fatten(MathF.Min(TriggerMargin + TriggerMarginPerMove * moved, TriggerMarginCap));
        tree.AddProxy(shape, active);
        shape.UpdateWorldBoundingBox();
    }

    void SyncBody(Rigidbody rb, float dt)
    {
        RigidBody b = rb.body!;
        Transform t = rb.Transform;
        long s = t.Stamp;
        bool moved = s != rb.stamp;
        rb.stamp = s;
        if (moved || rb.hasMoveTarget)
        {
            Vector3 p = rb.hasMoveTarget ? rb.movePosition : t.Position;
            Quaternion q = rb.hasMoveTarget ? rb.moveRotation : t.Rotation;
            rb.hasMoveTarget = false;
            Vector3 delta = p - (Vector3)b.Position;
            if (rb.IsKinematic && delta.LengthSquared() < TeleportDistance * TeleportDistance)
            {
                // Drive it there over the step so that it pushes dynamic bodies on the way.
                rb.keptVelocity = b.Velocity;
                rb.keptAngularVelocity = b.AngularVelocity;
                rb.driven = true;
                rb.drivenPosition = p;
                rb.drivenRotation = q;
                b.Velocity = delta / dt;
                b.AngularVelocity = AngularVelocityBetween(b.Orientation, q, dt);
            }
            else
            {
                b.Position = p;
                b.Orientation = q;
            }
            b.SetActivationState(true);
        }
        if (rb.hasPendingForce)
        {
            rb.hasPendingForce = false;
            if (!rb.IsKinematic)
            {
                b.Velocity = (Vector3)b.Velocity + rb.pendingForce * (dt / b.Mass);
                b.AngularVelocity = (Vector3)b.AngularVelocity + rb.InverseInertiaTimes(rb.pendingTorque) * dt;
            }
            rb.pendingForce = Vector3.Zero;
            rb.pendingTorque = Vector3.Zero;
        }
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion dq = to * Quaternion.Inverse(from);
        if (dq.W < 0f) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) * (angle / (sinHalf * dt));
    }

    /// <summary>Writes body poses to their transforms, parents first (the list is kept in depth order).</summary>
    void WritePoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            RigidBody b = rb.body!;
            if (rb.driven)
            {
                rb.driven = false;
                b.Velocity = rb.keptVelocity;
                b.AngularVelocity = rb.keptAngularVelocity;
            }
            else if (!b.IsActive) continue;
            // A kinematic body at rest stands where code put it, which its transform already says.
            else if (rb.IsKinematic && b.Data.Velocity == JVector.Zero && b.Data.AngularVelocity == JVector.Zero) continue;
            Transform t = rb.Transform;
            t.Position = b.Position;
            t.Rotation = b.Orientation;
        }
        // A parent's write moves its children's stamps too; record them all once every pose is in.
        for (int i = 0; i < bodies.Count; i++) bodies[i].stamp = bodies[i].Transform.Stamp;
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null || disposed) return;
        rb.world = this;
        Transform t = rb.Transform;
        // A body set aside at its last deactivation is used again, so coming back builds nothing.
        RigidBody? kept = rb.parkedBody;
        rb.parkedBody = null;
        rb.parkedIn = null;
        RigidBody b = kept ?? world.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb.body = b;
        rb.ConfigureBody();
        if (kept != null)
        {
            // Jitter2 wakes a body at the next step's start; a new body is awake at once, and so
            // this one reads until then.
            b.SetActivationState(true);
            rb.wokenAtStep = engine.Time.TotalSteps;
        }
        b.BeginCollide += onBeginCollide;
        rb.stamp = t.Stamp;
        rb.depth = Depth(t);
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > rb.depth) at--;
        bodies.Insert(at, rb);

        // Colliders in its hierarchy whose nearest body is now this one become its shapes.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            Collider c = scratchColliders[i];
            if (c.shape == null && c.keptShape != null && c.IsActiveAndEnabled) { AddCollider(c); continue; }
            if (c.shape == null || c.attachedBody == rb || FindOwner(c) != rb) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        scratchColliders.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            Joint j = joints[i];
            if (j.GameObject == rb.GameObject || j.ConnectedBody == rb) j.dirty = true;
        }
    }

    internal void RemoveBody(Rigidbody rb, bool park = false)
    {
        if (rb.body == null || rb.world != this) return;
        rb.KeepState();
        for (int i = 0; i < joints.Count; i++)
        {
            Joint j = joints[i];
            if (j.builtOwn == rb || j.builtConnected == rb)
            {
                TeardownJoint(j);
                j.dirty = true;
            }
        }
        scratchColliders.Clear();
        scratchColliders.AddRange(rb.colliders);
        for (int i = 0; i < scratchColliders.Count; i++) RemoveCollider(scratchColliders[i], keepShape: park);
        RigidBody b = rb.body;
        b.BeginCollide -= onBeginCollide;
        if (park)
        {
            // Set aside in the world: without shapes, joints or motion it meets nothing and costs nothing.
            b.MotionType = MotionType.Static;
            rb.parkedBody = b;
            rb.parkedIn = this;
        }
        else world.Remove(b);
        rb.body = null;
        rb.world = null;
        rb.driven = false;
        rb.hasMoveTarget = false;
        rb.hasPendingForce = false;
        bodies.Remove(rb);
        // Colliders left behind that stay live become static, or join a body further up.
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            Collider c = scratchColliders[i];
            if (c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy) AddCollider(c);
        }
        scratchColliders.Clear();
    }

    /// <summary>Removes a body set aside by a deactivation, once its rigidbody is destroyed.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (rb.parkedBody == null || rb.parkedIn != this) return;
        if (!disposed) world.Remove(rb.parkedBody);
        rb.parkedBody = null;
        rb.parkedIn = null;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (c.shape != null || disposed) return;
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Rigidbody? owner = FindOwner(c);
        // The shape set aside with a kept body serves again on its return, if nothing about it changed.
        ColliderShape? kept = c.keptShape;
        // A collider that comes back before the kept body on its object waits for that body, which
        // takes it on as it goes live (see AddBody), rather than turning static for a moment.
        if (kept != null && owner == null && c.GameObject.GetComponent<Rigidbody>() is { parkedBody: not null, Enabled: true }) return;
        c.keptShape = null;
        if (kept != null && (owner == null || scale != c.builtScale || kept.IsTrigger != c.IsTrigger)) kept = null;
        RigidBodyShape? inner = kept == null ? c.CreateShape(scale) : null;
        if (kept == null && inner == null) return;
        c.world = this;
        Vector3 bodyPos;
        Quaternion bodyRot;
        RigidBody target;
        if (owner != null)
        {
            target = owner.body!;
            bodyPos = owner.Transform.Position;
            bodyRot = owner.Transform.Rotation;
        }
        else
        {
            target = world.CreateRigidBody();
            target.MotionType = MotionType.Static;
            target.Tag = c;
            bodyPos = t.Position;
            bodyRot = t.Rotation;
            target.Position = bodyPos;
            target.Orientation = bodyRot;
        }

        Quaternion inv = Quaternion.Inverse(bodyRot);
        Vector3 offset = Vector3.Transform(t.TransformPoint(c.Center) - bodyPos, inv);
        Quaternion frame = Quaternion.Normalize(inv * t.Rotation * c.ShapeRotation);
        ColliderShape shape = kept != null && kept.Offset == offset && kept.Frame == frame
            ? kept
            : new ColliderShape(c, inner ?? c.CreateShape(scale)!, offset, frame);
        shape.Body = target;
        c.shape = shape;
        c.builtScale = scale;
        shapesById[shape.ShapeId] = shape;
        if (owner != null)
        {
            // A trigger never makes contacts: Jitter2 would only keep its node in the tree and
            // pair it every step to filter the pairs out again.
            shape.Detached = shape.IsTrigger;
            if (shape.Detached) triggerPass.AddDetached(shape);
            else target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.colliders.Add(c);
            c.attachedBody = owner;
            ApplyMass(owner);
            owner.WakeUp();
        }
        else
        {
            target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.staticBody = target;
            c.stamp = t.Stamp;
            statics.Add(c);
        }
        if (shape.IsTrigger) triggerPass.AddTrigger(c);
    }

    internal void RemoveCollider(Collider c, bool keepShape = false)
    {
        ColliderShape? shape = c.shape;
        if (shape == null || c.world != this) { c.world = null; return; }
        if (c.attachedBody is { } owner)
        {
            owner.colliders.Remove(c);
            if (shape.Detached) triggerPass.RemoveDetached(shape);
            if (owner.body != null)
            {
                if (!shape.Detached) owner.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                ApplyMass(owner);
                owner.WakeUp();
            }
            c.attachedBody = null;
        }
        else if (c.staticBody != null)
        {
            if (!disposed) world.Remove(c.staticBody);
            c.staticBody = null;
            statics.Remove(c);
        }
        if (shape.IsTrigger) triggerPass.RemoveTrigger(c);
        shapesById.Remove(shape.ShapeId);
        c.shape = null;
        c.world = null;
        if (keepShape) c.keptShape = shape;
    }

    /// <summary>
    /// Gives the body its mass, with the inertia of all its colliders' shapes scaled to it, as
    /// Jitter2 works it out from a body's shapes: the same sums in the same order, so that a body
    /// whose triggers are kept out of Jitter2 turns exactly as if they were in.
    /// </summary>
    internal void ApplyMass(Rigidbody rb)
    {
        RigidBody b = rb.body!;
        List<Collider> colliders = rb.colliders;
        bool anyDetached = false;
        for (int i = 0; i < colliders.Count && !anyDetached; i++) anyDetached = colliders[i].shape!.Detached;
        if (!anyDetached) { b.SetMassInertia(rb.Mass); return; }
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float mass = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].shape!.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float shapeMass);
            inertia += shapeInertia;
            mass += shapeMass;
        }
        if (!JSymmetricMatrix.Inverse(in inertia, out JSymmetricMatrix inverse) || !(mass > 0f))
        {
            b.SetMassInertia(rb.Mass);
            return;
        }
        float inverseMass = 1f / mass;
        inverse = JSymmetricMatrix.Multiply(in inverse, 1f / (inverseMass * rb.Mass));
        b.SetMassInertia(in inverse, 1f / rb.Mass, setAsInverse: true);
    }

    internal void ReshapeCollider(Collider c)
    {
        if (c.shape == null) return;
        RemoveCollider(c);
        AddCollider(c);
    }
}
