/*
 * Builds the same swaying chains and moving boxes twice, once from engine components and once
 * straight from Jitter2 bodies, and times one step of each. Each benchmark has its own setup,
 * which fills only the fields that benchmark uses, then calls the benchmark method 100 times
 * before measuring starts. Both paths take their positions from HeadPosition and BoxPosition,
 * driven by the frame counter, so they follow the same motion. A change to the shape, mass, limits
 * or motion on one side must be repeated on the other, or the ratio stops meaning anything.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using TressRun.Platform;

namespace TressRun.Bench;

/// <summary>
/// One physics step of the hair-like load: five chains of 40 hinged links with ±5° limits hanging
/// from swaying kinematic heads, plus 150 trigger boxes moved by code through them. The layer's
/// step (pose sync, trigger queries and contact delivery included) is measured against a bare
/// Jitter2 world that steps the same bodies, joints and moved boxes, in the same run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// That gives 5 * 40 = 200 links, each with one joint to the body above it, and 150 boxes.
    /// </summary>
    const int Chains = 5, Links = 40, Triggers = 150;
    const float LinkLength = 0.1f, LinkRadius = 0.03f, Step = EngineTime.DefaultFixedDeltaTime;

    HeadlessHost host = null!;
    PhysicsWorld physics = null!;
    readonly List<Transform> heads = new();
    readonly List<Transform> triggerBoxes = new();

    World bare = null!;
    readonly List<RigidBody> bareHeads = new();
    readonly List<RigidBody> bareBoxes = new();
    int frame;

    /// <summary>
    /// Depends only on chain and frame, so both worlds get identical paths. The chain number shifts
    /// the phase of the sway: neighbouring heads start 1 apart and never come closer than about
    /// 0.62.
    /// </summary>
    static Vector3 HeadPosition(int chain, int frame)
        => new(chain * 1.0f + 0.4f * MathF.Sin(frame * 0.05f + chain), 5f, 0.3f * MathF.Cos(frame * 0.04f));

    /// <summary>
    /// Lays the boxes out in rows of 15 by integer division: box 16 is column 1 of row 1, at height
    /// 1.4. The 150 boxes fill ten rows from height 1 to 4.6, which covers the hanging chains. Only
    /// x changes with the frame.
    /// </summary>
    static Vector3 BoxPosition(int i, int frame)
        => new(-1f + (i % 15) * 0.45f + 0.8f * MathF.Sin(frame * 0.03f + i), 1f + (i / 15) * 0.4f, 0.2f * MathF.Sin(i));

    [GlobalSetup(Target = nameof(Layer))]
    public void SetupLayer()
    {
        host = new HeadlessHost();
        for (int c = 0; c < Chains; c++)
        {
            var head = new GameObject("head" + c);
            head.Transform.Position = HeadPosition(c, 0);
            var headBody = head.AddComponent<Rigidbody>();
            headBody.IsKinematic = true;
            heads.Add(head.Transform);
            // Holds the body the next link hangs from: the head first, then each finished link in
            // turn.
            Rigidbody above = headBody;
            for (int i = 0; i < Links; i++)
            {
                var link = new GameObject($"link{c}.{i}") { Tag = "hair" };
                // Positions are link centres, hence the half: link 0 sits 0.05 below the head and
                // link 39 sits 3.95 below it, so the ends touch without gaps.
                link.Transform.Position = head.Transform.Position - new Vector3(0, LinkLength * (i + 0.5f), 0);
                var capsule = link.AddComponent<CapsuleCollider>();
                capsule.Radius = LinkRadius;
                capsule.Height = LinkLength;
                var body = link.AddComponent<Rigidbody>();
                body.Mass = 0.05f;
                // The full name is needed because Jitter2.Dynamics.Constraints has a HingeJoint
                // too.
                var hinge = link.AddComponent<TressRun.Platform.HingeJoint>();
                hinge.ConnectedBody = above;
                hinge.Anchor = new Vector3(0, LinkLength / 2f, 0);
                hinge.Axis = Vector3.UnitZ;
                hinge.UseLimits = true;
                hinge.Limits = new JointLimits(-5f, 5f);
                above = body;
            }
        }
        for (int i = 0; i < Triggers; i++)
        {
            var box = new GameObject("trigger" + i) { Tag = "Saw" };
            box.Transform.Position = BoxPosition(i, 0);
            var collider = box.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.3f, 0.3f, 0.3f);
            collider.IsTrigger = true;
            triggerBoxes.Add(box.Transform);
        }
        // Must be set before the loop below, since Layer steps this world directly instead of
        // running a whole host frame.
        physics = PhysicsWorld.Of(host.Engine);
        for (int i = 0; i < 100; i++) Layer(); // settle and warm the pools
    }

    [GlobalSetup(Target = nameof(BareJitter))]
    public void SetupBare()
    {
        bare = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, BroadPhaseFilter = new BareFilter() };
        for (int c = 0; c < Chains; c++)
        {
            RigidBody head = bare.CreateRigidBody();
            head.Position = HeadPosition(c, 0);
            head.MotionType = MotionType.Kinematic;
            head.Tag = -1;
            bareHeads.Add(head);
            RigidBody above = head;
            for (int i = 0; i < Links; i++)
            {
                RigidBody link = bare.CreateRigidBody();
                link.Position = (Vector3)head.Position - new Vector3(0, LinkLength * (i + 0.5f), 0);
                // Jitter2's length leaves out the round ends: 0.1 - 2 * 0.03 = 0.04 of cylinder
                // gives the same total of 0.1 as Height in the layer.
                link.AddShape(new CapsuleShape(LinkRadius, LinkLength - 2f * LinkRadius));
                // Comes after AddShape, which by default recomputes the mass from the shape and
                // would overwrite the 0.05.
                link.SetMassInertia(0.05f);
                // Neighbours in a chain differ by exactly 1, and the step of 1000 keeps the end of
                // one chain (39) from looking adjacent to the start of the next (1000). BareFilter
                // relies on this.
                link.Tag = c * 1000 + i;
                Vector3 anchor = (Vector3)link.Position + new Vector3(0, LinkLength / 2f, 0);
                // The socket holds the two links together at a world-space point and the angle
                // constraint leaves only a limited turn about Z; together they act as one hinge.
                var socket = bare.CreateConstraint<BallSocket>(above, link);
                socket.Initialize(anchor);
                var angle = bare.CreateConstraint<HingeAngle>(above, link);
                angle.Initialize(JVector.UnitZ, AngularLimit.FromDegree(-5f, 5f));
                above = link;
            }
        }
        for (int i = 0; i < Triggers; i++)
        {
            RigidBody box = bare.CreateRigidBody();
            box.MotionType = MotionType.Static;
            box.Position = BoxPosition(i, 0);
            box.AddShape(new BoxShape(0.3f), MassInertiaUpdateMode.Preserve);
            box.Tag = -2;
            bareBoxes.Add(box);
        }
        for (int i = 0; i < 100; i++) BareJitter();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Only one of the two setups has run in a given benchmark, so the other field is still
        // null despite its declaration.
        host?.Dispose();
        bare?.Dispose();
    }

    /// <summary>Our layer: code moves the heads and the trigger boxes, then one physics step.</summary>
    [Benchmark]
    public void Layer()
    {
        frame++;
        for (int c = 0; c < heads.Count; c++) heads[c].Position = HeadPosition(c, frame);
        for (int i = 0; i < triggerBoxes.Count; i++) triggerBoxes[i].Position = BoxPosition(i, frame);
        physics.Step(Step);
    }

    /// <summary>Bare Jitter2: the same moves (heads by velocity, boxes by position) and one step.</summary>
    [Benchmark(Baseline = true)]
    public void BareJitter()
    {
        frame++;
        for (int c = 0; c < bareHeads.Count; c++)
        {
            RigidBody head = bareHeads[c];
            // The distance to the target divided by the step length, so one step of that same
            // length lands the head on the target. Starting from the actual position keeps
            // rounding errors from adding up.
            head.Velocity = (HeadPosition(c, frame) - (Vector3)head.Position) / Step;
        }
        for (int i = 0; i < bareBoxes.Count; i++) bareBoxes[i].Position = BoxPosition(i, frame);
        bare.Step(Step, multiThread: false);
    }

    /// <summary>Keeps the moved boxes out of contact generation and neighbouring links apart, as the layer does.</summary>
    sealed class BareFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Returning true keeps the pair; anything that is not a body's shape is left to
            // Jitter2.
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // The cast needs an int tag on every body that has a shape; a body added without one
            // would throw here.
            int ta = (int)a.RigidBody.Tag!, tb = (int)b.RigidBody.Tag!;
            if (ta == -2 || tb == -2) return false;
            // Links 1003 and 1004 are skipped because they overlap at their joint, while 1003 and
            // 1005 may collide.
            return Math.Abs(ta - tb) != 1;
        }
    }
}
