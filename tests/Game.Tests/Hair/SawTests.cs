/*
 * Tests the saw that cuts hair, the pieces it drops and the blade's spin. A trigger event from a
 * collider tagged "hair" shortens the strands through the hub, plays particles and a heavy haptic,
 * and drops a piece that is hidden a second later. Pieces are pooled, so one test compares a
 * reused piece with a newly instantiated one frame by frame. The movement tests step single frames
 * and compare the position before and after.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Hair;

namespace TressRun.Game.Tests.Hair;

public sealed class SawTests
{
    static Saw MakeSaw(float min = -2, float max = 2, float speed = 4)
    {
        var saw = new GameObject("Saw") { Tag = "Saw" }.AddComponent<Saw>();
        saw.min = min;
        saw.max = max;
        saw.speed = speed;
        saw.sawParticlel = saw.GameObject.AddComponent<ParticleSystem>();
        saw.cutHair = new Prefab("Cut hair", () => new GameObject("Cut hair"));
        return saw;
    }

    /// <summary>
    /// Hidden pieces stay in the scene for reuse, so only active ones count as visible cuts.
    /// </summary>
    static int CutPieces(HeadlessHost host) => host.Engine.ActiveScene.RootObjects.Count(o => o.Name == "Cut hair" && o.ActiveInHierarchy);

    /// <summary>
    /// A cut leaves the index one below the touched segment: 4 gives 3 and 15 gives 14. Strands
    /// start at 9, so 11 lengthenings reach 20, and segment 25 lies beyond what is shown.
    /// </summary>
    [Theory]
    [InlineData(3, 11, false, 20)]  // the first four segments are never cut
    [InlineData(4, 0, true, 3)]     // from the fifth on the hair is cut back to 0..3
    [InlineData(15, 11, true, 14)]
    [InlineData(25, 11, false, 20)] // a hidden segment is not cut again
    public void The_saw_cuts_shown_segments_from_index_4(int touched, int lengthens, bool cuts, int expectedIndex)
    {
        using var host = new HeadlessHost();
        HairMaterials a = HairFixture.Strand("A"), b = HairFixture.Strand("B");
        HairFixture.Hub(a, b);
        Saw saw = MakeSaw();
        host.RunFrames(1);
        for (int i = 0; i < lengthens; i++) { a.Lengthen(); b.Lengthen(); }
        int before = a.objectIndex;
        var haptics = (LoggingHaptics)host.Engine.Haptics;
        // The touched segment is moved to a known place to show where the piece drops: X and Z are
        // taken from it, but the height is 0.6 whatever its own Y, here 2.5.
        a.hairParts[touched]!.Transform.Position = new Vector3(1.5f, 2.5f, 7);

        saw.GameObject.SendTriggerEnter(HairFixture.ColliderOf(a, touched));
        host.RunFrames(1);

        Assert.Equal(cuts ? expectedIndex : before, a.objectIndex);
        // Only strand A was touched, so equal indexes show that the cut reaches B as well.
        Assert.Equal(a.objectIndex, b.objectIndex);
        Assert.Equal(cuts, saw.sawParticlel!.IsPlaying);
        Assert.Equal(cuts ? 1 : 0, haptics.Played.Count(k => k == HapticKind.Heavy));
        Assert.Equal(cuts ? 1 : 0, CutPieces(host));
        if (cuts)
        {
            Transform piece = host.Engine.Find("Cut hair")!.Transform;
            Assert.Equal(new Vector3(1.5f, 0.6f, 7), piece.Position);
        }
    }

    [Fact]
    public void A_cut_piece_disappears_a_second_later_and_other_tags_are_ignored()
    {
        using var host = new HeadlessHost();
        HairMaterials strand = HairFixture.Strand();
        HairFixture.Hub(strand);
        Saw saw = MakeSaw();
        host.RunFrames(1);
        Collider segment = HairFixture.ColliderOf(strand, 6);
        // Index 6 is a segment that can be cut, so the tag is the only thing that stops this first
        // touch.
        segment.GameObject.Tag = "Player";
        saw.GameObject.SendTriggerEnter(segment);
        Assert.Equal(9, strand.objectIndex);

        segment.GameObject.Tag = "hair";
        saw.GameObject.SendTriggerEnter(segment);
        Assert.Equal(5, strand.objectIndex);
        // 0.9 s and then 1.1 s in total bracket the one-second life of the piece.
        host.RunSeconds(0.9f);
        Assert.Equal(1, CutPieces(host));
        host.RunSeconds(0.2f);
        Assert.Equal(0, CutPieces(host));
    }

    /// <summary>A piece's pose relative to where it was dropped, its velocities, and what it shows.</summary>
    static string Look(GameObject piece, Vector3 droppedAt)
    {
        Rigidbody body = piece.GetComponent<Rigidbody>()!;
        var parts = piece.GetComponentsInChildren<MeshRenderer>();
        // Subtracting the drop point lets two pieces that fell in different places give the same
        // text, and four decimals hide float noise from the differing coordinates.
        return $"{piece.ActiveInHierarchy} {piece.Transform.Position - droppedAt:F4} {piece.Transform.Rotation:F4} {body.Velocity:F4} {body.AngularVelocity:F4} "
            + string.Join(" ", parts.Select(r => $"{r.GameObject.ActiveSelf}/{r.Transform.LocalPosition:F4}/{r.Material.Color}"));
    }

    [Fact]
    public void A_pooled_cut_piece_comes_back_as_a_fresh_copy_does_and_a_second_cut_while_one_falls_drops_another()
    {
        using var host = new HeadlessHost();
        Saw saw = MakeSaw();
        var template = new Prefab("Cut Hair", () => HazardPrefabs.CutHair(HairLooks.HairColor));
        saw.cutHair = template;
        host.RunFrames(1);
        Vector3 a = new(1, 0.6f, 10), b = new(-1, 0.6f, 12), c = new(0, 0.6f, 30);

        saw.InstantiateCutHair(a);
        GameObject first = host.Engine.Find("Cut Hair")!;
        host.RunSeconds(0.5f);
        saw.InstantiateCutHair(b); // the first still falls: a second piece drops beside it
        GameObject second = host.Engine.ActiveScene.RootObjects.Single(o => o.Name == "Cut Hair" && o.ActiveSelf && o != first);
        // At 1.05 s the first piece has outlived its second, while the other is only 0.55 s old.
        host.RunSeconds(0.55f);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);

        // Reused 1.1 s after its first drop, so the first showing's own 1.3 s would fall inside this one.
        saw.InstantiateCutHair(c);
        // This copy bypasses the pool and serves as the reference. It falls 20 units to the side
        // so that the two pieces do not touch.
        GameObject fresh = host.Engine.Instantiate(template, c + new Vector3(20, 0, 0), Quaternion.Identity);
        Component.Destroy(fresh, 1f);
        Assert.True(first.ActiveSelf);
        // Still two pieces after three cuts: the hidden first one was taken again instead of a
        // third being made.
        Assert.Equal(2, saw.Pieces!.Count);
        for (int frame = 0; !fresh.IsDestroyed; frame++)
        {
            Assert.Equal(Look(fresh, c + new Vector3(20, 0, 0)), Look(first, c));
            host.Frame();
            // One second is about 60 frames, so 70 ends the loop with a failure if the copy is
            // never destroyed.
            Assert.True(frame < 70);
        }
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_saw_turns_at_the_first_frame_past_each_bound()
    {
        using var host = new HeadlessHost();
        Saw saw = MakeSaw(-2, 2, 4);
        host.RunFrames(1); // first run; the saw starts moving left
        float step = 4f / 60f;
        bool reachedLeft = false, reachedRight = false;
        for (int frame = 0; frame < 200; frame++)
        {
            float x = saw.Transform.Position.X;
            // The direction is read before the frame because the saw first moves in its old
            // direction and then decides whether to turn, both within one frame.
            bool right = saw.MovingRight;
            host.Frame();
            float now = saw.Transform.Position.X;
            Assert.Equal(x + (right ? step : -step), now, 4);
            // Both bounds count as reached when met exactly: moving right it turns at 2 or more,
            // moving left at -2 or less.
            if (right) Assert.Equal(now < 2, saw.MovingRight);
            else Assert.Equal(now <= -2, saw.MovingRight);
            // The turn comes after the move, so the saw may overshoot by up to one step, 4 / 60 or
            // about 0.067.
            Assert.InRange(now, -2 - step, 2 + step);
            reachedLeft |= now <= -2;
            reachedRight |= now >= 2;
        }
        // Without this the loop could pass with a saw that never met a bound. 200 frames cover
        // about 13 units, and reaching both sides takes 6.
        Assert.True(reachedLeft && reachedRight);
        Assert.Equal(0f, saw.Transform.Position.Y);
    }

    [Fact]
    public void The_blade_turns_the_same_degrees_each_frame_whatever_the_frame_length()
    {
        using var host = new HeadlessHost();
        var blade = new GameObject("Blade").AddComponent<SawRotate>();
        blade.speed = 5;
        host.RunFrames(1);
        float start = blade.Transform.EulerAngles.Z;
        host.Frame(1f / 60f);
        host.Frame(1f / 15f);
        // Two frames at 5 degrees make 10, although the second lasts four times as long as the
        // first.
        Assert.Equal(MathUtil.WrapAngle360(start + 10), blade.Transform.EulerAngles.Z, 3);
    }
}
