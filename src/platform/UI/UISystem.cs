using System.Numerics;

namespace TressRun.Platform;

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
