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
            if (r.GameObject.GetComponents<Component>().Length != 1) continue;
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

    static void Build(GameObject root, Material material, int chunk, List<(Matrix4x4 World, Color Color)> boxes, int from, int to)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int b = from; b < to; b++)
            for (int c = 0; c < 8; c++)
            {
                Vector3 p = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), boxes[b].World);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        // The mesh is placed at its boxes' middle, so the view test's sphere sits round them.
        Vector3 centre = (min + max) * 0.5f;
        int n = to - from;
        var vertices = new Vector3[n * 24];
        var normals = new Vector3[n * 24];
        var indices = new int[n * 36];
        var colors = new Color[n * 24];
        int v = 0, k = 0;
        for (int b = from; b < to; b++)
        {
            (Matrix4x4 world, Color colour) = boxes[b];
            Matrix4x4.Invert(world, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (Vector3 face in faceNormals)
            {
                Vector3 u = MathF.Abs(face.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                Vector3 w = Vector3.Cross(face, u);
                Vector3 c = face * 0.5f;
                Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(face, normalMatrix));
                int start = v;
                Vector3[] corners = [c - u * 0.5f - w * 0.5f, c + u * 0.5f - w * 0.5f, c + u * 0.5f + w * 0.5f, c - u * 0.5f + w * 0.5f];
                foreach (Vector3 corner in corners)
                {
                    colors[v] = colour;
                    vertices[v] = Vector3.Transform(corner, world) - centre;
                    normals[v++] = normal;
                }
                // The renderer turns each triangle to face along its normals, so the order here is free.
                indices[k++] = start; indices[k++] = start + 1; indices[k++] = start + 2;
                indices[k++] = start; indices[k++] = start + 2; indices[k++] = start + 3;
            }
        }
        var mesh = new Mesh($"{material.Name} {chunk}", MeshShape.Custom);
        // A glowing or unlit material's mesh is its own colour throughout: its vertices carry none.
        bool tinted = material.Name == "Merged";
        mesh.SetData(vertices, normals, indices, colors: tinted ? colors : null);
        GameObject go = root.CreateChild("Merged " + material.Name, centre);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
