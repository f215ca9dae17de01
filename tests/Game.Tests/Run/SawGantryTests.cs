using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Game;
using TressRun.Scenes.Hair;

namespace TressRun.Game.Tests.Run;

public sealed class SawGantryTests
{
    /// <summary>A blade's travel in one frame.</summary>
    const float Step = HazardPrefabs.SawSpeed / 60f;

    // Layouts with gantries right of centre (2: x 5.3), on both sides (6) and three at once (9).
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(9)]
    public void Each_blade_runs_between_its_own_gantry_s_bounds_and_the_posts_stand_off_the_road(int stage)
    {
        using var run = new RunFixture(stage: stage);
        var placed = run.Manager.objswasList.Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(placed);
        var ranges = new List<(Saw saw, float lo, float hi)>();
        foreach (Transform rail in placed)
        {
            float x = rail.Position.X;
            Saw saw = rail.GameObject.GetComponentInChildren<Saw>()!;
            // The blade started where the layout puts the gantry, the fixture's three frames ago.
            Assert.InRange(saw.Transform.Position.X, x - 3 * Step - 1e-3f, x + 3 * Step + 1e-3f);
            Assert.Equal(Math.Max(-SawGantry.Reach, x - SawGantry.Travel), saw.min, 3);
            Assert.Equal(Math.Min(SawGantry.Reach, x + SawGantry.Travel), saw.max, 3);
            foreach (string post in new[] { "Post L", "Post R" })
            {
                float px = rail.Find(post)!.Position.X;
                Assert.True(MathF.Abs(px) > Track.HalfWidth, $"{post} of the gantry at x {x} stands at {px}, on the road");
            }
            ranges.Add((saw, float.MaxValue, float.MinValue));
        }

        // Over a few passes each blade stays within one frame's travel of its bounds, inside the posts.
        for (int f = 0; f < 60 * 8; f++)
        {
            run.Host.Frame();
            for (int i = 0; i < ranges.Count; i++)
            {
                float bx = ranges[i].saw.Transform.Position.X;
                ranges[i] = (ranges[i].saw, MathF.Min(ranges[i].lo, bx), MathF.Max(ranges[i].hi, bx));
            }
        }
        const float slack = Step + 1e-3f;
        foreach (var (saw, lo, hi) in ranges)
        {
            Assert.InRange(lo, saw.min - slack, saw.min + slack);
            Assert.InRange(hi, saw.max - slack, saw.max + slack);
            Assert.True(hi + HazardPrefabs.SawRadius < SawGantry.PostX && lo - HazardPrefabs.SawRadius > -SawGantry.PostX);
        }
    }
}
