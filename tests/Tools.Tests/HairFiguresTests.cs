using System.Numerics;
using TressRun.HairFigures;
using HairTool = TressRun.HairFigures.Program;

namespace TressRun.Tools.Tests;

public sealed class HairFiguresTests
{
    const float L = 0.18f;

    /// <summary>A strand of <paramref name="count"/> segments from the scalp backward (-z), each link <paramref name="links"/>[i] segment lengths.</summary>
    static Vector3[] Strand(int count, Func<int, float>? links = null, float startZ = -0.1f)
    {
        var shown = new Vector3[count];
        shown[0] = new Vector3(0.05f, -0.1f, startZ);
        for (int i = 1; i < count; i++) shown[i] = shown[i - 1] - new Vector3(0, 0, L * (links?.Invoke(i) ?? 1f));
        return shown;
    }

    [Fact]
    public void The_figures_are_over_the_strand_steps_with_a_link_and_segment_9_counts_only_where_shown()
    {
        var stats = new HairStats(L);
        stats.Step();
        // Hanging straight back at its length: ratio 1, segment 9 behind the head.
        stats.Add(Vector3.Zero, Strand(10));
        // Stretched: links of 1 and 4 lengths make a chain 2.5 times its length.
        stats.Add(Vector3.Zero, Strand(3, i => i == 1 ? 1f : 4f));
        // One shown segment has no link: left out of every figure.
        stats.Add(Vector3.Zero, Strand(1));
        // Whipped forward: the chain runs along +z from in front of the scalp.
        Vector3[] ahead = Strand(10, startZ: 0.1f);
        for (int i = 0; i < ahead.Length; i++) ahead[i].Z = 0.1f + L * i;
        stats.Add(Vector3.Zero, ahead);

        SeedFigures f = stats.Figures(seed: 7);
        Assert.Equal(1, f.Steps);
        Assert.Equal(3, f.StrandSteps);
        Assert.Equal((1 + 2.5 + 1) / 3, f.MeanChain, 6);
        Assert.Equal(2.5, f.MaxChain, 6);
        Assert.Equal(4.0, f.MaxLink, 5);
        Assert.Equal(1 / 3.0, f.StretchedShare, 6);
        Assert.Equal(2, f.Segment9Steps);
        Assert.Equal(0.5, f.AheadShare, 6);
        double[] tipZ = [-0.1 - 9 * L, -0.1 - 5 * L, 0.1 + 9 * L];
        Assert.Equal(tipZ.Average(), f.TipMeanZ, 5);
        Assert.Equal(Math.Sqrt(tipZ.Average(z => z * z)), f.TipRmsZ, 5);
        Assert.Equal(0.05, f.TipMeanX, 5);
        Assert.Equal(0.05, f.TipRmsX, 5);
    }

    [Fact]
    public void A_short_run_keeps_the_chain_at_length_with_the_hair_behind_and_gives_the_same_table_twice()
    {
        var options = new HairOptions([11], Frames: 300, Stage: 0, Sets: []);
        HairTool.Measured? m = HairTool.Measure(options, 11, out string? error);
        Assert.True(m != null, error);
        SeedFigures f = m.Figures;
        // 300 frames of 1/60 s are 5 s of 0.02 s steps, each with four strands.
        Assert.InRange(f.Steps, 245, 250);
        Assert.Equal(4 * f.Steps, f.StrandSteps);
        Assert.InRange(f.MeanChain, 0.95, 1.02);
        Assert.InRange(f.MaxLink, 0.9, 1.5);
        Assert.Equal(0, f.StretchedShare);
        Assert.Equal(f.StrandSteps, f.Segment9Steps);
        Assert.InRange(f.AheadShare, 0, 0.5);
        // The hair trails behind the head, and swings.
        Assert.True(f.TipMeanZ < -0.3, $"tip z {f.TipMeanZ}");
        Assert.True(f.TipRmsZ >= -f.TipMeanZ && f.TipRmsX > 0);
        Assert.Contains("physics.substeps=2", m.Settings);

        var first = new StringWriter();
        var second = new StringWriter();
        Assert.Equal(0, HairTool.Run(options, first));
        Assert.Equal(0, HairTool.Run(options, second));
        Assert.Equal(first.ToString(), second.ToString());
        Assert.Contains("| 11 | " + f.Steps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " | ", first.ToString());
    }
}
