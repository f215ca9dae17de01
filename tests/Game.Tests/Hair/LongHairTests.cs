/*
 * Drives a LongHair pickup by hand-sent trigger events and reads the effect on a strand's
 * objectIndex. The strand is registered with a hub first, because the pickup is given no reference
 * to it. A frame must run before the trigger, and the strand stands at index 9 until then.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Tests.Hair;

public sealed class LongHairTests
{
    /// <summary>
    /// The rows fit an effective count of 1, 1, 2 and 4: growth is that plus 2, and scale is 1 plus
    /// a tenth of it. Count 3 therefore gives 6 and 1.4.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1.1f)]
    [InlineData(1, 3, 1.1f)]
    [InlineData(2, 4, 1.2f)]
    [InlineData(3, 6, 1.4f)]
    public void A_pickup_grows_the_hair_by_count_plus_two(int count, int growth, float scale)
    {
        using var host = new HeadlessHost();
        HairMaterials strand = HairFixture.Strand();
        HairFixture.Hub(strand);
        var pickup = new GameObject("Shampoo") { Tag = "Object" }.AddComponent<LongHair>();
        pickup.count = count;
        var player = new GameObject("Player") { Tag = "Player" }.AddComponent<BoxCollider>();
        host.RunFrames(1);
        Assert.Equal(new Vector3(scale), pickup.Transform.LocalScale);

        pickup.GameObject.SendTriggerEnter(player);
        Assert.Equal(9 + growth, strand.objectIndex);
        Assert.False(pickup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_the_player_takes_a_pickup_and_growth_stops_at_full_length()
    {
        using var host = new HeadlessHost();
        HairMaterials strand = HairFixture.Strand();
        HairFixture.Hub(strand);
        var pickup = new GameObject("Shampoo").AddComponent<LongHair>();
        pickup.count = 40;
        var other = new GameObject("Man") { Tag = "Untagged" }.AddComponent<BoxCollider>();
        var player = new GameObject("Player") { Tag = "Player" }.AddComponent<BoxCollider>();
        host.RunFrames(1);
        // The wrong collider goes first, since a taken pickup is switched off.
        pickup.GameObject.SendTriggerEnter(other);
        Assert.True(pickup.GameObject.ActiveSelf);
        Assert.Equal(9, strand.objectIndex);

        pickup.GameObject.SendTriggerEnter(player);
        Assert.Equal(HairFixture.N - 1, strand.objectIndex);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
