using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TressRun.Platform;

/// <summary>
/// What a replay needs to start the run again as it was: the build, the seed, the frame length,
/// the first scene and stage, the window size, the settings given beyond the build's own, the
/// preferences at the start, and whether the built-in player played.
/// </summary>
public sealed record ReplayHeader
{
    public required string Version { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>The run had no window (the kit then closes its ads by itself).</summary>
    public bool Headless { get; init; }
    /// <summary>The frame length of every frame that records none of its own.</summary>
    public float Dt { get; init; } = 1f / 60f;
    public required string Scene { get; init; }
    public int? Stage { get; init; }
    public bool Autoplay { get; init; }
    public int Width { get; init; } = Application.DefaultScreenWidth;
    public int Height { get; init; } = Application.DefaultScreenHeight;
    /// <summary>The real-time clock when the engine was made.</summary>
    public double Clock { get; init; }
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
    /// <summary>The text of prefs.json at the start, or null for a fresh install.</summary>
    public string? Prefs { get; init; }

    internal byte[] ToJson()
    {
        var settings = new JsonObject();
        foreach (var kv in Settings.OrderBy(kv => kv.Key, StringComparer.Ordinal)) settings[kv.Key] = kv.Value;
        var o = new JsonObject
        {
            ["version"] = Version,
            ["seed"] = Seed,
            ["headless"] = Headless,
            ["dt"] = Dt,
            ["scene"] = Scene,
            ["stage"] = Stage,
            ["autoplay"] = Autoplay,
            ["width"] = Width,
            ["height"] = Height,
            ["clock"] = Clock,
            ["settings"] = settings,
            ["prefs"] = Prefs,
        };
        return Encoding.UTF8.GetBytes(o.ToJsonString());
    }

    internal static ReplayHeader FromJson(ReadOnlySpan<byte> json)
    {
        // A stranger's header: no key twice, at the top or in its settings, and preferences the
        // store would load as they stand.
        using (JsonDocument doc = JsonDocument.Parse(json.ToArray()))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the header is not an object");
            OnceEach(doc.RootElement, "the header");
            if (doc.RootElement.TryGetProperty("settings", out JsonElement given) && given.ValueKind == JsonValueKind.Object) OnceEach(given, "its settings");
        }
        JsonNode root = JsonNode.Parse(json) ?? throw new FormatException("the header is empty");
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in root["settings"]?.AsObject() ?? new JsonObject()) settings[kv.Key] = kv.Value!.GetValue<string>();
        var header = new ReplayHeader
        {
            Version = root["version"]!.GetValue<string>(),
            Seed = root["seed"]!.GetValue<int>(),
            Headless = root["headless"]!.GetValue<bool>(),
            Dt = root["dt"]!.GetValue<float>(),
            Scene = root["scene"]!.GetValue<string>(),
            Stage = root["stage"]?.GetValue<int>(),
            Autoplay = root["autoplay"]!.GetValue<bool>(),
            Width = root["width"]!.GetValue<int>(),
            Height = root["height"]!.GetValue<int>(),
            Clock = root["clock"]!.GetValue<double>(),
            Settings = settings,
            Prefs = root["prefs"]?.GetValue<string>(),
        };
        if (!(header.Dt > 0 && header.Dt <= 1)) throw new FormatException($"the frame length {header.Dt} is not between 0 and 1 s");
        if (header.Width is < 1 or > 8192 || header.Height is < 1 or > 8192) throw new FormatException($"the window size {header.Width}x{header.Height} is out of range");
        if (!double.IsFinite(header.Clock)) throw new FormatException("the start clock is not a number");
        if (header.Prefs != null && !Preferences.IsStoreText(header.Prefs, out string? why)) throw new FormatException($"its preferences cannot be read ({why})");
        return header;
    }

    static void OnceEach(JsonElement obj, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
            if (!seen.Add(p.Name)) throw new FormatException($"{where} give '{LogText.Printable(p.Name)}' twice");
    }
}
