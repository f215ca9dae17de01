using BenchmarkDotNet.Attributes;
using TressRun.Platform;

namespace TressRun.Bench;

/// <summary>
/// One durable preferences write of a store the size of the game's (a handful of keys): the whole
/// store to a temporary file, flushed to disk, swapped in with a backup, and the folder flushed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class PreferencesBenchmarks
{
    string dir = "";
    Preferences prefs = null!;
    int value;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "tressrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        prefs = new Preferences(dir, new DebugLog { ConsoleEnabled = false });
        prefs.SetInt("First_Start", 1);
        prefs.SetInt("stage", 12);
        prefs.SetInt("currentStage", 2);
        prefs.SetString("retentionStamp", "2025-01-01");
        prefs.SetString("PREF_IDCU", "0123456789abcdef0123456789abcdef");
        prefs.SetInt("PREF_TRACKING_ENABLED", 1);
        prefs.SetInt("PREF_REFERRER", 0);
        prefs.SetString("PREF_LAST_ACCESS_DATE", "2025-01-01");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void SetInt() => prefs.SetInt("stage", ++value);
}
