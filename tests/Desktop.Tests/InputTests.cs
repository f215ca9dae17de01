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
    [InlineData(HapticKind.Medium, true, false)]
    [InlineData(HapticKind.Warning, true, false)]
    [InlineData(HapticKind.Success, false, true)]
    [InlineData(HapticKind.Failure, false, true)]
    [InlineData(HapticKind.Selection, false, false)]
    public void Haptics_become_a_shake_or_a_flash(HapticKind kind, bool shakes, bool flashes)
    {
        using var host = new HeadlessHost();
        host.RunFrames(1);
        var haptics = new DesktopHaptics(host.Engine);
        haptics.Play(kind);
        ScreenEffects fx = host.Engine.Render.Effects;
        double now = host.Engine.Time.RealtimeSinceStartup;
        Assert.Equal(shakes, fx.ShakeUntil > now);
        Assert.Equal(flashes, fx.FlashUntil > now);
        Assert.Equal([kind], haptics.Played);
    }

    [Fact]
    public void With_screen_shake_off_a_heavy_haptic_does_not_shake()
    {
        using var host = new HeadlessHost();
        host.Engine.Render.Effects.ShakeEnabled = false;
        new DesktopHaptics(host.Engine).Play(HapticKind.Heavy);
        Assert.Equal(0, host.Engine.Render.Effects.ShakeUntil);
    }

    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, 0.5, 3)]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 1.0, 5)]
    [InlineData(new double[] { 10, 20 }, 0.5, 15)]
    public void Percentiles_interpolate_between_sorted_values(double[] values, double p, double expected)
        => Assert.Equal(expected, FrameStats.Percentile(values, p), 6);
}
