using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TressRun.Platform.StandIns;

/// <summary>
/// analytics.jsonl in the data folder: one JSON object a line, with "time" (UTC, ISO 8601), "sdk",
/// and either "name" and "parameters" (an event; texts as strings, numbers as numbers) or "call"
/// and "value" (another SDK call). Without a data folder the lines are only kept in memory.
/// Once the file has reached <see cref="RollBytes"/> it is moved to analytics.1.jsonl (the one
/// older file kept) before the next line, so the two never hold much more than twice the limit.
/// Every line is appended whole in one write (two games on one data folder put their lines after
/// each other), and a last line left torn by a killed run is ended before this run's first line,
/// so that no event is lost into it.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long DefaultRollBytes = 10L * 1024 * 1024;

    readonly string? path;
    long size = -1;
    readonly DebugLog log;
    readonly object gate = new();
    readonly List<string> lines = new();
    bool failed;
    bool checkedEnd;

    public AnalyticsFile(string? dataDir, DebugLog log, long rollBytes = DefaultRollBytes)
    {
        this.log = log;
        RollBytes = rollBytes;
        if (dataDir != null) path = Path.Combine(dataDir, FileName);
    }

    public long RollBytes { get; }

    public string? FilePath => path;

    /// <summary>The lines written in this run.</summary>
    public List<string> Lines()
    {
        lock (gate) return new List<string>(lines);
    }

    public void Event(string sdk, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            Begin(w, sdk);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (AnalyticsParameter p in parameters)
            {
                if (p.IsNumber) w.WriteNumber(p.Name, p.Number);
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        Append(stream);
    }

    public void Call(string sdk, string call, string? value = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            Begin(w, sdk);
            w.WriteString("call", call);
            if (value != null) w.WriteString("value", value);
            w.WriteEndObject();
        }
        Append(stream);
    }

    static void Begin(Utf8JsonWriter w, string sdk)
    {
        w.WriteStartObject();
        w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        w.WriteString("sdk", sdk);
    }

    void Append(MemoryStream stream)
    {
        string line = Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
        lock (gate)
        {
            lines.Add(line);
            if (path == null || failed) return;
            try
            {
                if (size < 0) size = File.Exists(path) ? new FileInfo(path).Length : 0;
                if (size >= RollBytes)
                {
                    File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, OldFileName), overwrite: true);
                    size = 0;
                }
                string text = line + "\n";
                if (!checkedEnd)
                {
                    checkedEnd = true;
                    if (EndsTorn(path)) text = "\n" + text;
                }
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                using (AppendFile file = AppendFile.Open(path)) file.Append(bytes);
                size += bytes.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failed = true;
                log.Error($"Analytics file {path} could not be written ({ex.Message}); events are kept in memory only.");
            }
        }
    }

    /// <summary>Whether the file's last line has no newline (a run was killed as it wrote it).</summary>
    static bool EndsTorn(string path)
    {
        if (SafeFile.KindOf(path, followLinks: true) != FileKind.Regular) return false;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (fs.Length == 0) return false;
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() != '\n';
    }
}

/// <summary>The analytics stand-in: events go to analytics.jsonl; the dependency check completes on a worker thread.</summary>
public sealed class FileAnalytics(AnalyticsFile file, bool available) : IAnalytics
{
    public object DefaultApp { get; } = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
        => Task.Run(() => available ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled);

    public void SetUserId(string userId) => file.Call("analytics", "set_user_id", userId);
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => file.Event("analytics", name, parameters);
    public void LogEvent(string name, string parameterName, string parameterValue) => file.Event("analytics", name, [new AnalyticsParameter(parameterName, parameterValue)]);
    public void LogEvent(string name) => file.Event("analytics", name, []);
}

/// <summary>The social app-events stand-in: initializes on the next frame and records app activations.</summary>
public sealed class FileSocialAppEvents(Engine engine, AnalyticsFile file) : ISocialAppEvents
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        engine.RunOnMainThread(() =>
        {
            IsInitialized = true;
            file.Call("social", "init");
            onInitComplete();
        });
    }

    public void ActivateApp() => file.Call("social", "activate_app");
}

/// <summary>The attribution stand-in: records the custom user id it is given.</summary>
public sealed class FileAttribution(AnalyticsFile file) : IAttribution
{
    public void SetCustomUserId(string customUserId) => file.Call("attribution", "set_custom_user_id", customUserId);
}
