using System.Numerics;
using Raylib_cs;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Turns the window's mouse (touch arrives as the mouse on desktops), keys and the first gamepad
/// into the engine's input events, in interface pixels of the 1080-wide canvas so a drag feels
/// the same at any window size. Keys and mouse buttons come one by one from GLFW's callbacks
/// (<see cref="GlfwEvents"/>) and are fed in the order they happened; only where those cannot be
/// installed is raylib's once-a-frame state sampled. The gamepad is sampled once a frame.
/// </summary>
public sealed class DesktopInput
{
    static readonly (KeyboardKey Raylib, Key Engine)[] keyMap =
    [
        (KeyboardKey.Q, Key.Q), (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
        (KeyboardKey.R, Key.R), (KeyboardKey.P, Key.P), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.S, Key.S), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z), (KeyboardKey.M, Key.M),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I),
        (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
        (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
        (KeyboardKey.Grave, Key.Grave), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.CapsLock, Key.CapsLock),
        (KeyboardKey.Kp0, Key.Keypad0), (KeyboardKey.Kp1, Key.Keypad1), (KeyboardKey.Kp2, Key.Keypad2), (KeyboardKey.Kp3, Key.Keypad3),
        (KeyboardKey.Kp4, Key.Keypad4), (KeyboardKey.Kp5, Key.Keypad5), (KeyboardKey.Kp6, Key.Keypad6), (KeyboardKey.Kp7, Key.Keypad7),
        (KeyboardKey.Kp8, Key.Keypad8), (KeyboardKey.Kp9, Key.Keypad9), (KeyboardKey.KpEnter, Key.KeypadEnter),
    ];

    /// <summary>Stick deflection below which the stick counts as centred.</summary>
    public const float StickDeadZone = 0.25f;

    static readonly Dictionary<int, Key> byCode = keyMap.ToDictionary(m => (int)m.Raylib, m => m.Engine);

    /// <summary>The window's key code of a key, or -1 when the window does not feed that key.</summary>
    public static int CodeOf(Key key)
    {
        foreach (var (rl, k) in keyMap) if (k == key) return (int)rl;
        return -1;
    }

    readonly Engine engine;
    readonly KeyboardPointer finger = new();
    readonly List<GlfwEvents.RawEvent> raw = new(256);
    readonly HashSet<Key> held = new();
    bool mouseDown, padA;
    float padSteer;
    Vector2 mouse = new(float.NaN);
    ViewRect view = ViewRect.Fit(Application.DefaultScreenWidth, Application.DefaultScreenHeight);

    public DesktopInput(Engine engine) => this.engine = engine;

    /// <summary>A window position in interface pixels of the game's view (a press in a bar lands outside it).</summary>
    public Vector2 ToUi(Vector2 window) => view.ToInterface(window, engine.UI.ReferenceWidth);

    /// <summary>
    /// Feeds the input since the last frame; called once a frame before the engine's frame.
    /// <paramref name="view"/> is where the game's view sits in the window.
    /// </summary>
    public void Poll(float dt, ViewRect view)
    {
        this.view = view;
        Input input = engine.Input;
        AltF4 = false;
        if (float.IsNaN(mouse.X)) mouse = Raylib.GetMousePosition();
        if (GlfwEvents.Installed)
        {
            GlfwEvents.Drain(raw);
            for (int i = 0; i < raw.Count; i++) Deliver(raw[i]);
            raw.Clear();
        }
        else Sample();
        FeedPad(ReadPad());
        Drag(dt);
    }

    /// <summary>Moves the keyboard's or pad's finger for a frame of <paramref name="dt"/> seconds while a steering control is held.</summary>
    public void Drag(float dt)
    {
        float keySteer = KeySteer();
        finger.Update(engine.Input, Math.Clamp(keySteer + padSteer, -1, 1), TapHeld(), FingerBusy, dt, FingerStart,
            keySteer == 0 && padSteer != 0 ? InputSource.Gamepad : InputSource.Keyboard);
    }

    // The mouse holds a gesture, a menu over the game takes the keys for itself, or a screen of
    // keyboard-operable buttons shows: the finger would land on whatever button lies where it
    // grabs (the start button, on the start screen), so the keys work that screen's focus instead.
    bool FingerBusy => mouseDown || engine.Input.PointerToInterfaceOnly || engine.Input.TapKeysToMenus > 0;

    Vector2 FingerStart => new(engine.UI.ReferenceWidth / 2, engine.UI.CanvasHeight * 0.75f);

    float KeySteer()
    {
        KeyBindings b = engine.Input.Bindings;
        bool left = false, right = false;
        foreach (Key k in held)
        {
            left |= b.Is(KeyAction.Left, k);
            right |= b.Is(KeyAction.Right, k);
        }
        return (right ? 1 : 0) - (left ? 1 : 0);
    }

    bool TapHeld()
    {
        if (padA) return true;
        foreach (Key k in held) if (engine.Input.Bindings.Is(KeyAction.Tap, k)) return true;
        return false;
    }

    void Deliver(in GlfwEvents.RawEvent e)
    {
        switch (e.Type)
        {
            case GlfwEvents.EventType.Key:
                if (byCode.TryGetValue(e.Code, out Key key)) FeedKey(key, e.Action != 0);
                break;
            case GlfwEvents.EventType.MouseButton:
                if (e.Code == 0) Button(e.Action != 0);
                break;
            case GlfwEvents.EventType.CursorPos:
                mouse = new Vector2(e.X, e.Y);
                if (!finger.IsDown) engine.Input.FeedPointerMove(ToUi(mouse));
                break;
        }
    }

    /// <summary>F4 went down while Alt was held, since the last poll (the keys are judged in their order).</summary>
    public bool AltF4 { get; private set; }

    /// <summary>A key went down or up (from the window's callbacks, in order).</summary>
    public void FeedKey(Key key, bool down)
    {
        Input input = engine.Input;
        if (down && key == Key.F4 && (held.Contains(Key.LeftAlt) || held.Contains(Key.RightAlt))) AltF4 = true;
        if (down) { if (!held.Add(key)) return; input.FeedKeyDown(key); }
        else { if (!held.Remove(key)) return; input.FeedKeyUp(key); }
        // Each steering or tap key event moves the finger at once, so a tap inside a frame is a tap.
        finger.Update(input, KeySteer() + padSteer, TapHeld(), FingerBusy, 0, FingerStart, InputSource.Keyboard);
    }

    void Button(bool down)
    {
        if (down && !mouseDown && !finger.IsDown)
        {
            mouseDown = true;
            engine.Input.FeedPointerDown(ToUi(mouse));
        }
        else if (!down && mouseDown)
        {
            mouseDown = false;
            engine.Input.FeedPointerUp(ToUi(mouse));
        }
    }

    /// <summary>Where GLFW's callbacks are not available: raylib's state, sampled once a frame.</summary>
    void Sample()
    {
        foreach (var (rl, key) in keyMap)
        {
            if (Raylib.IsKeyPressed(rl)) FeedKey(key, true);
            if (Raylib.IsKeyReleased(rl)) FeedKey(key, false);
        }
        Vector2 now = Raylib.GetMousePosition();
        if (now != mouse) Deliver(new GlfwEvents.RawEvent { Type = GlfwEvents.EventType.CursorPos, X = now.X, Y = now.Y });
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Button(true);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Button(false);
    }

    /// <summary>The first gamepad as sampled this frame.</summary>
    public readonly record struct PadState(bool Connected, bool A, bool Start, float StickX, bool Left, bool Right, bool Up = false, bool Down = false);

    static PadState ReadPad()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        return new PadState(true,
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown));
    }

    /// <summary>
    /// Feeds a gamepad sample: A, Start and the d-pad's up and down become key events (A also presses and lets go of the
    /// finger), the stick past its dead zone or the d-pad steer. A pad that goes away lets go of all.
    /// </summary>
    public void FeedPad(in PadState pad)
    {
        PadButton(Key.PadA, pad.Connected && pad.A);
        PadButton(Key.PadStart, pad.Connected && pad.Start);
        PadButton(Key.PadUp, pad.Connected && pad.Up);
        PadButton(Key.PadDown, pad.Connected && pad.Down);
        float x = pad.Connected ? pad.StickX : 0;
        x = MathF.Abs(x) < StickDeadZone ? 0 : MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1 - StickDeadZone);
        if (pad.Connected && pad.Left) x = -1;
        if (pad.Connected && pad.Right) x = 1;
        padSteer = Math.Clamp(x, -1, 1);
    }

    void PadButton(Key key, bool down)
    {
        Input input = engine.Input;
        if (down == held.Contains(key)) return;
        if (down) { held.Add(key); input.Feed(InputEvent.KeyDown(key, InputSource.Gamepad)); }
        else { held.Remove(key); input.Feed(InputEvent.KeyUp(key, InputSource.Gamepad)); }
        if (key != Key.PadA) return;
        padA = down;
        finger.Update(input, KeySteer() + padSteer, TapHeld(), FingerBusy, 0, FingerStart, InputSource.Gamepad);
    }

    /// <summary>Drops the events that came while the game did not take input (the window without focus).</summary>
    public void Discard()
    {
        GlfwEvents.Drain(raw);
        raw.Clear();
    }

    /// <summary>Focus lost: gestures in progress end (the engine releases held keys itself).</summary>
    public void Cancel()
    {
        finger.Cancel(engine.Input);
        held.Clear();
        padA = false;
        padSteer = 0;
        if (mouseDown)
        {
            mouseDown = false;
            engine.Input.FeedPointerUp(ToUi(mouse));
        }
    }
}
