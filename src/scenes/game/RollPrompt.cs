using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// The roll tutorial's prompt names the control the player last used: "Release to roll!" with
/// the hand for the mouse or a touch; for the keys "Let go of ← → to roll!" while a steering key
/// holds the finger down, or "Press Space to roll!" when nothing is held (the tap key presses and
/// lets go, which closes the prompt); for a gamepad its A button or stick. Key names come from the
/// key settings.
/// </summary>
public sealed class RollPrompt : Component
{
    public Text? text;
    /// <summary>The drawn hand, shown only for the mouse and touch.</summary>
    public GameObject? hand;

    enum Control { Pointer, KeysHeld, KeysFree, PadButtonHeld, PadStickHeld, PadFree }

    Control shown = (Control)(-1);
    int bindingsVersion = -1;

    public override void OnEnable() => Refresh();
    public override void Update() => Refresh();

    Control Current()
    {
        Input input = Input;
        // While a finger is held its device names the release; otherwise the last device pressed
        // names the tap, also when that press worked a menu button instead of a finger.
        if (input.PointerHeld)
            return input.LastPointerSource switch
            {
                InputSource.Keyboard => Control.KeysHeld,
                InputSource.Gamepad => input.GetKey(Key.PadA) ? Control.PadButtonHeld : Control.PadStickHeld,
                _ => Control.Pointer,
            };
        return input.LastDevice switch
        {
            InputSource.Keyboard => Control.KeysFree,
            InputSource.Gamepad => Control.PadFree,
            _ => Control.Pointer,
        };
    }

    void Refresh()
    {
        Control now = Current();
        KeyBindings b = Input.Bindings;
        if (now == shown && b.Version == bindingsVersion) return;
        shown = now;
        bindingsVersion = b.Version;
        if (text != null) text.Value = TextFor(now, b);
        hand?.SetActive(now == Control.Pointer);
    }

    static string TextFor(Control c, KeyBindings b) => c switch
    {
        Control.KeysHeld => $"Let go of {KeyBindings.DisplayName(b.KeysOf(KeyAction.Left)[0])} {KeyBindings.DisplayName(b.KeysOf(KeyAction.Right)[0])} to roll!",
        Control.KeysFree => $"Press {KeyBindings.DisplayName(b.KeysOf(KeyAction.Tap)[0])} to roll!",
        Control.PadButtonHeld => "Let go of A to roll!",
        Control.PadStickHeld => "Let go of the stick to roll!",
        Control.PadFree => "Press A to roll!",
        _ => "Release to roll!",
    };
}
