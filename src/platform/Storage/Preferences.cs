using System.Text.Json;

namespace TressRun.Platform;

/// <summary>
/// The stored key-value preferences: 32-bit integers and texts.
/// Every write is durable at once: the whole store is written to a temporary file in the same
/// folder, flushed to disk, swapped in for the old file (which is kept as a backup) and the folder
/// is flushed too, so a process killed at any moment leaves a file that reads back. Writes that
/// belong together go in one <see cref="Batch"/> and reach the disk in one such write.
///
/// The store always loads: a main file that does not read back exactly as this class writes it
/// (bad JSON, duplicate keys, wrong shapes or kinds, too large) is set aside as prefs.json.corrupt
/// and the backup is loaded; both bad start an empty store. Until the first good save after that,
/// a save replaces the main file without turning it into the backup, so set-aside data never
/// overwrites a good backup. A folder, a FIFO or a device where one of the files should be keeps
/// the store in memory, as does a main file the player may not read (one left by a run under
/// another user): that file may hold newer progress than the backup, so it is never written over.
/// A file is read only if it is regular, and never more than <see cref="MaxFileBytes"/> of it.
/// Nothing here throws into the caller: failures are log lines.
/// Without a folder the store lives in memory only (tests, benchmarks).
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    /// <summary>Longest text a value may hold (in characters); a longer one is refused with a warning.</summary>
    public const int MaxTextLength = 64 * 1024;
    /// <summary>Largest file that is read; a larger one counts as corrupt.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly DebugLog log;
    string? path;
    bool readOnly;
    // Set while the main file on disk is not good data: the next save must not make it the backup.
    bool keepBackup;
    int batchDepth;
    bool batchDirty;

    /// <summary>
    /// The store of <paramref name="folder"/>; with <paramref name="writable"/> false (another game
    /// holds the folder) its files are read as they are and never written, renamed or removed.
    /// </summary>
    public Preferences(string? folder, DebugLog log, bool writable = true)
    {
        this.log = log;
        if (folder == null) return;
        path = Path.Combine(folder, FileName);
        readOnly = !writable;
        Load();
    }

    /// <summary>True while this run keeps its changes in memory and writes no file.</summary>
    public bool InMemoryOnly => path == null || readOnly;

    /// <summary>The main file, or null while the store lives in memory only.</summary>
    public string? FilePath => path;
    string BackupPath => path + ".bak";
    string TempPath => path + ".tmp";
    string AsidePath => path + ".corrupt";

    public int GetInt(string key, int defaultValue = 0) => key != null && ints.TryGetValue(key, out int v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => key != null && texts.TryGetValue(key, out string? v) ? v : defaultValue;
    public bool HasKey(string key) => key != null && (ints.ContainsKey(key) || texts.ContainsKey(key));

    public void SetInt(string key, int value)
    {
        if (!ValidKey(key)) return;
        bool changed = texts.Remove(key);
        if (!ints.TryGetValue(key, out int old) || old != value) changed = true;
        ints[key] = value;
        if (changed) Save();
    }

    public void SetString(string key, string value)
    {
        if (!ValidKey(key)) return;
        value ??= "";
        if (value.Length > MaxTextLength)
        {
            log.Warning($"Preferences: the text for '{Shorten(key)}' is {value.Length} characters long, over the limit of {MaxTextLength}; not stored.");
            return;
        }
        bool changed = ints.Remove(key);
        if (!texts.TryGetValue(key, out string? old) || old != value) changed = true;
        texts[key] = value;
        if (changed) Save();
    }

    bool ValidKey(string key)
    {
        if (!string.IsNullOrEmpty(key) && key.Length <= 256) return true;
        log.Warning($"Preferences: the key '{Shorten(key ?? "")}' is empty or longer than 256 characters; not stored.");
        return false;
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    public void DeleteKey(string key)
    {
        if (key != null && (ints.Remove(key) | texts.Remove(key))) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        texts.Clear();
        Save();
    }

    /// <summary>
    /// Groups writes: until the returned scope is disposed they change the store in memory only,
    /// then all of them reach the disk in one durable write (a kill leaves all or none of them).
    /// Scopes nest; the outermost one writes.
    /// </summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>The scope of <see cref="Batch"/>; disposing it commits the batch.</summary>
    public readonly struct BatchScope : IDisposable
    {
        readonly Preferences? owner;
        internal BatchScope(Preferences owner) => this.owner = owner;

        public void Dispose()
        {
            if (owner == null || owner.batchDepth == 0) return;
            if (--owner.batchDepth > 0 || !owner.batchDirty) return;
            owner.batchDirty = false;
            owner.Save();
        }
    }

    /// <summary>Writes the store to disk now (inside a batch: when the batch ends). Writes already do this.</summary>
    public void Save()
    {
        if (path == null || readOnly) return;
        if (batchDepth > 0)
        {
            batchDirty = true;
            return;
        }
        try
        {
            // A main file that is not good data is replaced without becoming the backup.
            DurableFile.Write(path, Serialize(), keepBackup ? null : BackupPath);
            keepBackup = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Whatever the file holds now (the last write that went through) stays; this change lives in memory.
            log.Error($"Preferences could not be written to {path}: {ex.Message}. The change is kept in memory only; the file holds the last write that went through.");
            TryDelete(TempPath);
        }
    }

    byte[] Serialize() => JsonSerializer.SerializeToUtf8Bytes(new PreferencesFile(FormatVersion, ints, texts), PlatformJson.Default.PreferencesFile);

    void Load()
    {
        foreach (string p in new[] { path!, BackupPath, TempPath })
        {
            FileKind kind = SafeFile.KindOf(p, followLinks: true);
            if (kind is not (FileKind.Folder or FileKind.Special)) continue;
            string what = kind == FileKind.Folder ? "a folder" : "not a regular file (a FIFO, a device or a link to one)";
            log.Error($"Preferences: {p} is {what} where the file should be; it is left as it is, and this run keeps its preferences in memory only.");
            if (p != path && SafeFile.KindOf(path!, followLinks: true) == FileKind.Regular) TryRead(path!, out _);
            path = null;
            return;
        }
        if (!readOnly) TryDelete(TempPath);
        bool mainThere = File.Exists(path);
        string? why = null, backupWhy = null;
        if (mainThere && TryRead(path!, out why)) return;

        bool backupThere = File.Exists(BackupPath);
        if (mainThere && why == Denied)
        {
            // Unreadable for want of permission is not corrupt: it stays where it is, and nothing
            // is written over it (it may hold newer progress than the backup).
            bool fromBackup = backupThere && TryRead(BackupPath, out _);
            log.Error($"Preferences file {path} cannot be read ({Denied}); it is left as it is, and this run keeps its preferences in memory only"
                + (fromBackup ? $", starting from the backup {BackupPath}." : ", starting empty."));
            path = null;
            return;
        }
        string? aside = null;
        if (mainThere)
        {
            keepBackup = true;
            if (!readOnly) aside = SetAside(path!);
        }
        string mainNote = mainThere ? $"Preferences file {path} is unreadable ({why}){(aside != null ? $"; set aside as {aside}" : "")}" : "";
        if (backupThere && TryRead(BackupPath, out backupWhy))
        {
            log.Warning((mainThere ? mainNote + "; " : "") + $"Preferences restored from the backup {BackupPath}.");
            Save();
            return;
        }
        if (mainThere || backupThere)
            log.Error((mainThere ? mainNote + "; " : "") + (backupThere ? $"the backup {BackupPath} is unreadable too ({backupWhy})" : "there is no backup") + "; the preferences start empty.");
    }

    const string Denied = "no permission";

    string? SetAside(string file)
    {
        try
        {
            File.Move(file, AsidePath, overwrite: true);
            return AsidePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {file} could not be set aside ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Reads a file into the store, all or nothing (see <see cref="Parse"/>).</summary>
    bool TryRead(string file, out string? why)
    {
        byte[]? bytes = SafeFile.Read(file, MaxFileBytes, out ReadRefusal refusal, out string refused);
        if (bytes == null)
        {
            why = refusal == ReadRefusal.Denied ? Denied : refused;
            return false;
        }
        var newInts = new Dictionary<string, int>(StringComparer.Ordinal);
        var newTexts = new Dictionary<string, string>(StringComparer.Ordinal);
        why = Parse(bytes, newInts, newTexts);
        if (why != null) return false;
        ints.Clear();
        texts.Clear();
        foreach (var kv in newInts) ints[kv.Key] = kv.Value;
        foreach (var kv in newTexts) texts[kv.Key] = kv.Value;
        return true;
    }

    /// <summary>Whether <paramref name="text"/> is a preferences file this store would load; <paramref name="why"/> says what is wrong.</summary>
    public static bool IsStoreText(string text, out string? why)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        why = bytes.Length > MaxFileBytes ? $"{bytes.Length} bytes, over the limit of {MaxFileBytes}"
            : Parse(bytes, new Dictionary<string, int>(), new Dictionary<string, string>());
        return why == null;
    }

    /// <summary>
    /// Parses a file's bytes, which must be exactly what <see cref="Serialize"/> writes: an object
    /// with version 1, an object "ints" of integers and an object "strings" of texts, no key
    /// twice. Null when good, else what is wrong.
    /// </summary>
    static string? Parse(byte[] bytes, Dictionary<string, int> newInts, Dictionary<string, string> newTexts)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var top = new HashSet<string>(StringComparer.Ordinal);
            JsonElement? i = null, s = null;
            int version = 0;
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (!top.Add(p.Name)) throw new JsonException($"'{Shorten(p.Name)}' twice");
                switch (p.Name)
                {
                    case "version": version = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v) ? v : -1; break;
                    case "ints": i = p.Value; break;
                    case "strings": s = p.Value; break;
                }
            }
            if (version != FormatVersion) throw new JsonException($"unknown version {version}");
            if (i is not { ValueKind: JsonValueKind.Object }) throw new JsonException("\"ints\" is missing or not an object");
            foreach (JsonProperty p in i.Value.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n)) throw new JsonException($"'{Shorten(p.Name)}' is not a 32-bit integer");
                if (!newInts.TryAdd(p.Name, n)) throw new JsonException($"'{Shorten(p.Name)}' twice");
            }
            if (s is not { ValueKind: JsonValueKind.Object }) throw new JsonException("\"strings\" is missing or not an object");
            foreach (JsonProperty p in s.Value.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new JsonException($"'{Shorten(p.Name)}' is not a text");
                if (newInts.ContainsKey(p.Name) || !newTexts.TryAdd(p.Name, p.Value.GetString()!)) throw new JsonException($"'{Shorten(p.Name)}' twice");
            }
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return ex.Message;
        }
    }

    static void TryDelete(string file) => DurableFile.TryDelete(file);
}
