/*
 * Checks the arithmetic behind slicing a fruit without building a scene: the direction in which a
 * cut throws the halves, and the random pushes and spins drawn for them. Both are called directly
 * as static methods, so only numbers are compared.
 */
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.CartRun;
using TressRun.Platform;

namespace TressRun.Game.Tests.CartRun;

public sealed class KnifeAndFruitTests
{
    [Theory]
    [InlineData(2f, 1f, 1f)]     // blade right of the fruit: the halves fly right and up
    [InlineData(-3f, -1f, -1f)]  // blade left of it: left and up
    [InlineData(0.5f, 0.5f, -1f)] // right above it counts as left
    public void The_cut_goes_up_and_away_from_the_blade(float bladeX, float fruitX, float expectedSide)
    {
        Vector3 dir = Knife.SliceDirection(bladeX, fruitX);
        // For side 1 the vector (1, 0.7, 0) has length 1.22, so the expected direction is about
        // (0.82, 0.57, 0).
        Vector3 expected = Vector3.Normalize(new Vector3(expectedSide, 0.7f, 0));
        Assert.Equal(expected.X, dir.X, 5);
        Assert.Equal(expected.Y, dir.Y, 5);
        Assert.Equal(0f, dir.Z);
    }

    [Fact]
    public void The_slice_draws_stay_in_their_ranges_and_reach_their_ends()
    {
        var random = new GameRandom(7);
        float min0 = float.MaxValue, max0 = float.MinValue;
        int min1 = int.MaxValue, max1 = int.MinValue, minS0 = int.MaxValue, maxS0 = int.MinValue, minS1 = int.MaxValue, maxS1 = int.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            Fruit.SliceDraw d = Fruit.Draw(random, 20f);
            min0 = MathF.Min(min0, d.Push0); max0 = MathF.Max(max0, d.Push0);
            min1 = Math.Min(min1, d.Push1); max1 = Math.Max(max1, d.Push1);
            minS0 = Math.Min(minS0, d.Spin0); maxS0 = Math.Max(maxS0, d.Spin0);
            minS1 = Math.Min(minS1, d.Spin1); maxS1 = Math.Max(maxS1, d.Spin1);
        }
        // Push0 is a float within 5 of the given 20, so its ends are only approached. The integer
        // draws must hit both ends exactly, and their ranges are lopsided: -5 is reached, but 4 is
        // the highest.
        Assert.InRange(min0, 15f, 15.1f);
        Assert.InRange(max0, 24.9f, 25f);
        Assert.Equal((-5, 4), (min1, max1));
        Assert.Equal((-110, 119), (minS0, maxS0));
        Assert.Equal((-100, 99), (minS1, maxS1));
    }
}
