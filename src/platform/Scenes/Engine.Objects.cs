using System.Numerics;

namespace TressRun.Platform;

// The objects' lifecycle: builds whose hooks wait for the build to finish, activation and
// deactivation of trees, creation, destruction (queued to the end of the frame or at once), finding.
public sealed partial class Engine
{
    // ---------------------------------------------------------------- activation

    /// <summary>
    /// Builds objects with their hooks held back until the build is complete, so that fields set by
    /// the builder are in place before Awake and OnEnable run.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        deferDepth++;
        try { return build(); }
        finally
        {
            // Even a build that threw activates what it made, so no object is left half-born.
            deferDepth--;
            if (deferDepth == 0) FlushDeferred();
        }
    }

    internal void RegisterDeferred(GameObject go) => deferred.Add(go);

    int flushNumber;

    void FlushDeferred()
    {
        if (deferred.Count == 0) return;
        var batch = new List<GameObject>(deferred);
        deferred.Clear();
        // The batch's objects carry its number, so finding whether a parent is of the batch needs
        // no set of them (a game scene's build holds some 16,000).
        int number = ++flushNumber;
        foreach (GameObject go in batch)
        {
            go.constructed = true;
            go.flushBatch = number;
        }
        // Only the tops of the built trees are walked; ActivateTree reaches the rest in order.
        foreach (GameObject go in batch)
        {
            if (go.destroyed) continue;
            Transform? p = go.Transform.Parent;
            if (p != null && p.GameObject.flushBatch == number) continue;
            if (go.ActiveInHierarchy) ActivateTree(go);
        }
    }

    internal void ActivateTree(GameObject go)
    {
        if (!go.constructed || go.destroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.ActiveInHierarchy) return; // a hook deactivated it again
            Component c = comps[i];
            ActivateComponent(c);
            // A component that destroyed itself in Awake (a second shared instance) left the list.
            if (i < comps.Count && comps[i] != c) i--;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.ActiveSelf && go.ActiveInHierarchy) ActivateTree(child);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception ex) { ReportException(c, "Awake", ex); }
        }
        if (c.Enabled && !c.live && c.GameObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.live || c.destroyed) return;
        c.live = true;
        HookMask h = c.hooks;
        if ((h & HookMask.Update) != 0) updaters.Add(c);
        if ((h & HookMask.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((h & HookMask.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((h & HookMask.Focus) != 0) focusListeners.Add(c);
        if ((h & HookMask.Pointer) != 0) pointerHandlers.Add(c);
        if (!c.started && !c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        if (c is IRegistered r) r.Register(this, true);
        try { c.OnEnable(); }
        catch (Exception ex) { ReportException(c, "OnEnable", ex); }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.live) return;
        c.live = false;
        updaters.Remove(c);
        fixedUpdaters.Remove(c);
        lateUpdaters.Remove(c);
        focusListeners.Remove(c);
        pointerHandlers.Remove(c);
        if (c is IRegistered r) r.Register(this, false);
        try { c.OnDisable(); }
        catch (Exception ex) { ReportException(c, "OnDisable", ex); }
    }

    internal void DeactivateTree(GameObject go)
    {
        // Children first would differ only in order of OnDisable calls; parents go first.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        Coroutines.StopAllOn(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    // ---------------------------------------------------------------- creation and destruction

    /// <summary>Copies a template into the scene at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        current = this;
        GameObject go = Build(() =>
        {
            GameObject built = prefab.Build();
            if (parent != null) built.Transform.SetParent(parent, false);
            built.Transform.Position = position;
            built.Transform.Rotation = rotation;
            return built;
        });
        return go;
    }

    /// <summary>
    /// Builds a copy of a template that stays inactive, at the template's own pose: a pool's spare,
    /// whose hooks first run when it is activated.
    /// </summary>
    public GameObject InstantiateInactive(Prefab prefab)
    {
        current = this;
        return Build(() =>
        {
            GameObject built = prefab.Build();
            built.SetActive(false);
            return built;
        });
    }

    /// <summary>
    /// Deactivates an object after a delay in game seconds, at the end of the frame where
    /// <see cref="Destroy"/> with that delay would destroy it: how a pooled object that stands in for
    /// a short-lived copy goes. The request lapses if the object is deactivated sooner, so it never
    /// ends a later use of the same object.
    /// </summary>
    public void Deactivate(GameObject go, float delaySeconds)
    {
        if (go.destroyed || !go.ActiveSelf) return;
        timedDeactivations.Add((go, Time.TimeAsDouble + Math.Max(0f, delaySeconds), go.activations));
    }

    /// <summary>Destroys an object at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(GameObject go, float delaySeconds = 0f)
    {
        if (go.destroyed || go.destroyQueued) return;
        if (delaySeconds > 0f) timedDestroys.Add((go, Time.TimeAsDouble + delaySeconds));
        else QueueDestroy(go);
    }

    void QueueDestroy(GameObject go)
    {
        if (go.destroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        destroyQueue.Add(go);
    }

    /// <summary>Destroys an object and its children at once: OnDisable, then OnDestroy for each.</summary>
    public void DestroyImmediate(GameObject go) => DestroyNow(go);

    void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        if (go.ActiveInHierarchy && go.constructed) DeactivateTree(go);
        DestroyTree(go);
        Transform? parent = go.Transform.Parent;
        if (parent != null) parent.RemoveChildInternal(go.Transform);
        else go.Scene.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponentState(comps[i]);
        go.MarkDestroyed();
    }

    void DestroyComponentState(Component c)
    {
        if (c.destroyed) return;
        DisableComponent(c);
        Coroutines.StopAll(c);
        Invokes.CancelAll(c);
        bool wasAwake = c.awoken;
        c.MarkDestroyed();
        Shared.Release(c);
        if (c is IRegistered r) r.Unregister(this);
        if (!wasAwake) return;
        try { c.OnDestroy(); }
        catch (Exception ex) { ReportException(c, "OnDestroy", ex); }
    }

    internal void DestroyComponent(Component c)
    {
        DestroyComponentState(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        Transform root = go.Transform.Root;
        root.GameObject.MoveToScene(PersistentScene);
    }

    /// <summary>Destroys every object of a scene at once (scene unload).</summary>
    internal void DestroyScene(Scene scene)
    {
        var roots = new List<GameObject>(scene.RootObjects);
        foreach (GameObject go in roots) DestroyNow(go);
        scene.IsLoaded = false;
    }

    internal Scene BeginSceneBuild(string name)
    {
        var scene = new Scene(this, name);
        buildScene = scene;
        return scene;
    }

    internal void EndSceneBuild() => buildScene = null;

    // ---------------------------------------------------------------- finding

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene s in LoadedScenes())
            foreach (GameObject root in s.RootObjects)
            {
                T? c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Scene s in LoadedScenes())
            foreach (GameObject root in s.RootObjects)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (Scene s in LoadedScenes())
            foreach (GameObject root in s.RootObjects)
            {
                GameObject? hit = FindIn(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject? hit = FindIn(t.GetChild(i).GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }
}
