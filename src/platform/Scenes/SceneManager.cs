namespace TressRun.Platform;

/// <summary>A background scene load: progress rises to 0.9 and holds there until activation is allowed.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>0 to 0.9 while loading; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load holds at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scenes registered by name as builder code. Loading replaces the active scene at the end of the
/// frame (objects marked persistent stay); a background load prepares over a few frames of real
/// time and swaps when activation is allowed.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<AsyncOperation> loading = new();
    readonly List<Action> afterFirstLoad = new();
    string? pendingLoad;
    bool firstLoaded;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>Real seconds a background load takes to reach 0.9.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.4f;

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Runs once after the application's first scene has loaded (or at once if it already has).</summary>
    public void RunAfterFirstSceneLoad(Action action)
    {
        if (firstLoaded) action();
        else afterFirstLoad.Add(action);
    }

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Error($"Scene '{name}' is not registered; load ignored.");
            return;
        }
        pendingLoad = name;
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!builders.ContainsKey(name))
        {
            engine.Log.Error($"Scene '{name}' is not registered; background load ignored.");
            return op;
        }
        loading.Add(op);
        return op;
    }

    /// <summary>Builds and activates a scene right now (start-up, tests). Use <see cref="LoadScene"/> from hooks.</summary>
    public Scene LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out Action<Scene>? builder))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        engine.MakeCurrent();
        Scene old = engine.ActiveScene;
        engine.DestroyScene(old);
        Scene scene = engine.BeginSceneBuild(name);
        engine.ActiveScene = scene;
        try { engine.Build(() => { builder(scene); return scene; }); }
        finally { engine.EndSceneBuild(); }
        scene.IsLoaded = true;
        if (SceneLoaded != null)
        {
            try { SceneLoaded(scene); }
            catch (Exception ex) { engine.ReportFailure($"scene-loaded callback of '{name}'", ex); }
        }
        if (!firstLoaded)
        {
            firstLoaded = true;
            foreach (Action a in afterFirstLoad)
            {
                try { a(); } catch (Exception ex) { engine.ReportFailure("after-first-scene hook", ex); }
            }
            afterFirstLoad.Clear();
        }
        return scene;
    }

    internal void CommitPending()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            AsyncOperation op = loading[i];
            if (op.Progress < 0.9f)
            {
                float rate = BackgroundLoadSeconds <= 0 ? 1f : 0.9f * engine.Time.UnscaledDeltaTime / BackgroundLoadSeconds;
                op.Progress = MathF.Min(0.9f, op.Progress + MathF.Max(rate, 0.0001f));
            }
            if (op.Progress >= 0.9f && op.AllowSceneActivation && pendingLoad == null)
            {
                pendingLoad = op.SceneName;
                loading.RemoveAt(i);
                Swap(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
                try { op.RaiseCompleted(); }
                catch (Exception ex) { engine.ReportFailure($"completion callback of the load of '{op.SceneName}'", ex); }
                return;
            }
        }
        if (pendingLoad != null) Swap(pendingLoad);
    }

    // A swap runs at the end of a frame, outside any hook: a failing builder is logged and the
    // frame loop goes on with whatever the builder made.
    void Swap(string name)
    {
        pendingLoad = null;
        try { LoadNow(name); }
        catch (Exception ex) { engine.ReportFailure($"the load of scene '{name}'", ex); }
    }
}
