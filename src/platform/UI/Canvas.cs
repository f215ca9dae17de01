namespace TressRun.Platform;

/// <summary>
/// A screen-space canvas. Its children's rectangles are in interface pixels of a canvas
/// <see cref="UISystem.ReferenceWidth"/> pixels wide and as tall as the window's shape makes it.
/// Canvases with a higher sort order draw (and take presses) on top.
/// </summary>
public sealed class Canvas : Component, IRegistered
{
    public int SortOrder { get; set; }

    void IRegistered.Register(Engine engine, bool live) => RenderRegistry.Track(engine.Render.Canvases, this, live);
    void IRegistered.Unregister(Engine engine) => engine.Render.Canvases.Remove(this);
}
