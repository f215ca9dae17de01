using System.Numerics;
using TressRun.Platform;

namespace TressRun.Platform.Tests;

public class JointTests
{
    sealed class BreakLog : Component
    {
        public readonly List<float> Forces = new();
        public override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    static void Step(HeadlessHost host, int steps)
    {
        for (int i = 0; i < steps; i++) host.Frame(PhysicsWorld.FixedStep);
    }

    static Rigidbody Link(string name, Vector3 position, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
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
            links[i] = Link("link" + i, new Vector3(0, -0.5f * i - 0.25f, 0));
            var hinge = links[i].GameObject.AddComponent<HingeJoint>();
            hinge.ConnectedBody = above;
            hinge.Anchor = new Vector3(0, 0.25f, 0);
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
        for (int i = 0; i < 3; i++) links[i].AddForce(new Vector3(-0.5f * (i + 1), 0, 0), ForceMode.Impulse);
        float maxAngle = 0f, maxSwing = 0f;
        for (int s = 0; s < 150; s++)
        {
            Step(host, 1);
            foreach (Rigidbody l in links)
            {
                float a = MathF.Abs(l.GetComponent<HingeJoint>()!.Angle);
                maxAngle = MathF.Max(maxAngle, a);
            }
            maxSwing = MathF.Max(maxSwing, MathF.Abs(links[2].Transform.Position.X));
        }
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

    [Fact]
    public void Moving_the_connected_anchor_moves_the_link()
    {
        using var host = new HeadlessHost();
        var links = Chain(5f);
        Step(host, 20);
        var hinge = links[2].GetComponent<HingeJoint>()!;
        hinge.AutoConfigureConnectedAnchor = false;
        Vector3 before = links[2].Transform.Position;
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
        for (int i = 0; i < 5; i++) load.AddForce(new Vector3(0, -2000, 0), ForceMode.Impulse);
        Step(host, 100);
        Assert.Equal(breaks ? 1 : 0, log.Forces.Count);
        Assert.Equal(breaks, load.GetComponent<FixedJoint>() == null);
        if (breaks) Assert.True(load.Transform.Position.Y < -2f, "the load falls once free");
        else Assert.Equal(-0.5f, load.Transform.Position.Y, 1);
    }
}
