using System.Diagnostics;
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Desktop.Tests;

/// <summary>A window test that also needs xdotool to press real keys and buttons on the X server.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display available; run under xvfb-run -a.";
        else if (!Xdotool.Available) Skip = "xdotool is not installed (apt-get install xdotool).";
    }
}

public static class Xdotool
{
    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>
    /// Settings for a window whose focus moves with xdotool's pointer: the pointer goes into the
    /// window for a click and back out, which must not pause it and drop the click.
    /// </summary>
    public static Settings NoFocusPause()
    {
        var s = new Settings();
        s.Set(AppSettings.PauseOnFocusLoss.Key, "false");
        return s;
    }

    /// <summary>Where the pointer is, as "X Y".</summary>
    static string PointerNow()
    {
        var psi = new ProcessStartInfo("xdotool", ["getmouselocation", "--shell"]) { RedirectStandardOutput = true, UseShellExecute = false };
        using Process p = Process.Start(psi)!;
        string[] lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        string At(string name) => lines.First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..].Trim();
        return At("X") + " " + At("Y");
    }

    /// <summary>
    /// Moves this process's window to the screen's top-left corner, out from under the pointer, which
    /// rests at the screen's centre where every other test's window opens: on an X server without a
    /// window manager the focus follows the pointer, and a window that lost it pauses.
    /// </summary>
    public static void MoveAside() => OnOwnWindow("windowmove %1 0 0");

    /// <summary>
    /// Runs xdotool on this process's window and waits for it, so every event it sends is queued
    /// before the next frame. Other test processes may have windows on the same X server: keys are
    /// sent to this window itself (key --window), and a click follows a mousemove onto it.
    /// </summary>
    public static void OnOwnWindow(string commands)
    {
        // The pointer goes back where it was, so other windows under it get their focus back.
        string restore = commands.Contains("mousemove", StringComparison.Ordinal) ? " mousemove " + PointerNow() : "";
        var psi = new ProcessStartInfo("sh", ["-c", $"xdotool search --sync --all --pid {Environment.ProcessId} --name '{DesktopHost.Title}' windowraise %1 {commands}{restore}"])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using Process p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, "xdotool failed: " + err);
    }
}

/// <summary>Real clicks and key taps from the X server, whose press and release reach the game in one frame.</summary>
public class ClickTests
{
    [XdotoolFact]
    public void A_click_and_a_key_tap_inside_one_frame_press_the_button_and_the_key()
    {
        int clicks = 0;
        var frames = new List<(int Frame, string Events)>();
        int exit = WindowRun.Run(scene =>
        {
            WindowRun.CameraLookingForward(scene);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = canvas.CreateChild("Button").AddComponent<Button>();
            button.Anchor = button.Pivot = Vector2.Zero;
            button.Size = new Vector2(1080, 1000);
            button.AddListener(() => clicks++);
            Engine e = scene.Engine;
            e.Input.FrameStarted += input =>
            {
                if (input.FrameEvents.Count > 0)
                    frames.Add((e.Time.FrameCount, string.Join(" ", input.FrameEvents.Where(ev => ev.Kind != InputEventKind.PointerMove).Select(ev => ev.Kind + (ev.Key == Key.None ? "" : ":" + ev.Key)))));
            };
        }, frames: 12, shots: [], beforeFrame: (engine, frame) =>
        {
            // The window is WindowRun.Width wide: 4 interface pixels a window pixel, so (60, 60) is on the button.
            if (frame == 1) Xdotool.MoveAside();
            if (frame == 4) Xdotool.OnOwnWindow("mousemove --window %1 60 60 click 1 key --window %1 space");
        }, settings: Xdotool.NoFocusPause());

        Assert.Equal(0, exit);
        Assert.Equal(1, clicks);
        (int _, string events) = Assert.Single(frames, f => f.Events.Contains("PointerDown"));
        // Space is the tap key: the keyboard's finger presses and lets go in the same frame too.
        Assert.Equal("PointerDown PointerUp KeyDown:Space PointerDown KeyUp:Space PointerUp", events);
    }

    [XdotoolFact]
    public void A_real_click_on_tap_to_start_inside_one_frame_starts_the_run()
    {
        long started = -1;
        // Other test projects open windows on the same screen meanwhile: the game's run does not
        // pause at a lost focus, which would put the pause menu under the click.
        using GameWindowRun run = WindowRun.Game(["--frames", "60"], (engine, frame) =>
        {
            // TAP TO START's centre: (540, 1495) in the 1080-wide interface, (270, 747) in the 540-wide window.
            if (frame == 2) Xdotool.MoveAside();
            if (frame == 20) Xdotool.OnOwnWindow("mousemove --window %1 270 747 click 1");
            // The first frame the runner moves: on a loaded machine frames are long, and by
            // the last frame the runner may already have met an obstacle and stopped.
            if (started < 0 && engine.FindObjectOfType<TressRun.Game.Player.TestScript>() is { isMoveing: true }) started = frame;
        });
        Assert.Equal(0, run.Exit);
        Assert.True(started >= 0, "the run did not start");
        Assert.True(started > 20, $"the run started at frame {started}, before the click");
        Assert.Contains("\"name\":\"Try\"", File.ReadAllText(run.DataFile("analytics.jsonl")));
    }
}
