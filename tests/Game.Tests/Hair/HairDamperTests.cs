using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Tests.Hair;

public sealed class HairDamperTests
{
    /// <summary>A still root with three free bones (no joints) and a damper over them.</summary>
    static HairDamper Damped(HeadlessHost host, float damping, float floorY)
    {
        return host.Engine.Build(() =>
        {
            HairBones chain = HairFixture.HangingChain(3, hinged: false);
            var damper = chain.GameObject.AddComponent<HairDamper>();
            damper.chain = chain;
            damper.damping = damping;
            damper.floorY = floorY;
            return damper;
        });
    }

    [Fact]
    public void Each_bone_is_pulled_toward_the_bone_before_it_from_the_root_down()
    {
        using var host = new HeadlessHost();
        HairDamper damper = Damped(host, damping: 0.5f, floorY: -10f);
        host.Frame(0.02f);
        foreach (Rigidbody? bone in damper.chain!.bones) bone!.Velocity = new Vector3(8, 0, 0);
        host.Frame(0.02f);
        // The root stands still: 8 → 4 on the first bone, then halfway to the one before each time.
        Assert.Equal([4f, 6f, 7f], damper.chain.bones.Select(b => MathF.Round(b!.Velocity.X, 3)));
    }

    [Theory]
    [InlineData(0f, 2f)]     // 0.2 below the floor: lifted at 0.2 × 10
    [InlineData(5f, 5f)]     // already rising faster: left alone
    public void A_bone_below_the_floor_is_lifted_back(float rising, float expected)
    {
        using var host = new HeadlessHost();
        HairDamper damper = Damped(host, damping: 0f, floorY: -10f);
        host.Frame(0.02f);
        damper.floorY = -0.4f;
        Rigidbody deep = damper.chain!.bones[2]!; // at y −0.6
        deep.Velocity = new Vector3(0, rising, 0);
        host.Frame(0.02f);
        Assert.Equal(expected, deep.Velocity.Y, 3);
        Assert.Equal(0f, damper.chain.bones[0]!.Velocity.Y, 3); // above the floor: untouched
    }
}
