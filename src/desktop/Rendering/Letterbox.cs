using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace TressRun.Desktop;

/// <summary>
/// Draws the frame into a texture the size of the portrait view, then puts it in the window at
/// its <see cref="ViewRect"/>. Where the window is wider or taller than the view, the bars show the
/// frame itself, shrunk to a few pixels and stretched back over the window (a soft blur), dimmed.
/// A view that fills the window exactly is drawn straight into it: the copy would change no pixel
/// and costs software GL a pass over the whole screen.
/// </summary>
public sealed class Letterbox : IDisposable
{
    const int BlurWidth = 18, BlurHeight = 32;
    static readonly RlColor barTint = new(70, 70, 80, 255);
    static readonly RlColor barColor = new(14, 14, 18, 255);

    RenderTexture2D view;
    RenderTexture2D blur;
    int viewWidth, viewHeight;
    bool direct;

    /// <summary>Starts drawing the frame into the view's texture; the frame's drawing then works in view pixels.</summary>
    public void Begin(ViewRect rect)
    {
        direct = rect.X == 0 && rect.Y == 0 && rect.Width == Raylib.GetRenderWidth() && rect.Height == Raylib.GetRenderHeight();
        if (direct) return;
        if (rect.Width != viewWidth || rect.Height != viewHeight || view.Id == 0)
        {
            if (view.Id != 0) Raylib.UnloadRenderTexture(view);
            view = Raylib.LoadRenderTexture(rect.Width, rect.Height);
            Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
            viewWidth = rect.Width;
            viewHeight = rect.Height;
        }
        Raylib.BeginTextureMode(view);
    }

    /// <summary>Ends the view's texture; with bars to fill, also shrinks the frame for their blur.</summary>
    public void End(bool bars)
    {
        if (direct) return;
        Raylib.EndTextureMode();
        if (!bars) return;
        if (blur.Id == 0)
        {
            blur = Raylib.LoadRenderTexture(BlurWidth, BlurHeight);
            Raylib.SetTextureFilter(blur.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(blur);
        Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, viewWidth, viewHeight), new Rectangle(0, 0, BlurWidth, BlurHeight), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndTextureMode();
    }

    /// <summary>Puts the view into the window (inside BeginDrawing): the bars first, then the view.</summary>
    public void Present(ViewRect rect, int windowWidth, int windowHeight)
    {
        if (direct) return;
        if (rect.HasBars(windowWidth, windowHeight) && blur.Id != 0)
        {
            Raylib.ClearBackground(barColor);
            // The shrunk frame stretched to cover the whole window, centred, keeping its shape.
            float k = MathF.Max(windowWidth / (float)BlurWidth, windowHeight / (float)BlurHeight);
            float w = BlurWidth * k, h = BlurHeight * k;
            // The view was copied into it without the flip, which leaves it stored top-down: it stands upright as it is.
            var dest = new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
            Raylib.DrawTexturePro(blur.Texture, new Rectangle(0, 0, BlurWidth, BlurHeight), dest, Vector2.Zero, 0f, barTint);
        }
        // Render textures are stored bottom-up: a negative source height turns the view upright.
        var source = new Rectangle(0, 0, viewWidth, -viewHeight);
        Raylib.DrawTexturePro(view.Texture, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, RlColor.White);
    }

    public void Dispose()
    {
        if (view.Id != 0) Raylib.UnloadRenderTexture(view);
        if (blur.Id != 0) Raylib.UnloadRenderTexture(blur);
        view = default;
        blur = default;
    }
}
