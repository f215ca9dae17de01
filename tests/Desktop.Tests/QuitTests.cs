using System.Runtime.InteropServices;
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
        string data = Path.Combine(Path.GetTempPath(), "tressrun-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            CommandLine options = CommandLine.Parse(["--scene", "GameScene", "--data-dir", data, "--frames", "900", "--quiet", "--set", "pauseOnFocusLoss=false"], out string? error);
            Assert.Null(error);
            long frameAtEnd = -1;
            var shell = new GameShell(options)
            {
                EngineReady = engine => engine.Input.FrameStarted += input =>
                {
                    long f = engine.Time.FrameCount;
                    if (f == 2) Xdotool.MoveAside();
                    // The window is 540 x 960, the interface 1080 wide: QUIT's centre is at (270, 630).
                    if (way == "quit button" && f == 20) Xdotool.OnOwnWindow("key --window %1 Escape");
                    if (way == "quit button" && f == 30) Xdotool.OnOwnWindow("mousemove --window %1 270 630 click 1");
                    if (way == "Alt+F4" && f == 20) Xdotool.OnOwnWindow("key --window %1 alt+F4");
                    if (way == "close button" && f == 20) X11.SendDeleteWindow();
                    frameAtEnd = f;
                },
            };
            int exit = shell.Run();

            Assert.Equal(0, exit);
            Assert.InRange(frameAtEnd, 20, 200); // it ended at once, not at --frames
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
            string log = Path.Combine(data, "log.txt");
            // Closed: the file can be opened for writing without sharing.
            using (new FileStream(log, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
            string last = File.ReadLines(log).Last();
            Assert.Contains(way == "close button" ? "The window was closed" : "The game ended", last);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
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
        XSendEvent(d, window, false, 0, ref e);
        XFlush(d);
        XCloseDisplay(d);
    }

    static nuint OwnWindowId()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--all", "--pid", Environment.ProcessId.ToString(), "--name", DesktopHost.Title])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        string id = p.StandardOutput.ReadToEnd().Trim().Split('\n')[0];
        p.WaitForExit();
        return nuint.Parse(id);
    }
}
