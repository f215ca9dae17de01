using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// A node of the scene: a transform, an active flag, a tag and attached components.
/// A new object joins the scene currently being built or, outside a build, the active scene of
/// <see cref="Engine.Current"/>.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool constructed;
    /// <summary>The number of the deferred build that activated this object (see Engine.FlushDeferred).</summary>
    internal int flushBatch;
    internal bool destroyed;
    internal bool destroyQueued;
    // Counts the turns from inactive to active, so a timed deactivation asked for in one spell of
    // activity never ends a later one.
    internal int activations;

    public GameObject(string name = "GameObject")
    {
        Engine engine = Engine.Current ?? throw new InvalidOperationException("A GameObject needs a running Engine (Engine.Current is null).");
        Name = name;
        Engine = engine;
        Transform = new Transform(this);
        Scene = engine.SceneForNewObjects;
        Scene.AddRoot(this);
        constructed = !engine.IsDeferringActivation;
        if (!constructed) engine.RegisterDeferred(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (Type t in componentTypes) AddComponent(t);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Engine Engine { get; }
    public Scene Scene { get; private set; }
    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed => destroyed;

    /// <summary>True when this object and all its ancestors are active (and it was not destroyed).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    public override string ToString() => Name;

    /// <summary>Activates or deactivates; hooks of the affected components run immediately.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (value) activations++;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive || !constructed) return;
        if (now) Engine.ActivateTree(this);
        else Engine.DeactivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}."));
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        c.Bind(this);
        components.Add(c);
        if (constructed && ActiveInHierarchy) Engine.ActivateComponent(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only view would box its enumerator on every call.
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            T? found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Creates a child object at a local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    internal void MoveToScene(Scene target)
    {
        if (Scene == target) return;
        bool isRoot = Transform.Parent == null;
        if (isRoot) Scene.RemoveRoot(this);
        Scene = target;
        if (isRoot) target.AddRoot(this);
        foreach (Transform child in Transform.Children) child.GameObject.MoveToScene(target);
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
    }

    // Contact delivery, used by the physics layer after each step. Every enabled component
    // of this object receives the call; exceptions are caught per component.
    public void SendTriggerEnter(Collider other) => Engine.DispatchTrigger(this, other, enter: true);
    public void SendTriggerExit(Collider other) => Engine.DispatchTrigger(this, other, enter: false);
    public void SendCollisionEnter(Collision collision) => Engine.DispatchCollision(this, collision);
    public void SendJointBreak(float force) => Engine.DispatchJointBreak(this, force);
}
