using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TressRun.Platform;

/// <summary>
/// A file that is only ever appended to, a whole piece at a time: on Linux and macOS it is opened
/// with O_APPEND and every piece goes down in one write, so two games writing the same log or
/// analytics file put their lines after each other, never over each other or through each other.
/// Elsewhere a shared append stream, flushed after every piece, does the same as well as it can.
/// Only a regular file (or none yet) is opened: a FIFO would block the start.
/// </summary>
public sealed class AppendFile : IDisposable
{
    readonly SafeFileHandle? handle;
    readonly FileStream? stream;

    AppendFile(SafeFileHandle handle) => this.handle = handle;
    AppendFile(FileStream stream) => this.stream = stream;

    /// <summary>Opens (making it if need be) <paramref name="path"/> for appending; throws IOException or UnauthorizedAccessException with the reason.</summary>
    public static AppendFile Open(string path)
    {
        switch (SafeFile.KindOf(path, followLinks: true))
        {
            case FileKind.Folder: throw new IOException("it is a folder where the file should be");
            case FileKind.Special: throw new IOException("it is not a regular file (a FIFO, a device or a link to one)");
        }
        if (OperatingSystem.IsWindows())
            return new AppendFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1));
        int fd;
        try { fd = open(path, AppendFlags, 420 /* 0644 */); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new AppendFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1));
        }
        if (fd < 0) throw Fault(Marshal.GetLastPInvokeError());
        return new AppendFile(new SafeFileHandle(fd, ownsHandle: true));
    }

    /// <summary>Appends <paramref name="bytes"/> in one piece; throws IOException when the disk refuses.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (stream != null)
        {
            stream.Write(bytes);
            stream.Flush();
            return;
        }
        while (bytes.Length > 0)
        {
            long n;
            unsafe
            {
                fixed (byte* p = bytes) n = write(handle!, p, (nint)bytes.Length);
            }
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                throw Fault(errno);
            }
            bytes = bytes[(int)n..];
        }
    }

    static Exception Fault(int errno)
    {
        string why = Marshal.GetPInvokeErrorMessage(errno);
        return errno == EACCES ? new UnauthorizedAccessException(why) : new IOException(why);
    }

    public void Dispose()
    {
        handle?.Dispose();
        stream?.Dispose();
    }

    const int EINTR = 4, EACCES = 13;

    // O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC; the values differ between systems.
    static int AppendFlags => OperatingSystem.IsMacOS() ? 0x1 | 0x200 | 0x8 | 0x1000000 : 0x1 | 0x40 | 0x400 | 0x80000;

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] static extern unsafe nint write(SafeFileHandle fd, byte* buffer, nint count);
}
