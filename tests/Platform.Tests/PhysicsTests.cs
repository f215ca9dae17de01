using System.Numerics;
using TressRun.Platform;

namespace TressRun.Platform.Tests;

public class PhysicsTests
{
    /// <summary>Records contact hooks as "enter:other", "exit:other", "collide:other", "break".</summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> Calls = new();
        public float BreakForce = -1f;
        public override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.Name);
        public override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Name);
        public override void OnCollisionEnter(Collision collision) => Calls.Add("collide:" + collision.GameObject.Name);
        public override void OnJointBreak(float breakForce) { Calls.Add("break"); BreakForce = breakForce; }
    }

    static void Step(HeadlessHost host, int steps)
    {
        for (int i = 0; i < steps; i++) host.Frame(PhysicsWorld.FixedStep);
    }

    static Rigidbody Body(string name, Vector3 position, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.AngularDrag = 0f;
        return rb;
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(2.5f, 5f)]
    [InlineData(0.2f, -3f)]
    public void Impulse_changes_velocity_by_J_over_m(float mass, float j)
    {
        using var host = new HeadlessHost();
        var rb = Body("b", Vector3.Zero, mass, gravity: false);
        rb.AddForce(new Vector3(j, 0, 0), ForceMode.Impulse);
        Assert.Equal(j / mass, rb.Velocity.X, 4);
        Step(host, 1);
        Assert.Equal(j / mass, rb.Velocity.X, 3);
        Assert.Equal(j / mass * PhysicsWorld.FixedStep, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void Continuous_force_is_integrated_over_the_next_step_only()
    {
        using var host = new HeadlessHost();
        var rb = Body("b", Vector3.Zero, 2f, gravity: false);
        rb.AddForce(new Vector3(10, 0, 0));
        Assert.Equal(0f, rb.Velocity.X);
        Step(host, 1);
        Assert.Equal(10f / 2f * PhysicsWorld.FixedStep, rb.Velocity.X, 4);
        Step(host, 3);
        Assert.Equal(10f / 2f * PhysicsWorld.FixedStep, rb.Velocity.X, 4);
    }

    [Fact]
    public void Y_freeze_holds_under_gravity_and_impulses_and_clearing_releases_it()
    {
        using var host = new HeadlessHost();
        var rb = Body("b", new Vector3(0, 3, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        for (int i = 0; i < 20; i++)
        {
            rb.AddForce(new Vector3(-5, 7, 0), ForceMode.Impulse);
            Step(host, 3);
        }
        Assert.Equal(3f, rb.Transform.Position.Y, 3);
        Assert.True(rb.Transform.Position.X < -1f, "x is free");
        rb.Constraints = RigidbodyConstraints.None;
        Step(host, 10);
        Assert.True(rb.Transform.Position.Y < 2.9f, "gravity acts again once cleared");
    }

    [Fact]
    public void Code_moving_a_dynamic_transform_moves_its_body()
    {
        using var host = new HeadlessHost();
        var rb = Body("b", Vector3.Zero, gravity: false);
        Step(host, 1);
        rb.Transform.Position = new Vector3(4, 5, 6);
        Step(host, 1);
        Assert.Equal(new Vector3(4, 5, 6), rb.Position);
        Assert.Equal(new Vector3(4, 5, 6), rb.Transform.Position);
    }
}
