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

    /// <summary>Merges a JSON object file of flat members; a missing file is fine, a bad one is logged and ignored.</summary>
    public void LoadFile(string path, DebugLog? log = null)
    {
        if (log != null && this.log == null) AttachLog(log);
        if (Directory.Exists(path))
        {
            Error($"Settings file {path} is a folder where the file should be; file ignored, and changes made in the game hold for this run only.");
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Error($"Settings file {path}: the top level must be an object; file ignored.");
                return;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                {
                    Warn($"Setting {p.Name} in {path} must be a plain value, not {p.Value.GetRawText()}; ignored.");
                    continue;
                }
                Set(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText(), path);
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Error($"Settings file {path} could not be read: {ex.Message}; file ignored.");
        }
    }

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

    void Warn(string line) => Write(LogLevel.Warning, line);

    void Error(string line) => Write(LogLevel.Error, line);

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
