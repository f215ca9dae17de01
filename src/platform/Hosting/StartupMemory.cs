using System.Runtime;

namespace TressRun.Platform;

/// <summary>
/// The first scene is built without a garbage collection. Its build allocates some 20 MB that
/// nearly all stays (the scene itself), so a collection in the middle of it only copies the new
/// objects on, a pause of 15-25 ms right where the first frame waits. Held off, the first
/// collection comes later, on the start screen.
/// </summary>
public static class StartupMemory
{
    /// <summary>What the first build may allocate before a collection runs after all.</summary>
    public const long Budget = 64L << 20;

    /// <summary>
    /// Runs <paramref name="build"/> with collections held off; where the runtime cannot (another
    /// hold already on, too large a budget for it), it runs as it is.
    /// </summary>
    public static void WithoutCollections(Action build)
    {
        bool held = false;
        try { held = GC.TryStartNoGCRegion(Budget); }
        catch (InvalidOperationException) { }
        catch (ArgumentOutOfRangeException) { }
        try { build(); }
        finally
        {
            // A build that allocated more than the budget has had its collection and left the hold already.
            if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                try { GC.EndNoGCRegion(); } catch (InvalidOperationException) { }
        }
    }
}
