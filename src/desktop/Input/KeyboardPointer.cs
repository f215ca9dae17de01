using System.Numerics;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Plays a finger with the keyboard or a gamepad: holding a steering key (or the stick, the d-pad)
/// presses a virtual pointer and drags it sideways at a steady speed (a stick's at its deflection),
/// the tap key (or the pad's A) presses and releases it, and letting go of every such control
/// releases it. The components see the same press, drag and release a touch would give.
/// While the real mouse holds a gesture the keys leave the pointer alone.
/// </summary>
public sealed class KeyboardPointer
{
    /// <summary>Drag speed in interface pixels per second (the player moves 0.05 units per pixel).</summary>
    public const float DragSpeed = 480f;

    bool down;
    Vector2 position;

    public bool IsDown => down;

    /// <summary>The device that pressed the finger down.</summary>
    public InputSource Source { get; private set; } = InputSource.Keyboard;

    /// <summary>
    /// Feeds this frame's keyboard gesture. <paramref name="steer"/> is −1 (left), 0 or +1 (right);
    /// <paramref name="press"/> is whether the tap key is held. With <paramref name="dt"/> 0 only
    /// the press or release is fed (called once per key event, so a tap inside a frame is kept).
    /// </summary>
    public void Update(Input input, float steer, bool press, bool mouseBusy, float dt, Vector2 start, InputSource source = InputSource.Keyboard)
    {
        bool want = !mouseBusy && (steer != 0 || press);
        if (want && !down)
        {
            down = true;
            position = start;
            Source = source;
            input.FeedPointerDown(position, source);
        }
        else if (!want && down)
        {
            down = false;
            input.FeedPointerUp(position, Source);
            return;
        }
        if (down && steer != 0 && dt > 0)
        {
            position.X += steer * DragSpeed * MathF.Min(dt, 0.1f);
            input.FeedPointerMove(position, Source);
        }
    }

    /// <summary>Lets go of the gesture (focus lost).</summary>
    public void Cancel(Input input)
    {
        if (!down) return;
        down = false;
        input.FeedPointerUp(position, Source);
    }
}
