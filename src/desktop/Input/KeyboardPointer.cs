using System.Numerics;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Plays a finger with the keyboard: holding left/right (or A/D) presses a virtual pointer and
/// drags it sideways at a steady speed, Space presses and releases it, and letting go of every
/// such key releases it. The components see the same press, drag and release a touch would give.
/// While the real mouse holds a gesture the keys leave the pointer alone.
/// </summary>
public sealed class KeyboardPointer
{
    /// <summary>Drag speed in interface pixels per second (the player moves 0.05 units per pixel).</summary>
    public const float DragSpeed = 480f;

    bool down;
    Vector2 position;

    public bool IsDown => down;

    /// <summary>
    /// Feeds this frame's keyboard gesture. <paramref name="steer"/> is −1 (left), 0 or +1 (right);
    /// <paramref name="press"/> is whether Space is held.
    /// </summary>
    public void Update(Input input, float steer, bool press, bool mouseBusy, float dt, Vector2 start)
    {
        bool want = !mouseBusy && (steer != 0 || press);
        if (want && !down)
        {
            down = true;
            position = start;
            input.FeedPointerDown(position);
        }
        else if (!want && down)
        {
            down = false;
            input.FeedPointerUp(position);
            return;
        }
        if (down && steer != 0)
        {
            position.X += steer * DragSpeed * MathF.Min(dt, 0.1f);
            input.FeedPointerMove(position);
        }
    }

    /// <summary>Lets go of the gesture (focus lost).</summary>
    public void Cancel(Input input)
    {
        if (!down) return;
        down = false;
        input.FeedPointerUp(position);
    }
}
