using System.Numerics;
using Raylib_cs;
using TressRun.Platform;
using PColor = TressRun.Platform.Color;
using PImage = TressRun.Platform.Image;
using RlColor = Raylib_cs.Color;

namespace TressRun.Desktop;

/// <summary>
/// Draws the canvases, lowest sort order first, each as a walk of its objects in child order:
/// images (plain rounded rectangles or pictures, with fill amount), buttons (an image on the same
/// object takes the button's normal or pressed tint; a button alone draws its own rectangle),
/// and text. Canvas groups multiply their alpha into everything below them. Interface pixels of
/// the 1080-wide canvas are scaled to the window.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    readonly Engine engine;
    readonly TextDrawer text;
    readonly PictureCache pictures;
    /// <summary>
    /// Kept between frames and refilled by Draw, so sorting needs no new list each time.
    /// </summary>
    readonly List<Canvas> ordered = new();

    public UIRenderer(Engine engine, TextDrawer text)
    {
        this.engine = engine;
        this.text = text;
        pictures = new PictureCache(engine.Resources.ContentRoot, engine.Log);
    }

    /// <summary>
    /// Window pixels per interface pixel, taken from the width and used on both axes: a 540-pixel
    /// window over a 1080-wide canvas gives 0.5.
    /// </summary>
    float scale;

    /// <summary>Drawn once a frame between the game's own canvases and the overlays (<see cref="Canvas.OverlayOrder"/> and up).</summary>
    public Action<int, int>? UnderOverlays { get; set; }

    public void Draw(int width, int height)
    {
        scale = width / engine.UI.ReferenceWidth;
        ordered.Clear();
        foreach (Canvas c in engine.Render.Canvases) ordered.Add(c);
        // Insertion sort keeps equal sort orders in the order the canvases went live.
        for (int i = 1; i < ordered.Count; i++)
        {
            Canvas c = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].SortOrder > c.SortOrder) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = c;
        }
        bool marksDrawn = false;
        foreach (Canvas c in ordered)
        {
            if (!marksDrawn && c.SortOrder >= Canvas.OverlayOrder)
            {
                UnderOverlays?.Invoke(width, height);
                marksDrawn = true;
            }
            DrawTree(c.GameObject, 1f);
        }
        if (!marksDrawn) UnderOverlays?.Invoke(width, height);
    }

    void DrawTree(GameObject go, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled) alpha *= MathUtil.Clamp01(g.Alpha);
        // Group alphas are clamped to at most 1, so nothing deeper could become visible again and
        // the whole subtree is skipped.
        if (alpha <= 0.002f) return;
        Button? button = null;
        bool hasImage = false;
        // The button is looked up before anything is drawn, because an image listed ahead of it
        // needs its tint too. With several enabled buttons the last one counts.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button b && b.Enabled) button = b;
            else if (comps[i] is PImage im && im.Enabled) hasImage = true;
        }
        if (button != null && !hasImage) DrawButton(button, alpha);
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case PImage im when im.Enabled: DrawImage(im, button, alpha); break;
                case Text t when t.Enabled: DrawText(t, alpha); break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].GameObject, alpha);
    }

    Rectangle ToScreen(Vector4 r) => new(r.X * scale, r.Y * scale, r.Z * scale, r.W * scale);

    /// <summary>
    /// Interactable is tested first, so a button that is both disabled and pressed shows the grey.
    /// White leaves an image without a button unchanged.
    /// </summary>
    static PColor Tint(Button? b) => b == null ? PColor.White
        : !b.Interactable ? new PColor(0.75f, 0.75f, 0.75f, 0.6f)
        : b.IsPressed ? b.PressedColor : b.NormalColor;

    static PColor Mul(PColor a, PColor b, float alpha) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A * alpha);

    void DrawButton(Button b, float alpha)
    {
        Rectangle r = ToScreen(b.ScreenRect());
        Raylib.DrawRectangleRounded(r, 0.3f, 6, SceneRenderer.ToRl(Mul(Tint(b), PColor.White, alpha)));
    }

    void DrawImage(PImage im, Button? button, float alpha)
    {
        PColor c = Mul(im.Color, Tint(button), alpha);
        if (c.A <= 0.002f) return;
        Rectangle r = ToScreen(im.ScreenRect());
        float fill = im.Fill == FillMethod.None ? 1f : MathUtil.Clamp01(im.FillAmount);
        if (fill <= 0f || r.Width <= 0 || r.Height <= 0) return;
        RlColor rc = SceneRenderer.ToRl(c);
        PictureCache.Picture? pic = im.Picture != null ? pictures.Get(im.Picture, im.Frame) : null;
        // The number of frames is known only once the file is loaded, so it is handed back to the
        // component here.
        if (pic != null && im.FrameCount != pic.FrameCount) im.FrameCount = pic.FrameCount;
        // A partial dial is a plain sector in the tint, without the picture; a full one falls
        // through to the normal drawing.
        if (im.Fill == FillMethod.Radial && fill < 1f)
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float radius = MathF.Min(r.Width, r.Height) / 2;
            // Clockwise from the top, like a cooldown dial; raylib's angles run clockwise on screen from +x.
            Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, 24, rc);
            return;
        }
        Rectangle src = pic != null ? new Rectangle(0, 0, pic.Texture.Width, pic.Texture.Height) : default;
        // Target and source shrink by the same fraction, so the picture is cropped, not squeezed.
        if (im.Fill == FillMethod.Horizontal && fill < 1f)
        {
            r.Width *= fill;
            src.Width *= fill;
        }
        else if (im.Fill == FillMethod.Vertical && fill < 1f)
        {
            // The bottom part stays: at fill 0.25 a 100-pixel-high target moves down 75 and keeps
            // 25. The source's Y must move before its height shrinks, as the offset needs the full
            // height.
            float cut = r.Height * (1 - fill);
            r.Y += cut;
            r.Height -= cut;
            src.Y += src.Height * (1 - fill);
            src.Height *= fill;
        }
        if (pic != null) Raylib.DrawTexturePro(pic.Texture, src, r, Vector2.Zero, 0f, rc);
        else if (im.CornerRadius > 0) Raylib.DrawRectangleRounded(r, MathUtil.Clamp01(im.CornerRadius), 6, rc);
        else Raylib.DrawRectangleRec(r, rc);
    }

    void DrawText(Text t, float alpha)
    {
        if (t.Value.Length == 0) return;
        PColor c = t.Color with { A = t.Color.A * alpha };
        if (c.A <= 0.002f) return;
        Rectangle r = ToScreen(t.ScreenRect());
        float size = t.FontSize * scale;
        // The component is the cache key for both measuring and drawing, so its string is encoded
        // once per change.
        Vector2 measured = text.Measure(t, t.Value, size);
        float x = t.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) / 2,
        };
        float y = r.Y + (r.Height - measured.Y) / 2;
        text.Draw(t, t.Value, new Vector2(x, y), size, SceneRenderer.ToRl(c), t.Outline);
    }

    /// <summary>
    /// Frees only the picture cache made in the constructor; the text drawer was passed in and is
    /// left to its owner.
    /// </summary>
    public void Dispose() => pictures.Dispose();
}
