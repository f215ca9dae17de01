namespace TressRun.Platform;

/// <summary>A pressable interface rectangle. A press that lands on a button belongs to it and is not steering.</summary>
public sealed class Button : UIElement, IRegistered
{
    readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);
    internal int order;

    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the click listeners as a tap would.</summary>
    public void Click()
    {
        Engine.Audio.Play("button");
        foreach (Action a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Engine.ReportException(this, "Button.onClick", ex); }
        }
    }

    void IRegistered.Register(Engine engine, bool live)
    {
        if (!live) IsPressed = false;
        RenderRegistry.Track(engine.UI.buttons, this, live);
    }

    void IRegistered.Unregister(Engine engine) => engine.UI.buttons.Remove(this);
}
