using System.Globalization;
using System.Reflection;
using System.Text.Json;
using TressRun.Platform;

namespace TressRun;

/// <summary>
/// Replays for the shell: every run is recorded (to --record PATH, or to a temporary file that a
/// caught exception copies into the data folder as crash-TIME.replay), and --replay opens a
/// recorded run again on a fresh data folder with the recorded preferences.
/// </summary>
public static class ReplaySession
{
    /// <summary>The build's version as replays name it; a replay of another build is refused.</summary>
    public static string BuildVersion { get; } =
        typeof(ReplaySession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplaySession).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>A replay opened for playing: the file and the options of the run it repeats.</summary>
    public sealed record Opened(ReplayFile File, CommandLine Options, string DataDir, bool OwnsDataDir)
    {
        /// <summary>What the replay does not carry over, for the run's first lines.</summary>
        public List<string> Notes { get; init; } = new();
    }

    /// <summary>
    /// Reads the replay named by --replay and prepares its run: the data folder (--data-dir, new or
    /// empty, or a new temporary one) gets the recorded preferences. A file that cannot be played,
    /// or a --data-dir that holds anything, gives null and a message.
    /// </summary>
    public static Opened? Open(CommandLine options, out string? error)
    {
        error = null;
        string path = options.ReplayPath!;
        ReplayFile file;
        try
        {
            byte[] bytes = SafeFile.Read(path, ReplayFormat.MaxFileBytes, out _, out string why) ?? throw new ReplayException(why);
            file = ReplayFile.Read(bytes, BuildVersion);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ReplayException)
        {
            error = $"replay {path} cannot be played: {ex.Message}";
            return null;
        }
        ReplayHeader h = file.Header;
        bool own = options.DataDir == null;
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "tressrun-replay-" + Guid.NewGuid().ToString("N"));
        // A player's own folder is never overwritten: a replay starts from nothing but its record.
        if (!own && Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any())
        {
            error = $"replay {path}: the data folder {dataDir} is not empty; a replay needs a new or empty one";
            return null;
        }
        try
        {
            Directory.CreateDirectory(dataDir);
            if (h.Prefs != null) File.WriteAllText(Path.Combine(dataDir, Preferences.FileName), h.Prefs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"replay {path}: the data folder {dataDir} cannot be prepared: {ex.Message}";
            return null;
        }
        // Endpoints and paths stay this machine's; the access report goes nowhere (the shell sees to that).
        var notes = new List<string> { "This replay runs with the access report pointed nowhere: a replay sends nothing, and endpoints and paths are not replayed." };
        var sets = new List<KeyValuePair<string, string>>();
        foreach (var kv in h.Settings)
        {
            if (SettingsTable.Find(kv.Key) is { Replayed: false }) notes.Add($"The replay's setting {LogText.Printable(kv.Key)} is not replayed.");
            else sets.Add(kv);
        }
        CommandLine run = options.ForReplay(h.Seed, h.Scene, h.Stage, h.Autoplay, h.Dt, h.Width, h.Height, sets, dataDir);
        return new Opened(file, run, dataDir, own) { Notes = notes };
    }

    /// <summary>The text of the preferences a run starts from (the backup when the file does not load), or null; read as the store reads it, never more than its limit.</summary>
    public static string? ReadPrefs(string dataDir)
    {
        foreach (string name in new[] { Preferences.FileName, Preferences.FileName + ".bak" })
        {
            byte[]? bytes = SafeFile.Read(Path.Combine(dataDir, name), Preferences.MaxFileBytes, out _, out _);
            if (bytes == null) continue;
            try
            {
                string text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
                if (Preferences.IsStoreText(text, out _)) return text;
            }
            catch (ArgumentException) { }
        }
        return null;
    }

    /// <summary>
    /// Starts recording the run: the header from the options, the settings given beyond the
    /// build's own content file, the preferences read at the start. The file is --record's, or a
    /// temporary one removed at the end. The first caught exception copies the run so far into the
    /// data folder and names the copy in the log.
    /// </summary>
    public static Recording? Record(Engine engine, FrameClock clock, CommandLine options, string first, string? prefs, string dataDir, string contentSettings, RunOutputs outputs)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text, source) in engine.Settings.Entries)
            if (source != contentSettings && SettingsTable.Find(key) is { Replayed: true }) settings[key] = text;
        var header = new ReplayHeader
        {
            Version = BuildVersion,
            Seed = options.Seed,
            Headless = options.Headless,
            Dt = options.Dt,
            Scene = first,
            Stage = options.Stage,
            Autoplay = options.Autoplay,
            Width = engine.App.ScreenWidth,
            Height = engine.App.ScreenHeight,
            Clock = clock.Now,
            Settings = settings,
            Prefs = prefs,
        };
        string path = options.RecordPath ?? Path.Combine(Path.GetTempPath(), "tressrun-run-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024);
            return new Recording(new ReplayRecorder(engine, clock, stream, header), engine, path, options.RecordPath == null, dataDir, outputs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (options.RecordPath != null) outputs.Failed("--record", path, ex.Message);
            else engine.Log.Warning($"The crash recorder's file {path} cannot be written ({ex.Message}); this run leaves no crash replay.");
            return null;
        }
    }

    /// <summary>A run being recorded, and the crash replay it leaves when an exception is caught.</summary>
    public sealed class Recording : IDisposable
    {
        readonly ReplayRecorder recorder;
        readonly Engine engine;
        readonly string path;
        readonly bool temporary;
        readonly string dataDir;
        readonly RunOutputs outputs;
        bool crashWritten;

        internal Recording(ReplayRecorder recorder, Engine engine, string path, bool temporary, string dataDir, RunOutputs outputs)
        {
            this.recorder = recorder;
            this.engine = engine;
            this.path = path;
            this.temporary = temporary;
            this.dataDir = dataDir;
            this.outputs = outputs;
            engine.ExceptionCaught += OnException;
            recorder.Failed += OnFailed;
            if (recorder.Failure != null) OnFailed(recorder.Failure);
        }

        // A full disk turns the recorder off, once; the run plays on.
        void OnFailed(string why)
        {
            if (temporary) engine.Log.Warning($"The crash recorder's file {path} could not be written ({why}); the crash recorder is off for the rest of this run.");
            else outputs.Failed("--record", path, why);
        }

        void OnException()
        {
            if (crashWritten) return;
            crashWritten = true;
            string crash = Path.Combine(dataDir, "crash-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".replay");
            try
            {
                Directory.CreateDirectory(dataDir);
                recorder.CopyTo(crash);
                engine.Log.Error($"A replay of this run up to the exception was written to {crash} (play it with --replay).");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"The crash replay {crash} could not be written: {ex.Message}");
            }
        }

        /// <summary>Ends the recording: the last frame and the end record; a temporary file is removed.</summary>
        public void Dispose()
        {
            engine.ExceptionCaught -= OnException;
            recorder.Finish();
            recorder.Dispose();
            recorder.Failed -= OnFailed;
            if (!temporary) return;
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
