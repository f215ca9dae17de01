using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// A rectangle of the interface, placed relative to its parent rectangle (or the canvas):
/// <see cref="Anchor"/> is a point of the parent in [0, 1] (0, 0 top-left), <see cref="Pivot"/>
/// the point of this rectangle put there, <see cref="Offset"/> pixels added, <see cref="Size"/>
/// the size in pixels. A size component of 0 with <see cref="Stretch"/> fills the parent.
/// </summary>
public abstract class UIElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public bool Stretch { get; set; }

    /// <summary>Screen rectangle in interface pixels: x, y of the top-left corner, width, height.</summary>
    public Vector4 ScreenRect()
    {
        Vector4 parent = ParentRect();
        Vector2 size = Stretch ? new Vector2(parent.Z, parent.W) : Size;
        Vector2 anchorPoint = new(parent.X + parent.Z * Anchor.X, parent.Y + parent.W * Anchor.Y);
        Vector2 topLeft = anchorPoint + Offset - size * Pivot;
        return new Vector4(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    Vector4 ParentRect()
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null) break;
            UIElement? e = t.GameObject.GetComponent<UIElement>();
            if (e != null) return e.ScreenRect();
        }
        UISystem ui = Engine.UI;
        return new Vector4(0, 0, ui.ReferenceWidth, ui.CanvasHeight);
    }

    /// <summary>Product of the alphas of the canvas groups above (and on) this element.</summary>
    public float GroupAlpha()
    {
        float a = 1f;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    public bool Contains(Vector2 point)
    {
        Vector4 r = ScreenRect();
        return point.X >= r.X && point.X <= r.X + r.Z && point.Y >= r.Y && point.Y <= r.Y + r.W;
    }
}
