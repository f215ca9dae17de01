namespace TressRun.Platform;

/// <summary>
/// Everything the window backend draws, gathered as the components go live. The backend only
/// reads these lists; nothing here knows how drawing is done.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>The live mesh renderers, in the order they went live.</summary>
    public List<MeshRenderer> Meshes
    {
        get
        {
            if (meshHoles > 0) CloseMeshHoles();
            return meshes;
        }
    }

    // A scene holds thousands of mesh renderers and its build switches whole pools on and off, so
    // each renderer knows its place in the list: going live appends it, going off leaves a hole,
    // and the holes close in one pass (the order kept) when the list is next read.
    readonly List<MeshRenderer> meshes = new();
    int meshHoles;
    public List<StrandRenderer> Strands { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<TextLabel> Labels { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public ScreenEffects Effects { get; } = new();

    /// <summary>Background colour and fog of the scene.</summary>
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 180f;
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>The camera that draws: the enabled one with the highest depth (the latest enabled on a tie).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in Cameras)
                if (best == null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }

    internal void Track(MeshRenderer r, bool live)
    {
        if (live)
        {
            if (r.meshSlot >= 0) return;
            r.meshSlot = meshes.Count;
            meshes.Add(r);
        }
        else if (r.meshSlot >= 0)
        {
            meshes[r.meshSlot] = null!;
            r.meshSlot = -1;
            meshHoles++;
        }
    }

    void CloseMeshHoles()
    {
        int kept = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer? r = meshes[i];
            if (r == null) continue;
            r.meshSlot = kept;
            meshes[kept++] = r;
        }
        meshes.RemoveRange(kept, meshes.Count - kept);
        meshHoles = 0;
    }

    internal static void Track<T>(List<T> list, T item, bool live)
    {
        if (live) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }
}
