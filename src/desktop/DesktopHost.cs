using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TressRun.Platform;
using RlImage = Raylib_cs.Image;

namespace TressRun.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; init; } = Application.DefaultScreenWidth;
    public int Height { get; init; } = Application.DefaultScreenHeight;
    public bool Fullscreen { get; init; }
    public int? MaxFrames { get; init; }
    public List<(int Frame, string Path)> Screenshots { get; init; } = new();
    public bool Bench { get; init; }
    public Stopwatch? StartTime { get; init; }
    /// <summary>Called before each frame with the number of frames drawn so far (tests feed input here).</summary>
    public Action<Engine, int>? BeforeFrame { get; init; }
    /// <summary>Called after each drawn frame, with whether the window held the game this frame (the --trace file).</summary>
    public Action<Engine, bool>? AfterFrame { get; init; }
    /// <summary>False when the game's sound already has a device (--audio-out writes it to a file): the window opens none.</summary>
    public bool OpenSound { get; init; } = true;
    /// <summary>Gives each frame's length from the measured one (a replay gives the recorded lengths).</summary>
    public Func<float, float>? FrameLength { get; init; }
    /// <summary>The window's focus is not the game's (a replay plays the recorded focus).</summary>
    public bool KeepFocus { get; init; }
    /// <summary>Receives the frame-time figures at the end of the run.</summary>
    public Action<FrameStats>? Finished { get; init; }
}

/// <summary>
/// Runs the engine in a desktop window: set-up, then per frame input, the engine frame, drawing
/// (scene, interface, haptic glow, screenshots), and shut-down when the window closes or the game quits.
/// This is the only place (with the renderer it drives) that touches Raylib, so a headless run
/// never loads the native library.
/// </summary>
public static class DesktopHost
{
    public const string Title = "Tress Run";

    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(Engine engine, string firstScene, DesktopOptions options)
    {
        DebugLog log = engine.Log;
        if (!DisplayAvailable)
        {
            log.Error("No display is available for the window (DISPLAY is not set); run with --headless or under xvfb-run.");
            return 1;
        }

        // ---- set-up
        // What the window needs from the settings is read first: the scene is built on a worker
        // while this thread opens the window, and that build may read the settings and log, never
        // draw. The font's glyphs are rasterised on another worker; both finish before the first frame.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool vsync = !options.Bench && engine.Settings.Get(InputSettings.VSync);
        bool fullscreen = options.Fullscreen || engine.Settings.Get(InputSettings.Fullscreen);
        bool pauseOnFocusLoss = engine.Settings.Get(AppSettings.PauseOnFocusLoss);
        engine.Services.Set<IHaptics>(new DesktopHaptics(engine));
        // URLs open through the opener the kit installed (a browser started beside the game, a warning
        // naming the URL when the system has none): raylib's own waits in system() for the opener and
        // says nothing in the log when there is none.
        engine.Render.Effects.ShakeEnabled = engine.Settings.Get(AppSettings.ScreenShake);
        string contentRoot = engine.Resources.ContentRoot;
        Task<FontAtlas?> fontWork = Task.Run(() => FontAtlas.Rasterise(contentRoot, TextDrawer.BaseSize));
        // Only a window run opens the audio device; without one the game runs on silent. The device
        // opens and the effects decode on a worker too; the sound joins the game at the start of a
        // frame after the first is shown and that is done (effects asked for before are counted and silent).
        string[] effectFiles = AudioCues.Effects.Select(c => engine.Resources.PathOf(AudioCues.EffectFile(c.Name))).ToArray();
        Task<RaylibAudioDevice?> soundWork = options.OpenSound ? Task.Run(() => RaylibAudioDevice.Open(engine.Log, effectFiles)) : Task.FromResult<RaylibAudioDevice?>(null);
        Task build = Task.Factory.StartNew(() => StartupMemory.WithoutCollections(() => engine.Scenes.LoadNow(firstScene)), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        engine.MakeCurrent();
        try
        {
            return RunWindow(engine, options, build, fontWork, soundWork, vsync, fullscreen, pauseOnFocusLoss);
        }
        finally
        {
            // A window that failed to open still waits for the workers before the engine goes.
            if (!build.IsCompleted) ((IAsyncResult)build).AsyncWaitHandle.WaitOne();
            if (!soundWork.IsCompleted) ((IAsyncResult)soundWork).AsyncWaitHandle.WaitOne();
            // The window's shut-down has let an attached device go already (a second dispose does nothing).
            if (soundWork.IsCompletedSuccessfully) soundWork.Result?.Dispose();
        }
    }

    static int RunWindow(Engine engine, DesktopOptions options, Task build, Task<FontAtlas?> fontWork, Task<RaylibAudioDevice?> soundWork, bool vsync, bool fullscreen, bool pauseOnFocusLoss)
    {
        if (!OpenWindow(engine, options, vsync, fullscreen)) return 1;
        var window = new WindowLoop(engine, options, fontWork.GetAwaiter().GetResult(), soundWork, pauseOnFocusLoss);
        try
        {
            build.GetAwaiter().GetResult();
            window.Start();
            while (window.Continues) window.RunFrame();
            window.WarnOfScreenshotsNotTaken();
        }
        finally
        {
            window.ShutDown(build.IsCompletedSuccessfully);
        }
        if (options.Bench) Console.WriteLine(window.Stats.Report());
        options.Finished?.Invoke(window.Stats);
        return 0;
    }

    /// <summary>Opens the window with its flags, icon, input callbacks, size and fullscreen; false when no window can open.</summary>
    static bool OpenWindow(Engine engine, DesktopOptions options, bool vsync, bool fullscreen)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            engine.Log.Error("The window could not be opened (no usable OpenGL 3.3 display).");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses the game; it never closes the window.
        SetIcon(engine);
        if (!GlfwEvents.Install())
            engine.Log.Info($"Input is sampled once a frame (a press and release inside one frame are lost): {GlfwEvents.FailureReason}.");
        Raylib.SetWindowMinSize(240, 320);
        FitToMonitor(options.Width, options.Height);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>
    /// The open window's frames: each one paces itself, follows the window's size and focus, lets
    /// the sound join once it is ready, runs the engine's frame with the window's own keys, draws,
    /// and counts its figures; at the end it shuts the window down.
    /// </summary>
    sealed class WindowLoop
    {
        readonly Engine engine;
        readonly DesktopOptions options;
        readonly Task<RaylibAudioDevice?> soundWork;
        readonly bool pauseOnFocusLoss;
        readonly TextDrawer text;
        readonly SceneRenderer scene;
        readonly UIRenderer ui;
        readonly DesktopInput input;
        readonly Letterbox letterbox = new();
        readonly List<(int Frame, string Path)> pendingShots;
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly Action<string> apply;
        RaylibAudioDevice? sound;
        bool soundJoined;
        int targetFps = -1;
        int frames;
        bool seenFocus, focused = true;
        double last;

        public FrameStats Stats { get; } = new();

        public WindowLoop(Engine engine, DesktopOptions options, FontAtlas? font, Task<RaylibAudioDevice?> soundWork, bool pauseOnFocusLoss)
        {
            this.engine = engine;
            this.options = options;
            this.soundWork = soundWork;
            this.pauseOnFocusLoss = pauseOnFocusLoss;
            text = new TextDrawer(engine.Resources.ContentRoot, engine.Log, font);
            scene = new SceneRenderer(engine, text);
            ui = new UIRenderer(engine, text);
            ui.UnderOverlays = (w, h) => DrawMuteBadge(engine, w, h);
            input = new DesktopInput(engine);
            pendingShots = new List<(int Frame, string Path)>(options.Screenshots);
            last = clock.Elapsed.TotalSeconds;
            apply = key => ApplySetting(engine, key, options.Bench);
        }

        /// <summary>Takes the built scene's screen size, and from now on applies settings changed in the game (the settings screen, the fullscreen key) to the window at once.</summary>
        public void Start()
        {
            UpdateScreenSize(engine);
            engine.Settings.Changed += apply;
        }

        public bool Continues => !Raylib.WindowShouldClose() && !engine.App.QuitRequested && (options.MaxFrames is not int max || frames < max);

        public void RunFrame()
        {
            // ---- update
            double frameStart = clock.Elapsed.TotalSeconds;
            float dt = (float)(frameStart - last);
            last = frameStart;
            PaceFrameRate();
            (int windowWidth, int windowHeight, ViewRect view) = UpdateScreenSize(engine);
            bool paused = FollowFocus();
            if (!soundJoined && frames > 0 && soundWork.IsCompleted) (sound, soundJoined) = (AttachSound(engine, soundWork), true);
            options.BeforeFrame?.Invoke(engine, frames);
            long cpuStart = Stopwatch.GetTimestamp();
            if (!paused) Update(dt, view);
            else
            {
                input.Discard();
                // The game's frame (and with it the sound's) is skipped, but the stream still
                // plays: it is fed the held mix, which eases out and then stays silent instead of
                // breaking off where its last buffer ran out.
                sound?.Update();
            }
            scene.Prepare(view.Width, view.Height);
            double cpuMs = Stopwatch.GetElapsedTime(cpuStart).TotalMilliseconds;

            // ---- draw
            Draw(view, windowWidth, windowHeight);
            options.AfterFrame?.Invoke(engine, paused);
            Measure(frameStart, cpuMs);
            if (paused) Thread.Sleep(50);
        }

        void PaceFrameRate()
        {
            int wanted = options.Bench ? 0 : Math.Max(0, engine.Time.TargetFrameRate);
            if (wanted != targetFps) { Raylib.SetTargetFPS(wanted); targetFps = wanted; }
        }

        /// <summary>
        /// Raylib only flags focus; the change is turned into the focus hook here. Some window
        /// systems (a bare X server) never report focus at all: then there is nothing to lose.
        /// Gives whether the window holds the game this frame (focus lost, with pause on focus loss).
        /// </summary>
        bool FollowFocus()
        {
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused) seenFocus = true;
            if (seenFocus && nowFocused != focused && !options.KeepFocus)
            {
                focused = nowFocused;
                if (!focused) input.Cancel();
                engine.App.SetFocus(focused);
            }
            return pauseOnFocusLoss && seenFocus && !focused;
        }

        /// <summary>The frame's input, the engine's frame, then the window's own keys: fullscreen and Alt+F4.</summary>
        void Update(float dt, ViewRect view)
        {
            input.Poll(dt, view);
            engine.Frame(options.FrameLength?.Invoke(dt) ?? dt);
            if (engine.Input.Bindings.Pressed(engine.Input, KeyAction.Fullscreen))
                SettingsFile.Change(engine, InputSettings.Fullscreen, !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            if (input.AltF4)
            {
                engine.Log.Info("Alt+F4: the game ends.");
                engine.App.Quit();
            }
        }

        /// <summary>The frame in view pixels into the letterbox, then the letterbox into the window; screenshots are read before the swap.</summary>
        void Draw(ViewRect view, int windowWidth, int windowHeight)
        {
            int width = view.Width, height = view.Height;
            letterbox.Begin(view);
            text.BeginFrame();
            scene.Draw(width, height);
            ui.Draw(width, height);
            DrawEdgeGlow(engine, width, height);
            letterbox.End(view.HasBars(windowWidth, windowHeight));
            Raylib.BeginDrawing();
            letterbox.Present(view, windowWidth, windowHeight);
            frames++;
            string? shotPath = null;
            if (maskKinds.Length > 0)
                foreach (var shot in pendingShots) if (shot.Frame <= frames) shotPath = shot.Path;
            TakeScreenshots(pendingShots, frames, engine.Log);
            if (shotPath != null) TakeMaskShots(view, windowWidth, windowHeight, shotPath);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// A developer's measure, only with TRESS_MASKS set (kinds split by commas: saw, phone, gum,
        /// shampoo, men, rival, her, hair): the frame just saved is drawn again per kind, black but for
        /// that kind's objects in flat white (her hair's strands, rim and edge in three greys), and
        /// saved beside it as NAME-mask-KIND.png, so that tools/looks/ring_contrast.py and
        /// hair_contrast.py can read each object's pixels and the ground round them. Last, the
        /// frame's labels and interface alone over magenta, saved as NAME-mask-cover.png: what of the
        /// frame they cover is neither a thing nor its ground.
        /// The window then shows the last mask for that one frame.
        /// </summary>
        void TakeMaskShots(ViewRect view, int windowWidth, int windowHeight, string shotPath)
        {
            string name = Path.ChangeExtension(shotPath, null);
            foreach (string kind in maskKinds) SaveMask(view, windowWidth, windowHeight, kind, name + "-mask-" + kind + ".png");
            SaveMask(view, windowWidth, windowHeight, null, name + "-mask-cover.png");
        }

        /// <summary>Draws the frame again as the mask of <paramref name="kind"/> (null: the labels and interface alone over magenta), shows it and saves it to <paramref name="path"/>.</summary>
        void SaveMask(ViewRect view, int windowWidth, int windowHeight, string? kind, string path)
        {
            Raylib.EndDrawing();
            letterbox.Begin(view);
            if (kind != null) scene.DrawMask(view.Width, view.Height, kind);
            else
            {
                scene.DrawLabelsOnly(view.Width, view.Height, new Raylib_cs.Color((byte)255, (byte)0, (byte)255, (byte)255));
                ui.Draw(view.Width, view.Height);
                DrawEdgeGlow(engine, view.Width, view.Height);
            }
            letterbox.End(false);
            Raylib.BeginDrawing();
            letterbox.Present(view, windowWidth, windowHeight);
            SaveScreenshot(path, frames, engine.Log);
        }

        readonly string[] maskKinds = (Environment.GetEnvironmentVariable("TRESS_MASKS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        void Measure(double frameStart, double cpuMs)
        {
            if (frames == 1)
            {
                Stats.FirstFrameSeconds = options.StartTime?.Elapsed.TotalSeconds ?? clock.Elapsed.TotalSeconds;
                engine.Log.Info($"First frame drawn {Stats.FirstFrameSeconds * 1000:F0} ms after start.");
            }
            Stats.Add((clock.Elapsed.TotalSeconds - frameStart) * 1000, cpuMs, scene.DrawCalls + 1);
        }

        public void WarnOfScreenshotsNotTaken()
        {
            foreach (var (frame, path) in pendingShots)
                engine.Log.Warning($"Screenshot of frame {frame} ({path}) was not taken: the run ended after {frames} frames.");
        }

        // ---- shut-down
        public void ShutDown(bool built)
        {
            letterbox.Dispose();
            engine.Settings.Changed -= apply;
            engine.Log.Notice(Raylib.WindowShouldClose() ? $"The window was closed after {frames} frames." : $"The game ended after {frames} frames.");
            ui.Dispose();
            scene.Dispose();
            text.Dispose();
            GlfwEvents.Uninstall();
            // A run that ended before the sound was ready still loads it, so that every window run
            // reports its sound (or its warning) once.
            if (!soundJoined && built) sound = AttachSound(engine, soundWork);
            engine.Audio.Detach();
            sound?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Waits for the sound worker and hands its device to the game; null when there is none.</summary>
    static RaylibAudioDevice? AttachSound(Engine engine, Task<RaylibAudioDevice?> soundWork)
    {
        RaylibAudioDevice? sound = soundWork.GetAwaiter().GetResult();
        if (sound != null) engine.Audio.Attach(sound);
        return sound;
    }

    /// <summary>The window's icon, drawn by tools/IconGen into content/icon.png.</summary>
    static void SetIcon(Engine engine)
    {
        string path = Path.Combine(engine.Resources.ContentRoot, "icon.png");
        if (!File.Exists(path))
        {
            engine.Log.Warning($"Window icon {path} is missing; the window keeps the system's icon.");
            return;
        }
        RlImage icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        else engine.Log.Warning($"Window icon {path} could not be read.");
        Raylib.UnloadImage(icon);
    }

    static void ApplySetting(Engine engine, string key, bool bench)
    {
        if (key == AppSettings.ScreenShake.Key) engine.Render.Effects.ShakeEnabled = engine.Settings.Get(AppSettings.ScreenShake);
        else if (key == InputSettings.Fullscreen.Key)
        {
            if (engine.Settings.Get(InputSettings.Fullscreen) != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                Raylib.ToggleBorderlessWindowed();
        }
        else if (key == InputSettings.VSync.Key && !bench)
        {
            if (engine.Settings.Get(InputSettings.VSync)) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Keeps the window inside a small screen, with the same shape.</summary>
    static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        float k = MathF.Min(1f, MathF.Min(mw * 0.95f / width, mh * 0.9f / height));
        if (k >= 1f) return;
        Raylib.SetWindowSize((int)(width * k), (int)(height * k));
        Raylib.SetWindowPosition((int)((mw - width * k) / 2), (int)((mh - height * k) / 2));
    }

    /// <summary>The window's size and the portrait view in it; the game's screen is the view.</summary>
    static (int Width, int Height, ViewRect View) UpdateScreenSize(Engine engine)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        ViewRect view = ViewRect.Fit(w, h);
        engine.App.ScreenWidth = view.Width;
        engine.App.ScreenHeight = view.Height;
        return (w, h, view);
    }

    /// <summary>The haptic glow: a thin band along each edge of the view, brightest at the edge and fading inwards.</summary>
    static void DrawEdgeGlow(Engine engine, int width, int height)
    {
        ScreenEffects fx = engine.Render.Effects;
        float k = fx.GlowStrength(engine.Time.RealtimeSinceStartup);
        if (k <= 0) return;
        Raylib_cs.Color edge = SceneRenderer.ToRl(fx.GlowColor with { A = fx.GlowColor.A * k });
        Raylib_cs.Color clear = edge with { A = 0 };
        int band = Math.Max(4, Math.Min(width, height) / 40);
        Raylib.DrawRectangleGradientV(0, 0, width, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
    }

    /// <summary>
    /// For a moment after the mute is switched (M, the settings screen): a small speaker in the
    /// top right corner, crossed out when muted and with its sound waves when not, on a dark disc
    /// so that it reads over any scenery. Drawn under the menus and other overlays, which hide it.
    /// </summary>
    static void DrawMuteBadge(Engine engine, int width, int height)
    {
        float k = engine.Audio.MuteBadge;
        if (k <= 0) return;
        float size = Math.Max(18, Math.Min(width, height) * 0.06f);
        var c = new Vector2(width - size * 1.1f, height * 0.16f);
        byte a = (byte)(255 * k);
        var ink = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, a);
        Raylib.DrawCircleV(c, size * 0.75f, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(150 * k)));
        float u = size / 8;
        // The speaker: a box and its cone opening to the right.
        Raylib.DrawRectangleV(new Vector2(c.X - 3.2f * u, c.Y - 1.2f * u), new Vector2(1.6f * u, 2.4f * u), ink);
        Raylib.DrawTriangle(new Vector2(c.X - 1.8f * u, c.Y - 1.2f * u), new Vector2(c.X - 1.8f * u, c.Y + 1.2f * u), new Vector2(c.X + 0.6f * u, c.Y + 3.2f * u), ink);
        Raylib.DrawTriangle(new Vector2(c.X - 1.8f * u, c.Y - 1.2f * u), new Vector2(c.X + 0.6f * u, c.Y + 3.2f * u), new Vector2(c.X + 0.6f * u, c.Y - 3.2f * u), ink);
        if (engine.Audio.Muted)
        {
            var red = new Raylib_cs.Color((byte)255, (byte)80, (byte)90, a);
            Raylib.DrawLineEx(new Vector2(c.X + 1.6f * u, c.Y - 1.6f * u), new Vector2(c.X + 4.0f * u, c.Y + 1.6f * u), 0.8f * u, red);
            Raylib.DrawLineEx(new Vector2(c.X + 1.6f * u, c.Y + 1.6f * u), new Vector2(c.X + 4.0f * u, c.Y - 1.6f * u), 0.8f * u, red);
        }
        else
        {
            Raylib.DrawRing(new Vector2(c.X + 0.4f * u, c.Y), 1.8f * u, 2.5f * u, -50, 50, 12, ink);
            Raylib.DrawRing(new Vector2(c.X + 0.4f * u, c.Y), 3.2f * u, 3.9f * u, -50, 50, 12, ink);
        }
    }

    /// <summary>Saves the screenshots due by <paramref name="frame"/> and takes them off <paramref name="pending"/>.</summary>
    static void TakeScreenshots(List<(int Frame, string Path)> pending, int frame, DebugLog log)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Frame > frame) continue;
            string path = pending[i].Path;
            pending.RemoveAt(i);
            SaveScreenshot(path, frame, log);
        }
    }

    /// <summary>
    /// Saves what the window shows now as PNG at a full path (its folder made if need be). Raylib's
    /// own screenshot writes into the working folder whatever the path, so the frame is read back
    /// and exported here instead.
    /// </summary>
    static void SaveScreenshot(string shotPath, int frame, DebugLog log)
    {
        string path = Path.GetFullPath(shotPath);
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (dir != null) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for {path} could not be made: {ex.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        RlImage img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) log.Info($"Screenshot of frame {frame} saved to {path}");
        else log.Error($"Screenshot of frame {frame} could not be written to {path}");
    }
}
