using System.Numerics;

namespace TressRun.Platform;

public enum Key
{
    None, Q, W, A, D, R, P, Space, Escape, Enter, Left, Right, Up, Down, F1, F2, F3, F11, F12, Tab, Backspace,
}

public enum PointerEventKind { Press, Release, Move, Drag }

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
}

/// <summary>Receives every event of the interface pointer stream that no button took.</summary>
public interface IPointerEventHandler
{
    void OnPointerEvent(PointerEventData eventData);
}

/// <summary>
/// Keys and pointer state for this frame. The window backend (or the autoplayer, or a test) feeds
/// raw input between frames; the engine turns it into interface pointer events at a fixed point.
/// </summary>
public sealed class Input
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> downThisFrame = new();
    readonly HashSet<Key> upThisFrame = new();
    readonly HashSet<Key> pendingDown = new();
    readonly HashSet<Key> pendingUp = new();
    internal readonly List<RawPointer> pending = new();
    internal readonly List<RawPointer> frameEvents = new();
    bool pointerDown;
    internal Vector2 lastEventPosition;
    internal bool gestureDown;
    bool releasedThisFrame, pressedThisFrame;
    bool pendingRelease, pendingPress;

    internal struct RawPointer
    {
        public PointerEventKind Kind;
        public Vector2 Position;
    }

    /// <summary>When false, fed input is dropped.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// While true (an ad overlay covers the game) presses still reach interface buttons, but keys,
    /// the primary press/release flags and the game's pointer handlers get nothing.
    /// </summary>
    public bool GameInputBlocked { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerDown;

    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);
    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool PrimaryReleasedThisFrame => releasedThisFrame;
    public bool PrimaryPressedThisFrame => pressedThisFrame;

    // Feeding (between frames).
    public void FeedKeyDown(Key key) { if (Enabled) pendingDown.Add(key); }
    public void FeedKeyUp(Key key) => pendingUp.Add(key);

    public void FeedPointerDown(Vector2 uiPosition)
    {
        if (!Enabled) return;
        pending.Add(new RawPointer { Kind = PointerEventKind.Press, Position = uiPosition });
        pendingPress = true;
    }

    public void FeedPointerMove(Vector2 uiPosition)
    {
        if (!Enabled) return;
        pending.Add(new RawPointer { Kind = PointerEventKind.Move, Position = uiPosition });
    }

    public void FeedPointerUp(Vector2 uiPosition)
    {
        if (!Enabled && !pointerDown) return;
        pending.Add(new RawPointer { Kind = PointerEventKind.Release, Position = uiPosition });
        pendingRelease = true;
    }

    /// <summary>Called by the engine at the start of a frame: fed input becomes this frame's input.</summary>
    internal void BeginFrame()
    {
        downThisFrame.Clear();
        upThisFrame.Clear();
        foreach (Key k in pendingDown) { if (held.Add(k)) downThisFrame.Add(k); }
        foreach (Key k in pendingUp) { if (held.Remove(k)) upThisFrame.Add(k); }
        pendingDown.Clear();
        pendingUp.Clear();
        if (GameInputBlocked) { downThisFrame.Clear(); pendingRelease = pendingPress = false; }
        releasedThisFrame = pendingRelease;
        pressedThisFrame = pendingPress;
        pendingRelease = pendingPress = false;
        frameEvents.Clear();
        frameEvents.AddRange(pending);
        pending.Clear();
        foreach (RawPointer p in frameEvents)
        {
            if (p.Kind == PointerEventKind.Press) pointerDown = true;
            else if (p.Kind == PointerEventKind.Release) pointerDown = false;
            PointerPosition = p.Position;
        }
    }

    /// <summary>Forgets held keys and the pointer (focus lost).</summary>
    public void ReleaseAll()
    {
        foreach (Key k in held) pendingUp.Add(k);
        if (pointerDown) { pending.Add(new RawPointer { Kind = PointerEventKind.Release, Position = PointerPosition }); pendingRelease = true; }
    }
}
