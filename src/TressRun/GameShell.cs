using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using TressRun.Platform;
using TressRun.Scenes;

namespace TressRun;

/// <summary>
/// Starts the game: settings, the engine, the services, the scenes, and then either the headless
/// frame loop or the desktop window; writes the report at exit.
/// </summary>
public sealed class GameShell
{
    readonly CommandLine options;
    readonly Stopwatch startWatch = Stopwatch.StartNew();
    readonly List<(string Name, double GameSeconds)> scenes = new();

    public GameShell(CommandLine options) => this.options = options;

    public Engine? Engine { get; private set; }

    /// <summary>The replay this run plays (--replay), or null for a run of its own.</summary>
    public ReplayFile? Replay { get; init; }

    /// <summary>What the replay does not carry over, written as the run's first lines.</summary>
    public IReadOnlyList<string> ReplayNotes { get; init; } = [];

    /// <summary>Called once the engine and its run report are set up, before the first scene loads (for tools that watch a run).</summary>
    public Action<Engine>? EngineReady { get; init; }

    /// <summary>The game's version, from the project file (its informational version without the build metadata).</summary>
    public static string GameVersion { get; } = ReadVersion();

    static string ReadVersion()
    {
        string? v = typeof(GameShell).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    public int Run()
    {
        string dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
        DebugLog log = MakeLog();
        // One game writes a data folder's stores; a second one on the same folder keeps them in memory.
        using DataFolderLock folderLock = DataFolderLock.Take(dataDir);
        string contentRoot = Resources.DefaultContentRoot;
        if (!folderLock.HeldElsewhere && folderLock.Problem == null && StartupJit.Start(dataDir, contentRoot) is string noProfile)
            log.Warning(noProfile);
        Settings settings = ReadSettings(contentRoot, dataDir, folderLock);
        IClock clock = Replay != null ? new ManualClock { Now = Replay.Header.Clock }
            : options.Headless && !options.Realtime ? new ManualClock() : new StopwatchClock();
        // Real time reads the same all through a frame, so that a recorded run replays exactly.
        var frameClock = new FrameClock(clock);
        string? prefsAtStart = Replay == null ? ReplaySession.ReadPrefs(dataDir) : null;
        Engine engine = MakeEngine(dataDir, contentRoot, settings, frameClock, log, folderLock);
        RunReport report = PrepareRun(engine);

        int exit = 0;
        var outputs = new RunOutputs();
        outputs.Attach(log);
        FrameTrace? trace = options.TracePath != null ? FrameTrace.Open(options.TracePath, outputs) : null;
        AudioRecorder? sound = OpenAudioOut(engine, outputs);
        ReplaySession.Recording? recording = null;
        ReplayPlayer? player = null;
        QuitSignals signals = QuitSignals.Listen(engine);
        try
        {
            if (InstallScenes(engine) is not string first) return CommandLine.ExitCode;
            log.Notice($"Tress Run {GameVersion} starting: scene {first}, seed {options.Seed}, platform {engine.App.Platform}, data {dataDir}");
            (recording, player) = RecordOrReplay(engine, frameClock, first, prefsAtStart, dataDir, contentRoot, outputs);
            if (options.Headless) RunHeadless(engine, clock, first, trace, player, sound);
            else exit = RunDesktop(engine, first, trace, player, sound);
            if (Replay?.Stopped is string stopped && player != null && player.Done)
            {
                log.Warning($"The replay stopped after {player.FramesPlayed} frames: {stopped}.");
            }
        }
        catch (ContentException ex)
        {
            log.Error(ex.Message);
            Console.Error.WriteLine($"TressRun: {ex.Message}");
            exit = ContentException.ExitCode;
        }
        catch (Exception ex)
        {
            // A fault no part caught ends the run, but as a counted, logged exception (with its
            // crash replay), and the report is still written.
            engine.ReportFailure("the run, which it ends", ex);
            Console.Error.WriteLine($"TressRun: the run ended on an exception: {ex.GetType().Name}: {ex.Message} (see {Path.Combine(dataDir, "log.txt")}).");
            exit = 1;
        }
        finally
        {
            CloseRun(engine, report, outputs, trace, sound, recording, player);
        }
        return outputs.Finish(exit);
    }

    /// <summary>
    /// The run's log. The console shows the game's start line, warnings and errors; --verbose every
    /// line (the access report's and the parts' debug lines), --quiet only warnings and errors.
    /// log.txt keeps every line.
    /// </summary>
    DebugLog MakeLog() => new()
    {
        ConsoleLevel = options.Quiet ? LogLevel.Warning : LogLevel.Info,
        ConsoleInfo = options.Verbose,
        CaptureLimit = 1000,
        FileHeader = $"Tress Run {GameVersion} log ({DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC)",
    };

    /// <summary>The build's settings, then the player's, then --set, later ones winning.</summary>
    Settings ReadSettings(string contentRoot, string dataDir, DataFolderLock folderLock)
    {
        var settings = new Settings();
        // The settings' warnings wait for the engine's log, so that they reach log.txt too.
        settings.LoadFile(Path.Combine(contentRoot, "settings.json"));
        SettingsFile.LoadPlayerFile(settings, Path.Combine(dataDir, SettingsFile.FileName), writable: !folderLock.HeldElsewhere);
        foreach (var kv in options.Sets) settings.Set(kv.Key, kv.Value, Settings.CommandLineSource);
        return settings;
    }

    Engine MakeEngine(string dataDir, string contentRoot, Settings settings, FrameClock frameClock, DebugLog log, DataFolderLock folderLock)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDir = dataDir,
            ContentRoot = contentRoot,
            Seed = options.Seed,
            Clock = frameClock,
            Settings = settings,
            Log = log,
            SharedDataFolder = folderLock.HeldElsewhere,
        });
        if (folderLock.HeldElsewhere)
            log.Warning($"Data folder {dataDir} is in use by another Tress Run (it holds {Path.Combine(dataDir, DataFolderLock.FileName)}): this run keeps its preferences and settings in memory and writes neither {Preferences.FileName} nor {SettingsFile.FileName}.");
        else if (folderLock.Problem != null)
            log.Info($"Data folder {dataDir}: its lock could not be taken ({folderLock.Problem}); this run goes on as its only game.");
        TempCleanup.Run(log);
        Engine = engine;
        engine.App.Version = GameVersion;
        return engine;
    }

    /// <summary>The run report, the game's screen, the platform, and the listeners that note scene loads and end the run after --levels results.</summary>
    RunReport PrepareRun(Engine engine)
    {
        var report = new RunReport();
        engine.Services.Set(report);
        // The game's screen is its portrait view, whatever the window's shape (the window keeps it up to date).
        var view = TressRun.Desktop.ViewRect.Fit(options.Width, options.Height);
        engine.App.ScreenWidth = view.Width;
        engine.App.ScreenHeight = view.Height;
        ApplyPlatformSetting(engine);
        EngineReady?.Invoke(engine);
        engine.Scenes.SceneLoaded += scene =>
        {
            scenes.Add((scene.Name, engine.Time.TimeAsDouble));
            engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Scene '{scene.Name}' loaded at {engine.Time.TimeAsDouble:0.00} s."));
        };
        if (options.Levels is int maxLevels)
            report.LevelAdded += _ => { if (report.Levels.Count >= maxLevels) engine.App.Quit(); };
        return report;
    }

    /// <summary>--audio-out: the game's mixer plays into a file, frame by frame, instead of a sound card.</summary>
    AudioRecorder? OpenAudioOut(Engine engine, RunOutputs outputs)
    {
        if (options.AudioOutPath == null) return null;
        AudioRecorder? sound = AudioRecorder.Open(engine.Audio, options.AudioOutPath, out string? soundError);
        if (sound == null) outputs.Failed("--audio-out", options.AudioOutPath, soundError ?? "it cannot be opened");
        return sound;
    }

    /// <summary>Registers the scenes and gives the first one, or null (with the message) when there is no such scene.</summary>
    string? InstallScenes(Engine engine)
    {
        var launch = new LaunchOptions
        {
            // A replay keeps the kit's behaviour of the run it repeats, in a window or not.
            Headless = Replay?.Header.Headless ?? options.Headless,
            Autoplay = options.Autoplay,
            Stage = options.Stage,
        };
        SceneCatalog.Install(engine, launch);
        string first = options.Scene ?? SceneCatalog.DefaultFirstScene;
        if (engine.Scenes.IsRegistered(first)) return first;
        Console.Error.WriteLine($"TressRun: unknown scene '{first}'. Scenes: {string.Join(", ", engine.Scenes.Names)}.");
        return null;
    }

    /// <summary>Plays the replay (--replay), or else records the run.</summary>
    (ReplaySession.Recording? Recording, ReplayPlayer? Player) RecordOrReplay(Engine engine, FrameClock frameClock, string first, string? prefsAtStart, string dataDir, string contentRoot, RunOutputs outputs)
    {
        if (Replay == null)
            return (ReplaySession.Record(engine, frameClock, options, first, prefsAtStart, dataDir, Path.Combine(contentRoot, "settings.json"), outputs), null);
        // A replay is a stranger's file: it sends nothing, wherever its header points.
        engine.Services.Set<IWebRequests>(new TressRun.Platform.StandIns.NowhereWebRequests(engine));
        foreach (string note in ReplayNotes) engine.Log.Notice(note);
        return (null, new ReplayPlayer(engine, frameClock, Replay));
    }

    /// <summary>Closes the run's files, writes its report and lets the engine go.</summary>
    void CloseRun(Engine engine, RunReport report, RunOutputs outputs, FrameTrace? trace, AudioRecorder? sound, ReplaySession.Recording? recording, ReplayPlayer? player)
    {
        trace?.Dispose();
        sound?.Dispose();
        if (sound?.Error is string soundError) outputs.Failed("--audio-out", options.AudioOutPath!, soundError);
        else if (sound != null) engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sound written to {options.AudioOutPath}: {sound.Samples / (double)Mixer.Rate:0.00} s; the limiter took more than 1 dB off {sound.Mixer.Limiter.Limited / (double)Math.Max(1, sound.Mixer.Limiter.Samples):P1} of it, at most {-20 * Math.Log10(sound.Mixer.Limiter.LeastGain):0.0} dB."));
        recording?.Dispose();
        player?.Dispose();
        WriteReport(engine, report, outputs);
        engine.Dispose();
    }

    void ApplyPlatformSetting(Engine engine)
    {
        engine.App.Platform = engine.Settings.Get(AppSettings.Platform) switch
        {
            "android" => AppPlatform.Android,
            "ios" => AppPlatform.iOS,
            _ => AppPlatform.Other,
        };
    }

    void RunHeadless(Engine engine, IClock clock, string first, FrameTrace? trace, ReplayPlayer? player, AudioRecorder? sound)
    {
        StartupMemory.WithoutCollections(() => engine.Scenes.LoadNow(first));
        var manual = clock as ManualClock;
        var pace = Stopwatch.StartNew();
        double last = 0;
        long frames = 0;
        while (!engine.App.QuitRequested && (options.Frames is not int max || frames < max) && player is not { Done: true })
        {
            float dt = player?.NextFrameLength() ?? options.Dt;
            if (manual != null) manual.Advance(dt);
            else
            {
                // --realtime: wait out the rest of the frame so game time follows the wall clock.
                double target = last + dt;
                while (pace.Elapsed.TotalSeconds < target) Thread.Sleep(1);
                last = target;
            }
            engine.Frame(dt);
            sound?.Advance(dt);
            trace?.Write(engine, hostPaused: false);
            frames++;
        }
        engine.Log.Info($"The game ended after {frames} frames.");
    }

    int RunDesktop(Engine engine, string first, FrameTrace? trace, ReplayPlayer? player, AudioRecorder? sound)
    {
        var desktop = new TressRun.Desktop.DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            MaxFrames = player != null ? (int)Math.Min(int.MaxValue, Replay!.FramesToPlay) : options.Frames,
            FrameLength = player != null ? _ => player.NextFrameLength() : null,
            KeepFocus = player != null,
            Screenshots = options.Screenshots,
            Bench = options.Bench,
            StartTime = startWatch,
            AfterFrame = trace == null && sound == null ? null : (e, hostPaused) =>
            {
                // A frame the window held (focus lost) ran no game time and adds no sound.
                if (!hostPaused) sound?.Advance(e.Time.UnscaledDeltaTime);
                trace?.Write(e, hostPaused);
            },
            // The sound goes to the file; the window opens no device of its own.
            OpenSound = sound == null,
        };
        return TressRun.Desktop.DesktopHost.Run(engine, first, desktop);
    }

    /// <summary>How often each cue was asked for and the music tracks started, in order.</summary>
    static JsonObject AudioReport(Audio audio)
    {
        var cues = new JsonObject();
        foreach (var (name, count) in audio.CueCounts) cues[name] = count;
        var music = new JsonArray();
        foreach (string track in audio.MusicStarted) music.Add((JsonNode)track);
        return new JsonObject { ["cues"] = cues, ["music"] = music };
    }

    void WriteReport(Engine engine, RunReport report, RunOutputs outputs)
    {
        if (options.ReportPath == null) return;
        var levels = new JsonArray();
        foreach (LevelResult l in report.Levels)
        {
            var level = new JsonObject
            {
                ["level"] = l.Level,
                ["stage"] = l.Stage,
                ["result"] = l.Result,
                ["crowd"] = l.Crowd,
                ["gameSeconds"] = Math.Round(l.GameSeconds, 3),
                ["layout"] = l.Layout,
                ["rivalCrowds"] = new JsonArray(l.RivalCrowds.Select(c => (JsonNode?)c).ToArray()),
                ["cuts"] = l.Cuts,
                ["pickups"] = l.Pickups,
                ["phones"] = l.Phones,
                ["phoneMen"] = l.PhoneMen,
                ["gums"] = l.Gums,
                ["gumCuts"] = l.GumCuts,
            };
            // Only where it was given, so a report of levels without it reads as it always did.
            if (l.ExtraShampoo > 0) level["extraShampoo"] = l.ExtraShampoo;
            levels.Add(level);
        }
        var loaded = new JsonArray();
        foreach (var (name, seconds) in scenes)
            loaded.Add((JsonNode)new JsonObject { ["name"] = name, ["gameSeconds"] = Math.Round(seconds, 3) });
        var root = new JsonObject
        {
            ["frames"] = engine.Time.FrameCount,
            ["gameSeconds"] = Math.Round(engine.Time.TimeAsDouble, 3),
            ["exceptions"] = engine.ExceptionCount,
            ["seed"] = options.Seed,
            ["levels"] = levels,
            ["scenes"] = loaded,
            ["audio"] = AudioReport(engine.Audio),
        };
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(options.ReportPath));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(options.ReportPath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            outputs.Failed("--report", options.ReportPath, ex.Message);
        }
    }
}
