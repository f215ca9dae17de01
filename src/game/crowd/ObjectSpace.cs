using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>A box description kept for the editor's outline; it has no behaviour.</summary>
public sealed class ObjectSpace : Component
{
    public Vector3 Center;
    public Vector3 Size;
}
