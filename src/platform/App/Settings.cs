using System.Text.Json;

namespace TressRun.Platform;

/// <summary>
/// The game's settings: content/settings.json, then the data folder's settings.json, then
/// command-line overrides, later sources winning. Every key is declared in <see cref="SettingsTable"/>;
/// values are kept as text with their source and read through their declaration, so a reader
/// always gets an allowed value. A value that is malformed, not finite or out of range reads as
/// the default, with one warning naming the key, the value and its source; an unknown key in a
/// file is a warning naming the nearest known key. Warnings written before a log is attached
/// wait for <see cref="AttachLog"/> (the engine attaches its log, so they reach log.txt).
/// </summary>
public sealed class Settings
{
    public const string CommandLineSource = "the command line";
    const string CodeSource = "code";

    readonly Dictionary<string, (string Text, string Source)> values = new(StringComparer.Ordinal);
    readonly List<(LogLevel Level, string Line)> pending = new();
    DebugLog? log;

    /// <summary>Sets a value from <paramref name="source"/> (a file path or <see cref="CommandLineSource"/>).</summary>
    public void Set(string key, string value, string source = CodeSource)
    {
        if (SettingsTable.Find(key) == null)
        {
            Warn($"Setting '{key}' from {source} is not a known setting (did you mean {SettingsTable.Nearest(key)}?); ignored.");
            return;
        }
        values[key] = (value, source);
        if (log != null) Check(key);
        Changed?.Invoke(key);
    }

    /// <summary>Raised with the key after a value is set (the game applies a changed setting at once).</summary>
    public event Action<string>? Changed;

    /// <summary>
    /// Merges a JSON object file of flat members; a missing file is fine, a bad one is logged and
    /// ignored. The file is read as the player's settings file is (see <see cref="SettingsFile"/>):
    /// a regular file of at most <see cref="SettingsFile.MaxFileBytes"/>, a key given twice or a
    /// text that is not valid Unicode left out with one warning, every other key kept.
    /// </summary>
    public void LoadFile(string path, DebugLog? log = null)
    {
        if (log != null && this.log == null) AttachLog(log);
        byte[]? bytes = SafeFile.Read(path, SettingsFile.MaxFileBytes, out ReadRefusal refusal, out string why);
        if (bytes == null)
        {
            if (refusal == ReadRefusal.Folder)
                Error($"Settings file {path} is a folder where the file should be; file ignored, and changes made in the game hold for this run only.");
            else if (refusal != ReadRefusal.Missing)
                Error($"Settings file {path} could not be read: {why}; file ignored.");
            return;
        }
        List<SettingsFile.Member>? members = SettingsFile.Parse(bytes, out List<string> problems, out string? error);
        if (members == null)
        {
            Error($"Settings file {path} could not be read: {error}; file ignored.");
            return;
        }
        if (problems.Count > 0) Warn($"Settings file {path}: {string.Join("; ", problems)}; those keys are ignored, every other key is kept.");
        Apply(members, path);
    }

    internal void Apply(List<SettingsFile.Member> members, string path)
    {
        foreach (SettingsFile.Member m in members)
        {
            if (m.Kind is JsonValueKind.Object or JsonValueKind.Array)
            {
                Warn($"Setting {m.Name} in {path} must be a plain value, not {m.Text}; ignored.");
                continue;
            }
            Set(m.Name, m.Text, path);
        }
    }

    /// <summary>
    /// Whether a change made in the game may be written into the data folder's settings.json:
    /// false when that file must be left as it is (a folder, a FIFO or device, unreadable, or the
    /// data folder held by another game), so changes hold for the run only.
    /// </summary>
    public bool PlayerFileWritable { get; internal set; } = true;

    /// <summary>
    /// Gives the settings their log: the waiting lines are written, every value set so far is
    /// checked (one warning per bad value), and later values are checked as they are set.
    /// </summary>
    public void AttachLog(DebugLog target)
    {
        if (log != null) return;
        log = target;
        foreach (var (level, line) in pending) log.Write(level, line);
        pending.Clear();
        foreach (string key in values.Keys) Check(key);
    }

    void Check(string key)
    {
        Setting s = SettingsTable.Find(key)!;
        var (text, source) = values[key];
        if (!s.Accepts(text))
            Warn($"Setting {key} = '{text}' from {source} is not {s.Allowed}; using the default {s.DefaultText}.");
    }

    internal void Warn(string line) => Write(LogLevel.Warning, line);

    internal void Error(string line) => Write(LogLevel.Error, line);

    void Write(LogLevel level, string line)
    {
        if (log != null) log.Write(level, line);
        else pending.Add((level, line));
    }

    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>Every value given, with where it came from (a file path, the command line, code).</summary>
    public IEnumerable<(string Key, string Text, string Source)> Entries => values.Select(kv => (kv.Key, kv.Value.Text, kv.Value.Source));

    /// <summary>The setting's value when one is given and allowed, else its default.</summary>
    public T Get<T>(Setting<T> setting) => TryGet(setting, out T v) ? v : setting.Default;

    /// <summary>Whether a value is given and allowed (for readers whose default depends on the run).</summary>
    public bool TryGet<T>(Setting<T> setting, out T value)
    {
        if (values.TryGetValue(setting.Key, out var v) && setting.TryParse(v.Text, out value)) return true;
        value = setting.Default;
        return false;
    }
}
