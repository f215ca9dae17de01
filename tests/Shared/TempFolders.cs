using System.Collections.Concurrent;

namespace TressRun.Tests;

/// <summary>
/// Fresh folders under the system's temporary folder for tests that hand a path to a game process
/// or a window run and cannot easily clean up after it themselves. Every folder made here is removed
/// when the test process exits, so a test run leaves nothing behind (copies of the game are tens of
/// megabytes each, and a few hundred runs used to fill /tmp).
/// </summary>
public static class TempFolders
{
    static readonly ConcurrentBag<string> made = [];

    static TempFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();

    /// <summary>Makes and returns a new empty folder named <paramref name="prefix"/> and a unique suffix.</summary>
    public static string New(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        made.Add(dir);
        return dir;
    }

    static void RemoveAll()
    {
        foreach (string dir in made)
        {
            try { Remove(dir); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Removes a folder, first making writable what a test locked (links are removed, never followed).</summary>
    static void Remove(string dir)
    {
        if (!Directory.Exists(dir)) return;
        try { Directory.Delete(dir, recursive: true); return; }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
        foreach (string sub in Directory.EnumerateDirectories(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }))
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(sub, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(dir, recursive: true);
    }
}
