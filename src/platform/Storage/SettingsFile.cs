using System.Text.Json;
using System.Text.Json.Nodes;

namespace TressRun.Platform;

/// <summary>
/// The player's settings file, <c>settings.json</c> in the data folder (read at start after the
/// content's defaults). A setting changed in the game is set at once (so its readers and the
/// <see cref="Settings.Changed"/> listeners see it in the same frame) and written into that file
/// durably, keeping every other member the file holds.
///
/// The file gets the care prefs.json gets: it is read only if it is a regular file of at most
/// <see cref="MaxFileBytes"/>; one that does not parse (or is too large) is renamed
/// settings.json.corrupt and the run uses the defaults; one that parses but holds a key twice or a
/// text that is not valid Unicode keeps every other key, and is copied to settings.json.corrupt
/// before the game first writes it. A folder, a FIFO, a device or a file the player may not read
/// in its place is never written over: changes then hold for the run only. Nothing here throws
/// into the caller.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    /// <summary>Largest settings file that is read, as for prefs.json.</summary>
    public const long MaxFileBytes = Preferences.MaxFileBytes;

    public static string? PathIn(string? dataDir) => dataDir == null ? null : Path.Combine(dataDir, FileName);

    public static string AsidePath(string path) => path + ".corrupt";

    /// <summary>One member of a settings file as read: its name, its value as text (a string's own text, else the raw JSON) and its node for rewriting.</summary>
    internal readonly record struct Member(string Name, JsonValueKind Kind, string Text, JsonNode? Node);

    /// <summary>
    /// Parses a settings file's bytes. Null with <paramref name="error"/> when it is not a JSON
    /// object; otherwise its members, leaving out (and naming in <paramref name="problems"/>) a key
    /// given twice and a key or text that is not valid Unicode.
    /// </summary>
    internal static List<Member>? Parse(byte[] bytes, out List<string> problems, out string? error)
    {
        problems = new List<string>();
        error = null;
        try
        {
            // A byte-order mark, as some editors write, is not part of the JSON.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the top level must be an object";
                return null;
            }
            var members = new List<Member>();
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    problems.Add($"the key of member {index} is not valid Unicode");
                    continue;
                }
                seen[name] = seen.GetValueOrDefault(name) + 1;
                try
                {
                    JsonElement v = p.Value;
                    string text = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
                    JsonNode? node = v.ValueKind == JsonValueKind.String ? JsonValue.Create(text) : JsonNode.Parse(text);
                    // A nested value is kept as it is; one that cannot be written back counts as bad.
                    if (v.ValueKind is JsonValueKind.Object or JsonValueKind.Array) _ = node!.ToJsonString();
                    members.Add(new Member(name, v.ValueKind, text, node));
                }
                catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or JsonException)
                {
                    problems.Add($"the value of '{Shorten(name)}' is not valid Unicode or holds a key twice");
                    seen[name] = int.MinValue;
                }
            }
            foreach (var (name, count) in seen)
                if (count > 1)
                {
                    problems.Add($"the key '{Shorten(name)}' is given {count} times");
                    members.RemoveAll(m => m.Name == name);
                }
                else if (count < 0) members.RemoveAll(m => m.Name == name);
            return members;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    static string Shorten(string s) => LogText.Printable(s.Length <= 40 ? s : s[..40] + "…");

    /// <summary>
    /// Loads the player's settings file into <paramref name="settings"/> and decides whether the
    /// game may write it; <paramref name="writable"/> false (another game holds the data folder)
    /// leaves the file as it is whatever it holds.
    /// </summary>
    public static void LoadPlayerFile(Settings settings, string path, bool writable = true, DebugLog? log = null)
    {
        if (log != null) settings.AttachLog(log);
        settings.PlayerFileWritable = writable;
        byte[]? bytes = SafeFile.Read(path, MaxFileBytes, out ReadRefusal refusal, out string why);
        if (bytes == null)
        {
            switch (refusal)
            {
                case ReadRefusal.Missing: return;
                case ReadRefusal.Folder:
                    settings.Error($"Settings file {path} is a folder where the file should be; file ignored, and changes made in the game hold for this run only.");
                    break;
                case ReadRefusal.TooLarge when writable:
                    settings.Warn($"Settings file {path} is too large ({why}); {SetAside(path, settings)}, and the run uses the defaults.");
                    return;
                default:
                    settings.Error($"Settings file {path} cannot be read ({why}); file ignored and left as it is, and changes made in the game hold for this run only.");
                    break;
            }
            settings.PlayerFileWritable = false;
            return;
        }
        List<Member>? members = Parse(bytes, out List<string> problems, out string? error);
        if (members == null)
        {
            settings.Warn(writable
                ? $"Settings file {path} does not parse ({error}); {SetAside(path, settings)}, and the run uses the defaults."
                : $"Settings file {path} does not parse ({error}); file ignored, and the run uses the defaults.");
            return;
        }
        if (problems.Count > 0)
            settings.Warn($"Settings file {path}: {string.Join("; ", problems)}; those keys are ignored, every other key is kept"
                + (writable ? $", and the file is copied to {AsidePath(path)} before the game first writes it." : "."));
        settings.Apply(members, path);
    }

    // Renames a bad file aside and says so (a failed rename leaves the file, and changes then hold for the run only).
    static string SetAside(string path, Settings settings)
    {
        try
        {
            File.Move(path, AsidePath(path), overwrite: true);
            return $"renamed to {AsidePath(path)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            settings.PlayerFileWritable = false;
            return $"it could not be renamed to {AsidePath(path)} ({ex.Message}), so it is left as it is and changes made in the game hold for this run only";
        }
    }

    /// <summary>Sets a declared setting to <paramref name="value"/> and stores it.</summary>
    public static void Change<T>(Engine engine, Setting<T> setting, T value)
    {
        string text = setting.Format(value);
        string? path = PathIn(engine.DataDir);
        engine.Settings.Set(setting.Key, text, path ?? "the game");
        if (path == null || !engine.Settings.PlayerFileWritable) return;
        JsonObject? root = Read(path, engine);
        if (root == null) return;
        root[setting.Key] = setting is Setting<string> ? JsonValue.Create(text) : JsonNode.Parse(text);
        try
        {
            DurableFile.Write(path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Settings could not be written to {path}: {ex.Message}. The change holds for this run only.");
        }
    }

    /// <summary>The file's members to write back, or null (with one error line) when it must not be written over.</summary>
    static JsonObject? Read(string path, Engine engine)
    {
        byte[]? bytes = SafeFile.Read(path, MaxFileBytes, out ReadRefusal refusal, out string why);
        if (bytes == null)
        {
            if (refusal == ReadRefusal.Missing) return new JsonObject();
            if (refusal == ReadRefusal.TooLarge)
            {
                engine.Log.Warning($"Settings file {path} is too large ({why}); {SetAside(path, engine.Settings)}.");
                return engine.Settings.PlayerFileWritable ? new JsonObject() : null;
            }
            engine.Settings.PlayerFileWritable = false;
            engine.Log.Error($"Settings could not be written to {path}: {why}; it is left as it is, and changes made in the game hold for this run only.");
            return null;
        }
        List<Member>? members = Parse(bytes, out List<string> problems, out string? error);
        if (members == null)
        {
            engine.Log.Warning($"Settings file {path} does not parse ({error}); {SetAside(path, engine.Settings)}.");
            return engine.Settings.PlayerFileWritable ? new JsonObject() : null;
        }
        if (problems.Count > 0)
        {
            // The player's own text is kept whole before the bad keys leave the file.
            try
            {
                DurableFile.Write(AsidePath(path), bytes);
                engine.Log.Info($"Settings file {path} was copied to {AsidePath(path)} before it is written without its bad keys.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                engine.Settings.PlayerFileWritable = false;
                engine.Log.Error($"Settings file {path} could not be copied to {AsidePath(path)} ({ex.Message}); it is left as it is, and changes made in the game hold for this run only.");
                return null;
            }
        }
        var root = new JsonObject();
        foreach (Member m in members) root[m.Name] = m.Node;
        return root;
    }
}
