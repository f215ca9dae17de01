/*
 * Checks the rope that carries the knife, and the blade at its end. Each test hangs a knife on a
 * rig that stands still, then delivers trigger contacts by hand to one body, so no real collision
 * has to be arranged. The rope's state is read from the hinges on the knife's rigidbodies: either
 * the whole chain is joined, belt to blade, or no hinge is left.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.CartRun;
using TressRun.Platform;
using TressRun.Scenes.Cart;

namespace TressRun.Game.Tests.CartRun;

public sealed class KnifeRopeTests
{
    /// <summary>
    /// The runner is stopped first so that it does not carry the rig away, and one frame passes
    /// before the knife is switched on and its rope created.
    /// </summary>
    static CartRig HungRig(HeadlessHost host)
    {
        CartRig rig = host.Engine.Build(() => CartRunParts.Rig(new Vector3(2, 0, 5)));
        rig.Runner.GetComponent<RunForward>()!.Enabled = false;
        host.RunFrames(1);
        rig.Knife.GameObject.SetActive(true);
        rig.Knife.CreateKnife();
        return rig;
    }

    /// <summary>
    /// Skips null entries as well as bodies without a hinge. A whole rope gives 14: one hinge to
    /// the belt and 13 between neighbouring bodies.
    /// </summary>
    static int Hinges(KnifeObject knife)
    {
        int n = 0;
        foreach (Rigidbody? body in knife.rigidbodies)
            if (body?.GetComponent<HingeJoint>() != null) n++;
        return n;
    }

    static void AssertRopeJoined(CartRig rig)
    {
        Rigidbody?[] bodies = rig.Knife.rigidbodies;
        Assert.Same(rig.KnifeBelt, bodies[0]!.GetComponent<HingeJoint>()!.ConnectedBody);
        for (int k = 1; k <= 13; k++) Assert.Same(bodies[k - 1], bodies[k]!.GetComponent<HingeJoint>()!.ConnectedBody);
    }

    [Fact]
    public void The_knife_hangs_behind_the_player_on_13_joined_links()
    {
        using var host = new HeadlessHost();
        CartRig rig = HungRig(host);

        AssertNear(rig.Runner.Transform.Position + new Vector3(0, 1.8f, -2), rig.Knife.Transform.Position);
        Assert.Equal(270f, rig.Knife.Transform.EulerAngles.Y, 3);
        AssertRopeJoined(rig);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_saw_cuts_every_hinge_and_a_new_knife_joins_the_13_links_again()
    {
        using var host = new HeadlessHost();
        CartRig rig = HungRig(host);
        host.RunFrames(10);

        var saw = new GameObject("Saw") { Tag = "Saw" };
        // Body 6 sits in the middle of the chain, yet the contact must clear the hinges above it
        // as well as those below.
        rig.Knife.rigidbodies[6]!.GameObject.SendTriggerEnter(saw.AddComponent<BoxCollider>());
        Assert.Equal(0, Hinges(rig.Knife));
        host.RunFrames(10);

        rig.Knife.CreateKnife();
        AssertRopeJoined(rig);
        host.RunFrames(10);
        // Counting ten frames after the rebuild would also reveal a new hinge that is lost once
        // the simulation runs on.
        Assert.Equal(14, Hinges(rig.Knife));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Switching_the_knife_off_cuts_the_rope_and_other_contacts_do_not()
    {
        using var host = new HeadlessHost();
        CartRig rig = HungRig(host);
        var post = new GameObject("Post") { Tag = "Wall" };
        rig.Knife.rigidbodies[3]!.GameObject.SendTriggerEnter(post.AddComponent<BoxCollider>());
        Assert.Equal(14, Hinges(rig.Knife));

        // No contact and no frame comes between this call and the count, so deactivation itself
        // has to remove the hinges.
        rig.Knife.GameObject.SetActive(false);
        Assert.Equal(0, Hinges(rig.Knife));
    }

    [Fact]
    public void The_blade_slices_a_fresh_fruit_once_up_and_away_from_itself()
    {
        using var host = new HeadlessHost();
        CartRig rig = HungRig(host);
        Fruit fruit = host.Engine.Build(() => CartRunParts.Fruit(new Vector3(20, 0.45f, 40), 0x00ff00, 0xff0000));
        host.RunFrames(5);
        Knife blade = rig.Knife.rigidbodies[^1]!.GetComponent<Knife>()!;
        var zone = fruit.GetComponent<Collider>()!;
        // The direction is taken before the contact, because the blade may move during the frame
        // that follows.
        Vector3 dir = Knife.SliceDirection(blade.Transform.Position.X, 20);

        blade.GameObject.SendTriggerEnter(zone);
        Assert.True(fruit.isGet);
        host.RunFrames(1);
        // Half 0 leaves along the cut at (force ± 5) / mass.
        Rigidbody half0 = fruit.FruitBody[0]!.GetComponent<Rigidbody>()!;
        // The direction has unit length, so the velocity along it times the mass gives back the
        // push. With a force of 20 the accepted band is 14 to 26: 5 for the random draw and 1 of
        // slack for the simulated frame.
        float along = Vector3.Dot(half0.Velocity, dir) * half0.Mass;
        Assert.InRange(along, blade.force - 5 - 1, blade.force + 5 + 1);

        // A second pass does nothing more.
        Vector3 before = half0.Velocity;
        blade.GameObject.SendTriggerEnter(zone);
        Assert.True(Vector3.Distance(before, half0.Velocity) < 1e-4f);

        // Switched off and on, the fruit is whole again.
        fruit.GameObject.SetActive(false);
        fruit.GameObject.SetActive(true);
        Assert.False(fruit.isGet);
        Assert.Equal(Vector3.Zero, fruit.FruitBody[0]!.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, half0.Velocity);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
