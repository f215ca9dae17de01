using System.Globalization;
using System.Text.Json;

namespace TressRun.Platform;

/// <summary>
/// Flat settings: content/settings.json, then the data folder's settings.json, then command-line
/// overrides, later sources winning. Values are kept as text and parsed on read with a default.
/// </summary>
public sealed class Settings
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Values => values;

    public void Set(string key, string value) => values[key] = value;

    /// <summary>Merges a JSON object file of flat members; a missing file is fine, a bad one is logged.</summary>
    public void LoadFile(string path, DebugLog log)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Settings file {path}: the top level must be an object; file ignored.");
                return;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} could not be read: {ex.Message}; file ignored.");
        }
    }

    public bool Has(string key) => values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out string? v) ? v : defaultValue;

    public bool GetBool(string key, bool defaultValue)
    {
        if (!values.TryGetValue(key, out string? v)) return defaultValue;
        return v.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => defaultValue,
        };
    }

    public int GetInt(string key, int defaultValue)
        => values.TryGetValue(key, out string? v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : defaultValue;

    public float GetFloat(string key, float defaultValue)
        => values.TryGetValue(key, out string? v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ? r : defaultValue;
}
