using System.Numerics;

namespace TressRun.Desktop;

/// <summary>
/// Where the game's portrait view sits in a window of any shape: as large as fits, keeping 9 : 16,
/// centred, with bars left and right in a wider window and above and below in a taller one. Pure
/// arithmetic in window pixels, so the pointer mapping can be used (and tested) without a window.
/// </summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    /// <summary>The game's view is 9 wide to 16 high.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The largest 9 : 16 rectangle centred in a window of the given size.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        if (ww >= wh * Aspect)
        {
            int w = Math.Clamp((int)MathF.Round(wh * Aspect), 1, ww);
            return new ViewRect((ww - w) / 2, 0, w, wh);
        }
        int h = Math.Clamp((int)MathF.Round(ww / Aspect), 1, wh);
        return new ViewRect(0, (wh - h) / 2, ww, h);
    }

    /// <summary>True when the view leaves bars in its window.</summary>
    public bool HasBars(int windowWidth, int windowHeight) => Width < windowWidth || Height < windowHeight;

    /// <summary>A window pixel in interface pixels of a canvas <paramref name="referenceWidth"/> wide (the pointer's mapping).</summary>
    public Vector2 ToInterface(Vector2 windowPixel, float referenceWidth)
        => (windowPixel - new Vector2(X, Y)) * (referenceWidth / Width);

    /// <summary>An interface point back in window pixels.</summary>
    public Vector2 ToWindow(Vector2 interfacePoint, float referenceWidth)
        => interfacePoint * (Width / referenceWidth) + new Vector2(X, Y);
}
