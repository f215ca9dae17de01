using System.Numerics;
using Jitter2.Dynamics;

namespace TressRun.Platform;

/// <summary>
/// Puts hinges with <see cref="HingeJoint.EnableProjection"/> back together after each solver
/// substep. An iterative solver spreads a hard yank on a long chain over many steps, so the chain
/// stretches meanwhile; projection moves each child body back onto its joint instead, the way
/// game engines mend ragdolls and ropes. Joints are visited root first (a joint whose connected
/// body carries no projected hinge comes first, then the joints hanging from it, and so on), so
/// one pass mends a whole chain: each link is placed against a parent that is already in place.
/// </summary>
internal sealed class JointProjection
{
    readonly List<HingeJoint> order = new();
    readonly Dictionary<Rigidbody, HingeJoint> byBody = new();
    readonly List<HingeJoint> path = new();
    const int Visiting = -2;
    bool dirty;

    /// <summary>A hinge's position error beyond this is mended (world units).</summary>
    public float Distance = 0.004f;
    /// <summary>A hinge's error off its axis or past its limits beyond this is mended (radians).</summary>
    public float Angle = 1f * MathUtil.Deg2Rad;

    public int Count => order.Count;

    public void MarkDirty() => dirty = true;

    /// <summary>Rebuilds the root-first order when joints were built, torn down or switched.</summary>
    public void Refresh(List<Joint> joints)
    {
        if (!dirty) return;
        dirty = false;
        order.Clear();
        byBody.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i] is not HingeJoint h || !h.EnableProjection || h.socket == null || h.builtOwn == null) continue;
            order.Add(h);
            byBody.TryAdd(h.builtOwn, h);
            h.chainDepth = -1;
        }
        for (int i = 0; i < order.Count; i++) DepthOf(order[i]);
        order.Sort(static (a, b) => a.chainDepth.CompareTo(b.chainDepth));
    }

    void DepthOf(HingeJoint h)
    {
        // Up the chain to a joint already numbered, or to the root; then number the way back down.
        path.Clear();
        HingeJoint? cur = h;
        while (cur != null && cur.chainDepth < 0)
        {
            path.Add(cur);
            cur.chainDepth = Visiting;
            cur = cur.builtConnected != null && byBody.TryGetValue(cur.builtConnected, out HingeJoint? up) && up.chainDepth != Visiting ? up : null;
        }
        int depth = cur?.chainDepth ?? -1;
        for (int k = path.Count - 1; k >= 0; k--) path[k].chainDepth = ++depth;
        path.Clear();
    }

    /// <summary>Mends every projected hinge once, root first.</summary>
    public void Project(RigidBody nullBody)
    {
        for (int i = 0; i < order.Count; i++)
        {
            HingeJoint h = order[i];
            if (h.socket == null || !h.Solved || h.builtOwn?.body is not RigidBody own) continue;
            RigidBody other = h.builtConnected?.body ?? nullBody;
            Mend(h, own, other);
        }
    }

    void Mend(HingeJoint h, RigidBody own, RigidBody other)
    {
        ref RigidBodyData b2 = ref own.Data;
        if (b2.MotionType != MotionType.Dynamic || !b2.IsActive) return;
        ref RigidBodyData b1 = ref other.Data;

        Quaternion q1 = b1.Orientation, q2 = b2.Orientation;
        Vector3 w1 = b1.AngularVelocity, w2 = b2.AngularVelocity;

        // The own body's turn away from its rest pose, in its own frame: q2 = q1 · rest · delta.
        // Split into the twist about the hinge axis (the hinge angle) and the swing off the axis.
        Quaternion frame = q1 * h.restRelative;
        Quaternion delta = Quaternion.Conjugate(frame) * q2;
        if (delta.W < 0f) delta = -delta;
        Vector3 a = h.bodyAxis;
        float along = delta.X * a.X + delta.Y * a.Y + delta.Z * a.Z;
        float twistNorm = MathF.Sqrt(along * along + delta.W * delta.W);
        Quaternion twist = twistNorm > 1e-6f ? new Quaternion(a * (along / twistNorm), delta.W / twistNorm) : Quaternion.Identity;
        float angle = 2f * MathF.Atan2(along, delta.W);
        Quaternion swing = delta * Quaternion.Conjugate(twist);
        float swingAngle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(swing.W)));
        float limited = h.UseLimits ? Math.Clamp(angle, h.limitMin, h.limitMax) : angle;
        // Axes the body is frozen on stay as they are.
        RigidbodyConstraints locks = h.builtOwn!.Constraints;
        bool turn = (locks & RigidbodyConstraints.FreezeRotation) == 0 && (swingAngle > Angle || MathF.Abs(angle - limited) > Angle);

        if (turn)
        {
            q2 = Quaternion.Normalize(frame * Quaternion.CreateFromAxisAngle(a, limited));
            b2.Orientation = q2;
            // Speed that would carry it off the axis again, or further past the limit, goes.
            Vector3 relative = w2 - w1;
            if (swingAngle > Angle)
            {
                Vector3 swingAxis = Vector3.Transform(new Vector3(swing.X, swing.Y, swing.Z), frame);
                float len = swingAxis.Length();
                if (len > 1e-6f)
                {
                    swingAxis /= len;
                    float off = Vector3.Dot(relative, swingAxis);
                    w2 -= swingAxis * off;
                    relative -= swingAxis * off;
                }
            }
            if (angle != limited)
            {
                Vector3 hingeAxis = Vector3.Transform(a, frame);
                float spin = Vector3.Dot(relative, hingeAxis);
                if ((angle > limited && spin > 0f) || (angle < limited && spin < 0f)) w2 -= hingeAxis * spin;
            }
            b2.AngularVelocity = w2;
        }

        // Then the anchor onto the connected anchor. Only the position moves: taking away the speed
        // along the error as well made a chain whip ahead of what pulls it (the solver's own impulses
        // already carry the links along), so the speeds are left to the solver.
        Vector3 target = h.socket!.Anchor1;
        Vector3 r2 = Vector3.Transform(h.bodyAnchor, q2);
        Vector3 p2 = b2.Position;
        if (!turn && Vector3.DistanceSquared(p2 + r2, target) <= Distance * Distance) return;
        Vector3 mended = target - r2;
        if ((locks & RigidbodyConstraints.FreezePositionX) != 0) mended.X = p2.X;
        if ((locks & RigidbodyConstraints.FreezePositionY) != 0) mended.Y = p2.Y;
        if ((locks & RigidbodyConstraints.FreezePositionZ) != 0) mended.Z = p2.Z;
        b2.Position = mended;
    }
}
