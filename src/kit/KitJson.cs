using System.Text.Json;
using System.Text.Json.Serialization;
using TressRun.Kit.Ads;
using TressRun.Kit.CrossPromo;

namespace TressRun.Kit;

/// <summary>
/// Generated JSON metadata of the kit's data assets under content/resources/, read leniently as
/// hand-written files are (any case, public fields, comments, trailing commas).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdUnitID))]
[JsonSerializable(typeof(CPVideoList))]
internal sealed partial class KitJson : JsonSerializerContext
{
}
