/*
 * Replays the stage sequence of one long run and of the planned pieces through StageRules.Advance,
 * then compares the two lists.
 */
using TressRun.Game.Flow;
using SoakTool = TressRun.Soak.Program;

namespace TressRun.Tools.Tests;

/// <summary>The soak's pieces for parallel processes cover exactly the stage values one process would open.</summary>
public class SoakPlanTests
{
    [Theory]
    [InlineData(200, 15, 40)]
    [InlineData(200, 1, 40)]
    [InlineData(7, 3, 40)]
    [InlineData(90, 8, 33)]
    public void The_pieces_are_the_single_run_cut_in_order_with_a_seed_each(int levels, int jobs, int tableLength)
    {
        List<SoakTool.Piece> pieces = SoakTool.Plan(levels, jobs, seed: 5, tableLength);

        var single = new List<int>();
        var p = new Progress(0, 0);
        for (int i = 0; i < levels; i++) { single.Add(p.Stage); p = StageRules.Advance(p, tableLength); }
        var cut = new List<int>();
        foreach (SoakTool.Piece piece in pieces)
        {
            // Each piece restarts from its own Stage with a second value of 0, just as a separate
            // process would, so Plan has to supply the right starting stage.
            var q = new Progress(piece.Stage, 0);
            for (int i = 0; i < piece.Levels; i++) { cut.Add(q.Stage); q = StageRules.Advance(q, tableLength); }
        }
        Assert.Equal(single, cut);
        Assert.Equal(jobs, pieces.Count);
        // 200 levels over 15 jobs means ten pieces of 13 and five of 14.
        Assert.InRange(pieces.Max(x => x.Levels) - pieces.Min(x => x.Levels), 0, 1);
        Assert.Equal(Enumerable.Range(5, jobs), pieces.Select(x => x.Seed));
    }
}
