using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>One look of a stack item: a mesh and the materials of its slots.</summary>
public sealed class Obj
{
    public Mesh mesh = Mesh.Box;
    public Material[] materials = [];
}
