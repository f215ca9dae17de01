/*
 * Tests which contacts PhysicsWorld reports and when: trigger enter and exit, collision enter,
 * ignored layers, and colliders that are moved by code, asleep, switched off or muted. Make builds
 * a box with a ContactLog, Step advances the host one physics step per frame, and the tests then
 * compare the logged calls. The lists are compared whole, so a repeated or stray call fails a test
 * just as a missing one does.
 */
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Platform.Tests;

public class TriggerTests
{
    /// <summary>
    /// Logs the callbacks in the order they come, with the other object's name, so that both sides
    /// of a pair can be checked.
    /// </summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> Calls = new();
        public override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.Name);
        public override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Name);
        public override void OnCollisionEnter(Collision collision) => Calls.Add("collide:" + collision.GameObject.Name);
    }

    /// <summary>
    /// What the swept trigger meets: a solid with a gravity-free Rigidbody, a second trigger that
    /// code moves too, or a solid that stays put without a body.
    /// </summary>
    public enum Other { Dynamic, CodeMoved, Static }

    static void Step(HeadlessHost host, int steps)
    {
        // A frame as long as the fixed time step runs one physics step, so positions set between
        // frames are seen one by one.
        for (int i = 0; i < steps; i++) host.Frame(EngineTime.DefaultFixedDeltaTime);
    }

    /// <summary>
    /// The box keeps its default size of 1 unless the test changes it. There is no Rigidbody; tests
    /// that need one add it.
    /// </summary>
    static GameObject Make(string name, Vector3 position, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        go.AddComponent<ContactLog>();
        return go;
    }

    [Theory]
    [InlineData(Other.Dynamic)]
    [InlineData(Other.CodeMoved)]
    [InlineData(Other.Static)]
    public void Code_moved_trigger_enters_and_exits_once_on_both_sides(Other kind)
    {
        using var host = new HeadlessHost();
        var trigger = Make("trigger", new Vector3(-3, 0, 0), trigger: true);
        var other = Make("other", Vector3.Zero, trigger: kind == Other.CodeMoved);
        if (kind == Other.Dynamic)
        {
            var rb = other.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        }
        var tlog = trigger.GetComponent<ContactLog>()!;
        var olog = other.GetComponent<ContactLog>()!;
        // The boxes are 3 apart at first, so these steps must log nothing; a later enter then
        // belongs to the sweep.
        Step(host, 2);
        Assert.Empty(tlog.Calls);
        // Sweep the trigger through the other collider by code, a step at a time.
        for (int i = 0; i <= 60; i++)
        {
            // Goes from x = -3 to 3 in 61 positions. Unit boxes overlap while |x| < 1, so the
            // sweep starts and ends clear of the other.
            trigger.Transform.Position = new Vector3(-3 + i * 0.1f, 0, 0);
            if (kind == Other.CodeMoved) other.Transform.Position = new Vector3(0, 0, i * 0.001f);
            Step(host, 1);
        }
        Assert.Equal(new[] { "enter:other", "exit:other" }, tlog.Calls);
        Assert.Equal(new[] { "enter:trigger", "exit:trigger" }, olog.Calls);
    }

    [Theory]
    [InlineData(0.004f, false)] // many steps inside the slack its tree node was given
    [InlineData(0.35f, false)] // out of that slack on every step
    [InlineData(0.004f, true)]
    [InlineData(0.35f, true)]
    public void Static_trigger_moved_by_code_enters_and_exits_where_the_boxes_meet(float stepLength, bool otherIsMovingTrigger)
    {
        using var host = new HeadlessHost();
        var trigger = Make("trigger", new Vector3(-1.5f, 0.1f, 0), trigger: true);
        // A moving second trigger starts at z = 4 and slides in as the first one advances: z is 4
        // at x = -1.5 and 0 from x = -1.2 on. It is thus in place before the boxes can meet at x =
        // -1.
        var other = Make("other", otherIsMovingTrigger ? new Vector3(0, 0, 4) : Vector3.Zero, trigger: otherIsMovingTrigger);
        // Colliders out of the way give the broad-phase tree some depth, so that a stale node would hide a trigger.
        for (int i = 0; i < 40; i++) new GameObject("filler" + i).AddComponent<BoxCollider>().Transform.Position = new Vector3(-20 + i, 5 + (i % 3), i % 5);
        var log = trigger.GetComponent<ContactLog>()!;
        Step(host, 1);
        float enteredAt = float.NaN, exitedAt = float.NaN;
        // Steps of 0.35 give nine positions, from -1.5 to 1.3; steps of 0.004 give about 750.
        for (int i = 0; -1.5f + i * stepLength < 1.5f; i++)
        {
            float x = -1.5f + i * stepLength;
            trigger.Transform.Position = new Vector3(x, 0.1f, 0);
            // A second trigger comes in from the side first: the pair meets far from where either was put in the tree.
            if (otherIsMovingTrigger) other.Transform.Position = new Vector3(0, 0, 4f * Math.Clamp((-1.2f - x) / 0.3f, 0f, 1f));
            Step(host, 1);
            // Keeps the first position at which the log holds one call, then likewise two. With
            // steps of 0.35 the enter comes at x = -0.8 and the exit at 1.3.
            if (float.IsNaN(enteredAt) && log.Calls.Count == 1) enteredAt = x;
            if (float.IsNaN(exitedAt) && log.Calls.Count == 2) exitedAt = x;
        }
        Assert.Equal(new[] { "enter:other", "exit:other" }, log.Calls);
        // Unit boxes overlap while |x| < 1: the first position past -1 enters, the first at or past 1 exits.
        Assert.InRange(enteredAt, -1f, -1f + stepLength);
        Assert.InRange(exitedAt, 1f, 1f + stepLength);
    }

    [Fact]
    public void Sleeping_bodies_inside_a_trigger_raise_no_exit()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var zone = Make("zone", new Vector3(0, 0.5f, 0), trigger: true);
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 3);
        // The box starts 0.1 above the floor, whose top is at y = 0, and already overlaps the
        // zone, which spans y = 0 to 1.
        var box = Make("box", new Vector3(0, 0.6f, 0), trigger: false);
        var rb = box.AddComponent<Rigidbody>();
        Step(host, 200);
        // Checked before the log: if the box were still awake, the missing exit would say nothing
        // about sleep.
        Assert.True(rb.IsSleeping, "the box came to rest and sleeps");
        var log = zone.GetComponent<ContactLog>()!;
        Assert.Equal(new[] { "enter:box" }, log.Calls);
    }

    [Fact]
    public void Deactivating_mid_overlap_leaves_silently_and_reactivation_enters_once()
    {
        using var host = new HeadlessHost();
        var zone = Make("zone", Vector3.Zero, trigger: true);
        var thing = Make("thing", new Vector3(0.2f, 0, 0), trigger: false);
        var log = zone.GetComponent<ContactLog>()!;
        Step(host, 2);
        Assert.Equal(new[] { "enter:thing" }, log.Calls);
        thing.SetActive(false);
        // Steps must run while the object is off. That is when the pair is dropped, without an
        // exit, so that coming back counts as a new enter.
        Step(host, 3);
        Assert.Equal(new[] { "enter:thing" }, log.Calls);
        thing.SetActive(true);
        Step(host, 3);
        Assert.Equal(new[] { "enter:thing", "enter:thing" }, log.Calls);
        // Off and on again between two steps: the overlap never ended, so nothing fires.
        thing.SetActive(false);
        thing.SetActive(true);
        Step(host, 3);
        Assert.Equal(new[] { "enter:thing", "enter:thing" }, log.Calls);
    }

    [Fact]
    public void Falling_body_reports_collision_enter_with_the_floor_on_both_sides()
    {
        using var host = new HeadlessHost();
        var floor = Make("floor", new Vector3(0, -0.5f, 0), trigger: false);
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(10, 1, 10);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();
        // 100 steps are 2 s, far longer than the fall. Lying on the floor afterwards must not be
        // reported again.
        Step(host, 100);
        Assert.Equal(new[] { "collide:floor" }, ballLog.Calls);
        Assert.Equal(new[] { "collide:ball" }, floor.GetComponent<ContactLog>()!.Calls);
        // A ball of radius 0.25 rests with its centre about 0.25 above the floor's top at y = 0.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>
    /// The last row does not ignore the layer and is the control: the same setup must then log a
    /// contact, so the silence in the other rows comes from the setting.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ignored_layers_neither_report_nor_push(bool trigger, bool ignore)
    {
        using var host = new HeadlessHost();
        var a = Make("a", Vector3.Zero, trigger);
        var b = Make("b", new Vector3(0.5f, 0, 0), trigger);
        a.Layer = 8;
        b.Layer = 8;
        b.AddComponent<Rigidbody>().UseGravity = false;
        PhysicsWorld.Of(host.Engine).IgnoreLayerCollision(8, 8, ignore);
        Step(host, 3);
        Assert.Equal(ignore, a.GetComponent<ContactLog>()!.Calls.Count == 0);
        // The boxes overlap by half their width, so a solid pair would be pushed apart; b still at
        // 0.5 shows there was no push.
        if (ignore) Assert.Equal(0.5f, b.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(true, false)]   // the trigger sits out; the other is solid
    [InlineData(false, false)]  // the solid other sits out
    [InlineData(false, true)]   // one of two triggers sits out
    public void Collider_out_of_the_trigger_pass_leaves_silently_and_rejoins_with_one_enter(bool muteTrigger, bool otherIsTrigger)
    {
        using var host = new HeadlessHost();
        var zone = Make("zone", Vector3.Zero, trigger: true);
        var thing = Make("thing", new Vector3(0.2f, 0, 0), trigger: otherIsTrigger);
        var body = thing.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The collider that sits out: the zone's own, or the one on the thing, which also has the
        // Rigidbody.
        Collider muted = (muteTrigger ? zone : thing).GetComponent<BoxCollider>()!;
        var log = zone.GetComponent<ContactLog>()!;
        var otherLog = thing.GetComponent<ContactLog>()!;
        Step(host, 2);
        Assert.Equal(new[] { "enter:thing" }, log.Calls);
        // Muting ends the overlap as deactivation does, with no exit on either side, although the
        // object stays active.
        muted.ReportsOverlaps = false;
        Step(host, 3);
        Assert.Equal(new[] { "enter:thing" }, log.Calls);
        Assert.Equal(new[] { "enter:zone" }, otherLog.Calls);
        // Its shape stays on its body all along.
        if (!muteTrigger) Assert.Same(body, muted.AttachedRigidbody);
        muted.ReportsOverlaps = true;
        Step(host, 3);
        // The overlap held all along, yet rejoining counts as a new one and both sides get a
        // second enter.
        Assert.Equal(new[] { "enter:thing", "enter:thing" }, log.Calls);
        Assert.Equal(new[] { "enter:zone", "enter:zone" }, otherLog.Calls);
    }

    [Fact]
    public void Each_trigger_of_a_row_on_a_self_ignoring_layer_meets_exactly_what_it_touches()
    {
        // A row of small sphere triggers made one after another on a layer that ignores itself (as hair
        // segments are), queried together: every member must get its own pairs, no neighbour's.
        using var host = new HeadlessHost();
        PhysicsWorld.Of(host.Engine).IgnoreLayerCollision(8, 8);
        const int count = 20;
        // Neighbours stand 0.3 apart with radii that add up to 0.4, so they overlap and would log
        // each other if the layer did not ignore itself.
        const float radius = 0.2f, spacing = 0.3f;
        var row = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i) { Layer = 8 };
            go.Transform.Position = new Vector3(i * spacing, 0, 0);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = radius;
            sphere.IsTrigger = true;
            go.AddComponent<ContactLog>();
            row[i] = go;
        }
        // s13 stands at x = 3.9, level with the middle of "zone"; it would touch if it took part,
        // so its absence from the results is a real check.
        row[13].GetComponent<Collider>()!.ReportsOverlaps = false;
        // Boxes of 0.5 across the row's line: a solid one, a trigger, one on the ignored layer; and one off to the side.
        var targets = new (GameObject go, float x, float z)[]
        {
            (Make("solid", new Vector3(1.0f, 0, 0), trigger: false), 1.0f, 0),
            (Make("zone", new Vector3(3.9f, 0, 0.3f), trigger: true), 3.9f, 0.3f),
            (Make("aside", new Vector3(2.0f, 0, 0.6f), trigger: true), 2.0f, 0.6f),
            (Make("hairlike", new Vector3(5.0f, 0, 0), trigger: true), 5.0f, 0),
        };
        foreach (var t in targets) t.go.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f, 0.5f, 0.5f);
        // "hairlike" lies across s16, s17 and s18; sharing their layer is what keeps it silent.
        targets[3].go.Layer = 8;
        Step(host, 2);
        for (int i = 0; i < count; i++)
        {
            var expected = new List<string>();
            foreach (var t in targets)
            {
                if (i == 13 || t.go.Layer == 8) continue;
                // Sphere against box in the x-z plane (both centred at y = 0).
                float dx = MathF.Max(0, MathF.Abs(i * spacing - t.x) - 0.25f), dz = MathF.Max(0, MathF.Abs(t.z) - 0.25f);
                if (dx * dx + dz * dz < radius * radius) expected.Add("enter:" + t.go.Name);
            }
            // Both lists are sorted, because the order in which several enters arrive within a
            // step is not under test.
            Assert.Equal(expected.Order(), row[i].GetComponent<ContactLog>()!.Calls.Order());
        }
        // Fixed names back up the computed ones. The solid box spans x = 0.75 to 1.25, so with a
        // radius of 0.2 it reaches the spheres at 0.6, 0.9 and 1.2.
        Assert.Equal(new[] { "enter:s2", "enter:s3", "enter:s4" }, targets[0].go.GetComponent<ContactLog>()!.Calls.Order());
        Assert.Equal(new[] { "enter:s12", "enter:s14" }, targets[1].go.GetComponent<ContactLog>()!.Calls.Order());
        // Its near face is at z = 0.35, beyond the spheres' radius of 0.2.
        Assert.Empty(targets[2].go.GetComponent<ContactLog>()!.Calls);
        Assert.Empty(targets[3].go.GetComponent<ContactLog>()!.Calls);
    }
    static Rigidbody MakeBall(string name, Vector3 position, bool trigger, float mass)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        // Set off from the object's origin, so the way the body turns depends on where the shape
        // sits as well as on its size.
        sphere.Center = new Vector3(0, 0.4f, 0.1f);
        sphere.IsTrigger = trigger;
        go.AddComponent<ContactLog>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = mass;
        return rb;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    public void Trigger_only_bodies_turn_as_a_solid_twin_and_meet_each_other(float mass)
    {
        // A body whose only shape is a trigger is simulated without that shape: its inertia must
        // still be the shape's, and two such bodies must still find each other.
        using var host = new HeadlessHost();
        // The solid twin stands at z = 50, far from the other two, so that it touches neither and
        // serves purely as a reference.
        var solid = MakeBall("solid", new Vector3(0, 0, 50), trigger: false, mass);
        var a = MakeBall("a", new Vector3(-2, 0, 0), trigger: true, mass);
        var b = MakeBall("b", new Vector3(2, 0, 0), trigger: true, mass);
        Step(host, 1);
        var torque = new Vector3(0.02f, 0.05f, -0.03f);
        // The same impulse goes to both bodies. Their mass and shape are equal too, so their spins
        // can differ through inertia alone.
        solid.AddTorque(torque, ForceMode.Impulse);
        a.AddTorque(torque, ForceMode.Impulse);
        Step(host, 3);
        // Rounding apart (the two bodies stand at different places); a wrong inertia is off by far more.
        Assert.True(Vector3.Distance(solid.AngularVelocity, a.AngularVelocity) < 1e-4f * solid.AngularVelocity.Length(), $"{solid.AngularVelocity} vs {a.AngularVelocity}");

        // The spin is stopped first: with an off-centre sphere it would swing the shape off the
        // line towards b.
        a.AngularVelocity = Vector3.Zero;
        a.Velocity = new Vector3(5, 0, 0);
        // 60 steps of 0.02 s at 5 units a second carry a about 6 units, from x = -2 to 4. The
        // spheres overlap while the bodies are less than 0.6 apart, so a goes in and out again
        // past b at x = 2.
        Step(host, 60);
        Assert.Equal(new[] { "enter:b", "exit:b" }, a.GetComponent<ContactLog>()!.Calls);
        Assert.Equal(new[] { "enter:a", "exit:a" }, b.GetComponent<ContactLog>()!.Calls);
    }
}
