using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TressRun.Platform;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next step (Δv = F/m·dt).</summary>
    Force,
    /// <summary>A continuous acceleration, integrated over the next step regardless of mass (Δv = a·dt).</summary>
    Acceleration,
    /// <summary>An instant impulse (Δv = J/m).</summary>
    Impulse,
    /// <summary>An instant velocity change, regardless of mass.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move; position axes are world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Its pose and its object's transform stay in step: each physics step writes the
/// body's pose to the transform, and a transform moved by code moves the body before the next step
/// (a dynamic body jumps there; a kinematic one is driven there by velocity over the step so that it
/// pushes what it meets). Colliders on its object and on children without a body of their own are
/// its shapes. Every change made by code wakes the body.
/// </summary>
public sealed class Rigidbody : Component, IRegistered
{
    float mass = 1f;
    bool useGravity = true;
    bool isKinematic;
    float drag;
    float angularDrag = 0.05f;
    RigidbodyConstraints constraints;
    Vector3 velocity, angularVelocity; // kept while the body is not live

    internal RigidBody? body;
    internal PhysicsWorld? world;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> jointPartners = new(); // bodies it must not collide with
    internal long stamp;
    internal int depth;
    internal Vector3 pendingForce, pendingTorque;
    internal bool hasPendingForce;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal bool driven;            // kinematic body driven by velocity this step
    internal Vector3 drivenPosition;
    internal Quaternion drivenRotation;
    internal Vector3 keptVelocity, keptAngularVelocity;
    internal RigidBody? parkedBody;   // set aside while inactive, with its colliders' shapes
    internal PhysicsWorld? parkedIn;
    internal long wokenAtStep = -1;   // a kept body brought back reads awake until the next step

    /// <summary>
    /// While inactive, the simulated body and its colliders' shapes are set aside rather than
    /// dropped, so activating the object again builds nothing: for pooled objects that come and go
    /// in the run. The body behaves as a new one would: it comes back awake, where its transform is,
    /// with its settings and the velocities it is given (or had when it went). Off by default.
    /// </summary>
    public bool KeepBodyWhileInactive { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Engine.Log.Warning($"Rigidbody on '{Name}': mass {value} is not a positive finite number; kept {mass}.");
                return;
            }
            mass = value;
            if (body != null) { world!.ApplyMass(this); WakeUp(); }
        }
    }

    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : velocity;
        set
        {
            velocity = value;
            if (body == null) return;
            body.Velocity = value;
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body == null) return;
            body.AngularVelocity = value;
            WakeUp();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) { body.AffectedByGravity = value; WakeUp(); } }
    }

    /// <summary>A kinematic body is moved only by code and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            WakeUp();
        }
    }

    /// <summary>Linear drag per second: each step scales the velocity by 1 / (1 + drag·dt).</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Frozen axes; assigning replaces every earlier constraint (None clears them all).</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body == null) return;
            body.AllowedMotion = ToMotionAxes(value);
            WakeUp();
        }
    }

    public Vector3 Position => body != null ? (Vector3)body.Position : Transform.Position;
    public Quaternion Rotation => body != null ? (Quaternion)body.Orientation : Transform.Rotation;

    /// <summary>True while the body takes part in the simulation and is not asleep.</summary>
    public bool IsAwake => body != null && (body.IsActive || wokenAtStep == Time.TotalSteps);
    public bool IsSleeping => !IsAwake;

    public void WakeUp() => body?.SetActivationState(true);
    public void Sleep()
    {
        wokenAtStep = -1;
        body?.SetActivationState(false);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; hasPendingForce = true; break;
            case ForceMode.Acceleration: pendingForce += force * mass; hasPendingForce = true; break;
            case ForceMode.Impulse:
                JVector j = force;
                body.ApplyImpulse(in j, true);
                break;
            case ForceMode.VelocityChange: body.Velocity = (Vector3)body.Velocity + force; break;
        }
        WakeUp();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; hasPendingForce = true; break;
            case ForceMode.Acceleration: body.AngularVelocity = (Vector3)body.AngularVelocity + torque * Time.FixedDeltaTime; break;
            case ForceMode.Impulse: body.AngularVelocity = (Vector3)body.AngularVelocity + InverseInertiaTimes(torque); break;
            case ForceMode.VelocityChange: body.AngularVelocity = (Vector3)body.AngularVelocity + torque; break;
        }
        WakeUp();
    }

    /// <summary>Adds a force at a world point: the force and the torque it makes about the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>
    /// Moves the body to a world position over the next step: a kinematic body travels there by
    /// velocity (pushing what it meets), a dynamic one jumps.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!hasMoveTarget) moveRotation = Rotation;
        movePosition = position;
        hasMoveTarget = true;
        WakeUp();
    }

    /// <summary>Turns the body to a world rotation over the next step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!hasMoveTarget) movePosition = Position;
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveTarget = true;
        WakeUp();
    }

    internal Vector3 InverseInertiaTimes(Vector3 torque)
    {
        if (body == null) return Vector3.Zero;
        JVector t = torque;
        return JVector.Transform(in t, in body.Data.InverseInertiaWorld);
    }

    void ApplyDamping()
    {
        if (body == null) return;
        float dt = Time.FixedDeltaTime;
        body.Damping = (drag * dt / (1f + drag * dt), angularDrag * dt / (1f + angularDrag * dt));
    }

    internal void ConfigureBody()
    {
        RigidBody b = body!;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        world!.ApplyMass(this);
        b.AllowedMotion = ToMotionAxes(constraints);
        ApplyDamping();
        b.Velocity = velocity;
        b.AngularVelocity = angularVelocity;
    }

    /// <summary>Keeps the velocities when the body leaves the world, so re-activation resumes them.</summary>
    internal void KeepState()
    {
        if (body == null) return;
        velocity = body.Velocity;
        angularVelocity = body.AngularVelocity;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    void IRegistered.Register(Engine engine, bool live)
    {
        if (live) PhysicsWorld.Of(engine).AddBody(this);
        else world?.RemoveBody(this, park: KeepBodyWhileInactive && !IsDestroyed);
    }

    void IRegistered.Unregister(Engine engine)
    {
        world?.RemoveBody(this);
        parkedIn?.DropParked(this);
    }
}
