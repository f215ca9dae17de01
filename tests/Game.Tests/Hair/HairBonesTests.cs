/*
 * Builds a hanging bone chain in a headless host and checks what start-up, the whip and the hair
 * controller do to it. Each test runs the host before it acts, so that the chain's own start-up
 * work is done and the test's changes come after it. The whip tests use a chain without hinges,
 * where nothing but the whip changes a bone's velocity; the anchor test needs the hinges. The
 * controller reaches chains by two arrays: hairParents for length changes and bones for the whip.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Tests.Hair;

public sealed class HairBonesTests
{
    /// <summary>A hanging chain of <paramref name="count"/> bones; bone 1 carries no marker when <paramref name="markerless"/>.</summary>
    static HairBones Chain(HeadlessHost host, int count, bool hinged = true, bool markerless = false)
    {
        // The parent gets its chain inside the same build, so no frame runs while hairBody is
        // still unset.
        return host.Engine.Build(() =>
        {
            HairBones chain = HairFixture.HangingChain(count, hinged, markerless);
            var parent = chain.GameObject.AddComponent<HairParent>();
            parent.hairBody = chain;
            return chain;
        });
    }

    [Fact]
    public void The_chain_is_wired_from_the_last_hinge_down_with_springs_off_and_markers_numbered()
    {
        using var host = new HeadlessHost();
        HairBones chain = Chain(host, 4, markerless: true);
        host.RunFrames(1);
        Assert.Same(chain.player, chain.hingeBones[0]!.ConnectedBody);
        for (int i = 1; i < 4; i++) Assert.Same(chain.bones[i - 1], chain.hingeBones[i]!.ConnectedBody);
        Assert.All(chain.hingeBones, h => Assert.False(h!.UseSpring));
        // Numbers follow the bone's place in the array and don't close the gap at bone 1: the
        // markers read 0, 2, 3, not 0, 1, 2.
        Assert.Equal([0, 2, 3], new[] { 0, 2, 3 }.Select(i => chain.bones[i]!.GetComponent<HairParts>()!.index));
        Assert.Null(chain.bones[1]!.GetComponent<HairParts>());
    }

    [Fact]
    public void The_whip_freezes_the_root_height_and_pushes_each_bone_harder_toward_minus_x()
    {
        using var host = new HeadlessHost();
        HairBones chain = Chain(host, 3, hinged: false);
        // Starting from another constraint shows that the whip replaces the old flags instead of
        // adding to them.
        chain.bones[0]!.Constraints = RigidbodyConstraints.FreezeRotationX;
        host.RunFrames(1);
        chain.HitLastBone();
        Assert.Equal(RigidbodyConstraints.FreezePositionY, chain.bones[0]!.Constraints);
        host.Frame(0.02f);
        for (int i = 0; i < 3; i++)
        {
            Vector3 v = chain.bones[i]!.Velocity;
            // Gives -5, -10 and -15 for bones 0, 1 and 2. Without gravity, drag or joints the push
            // is still whole after the frame.
            Assert.Equal(-5f * (i + 1), v.X, 3);
            Assert.Equal(0f, v.Y, 3);
            Assert.Equal(0f, v.Z, 3);
        }
    }

    // Offsets from where each anchor was fixed, measured outward: this chain's anchors sit below
    // their bodies' centres, so outward is down (a lengthened chain hangs longer).
    [Theory]
    [InlineData(true, 0.005f, 0.006f)]
    [InlineData(true, 0.006f, 0.006f)]
    [InlineData(true, -0.075f, -0.074f)]
    [InlineData(false, 0.0023f, -0.0017f)]
    [InlineData(false, -0.0017f, -0.0017f)]
    public void The_controller_moves_every_anchor_but_the_first_outward_from_where_it_was_fixed(bool lengthen, float fromOffset, float toOffset)
    {
        using var host = new HeadlessHost();
        HairBones chain = Chain(host, 3);
        var controller = new GameObject("Hair Controller").AddComponent<HairController>();
        HairParent parent = chain.GetComponent<HairParent>()!;
        controller.hairParents = [parent];
        host.RunSeconds(0.25f);
        Assert.True(chain.hingeBones[0]!.AutoConfigureConnectedAnchor);
        Vector3 first = chain.hingeBones[0]!.ConnectedAnchor;
        for (int j = 1; j < 3; j++)
        {
            Assert.False(chain.hingeBones[j]!.AutoConfigureConnectedAnchor);
            Assert.Equal(-0.1f, parent.RestAnchorY(j), 3);
            // Puts the anchor at the row's offset: with rest at -0.1 and fromOffset 0.005, Y
            // becomes -0.105, and one Lengthen takes it to -0.106. The odd X and Z values reveal a
            // change to any axis but Y.
            chain.hingeBones[j]!.ConnectedAnchor = new Vector3(0.3f, parent.RestAnchorY(j) - fromOffset, 0.1f);
        }

        if (lengthen) controller.Lengthen(); else controller.ShortenHair();

        for (int j = 1; j < 3; j++)
        {
            Vector3 a = chain.hingeBones[j]!.ConnectedAnchor;
            Assert.Equal(parent.RestAnchorY(j) - toOffset, a.Y, 6);
            Assert.Equal(0.3f, a.X);
            Assert.Equal(0.1f, a.Z);
        }
        Assert.Equal(first, chain.hingeBones[0]!.ConnectedAnchor);
    }

    [Fact]
    public void The_controllers_whip_waits_while_the_rotate_state_plays()
    {
        using var host = new HeadlessHost();
        HairBones chain = Chain(host, 3, hinged: false);
        var go = new GameObject("Hair Controller");
        var animator = go.AddComponent<Animator>();
        var states = new AnimatorController("Hair");
        AnimLayer layer = states.AddLayer("Base", "Idle");
        layer.States.Add(new AnimState { Name = "Idle" });
        layer.States.Add(new AnimState { Name = "Rotate" });
        animator.Controller = states;
        var controller = go.AddComponent<HairController>();
        controller.bones = [chain];
        host.RunFrames(1);

        animator.Play("Rotate");
        controller.HairRotate(0);
        host.Frame(0.02f);
        // HitLastBone would have frozen the root's height at once, so None shows that the call was
        // dropped.
        Assert.Equal(RigidbodyConstraints.None, chain.bones[0]!.Constraints);
        Assert.Equal(Vector3.Zero, chain.bones[2]!.Velocity);

        animator.Play("Idle");
        controller.HairRotate(0);
        host.Frame(0.02f);
        // The third bone's share of one whip, 3 × -5; the call refused during Rotate has left
        // nothing queued that would add to it.
        Assert.Equal(-15f, chain.bones[2]!.Velocity.X, 3);
    }
}
