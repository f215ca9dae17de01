using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>The finale door: lays out a row of points on a downward parabola, once, for the scene.</summary>
public sealed class QueenDoor : Component
{
    readonly List<Vector3> pos = new();

    /// <summary>Height of the parabola's top.</summary>
    public float height;
    /// <summary>First x, included.</summary>
    public int minX;
    /// <summary>Last x, excluded.</summary>
    public int maxX;

    public IReadOnlyList<Vector3> Points => pos;

    public override void Start()
    {
        for (int x = minX; x < maxX; x++) pos.Add(new Vector3(x, height - x * x, 0));
    }
}
