using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// A screen-space canvas. Its children's rectangles are in interface pixels of a canvas
/// <see cref="UISystem.ReferenceWidth"/> pixels wide and as tall as the window's shape makes it.
/// Canvases with a higher sort order draw (and take presses) on top.
/// </summary>
public sealed class Canvas : Component, IRegistered
{
    public int SortOrder { get; set; }

    void IRegistered.Register(Engine engine, bool live) => RenderRegistry.Track(engine.Render.Canvases, this, live);
    void IRegistered.Unregister(Engine engine) => engine.Render.Canvases.Remove(this);
}

/// <summary>Fades and blocks a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

public enum TextAlign { Left, Center, Right }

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

/// <summary>Interface text.</summary>
public sealed class Text : UIElement
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Outline { get; set; } = true;
}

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

/// <summary>A pressable interface rectangle. A press that lands on a button belongs to it and is not steering.</summary>
public sealed class Button : UIElement, IRegistered
{
    readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    internal int order;

    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the click listeners as a tap would.</summary>
    public void Click()
    {
        Engine.Audio.Play("button");
        foreach (Action a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Engine.ReportException(this, "Button.onClick", ex); }
        }
    }

    void IRegistered.Register(Engine engine, bool live)
    {
        if (!live) IsPressed = false;
        RenderRegistry.Track(engine.UI.buttons, this, live);
    }

    void IRegistered.Unregister(Engine engine) => engine.UI.buttons.Remove(this);
}

/// <summary>Routes pointer presses to buttons and knows the interface canvas size.</summary>
public sealed class UISystem
{
    readonly Engine engine;
    internal readonly List<Button> buttons = new();
    Button? captured;

    internal UISystem(Engine engine) => this.engine = engine;

    public float ReferenceWidth => 1080f;
    public float CanvasHeight => ReferenceWidth * engine.App.ScreenHeight / Math.Max(1, engine.App.ScreenWidth);
    public IReadOnlyList<Button> Buttons => buttons;

    /// <summary>The topmost live, interactable, visible button under a point.</summary>
    public Button? HitTest(Vector2 point)
    {
        Button? best = null;
        int bestSort = int.MinValue;
        for (int i = 0; i < buttons.Count; i++)
        {
            Button b = buttons[i];
            if (!b.IsActiveAndEnabled || !b.Interactable || !b.Contains(point) || !Reachable(b)) continue;
            int sort = b.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
            // Later buttons in the list were enabled later and draw over earlier ones on the same canvas.
            if (sort >= bestSort) { best = b; bestSort = sort; }
        }
        return best;
    }

    static bool Reachable(Button b)
    {
        for (Transform? t = b.Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && (!g.Interactable || !g.BlocksRaycasts || g.Alpha <= 0f)) return false;
        }
        return true;
    }

    /// <summary>Returns true when a button takes the event (a press on it, or the rest of its gesture).</summary>
    internal bool RoutePointer(PointerEventKind kind, Vector2 position)
    {
        switch (kind)
        {
            case PointerEventKind.Press:
                captured = HitTest(position);
                if (captured == null) return false;
                captured.IsPressed = true;
                return true;
            case PointerEventKind.Release:
                if (captured == null) return false;
                Button b = captured;
                captured = null;
                bool click = b.IsPressed && b.IsActiveAndEnabled && b.Contains(position);
                b.IsPressed = false;
                if (click) b.Click();
                return true;
            default:
                if (captured == null) return false;
                captured.IsPressed = captured.Contains(position);
                return true;
        }
    }

    /// <summary>Finds a live button by its object's name (the autoplayer and tests press buttons this way).</summary>
    public Button? FindButton(string objectName)
    {
        foreach (Button b in buttons)
            if (b.IsActiveAndEnabled && b.Name == objectName) return b;
        return null;
    }

    /// <summary>The centre of a button in interface pixels, for a press fed through the input layer.</summary>
    public static Vector2 CenterOf(UIElement e)
    {
        Vector4 r = e.ScreenRect();
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }
}
