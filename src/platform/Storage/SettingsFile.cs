using System.Text.Json;
using System.Text.Json.Nodes;

namespace TressRun.Platform;

/// <summary>
/// The player's settings file, <c>settings.json</c> in the data folder (read at start after the
/// content's defaults). A setting changed in the game is set at once (so its readers and the
/// <see cref="Settings.Changed"/> listeners see it in the same frame) and written into that file
/// durably, keeping every other member the file holds.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    public static string? PathIn(string? dataDir) => dataDir == null ? null : Path.Combine(dataDir, FileName);

    /// <summary>Sets a declared setting to <paramref name="value"/> and stores it.</summary>
    public static void Change<T>(Engine engine, Setting<T> setting, T value)
    {
        string text = setting.Format(value);
        string? path = PathIn(engine.DataDir);
        engine.Settings.Set(setting.Key, text, path ?? "the game");
        if (path == null) return;
        JsonObject root = Read(path, engine.Log);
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

    static JsonObject Read(string path, DebugLog log)
    {
        if (!File.Exists(path)) return new JsonObject();
        try
        {
            if (JsonNode.Parse(File.ReadAllBytes(path)) is JsonObject o) return o;
            log.Warning($"Settings file {path} is not a JSON object; it is written afresh.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {path} could not be read ({ex.Message}); it is written afresh.");
        }
        return new JsonObject();
    }
}
