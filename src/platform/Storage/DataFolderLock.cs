namespace TressRun.Platform;

/// <summary>
/// The data folder's lock: a file that one game holds open exclusively while it runs. The system
/// releases it when that process ends, however it ends, so a killed game never leaves the folder
/// locked. A second game on the same folder sees the lock held and runs with its preferences and
/// settings in memory, writing neither prefs.json nor settings.json.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tressrun.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream, bool heldElsewhere)
    {
        this.stream = stream;
        HeldElsewhere = heldElsewhere;
    }

    /// <summary>True when another game holds the folder: this run must not write its stores.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why the lock could not be taken for a reason other than another game (the run then goes on as the folder's owner), or null.</summary>
    public string? Problem { get; private init; }

    /// <summary>Takes the lock of <paramref name="dataDir"/> (made if need be); never throws.</summary>
    public static DataFolderLock Take(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            if (SafeFile.KindOf(path, followLinks: true) is FileKind.Folder or FileKind.Special)
                return new DataFolderLock(null, false) { Problem = $"{path} is not a regular file" };
            // FileShare.None is an exclusive lock of the open file (flock on Linux and macOS).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1), false);
        }
        catch (IOException ex) when (IsHeld(ex))
        {
            return new DataFolderLock(null, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderLock(null, false) { Problem = ex.Message };
        }
    }

    // EWOULDBLOCK (Linux 11, macOS 35) from the lock, or Windows' sharing violation.
    static bool IsHeld(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => stream?.Dispose();
}
