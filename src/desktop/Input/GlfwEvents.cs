using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TressRun.Desktop;

/// <summary>
/// Receives the window's key, mouse-button and cursor events one by one, in order, from GLFW's
/// callbacks, so that a press and a release between two frames are both seen.
///
/// raylib samples button state once a frame and keeps no queue of mouse events, so a click whose
/// press and release arrive in one event poll (a touchpad tap, an instant synthetic click) leaves
/// no trace in its state. The GLFW inside raylib's native library delivers every event to a
/// callback; raylib installs its own and the library does not export GLFW's setters. The setters
/// are found by name in the library's symbol table (the loaded address of an exported raylib
/// function gives the library's load offset), ours are installed in front of raylib's, and each
/// of ours passes the event on to raylib's first, so raylib's own state stays as it was.
/// Installing is checked: the callback a setter hands back must be raylib's own (found by name in
/// the same table). Where this cannot be done (a stripped library, another system) nothing is
/// installed and <see cref="Installed"/> stays false; the caller then samples raylib's state.
/// </summary>
public static unsafe class GlfwEvents
{
    public enum EventType : byte { Key, MouseButton, CursorPos }

    /// <summary>One event as GLFW gave it: key code or button, action (0 release, 1 press, 2 repeat), cursor position in window coordinates.</summary>
    public struct RawEvent
    {
        public EventType Type;
        public int Code;
        public int Action;
        public float X, Y;
    }

    // GLFW callbacks run on the main thread inside glfwPollEvents (raylib's EndDrawing), so the
    // list is only touched there and in Drain on the same thread.
    static readonly List<RawEvent> events = new(256);
    static IntPtr prevKey, prevButton, prevCursor;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setKey, setButton, setCursor;
    static IntPtr window;

    public static bool Installed { get; private set; }

    /// <summary>Why installing failed (for the log), or null.</summary>
    public static string? FailureReason { get; private set; }

    /// <summary>Installs the callbacks on raylib's window; call after InitWindow.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        FailureReason = null;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("GLFW callbacks are found only in a Linux raylib library");
            IntPtr lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr anchor = NativeLibrary.GetExport(lib, "GetWindowHandle");
            string? path = MappedFileOf(anchor);
            if (path == null) return Fail("the raylib library's file was not found in /proc/self/maps");
            Dictionary<string, ulong> syms = ElfSymbols.Read(path, ["GetWindowHandle", "glfwSetKeyCallback", "glfwSetMouseButtonCallback",
                "glfwSetCursorPosCallback", "KeyCallback", "MouseButtonCallback", "MouseCursorPosCallback"]);
            if (syms.Count < 7) return Fail($"the raylib library's symbol table lacks {7 - syms.Count} of the GLFW names");
            long bias = (long)anchor - (long)syms["GetWindowHandle"];
            IntPtr At(string name) => (IntPtr)(bias + (long)syms[name]);

            window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return Fail("there is no window");
            setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback");
            setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback");
            setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetCursorPosCallback");

            prevKey = setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            if (prevKey != At("KeyCallback")) { setKey(window, prevKey); return Fail("the key callback in place was not raylib's"); }
            prevButton = setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            if (prevButton != At("MouseButtonCallback")) { Restore(); return Fail("the mouse callback in place was not raylib's"); }
            prevCursor = setCursor(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
            if (prevCursor != At("MouseCursorPosCallback")) { Restore(); return Fail("the cursor callback in place was not raylib's"); }
            Installed = true;
            events.Clear();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or InvalidDataException or BadImageFormatException)
        {
            return Fail(ex.Message);
        }
    }

    /// <summary>Gives raylib its callbacks back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        Restore();
        Installed = false;
        events.Clear();
    }

    static void Restore()
    {
        if (prevKey != IntPtr.Zero) setKey(window, prevKey);
        if (prevButton != IntPtr.Zero) setButton(window, prevButton);
        if (prevCursor != IntPtr.Zero) setCursor(window, prevCursor);
        prevKey = prevButton = prevCursor = IntPtr.Zero;
    }

    static bool Fail(string why)
    {
        FailureReason = why;
        return false;
    }

    /// <summary>Copies the events since the last call into <paramref name="into"/>, in order.</summary>
    public static void Drain(List<RawEvent> into)
    {
        into.AddRange(events);
        events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr w, int key, int scancode, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)prevKey)(w, key, scancode, action, mods);
        if (action != 2) events.Add(new RawEvent { Type = EventType.Key, Code = key, Action = action });
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr w, int button, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)prevButton)(w, button, action, mods);
        events.Add(new RawEvent { Type = EventType.MouseButton, Code = button, Action = action });
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCursor(IntPtr w, double x, double y)
    {
        ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)prevCursor)(w, x, y);
        events.Add(new RawEvent { Type = EventType.CursorPos, X = (float)x, Y = (float)y });
    }

    /// <summary>The file mapped at an address of this process.</summary>
    static string? MappedFileOf(IntPtr address)
    {
        ulong a = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            ulong lo = Convert.ToUInt64(line[..dash], 16), hi = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..].Trim() : null;
        }
        return null;
    }
}

/// <summary>Reads named symbols' values from an ELF64 file's full symbol table (.symtab).</summary>
public static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7f || f[1] != 'E' || f[2] != 'L' || f[3] != 'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException($"{path} is not a little-endian ELF64 file");
        ulong shoff = BitConverter.ToUInt64(f, 0x28);
        int shentsize = BitConverter.ToUInt16(f, 0x3A), shnum = BitConverter.ToUInt16(f, 0x3C);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < shnum; s++)
        {
            int sh = checked((int)shoff + s * shentsize);
            if (BitConverter.ToUInt32(f, sh + 4) != 2) continue; // SHT_SYMTAB
            long off = (long)BitConverter.ToUInt64(f, sh + 0x18), size = (long)BitConverter.ToUInt64(f, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(f, sh + 0x28);
            int strSh = checked((int)shoff + link * shentsize);
            long strOff = (long)BitConverter.ToUInt64(f, strSh + 0x18);
            for (long p = off; p + 24 <= off + size; p += 24)
            {
                uint nameOff = BitConverter.ToUInt32(f, (int)p);
                ulong value = BitConverter.ToUInt64(f, (int)p + 8);
                if (value == 0 || (f[(int)p + 4] & 0xf) != 2) continue; // STT_FUNC with an address
                int start = (int)(strOff + nameOff), end = Array.IndexOf(f, (byte)0, start);
                if (end < 0) break;
                string name = System.Text.Encoding.ASCII.GetString(f, start, end - start);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
