using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Tests.Hair;

public sealed class HairMaterialsTests
{
    const int N = HairFixture.N;
    static readonly Material Regrown = HairFixture.Regrown;
    static readonly Material Hidden = HairFixture.Hidden;

    static HairMaterials Strand(string name = "Strand") => HairFixture.Strand(name);

    static HairMaterials Started(HeadlessHost host)
    {
        HairMaterials strand = Strand();
        host.RunFrames(1);
        return strand;
    }

    /// <summary>Segments 0..shown-1 are flagged, drawn and in the trigger pass; the rest are none of these.</summary>
    static void AssertShown(HairMaterials strand, int shown)
    {
        for (int i = 0; i < N; i++)
        {
            bool expected = i < shown;
            Assert.True(expected == strand.hairParts[i]!.On, $"flag of segment {i}");
            Assert.True(expected == !strand.skinned!.Materials[i].IsInvisible, $"look of segment {i}");
            // A hidden segment can collect no one and be cut by nothing, so its trigger sits out of the trigger pass.
            Assert.True(expected == HairFixture.ColliderOf(strand, i).ReportsOverlaps, $"trigger of segment {i}");
        }
    }

    [Theory]
    [InlineData(0, -1, 9, 10)]    // the starting length
    [InlineData(3, -1, 12, 13)]   // three lengthenings show 10, 11, 12
    [InlineData(29, -1, 38, 39)]  // exactly full length
    [InlineData(40, -1, 38, 39)]  // lengthening past full length changes nothing
    [InlineData(11, 15, 14, 15)]  // 20 shown, cut from 15
    [InlineData(11, 25, 20, 21)]  // a cut beyond the tip does nothing
    [InlineData(11, 0, 0, 0)]     // a cut from the root hides everything
    [InlineData(0, 4, 3, 4)]      // the shortest cut a saw makes
    public void Lengthen_and_shorten(int lengthens, int cut, int expectedIndex, int expectedShown)
    {
        using var host = new HeadlessHost();
        HairMaterials strand = Started(host);
        for (int i = 0; i < lengthens; i++) strand.Lengthen();
        if (cut >= 0) strand.Shorten(cut);
        Assert.Equal(expectedIndex, strand.objectIndex);
        AssertShown(strand, expectedShown);
    }

    [Fact]
    public void Lengthening_shows_segments_in_order_with_the_origin_look()
    {
        using var host = new HeadlessHost();
        HairMaterials strand = Started(host);
        for (int expected = 10; expected <= 12; expected++)
        {
            strand.Lengthen();
            Assert.Equal(expected, strand.objectIndex);
            Assert.Equal(Regrown.Color, strand.skinned!.Materials[expected].Color);
            Assert.True(strand.skinned.Materials[expected + 1].IsInvisible);
        }
    }

    [Theory]
    [InlineData(11, 15)]
    [InlineData(30, -1)]
    [InlineData(0, 4)]   // cut below the tenth segment: the reset must show 4..9 again
    [InlineData(11, 0)]
    public void The_reset_restores_ten_shown_segments_and_the_rest_pose(int lengthens, int cut)
    {
        using var host = new HeadlessHost();
        HairMaterials strand = Started(host);
        Transform segment = strand.hairParts[7]!.Transform;
        var rest = segment.LocalPosition;
        for (int i = 0; i < lengthens; i++) strand.Lengthen();
        if (cut >= 0) strand.Shorten(cut);
        segment.LocalPosition += new System.Numerics.Vector3(1, 2, 3);

        strand.GameObject.SetActive(false);
        strand.GameObject.SetActive(true);

        Assert.Equal(9, strand.objectIndex);
        AssertShown(strand, 10);
        for (int i = 0; i < 10; i++)
            Assert.Equal(strand.normalmaterials[i]!.Color, strand.skinned!.Materials[i].Color);
        Assert.Equal(rest, segment.LocalPosition);
        Assert.Equal(-0.2f, strand.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Two_strands_lose_the_same_segments_and_keep_their_own_materials()
    {
        using var host = new HeadlessHost();
        HairMaterials a = Strand("A"), b = Strand("B");
        host.RunFrames(1);
        Material[] slotsOfA = (Material[])a.skinned!.Materials.Clone();
        for (int i = 0; i < 11; i++) { a.Lengthen(); b.Lengthen(); }
        a.Shorten(15);
        b.Shorten(15);
        Assert.Equal(a.objectIndex, b.objectIndex);
        for (int i = 0; i < N; i++) Assert.Equal(a.hairParts[i]!.On, b.hairParts[i]!.On);

        // Length changes edit the strand's own instances in place, never a shared look.
        Assert.Equal(slotsOfA, a.skinned.Materials);
        for (int i = 0; i < N; i++) Assert.NotSame(a.skinned.Materials[i], b.skinned!.Materials[i]);
        a.Shorten(5);
        Assert.False(b.skinned!.Materials[6].IsInvisible);
        Assert.Equal(Color.Clear, Hidden.Color);
        Assert.Equal(new Color(0.5f, 6 / (float)N, 0.1f), b.normalmaterials[6]!.Color);
    }
}
