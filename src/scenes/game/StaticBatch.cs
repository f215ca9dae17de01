using System.Buffers;
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// Merges a scenery's still boxes into a few meshes: every opaque box that is nothing but a box
/// (its object carries no other component) becomes part of one mesh per stretch of track and
/// gloss, its colour carried by its vertices (a glowing or unlit material keeps a mesh of its
/// own), drawn and culled as one. Its object goes; one that still has children keeps its place
/// as an empty transform for them. A theme's thousand-odd boxes so cost the level's rebuild (which
/// switches the theme off and on) and each frame's view test a few dozen objects.
/// </summary>
public static class StaticBatch
{
    /// <summary>How long a stretch of track one merged mesh covers.</summary>
    public const float ChunkLength = 100f;

    /// <summary>Most boxes one mesh holds (24 vertices each, within the renderer's 16-bit indices).</summary>
    const int MaxBoxes = 2000;

    static readonly Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>Merges the boxes under <paramref name="root"/> (whose own transform is the world's) and returns how many went.</summary>
    public static int Merge(GameObject root)
    {
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found, includeInactive: true);
        var groups = new Dictionary<(Material, int), List<(Matrix4x4 World, Color Color)>>();
        var merged = new List<MeshRenderer>();
        foreach (MeshRenderer r in found)
        {
            Material? m = r.Materials.Length == 1 ? r.Materials[0] : null;
            if (r.Mesh != Mesh.Box || m == null || m.IsTransparent || r.GameObject == root) continue;
            if (!OnlyComponent(r)) continue;
            Matrix4x4 world = r.DrawnWorldMatrix();
            int chunk = (int)MathF.Floor(world.M43 / ChunkLength);
            // Plain materials differ by colour alone, which the vertices carry: one white material per gloss.
            bool plain = !m.Unlit && m.Emission.R == 0 && m.Emission.G == 0 && m.Emission.B == 0;
            Material look = plain ? MergedLook(m.Gloss) : m;
            if (!groups.TryGetValue((look, chunk), out var boxes)) groups[(look, chunk)] = boxes = [];
            boxes.Add((world, plain ? m.Color : Color.White));
            merged.Add(r);
        }
        foreach (((Material m, int chunk), var boxes) in groups)
            for (int first = 0; first < boxes.Count; first += MaxBoxes)
                Build(root, m, chunk, boxes, first, Math.Min(boxes.Count, first + MaxBoxes));
        // Children before parents: a parent whose children all went goes as well.
        for (int i = merged.Count - 1; i >= 0; i--)
        {
            GameObject go = merged[i].GameObject;
            if (go.Transform.ChildCount == 0) Component.DestroyImmediate(go);
            else merged[i].Enabled = false;
        }
        return merged.Count;
    }

    /// <summary>The white material of the merged meshes of one gloss, shared per engine.</summary>
    static Material MergedLook(float gloss) => Shapes.Mat("Merged", 0xffffff, gloss);

    /// <summary>Whether the renderer is its object's one live component (a box and nothing else).</summary>
    static bool OnlyComponent(MeshRenderer r)
    {
        IReadOnlyList<Component> all = r.GameObject.Components;
        int live = 0;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && ++live > 1) return false;
        return live == 1;
    }

    /// <summary>A unit box's eight corners, corner c at ((c &amp; 1) − ½, ((c &gt;&gt; 1) &amp; 1) − ½, ((c &gt;&gt; 2) &amp; 1) − ½).</summary>
    static readonly Vector3[] unitCorners = MakeUnitCorners();

    /// <summary>For each face (in <see cref="faceNormals"/>' order) its four corners, as indices into <see cref="unitCorners"/>.</summary>
    static readonly int[] faceCorners = MakeFaceCorners();

    static Vector3[] MakeUnitCorners()
    {
        var corners = new Vector3[8];
        for (int c = 0; c < 8; c++) corners[c] = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
        return corners;
    }

    static int[] MakeFaceCorners()
    {
        var indices = new int[24];
        int k = 0;
        foreach (Vector3 face in faceNormals)
        {
            Vector3 u = MathF.Abs(face.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 w = Vector3.Cross(face, u);
            Vector3 c = face * 0.5f;
            ReadOnlySpan<Vector3> quad = [c - u * 0.5f - w * 0.5f, c + u * 0.5f - w * 0.5f, c + u * 0.5f + w * 0.5f, c - u * 0.5f + w * 0.5f];
            foreach (Vector3 corner in quad)
                indices[k++] = (corner.X > 0 ? 1 : 0) | (corner.Y > 0 ? 2 : 0) | (corner.Z > 0 ? 4 : 0);
        }
        return indices;
    }

    static void Build(GameObject root, Material material, int chunk, List<(Matrix4x4 World, Color Color)> boxes, int from, int to)
    {
        int n = to - from;
        // Each box's corners in the world, transformed once and shared by the three faces meeting at each.
        Vector3[] world8 = ArrayPool<Vector3>.Shared.Rent(n * 8);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int b = 0; b < n; b++)
        {
            Matrix4x4 world = boxes[from + b].World;
            for (int c = 0; c < 8; c++)
            {
                Vector3 p = Vector3.Transform(unitCorners[c], world);
                world8[b * 8 + c] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // The mesh is placed at its boxes' middle, so the view test's sphere sits round them.
        Vector3 centre = (min + max) * 0.5f;
        var vertices = new Vector3[n * 24];
        var normals = new Vector3[n * 24];
        var indices = new int[n * 36];
        // A glowing or unlit material's mesh is its own colour throughout: its vertices carry none.
        bool tinted = material.Name == "Merged";
        Color[]? colors = tinted ? new Color[n * 24] : null;
        int v = 0, k = 0;
        for (int b = 0; b < n; b++)
        {
            (Matrix4x4 world, Color colour) = boxes[from + b];
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            for (int f = 0; f < faceNormals.Length; f++)
            {
                Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(faceNormals[f], normalMatrix));
                int start = v;
                for (int q = 0; q < 4; q++)
                {
                    if (colors != null) colors[v] = colour;
                    vertices[v] = world8[b * 8 + faceCorners[f * 4 + q]] - centre;
                    normals[v++] = normal;
                }
                // The renderer turns each triangle to face along its normals, so the order here is free.
                indices[k++] = start; indices[k++] = start + 1; indices[k++] = start + 2;
                indices[k++] = start; indices[k++] = start + 2; indices[k++] = start + 3;
            }
        }
        ArrayPool<Vector3>.Shared.Return(world8);
        var mesh = new Mesh($"{material.Name} {chunk}", MeshShape.Custom);
        mesh.SetData(vertices, normals, indices, colors: colors);
        GameObject go = root.CreateChild("Merged " + material.Name, centre);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
