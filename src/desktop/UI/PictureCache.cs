using Raylib_cs;
using TressRun.Platform;
using RlImage = Raylib_cs.Image;

namespace TressRun.Desktop;

/// <summary>
/// Interface pictures by content path: PNG (or any format raylib reads) as one texture, GIF as an
/// animation whose frames are uploaded into one texture when the shown frame changes.
/// </summary>
public sealed unsafe class PictureCache : IDisposable
{
    public sealed class Picture
    {
        public Texture2D Texture;
        public RlImage Frames;
        public int FrameCount = 1;
        public int ShownFrame;
        public bool Animated;
    }

    readonly string contentRoot;
    readonly DebugLog log;
    readonly Dictionary<string, Picture?> byPath = new(StringComparer.Ordinal);

    public PictureCache(string contentRoot, DebugLog log)
    {
        this.contentRoot = contentRoot;
        this.log = log;
    }

    /// <summary>The picture of a content path showing <paramref name="frame"/> (wrapped), or null when it cannot be loaded.</summary>
    public Picture? Get(string path, int frame)
    {
        if (!byPath.TryGetValue(path, out Picture? pic))
        {
            pic = Load(path);
            byPath[path] = pic;
        }
        if (pic == null || !pic.Animated) return pic;
        int f = ((frame % pic.FrameCount) + pic.FrameCount) % pic.FrameCount;
        if (f != pic.ShownFrame)
        {
            int bytes = pic.Frames.Width * pic.Frames.Height * 4;
            Raylib.UpdateTexture(pic.Texture, (byte*)pic.Frames.Data + (long)bytes * f);
            pic.ShownFrame = f;
        }
        return pic;
    }

    Picture? Load(string path)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path);
        if (!File.Exists(full))
        {
            log.Warning($"Picture {full} not found; drawing a plain rectangle instead.");
            return null;
        }
        var pic = new Picture();
        if (full.EndsWith(".gif", StringComparison.OrdinalIgnoreCase))
        {
            int frames = 0;
            RlImage anim = Raylib.LoadImageAnim(full, out frames);
            if (anim.Data == null || frames <= 0)
            {
                log.Warning($"Picture {full} could not be read as a GIF; drawing a plain rectangle instead.");
                return null;
            }
            // Frames sit one after another in RGBA; the texture is made from the first.
            RlImage first = anim;
            first.Mipmaps = 1;
            pic.Texture = Raylib.LoadTextureFromImage(first);
            pic.Frames = anim;
            pic.FrameCount = frames;
            pic.Animated = frames > 1;
            if (!pic.Animated) Raylib.UnloadImage(anim);
        }
        else
        {
            pic.Texture = Raylib.LoadTexture(full);
            if (pic.Texture.Id == 0)
            {
                log.Warning($"Picture {full} could not be read; drawing a plain rectangle instead.");
                return null;
            }
        }
        Raylib.SetTextureFilter(pic.Texture, TextureFilter.Bilinear);
        return pic;
    }

    public void Dispose()
    {
        foreach (Picture? p in byPath.Values)
        {
            if (p == null) continue;
            Raylib.UnloadTexture(p.Texture);
            if (p.Animated) Raylib.UnloadImage(p.Frames);
        }
        byPath.Clear();
    }
}
