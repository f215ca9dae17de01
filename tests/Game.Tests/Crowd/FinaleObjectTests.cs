/*
 * Checks two moving or shaped parts of the finish: steps that rise once their finish flag is set,
 * and a door that computes a row of points from its range and height. Each test sets the fields
 * first and then runs frames, because the components do their work as the host advances.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Tests.Crowd;

public sealed class FinaleObjectTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 27f)]
    public void A_step_eases_up_to_nine_units_a_step_and_never_overshoots(int step, float raised)
    {
        using var host = new HeadlessHost();
        var stair = new GameObject("Step").AddComponent<FinishObject>();
        stair.Transform.Position = new Vector3(1, 2, 3);
        stair.step = step;
        host.RunFrames(1);
        stair.finish = true;
        float previous = 2f;
        // Forty rounds of 15 frames make 600 frames. Each round checks that the step has not sunk
        // and has not passed its end height, 2 + 9 × step.
        for (int i = 0; i < 40; i++)
        {
            host.RunFrames(15);
            float y = stair.Transform.Position.Y;
            Assert.True(y >= previous - 1e-4f && y <= 2f + raised + 1e-4f, $"height {y}");
            previous = y;
        }
        Assert.Equal(2f + raised, stair.Transform.Position.Y, 1);
        Assert.Equal(1f, stair.Transform.Position.X, 4);
    }

    [Fact]
    public void A_step_switched_off_stays_where_it_is()
    {
        using var host = new HeadlessHost();
        var stair = new GameObject("Step").AddComponent<FinishObject>();
        stair.step = 2;
        // With step 2 the stair would rise by 18 if finish were set, so a height of 0 shows that
        // the flag alone starts it.
        host.RunFrames(30);
        Assert.Equal(0f, stair.Transform.Position.Y);
    }

    /// <summary>
    /// The points follow y = height - x² for whole x from minX up to but not including maxX: at x =
    /// -2 that is 5 - 4 = 1. Equal bounds give no points.
    /// </summary>
    [Theory]
    [InlineData(-2, 3, 5f, "-2,1 -1,4 0,5 1,4 2,1")]
    [InlineData(1, 1, 5f, "")]
    public void The_door_lays_its_points_on_a_parabola(int minX, int maxX, float height, string expected)
    {
        using var host = new HeadlessHost();
        var door = new GameObject("Door").AddComponent<QueenDoor>();
        door.minX = minX;
        door.maxX = maxX;
        door.height = height;
        host.RunFrames(1);
        string got = string.Join(" ", door.Points.Select(p => $"{p.X},{p.Y}"));
        Assert.Equal(expected, got);
        Assert.All(door.Points, p => Assert.Equal(0f, p.Z));
    }
}
