/*
 * Checks how the cart's stack grows and how it loses pieces. The tests add items straight through
 * PlayerManager on a rig that stands still, then turn pieces by hand or send them a wall contact,
 * and read the result from StackObjectList, objectIndex and the joints. The list order is the
 * physical order: piece 0 is fixed to the cart and each later piece to the one before it, so
 * losing a piece also takes those above it. The last test covers the road item that feeds the
 * stack.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.CartRun;
using TressRun.Platform;
using TressRun.Scenes.Cart;

namespace TressRun.Game.Tests.CartRun;

public sealed class StackCartTests
{
    /// <summary>
    /// The pitch of -90 turns an item's forward axis to world up, which is why a step along Forward
    /// raises the stack.
    /// </summary>
    static readonly Quaternion Upright = MathUtil.Euler(-90, 0, 90);

    /// <summary>The bonus run's rig standing still at the start, its hooks run once.</summary>
    static CartRig StandingRig(HeadlessHost host)
    {
        CartRig rig = host.Engine.Build(() => CartRunParts.Rig(new Vector3(0, 0, 0)));
        rig.Runner.GetComponent<RunForward>()!.Enabled = false;
        host.RunFrames(1);
        return rig;
    }

    /// <summary>
    /// The looks repeat after LookCount, so any count gives valid indexes; a count of 0 only
    /// returns the manager.
    /// </summary>
    static PlayerManager Stack(CartRig rig, int count)
    {
        for (int i = 0; i < count; i++) rig.Manager.AddStackObject(i % StackItem.LookCount);
        return rig.Manager;
    }

    /// <summary>
    /// Delivers the contact directly to the piece, so the outcome does not depend on the physics
    /// step finding an overlap.
    /// </summary>
    static void HitWall(GameObject piece)
    {
        var wall = new GameObject("Wall") { Tag = "Wall" };
        piece.SendCollisionEnter(new Collision(wall.AddComponent<BoxCollider>(), piece.Transform.Position, Vector3.UnitZ, Vector3.Zero));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_first_item_stands_on_the_cart_fixed_to_it()
    {
        using var host = new HeadlessHost();
        CartRig rig = StandingRig(host);
        PlayerManager manager = Stack(rig, 0);
        manager.AddStackObject(3);

        GameObject first = manager.StackObjectList[0];
        AssertNear(rig.Cart.Transform.Position, first.Transform.Position);
        // A dot product above 0.9999 means the two rotations differ by less than about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(Upright, first.Transform.Rotation) > 0.9999f);
        StackObjects piece = first.GetComponent<StackObjects>()!;
        Assert.Equal(0, piece.number);
        Assert.Same(manager.meshList[3].mesh, piece.meshFilter!.Mesh);
        Rigidbody body = first.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);
        FixedJoint joint = first.GetComponent<FixedJoint>()!;
        Assert.Same(rig.Cart.GetComponent<Rigidbody>(), joint.ConnectedBody);
        // A piece's number is its slot counted from 0, while objectIndex is the size of the stack,
        // so the first piece gives 0 and 1.
        Assert.Equal(1, manager.objectIndex);
    }

    [Fact]
    public void Later_items_stand_1_6_ahead_of_the_last_on_joints_that_never_break()
    {
        using var host = new HeadlessHost();
        CartRig rig = StandingRig(host);
        PlayerManager manager = Stack(rig, 4);

        // Starts at 1 because piece 0 has the cart, not another piece, as its joint partner.
        for (int i = 1; i < 4; i++)
        {
            Transform below = manager.StackObjectList[i - 1].Transform, piece = manager.StackObjectList[i].Transform;
            // Upright, forward is up: the stack grows upward.
            AssertNear(below.Position + new Vector3(0, 1.6f, 0), piece.Position);
            Assert.Equal(i, piece.GameObject.GetComponent<StackObjects>()!.number);
            FixedJoint joint = piece.GameObject.GetComponent<FixedJoint>()!;
            Assert.Same(below.GameObject.GetComponent<Rigidbody>(), joint.ConnectedBody);
            // With an infinite break force no load in the simulation can snap the joint, so a
            // piece comes loose only when code removes the joint.
            Assert.True(float.IsPositiveInfinity(joint.BreakForce));
        }
        Assert.Equal(4, manager.objectIndex);
    }

    [Fact]
    public void Adding_straightens_all_but_the_last_and_follows_the_last_ones_lean()
    {
        using var host = new HeadlessHost();
        CartRig rig = StandingRig(host);
        PlayerManager manager = Stack(rig, 3);
        // This is 20 degrees off the upright pitch plus a turn of 10. No frame runs before the
        // next add, so what is read afterwards is the work of AddStackObject alone.
        Quaternion lean = MathUtil.Euler(-70, 10, 90);
        foreach (GameObject piece in manager.StackObjectList) piece.Transform.Rotation = lean;

        manager.AddStackObject(0);

        Assert.True(Quaternion.Dot(Upright, manager.StackObjectList[0].Transform.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(Upright, manager.StackObjectList[1].Transform.Rotation) > 0.9999f);
        Transform last = manager.StackObjectList[2].Transform, added = manager.StackObjectList[3].Transform;
        Assert.True(Quaternion.Dot(lean, last.Rotation) > 0.9999f);
        // The step follows the last piece's own forward axis: with this lean about 1.5 of the 1.6
        // goes up and the rest sideways.
        AssertNear(last.Position + last.Forward * 1.6f, added.Position);
        Assert.True(Quaternion.Dot(lean, added.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_wall_on_the_third_of_five_drops_it_and_those_above_and_the_next_item_is_number_2()
    {
        using var host = new HeadlessHost();
        CartRig rig = StandingRig(host);
        PlayerManager manager = Stack(rig, 5);
        host.RunFrames(10);
        var dropped = new List<GameObject>();
        // The references are kept before the hit, because the list shrinks to two entries and the
        // dropped pieces can no longer be reached through it.
        for (int i = 2; i < 5; i++) dropped.Add(manager.StackObjectList[i]);

        HitWall(dropped[0]);
        // The drop may take effect some frames after the contact, so the test polls for up to a
        // second instead of asserting at once.
        Assert.True(host.RunUntil(() => manager.objectIndex == 2, maxSeconds: 1));

        Assert.Equal(2, manager.StackObjectList.Count);
        foreach (GameObject piece in dropped) Assert.False(piece.IsDestroyed);
        // The dropped objects are thrown off with their joints broken, then removed 1.5 s later.
        host.RunFrames(5);
        foreach (GameObject piece in dropped) Assert.Null(piece.GetComponent<FixedJoint>());
        Assert.True(host.RunUntil(() => dropped.TrueForAll(p => p.IsDestroyed), maxSeconds: 1.6f));
        // The highest survivor must keep its own joint; only the pieces from the hit upward come
        // loose.
        Assert.NotNull(manager.StackObjectList[1].GetComponent<FixedJoint>());

        manager.AddStackObject(1);
        // Numbering goes on from what is left: slots 0 and 1 remain, so the new piece gets 2 and
        // the numbers stay without gaps.
        Assert.Equal(2, manager.StackObjectList[2].GetComponent<StackObjects>()!.number);
        Assert.Equal(3, manager.objectIndex);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_wall_on_the_object_fixed_to_the_cart_does_nothing()
    {
        using var host = new HeadlessHost();
        CartRig rig = StandingRig(host);
        PlayerManager manager = Stack(rig, 3);

        HitWall(manager.StackObjectList[0]);
        // The frames give a delayed drop time to show, so an unchanged count really means that the
        // hit was ignored.
        host.RunFrames(20);

        Assert.Equal(3, manager.objectIndex);
        FixedJoint joint = manager.StackObjectList[0].GetComponent<FixedJoint>()!;
        Assert.True(float.IsPositiveInfinity(joint.BreakForce));
    }

    [Theory]
    [InlineData(30f, 4)]   // within the 45° tolerance: the stack stays
    [InlineData(60f, 2)]   // tipped beyond it: dropped from there like a loose object
    public void An_object_tipped_beyond_the_tolerance_is_dropped_with_those_above(float tilt, int expectedLeft)
    {
        using var host = new HeadlessHost();
        CartRig rig = StandingRig(host);
        PlayerManager manager = Stack(rig, 4);
        // Piece 2 is tilted in a stack of four. At 60 degrees pieces 2 and 3 go and two are left;
        // at 30 all four stay.
        manager.StackObjectList[2].Transform.Rotation = MathUtil.Euler(-90 + tilt, 0, 90);

        // Update is called directly, so no physics step can change the tilt before it is judged.
        manager.Update();

        Assert.Equal(expectedLeft, manager.objectIndex);
        Assert.Equal(expectedLeft, manager.StackObjectList.Count);
    }

    [Fact]
    public void An_item_draws_one_of_the_seven_looks_and_joins_the_stack_once()
    {
        // The fixed seed keeps the draws repeatable, so expecting all seven looks among 60 items
        // does not fail by chance.
        using var host = new HeadlessHost(seed: 3);
        CartRig rig = StandingRig(host);
        var seen = new HashSet<int>();
        var items = new List<StackItem>();
        host.Engine.Build(() =>
        {
            for (int i = 0; i < 60; i++) items.Add(CartRunParts.Item(new Vector3(0, 0, 50 + i)));
            return 0;
        });
        // Look and mesh are read only after a frame has passed, when the items' start-up hooks
        // have run.
        host.RunFrames(1);
        foreach (StackItem item in items)
        {
            Assert.InRange(item.index, 0, 6);
            Assert.Same(rig.Manager.meshList[item.index].mesh, item.meshRenderer!.Mesh);
            seen.Add(item.index);
        }
        Assert.Equal(7, seen.Count);

        StackItem taken = items[0];
        Collider cart = rig.Cart.GetComponent<Collider>()!;
        taken.GameObject.SendTriggerEnter(cart);
        // The repeated contact must add nothing, which the count of 1 below proves.
        taken.GameObject.SendTriggerEnter(cart);
        Assert.False(taken.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Manager.objectIndex);
        Assert.Same(rig.Manager.meshList[taken.index].mesh, rig.Manager.StackObjectList[0].GetComponent<MeshRenderer>()!.Mesh);
    }
}
