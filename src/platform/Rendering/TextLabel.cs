using System.Numerics;

namespace TressRun.Platform;

/// <summary>Text shown in the world, facing the camera (counters above characters).</summary>
public sealed class TextLabel : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;
    public Vector3 Offset { get; set; }

    internal override void Track(RenderRegistry r, bool live) => RenderRegistry.Track(r.Labels, this, live);
}
