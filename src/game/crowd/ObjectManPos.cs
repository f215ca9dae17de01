using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// A box-shaped area centred on this object that hands out random points: the finish area where
/// the crowd gathers, and the field the stickers fly toward.
/// </summary>
public sealed class ObjectManPos : Component
{
    /// <summary>Extent of the area along x, y and z; only x and z are used to draw points.</summary>
    public Vector3 size = new(10, 1, 10);

    /// <summary>A random world point of the area, at the area's own height.</summary>
    public Vector3 SetPos()
    {
        Vector3 c = Transform.Position;
        float x = Random.Range(c.X - size.X * 0.5f, c.X + size.X * 0.5f);
        float z = Random.Range(c.Z - size.Z * 0.5f, c.Z + size.Z * 0.5f);
        return new Vector3(x, c.Y, z);
    }
}
