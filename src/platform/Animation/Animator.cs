namespace TressRun.Platform;

public enum ConditionKind { Trigger, IntEquals, IntNotEquals, IntGreater, IntLess, BoolTrue, BoolFalse }

public readonly record struct AnimCondition(ConditionKind Kind, string Parameter, int Value = 0);

/// <summary>A transition from a state (or from any state when <see cref="From"/> is null) to another.</summary>
public sealed class AnimTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public AnimCondition[] Conditions { get; init; } = [];
    /// <summary>When set, the transition also needs the source state to have played this fraction of its length.</summary>
    public float? ExitTime { get; init; }
    /// <summary>An any-state transition into its own target state is skipped unless this is true.</summary>
    public bool CanTransitionToSelf { get; init; }
}

public sealed class AnimState
{
    public required string Name { get; init; }
    /// <summary>Length of one play in seconds.</summary>
    public float Length { get; init; } = 1f;
    public bool Loop { get; init; } = true;
    public float Speed { get; init; } = 1f;
}

public sealed class AnimLayer
{
    public required string Name { get; init; }
    public required string DefaultState { get; init; }
    public List<AnimState> States { get; } = new();
    public List<AnimTransition> Transitions { get; } = new();
}

/// <summary>An animation state machine defined in code; shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public List<AnimLayer> Layers { get; } = new();
    /// <summary>Parameters and their kinds; setting an unknown parameter logs a warning once.</summary>
    public Dictionary<string, ConditionKind> Parameters { get; } = new(StringComparer.Ordinal);

    public AnimatorController Trigger(string name) { Parameters[name] = ConditionKind.Trigger; return this; }
    public AnimatorController Int(string name) { Parameters[name] = ConditionKind.IntEquals; return this; }
    public AnimatorController Bool(string name) { Parameters[name] = ConditionKind.BoolTrue; return this; }

    public AnimLayer AddLayer(string name, string defaultState)
    {
        var layer = new AnimLayer { Name = name, DefaultState = defaultState };
        Layers.Add(layer);
        return layer;
    }
}

/// <summary>
/// Runs an <see cref="AnimatorController"/>: triggers, integers and bools, transitions on
/// conditions or after a state's length, and the current state and normalized time of each layer,
/// which the renderer uses to pose characters.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    LayerState[] layers = [];
    AnimatorController? controller;

    struct LayerState
    {
        public AnimState State;
        public float Time;
        public string Previous;
        public float Blend;   // seconds since the last change, for cross-fades in the renderer
    }

    public AnimatorController? Controller
    {
        get => controller;
        set { controller = value; ResetStates(); }
    }

    public float Speed { get; set; } = 1f;

    void ResetStates()
    {
        if (controller == null) { layers = []; return; }
        layers = new LayerState[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            AnimLayer l = controller.Layers[i];
            layers[i] = new LayerState { State = FindState(l, l.DefaultState), Time = 0, Previous = l.DefaultState, Blend = 10 };
        }
    }

    static AnimState FindState(AnimLayer layer, string name)
    {
        foreach (AnimState s in layer.States)
            if (s.Name == name) return s;
        throw new InvalidOperationException($"Animation layer '{layer.Name}' has no state '{name}'.");
    }

    bool Known(string parameter)
    {
        if (controller == null || controller.Parameters.ContainsKey(parameter)) return true;
        if (warned.Add(parameter)) Log.Warning($"Animator on {Name}: unknown parameter '{parameter}'.");
        return false;
    }

    public void SetTrigger(string name) { if (Known(name)) triggers.Add(name); }
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public void SetInteger(string name, int value) { if (Known(name)) ints[name] = value; }
    public int GetInteger(string name) => ints.TryGetValue(name, out int v) ? v : 0;
    public void SetBool(string name, bool value) { if (Known(name)) bools[name] = value; }
    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Name of the current state of a layer.</summary>
    public string CurrentStateName(int layer = 0) => layer < layers.Length ? layers[layer].State.Name : "";
    public bool IsInState(string name, int layer = 0) => CurrentStateName(layer) == name;
    /// <summary>Plays so far, as a fraction of the state's length (1.5 = one and a half plays).</summary>
    public float NormalizedTime(int layer = 0) => layer < layers.Length ? layers[layer].Time / MathF.Max(0.0001f, layers[layer].State.Length) : 0f;
    public string PreviousStateName(int layer = 0) => layer < layers.Length ? layers[layer].Previous : "";
    /// <summary>Seconds since the layer last changed state.</summary>
    public float SecondsInState(int layer = 0) => layer < layers.Length ? layers[layer].Blend : 0f;

    /// <summary>Jumps a layer to a state.</summary>
    public void Play(string state, int layer = 0)
    {
        if (controller == null || layer >= layers.Length) return;
        Enter(ref layers[layer], FindState(controller.Layers[layer], state));
    }

    static void Enter(ref LayerState ls, AnimState next)
    {
        ls.Previous = ls.State.Name;
        ls.State = next;
        ls.Time = 0;
        ls.Blend = 0;
    }

    public override void Awake()
    {
        if (layers.Length == 0) ResetStates();
    }

    public override void OnDisable()
    {
        // A deactivated character starts again from its default states.
        triggers.Clear();
        ResetStates();
    }

    public override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the state machine on by a number of seconds.</summary>
    public void Advance(float dt)
    {
        if (controller == null) return;
        for (int li = 0; li < layers.Length; li++)
        {
            ref LayerState ls = ref layers[li];
            ls.Time += dt * Speed * ls.State.Speed;
            ls.Blend += dt;
            AnimLayer layer = controller.Layers[li];
            foreach (AnimTransition t in layer.Transitions)
            {
                if (t.From != null && t.From != ls.State.Name) continue;
                if (t.From == null && t.To == ls.State.Name && !t.CanTransitionToSelf) continue;
                if (t.ExitTime is float exit && ls.Time < exit * ls.State.Length) continue;
                if (!ConditionsHold(t.Conditions)) continue;
                foreach (AnimCondition c in t.Conditions)
                    if (c.Kind == ConditionKind.Trigger) triggers.Remove(c.Parameter);
                Enter(ref ls, FindState(layer, t.To));
                break;
            }
        }
    }

    bool ConditionsHold(AnimCondition[] conditions)
    {
        foreach (AnimCondition c in conditions)
        {
            bool ok = c.Kind switch
            {
                ConditionKind.Trigger => triggers.Contains(c.Parameter),
                ConditionKind.IntEquals => GetInteger(c.Parameter) == c.Value,
                ConditionKind.IntNotEquals => GetInteger(c.Parameter) != c.Value,
                ConditionKind.IntGreater => GetInteger(c.Parameter) > c.Value,
                ConditionKind.IntLess => GetInteger(c.Parameter) < c.Value,
                ConditionKind.BoolTrue => GetBool(c.Parameter),
                ConditionKind.BoolFalse => !GetBool(c.Parameter),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }
}
