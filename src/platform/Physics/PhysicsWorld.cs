using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace TressRun.Platform;

/// <summary>
/// The rigid-body simulation of one engine, on Jitter2. Created when the first body, collider or
/// joint goes live; the engine steps it once per fixed step, right after the FixedUpdate hooks.
///
/// One step: dirty joints are (re)built; hinge springs add their torque; transforms moved by code
/// move their bodies (kinematic bodies by velocity over the step, dynamic ones by a jump; static
/// colliders follow their transform); pending forces become velocity changes; Jitter2 steps
/// single-threaded in its deterministic solve mode; poses are written back to the transforms
/// (parents before children); joints that carried their break force are removed; trigger overlaps
/// are found; then trigger enter/exit, collision enter and joint-break hooks run, in that order.
///
/// Triggers are ours, not Jitter2's: trigger shapes are kept out of the tree's pair set and the
/// broad-phase filter keeps bodies joined by a joint out of contact generation; after each step every
/// trigger walks Jitter2's dynamic tree with its bounds and tests each candidate exactly (sphere, box
/// and capsule pairs in closed form, other shapes by Jitter2's convex test). A static trigger moved by
/// code keeps its tree node while it stays inside the slack the node was given. A trigger on a
/// rigidbody is not given to Jitter2 at all (its body gets the trigger's inertia from us): its bounds
/// are placed from the body's pose each step and the pass checks them after the tree. A pair is reported
/// once when its overlap starts and once when it ends, whatever moves the two sides; a collider
/// that is deactivated or destroyed leaves its pairs silently.
///
/// The class is split by seam: this file holds the world's settings and the step; bodies, colliders,
/// code moves and pose write-back are in PhysicsWorld.Bodies.cs, joints in PhysicsWorld.Joints.cs,
/// contact collection and delivery in PhysicsWorld.Contacts.cs, and the trigger pass is its own
/// class, <see cref="TriggerPass"/>.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStepper, IDisposable
{
    /// <summary>A code move of a kinematic body longer than this per step is a jump, not a push.</summary>
    public const float TeleportDistance = 2f;

    readonly Engine engine;
    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> statics = new();
    readonly TriggerPass triggerPass;
    readonly List<Joint> joints = new();
    readonly JointProjection projection = new();
    readonly Dictionary<ulong, ColliderShape> shapesById = new();
    readonly List<ContactEvent> events = new();
    readonly List<ArbiterKey> begunContacts = new();
    readonly List<Collision> collisionPool = new();
    readonly List<(Joint joint, float force)> breaks = new();
    readonly List<Collider> scratchColliders = new();
    readonly Action<Arbiter> onBeginCollide;
    int substeps;
    int stepCount;
    bool disposed;

    PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            // The regular solver repeats itself on one thread too and skips a reordering (~5 % of a
            // step), but the built-in player then lost 10 of 200 soak levels against 1: the
            // deterministic order is kept for how the game plays.
            SolveMode = SolveMode.Deterministic,
            ThreadModel = World.ThreadModelType.Regular,
            BroadPhaseFilter = new ContactFilter(this),
        };
        // Trigger pairs never make contacts, so they are kept out of the tree's pair set altogether
        // and Jitter2's narrow phase does not revisit them every step; triggers find their overlaps
        // by querying the tree themselves.
        world.DynamicTree.Filter = PairFilter;
        triggerPass = new TriggerPass(world, this);
        Substeps = engine.Settings.Get(PhysicsSettings.Substeps);
        world.SolverIterations = (engine.Settings.Get(PhysicsSettings.SolverIterations), engine.Settings.Get(PhysicsSettings.RelaxationIterations));
        ProjectionDistance = engine.Settings.Get(PhysicsSettings.ProjectionDistance);
        ProjectionAngle = engine.Settings.Get(PhysicsSettings.ProjectionAngle);
        // After every substep, so that the next substep solves from a mended chain.
        world.PostSubStep += _ => { if (projection.Count > 0) projection.Project(world.NullBody); };
        onBeginCollide = OnBeginCollide;
    }

    // Bit b of entry a: layers a and b pass through each other and report nothing.
    readonly uint[] ignoredLayers = new uint[32];

    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> (0 to 31) neither touch nor report each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore) { ignoredLayers[a] |= 1u << b; ignoredLayers[b] |= 1u << a; }
        else { ignoredLayers[a] &= ~(1u << b); ignoredLayers[b] &= ~(1u << a); }
    }

    public bool IgnoresLayers(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>The engine's simulation, created (and set as <see cref="Engine.Physics"/>) on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        if (engine.Physics is PhysicsWorld w && !w.disposed) return w;
        w = new PhysicsWorld(engine);
        engine.Physics = w;
        return w;
    }

    /// <summary>Solver substeps per step (setting physics.substeps; 2 keeps tight hinge limits steady).</summary>
    public int Substeps
    {
        get => substeps;
        set
        {
            substeps = Math.Clamp(value, 1, 16);
            world.SubstepCount = substeps;
        }
    }

    /// <summary>
    /// How far apart a hinge with <see cref="HingeJoint.EnableProjection"/> may be left by the solver
    /// before it is put back together (setting physics.projectionDistance, world units).
    /// </summary>
    public float ProjectionDistance
    {
        get => projection.Distance;
        set => projection.Distance = float.IsFinite(value) ? MathF.Max(0f, value) : projection.Distance;
    }

    /// <summary>
    /// How far such a hinge may be turned off its axis or past its limits before it is turned back
    /// (setting physics.projectionAngle, degrees).
    /// </summary>
    public float ProjectionAngle
    {
        get => projection.Angle * MathUtil.Rad2Deg;
        set => projection.Angle = float.IsFinite(value) ? MathF.Max(0f, value) * MathUtil.Deg2Rad : projection.Angle;
    }

    internal void ProjectionChanged() => projection.MarkDirty();

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether resting bodies may fall asleep (they wake on any change made by code).</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    public int BodyCount => bodies.Count;
    public int TriggerPairCount => triggerPass.PairCount;

    /// <summary>The Jitter2 world behind this layer, for tests and benchmarks of the layer itself.</summary>
    internal World Jitter => world;

    // ---------------------------------------------------------------- the step

    public void Step(float dt)
    {
        if (disposed) return;
        stepCount++;
        PreStep(dt);
        world.Step(dt, multiThread: false);
        WritePoses();
        CheckJointBreaks(dt);
        triggerPass.Find(stepCount, events);
        CollectCollisions();
        Deliver();
    }

    void PreStep(float dt)
    {
        // Bodies first: a joint made in the frame its bodies were moved by code is built between
        // the poses the code gave them, not the ones the last step left.
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i], dt);

        for (int i = 0; i < joints.Count; i++)
        {
            Joint j = joints[i];
            if (j.dirty) BuildJoint(j);
            if (j.socket != null) j.PreStep();
        }
        projection.Refresh(joints);

        for (int i = 0; i < statics.Count; i++)
        {
            Collider c = statics[i];
            Transform t = c.Transform;
            long s = t.Stamp;
            if (s == c.stamp) continue;
            c.stamp = s;
            if (t.LossyScale != c.builtScale) { ReshapeCollider(c); continue; }
            RigidBody b = c.staticBody!;
            if (c.shape!.IsTrigger) { MoveStaticTrigger(c.shape, t.Position, t.Rotation); continue; }
            b.Position = t.Position;
            Quaternion q = t.Rotation;
            if ((Quaternion)b.Orientation != q) b.Orientation = q;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
        if (engine.Physics == this) engine.Physics = null;
    }

    static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderShape ca && ca.IsTrigger) return false;
        if (b is ColliderShape cb && cb.IsTrigger) return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>Keeps triggers and jointed bodies out of Jitter2's contact generation.</summary>
    sealed class ContactFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (owner.IgnoresLayers(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer)) return false;
            Rigidbody? ra = a.Collider.attachedBody, rb = b.Collider.attachedBody;
            if (ra == null || rb == null) return true;
            List<Rigidbody> partners = ra.jointPartners;
            for (int i = 0; i < partners.Count; i++)
                if (partners[i] == rb) return false;
            return true;
        }
    }
}
