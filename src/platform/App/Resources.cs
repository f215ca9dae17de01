using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace TressRun.Platform;

/// <summary>
/// Data assets loaded by resource name from JSON files under content/resources/ (a name may end
/// in ".json" or not), and paths to other content files (fonts, pictures, layouts).
/// </summary>
/// <remarks>
/// An asset's type comes with its generated JSON metadata (from a <c>JsonSerializerContext</c> in
/// the assembly that owns the type), so reading needs no reflection and survives trimming. Asset
/// files are written by hand, so such a context reads them leniently:
/// <c>[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, IncludeFields = true,
/// ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]</c>.
/// </remarks>
public sealed class Resources
{
    readonly DebugLog log;
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    public Resources(string contentRoot, DebugLog log)
    {
        ContentRoot = contentRoot;
        this.log = log;
    }

    /// <summary>Folder of the shipped content, beside the executable.</summary>
    public string ContentRoot { get; }

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string PathOf(string relative) => Path.Combine(ContentRoot, relative);

    /// <summary>
    /// Loads a JSON data asset of the type <paramref name="type"/> describes by resource name; null
    /// (and an error line) when missing or malformed.
    /// </summary>
    public T? Load<T>(string name, JsonTypeInfo<T> type) where T : class
    {
        if (cache.TryGetValue(name, out object? hit)) return hit as T;
        string? file = Find(name);
        if (file == null)
        {
            log.Error($"Resource '{name}' not found under {Path.Combine(ContentRoot, "resources")}.");
            return null;
        }
        try
        {
            T? value = JsonSerializer.Deserialize(File.ReadAllText(file), type);
            if (value != null) cache[name] = value;
            return value;
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            log.Error($"Resource '{name}' ({file}) could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The data assets of type T loaded so far.</summary>
    public List<T> FindLoaded<T>() where T : class
    {
        var list = new List<T>();
        foreach (object o in cache.Values)
            if (o is T t && !list.Contains(t)) list.Add(t);
        return list;
    }

    string? Find(string name)
    {
        string dir = Path.Combine(ContentRoot, "resources");
        foreach (string candidate in new[] { name, name + ".json" })
        {
            string full = Path.GetFullPath(Path.Combine(dir, candidate));
            // Resource names never leave the resources folder.
            if (!full.StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
