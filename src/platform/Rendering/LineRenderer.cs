using System.Numerics;

namespace TressRun.Platform;

/// <summary>A line through points, with a width that runs from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = [];

    public int PositionCount
    {
        get => positions.Length;
        set { if (value != positions.Length) Array.Resize(ref positions, Math.Max(0, value)); }
    }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Points are world positions when true, else local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];
    public ReadOnlySpan<Vector3> Positions => positions;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    internal override void Track(RenderRegistry r, bool live) => RenderRegistry.Track(r.Lines, this, live);
}
