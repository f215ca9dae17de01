using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// The named points of a rectangle, for <see cref="UIElement.Anchor"/> and <see cref="UIElement.Pivot"/>:
/// fractions of its width from the left (0) to the right (1) and of its height from the top (0) to
/// the bottom (1). Other fractions are written as they are (a card placed at 44 % of the screen).
/// </summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 CenterLeft = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 CenterRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
