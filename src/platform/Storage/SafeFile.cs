using System.Runtime.InteropServices;

namespace TressRun.Platform;

/// <summary>What stands at a path, as the game's files care: nothing, a regular file, a folder, or something else.</summary>
public enum FileKind { Missing, Regular, Folder, Special, Link }

/// <summary>Why a file was not read: it is missing, a folder, not a regular file, too large, not ours to read, or a read failed.</summary>
public enum ReadRefusal { None, Missing, Folder, Special, TooLarge, Denied, Failed }

/// <summary>
/// Reads the game's files carefully: only a regular file (or a link to one) is opened, so a FIFO
/// cannot block the start and a device cannot feed bytes for ever, and never more than the
/// file's limit is loaded, whatever the file claims its size is. The file type comes from the
/// runtime's own stat call; where that is not to be had (Windows, a trimmed host) every
/// non-folder counts as regular and the limit still holds.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads the whole file if it is regular and at most <paramref name="limit"/> bytes; otherwise null with the reason and a short text for a log line.</summary>
    public static byte[]? Read(string path, long limit, out ReadRefusal refusal, out string why)
    {
        refusal = ReadRefusal.None;
        why = "";
        try
        {
            FileKind kind = KindOf(path, followLinks: true);
            if (kind != FileKind.Regular)
            {
                (refusal, why) = kind switch
                {
                    FileKind.Missing => (ReadRefusal.Missing, "it does not exist"),
                    FileKind.Folder => (ReadRefusal.Folder, "it is a folder, not a file"),
                    _ => (ReadRefusal.Special, "it is not a regular file (a FIFO, a device or a link to one)"),
                };
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            long claimed = fs.CanSeek ? fs.Length : 0;
            if (claimed > limit)
            {
                refusal = ReadRefusal.TooLarge;
                why = $"{claimed} bytes, over the limit of {limit}";
                return null;
            }
            // The size may change while it is read (or lie, for a special file the check let pass):
            // read at most one byte past the limit.
            var buffer = new byte[(int)Math.Min(limit + 1, Math.Max(claimed + 1, 4096))];
            int n = 0;
            while (true)
            {
                if (n == buffer.Length)
                {
                    if (buffer.Length > limit) break;
                    Array.Resize(ref buffer, (int)Math.Min(limit + 1, (long)buffer.Length * 2));
                }
                int got = fs.Read(buffer, n, buffer.Length - n);
                if (got == 0) break;
                n += got;
            }
            if (n > limit)
            {
                refusal = ReadRefusal.TooLarge;
                why = $"over the limit of {limit} bytes";
                return null;
            }
            return n == buffer.Length ? buffer : buffer[..n];
        }
        catch (UnauthorizedAccessException)
        {
            refusal = ReadRefusal.Denied;
            why = "no permission to read it";
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            refusal = ex is FileNotFoundException or DirectoryNotFoundException ? ReadRefusal.Missing : ReadRefusal.Failed;
            why = ex.Message;
        }
        return null;
    }

    /// <summary>What stands at <paramref name="path"/>; with <paramref name="followLinks"/> false a link is <see cref="FileKind.Link"/> whatever it points at.</summary>
    public static FileKind KindOf(string path, bool followLinks)
    {
        if (Stat(path, followLinks) is (int mode, _))
            return (mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                FolderType => FileKind.Folder,
                LinkType => FileKind.Link,
                _ => FileKind.Special,
            };
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The owner's user id of the entry itself (a link is not followed), or null where it cannot be told.</summary>
    public static uint? OwnerOf(string path) => Stat(path, followLinks: false) is (_, uint uid) ? uid : null;

    /// <summary>The user this process runs as, or null where it cannot be told.</summary>
    public static uint? CurrentUser
    {
        get
        {
            if (OperatingSystem.IsWindows()) return null;
            try { return geteuid(); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }
    }

    // The runtime's own portable stat result: Flags, Mode, Uid, Gid, Size, then times; only the
    // first fields are read, into a buffer larger than the whole record.
    const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000, LinkType = 0xA000;
    static bool statMissing = OperatingSystem.IsWindows();

    static (int Mode, uint Uid)? Stat(string path, bool followLinks)
    {
        if (statMissing) return null;
        var buf = new byte[512];
        try
        {
            int r = followLinks ? SystemNative_Stat(path, buf) : SystemNative_LStat(path, buf);
            if (r != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            statMissing = true;
            return null;
        }
        return (BitConverter.ToInt32(buf, 4), BitConverter.ToUInt32(buf, 8));
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern int SystemNative_LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] output);

    [DllImport("libc")] static extern uint geteuid();
}
