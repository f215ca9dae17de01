using System.Numerics;

namespace TressRun.Game.Hair;

/// <summary>One point of a <see cref="RopePhysics3D"/> rope, updated in place every step.</summary>
public sealed class Segement
{
    public Vector3 previousPos;
    public Vector3 position;
    /// <summary>Displacement of the last step.</summary>
    public Vector3 velocity;

    public Segement(Vector3 pos)
    {
        previousPos = pos;
        position = pos;
    }
}
