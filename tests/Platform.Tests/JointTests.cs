/*
 * Checks hinge and fixed joints by building small rigs of bodies, running a headless engine one
 * physics step at a time and measuring the transforms afterwards. Every test opens its host before
 * it builds anything, since objects are created without being handed a host. The chain builders
 * leave the connected anchors unset, so these come from the poses in which the links were placed.
 * Tests then push, move or rewire the rig, step on, and compare gaps, angles or positions with
 * tolerances. Several cases run with a feature both on and off, so that the "off" case proves the
 * load hard enough to need it.
 */
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Platform.Tests;

public class JointTests
{
    /// <summary>
    /// Added to the object that carries the joint. The number of entries shows both that a break
    /// was reported and that it was reported only once.
    /// </summary>
    sealed class BreakLog : Component
    {
        public readonly List<float> Forces = new();
        public override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    /// <summary>
    /// Each frame lasts exactly one default physics step, 50 to the second, so counts here convert
    /// to time: Step(host, 25) is half a second. Moving a body by d before each step gives it a
    /// speed of d * 50.
    /// </summary>
    static void Step(HeadlessHost host, int steps)
    {
        for (int i = 0; i < steps; i++) host.Frame(EngineTime.DefaultFixedDeltaTime);
    }

    static Rigidbody Link(string name, Vector3 position, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // At height 0.5 the capsule's ends lie 0.25 above and below its centre, which is where
        // Chain puts its anchors. Changing the height means changing those offsets too.
        go.AddComponent<CapsuleCollider>().Height = 0.5f;
        go.GetComponent<CapsuleCollider>()!.Radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Three links hanging from a fixed anchor, each hinged at its top to the one above.</summary>
    static Rigidbody[] Chain(float limit)
    {
        var anchor = new GameObject("anchor").AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        var links = new Rigidbody[3];
        Rigidbody above = anchor;
        for (int i = 0; i < 3; i++)
        {
            // Centres land at y -0.25, -0.75 and -1.25, so the tops are at 0, -0.5 and -1. Each
            // top coincides with the anchor or with the bottom of the link above, and the chain
            // starts with no gap to close.
            links[i] = Link("link" + i, new Vector3(0, -0.5f * i - 0.25f, 0));
            var hinge = links[i].GameObject.AddComponent<HingeJoint>();
            hinge.ConnectedBody = above;
            hinge.Anchor = new Vector3(0, 0.25f, 0);
            // All three hinges turn about z, so the chain swings in the x-y plane only. Forces
            // along x and spins about z act on it; a push along z would work against the hinges.
            hinge.Axis = Vector3.UnitZ;
            hinge.UseLimits = true;
            hinge.Limits = new JointLimits(-limit, limit);
            above = links[i];
        }
        return links;
    }

    [Fact]
    public void Hinge_chain_swings_and_stays_within_its_limits()
    {
        using var host = new HeadlessHost();
        var links = Chain(20f);
        Step(host, 1);
        // With a mass of 1 the impulses give 0.5, 1 and 1.5 units/s towards -x, growing down the
        // chain so that it swings out from the anchor.
        for (int i = 0; i < 3; i++) links[i].AddForce(new Vector3(-0.5f * (i + 1), 0, 0), ForceMode.Impulse);
        float maxAngle = 0f, maxSwing = 0f;
        for (int s = 0; s < 150; s++)
        {
            // Measured after every single step, so an overshoot lasting one step still counts
            // against the limit.
            Step(host, 1);
            foreach (Rigidbody l in links)
            {
                float a = MathF.Abs(l.GetComponent<HingeJoint>()!.Angle);
                maxAngle = MathF.Max(maxAngle, a);
            }
            maxSwing = MathF.Max(maxSwing, MathF.Abs(links[2].Transform.Position.X));
        }
        // Without this a chain that never moved would pass the limit check below.
        Assert.True(maxSwing > 0.2f, $"the tip swings (max |x| {maxSwing})");
        Assert.True(maxAngle < 21f, $"each hinge stays within ±20° give or take the solver's softness (max {maxAngle})");
        // The links stay joined: each top meets the bottom of the link above.
        for (int i = 1; i < 3; i++)
        {
            Vector3 top = links[i].Transform.TransformPoint(new Vector3(0, 0.25f, 0));
            Vector3 bottom = links[i - 1].Transform.TransformPoint(new Vector3(0, -0.25f, 0));
            Assert.True(Vector3.Distance(top, bottom) < 0.02f, $"link {i} stays on its hinge");
        }
    }

    /// <summary>
    /// <paramref name="count"/> links of <paramref name="spacing"/> hanging straight down from a
    /// kinematic root, each hinged at its top to the one above, the axes alternating x and z.
    /// </summary>
    static (Rigidbody root, HingeJoint[] hinges) LongChain(int count, float spacing, float limit, bool projection)
    {
        var root = new GameObject("root").AddComponent<Rigidbody>();
        root.IsKinematic = true;
        var hinges = new HingeJoint[count];
        Rigidbody above = root;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("link" + i);
            // The half spacing puts link 0's top exactly at the root. With spacing 0.1 the centres
            // are at -0.05, -0.15, -0.25 and so on, and each top meets the point midway to the
            // link above.
            go.Transform.Position = new Vector3(0, -spacing * (i + 0.5f), 0);
            // A radius of 0.4 spacings leaves a fifth of a spacing free between neighbours, so the
            // spheres do not touch while the chain hangs straight.
            go.AddComponent<SphereCollider>().Radius = spacing * 0.4f;
            var rb = go.AddComponent<Rigidbody>();
            // Links get lighter downwards, from 10 at the root towards 5. In a chain of 39 the
            // last has 10 - 190 / 39, about 5.1.
            rb.Mass = 10f - 5f * i / count;
            var hinge = go.AddComponent<HingeJoint>();
            hinge.ConnectedBody = above;
            hinge.Anchor = new Vector3(0, spacing / 2, 0);
            // Each hinge bends in one plane only; alternating the axes lets the chain as a whole
            // bend both ways.
            hinge.Axis = i % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ;
            hinge.UseLimits = true;
            hinge.Limits = new JointLimits(-limit, limit);
            hinge.EnableProjection = projection;
            hinges[i] = hinge;
            above = rb;
        }
        return (root, hinges);
    }

    /// <summary>The widest gap between a link's anchor and the connected anchor, as a share of the spacing.</summary>
    static float WorstGap(HingeJoint[] hinges, float spacing)
    {
        // Both anchors are taken to world space through their own bodies, so the distance is the
        // joint's error whatever the pose. For spacing 0.1 a gap of 0.005 gives 0.05. Each hinge
        // must have a connected body.
        float worst = 0f;
        foreach (HingeJoint h in hinges)
        {
            Vector3 own = h.Transform.TransformPoint(h.Anchor);
            Vector3 connected = h.ConnectedBody!.Transform.TransformPoint(h.ConnectedAnchor);
            worst = MathF.Max(worst, Vector3.Distance(own, connected) / spacing);
        }
        return worst;
    }

    /// <summary>
    /// These names are matched as text in the test's switch, where any name not listed falls to the
    /// teleport case. A new yank needs its own arm there as well as its two rows here.
    /// </summary>
    public static TheoryData<string, bool> Yanks => new()
    {
        { "sideways at 25 units/s", true }, { "sideways at 25 units/s", false },
        { "up and back at 40 units/s", true }, { "up and back at 40 units/s", false },
        { "teleported 6 units", true }, { "teleported 6 units", false },
    };

    [Theory]
    [MemberData(nameof(Yanks))]
    public void A_long_chain_yanked_hard_keeps_its_length_only_with_projection(string yank, bool projection)
    {
        const float spacing = 0.1f;
        using var host = new HeadlessHost();
        (Rigidbody root, HingeJoint[] hinges) = LongChain(39, spacing, 30f, projection);
        // Half a second to settle, so the measured gaps come from the yank and not from the start.
        Step(host, 25);
        float worst = 0f;
        for (int s = 0; s < 60; s++)
        {
            // Moves are per step of 1/50 s: 0.5 units is 25 units/s and 0.8 is 40. The second yank
            // rises 8 units in ten steps, then comes back down while drifting 3 units along z. The
            // remaining steps hold the root still but are still measured, which catches a late
            // whip of the chain.
            Vector3 move = yank switch
            {
                "sideways at 25 units/s" => s < 20 ? new Vector3(0.5f, 0, 0) : Vector3.Zero,
                "up and back at 40 units/s" => s < 10 ? new Vector3(0, 0.8f, 0) : s < 20 ? new Vector3(0, -0.8f, 0.3f) : Vector3.Zero,
                _ => s == 0 ? new Vector3(6, 0, 0) : Vector3.Zero,
            };
            root.Transform.Position += move;
            Step(host, 1);
            worst = MathF.Max(worst, WorstGap(hinges, spacing));
        }
        if (projection) Assert.True(worst <= 0.05f, $"every link stays within 5 % of its spacing ({yank}: worst gap {worst:P0})");
        else Assert.True(worst > 0.2f, $"without projection the chain stretches ({yank}: worst gap {worst:P0})");
        // An infinite gap would satisfy the "stretches" check, so the final positions are tested
        // for being finite as well.
        Assert.All(hinges, h => Assert.True(float.IsFinite(h.Transform.Position.X)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Limits_hold_under_a_30_rad_per_second_spin_only_with_projection(bool projection)
    {
        using var host = new HeadlessHost();
        var links = Chain(20f);
        // Lopsided limits, so that a hinge angle read the wrong way round would show.
        foreach (Rigidbody l in links)
        {
            var hinge = l.GetComponent<HingeJoint>()!;
            hinge.Limits = new JointLimits(-10f, 20f);
            hinge.EnableProjection = projection;
        }
        Step(host, 1);
        float low = 0f, high = 0f;
        // The two directions drive the hinges against opposite limits. The chain is not reset
        // between them, so the second spin starts from wherever the first left it.
        foreach (float spin in new[] { 30f, -30f })
        {
            // Each link spins at 30 rad/s against the one above it.
            for (int i = 0; i < links.Length; i++) links[i].AngularVelocity = new Vector3(0, 0, spin * (i + 1));
            for (int s = 0; s < 60; s++)
            {
                Step(host, 1);
                foreach (Rigidbody l in links)
                {
                    float a = l.GetComponent<HingeJoint>()!.Angle;
                    low = MathF.Min(low, a);
                    high = MathF.Max(high, a);
                }
            }
        }
        if (projection)
        {
            // The ranges are closed on both sides: the angle may pass a limit by 1.5° at most, and
            // must also come within 1° of it, so a chain that hardly turned fails. An angle with
            // its sign reversed would reach about -20 and 10 and fail too.
            Assert.InRange(low, -11.5f, -9f);
            Assert.InRange(high, 19f, 21.5f);
        }
        else Assert.True(low < -12f || high > 22f, $"without projection the spin overshoots the limits ({low:F1}° to {high:F1}°)");
    }

    [Fact]
    public void A_hinge_out_of_the_solve_lets_go_and_on_again_holds_toward_its_first_rest_pose()
    {
        const float spacing = 0.1f;
        using var host = new HeadlessHost();
        (Rigidbody root, HingeJoint[] hinges) = LongChain(6, spacing, 10f, projection: true);
        Step(host, 10);
        HingeJoint cut = hinges[3];
        // The link's rotation as seen from the link above. Multiplying a later rotation of that
        // link by it gives the rotation this link would have at rest.
        Quaternion rest = Quaternion.Conjugate(hinges[2].Transform.Rotation) * cut.Transform.Rotation;

        cut.Solved = false;
        Step(host, 30);
        Assert.True(WorstGap(hinges, spacing) > 5f, $"the links below it fall away (gap {WorstGap(hinges, spacing)} spacings)");
        // The range takes hinges 0 to 2, leaving out the cut one at index 3, whose own gap is what
        // the check before it sees.
        Assert.True(WorstGap(hinges[..3], spacing) < 0.05f, "the links above it stay joined");
        Assert.Equal(0f, cut.CurrentForce);

        // Laid back at the joint, turned 60° off it: the hinge is not rebuilt at this pose, it turns
        // the link back into the ±10° it was made with.
        Transform above = hinges[2].Transform, link = cut.Transform;
        // Hinge 3 has an odd index and so turns about z; a turn about x tilts the link off its
        // axis. The rotation has to be set before the position, which is worked out from it.
        link.Rotation = above.Rotation * rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathUtil.Deg2Rad);
        // Places the link so that its turned anchor falls on the connected anchor. Only the angle
        // is wrong when the hinge comes back, not the distance.
        link.Position = above.TransformPoint(cut.ConnectedAnchor) - Vector3.Transform(cut.Anchor, link.Rotation);
        cut.Solved = true;
        Step(host, 30);
        Assert.True(WorstGap(hinges, spacing) < 0.05f, $"the chain is whole again (gap {WorstGap(hinges, spacing)} spacings)");
        // The angle between two rotations is twice the arccosine of w; a 60° turn has w 0.866. The
        // absolute value is needed because q and -q are the same rotation, and the cap at 1 keeps
        // rounding from making the arccosine NaN.
        float off = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs((Quaternion.Conjugate(above.Rotation * rest) * link.Rotation).W))) * MathUtil.Rad2Deg;
        Assert.True(off < 12f, $"the link is back within its limits of the first rest pose ({off}°)");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Moving_the_connected_anchor_moves_the_link()
    {
        using var host = new HeadlessHost();
        var links = Chain(5f);
        Step(host, 20);
        var hinge = links[2].GetComponent<HingeJoint>()!;
        hinge.AutoConfigureConnectedAnchor = false;
        Vector3 before = links[2].Transform.Position;
        // Chain never set this value: link 2's anchor is at y -1 and link 1's centre at -0.75,
        // which gives -0.25.
        Assert.Equal(-0.25f, hinge.ConnectedAnchor.Y, 3);
        hinge.ConnectedAnchor += new Vector3(0, -0.2f, 0);
        Step(host, 50);
        Assert.Equal(before.Y - 0.2f, links[2].Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void Fixed_joint_breaks_at_zero_and_never_at_infinity(float breakForce, bool breaks)
    {
        using var host = new HeadlessHost();
        var top = Link("top", Vector3.Zero);
        top.IsKinematic = true;
        var load = Link("load", new Vector3(0, -0.5f, 0), mass: 500f);
        var joint = load.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = top;
        joint.BreakForce = breakForce;
        var log = load.GameObject.AddComponent<BreakLog>();
        Step(host, 1);
        // Five impulses of 2000 on a mass of 500 add up to 20 units/s downwards, which the joint
        // must either stop or give way to.
        for (int i = 0; i < 5; i++) load.AddForce(new Vector3(0, -2000, 0), ForceMode.Impulse);
        Step(host, 100);
        Assert.Equal(breaks ? 1 : 0, log.Forces.Count);
        // A broken joint is expected to be gone from its object, not merely inactive.
        Assert.Equal(breaks, load.GetComponent<FixedJoint>() == null);
        if (breaks) Assert.True(load.Transform.Position.Y < -2f, "the load falls once free");
        else Assert.Equal(-0.5f, load.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_joint_made_in_the_frame_its_body_is_moved_holds_it_where_it_was_put()
    {
        using var host = new HeadlessHost();
        var top = Link("top", Vector3.Zero);
        top.IsKinematic = true;
        var load = Link("load", new Vector3(0, -0.5f, 0));
        Step(host, 2);
        // Moved by code and joined at once, before any step has seen the move.
        top.Transform.Position = new Vector3(4, 0, 0);
        // Both bodies shift by the same 4 units, so their offset stays 0.5. A joint that paired
        // one body's old pose with the other's new one would be 4 units out and drag the load
        // away.
        load.Transform.Position = new Vector3(4, -0.5f, 0);
        load.GameObject.AddComponent<FixedJoint>().ConnectedBody = top;
        Step(host, 30);
        Assert.True(Vector3.Distance(new Vector3(4, -0.5f, 0), load.Transform.Position) < 0.05f, $"the load stays under the top, at {load.Transform.Position}");
    }
}

public class JointRewiringTests
{
    static void Step(HeadlessHost host, int steps)
    {
        for (int i = 0; i < steps; i++) host.Frame(EngineTime.DefaultFixedDeltaTime);
    }

    static Rigidbody Ball(string name, Vector3 position, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    [Fact]
    public void Hinge_reconnects_to_another_body_then_to_none_and_can_be_replaced()
    {
        using var host = new HeadlessHost();
        var left = Ball("left", new Vector3(-2, 0, 0), kinematic: true);
        var right = Ball("right", new Vector3(2, 0, 0), kinematic: true);
        var bob = Ball("bob", new Vector3(-2, -1, 0));
        var hinge = bob.GameObject.AddComponent<HingeJoint>();
        // One unit above the bob's centre is (-2, 0, 0), the centre of the left ball, so the bob
        // starts as a pendulum at rest.
        hinge.Anchor = new Vector3(0, 1, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.ConnectedBody = left;
        Step(host, 50);
        Assert.Equal(-2f, bob.Transform.Position.X, 1);

        // Re-target: the connected anchor is recomputed where the bob's anchor now is, so moving
        // the new body drags the bob along.
        hinge.ConnectedBody = right;
        Step(host, 1);
        // The right ball rises 0.5 in all. Since the bob started at y -1, passing -0.8 shows that
        // it was carried along.
        for (int i = 0; i < 50; i++) { right.Transform.Position += new Vector3(0, 0.01f, 0); Step(host, 1); }
        Assert.True(bob.Transform.Position.Y > -0.8f, $"the bob follows its new body up (y {bob.Transform.Position.Y})");

        hinge.ConnectedBody = null; // to the world, where it is now
        Vector3 held = bob.Transform.Position;
        right.Transform.Position += new Vector3(0, 3, 0);
        Step(host, 50);
        Assert.True(Vector3.Distance(held, bob.Transform.Position) < 0.3f, "held by the world, not the body");

        Component.Destroy(hinge);
        Step(host, 25);
        Assert.True(bob.Transform.Position.Y < held.Y - 0.5f, "free once the hinge is gone");
        // No connected body is set, so this joint ties the bob to the world. The bob has been
        // falling for half a second, so the joint must also stop that motion.
        var again = bob.GameObject.AddComponent<FixedJoint>();
        Vector3 caught = bob.Transform.Position;
        Step(host, 25);
        Assert.True(Vector3.Distance(caught, bob.Transform.Position) < 0.1f, "a new joint added at run time holds it");
        Assert.NotNull(again);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_with_each_other()
    {
        using var host = new HeadlessHost();
        var a = Ball("a", Vector3.Zero, kinematic: true);
        var b = Ball("b", new Vector3(0.05f, 0, 0)); // overlapping spheres
        // With gravity off, a push from the overlap is what could move the ball. The radii sum to
        // 0.2 and the centres are 0.05 apart, so a contact would show clearly in x.
        b.UseGravity = false;
        var hinge = b.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = a;
        Step(host, 20);
        Assert.Equal(0.05f, b.Transform.Position.X, 3); // not pushed apart
    }
}
