/*
 * Ends the running game from outside and checks what it leaves behind: exit code 0, stored
 * preferences and a log whose last line tells how it ended. The window test runs the game inside
 * the test process, and a callback on each frame sends keys, clicks or a close message to that
 * process's own window. The signal test starts the game as a child process instead, polls its log
 * until frames are running, then signals it and reads its files. The skip attribute and the X11
 * helper at the end serve the window test.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using TressRun.Platform;

namespace TressRun.Desktop.Tests;

/// <summary>The game in a real window ended the three ways a player ends it, driven through the X server.</summary>
public class QuitTests
{
    public static TheoryData<string> Ways => ["quit button", "Alt+F4", "close button"];

    [XdotoolTheory]
    [MemberData(nameof(Ways))]
    public void Quit_alt_f4_and_the_close_button_end_cleanly_with_preferences_stored_and_the_log_closed(string way)
    {
        // Overwritten on each frame, so after the run it holds the last frame the callback saw; -1
        // would mean that it was never called.
        long frameAtEnd = -1;
        using GameWindowRun run = WindowRun.Game(["--frames", "900"], (engine, f) =>
        {
            if (f == 2) Xdotool.MoveAside();
            // The window is 540 x 960, the interface 1080 wide: QUIT's centre is at (270, 630).
            if (way == "quit button" && f == 20) Xdotool.OnOwnWindow("key --window %1 Escape");
            // Ten frames after Escape, so the menu has time to open. The window is half the
            // interface's scale: window (270, 630) is interface (540, 1260).
            if (way == "quit button" && f == 30) Xdotool.OnOwnWindow("mousemove --window %1 270 630 click 1");
            if (way == "Alt+F4" && f == 20) Xdotool.OnOwnWindow("key --window %1 alt+F4");
            if (way == "close button" && f == 20) X11.SendDeleteWindow();
            frameAtEnd = f;
        });

        Assert.Equal(0, run.Exit);
        // 20 is the first frame on which any of the ways acts, so an earlier end has another
        // cause; 200 is far below the 900 frames asked for.
        Assert.InRange(frameAtEnd, 20, 200); // it ended at once, not at --frames
        Assert.True(File.Exists(run.DataFile("prefs.json")));
        string log = run.DataFile("log.txt");
        // Closed: the file can be opened for writing without sharing.
        using (new FileStream(log, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        string last = File.ReadLines(log).Last();
        Assert.Contains(way == "close button" ? "The window was closed" : "The game ended", last);
    }
}

/// <summary>The built game as a process of its own ended by a signal, as a plain kill or a desktop session logging out ends it.</summary>
public class SignalTests
{
    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    [WindowTheory]
    [InlineData(15, "SIGTERM", true)]
    [InlineData(15, "SIGTERM", false)]
    [InlineData(2, "SIGINT", false)]
    [InlineData(1, "SIGHUP", true)]
    public void A_termination_signal_ends_the_game_as_the_close_button_does(int signal, string name, bool window)
    {
        string data = WindowRun.TempPath("data");
        string report = Path.Combine(Path.GetDirectoryName(data)!, "report.json");
        string game = Path.Combine(AppContext.BaseDirectory, "TressRun.dll");
        string[] mode = window ? ["--set", "pauseOnFocusLoss=false"] : ["--headless", "--realtime"];
        // 36000 frames are ten minutes at 60 a second, so the run can't reach its own end before
        // the signal comes.
        var psi = new ProcessStartInfo("dotnet", [game, "--scene", "GameScene", "--frames", "36000", "--data-dir", data, "--report", report, "--quiet", .. mode])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process p = Process.Start(psi)!;
        try
        {
            // Both pipes are drained while the game runs; a full one would block the child in its
            // write. The error text is read only once the process has exited, since Result waits
            // for the stream to end.
            Task<string> err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            string log = Path.Combine(data, "log.txt");
            // Sent once the game runs its frames: the scene is loaded, and a window has drawn.
            string running = window ? "First frame drawn" : "Scene 'GameScene' loaded";
            // Looks every 50 ms for at most 60 s, and gives up early if the game exits, so a
            // failed start is reported with its error output.
            var wait = Stopwatch.StartNew();
            while (!LogHas(log, running) && !p.HasExited && wait.Elapsed.TotalSeconds < 60) Thread.Sleep(50);
            Assert.True(LogHas(log, running), "the game did not start: " + (p.HasExited ? err.Result : "timeout"));
            Thread.Sleep(300);
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), "the game did not end after " + name);

            Assert.Equal(0, p.ExitCode);
            string[] lines = File.ReadAllLines(log);
            Assert.Contains(lines, l => l.EndsWith($"{name}: the game ends.", StringComparison.Ordinal));
            Assert.Contains("The game ended after", lines[^1]);
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
            Assert.True(JsonNode.Parse(File.ReadAllText(report))!["frames"]!.GetValue<int>() > 0);
        }
        finally
        {
            // Still running only if a check above failed; it is killed first, as it would go on
            // writing into the directory deleted next.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            try { Directory.Delete(Path.GetDirectoryName(data)!, true); } catch (IOException) { }
        }
    }

    static bool LogHas(string path, string text)
    {
        try
        {
            // The game holds the log open for writing while this reads, so the sharing flags must
            // allow that. A log not yet created throws an IOException too, which counts as "not
            // there yet" and keeps the caller polling.
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }
}

public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display available; run under xvfb-run -a.";
        else if (!Xdotool.Available) Skip = "xdotool is not installed (apt-get install xdotool).";
    }
}

/// <summary>Asks this process's window to close as a window manager's close button does (WM_DELETE_WINDOW).</summary>
static class X11
{
    /// <summary>
    /// Follows Xlib's XClientMessageEvent field by field: native-sized integers stand for C's long,
    /// and sequential layout adds the same padding after the ints.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct ClientMessage
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    /// <summary>
    /// Xlib's XEvent is a union padded to 24 longs, 24 x 8 = 192 bytes on 64-bit Linux; the message
    /// lies at its start.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public ClientMessage Message;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint mask, ref XEvent e);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    public static void SendDeleteWindow()
    {
        // raylib's window handle is GLFW's own struct; the X window is found by the process id.
        nuint window = OwnWindowId();
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, d);
        var e = new XEvent();
        e.Message.Type = 33; // ClientMessage
        e.Message.Window = window;
        e.Message.MessageType = XInternAtom(d, "WM_PROTOCOLS", false);
        e.Message.Format = 32;
        e.Message.Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", false);
        // With an empty mask and no propagation the event goes to the client that created the
        // window, here the game. The call only queues it, so the flush follows.
        XSendEvent(d, window, false, 0, ref e);
        XFlush(d);
        XCloseDisplay(d);
    }

    static nuint OwnWindowId()
    {
        // With --all a window must match both the process id and the title.
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--all", "--pid", Environment.ProcessId.ToString(), "--name", DesktopHost.Title])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Takes the first match; with none, the parse below throws and the test fails.
        string id = p.StandardOutput.ReadToEnd().Trim().Split('\n')[0];
        p.WaitForExit();
        return nuint.Parse(id);
    }
}
