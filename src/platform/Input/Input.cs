using System.Numerics;

namespace TressRun.Platform;

public enum Key
{
    None, Q, W, A, D, R, P, Space, Escape, Enter, Left, Right, Up, Down, F1, F2, F3, F11, F12, Tab, Backspace,
    S, E, F, J, K, L, X, Z, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F4, M,
    /// <summary>A gamepad's bottom face button (A on an Xbox layout, cross on a PlayStation one).</summary>
    PadA,
    /// <summary>A gamepad's Start (menu) button.</summary>
    PadStart,
    /// <summary>A gamepad's d-pad up and down (they move a menu's highlight).</summary>
    PadUp, PadDown,
    // The rest of the keyboard a key row can take: every letter and digit, the other function keys,
    // the punctuation keys, the editing and paging keys and the number pad's digits.
    B, C, G, H, I, N, O, T, U, V, Y,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F5, F6, F7, F8, F9, F10,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Insert, Delete, Home, End, PageUp, PageDown, CapsLock,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
}

public enum PointerEventKind { Press, Release, Move, Drag }

/// <summary>What made an input event: the mouse (or a touch screen, which arrives as the mouse), the keyboard or a gamepad.</summary>
public enum InputSource : byte { Mouse, Keyboard, Gamepad }

public enum InputEventKind : byte { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp }

/// <summary>
/// One raw input event, as the window backend (or a replay, or a test) feeds it. Pointer
/// positions are in interface pixels of the 1080-wide canvas.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, Vector2 Position, InputSource Source)
{
    public static InputEvent KeyDown(Key key, InputSource source = InputSource.Keyboard) => new(InputEventKind.KeyDown, key, default, source);
    public static InputEvent KeyUp(Key key, InputSource source = InputSource.Keyboard) => new(InputEventKind.KeyUp, key, default, source);
    public static InputEvent PointerDown(Vector2 position, InputSource source = InputSource.Mouse) => new(InputEventKind.PointerDown, Key.None, position, source);
    public static InputEvent PointerMove(Vector2 position, InputSource source = InputSource.Mouse) => new(InputEventKind.PointerMove, Key.None, position, source);
    public static InputEvent PointerUp(Vector2 position, InputSource source = InputSource.Mouse) => new(InputEventKind.PointerUp, Key.None, position, source);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;
}

/// <summary>
/// One interface pointer event. Positions and movements are in interface pixels of a canvas
/// 1080 pixels wide, so a drag feels the same at any window size.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventKind Kind { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }
    public int PointerId { get; internal set; }
    /// <summary>The device that made the event.</summary>
    public InputSource Source { get; internal set; }
}

/// <summary>Receives every event of the interface pointer stream that no button took.</summary>
public interface IPointerEventHandler
{
    void OnPointerEvent(PointerEventData eventData);
}

/// <summary>
/// Keys and pointer for this frame, from an ordered queue of events.
///
/// Between frames the window backend (or the autoplayer, a replay, a test) feeds raw events with
/// <see cref="Feed"/>, in the order they happened. At the very start of <see cref="Engine.Frame"/>
/// (after main-thread callbacks, before time advances and before any hook of the frame) the queue
/// becomes this frame's events (<see cref="FrameEvents"/>), <see cref="FrameStarted"/> is raised
/// with them, and they are applied in order: a key pressed and released between two frames is
/// both down and up in this frame, and a pointer press and release are both delivered as interface
/// events later in the same frame (after the physics steps, before Update), so a quick tap is never
/// lost. Nothing here samples device state.
/// </summary>
public sealed class Input
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> downThisFrame = new();
    readonly HashSet<Key> upThisFrame = new();
    readonly List<InputEvent> pending = new();
    readonly List<InputEvent> frameEvents = new();
    bool pointerDown;
    internal Vector2 lastEventPosition;
    internal bool gestureDown;
    bool releasedThisFrame, pressedThisFrame;

    /// <summary>Which keys steer, tap and pause (from settings).</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>When false, fed input is dropped (releases still pass, so nothing stays held).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// While true (an ad overlay covers the game) presses still reach interface buttons, but keys,
    /// the primary press/release flags and the game's pointer handlers get nothing.
    /// </summary>
    public bool GameInputBlocked { get; set; }

    /// <summary>
    /// While true (a menu is open over the game) pointer events reach only interface buttons: the
    /// primary press/release flags stay false and the game's pointer handlers get nothing. Keys pass.
    /// </summary>
    public bool PointerToInterfaceOnly { get; set; }

    /// <summary>
    /// How many screens with keyboard-operable buttons show now: while any does, the tap key and
    /// the pad's A press the highlighted button instead of the keyboard's finger.
    /// </summary>
    public int TapKeysToMenus { get; set; }

    /// <summary>Whether the game's pointer handlers and flags take pointer events now.</summary>
    internal bool GamePointerBlocked => GameInputBlocked || PointerToInterfaceOnly;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerDown;

    /// <summary>The device of the latest pointer press (the finger the player last used).</summary>
    public InputSource LastPointerSource { get; private set; } = InputSource.Mouse;

    /// <summary>
    /// The device of the latest press of any kind: a pointer press, a key or a pad button. A key
    /// that works a menu button moves no finger, yet it is what the player last used.
    /// </summary>
    public InputSource LastDevice { get; private set; } = InputSource.Mouse;

    /// <summary>This frame's events in the order they were fed (valid from the start of the frame to the next one).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => frameEvents;

    /// <summary>Raised at the start of each frame with <see cref="FrameEvents"/> taken (a recorder taps input here).</summary>
    public event Action<Input>? FrameStarted;

    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);
    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool PrimaryReleasedThisFrame => releasedThisFrame;
    public bool PrimaryPressedThisFrame => pressedThisFrame;

    /// <summary>
    /// While a replay plays, only its events reach the game: <see cref="Feed"/> drops what the
    /// devices and the built-in player feed, and <see cref="ReleaseAll"/> does nothing (the recorded
    /// releases are in the replay).
    /// </summary>
    public bool ReplayOnly { get; set; }

    /// <summary>Queues one recorded event for the next frame, as it was queued when it was recorded.</summary>
    public void FeedReplayed(in InputEvent e) => pending.Add(e);

    /// <summary>Queues one event for the next frame.</summary>
    public void Feed(in InputEvent e)
    {
        if (ReplayOnly) return;
        // Releases pass while disabled, so nothing stays held; a release of nothing does not.
        bool release = e.Kind == InputEventKind.KeyUp || (e.Kind == InputEventKind.PointerUp && pointerDown);
        if (!Enabled && !release) return;
        pending.Add(e);
    }

    public void FeedKeyDown(Key key) => Feed(InputEvent.KeyDown(key));
    public void FeedKeyUp(Key key) => Feed(InputEvent.KeyUp(key));
    public void FeedPointerDown(Vector2 uiPosition, InputSource source = InputSource.Mouse) => Feed(InputEvent.PointerDown(uiPosition, source));
    public void FeedPointerMove(Vector2 uiPosition, InputSource source = InputSource.Mouse) => Feed(InputEvent.PointerMove(uiPosition, source));
    public void FeedPointerUp(Vector2 uiPosition, InputSource source = InputSource.Mouse) => Feed(InputEvent.PointerUp(uiPosition, source));

    /// <summary>Called by the engine at the start of a frame: the queued events become this frame's input.</summary>
    internal void BeginFrame()
    {
        downThisFrame.Clear();
        upThisFrame.Clear();
        releasedThisFrame = pressedThisFrame = false;
        frameEvents.Clear();
        frameEvents.AddRange(pending);
        pending.Clear();
        FrameStarted?.Invoke(this);
        bool blocked = GameInputBlocked, pointerBlocked = GamePointerBlocked;
        for (int i = 0; i < frameEvents.Count; i++)
        {
            InputEvent e = frameEvents[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    if (held.Add(e.Key) && !blocked) downThisFrame.Add(e.Key);
                    LastDevice = IsPadKey(e.Key) ? InputSource.Gamepad : InputSource.Keyboard;
                    break;
                case InputEventKind.KeyUp:
                    if (held.Remove(e.Key)) upThisFrame.Add(e.Key);
                    break;
                case InputEventKind.PointerDown:
                    pointerDown = true;
                    if (!pointerBlocked) pressedThisFrame = true;
                    LastPointerSource = LastDevice = e.Source;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    pointerDown = false;
                    if (!pointerBlocked) releasedThisFrame = true;
                    PointerPosition = e.Position;
                    break;
                default:
                    PointerPosition = e.Position;
                    break;
            }
        }
    }

    static bool IsPadKey(Key key) => key is Key.PadA or Key.PadStart or Key.PadUp or Key.PadDown;

    /// <summary>Forgets held keys and the pointer (focus lost): their releases are queued.</summary>
    public void ReleaseAll()
    {
        if (ReplayOnly) return;
        foreach (Key k in held) pending.Add(InputEvent.KeyUp(k));
        if (pointerDown) pending.Add(InputEvent.PointerUp(PointerPosition, LastPointerSource));
    }
}
