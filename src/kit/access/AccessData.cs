using System.Text.Json;

namespace TressRun.Kit.Access;

/// <summary>The access report's record; its fields, in this order, are the members of the JSON body.</summary>
public sealed class AccessData
{
    public string cc = "";
    public string platform = "";
    public string packageName = "";
    public string cuid = "";
    public string idfv = "";
    public string idfa = "";
    public string accessType = "";

    /// <summary>One compact UTF-8 JSON object, members in field order, every value a JSON string (escaped by the writer).</summary>
    public byte[] ToJsonUtf8()
    {
        using var stream = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString(nameof(cc), cc);
            w.WriteString(nameof(platform), platform);
            w.WriteString(nameof(packageName), packageName);
            w.WriteString(nameof(cuid), cuid);
            w.WriteString(nameof(idfv), idfv);
            w.WriteString(nameof(idfa), idfa);
            w.WriteString(nameof(accessType), accessType);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
