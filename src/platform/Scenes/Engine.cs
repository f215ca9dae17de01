using System.Numerics;

namespace TressRun.Platform;

/// <summary>Options for creating an <see cref="Engine"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>Where prefs.json and log.txt live; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDir { get; set; }
    public string ContentRoot { get; set; } = Resources.DefaultContentRoot;
    public int Seed { get; set; } = 1;
    public IClock? Clock { get; set; }
    public Settings? Settings { get; set; }
    public DebugLog? Log { get; set; }
    /// <summary>
    /// Another game holds the data folder (see <see cref="DataFolderLock"/>): the log is appended
    /// to without moving the previous run's file aside, and the preferences and settings stay in
    /// memory, neither file written.
    /// </summary>
    public bool SharedDataFolder { get; set; }
}

/// <summary>
/// The engine: owns the objects, the frame loop, time, timed sequences, input, preferences, the
/// log, random numbers, scenes and the SDK seams. It knows nothing of windows or drawing: a host
/// (headless or desktop) calls <see cref="Frame"/> once per frame and a renderer reads the scene.
///
/// One frame: input becomes this frame's; pending first runs; the fixed physics steps that are due
/// (each: per-step hooks, the physics step, its contacts); interface pointer events; per-frame
/// hooks; timed sequences and delayed calls; late hooks; tweens; then destruction, list sweeping
/// and any scene swap, at the end of the frame; last the sound's tick (pause, volumes, music
/// fades). A host draws after the frame, objects moved in physics steps at their blend between the
/// last two steps (<see cref="StepInterpolation"/>).
///
/// This file holds the engine's services and the frame loop with the hooks it dispatches; the
/// objects' lifecycle (builds that hold hooks back, activation, creation, destruction, finding) is
/// in Engine.Objects.cs.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    readonly HookList updaters = new(c => c.updateSlot, (c, s) => c.updateSlot = s);
    readonly HookList fixedUpdaters = new(c => c.fixedSlot, (c, s) => c.fixedSlot = s);
    readonly HookList lateUpdaters = new(c => c.lateSlot, (c, s) => c.lateSlot = s);
    readonly HookList focusListeners = new(c => c.focusSlot, (c, s) => c.focusSlot = s);
    readonly HookList pointerHandlers = new(c => c.pointerSlot, (c, s) => c.pointerSlot = s);
    readonly List<Component> startQueue = new();
    readonly List<(GameObject obj, double due)> timedDestroys = new();
    readonly List<(GameObject obj, double due, int activation)> timedDeactivations = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<GameObject> deferred = new();
    readonly List<Action> mainThreadQueue = new();
    readonly List<Action> mainThreadSwap = new();
    readonly object mainThreadGate = new();
    readonly PointerEventData pointerEvent = new();
    int deferDepth;
    double fixedAccumulator;
    Scene? buildScene;
    bool disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        current = this;
        Clock = options.Clock ?? new StopwatchClock();
        Log = options.Log ?? new DebugLog();
        Time = new EngineTime(Clock);
        Log.AttachClock(() => Time.RealtimeSinceStartup);
        DataDir = options.DataDir;
        if (DataDir != null)
        {
            try { Directory.CreateDirectory(DataDir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The game still runs: preferences live in memory and the log goes to the console.
                Log.Error($"Data folder {DataDir} could not be created ({ex.Message}); preferences are kept in memory only.");
                DataDir = null;
            }
            if (DataDir != null) Log.OpenFile(Path.Combine(DataDir, "log.txt"), rotate: !options.SharedDataFolder);
        }
        Settings = options.Settings ?? new Settings();
        Settings.AttachLog(Log);
        if (options.SharedDataFolder) Settings.PlayerFileWritable = false;
        Prefs = new Preferences(DataDir, Log, writable: !options.SharedDataFolder);
        Random = new GameRandom(options.Seed);
        Input = new Input();
        Input.Bindings.Load(Settings, Log);
        Settings.Changed += key => { if (key.StartsWith("keys.", StringComparison.Ordinal)) Input.Bindings.Load(Settings, Log); };
        Resources = new Resources(options.ContentRoot, Log);
        App = new Application(this);
        Services = new Services();
        Services.Set<IHaptics>(new LoggingHaptics(Log));
        Coroutines = new CoroutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenRunner(this);
        UI = new UISystem(this);
        Render = new RenderRegistry();
        Audio = new Audio(this);
        Scenes = new SceneManager(this);
        Shared = new SharedInstances();
        PersistentScene = new Scene(this, "DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene(this, "Untitled") { IsLoaded = true };
    }

    /// <summary>The engine of the current thread: the one last created or running a frame on it.</summary>
    public static Engine? Current => current;

    public IClock Clock { get; }
    public EngineTime Time { get; }
    public DebugLog Log { get; }
    public string? DataDir { get; }
    public Settings Settings { get; }
    public Preferences Prefs { get; }
    public GameRandom Random { get; }
    public Input Input { get; }
    public Resources Resources { get; }
    public Application App { get; }
    public Services Services { get; }
    public CoroutineRunner Coroutines { get; }
    public InvokeScheduler Invokes { get; }
    public TweenRunner Tweens { get; }
    public UISystem UI { get; }
    public RenderRegistry Render { get; }
    /// <summary>The drawn blend of objects moved in physics steps.</summary>
    public StepInterpolation Interpolation { get; } = new();
    /// <summary>Sound effects and music; silent until a host attaches a device.</summary>
    public Audio Audio { get; }
    public SceneManager Scenes { get; }
    /// <summary>The managers of which the scene holds one (see <see cref="SharedInstances"/>).</summary>
    public SharedInstances Shared { get; }
    public Scene ActiveScene { get; internal set; }
    public Scene PersistentScene { get; }
    /// <summary>The physics simulation; set by the physics layer when it is created.</summary>
    public IPhysicsStepper? Physics { get; set; }
    /// <summary>Exceptions caught in hooks since start.</summary>
    public int ExceptionCount { get; private set; }

    public IHaptics Haptics => Services.Get<IHaptics>()!;

    internal Scene SceneForNewObjects => buildScene ?? ActiveScene;
    internal bool IsDeferringActivation => deferDepth > 0;

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Frame(float deltaSeconds)
    {
        current = this;
        RunMainThreadQueue();
        Input.BeginFrame();
        Time.BeginFrame(deltaSeconds);
        Time.StepsThisFrame = 0;
        RunStarts();
        RunFixedSteps();
        DispatchPointerEvents();
        RunStarts();
        RunHook<UpdateHook>(updaters);
        Coroutines.Tick();
        Invokes.Tick();
        RunHook<LateUpdateHook>(lateUpdaters);
        Tweens.Tick();
        EndOfFrame();
        Audio.Tick(Time.UnscaledDeltaTime);
        Time.EndFrame();
    }

    void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (fixedAccumulator >= step - 1e-7 && steps < Time.MaxStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Interpolation.BeginStep();
            RunHook<FixedUpdateHook>(fixedUpdaters);
            if (Physics != null)
            {
                try { Physics.Step(step); }
                catch (Exception ex) { ReportFailure("physics step", ex); }
            }
            Time.FixedTime += step;
            Time.TotalSteps++;
            Time.InFixedStep = false;
            Interpolation.EndStep();
        }
        // A frame that needed more steps than allowed drops the rest instead of spiralling.
        if (steps == Time.MaxStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0;
        Time.StepsThisFrame = steps;
        Interpolation.Fraction = step > 0 ? (float)Math.Clamp(fixedAccumulator / step, 0, 1) : 1f;
    }

    // The per-frame loops: one generic body, specialised by the JIT for each hook struct, so the
    // call is direct and nothing is looked up per component.
    interface IHook
    {
        void Call(Component c);
        string Name { get; }
    }

    struct UpdateHook : IHook
    {
        public readonly void Call(Component c) => c.Update();
        public readonly string Name => nameof(Component.Update);
    }

    struct FixedUpdateHook : IHook
    {
        public readonly void Call(Component c) => c.FixedUpdate();
        public readonly string Name => nameof(Component.FixedUpdate);
    }

    struct LateUpdateHook : IHook
    {
        public readonly void Call(Component c) => c.LateUpdate();
        public readonly string Name => nameof(Component.LateUpdate);
    }

    void RunHook<THook>(HookList list) where THook : struct, IHook
    {
        // Only the entries present now are visited. A hook that enables a component may grow the
        // list into a new array; the old one still holds these entries, and a component disabled
        // meanwhile is caught by its live flag.
        ReadOnlySpan<Component?> items = list.Items.AsSpan(0, list.Count);
        foreach (Component? c in items)
        {
            // Not yet started components wait for their first run, which comes first.
            if (c == null || !c.live || !c.started) continue;
            try { default(THook).Call(c); }
            catch (Exception ex) { ReportException(c, default(THook).Name, ex); }
        }
    }

    void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            Component c = startQueue[i];
            c.startQueued = false;
            if (!c.live || c.started) continue;
            c.started = true;
            try { c.Start(); }
            catch (Exception ex) { ReportException(c, "Start", ex); }
        }
        startQueue.Clear();
    }

    void DispatchPointerEvents()
    {
        IReadOnlyList<InputEvent> events = Input.FrameEvents;
        Vector2 last = Input.lastEventPosition;
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent raw = events[i];
            PointerEventKind kind;
            switch (raw.Kind)
            {
                case InputEventKind.PointerDown: kind = PointerEventKind.Press; break;
                case InputEventKind.PointerUp: kind = PointerEventKind.Release; break;
                case InputEventKind.PointerMove: kind = Input.gestureDown ? PointerEventKind.Drag : PointerEventKind.Move; break;
                default: continue;
            }
            Vector2 delta = kind == PointerEventKind.Press ? Vector2.Zero : raw.Position - last;
            last = raw.Position;
            PointerEventKind routed = raw.Kind == InputEventKind.PointerMove ? PointerEventKind.Move : kind;
            if (kind == PointerEventKind.Press) Input.gestureDown = true;
            else if (kind == PointerEventKind.Release) Input.gestureDown = false;
            if (UI.RoutePointer(routed, raw.Position) || Input.GamePointerBlocked) continue;
            pointerEvent.Kind = kind;
            pointerEvent.Position = raw.Position;
            pointerEvent.Delta = delta;
            pointerEvent.Source = raw.Source;
            int n = pointerHandlers.Count;
            for (int h = 0; h < n; h++)
            {
                Component? c = pointerHandlers[h];
                if (c == null || !c.live) continue;
                try { ((IPointerEventHandler)c).OnPointerEvent(pointerEvent); }
                catch (Exception ex) { ReportException(c, "OnPointerEvent", ex); }
            }
        }
        Input.lastEventPosition = last;
    }

    void EndOfFrame()
    {
        if (timedDestroys.Count > 0)
        {
            double now = Time.TimeAsDouble + 1e-6;
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].due > now) continue;
                GameObject go = timedDestroys[i].obj;
                timedDestroys.RemoveAt(i);
                QueueDestroy(go);
            }
        }
        if (timedDeactivations.Count > 0)
        {
            double now = Time.TimeAsDouble + 1e-6;
            for (int i = timedDeactivations.Count - 1; i >= 0; i--)
            {
                (GameObject go, double due, int activation) = timedDeactivations[i];
                if (due > now) continue;
                timedDeactivations.RemoveAt(i);
                if (go.activations == activation) go.SetActive(false);
            }
        }
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        updaters.Sweep();
        fixedUpdaters.Sweep();
        lateUpdaters.Sweep();
        focusListeners.Sweep();
        pointerHandlers.Sweep();
        Scenes.CommitPending();
    }

    // ---------------------------------------------------------------- main-thread work

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void RunOnMainThread(Action action)
    {
        lock (mainThreadGate) mainThreadQueue.Add(action);
    }

    void RunMainThreadQueue()
    {
        lock (mainThreadGate)
        {
            if (mainThreadQueue.Count == 0) return;
            mainThreadSwap.AddRange(mainThreadQueue);
            mainThreadQueue.Clear();
        }
        foreach (Action a in mainThreadSwap)
        {
            try { a(); }
            catch (Exception ex) { ReportFailure("main-thread callback", ex); }
        }
        mainThreadSwap.Clear();
    }

    // ---------------------------------------------------------------- dispatch

    internal void DispatchTrigger(GameObject go, Collider other, bool enter)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.live) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) { ReportException(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex); }
        }
    }

    internal void DispatchCollision(GameObject go, Collision collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.live) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception ex) { ReportException(c, "OnCollisionEnter", ex); }
        }
    }

    internal void DispatchJointBreak(GameObject go, float force)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.live) continue;
            try { c.OnJointBreak(force); }
            catch (Exception ex) { ReportException(c, "OnJointBreak", ex); }
        }
    }

    internal void DispatchFocus(bool hasFocus)
    {
        if (!hasFocus) Input.ReleaseAll();
        Audio.UpdatePause();
        int n = focusListeners.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = focusListeners[i];
            if (c == null || !c.live) continue;
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception ex) { ReportException(c, "OnApplicationFocus", ex); }
        }
    }

    /// <summary>Logs an exception thrown outside a component's hook (a callback, the physics step); the frame goes on.</summary>
    public void ReportFailure(string where, Exception ex)
    {
        ExceptionCount++;
        Log.Error($"Exception in {where}: {ex}");
        ExceptionCaught?.Invoke();
    }

    /// <summary>Raised after a caught exception has been counted and logged (the shell writes a crash replay).</summary>
    public event Action? ExceptionCaught;

    /// <summary>Logs an exception thrown by a component's hook; the frame goes on.</summary>
    public void ReportException(Component c, string hook, Exception ex)
    {
        ExceptionCount++;
        // A destroyed component still knows its object, which is what the line must name.
        string obj = SafeName(c);
        Log.Error($"Exception in {obj} / {c.GetType().Name}.{hook}: {ex}");
        ExceptionCaught?.Invoke();
    }

    static string SafeName(Component c)
    {
        try { return c.GameObject.Name; } catch (InvalidOperationException) { return "(unattached)"; }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        current = this;
        DestroyScene(ActiveScene);
        DestroyScene(PersistentScene);
        (Physics as IDisposable)?.Dispose();
        Physics = null;
        Log.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>Components that keep themselves in an engine-wide registry while live (cameras, buttons, renderers).</summary>
internal interface IRegistered
{
    void Register(Engine engine, bool live);
    void Unregister(Engine engine);
}
