using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace TressRun.Platform;

/// <summary>Angle limits of a hinge in degrees, relative to the pose at which the joint was made.</summary>
public struct JointLimits
{
    public JointLimits(float min, float max) { Min = min; Max = max; }
    public float Min { get; set; }
    public float Max { get; set; }
}

/// <summary>A hinge spring: torque = spring·(target − angle) − damper·(relative angular speed), angles in degrees.</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public float Spring { get; set; }
    public float Damper { get; set; }
    public float TargetPosition { get; set; }
}

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties it to
/// <see cref="ConnectedBody"/>, or to the world when that is null. <see cref="Anchor"/> is a point in
/// the object's local space, <see cref="ConnectedAnchor"/> one in the connected body's local space
/// (world space without a connected body). With <see cref="AutoConfigureConnectedAnchor"/> on, the
/// connected anchor is computed so that it meets the anchor when the joint is made; with it off,
/// code can move the connected anchor and the link follows. Bodies joined by a joint do not collide.
/// When the force (or torque) the joint carries reaches <see cref="BreakForce"/>
/// (<see cref="BreakTorque"/>), the joint is removed and the object's components get
/// <see cref="Component.OnJointBreak"/> with that force; 0 breaks in the next step, infinity never.
/// </summary>
public abstract class Joint : Component, IRegistered
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 connectedAnchor;
    bool autoConfigure = true;
    float breakForce = float.PositiveInfinity;
    float breakTorque = float.PositiveInfinity;
    bool solved = true;

    internal PhysicsWorld? world;
    internal bool dirty = true;
    internal bool broken;
    internal Rigidbody? builtOwn, builtConnected;
    internal BallSocket? socket;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            MarkDirty();
        }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; MarkDirty(); }
    }

    /// <summary>The anchor on the connected body, in its local space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => autoConfigure && (socket == null || dirty) ? ComputeConnectedAnchor() : connectedAnchor;
        set
        {
            connectedAnchor = value;
            if (autoConfigure) return; // recomputed from the anchor, as the flag says
            if (socket != null && !dirty) PlaceConnectedAnchor();
            else MarkDirty();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            if (autoConfigure == value) return;
            // Turning it off keeps the anchor computed so far.
            if (!value) connectedAnchor = ConnectedAnchor;
            autoConfigure = value;
            if (value) MarkDirty();
        }
    }

    public float BreakForce
    {
        get => breakForce;
        set => breakForce = value < 0f ? 0f : value;
    }

    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = value < 0f ? 0f : value;
    }

    /// <summary>
    /// Whether the solver works on the joint (on by default). Off, the joint keeps what it was built
    /// with (its anchors, its rest pose, its limits) but is left out of the solve, of projection and
    /// of the break checks, so its bodies move apart freely; on again, it holds them from where they
    /// are, toward the same rest pose. Switching it never rebuilds the joint.
    /// </summary>
    public bool Solved
    {
        get => solved;
        set
        {
            if (solved == value) return;
            solved = value;
            ApplySolved();
            builtOwn?.WakeUp();
            builtConnected?.WakeUp();
        }
    }

    void ApplySolved()
    {
        if (socket != null && socket.IsValid) socket.IsEnabled = solved;
        SolvedAngular(solved);
    }

    /// <summary>Switches the angular constraints in or out of the solve.</summary>
    internal abstract void SolvedAngular(bool on);

    /// <summary>The linear force the joint carried in the last step (newtons).</summary>
    public float CurrentForce { get; internal set; }
    /// <summary>The torque the joint carried in the last step.</summary>
    public float CurrentTorque { get; internal set; }

    internal void MarkDirty()
    {
        dirty = true;
        world?.WakeJoint(this);
    }

    Vector3 ComputeConnectedAnchor()
    {
        Vector3 worldAnchor = Transform.TransformPoint(anchor);
        return connectedBody != null ? connectedBody.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
    }

    internal Vector3 ConnectedAnchorWorld()
    {
        Vector3 local = connectedAnchor;
        return connectedBody != null ? connectedBody.Transform.TransformPoint(local) : local;
    }

    internal void PlaceConnectedAnchor()
    {
        if (socket == null) return;
        socket.Anchor1 = ConnectedAnchorWorld();
        builtOwn?.WakeUp();
        builtConnected?.WakeUp();
    }

    /// <summary>Creates the Jitter constraints between the two bodies (body 1 = connected or world, body 2 = own).</summary>
    internal void Build(World w, RigidBody own, RigidBody other)
    {
        Vector3 worldAnchor = Transform.TransformPoint(anchor);
        if (autoConfigure)
            connectedAnchor = connectedBody != null ? connectedBody.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        socket = w.CreateConstraint<BallSocket>(other, own);
        socket.Initialize(worldAnchor);
        socket.Anchor1 = ConnectedAnchorWorld();
        bodyAnchor = Vector3.Transform(worldAnchor - (Vector3)own.Position, Quaternion.Conjugate(own.Orientation));
        BuildAngular(w, own, other);
        if (!solved) ApplySolved();
    }

    internal abstract void BuildAngular(World w, RigidBody own, RigidBody other);

    /// <summary>The anchor in the own body's frame (no scale), as the solver holds it; kept for projection.</summary>
    internal Vector3 bodyAnchor;

    /// <summary>Removes the Jitter constraints (when the world still holds them).</summary>
    internal virtual void Teardown(World w, bool constraintsAlive)
    {
        if (socket != null && constraintsAlive && socket.IsValid) w.Remove(socket);
        socket = null;
    }

    internal abstract float AngularImpulse();

    /// <summary>Work done before each step (the hinge spring).</summary>
    internal virtual void PreStep() { }

    void IRegistered.Register(Engine engine, bool live)
    {
        if (live) PhysicsWorld.Of(engine).AddJoint(this);
        else world?.RemoveJoint(this);
    }

    void IRegistered.Unregister(Engine engine) => world?.RemoveJoint(this);
}

/// <summary>
/// A hinge about <see cref="Axis"/> (local to the object) through the anchor, with optional angle
/// limits in degrees and an optional spring toward a target angle. With
/// <see cref="EnableProjection"/> on, a hinge the solver leaves pulled apart or bent past its limits
/// is put back at once (see <see cref="PhysicsWorld.ProjectionDistance"/>).
/// </summary>
public sealed class HingeJoint : Joint
{
    Vector3 axis = Vector3.UnitX;
    bool useLimits;
    JointLimits limits;
    bool projection;
    internal HingeAngle? hinge;
    // Kept at build time for projection: the own body's pose relative to the connected body's, and
    // the axis in the own body's frame.
    internal Quaternion restRelative = Quaternion.Identity;
    internal Vector3 bodyAxis = Vector3.UnitX;
    internal float limitMin, limitMax; // radians, in the solver's angle sense
    internal int chainDepth;

    /// <summary>
    /// Whether the step puts this hinge back together when the solver leaves it apart by more than
    /// <see cref="PhysicsWorld.ProjectionDistance"/> or bent past its axis or limits by more than
    /// <see cref="PhysicsWorld.ProjectionAngle"/>: this object's body is moved (never the connected
    /// one) so that its anchor meets the connected anchor, and turned the least way back onto the
    /// axis and into the limits, losing its spin off the axis and into the limit. Chains are mended
    /// from the root outward, after each solver substep, so a long chain yanked hard keeps its
    /// length. Bodies frozen on an axis are not moved along it. Off by default.
    /// </summary>
    public bool EnableProjection
    {
        get => projection;
        set
        {
            if (projection == value) return;
            projection = value;
            world?.ProjectionChanged();
        }
    }

    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (value.LengthSquared() < 1e-12f) return;
            axis = value;
            MarkDirty();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; ApplyLimits(); }
    }

    public JointLimits Limits
    {
        get => limits;
        set { limits = value; ApplyLimits(); }
    }

    public bool UseSpring { get; set; }
    public JointSpring Spring { get; set; }

    /// <summary>The hinge angle in degrees relative to the pose at which the joint was made.</summary>
    public float Angle => hinge != null && hinge.IsValid ? hinge.Angle.Degree : 0f;

    /// <summary>Relative angular speed about the hinge axis, degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (builtOwn?.body == null) return 0f;
            Vector3 w = builtOwn.AngularVelocity - (builtConnected?.AngularVelocity ?? Vector3.Zero);
            return Vector3.Dot(w, WorldAxis()) * MathUtil.Rad2Deg;
        }
    }

    Vector3 WorldAxis() => Vector3.Normalize(Vector3.Transform(axis, builtOwn?.Rotation ?? Transform.Rotation));

    AngularLimit CurrentLimit()
    {
        if (!useLimits) return AngularLimit.Full;
        float min = MathF.Max(-180f, MathF.Min(limits.Min, limits.Max));
        float max = MathF.Min(180f, MathF.Max(limits.Min, limits.Max));
        return AngularLimit.FromDegree(min, max);
    }

    void ApplyLimits()
    {
        KeepLimits();
        if (hinge == null || !hinge.IsValid) return;
        hinge.Limit = CurrentLimit();
        builtOwn?.WakeUp();
    }

    void KeepLimits()
    {
        AngularLimit l = CurrentLimit();
        limitMin = (float)l.From.Radian;
        limitMax = (float)l.To.Radian;
    }

    internal override void BuildAngular(World w, RigidBody own, RigidBody other)
    {
        Vector3 worldAxis = Vector3.Normalize(Transform.TransformDirection(axis));
        hinge = w.CreateConstraint<HingeAngle>(other, own);
        hinge.Initialize(worldAxis, CurrentLimit());
        Quaternion q2 = own.Orientation;
        restRelative = Quaternion.Normalize(Quaternion.Conjugate(other.Orientation) * q2);
        bodyAxis = Vector3.Normalize(Vector3.Transform(worldAxis, Quaternion.Conjugate(q2)));
        KeepLimits();
        world?.ProjectionChanged();
    }

    internal override void Teardown(World w, bool constraintsAlive)
    {
        if (hinge != null && constraintsAlive && hinge.IsValid) w.Remove(hinge);
        if (hinge != null) world?.ProjectionChanged();
        hinge = null;
        base.Teardown(w, constraintsAlive);
    }

    internal override float AngularImpulse() => hinge != null && hinge.IsValid ? ((Vector3)hinge.Impulse).Length() : 0f;

    internal override void SolvedAngular(bool on)
    {
        if (hinge != null && hinge.IsValid) hinge.IsEnabled = on;
    }

    internal override void PreStep()
    {
        if (!UseSpring || hinge == null || builtOwn == null) return;
        JointSpring s = Spring;
        if (s.Spring == 0f && s.Damper == 0f) return;
        float torque = s.Spring * (s.TargetPosition - Angle) * MathUtil.Deg2Rad - s.Damper * Velocity * MathUtil.Deg2Rad;
        Vector3 t = WorldAxis() * torque;
        builtOwn.AddTorque(t, ForceMode.Force);
        builtConnected?.AddTorque(-t, ForceMode.Force);
    }
}

/// <summary>Welds the object's body to the connected body (or the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal FixedAngle? angle;

    internal override void BuildAngular(World w, RigidBody own, RigidBody other)
    {
        angle = w.CreateConstraint<FixedAngle>(other, own);
        angle.Initialize();
    }

    internal override void Teardown(World w, bool constraintsAlive)
    {
        if (angle != null && constraintsAlive && angle.IsValid) w.Remove(angle);
        angle = null;
        base.Teardown(w, constraintsAlive);
    }

    internal override float AngularImpulse() => angle != null && angle.IsValid ? ((Vector3)angle.Impulse).Length() : 0f;

    internal override void SolvedAngular(bool on)
    {
        if (angle != null && angle.IsValid) angle.IsEnabled = on;
    }
}
