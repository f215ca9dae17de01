using System.Text.Json.Serialization;

namespace TressRun.Platform;

/// <summary>prefs.json as it is written: the format version, then the integers and the texts by key.</summary>
internal sealed record PreferencesFile(
    [property: JsonPropertyName("version")] int Version,
    [property: JsonPropertyName("ints")] Dictionary<string, int> Ints,
    [property: JsonPropertyName("strings")] Dictionary<string, string> Strings);

/// <summary>Generated JSON metadata of the engine layer's own files, so writing them needs no reflection.</summary>
[JsonSerializable(typeof(PreferencesFile))]
internal sealed partial class PlatformJson : JsonSerializerContext
{
}
