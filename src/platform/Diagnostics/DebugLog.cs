namespace TressRun.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// The debug log: to the console, to log.txt in the data folder, and to an in-memory capture that
/// tests read. Console output can be limited to warnings (long headless runs). The file holds one
/// run: opening it moves the previous run's file to log.prev.txt, and a run's file stops at
/// <see cref="FileLimitBytes"/> with one line saying that the rest was dropped.
/// </summary>
public sealed class DebugLog : IDisposable
{
    readonly List<LogEntry> capture = new();
    readonly object gate = new();
    AppendFile? file;
    byte[] lineBytes = new byte[512];
    string? filePath;
    long fileBytes;
    Func<double>? clock;

    public const long DefaultFileLimitBytes = 20L * 1024 * 1024;

    /// <summary>Most bytes one run writes to the log file; later lines go to the console and the capture only.</summary>
    public long FileLimitBytes { get; set; } = DefaultFileLimitBytes;

    /// <summary>
    /// Most lines the in-memory capture keeps (the oldest half goes when it is full). Tests read the
    /// capture; a long game run keeps it small, since the log file has every line anyway.
    /// </summary>
    public int CaptureLimit { get; set; } = 20000;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public bool ConsoleEnabled { get; set; } = true;

    /// <summary>
    /// When false, info lines reach the console only when written with <see cref="Notice"/> (the
    /// game's own start and end lines); warnings and errors always do. The file and the capture
    /// keep every line either way.
    /// </summary>
    public bool ConsoleInfo { get; set; } = true;

    /// <summary>Written as the first line of the log file when it opens (the game and its version).</summary>
    public string? FileHeader { get; set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public void AttachClock(Func<double> realTime) => clock = realTime;

    /// <summary>The file that keeps the run before this one: log.txt gives log.prev.txt.</summary>
    public static string PreviousPath(string path)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

    /// <summary>
    /// Opens the log file; with <paramref name="rotate"/> false (another game writes the same
    /// file) the previous file is not moved aside and this run appends to it. Every line goes
    /// down whole, in one append.
    /// </summary>
    public void OpenFile(string path, bool rotate = true)
    {
        string? rotateNote = null;
        try
        {
            if (rotate && SafeFile.KindOf(path, followLinks: false) is FileKind.Regular or FileKind.Link) File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            rotateNote = $"Log file {path} could not be moved to {PreviousPath(path)} ({ex.Message}); this run appends to it.";
        }
        try
        {
            AppendFile opened = AppendFile.Open(path);
            lock (gate)
            {
                file = opened;
                filePath = path;
                fileBytes = 0;
                if (FileHeader != null) WriteFile($"[{DateTime.Now:HH:mm:ss.fff}] {FileHeader}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} could not be opened ({ex.Message}); this run logs to the console only.");
        }
        if (rotateNote != null) Warning(rotateNote);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>An info line that the console shows also when it shows no other info lines.</summary>
    public void Notice(string message) => Write(LogLevel.Info, message, notice: true);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message) => Write(level, message, notice: false);

    void Write(LogLevel level, string message, bool notice)
    {
        var entry = new LogEntry(level, message, clock?.Invoke() ?? 0);
        lock (gate)
        {
            if (capture.Count >= CaptureLimit) capture.RemoveRange(0, Math.Max(1, capture.Count / 2));
            capture.Add(entry);
            string line = $"[{DateTime.Now:HH:mm:ss.fff}] {Prefix(level)}{message}";
            WriteFile(line);
            if (ConsoleEnabled && level >= ConsoleLevel && (level != LogLevel.Info || ConsoleInfo || notice))
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
        }
        Written?.Invoke(entry);
    }

    // A log line must never throw into the hook that wrote it: a full disk or a vanished folder
    // closes the file once, with a line on the console and in the capture, and the log goes on.
    void WriteFile(string line)
    {
        if (file == null) return;
        long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        if (fileBytes + bytes > FileLimitBytes)
        {
            string dropped = $"[{DateTime.Now:HH:mm:ss.fff}] WARN Log file {filePath} reached {FileLimitBytes} bytes; the rest of this run's lines are dropped from it.";
            try { AppendLine(dropped); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            file.Dispose();
            file = null;
            return;
        }
        fileBytes += bytes;
        try { AppendLine(line); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            file.Dispose();
            file = null;
            string note = $"Log file write failed ({ex.Message}); file logging stopped.";
            capture.Add(new LogEntry(LogLevel.Error, note, clock?.Invoke() ?? 0));
            if (ConsoleEnabled) Console.Error.WriteLine($"[{DateTime.Now:HH:mm:ss.fff}] ERROR {note}");
        }
    }

    // The line and its newline in one append, so that it lands whole next to another writer's lines.
    void AppendLine(string line)
    {
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (lineBytes.Length < need) lineBytes = new byte[Math.Max(need, lineBytes.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(line, lineBytes);
        lineBytes[n++] = (byte)'\n';
        file!.Append(lineBytes.AsSpan(0, n));
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR ",
        _ => "",
    };

    /// <summary>A copy of the captured lines.</summary>
    public List<LogEntry> Captured()
    {
        lock (gate) return new List<LogEntry>(capture);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
            foreach (LogEntry e in capture)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        lock (gate)
            foreach (LogEntry e in capture)
                if (e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void ClearCapture()
    {
        lock (gate) capture.Clear();
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
