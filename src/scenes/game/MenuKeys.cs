using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>What one key press does in a menu.</summary>
public enum MenuKey { None, Up, Down, Left, Right, Press }

/// <summary>
/// Reads a menu's keys from the frame's events, one by one and in order, so two presses inside
/// one frame move a highlight twice: ↑/↓ (or the pad's d-pad) move, ←/→ nudge, Enter, the tap key
/// or the pad's A press. While an ad overlay blocks the game's input a menu gets nothing.
/// </summary>
public static class MenuKeys
{
    public static MenuKey Of(Input input, in InputEvent e)
    {
        if (e.Kind != InputEventKind.KeyDown || input.GameInputBlocked) return MenuKey.None;
        return e.Key switch
        {
            Key.Up or Key.PadUp => MenuKey.Up,
            Key.Down or Key.PadDown => MenuKey.Down,
            Key.Left => MenuKey.Left,
            Key.Right => MenuKey.Right,
            Key.Enter or Key.PadA => MenuKey.Press,
            _ => input.Bindings.Is(KeyAction.Tap, e.Key) ? MenuKey.Press : MenuKey.None,
        };
    }

    /// <summary>Moves an index through <paramref name="count"/> items by one step, wrapping.</summary>
    public static int Step(int index, int count, MenuKey key)
        => key == MenuKey.Down ? (index + 1) % count : key == MenuKey.Up ? (index + count - 1) % count : index;
}
