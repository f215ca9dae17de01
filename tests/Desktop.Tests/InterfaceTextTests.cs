using System.Numerics;
using System.Text;
using Raylib_cs;
using Color = TressRun.Platform.Color;
using Image = TressRun.Platform.Image;
using Transform = TressRun.Platform.Transform;
using TressRun.Kit.Access;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Desktop.Tests;

/// <summary>The interface's words as the window's font draws them: each label's text inside its own box, and a card's texts inside the card.</summary>
public class InterfaceTextTests
{
    /// <summary>
    /// The width the window's font gives <paramref name="text"/> at <paramref name="size"/>, as raylib
    /// measures it (each glyph's advance, and the spacing the interface draws with between them).
    /// </summary>
    sealed unsafe class FontWidths : IDisposable
    {
        readonly GlyphInfo* glyphs;
        readonly int[] codepoints = FontAtlas.Codepoints();

        public FontWidths()
        {
            byte[] file = File.ReadAllBytes(Path.Combine(Resources.DefaultContentRoot, TextDrawer.FontFile));
            fixed (byte* data = file)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, TextDrawer.BaseSize, points, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, "the interface's font did not read");
        }

        public float Width(string text, float size)
        {
            float advance = 0f;
            int n = 0;
            foreach (Rune r in text.EnumerateRunes())
            {
                int i = Array.IndexOf(codepoints, r.Value);
                if (i < 0) i = Array.IndexOf(codepoints, '?');
                advance += glyphs[i].AdvanceX;
                n++;
            }
            return advance * size / TextDrawer.BaseSize + TextDrawer.Spacing(size) * Math.Max(0, n - 1);
        }

        public void Dispose() => Raylib.UnloadFontData(glyphs, codepoints.Length);
    }

    static HeadlessHost GameSceneBuilt()
    {
        var host = new HeadlessHost(seed: 7, tempDataDir: true);
        host.Engine.Settings.Set(Accessor.TestUrlSetting, "http://127.0.0.1:1/client/access");
        host.Engine.App.ScreenWidth = 540;
        host.Engine.App.ScreenHeight = 960;
        SceneCatalog.Install(host.Engine, new LaunchOptions { Headless = true });
        host.Engine.Scenes.LoadNow(GameScene.Name);
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void Every_label_of_the_game_scene_fits_its_box_in_the_windows_font()
    {
        using HeadlessHost host = GameSceneBuilt();
        using var font = new FontWidths();
        var over = new List<string>();
        foreach (Text t in host.Engine.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (t.Value.Length == 0 || t.Stretch) continue;
            float w = font.Width(t.Value, t.FontSize);
            if (w > t.Size.X + 0.5f) over.Add($"{t.GameObject.Name} \"{t.Value}\" {w:0} wide in a box {t.Size.X:0} wide");
        }
        Assert.True(over.Count == 0, string.Join("; ", over));
    }

    [Fact]
    public void The_losing_screens_words_stay_on_its_card()
    {
        using HeadlessHost host = GameSceneBuilt();
        using var font = new FontWidths();
        Transform screen = host.Engine.FindObjectOfType<Canvas>()!.Transform.Find("RetryScreen")!;
        // Everything the card can show at once: the extra shampoo's line comes after three losses in a row.
        screen.GameObject.SetActive(true);
        foreach (Transform child in screen.Children) child.GameObject.SetActive(true);
        host.RunFrames(1);
        Vector4 card = screen.Find("Card")!.GameObject.GetComponent<Image>()!.ScreenRect();
        int seen = 0;
        foreach (Text t in screen.GameObject.GetComponentsInChildren<Text>())
        {
            if (t.Value.Length == 0) continue;
            Vector4 r = t.ScreenRect();
            float w = font.Width(t.Value, t.FontSize), centre = r.X + r.Z / 2;
            Assert.True(centre - w / 2 >= card.X && centre + w / 2 <= card.X + card.Z,
                $"{t.GameObject.Name} \"{t.Value}\" runs from {centre - w / 2:0} to {centre + w / 2:0}, off the card ({card.X:0} to {card.X + card.Z:0})");
            seen++;
        }
        Assert.True(seen >= 4, $"{seen} texts on the losing screen");
    }

    static float Contrast(Color a, Color b)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    // A caption reads when its letters stand at 4.5:1 against the button, or when its outline
    // does against the letters and stands out from the button at 3:1 (a non-text edge): golden
    // letters on the pink start button, for one, read only through their outline.
    [Fact]
    public void Every_buttons_caption_reads_against_its_button_or_its_outline()
    {
        using HeadlessHost host = GameSceneBuilt();
        Color ring = Color.FromHex(TextDrawer.OutlineRgb);
        var faint = new List<string>();
        int seen = 0;
        foreach (Button b in host.Engine.FindObjectsOfType<Button>(includeInactive: true))
        {
            if (b.GetComponent<Image>() != null) continue;
            foreach (Text t in b.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // A text under a button inside this one (a picture button on it) is that button's.
                if (t.Value.Length == 0 || t.GetComponentInParent<Button>() != b) continue;
                seen++;
                Color face = b.NormalColor;
                float plain = Contrast(t.Color, face);
                bool reads = plain >= 4.5f || (t.Outline && Contrast(t.Color, ring) >= 4.5f && Contrast(ring, face) >= 3f);
                if (!reads) faint.Add($"{b.GameObject.Name} \"{t.Value}\": {plain:F2}:1 on its button, outline {(t.Outline ? $"{Contrast(ring, face):F2}:1 to the button" : "none")}");
            }
        }
        Assert.True(seen >= 10, $"{seen} button captions");
        Assert.True(faint.Count == 0, string.Join("; ", faint));
    }
}
