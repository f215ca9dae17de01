using System.Runtime;

namespace TressRun;

/// <summary>
/// The runtime's multicore JIT for the game's start: each run records which methods it compiled in its
/// first seconds into <see cref="FileName"/> in the data folder, and the next run, reading that, compiles
/// them on another core ahead of their first call while the scene is built and the window opens. The
/// start on one core is mostly compiling (the scene's build and its first frame call some thousands of
/// methods for the first time), so from the second start on the first frame comes some 60 ms (headless)
/// to 130 ms (the window) sooner. Only the run that holds the data folder records, so two games on one
/// folder never write the file at once; a missing, old or unreadable file only means a start without
/// the help (the runtime checks it against the assemblies and ignores it otherwise).
/// </summary>
public static class StartupJit
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataDir)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A start without the profile is the start of the first run: nothing else depends on it.
        }
    }
}
