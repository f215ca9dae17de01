using System.Numerics;

namespace TressRun.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>An interface picture or plain rectangle, with colour and fill amount.</summary>
public sealed class Image : UIElement
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Content path of a picture (PNG, or GIF frames), or null for a plain rounded rectangle.</summary>
    public string? Picture { get; set; }
    public FillMethod Fill { get; set; } = FillMethod.None;
    public float FillAmount { get; set; } = 1f;
    public float CornerRadius { get; set; } = 0.25f;
    /// <summary>Frame of an animated picture to show.</summary>
    public int Frame { get; set; }
    /// <summary>Frames of the animated picture, filled in by the window backend once it has loaded it (0 until then).</summary>
    public int FrameCount { get; set; }

    /// <summary>Adds a plain rounded rectangle (a plate, a badge, a backdrop) to <paramref name="go"/>, placed as a <see cref="UIElement"/> is.</summary>
    public static Image AddTo(GameObject go, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color, float corner)
    {
        var img = go.AddComponent<Image>();
        img.Anchor = anchor;
        img.Pivot = pivot;
        img.Offset = offset;
        img.Size = size;
        img.Color = color;
        img.CornerRadius = corner;
        return img;
    }
}
