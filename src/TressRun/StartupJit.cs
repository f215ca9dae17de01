using System.Runtime;
using TressRun.Platform;

namespace TressRun;

/// <summary>
/// The runtime's multicore JIT for the game's start: each run records which methods it compiled in its
/// first seconds into <see cref="FileName"/> in the data folder, and the next run, reading that, compiles
/// them on another core ahead of their first call while the scene is built and the window opens. The
/// start on one core is mostly compiling (the scene's build and its first frame call some thousands of
/// methods for the first time), so from the second start on the first frame comes some 60 ms (headless)
/// to 130 ms (the window) sooner. Only the run that holds the data folder records, so two games on one
/// folder never write the file at once; a missing, old or unreadable file only means a start without
/// the help (the runtime checks it against the assemblies and ignores it otherwise). A release carries
/// one (content/startup.jitprofile, recorded at publishing), so its first start is helped too.
/// </summary>
public static class StartupJit
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Starts the recording into <paramref name="dataDir"/>. A folder without a profile of its own (the
    /// game's first start there) is given the one a release carries in <paramref name="contentRoot"/>,
    /// recorded by a run of the published game when it was made.
    /// </summary>
    /// <returns>Why the start goes without the profile when something other than a file stands in its place, else null.</returns>
    public static string? Start(string dataDir, string contentRoot)
    {
        // The runtime opens the profile itself, on this thread, and follows a link: a FIFO there would
        // hold the start for ever, and a link would have the exit's recording written wherever it points.
        string own = Path.Combine(dataDir, FileName);
        FileKind kind = SafeFile.KindOf(own, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            return $"{own} is {(kind == FileKind.Folder ? "a folder" : kind == FileKind.Link ? "a link" : "not a regular file")}; this run starts without its start profile and leaves it alone.";
        try
        {
            Seed(dataDir, contentRoot);
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A start without the profile is the start of the first run: nothing else depends on it.
        }
        return null;
    }

    /// <summary>Gives <paramref name="dataDir"/> the release's profile from <paramref name="contentRoot"/> when it has none of its own.</summary>
    public static void Seed(string dataDir, string contentRoot)
    {
        string own = Path.Combine(dataDir, FileName), shipped = Path.Combine(contentRoot, FileName);
        if (!File.Exists(own) && File.Exists(shipped)) File.Copy(shipped, own);
    }
}
