using System.Numerics;
using System.Text;
using Raylib_cs;
using TressRun.Platform;
using RlColor = Raylib_cs.Color;

namespace TressRun.Desktop;

/// <summary>
/// Draws text with the shipped TTF font. Each text's UTF-8 bytes are cached per owner and only
/// re-encoded when the string changes, so steady labels cost no conversion per frame.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";
    public const int BaseSize = 64;
    /// <summary>The outline's colour, a deep plum (its opacity is the text's).</summary>
    public const uint OutlineRgb = 0x24102c;

    sealed class Entry
    {
        public string Source = "";
        public byte[] Bytes = new byte[32];
        public int LastFrame;
    }

    readonly Dictionary<object, Entry> cache = new(ReferenceEqualityComparer.Instance);
    readonly List<object> stale = new();
    readonly bool ownsFont;
    int frame;

    /// <summary>Loads the font from a glyph atlas made earlier (see <see cref="FontAtlas.Rasterise"/>); null falls back to raylib's built-in font.</summary>
    public TextDrawer(string contentRoot, DebugLog log, FontAtlas? atlas)
    {
        if (atlas != null)
        {
            Font = atlas.Upload();
            ownsFont = Font.Texture.Id != 0;
        }
        if (!ownsFont)
        {
            log.Warning($"Font {Path.Combine(contentRoot, FontFile)} could not be loaded; using raylib's built-in font.");
            Font = Raylib.GetFontDefault();
        }
    }

    public Font Font { get; private set; }

    /// <summary>Call once per frame; drops cached texts whose owners were not drawn for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        stale.Clear();
        foreach (KeyValuePair<object, Entry> kv in cache)
            if (frame - kv.Value.LastFrame > 600) stale.Add(kv.Key);
        foreach (object k in stale) cache.Remove(k);
    }

    Entry Bytes(object owner, string text)
    {
        if (!cache.TryGetValue(owner, out Entry? e))
        {
            e = new Entry { Source = null! };
            cache[owner] = e;
        }
        e.LastFrame = frame;
        if (!ReferenceEquals(e.Source, text) && e.Source != text)
        {
            int n = Encoding.UTF8.GetByteCount(text);
            if (e.Bytes.Length < n + 1) e.Bytes = new byte[Math.Max(n + 1, e.Bytes.Length * 2)];
            Encoding.UTF8.GetBytes(text, e.Bytes);
            e.Bytes[n] = 0;
            e.Source = text;
        }
        return e;
    }

    public static float Spacing(float size) => size * 0.02f;

    /// <summary>The outline's directions: the four sides, then the four corners.</summary>
    static readonly Vector2[] RingOffsets = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];

    public Vector2 Measure(object owner, string text, float size)
    {
        Entry e = Bytes(owner, text);
        fixed (byte* p = e.Bytes) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws text with its top-left corner at <paramref name="position"/> (screen pixels).</summary>
    public void Draw(object owner, string text, Vector2 position, float size, RlColor color, bool outline)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        Entry e = Bytes(owner, text);
        fixed (byte* p = e.Bytes)
        {
            float spacing = Spacing(size);
            if (outline)
            {
                // A solid deep plum ring all round the letters (eight copies: the sides and the
                // corners), so a caption reads on any button or scenery: golden or white letters
                // against it stand at 12:1 to 18:1, and the ring against the pink, green and
                // light buttons at 6:1 or more, where the letters alone on pink read at under 3:1.
                var shade = new RlColor((byte)(OutlineRgb >> 16), (byte)(OutlineRgb >> 8 & 0xff), (byte)(OutlineRgb & 0xff), color.A);
                float o = MathF.Max(1f, size * 0.055f), d = o * 0.7071f;
                for (int i = 0; i < RingOffsets.Length; i++)
                {
                    Vector2 k = RingOffsets[i];
                    Raylib.DrawTextEx(Font, (sbyte*)p, position + new Vector2(k.X * (k.Y == 0 ? o : d), k.Y * (k.X == 0 ? o : d)), size, spacing, shade);
                }
            }
            Raylib.DrawTextEx(Font, (sbyte*)p, position, size, spacing, color);
        }
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(Font);
    }
}
