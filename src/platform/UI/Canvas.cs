namespace TressRun.Platform;

/// <summary>
/// A screen-space canvas. Its children's rectangles are in interface pixels of a canvas
/// <see cref="UISystem.ReferenceWidth"/> pixels wide and as tall as the window's shape makes it.
/// Canvases with a higher sort order draw (and take presses) on top.
/// </summary>
public sealed class Canvas : Component, IRegistered
{
    public int SortOrder { get; set; }

    /// <summary>
    /// Canvases from this sort order up are layers over the whole game: the splash, the pause
    /// menu, the settings screen, the ad screens. The host's own marks over the game (the mute
    /// badge) are drawn under them, so that no menu is ever covered by one.
    /// </summary>
    public const int OverlayOrder = 500;

    void IRegistered.Register(Engine engine, bool live) => RenderRegistry.Track(engine.Render.Canvases, this, live);
    void IRegistered.Unregister(Engine engine) => engine.Render.Canvases.Remove(this);
}
