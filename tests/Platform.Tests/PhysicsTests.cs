/*
 * Checks rigid bodies, colliders and a joint by running a headless engine and reading poses and
 * velocities afterwards. Each test creates its HeadlessHost first and then its game objects, which
 * are not handed to the host but still move in its frames. A frame of exactly
 * DefaultFixedDeltaTime advances the physics by one step, so a test can count steps and work out
 * the expected result. PhysicsTests builds small boxes with Body and advances them with Step,
 * while PhysicsRunTests sets up its own scenes and calls Frame itself.
 */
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
        for (int i = 0; i < steps; i++) host.Frame(EngineTime.DefaultFixedDeltaTime);
    }

    /// <summary>
    /// The box is 0.2 on each side, so at rest its centre lies 0.1 above the floor. Angular drag is
    /// zero so that damping does not change a spin set by a test.
    /// </summary>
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
        // An impulse acts at once, before any step: 5 on a mass of 2.5 gives a velocity of 2. The
        // step that follows must keep that velocity and move the body by velocity times the step
        // length.
        Assert.Equal(j / mass, rb.Velocity.X, 4);
        Step(host, 1);
        Assert.Equal(j / mass, rb.Velocity.X, 3);
        Assert.Equal(j / mass * EngineTime.DefaultFixedDeltaTime, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void Continuous_force_is_integrated_over_the_next_step_only()
    {
        using var host = new HeadlessHost();
        var rb = Body("b", Vector3.Zero, 2f, gravity: false);
        rb.AddForce(new Vector3(10, 0, 0));
        // Without a force mode the push waits for the next step, so the velocity is still zero
        // here. That step adds force / mass * step length, and the three after it add nothing
        // because the force is used up.
        Assert.Equal(0f, rb.Velocity.X);
        Step(host, 1);
        Assert.Equal(10f / 2f * EngineTime.DefaultFixedDeltaTime, rb.Velocity.X, 4);
        Step(host, 3);
        Assert.Equal(10f / 2f * EngineTime.DefaultFixedDeltaTime, rb.Velocity.X, 4);
    }

    [Fact]
    public void Y_freeze_holds_under_gravity_and_impulses_and_clearing_releases_it()
    {
        using var host = new HeadlessHost();
        var rb = Body("b", new Vector3(0, 3, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        for (int i = 0; i < 20; i++)
        {
            // Each impulse pushes up as well as sideways, so over 60 steps the frozen Y has to
            // resist both gravity and the impulses while X drifts freely to the left.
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
    public void A_kept_body_comes_back_as_a_new_one_would_and_its_return_builds_nothing()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("floor");
        // The floor is 1 high and centred at -0.5, which puts its top at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        // Both bodies get the same treatment. The plain one is the reference for how a returning
        // body should behave, and the kept one must match it.
        Rigidbody kept = Body("kept", new Vector3(-3, 1, 0)), plain = Body("plain", new Vector3(3, 1, 0));
        kept.KeepBodyWhileInactive = true;
        // The two start at x = 3 and x = -3, far enough apart not to touch, so taking 6 off the
        // plain body's position makes them comparable.
        Vector3 apart = new(6, 0, 0);
        for (int use = 0; use < 3; use++)
        {
            // Each use: let both settle and sleep on the floor, take them away, place and spin
            // them anew (the second use also resizes them), and bring them back in mid-air.
            Step(host, 150);
            kept.GameObject.SetActive(false);
            plain.GameObject.SetActive(false);
            foreach (Rigidbody rb in new[] { kept, plain })
            {
                rb.Transform.Position = new Vector3(rb.Transform.Position.X, 2, 0);
                rb.Transform.Rotation = Quaternion.Identity;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = new Vector3(0, use, 0);
                // The size goes from 0.2 to 0.4 on the second use and stays there on the third.
                // The return on the third use therefore has no new shape to deal with.
                rb.GetComponent<BoxCollider>()!.Size = new Vector3(use == 0 ? 0.2f : 0.4f);
            }
            // The count covers just the kept body's activation on this thread; the plain body is
            // switched on after the reading. Zero bytes are demanded on the third use alone, as
            // the second has just changed the size.
            long before = GC.GetAllocatedBytesForCurrentThread();
            kept.GameObject.SetActive(true);
            long built = GC.GetAllocatedBytesForCurrentThread() - before;
            plain.GameObject.SetActive(true);
            if (use == 2) Assert.Equal(0, built);
            for (int step = 0; step < 150; step++)
            {
                // The comparison comes before the step, so step 0 already checks the state right
                // after the return. Sleep state has to agree as well as position.
                Assert.True(plain.IsAwake == kept.IsAwake, $"awake {plain.IsAwake} / {kept.IsAwake}, use {use}, step {step}");
                Assert.True(Vector3.Distance(plain.Transform.Position - apart, kept.Transform.Position) < 1e-3f, $"use {use}, step {step}");
                Step(host, 1);
            }
            // A settled box rests at half its size above the floor: 0.1 for the small one, 0.2 for
            // the large one.
            Assert.Equal(use == 0 ? 0.1f : 0.2f, kept.Transform.Position.Y, 1);
        }
    }

    [Fact]
    public void Code_moving_a_dynamic_transform_moves_its_body()
    {
        using var host = new HeadlessHost();
        var rb = Body("b", Vector3.Zero, gravity: false);
        // One step runs before the move, so the new position has to reach a body that has already
        // been simulated.
        Step(host, 1);
        rb.Transform.Position = new Vector3(4, 5, 6);
        Step(host, 1);
        // With no gravity and no velocity the step adds no motion, so body and transform must both
        // hold exactly the values that were set.
        Assert.Equal(new Vector3(4, 5, 6), rb.Position);
        Assert.Equal(new Vector3(4, 5, 6), rb.Transform.Position);
    }
}

public class PhysicsRunTests
{
    /// <summary>A pile of boxes and a hinged pair, poked by seeded random impulses for 500 steps.</summary>
    static List<Vector3> Run(int seed)
    {
        using var host = new HeadlessHost(seed);
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("box" + i);
            // Three columns and four layers: box 7 is in column 1 and layer 2, at x = 0.6 and y =
            // 0.5 + 1.2 = 1.7. With sides of 0.5 and a spacing of 0.6 the boxes start 0.1 apart.
            go.Transform.Position = new Vector3((i % 3) * 0.6f, 0.5f + (i / 3) * 0.6f, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        // Boxes 10 and 11 are neighbours in the top layer, so the hinge is carried by the pile as
        // it falls.
        var hinge = bodies[11].GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = bodies[10];
        hinge.Axis = Vector3.UnitZ;
        // All chance in the run comes from the engine's generator, which the host's seed decides.
        // Adding or reordering draws changes each later push.
        GameRandom random = host.Engine.Random;
        for (int step = 0; step < 500; step++)
        {
            // Steps 0, 25 and so on up to 475 make 20 pushes in a run.
            if (step % 25 == 0)
            {
                Rigidbody rb = bodies[random.Range(0, bodies.Count)];
                rb.AddForce(new Vector3(random.Range(-3f, 3f), random.Range(0f, 4f), random.Range(-3f, 3f)), ForceMode.Impulse);
            }
            host.Frame(EngineTime.DefaultFixedDeltaTime);
        }
        var poses = new List<Vector3>();
        foreach (Rigidbody rb in bodies)
        {
            poses.Add(rb.Transform.Position);
            poses.Add(rb.Transform.EulerAngles);
        }
        return poses;
    }

    [Fact]
    public void Same_seed_and_inputs_give_the_same_poses_after_500_steps()
    {
        List<Vector3> a = Run(7), b = Run(7), c = Run(8);
        // The lists are compared value by value with no tolerance, so the slightest drift between
        // two runs fails. The run with seed 8 shows that the seed really affects the result.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Kinematic_body_moved_by_code_pushes_a_dynamic_body_and_lands_where_code_put_it()
    {
        using var host = new HeadlessHost();
        var pusher = new GameObject("pusher");
        pusher.AddComponent<BoxCollider>();
        var kb = pusher.AddComponent<Rigidbody>();
        kb.IsKinematic = true;
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(1.5f, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        for (int i = 1; i <= 40; i++)
        {
            // Code moves the pusher 0.05 a frame up to x = 2, beyond the ball's starting centre at
            // 1.5, so it cannot get there without meeting the ball.
            pusher.Transform.Position = new Vector3(i * 0.05f, 0, 0);
            host.Frame(EngineTime.DefaultFixedDeltaTime);
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 2.5f, $"the ball was pushed ahead (x {ball.Transform.Position.X})");
        // A remaining velocity shows that the contact gave the ball speed and did not merely shift
        // it out of the way.
        Assert.True(rb.Velocity.X > 0.5f, "and moves on");
    }

    [Fact]
    public void Child_colliders_belong_to_the_body_and_plain_colliders_are_static()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = root.CreateChild("child", new Vector3(1, 0, 0));
        // The child gets its collider before the root has a body. Adding the Rigidbody afterwards
        // must still claim it, and that is checked before any step has run.
        var childBox = child.AddComponent<BoxCollider>();
        var rb = root.AddComponent<Rigidbody>();
        var wallObject = new GameObject("wall");
        wallObject.Transform.Position = new Vector3(0, 0, 5);
        var wall = wallObject.AddComponent<BoxCollider>();
        Assert.Same(rb, childBox.AttachedRigidbody);
        Assert.Null(wall.AttachedRigidbody);
        for (int i = 0; i < 3; i++) host.Frame(EngineTime.DefaultFixedDeltaTime);
        Assert.True(root.Transform.Position.Y < 0f, "the body falls with its child shape");
        // Destroying the body has to release the child's collider at once, as no frame runs before
        // the check.
        Component.Destroy(rb);
        Assert.Null(childBox.AttachedRigidbody);
    }
}
