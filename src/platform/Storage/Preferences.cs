using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TressRun.Platform;

/// <summary>
/// The stored key-value preferences: 32-bit integers and texts.
/// Every write is durable at once: the whole store is written to a temporary file in the same
/// folder, flushed to disk, swapped in for the old file (which is kept as a backup) and the folder
/// is flushed too, so a process killed at any moment leaves a file that reads back.
/// Without a folder the store lives in memory only (tests, benchmarks).
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly DebugLog log;
    readonly string? path;

    public Preferences(string? folder, DebugLog log)
    {
        this.log = log;
        if (folder == null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => path;
    string BackupPath => path + ".bak";
    string TempPath => path + ".tmp";

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out string? v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        if (ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        if (texts.TryGetValue(key, out string? old) && old == value) return;
        texts[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | texts.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        texts.Clear();
        Save();
    }

    /// <summary>Writes the store to disk now. Writes already do this; the call exists for callers that save explicitly.</summary>
    public void Save()
    {
        if (path == null) return;
        try
        {
            byte[] bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(TempPath, path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, path);
            FlushDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be written to {path}: {ex.Message}. The previous file is kept.");
            TryDelete(TempPath);
        }
    }

    byte[] Serialize()
    {
        var root = new JsonObject { ["version"] = FormatVersion };
        var i = new JsonObject();
        foreach (var kv in ints) i[kv.Key] = kv.Value;
        var s = new JsonObject();
        foreach (var kv in texts) s[kv.Key] = kv.Value;
        root["ints"] = i;
        root["strings"] = s;
        return JsonSerializer.SerializeToUtf8Bytes(root);
    }

    void Load()
    {
        TryDelete(TempPath);
        if (TryRead(path!)) return;
        if (File.Exists(BackupPath) && TryRead(BackupPath))
        {
            log.Warning($"Preferences restored from the backup {BackupPath}.");
            Save();
        }
    }

    bool TryRead(string file)
    {
        if (!File.Exists(file)) return false;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(file)) as JsonObject ?? throw new JsonException("not an object");
            int version = root["version"]?.GetValue<int>() ?? 0;
            if (version != FormatVersion) throw new JsonException($"unknown version {version}");
            ints.Clear();
            texts.Clear();
            if (root["ints"] is JsonObject i)
                foreach (var kv in i) ints[kv.Key] = kv.Value!.GetValue<int>();
            if (root["strings"] is JsonObject s)
                foreach (var kv in s) texts[kv.Key] = kv.Value!.GetValue<string>();
            return true;
        }
        catch (UnauthorizedAccessException ex)
        {
            // Unreadable is not corrupt: leave the file where it is.
            log.Error($"Preferences file {file} cannot be read ({ex.Message}).");
            ints.Clear();
            texts.Clear();
            return false;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or NullReferenceException)
        {
            string aside = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(file, aside, overwrite: true); } catch (IOException) { }
            log.Warning($"Preferences file {file} is unreadable ({ex.Message}); kept aside as {aside}.");
            ints.Clear();
            texts.Clear();
            return false;
        }
    }

    static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // .NET cannot fsync a folder; without it the rename may be lost on power failure. Windows
    // commits the rename with the file, so there is nothing to do there.
    static void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(dir, ODirectory);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The file itself is already flushed; only the folder entry is left to the system.
        }
    }

    // O_RDONLY | O_DIRECTORY; the flag's value differs between systems and processors.
    static int ODirectory => OperatingSystem.IsMacOS() ? 0x100000
        : RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000
        : 0x10000;

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
