using System.Collections;
using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Hook order, per component:
/// 1. <see cref="Awake"/>: once, the first time its object is active in the hierarchy
///    (for a freshly built scene or template, every <see cref="Engine.Build{T}"/> and
///    <c>Instantiate</c>, after the whole build has finished, so a builder can set fields first).
/// 2. <see cref="OnEnable"/>: each time it becomes enabled on an active object.
/// 3. <see cref="Start"/>: once, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>.
///    All objects of a freshly loaded scene are enabled before any Start runs.
/// 4. Each frame (<see cref="Engine.Frame"/>), in this order:
///    a. callbacks queued for the main thread by other threads;
///    b. the input fed since the last frame becomes this frame's, in the order it came
///       (<see cref="Input.FrameEvents"/>, <see cref="Input.FrameStarted"/> for a recorder; a press
///       and its release in one frame are both kept; key and press flags are readable from here
///       on, in every hook of the frame);
///    c. <see cref="Start"/> of components that became live;
///    d. for every fixed 0.02 s physics step due this frame (at most
///       <see cref="EngineTime.MaxStepsPerFrame"/>): <see cref="FixedUpdate"/>, then the physics
///       step, then the contacts it found (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>,
///       <see cref="OnCollisionEnter"/>, <see cref="OnJointBreak"/>); each transform moved in the step
///       keeps its pose from before it; after the steps, <see cref="StepInterpolation.Fraction"/> is
///       the part of a step the frame's time has run past the last one;
///    e. the interface pointer events of the frame (buttons first, then
///       <see cref="IPointerEventHandler"/>);
///    f. <see cref="Start"/> of components made live since;
///    g. <see cref="Update"/>;
///    h. timed sequences (coroutines, <see cref="CoroutineRunner"/>), then delayed calls
///       (<c>Invoke</c>, <see cref="InvokeScheduler"/>);
///    i. <see cref="LateUpdate"/>;
///    j. tweens (<see cref="TweenRunner"/>);
///    k. the end of the frame: timed and queued destroys and deactivations, the hook lists swept,
///       a scene swap;
///    l. last the sound's tick (<see cref="TressRun.Platform.Audio.Tick"/>). A cue asked for in any
///       hook plays at once.
///    After the frame the host draws (the desktop's <c>SceneRenderer</c> reads
///    <see cref="Engine.Render"/>, its <c>UIRenderer</c> the canvases): a transform moved in the last
///    physics step (by a per-step hook, a contact hook or the physics write-back) is drawn at
///    <see cref="Transform.DrawnPosition"/>/<see cref="Transform.DrawnRotation"/>, between its poses
///    before and after that step by <see cref="StepInterpolation.Fraction"/>; the hooks always read
///    the physics pose. <c>tests/Platform.Tests/HookOrderTests.cs</c> holds this order.
/// 5. <see cref="OnApplicationFocus"/> whenever the window or an ad overlay changes focus.
/// 6. <see cref="OnDisable"/> when disabled or its object deactivated (timed sequences of the
///    component stop when the object is deactivated); <see cref="OnDestroy"/> when destroyed.
///
/// The per-frame, per-step and focus hooks are opt-in: the engine only loops over components
/// whose class overrides them. Objects destroyed during a frame are removed at its end.
/// An exception thrown by any hook (or timed sequence, delayed call or click listener) is caught
/// and logged as "Exception in OBJECT / COMPONENT.HOOK", counted in
/// <see cref="Engine.ExceptionCount"/>, and the frame goes on.
/// </summary>
public abstract class Component
{
    GameObject? gameObject;
    Engine? engine;
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;           // enabled and object active: receives hooks
    internal bool destroyed;
    internal HookMask hooks;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1, focusSlot = -1, pointerSlot = -1;
    internal bool startQueued;
    internal int sharedSlot = -1; // slot in the engine's shared instances, -1 when it holds none

    internal void Bind(GameObject go)
    {
        gameObject = go;
        engine = go.Engine;
        hooks = HookMaskCache.Of(GetType());
    }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => engine ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => destroyed;

    // Engine services, reached through the object's engine.
    public EngineTime Time => Engine.Time;
    public Input Input => Engine.Input;
    public Preferences Prefs => Engine.Prefs;
    public DebugLog Log => Engine.Log;
    public GameRandom Random => Engine.Random;
    public Audio Audio => Engine.Audio;

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject == null || !gameObject.constructed || !gameObject.ActiveInHierarchy || !awoken) return;
            if (value) Engine.EnableComponent(this);
            else Engine.DisableComponent(this);
        }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // Hooks. Overriding one opts the component into it.
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnJointBreak(float breakForce) { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // Timed sequences.
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Engine.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action action, float delaySeconds) => Engine.Invokes.Schedule(this, action, delaySeconds);
    public void CancelInvoke() => Engine.Invokes.CancelAll(this);
    public bool IsInvoking() => Engine.Invokes.Any(this);

    // Object helpers.
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Engine.Instantiate(prefab, position, rotation, parent);
    public GameObject Instantiate(Prefab prefab) => Engine.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null);
    public static void Destroy(GameObject? obj, float delaySeconds = 0f) => obj?.Engine.Destroy(obj, delaySeconds);
    public static void Destroy(Component? component) => component?.GameObject.Engine.DestroyComponent(component);
    /// <summary>Destroys an object and its children now rather than at the end of the frame.</summary>
    public static void DestroyImmediate(GameObject? obj) { if (obj != null) obj.Engine.DestroyImmediate(obj); }
    public void DontDestroyOnLoad(GameObject obj) => Engine.DontDestroyOnLoad(obj);

    internal void MarkDestroyed() { destroyed = true; live = false; }

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}

/// <summary>Which optional hooks a component class overrides.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Focus = 8,
    Pointer = 16,
}

internal static class HookMaskCache
{
    static readonly Dictionary<Type, HookMask> cache = new();
    static readonly object gate = new();

    public static HookMask Of(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out HookMask m)) return m;
            m = HookMask.None;
            if (Overrides(type, nameof(Component.Update), Type.EmptyTypes)) m |= HookMask.Update;
            if (Overrides(type, nameof(Component.FixedUpdate), Type.EmptyTypes)) m |= HookMask.FixedUpdate;
            if (Overrides(type, nameof(Component.LateUpdate), Type.EmptyTypes)) m |= HookMask.LateUpdate;
            if (Overrides(type, nameof(Component.OnApplicationFocus), [typeof(bool)])) m |= HookMask.Focus;
            if (typeof(IPointerEventHandler).IsAssignableFrom(type)) m |= HookMask.Pointer;
            cache[type] = m;
            return m;
        }
    }

    static bool Overrides(Type type, string method, Type[] parameters)
    {
        var mi = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, parameters);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
