using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>One look of a stack item: a mesh and the materials of its slots.</summary>
public sealed class Obj
{
    public Mesh mesh = Mesh.Box;
    public Material[] materials = [];

    /// <summary>Shows this look: the mesh holder takes the mesh, the renderer the materials.</summary>
    public void ShowOn(MeshRenderer? meshFilter, MeshRenderer? meshRenderer)
    {
        if (meshFilter != null) meshFilter.Mesh = mesh;
        if (meshRenderer != null) meshRenderer.Materials = materials;
    }
}
