using System.Numerics;
using TressRun.Platform;

namespace TressRun.Desktop.Tests;

/// <summary>The keyboard's stand-in finger and the desktop haptics, without a window.</summary>
public class InputTests
{
    sealed class Recorder : Component, IPointerEventHandler
    {
        public readonly List<(PointerEventKind Kind, Vector2 Delta)> Events = new();
        public void OnPointerEvent(PointerEventData e) => Events.Add((e.Kind, e.Delta));
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    public void Holding_a_steering_key_gives_a_press_a_steady_drag_and_a_release(float steer, int sign)
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("r").AddComponent<Recorder>();
        var keys = new KeyboardPointer();
        var start = new Vector2(540, 1400);
        for (int i = 0; i < 10; i++)
        {
            keys.Update(host.Engine.Input, steer, press: false, mouseBusy: false, dt: 1 / 60f, start);
            host.Frame();
        }
        keys.Update(host.Engine.Input, 0, press: false, mouseBusy: false, dt: 1 / 60f, start);
        host.Frame();

        Assert.Equal(PointerEventKind.Press, rec.Events[0].Kind);
        Assert.Equal(PointerEventKind.Release, rec.Events[^1].Kind);
        var drags = rec.Events.Where(e => e.Kind == PointerEventKind.Drag).ToList();
        Assert.Equal(10, drags.Count);
        // 480 interface px per second: 8 px a frame, inside the player's ±20 px clamp.
        Assert.All(drags, d => Assert.Equal(sign * KeyboardPointer.DragSpeed / 60f, d.Delta.X, 3));
    }

    [Fact]
    public void Space_presses_and_releases_and_a_mouse_gesture_keeps_the_keys_out()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("r").AddComponent<Recorder>();
        var keys = new KeyboardPointer();
        keys.Update(host.Engine.Input, 0, press: true, mouseBusy: false, dt: 1 / 60f, Vector2.Zero);
        host.Frame();
        keys.Update(host.Engine.Input, 0, press: false, mouseBusy: false, dt: 1 / 60f, Vector2.Zero);
        host.Frame();
        keys.Update(host.Engine.Input, 1, press: true, mouseBusy: true, dt: 1 / 60f, Vector2.Zero);
        host.Frame();
        Assert.Equal([PointerEventKind.Press, PointerEventKind.Release], rec.Events.Select(e => e.Kind));
    }

    [Theory]
    [InlineData(HapticKind.Heavy, true, false)]
    [InlineData(HapticKind.Failure, true, false)]
    [InlineData(HapticKind.Warning, true, false)]
    [InlineData(HapticKind.Medium, false, true)]
    [InlineData(HapticKind.Success, false, true)]
    [InlineData(HapticKind.Selection, false, false)]
    public void Haptics_become_a_short_shake_or_an_edge_glow_and_never_a_full_screen_flash(HapticKind kind, bool shakes, bool glows)
    {
        using var host = new HeadlessHost();
        host.RunFrames(1);
        var haptics = new DesktopHaptics(host.Engine);
        haptics.Play(kind);
        ScreenEffects fx = host.Engine.Render.Effects;
        double now = host.Engine.Time.RealtimeSinceStartup;
        Assert.Equal(shakes, fx.ShakeUntil > now);
        Assert.Equal(glows, fx.GlowUntil > now);
        if (shakes)
        {
            Assert.InRange(fx.ShakeAmplitude, 0.01f, 0.3f);
            Assert.InRange(fx.ShakeUntil - fx.ShakeStart, 0.19, 0.2);
        }
        Assert.Equal([kind], haptics.Played);
    }

    [Fact]
    public void Shakes_come_at_most_once_every_half_second_and_the_switch_turns_shake_and_glow_off()
    {
        var fx = new ScreenEffects();
        fx.Haptic(HapticKind.Heavy, 10.0);
        fx.Haptic(HapticKind.Heavy, 10.3);
        Assert.Equal(10.0, fx.ShakeStart);
        fx.Haptic(HapticKind.Failure, 10.5);
        Assert.Equal(10.5, fx.ShakeStart);
        Assert.Equal(0.3f, fx.ShakeAmplitude);

        fx.Haptic(HapticKind.Success, 11.0);
        Assert.True(fx.GlowStrength(11.1) > 0.5f);
        Assert.Equal(0f, fx.GlowStrength(11.0 + ScreenEffects.GlowSeconds));
        fx.ShakeEnabled = false;
        Assert.Equal(0f, fx.GlowStrength(11.1));
        fx.Haptic(HapticKind.Heavy, 20.0);
        fx.Haptic(HapticKind.Medium, 20.0);
        Assert.Equal(10.5, fx.ShakeStart);
        Assert.Equal(11.0, fx.GlowStart);
    }

    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, 0.5, 3)]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 1.0, 5)]
    [InlineData(new double[] { 10, 20 }, 0.5, 15)]
    public void Percentiles_interpolate_between_sorted_values(double[] values, double p, double expected)
        => Assert.Equal(expected, FrameStats.Percentile(values, p), 6);

    /// <summary>
    /// Plays a script through the desktop input without a window: "Space+" and "Space-" a key going
    /// down and up, "A+" "A-" "Start+" the pad's buttons, "stick=0.2" the stick, "left" the d-pad,
    /// "|" the end of a frame. Returns each frame's events, as "kind source" words.
    /// </summary>
    static List<string> Play(string script, bool menuOpen = false, bool buttonScreen = false)
    {
        using var host = new HeadlessHost();
        host.Engine.Input.PointerToInterfaceOnly = menuOpen;
        if (buttonScreen) host.Engine.Input.TapKeysToMenus = 1;
        var input = new DesktopInput(host.Engine);
        var frames = new List<string>();
        host.Engine.Input.FrameStarted += i => frames.Add(string.Join(" ", i.FrameEvents.Select(Word)));
        var pad = new DesktopInput.PadState(true, false, false, 0, false, false);
        foreach (string step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|") { input.FeedPad(pad); input.Drag(1 / 60f); host.Frame(); continue; }
            if (step is "A+" or "A-") pad = pad with { A = step == "A+" };
            else if (step is "Start+" or "Start-") pad = pad with { Start = step == "Start+" };
            else if (step.StartsWith("stick=", StringComparison.Ordinal)) pad = pad with { StickX = float.Parse(step[6..], System.Globalization.CultureInfo.InvariantCulture) };
            else if (step == "left") pad = pad with { Left = true };
            else input.FeedKey(Enum.Parse<Key>(step[..^1]), step[^1] == '+');
        }
        return frames;
    }

    static string Word(InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown => e.Key + "+",
        InputEventKind.KeyUp => e.Key + "-",
        InputEventKind.PointerDown => "press/" + e.Source,
        InputEventKind.PointerUp => "release/" + e.Source,
        _ => "drag/" + e.Source,
    };

    [Theory]
    // A tap of the tap key inside one frame is a press and a release of the finger in that frame.
    [InlineData("Space+ Space- |", "Space+ press/Keyboard Space- release/Keyboard")]
    // A steering key held over frames: a press, a drag each frame, a release when let go.
    [InlineData("Right+ | | Right- |", "Right+ press/Keyboard drag/Keyboard|drag/Keyboard|Right- release/Keyboard")]
    // Keys from other bindings do not touch the finger.
    [InlineData("Q+ Q- |", "Q+ Q-")]
    // The pad's A is a finger held and let go; Start is a key of its own.
    [InlineData("A+ | A- | Start+ |", "PadA+ press/Gamepad|PadA- release/Gamepad|PadStart+")]
    // The stick inside its dead zone does nothing; pushed, it steers as a drag; the d-pad too.
    [InlineData("stick=0.2 | stick=1 | stick=0 |", "|press/Gamepad drag/Gamepad|release/Gamepad")]
    [InlineData("left | |", "press/Gamepad drag/Gamepad|drag/Gamepad")]
    public void Keys_and_the_pad_play_the_finger_in_the_order_they_came(string script, string expected)
        => Assert.Equal(expected, string.Join("|", Play(script)));

    [Fact]
    public void A_menu_over_the_game_keeps_the_keys_finger_up_but_the_keys_still_arrive()
        => Assert.Equal("Space+ Space-|Escape+ Escape-", string.Join("|", Play("Space+ Space- | Escape+ Escape- |", menuOpen: true)));

    [Fact]
    public void A_screen_of_keyboard_buttons_keeps_the_finger_up_for_the_steering_keys_and_the_pad_too()
        => Assert.Equal("Left+|Left-|PadA+|PadA-|", string.Join("|", Play("Left+ | Left- | A+ | A- | stick=1 |", buttonScreen: true)));

    [Fact]
    public void Every_letter_and_digit_and_the_usual_keys_come_from_the_window_with_their_key_codes()
    {
        // The window's key codes: a letter's or a digit's is its character, F1 is 290 up to F12.
        var expected = new List<(string Name, int Code)>();
        for (char c = 'A'; c <= 'Z'; c++) expected.Add((c.ToString(), c));
        for (int d = 0; d <= 9; d++) expected.Add(("Digit" + d, '0' + d));
        for (int f = 1; f <= 12; f++) expected.Add(("F" + f, 289 + f));
        expected.AddRange([("Space", 32), ("Comma", 44), ("Minus", 45), ("Period", 46), ("Slash", 47), ("Semicolon", 59),
            ("Escape", 256), ("Enter", 257), ("Tab", 258), ("Backspace", 259), ("Delete", 261), ("Right", 262), ("Left", 263),
            ("Down", 264), ("Up", 265), ("Home", 268), ("End", 269), ("Keypad0", 320), ("Keypad9", 329), ("LeftShift", 340)]);
        foreach (var (name, code) in expected)
        {
            Assert.True(Enum.TryParse(name, out Key key), name + " is a key");
            Assert.Equal((name, code), (name, DesktopInput.CodeOf(key)));
        }
    }
}
