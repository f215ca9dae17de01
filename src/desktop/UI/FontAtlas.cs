using Raylib_cs;

namespace TressRun.Desktop;

/// <summary>
/// The shipped font's glyphs rasterised into one atlas image with all its mip levels. Making it is
/// CPU work that needs no GL context, so the window's start runs it on a worker while the window
/// opens; <see cref="Upload"/> then only hands the levels to the GPU. The mip levels are made here
/// rather than by the GL driver: Mesa's software driver takes about 100 ms for them.
/// </summary>
public sealed unsafe class FontAtlas
{
    /// <summary>Pixels around each glyph in the atlas, as raylib's own font load leaves; the font is told the same.</summary>
    const int Padding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;
    readonly int count, baseSize;

    FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int baseSize)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.count = count;
        this.baseSize = baseSize;
    }

    /// <summary>The glyphs the interface draws: ASCII, Latin-1 and a few signs.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2212, 0x2605, 0x2665, 0x00D7]);
        return codepoints.ToArray();
    }

    /// <summary>Reads and rasterises the font (any thread); null when the file is missing or unreadable.</summary>
    public static FontAtlas? Rasterise(string contentRoot, int baseSize)
    {
        string path = Path.Combine(contentRoot, TextDrawer.FontFile);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        int[] cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, baseSize, points, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        // As raylib's own font load does: each glyph's image cut from the atlas.
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, baseSize, Padding, 0);
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib.ImageMipmaps(&atlas);
        return new FontAtlas(glyphs, recs, atlas, cps.Length, baseSize);
    }

    /// <summary>Makes the font's texture (on the thread with the GL context, once); the font then owns the glyphs. A font without a texture when the upload failed.</summary>
    public Font Upload()
    {
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        atlas = default;
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            glyphs = null;
            recs = null;
            return default;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        glyphs = null;
        recs = null;
        return font;
    }
}
