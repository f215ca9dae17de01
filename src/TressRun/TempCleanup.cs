using TressRun.Platform;

namespace TressRun;

/// <summary>
/// Removes what killed runs left in the temporary folder: crash-recorder files
/// (tressrun-run-*.replay) and replay data folders (tressrun-replay-*). Only entries of those
/// names, owned by the user running the game and untouched for a day, are removed; a link is
/// never followed or descended into (a link of such a name is left alone, a link inside such a
/// folder is removed as a link). Nothing here throws: what cannot be removed stays.
/// </summary>
public static class TempCleanup
{
    public static readonly TimeSpan MinAge = TimeSpan.FromDays(1);

    public static void Run(DebugLog log) => Run(Path.GetTempPath(), DateTime.UtcNow, log);

    /// <summary>Cleans <paramref name="folder"/> as of <paramref name="now"/>; returns how many entries went.</summary>
    public static int Run(string folder, DateTime now, DebugLog log)
    {
        int removed = 0;
        uint? me = SafeFile.CurrentUser;
        IEnumerable<string> entries;
        try { entries = Directory.EnumerateFileSystemEntries(folder, "tressrun-*").ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return 0; }
        foreach (string entry in entries)
        {
            string name = Path.GetFileName(entry);
            bool runFile = name.StartsWith("tressrun-run-", StringComparison.Ordinal) && name.EndsWith(".replay", StringComparison.Ordinal);
            bool replayFolder = name.StartsWith("tressrun-replay-", StringComparison.Ordinal);
            if (!runFile && !replayFolder) continue;
            try
            {
                FileKind kind = SafeFile.KindOf(entry, followLinks: false);
                if (kind is FileKind.Link or FileKind.Special or FileKind.Missing) continue;
                if (me != null && SafeFile.OwnerOf(entry) != me) continue;
                DateTime touched = kind == FileKind.Folder ? Directory.GetLastWriteTimeUtc(entry) : File.GetLastWriteTimeUtc(entry);
                if (now - touched < MinAge) continue;
                // The runtime's recursive delete removes a link inside as a link and never goes through it.
                if (kind == FileKind.Folder) Directory.Delete(entry, recursive: true);
                else File.Delete(entry);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Info($"Temporary {entry} left by an earlier run could not be removed ({ex.Message}).");
            }
        }
        if (removed > 0) log.Info($"Removed {removed} temporary replay file(s) and folder(s) left by earlier runs in {folder}.");
        return removed;
    }
}
