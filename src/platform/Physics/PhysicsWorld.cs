using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper, IDisposable
{
    /// <summary>A code move of a kinematic body longer than this per step is a jump, not a push.</summary>
    public const float TeleportDistance = 2f;
    /// <summary>Slack around a static trigger's bounds in the broad-phase tree, so that small code moves do not rebuild its tree node.</summary>
    const float TriggerMargin = 0.05f;
    /// <summary>The slack grows with the last move (this many times its length), up to the cap.</summary>
    const float TriggerMarginPerMove = 2f, TriggerMarginCap = 1f;

    readonly Engine engine;
    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> statics = new();
    readonly List<Collider> triggers = new();
    // Triggers on rigidbodies, kept out of Jitter2's world; their joint bounds, and their one
    // layer (-1 when they are on several), let most trigger queries pass them by at once.
    readonly List<ColliderShape> detached = new();
    JBoundingBox detachedBounds;
    int detachedLayer = -1;
    bool detachedAny;
    readonly List<Joint> joints = new();
    readonly JointProjection projection = new();
    readonly Dictionary<ulong, ColliderShape> shapesById = new();
    Dictionary<ulong, TriggerPair> pairs = new();
    Dictionary<ulong, TriggerPair> lastPairs = new();
    readonly List<ContactEvent> events = new();
    readonly List<ColliderShape> candidates = new();
    int[] queryStack = new int[64];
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
            SolveMode = SolveMode.Deterministic,
            ThreadModel = World.ThreadModelType.Regular,
            BroadPhaseFilter = new ContactFilter(this),
        };
        // Trigger pairs never make contacts, so they are kept out of the tree's pair set altogether
        // and Jitter2's narrow phase does not revisit them every step; triggers find their overlaps
        // by querying the tree themselves.
        world.DynamicTree.Filter = PairFilter;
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
    public int TriggerPairCount => pairs.Count;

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
        FindTriggerPairs();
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

    void CheckJointBreaks(float dt)
    {
        float perSecond = substeps / dt; // Jitter2 reports the impulse of the last substep
        for (int i = 0; i < joints.Count; i++)
        {
            Joint j = joints[i];
            if (j.socket == null || j.broken) continue;
            if (!j.Solved)
            {
                j.CurrentForce = 0f;
                j.CurrentTorque = 0f;
                continue;
            }
            float force = ((Vector3)j.socket.Impulse).Length() * perSecond;
            float torque = j.AngularImpulse() * perSecond;
            j.CurrentForce = force;
            j.CurrentTorque = torque;
            if (force >= j.BreakForce || torque >= j.BreakTorque)
            {
                j.broken = true;
                TeardownJoint(j);
                breaks.Add((j, force));
            }
        }
    }

    // ---------------------------------------------------------------- triggers

    /// <summary>
    /// Triggers on a layer that ignores itself are queried in runs of up to this many neighbours in
    /// the trigger list: colliders made one after another (a hair strand's segments) lie close
    /// together, so one walk of the tree with the run's joint bounds serves them all.
    /// </summary>
    const int TriggerRun = 8;

    void PlaceDetached()
    {
        detachedLayer = -1;
        detachedBounds = default;
        bool any = false;
        int layer = -1;
        for (int i = 0; i < detached.Count; i++)
        {
            ColliderShape d = detached[i];
            // A shape out of the trigger pass is never a candidate, so it is neither placed nor bounded.
            if (!d.Collider.ReportsOverlaps) continue;
            d.PlaceBounds();
            JBoundingBox box = d.WorldBoundingBox;
            int l = d.Collider.GameObject.Layer;
            if (!any) { detachedBounds = box; layer = l; any = true; continue; }
            detachedBounds = JBoundingBox.CreateMerged(in detachedBounds, in box);
            if (layer >= 0 && l != layer) layer = -1;
        }
        detachedLayer = any ? layer : -1;
        detachedAny = any;
    }

    void FindTriggerPairs()
    {
        PlaceDetached();
        (lastPairs, pairs) = (pairs, lastPairs);
        pairs.Clear();
        int count = triggers.Count;
        for (int i = 0; i < count;)
        {
            Collider trigger = triggers[i];
            ColliderShape? shape = trigger.shape;
            if (shape == null || !trigger.ReportsOverlaps) { i++; continue; }
            int layer = trigger.GameObject.Layer;
            bool selfIgnoring = IgnoresLayers(layer, layer);
            int end = i + 1;
            JBoundingBox box = shape.WorldBoundingBox;
            if (selfIgnoring)
            {
                for (; end < count && end - i < TriggerRun; end++)
                {
                    Collider next = triggers[end];
                    if (next.shape == null || !next.ReportsOverlaps || next.GameObject.Layer != layer) break;
                    JBoundingBox nextBox = next.shape.WorldBoundingBox;
                    box = JBoundingBox.CreateMerged(in box, in nextBox);
                }
            }
            // Shapes on a layer that ignores itself are never pairs of this run, so the walk leaves them out.
            QueryTree(in box, selfIgnoring ? layer : -1);
            // The tree yields its leaves in one fixed order whatever the query box, so each member of a run
            // meets its candidates, and makes its pairs, in the order a walk of its own would give.
            for (int k = i; k < end; k++) AddPairsOf(triggers[k], end - i > 1);
            i = end;
        }
        foreach (KeyValuePair<ulong, TriggerPair> kv in pairs)
            if (!lastPairs.ContainsKey(kv.Key)) events.Add(new ContactEvent(ContactKind.TriggerEnter, kv.Value.A, kv.Value.B));
        foreach (KeyValuePair<ulong, TriggerPair> kv in lastPairs)
        {
            if (pairs.ContainsKey(kv.Key)) continue;
            TriggerPair p = kv.Value;
            // A side that was deactivated, destroyed or taken out of the trigger pass leaves without an event.
            if (p.A.shape == null || p.B.shape == null || !p.A.ReportsOverlaps || !p.B.ReportsOverlaps) continue;
            events.Add(new ContactEvent(ContactKind.TriggerExit, p.A, p.B));
        }
    }

    /// <summary>
    /// Adds the pairs that <paramref name="trigger"/> makes with the shapes in <see cref="candidates"/>;
    /// with <paramref name="checkBounds"/> the candidates were found for a wider box than the trigger's.
    /// </summary>
    void AddPairsOf(Collider trigger, bool checkBounds)
    {
        ColliderShape shape = trigger.shape!;
        JBoundingBox bounds = shape.WorldBoundingBox;
        int layer = trigger.GameObject.Layer;
        for (int k = 0; k < candidates.Count; k++)
        {
            ColliderShape other = candidates[k];
            if (other == shape) continue;
            // The tree walk has already kept only candidates whose bounds meet the query's.
            if (checkBounds && JBoundingBox.Disjoint(other.WorldBoundingBox, in bounds)) continue;
            Collider oc = other.Collider;
            if (!oc.ReportsOverlaps) continue;
            if (trigger.attachedBody != null && trigger.attachedBody == oc.attachedBody) continue;
            if (IgnoresLayers(layer, oc.GameObject.Layer)) continue;
            ulong key = PairKey(trigger.id, oc.id);
            if (pairs.ContainsKey(key)) continue;
            if (!Overlaps(shape, other, stepCount)) continue;
            pairs.Add(key, trigger.id < oc.id ? new TriggerPair(trigger, oc) : new TriggerPair(oc, trigger));
        }
    }

    static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    static bool Overlaps(ColliderShape a, ColliderShape b, int step)
    {
        if (ShapeOverlap.Handles(a.Primitive.Kind, b.Primitive.Kind))
            return ShapeOverlap.Overlaps(in a.Primitive, in a.PoseIn(step), in b.Primitive, in b.PoseIn(step));
        RigidBody ba = a.Body, bb = b.Body;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// Fills <see cref="candidates"/> with the collider shapes whose bounds meet <paramref name="box"/>,
    /// in the order Jitter2's own tree query yields them: a walk over the tree's node array with a
    /// reused stack that reads leaf bounds without going through the proxy interface; then the
    /// triggers kept out of Jitter2, in the order they were made. Shapes on
    /// <paramref name="skipLayer"/> are left out (-1 leaves none out).
    /// </summary>
    void QueryTree(in JBoundingBox box, int skipLayer)
    {
        candidates.Clear();
        WalkTree(in box, skipLayer);
        if (!detachedAny || (skipLayer >= 0 && detachedLayer == skipLayer) || JBoundingBox.Disjoint(in detachedBounds, in box)) return;
        for (int i = 0; i < detached.Count; i++)
        {
            ColliderShape d = detached[i];
            if (d.Collider.ReportsOverlaps && !JBoundingBox.Disjoint(d.WorldBoundingBox, in box) && (skipLayer < 0 || d.Collider.GameObject.Layer != skipLayer)) candidates.Add(d);
        }
    }

    void WalkTree(in JBoundingBox box, int skipLayer)
    {
        DynamicTree tree = world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        var query = new TreeBox(in box);
        int[] stack = queryStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[stack[--top]];
            if (node.Proxy != null)
            {
                if (node.Proxy is ColliderShape shape && !JBoundingBox.Disjoint(shape.WorldBoundingBox, in box)
                    && (skipLayer < 0 || shape.Collider.GameObject.Layer != skipLayer)) candidates.Add(shape);
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref queryStack, stack.Length * 2);
                stack = queryStack;
            }
            if (!TreeBox.Disjoint(in nodes[node.Left].ExpandedBox, in query)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(in nodes[node.Right].ExpandedBox, in query)) stack[top++] = node.Right;
        }
    }

    // ---------------------------------------------------------------- solid contacts

    void OnBeginCollide(Arbiter arbiter)
    {
        ArbiterKey key = arbiter.Handle.Data.Key;
        for (int i = 0; i < begunContacts.Count; i++)
            if (begunContacts[i] == key) return;
        begunContacts.Add(key);
    }

    void CollectCollisions()
    {
        for (int i = 0; i < begunContacts.Count; i++)
        {
            ArbiterKey key = begunContacts[i];
            if (!shapesById.TryGetValue(key.Key1, out ColliderShape? s1) || !shapesById.TryGetValue(key.Key2, out ColliderShape? s2)) continue;
            if (!world.GetArbiter(key.Key1, key.Key2, out Arbiter? arbiter) || arbiter == null) continue;
            ref ContactData cd = ref arbiter.Handle.Data;
            RigidBody b1 = arbiter.Body1;
            Vector3 point = b1.Position, normal = Vector3.UnitY;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0) { point += (Vector3)cd.Contact0.RelativePosition1; normal = cd.Contact0.Normal; }
            else if ((cd.UsageMask & ContactData.MaskContact1) != 0) { point += (Vector3)cd.Contact1.RelativePosition1; normal = cd.Contact1.Normal; }
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0) { point += (Vector3)cd.Contact2.RelativePosition1; normal = cd.Contact2.Normal; }
            else if ((cd.UsageMask & ContactData.MaskContact3) != 0) { point += (Vector3)cd.Contact3.RelativePosition1; normal = cd.Contact3.Normal; }
            if (s1.RigidBody != b1) (s1, s2) = (s2, s1);
            Vector3 v1 = s1.RigidBody.Velocity, v2 = s2.RigidBody.Velocity;
            events.Add(new ContactEvent(ContactKind.Collision, s1.Collider, s2.Collider, point, normal, v2 - v1));
        }
        begunContacts.Clear();
    }

    // ---------------------------------------------------------------- delivery

    void Deliver()
    {
        int used = 0;
        for (int i = 0; i < events.Count; i++)
        {
            ContactEvent e = events[i];
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                    SendTrigger(e.A, e.B, true);
                    SendTrigger(e.B, e.A, true);
                    break;
                case ContactKind.TriggerExit:
                    SendTrigger(e.A, e.B, false);
                    SendTrigger(e.B, e.A, false);
                    break;
                case ContactKind.Collision:
                    // Jitter2's normal points from the second body toward the first.
                    SendCollision(e.A, NextCollision(ref used, e.B, e.Point, e.Normal, e.RelativeVelocity));
                    SendCollision(e.B, NextCollision(ref used, e.A, e.Point, -e.Normal, -e.RelativeVelocity));
                    break;
            }
        }
        events.Clear();
        for (int i = 0; i < breaks.Count; i++)
        {
            (Joint j, float force) = breaks[i];
            if (j.IsDestroyed) continue;
            j.GameObject.SendJointBreak(force);
            if (!j.IsDestroyed) Component.Destroy(j);
        }
        breaks.Clear();
    }

    Collision NextCollision(ref int used, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (used == collisionPool.Count) collisionPool.Add(new Collision(other, point, normal, relativeVelocity));
        Collision c = collisionPool[used++];
        c.Set(other, point, normal, relativeVelocity);
        return c;
    }

    static void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        GameObject go = self.GameObject;
        if (enter) go.SendTriggerEnter(other); else go.SendTriggerExit(other);
        Rigidbody? rb = self.attachedBody;
        if (rb != null && rb.GameObject != go)
        {
            if (enter) rb.GameObject.SendTriggerEnter(other); else rb.GameObject.SendTriggerExit(other);
        }
    }

    static void SendCollision(Collider self, Collision collision)
    {
        if (self.IsDestroyed) return;
        GameObject go = self.GameObject;
        go.SendCollisionEnter(collision);
        Rigidbody? rb = self.attachedBody;
        if (rb != null && rb.GameObject != go) rb.GameObject.SendCollisionEnter(collision);
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null || disposed) return;
        rb.world = this;
        Transform t = rb.Transform;
        RigidBody b = world.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb.body = b;
        rb.ConfigureBody();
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

    internal void RemoveBody(Rigidbody rb)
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
        for (int i = 0; i < scratchColliders.Count; i++) RemoveCollider(scratchColliders[i]);
        RigidBody b = rb.body;
        b.BeginCollide -= onBeginCollide;
        world.Remove(b);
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
        RigidBodyShape? inner = c.CreateShape(scale);
        if (inner == null) return;
        c.world = this;
        Rigidbody? owner = FindOwner(c);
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
        var shape = new ColliderShape(c, inner, offset, PhysicsMath.ToMatrix(frame)) { Body = target };
        c.shape = shape;
        c.builtScale = scale;
        shapesById[shape.ShapeId] = shape;
        if (owner != null)
        {
            // A trigger never makes contacts: Jitter2 would only keep its node in the tree and
            // pair it every step to filter the pairs out again.
            shape.Detached = shape.IsTrigger;
            if (shape.Detached) detached.Add(shape);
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
        if (shape.IsTrigger) triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        ColliderShape? shape = c.shape;
        if (shape == null || c.world != this) { c.world = null; return; }
        if (c.attachedBody is { } owner)
        {
            owner.colliders.Remove(c);
            if (shape.Detached) detached.Remove(shape);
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
        if (shape.IsTrigger) triggers.Remove(c);
        shapesById.Remove(shape.ShapeId);
        c.shape = null;
        c.world = null;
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

    // ---------------------------------------------------------------- joints

    internal void AddJoint(Joint j)
    {
        if (j.world == this || disposed) return;
        j.world = this;
        j.dirty = true;
        j.broken = false;
        joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.world != this) return;
        TeardownJoint(j);
        joints.Remove(j);
        j.world = null;
    }

    internal void WakeJoint(Joint j)
    {
        // Rebuilt at the start of the next step.
        j.builtOwn?.WakeUp();
        j.builtConnected?.WakeUp();
    }

    void BuildJoint(Joint j)
    {
        TeardownJoint(j);
        Rigidbody? own = j.GetComponent<Rigidbody>();
        if (own?.body == null) return; // waits for its body
        Rigidbody? connected = j.ConnectedBody;
        RigidBody other;
        if (connected != null)
        {
            if (connected.body == null) return; // waits for the connected body to go live
            if (connected == own)
            {
                engine.Log.Warning($"{j.GetType().Name} on '{j.Name}' is connected to its own body; ignored.");
                j.dirty = false;
                return;
            }
            other = connected.body;
        }
        else other = world.NullBody;
        // A kinematic body driven this step still stands where it was; the joint is made at the
        // pose it is driven to, where it will be when the step ends.
        (JVector p, JQuaternion q) ownWas = AtDrivenPose(own), otherWas = connected != null ? AtDrivenPose(connected) : default;
        j.Build(world, own.body, other);
        if (own.driven) Restore(own, ownWas);
        if (connected != null && connected.driven) Restore(connected, otherWas);
        j.builtOwn = own;
        j.builtConnected = connected;
        j.dirty = false;
        if (connected != null)
        {
            own.jointPartners.Add(connected);
            connected.jointPartners.Add(own);
        }
        own.WakeUp();
        connected?.WakeUp();
    }

    static (JVector, JQuaternion) AtDrivenPose(Rigidbody rb)
    {
        RigidBody b = rb.body!;
        (JVector, JQuaternion) was = (b.Position, b.Orientation);
        if (!rb.driven) return was;
        b.Position = rb.drivenPosition;
        b.Orientation = rb.drivenRotation;
        return was;
    }

    static void Restore(Rigidbody rb, (JVector p, JQuaternion q) pose)
    {
        rb.body!.Position = pose.p;
        rb.body.Orientation = pose.q;
    }

    void TeardownJoint(Joint j)
    {
        j.Teardown(world, !disposed);
        if (j.builtOwn != null && j.builtConnected != null)
        {
            j.builtOwn.jointPartners.Remove(j.builtConnected);
            j.builtConnected.jointPartners.Remove(j.builtOwn);
        }
        j.builtOwn = null;
        j.builtConnected = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
        if (engine.Physics == this) engine.Physics = null;
    }

    // ---------------------------------------------------------------- types

    enum ContactKind { TriggerEnter, TriggerExit, Collision }

    readonly struct TriggerPair
    {
        public TriggerPair(Collider a, Collider b) { A = a; B = b; }
        public readonly Collider A, B;
    }

    readonly struct ContactEvent
    {
        public ContactEvent(ContactKind kind, Collider a, Collider b, Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
        {
            Kind = kind; A = a; B = b; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
        }

        public readonly ContactKind Kind;
        public readonly Collider A, B;
        public readonly Vector3 Point, Normal, RelativeVelocity;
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
