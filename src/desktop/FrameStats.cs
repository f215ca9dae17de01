/*
 * Collects per-frame timings and draw calls, then turns them into a text summary. Add appends one
 * sample to three parallel arrays that share count as their fill level. Report reads only the
 * filled part after the warm-up and gets its medians and 99th percentiles from Percentile.
 */
using System.Globalization;
using System.Text;

namespace TressRun.Desktop;

/// <summary>Frame-time figures of a window run (the --bench report).</summary>
public sealed class FrameStats
{
    /// <summary>
    /// Index i in all three arrays is the same frame, so they must grow together; slots from count
    /// on hold no samples.
    /// </summary>
    double[] frameMs = new double[4096];
    double[] cpuMs = new double[4096];
    int[] drawCalls = new int[4096];
    int count;

    public int Count => count;
    public double FirstFrameSeconds { get; set; } = double.NaN;

    /// <summary>Records one frame: its full length, the game's own CPU time (engine and scene gathering) and draw calls.</summary>
    public void Add(double frame, double cpu, int calls)
    {
        if (count == frameMs.Length)
        {
            Array.Resize(ref frameMs, count * 2);
            Array.Resize(ref cpuMs, count * 2);
            Array.Resize(ref drawCalls, count * 2);
        }
        frameMs[count] = frame;
        cpuMs[count] = cpu;
        drawCalls[count] = calls;
        count++;
    }

    /// <summary>
    /// Sorts a copy, so the caller's frame order survives; p is a fraction from 0 to 1, and empty
    /// input gives NaN.
    /// </summary>
    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.Length == 0) return double.NaN;
        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        // The rank may fall between two samples, which are then blended: four values at p 0.5 give
        // rank 1.5, halfway between sorted[1] and sorted[2].
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    /// <summary>The report; the first <paramref name="warmup"/> frames (loading, first uploads) are left out.</summary>
    public string Report(int warmup = 30)
    {
        // Keeps at least one frame when any exist: 10 recorded with a warm-up of 30 skips 9.
        int skip = Math.Min(warmup, Math.Max(0, count - 1));
        ReadOnlySpan<double> f = frameMs.AsSpan(skip, count - skip);
        ReadOnlySpan<double> c = cpuMs.AsSpan(skip, count - skip);
        double total = 0;
        foreach (double v in f) total += v;
        int calls = 0;
        // Takes the peak over the kept frames, not an average.
        for (int i = skip; i < count; i++) calls = Math.Max(calls, drawCalls[i]);
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"bench: frames {f.Length} (after {skip} warm-up frames)");
        // Average rate from summed milliseconds: 100 frames in 2000 ms give 50.0; a zero total
        // prints 0.0 instead of dividing.
        sb.AppendLine(inv, $"bench: fps {(total > 0 ? f.Length * 1000.0 / total : 0):F1}");
        sb.AppendLine(inv, $"bench: frame ms median {Percentile(f, 0.5):F2} p99 {Percentile(f, 0.99):F2}");
        sb.AppendLine(inv, $"bench: game cpu ms median {Percentile(c, 0.5):F3} p99 {Percentile(c, 0.99):F3}");
        sb.AppendLine(inv, $"bench: draw calls per frame {calls}");
        sb.Append(inv, $"bench: first frame after {FirstFrameSeconds * 1000:F0} ms");
        return sb.ToString();
    }
}
