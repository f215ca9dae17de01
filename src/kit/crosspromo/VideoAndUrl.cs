using TressRun.Platform;

namespace TressRun.Kit.CrossPromo;

/// <summary>A promotional clip: a looping animated GIF under content/ and its frame timing, read once.</summary>
public sealed class VideoClip
{
    /// <summary>Content path of the GIF, such as "promo/salon.gif".</summary>
    public string picture = "";

    [System.Text.Json.Serialization.JsonIgnore] public float[]? FrameSeconds { get; private set; }

    /// <summary>Reads the GIF's frame delays; false (and an error naming the file) when it is missing or not a GIF.</summary>
    public bool Load(Resources resources, DebugLog log)
    {
        if (FrameSeconds != null) return true;
        string path = resources.PathOf(picture);
        try
        {
            FrameSeconds = GifFrames.ReadDelays(File.ReadAllBytes(path));
            if (FrameSeconds.Length > 0) return true;
            log.Error($"Promotional clip {path}: no frames.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"Promotional clip {path} could not be read: {ex.Message}");
        }
        FrameSeconds = null;
        return false;
    }
}

/// <summary>One promoted game: its clip, its weight (0 = never shown) and its store pages.</summary>
public sealed class VideoAndUrl
{
    public string name = "";
    public VideoClip? videoClip;
    public float weight = 1f;
    public string iosUrl = "";
    public string androidUrl = "";

    /// <summary>The platform the build targets; set when the list is resolved.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public AppPlatform TargetPlatform { get; set; }

    /// <summary>The store page of the build's platform. A desktop build links the Android page, so the panel shows there too.</summary>
    public string url => TargetPlatform == AppPlatform.iOS ? iosUrl : androidUrl;
}

/// <summary>The promotional entries (resource "VideoList").</summary>
public sealed class CPVideoList
{
    public List<VideoAndUrl> list = new();

    public int count => list.Count;
    public VideoAndUrl this[int i] => list[i];
}
