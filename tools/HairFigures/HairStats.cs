using System.Numerics;

namespace TressRun.HairFigures;

/// <summary>What one run's samples give: every figure is over the strand-steps that had at least two shown segments.</summary>
public sealed record SeedFigures(
    int Seed,
    long Steps,
    long StrandSteps,
    double MeanChain,
    double MaxChain,
    double MaxLink,
    double StretchedShare,
    long Segment9Steps,
    double AheadShare,
    double TipMeanX,
    double TipRmsX,
    double TipMeanZ,
    double TipRmsZ);

/// <summary>
/// Adds up the hair's figures strand-step by strand-step. A sample is one strand after a physics
/// step: the scalp body it hangs from and the centres of its shown segments, root first.
/// </summary>
public sealed class HairStats
{
    /// <summary>A chain this many times its true length counts as stretched.</summary>
    public const double StretchedRatio = 2.0;
    /// <summary>The segment whose place against the head tells whether the short hair whips ahead of it.</summary>
    public const int WhipSegment = 9;

    readonly float segmentLength;
    long steps, strandSteps, stretched, segment9Steps, ahead;
    double chainSum, maxChain, maxLink, tipX, tipX2, tipZ, tipZ2;

    public HairStats(float segmentLength) => this.segmentLength = segmentLength;

    /// <summary>Counts one physics step (the samples of its strands follow).</summary>
    public void Step() => steps++;

    /// <summary>
    /// One strand: <paramref name="shown"/>[i] is the centre of shown segment i, from the root; a
    /// strand with fewer than two shown segments has no link and is left out.
    /// </summary>
    public void Add(Vector3 scalp, ReadOnlySpan<Vector3> shown)
    {
        if (shown.Length < 2) return;
        strandSteps++;
        double length = 0, longest = 0;
        for (int i = 1; i < shown.Length; i++)
        {
            double link = Vector3.Distance(shown[i], shown[i - 1]);
            length += link;
            longest = Math.Max(longest, link);
        }
        double ratio = length / ((shown.Length - 1) * (double)segmentLength);
        chainSum += ratio;
        maxChain = Math.Max(maxChain, ratio);
        maxLink = Math.Max(maxLink, longest / segmentLength);
        if (ratio > StretchedRatio) stretched++;
        if (shown.Length > WhipSegment)
        {
            segment9Steps++;
            // The run goes along +z: a segment past the scalp in z is ahead of the head.
            if (shown[WhipSegment].Z > scalp.Z) ahead++;
        }
        Vector3 tip = shown[^1] - scalp;
        tipX += tip.X;
        tipX2 += (double)tip.X * tip.X;
        tipZ += tip.Z;
        tipZ2 += (double)tip.Z * tip.Z;
    }

    public SeedFigures Figures(int seed)
    {
        double n = Math.Max(1, strandSteps);
        return new SeedFigures(seed, steps, strandSteps, chainSum / n, maxChain, maxLink, stretched / n,
            segment9Steps, segment9Steps > 0 ? ahead / (double)segment9Steps : 0,
            tipX / n, Math.Sqrt(tipX2 / n), tipZ / n, Math.Sqrt(tipZ2 / n));
    }
}
