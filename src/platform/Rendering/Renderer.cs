namespace TressRun.Platform;

/// <summary>Base of drawable components.</summary>
public abstract class Renderer : Component, IRegistered
{
    /// <summary>Drawn only when true (and live).</summary>
    public bool Visible { get; set; } = true;

    void IRegistered.Register(Engine engine, bool live) => Track(engine.Render, live);
    void IRegistered.Unregister(Engine engine) => Track(engine.Render, false);
    internal abstract void Track(RenderRegistry registry, bool live);
}
