using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// Keyboard and pad play of a screen's buttons (the start, losing and end screens), as the pause
/// menu does: ↑/↓ or the d-pad move a visible highlight, Enter, the tap key or the pad's A press
/// the highlighted button. While the screen shows, the tap key and A do not also press the
/// keyboard's finger, so one press is one click. A menu over the screen (the pause menu, the
/// settings) takes the keys for itself; a press in the frame it closes is its own.
/// </summary>
public sealed class ButtonFocus : Component
{
    /// <summary>The screen's buttons, top to bottom.</summary>
    public Button[] items = [];
    /// <summary>The button highlighted when the screen opens.</summary>
    public int first;
    /// <summary>The highlighted caption's colour.</summary>
    public Color focusText = Color.FromHex(0xffd23f);
    Color[] normal = [];
    Color[] captions = [];
    int focus;
    bool menuAtFrameStart, holding;

    public int Focus => focus;

    public override void OnEnable()
    {
        if (normal.Length != items.Length)
        {
            normal = items.Select(b => b.NormalColor).ToArray();
            captions = items.Select(b => Caption(b)?.Color ?? Color.White).ToArray();
        }
        Input.FrameStarted += Note;
        Input.TapKeysToMenus++;
        holding = true;
        menuAtFrameStart = Input.PointerToInterfaceOnly;
        SetFocus(first);
    }

    public override void OnDisable()
    {
        Input.FrameStarted -= Note;
        if (holding) Input.TapKeysToMenus--;
        holding = false;
    }

    void Note(Input input) => menuAtFrameStart = input.PointerToInterfaceOnly;

    public override void Update()
    {
        if (menuAtFrameStart || Input.PointerToInterfaceOnly || items.Length == 0) return;
        IReadOnlyList<InputEvent> events = Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            MenuKey k = MenuKeys.Of(Input, events[i]);
            if (k is MenuKey.Up or MenuKey.Down) SetFocus(MenuKeys.Step(focus, items.Length, k));
            else if (k == MenuKey.Press)
            {
                Button b = items[focus];
                if (b.GameObject.ActiveInHierarchy && b.Interactable) b.Click();
                return;
            }
        }
    }

    void SetFocus(int index)
    {
        focus = Math.Clamp(index, 0, Math.Max(0, items.Length - 1));
        for (int i = 0; i < items.Length; i++)
        {
            bool on = i == focus;
            // The highlighted button is lighter and its caption golden; the rest keep their looks.
            items[i].NormalColor = on ? Lighter(normal[i]) : normal[i];
            if (Caption(items[i]) is Text t) t.Color = on ? focusText : captions[i];
        }
    }

    static Color Lighter(Color c) => new(c.R + (1 - c.R) * 0.35f, c.G + (1 - c.G) * 0.35f, c.B + (1 - c.B) * 0.35f, MathF.Max(c.A, 0.9f));

    static Text? Caption(Button b) => b.GameObject.GetComponentInChildren<Text>();
}
