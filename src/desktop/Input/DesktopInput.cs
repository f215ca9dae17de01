using System.Numerics;
using Raylib_cs;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Turns the window's mouse (touch arrives as the mouse on desktops) and keys into the engine's
/// input, in interface pixels of the 1080-wide canvas so a drag feels the same at any window size.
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
    ];

    readonly Engine engine;
    readonly KeyboardPointer keys = new();
    bool mouseDown;
    Vector2 lastMouse = new(float.NaN);

    public DesktopInput(Engine engine) => this.engine = engine;

    /// <summary>Interface pixels per window pixel.</summary>
    public float UiPerPixel(int windowWidth) => engine.UI.ReferenceWidth / Math.Max(1, windowWidth);

    public void Poll(float dt, int windowWidth)
    {
        Input input = engine.Input;
        foreach (var (rl, key) in keyMap)
        {
            if (Raylib.IsKeyPressed(rl)) input.FeedKeyDown(key);
            if (Raylib.IsKeyReleased(rl)) input.FeedKeyUp(key);
        }

        float k = UiPerPixel(windowWidth);
        Vector2 ui = Raylib.GetMousePosition() * k;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !keys.IsDown)
        {
            mouseDown = true;
            input.FeedPointerDown(ui);
        }
        else if (ui != lastMouse && !keys.IsDown && !float.IsNaN(lastMouse.X))
            input.FeedPointerMove(ui);
        if (mouseDown && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            mouseDown = false;
            input.FeedPointerUp(ui);
        }
        lastMouse = ui;

        float steer = 0;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) steer -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) steer += 1;
        var start = new Vector2(engine.UI.ReferenceWidth / 2, engine.UI.CanvasHeight * 0.75f);
        keys.Update(input, steer, Raylib.IsKeyDown(KeyboardKey.Space), mouseDown, dt, start);
    }

    /// <summary>Focus lost: gestures in progress end (the engine releases held keys itself).</summary>
    public void Cancel()
    {
        keys.Cancel(engine.Input);
        if (mouseDown)
        {
            mouseDown = false;
            engine.Input.FeedPointerUp(lastMouse);
        }
    }
}
