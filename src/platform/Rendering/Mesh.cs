using System.Numerics;

namespace TressRun.Platform;

public enum MeshShape { Box, Sphere, Capsule, Cylinder, Cone, Plane, Quad, Custom }

/// <summary>
/// A mesh the renderer draws: a primitive shape (unit size, centred on the origin; scale it with
/// the transform) or custom vertex data. Primitives are shared instances so the renderer can cache
/// and instance them; custom meshes bump <see cref="Version"/> when their data changes.
/// </summary>
public sealed class Mesh
{
    static int nextId;

    public Mesh(string name, MeshShape shape)
    {
        Name = name;
        Shape = shape;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public MeshShape Shape { get; }
    /// <summary>Bumped whenever the data changes (the renderer uploads again).</summary>
    public int Version
    {
        get { Fill(); return version; }
    }

    public Vector3[] Vertices
    {
        get { Fill(); return vertices; }
    }

    public Vector3[] Normals
    {
        get { Fill(); return normals; }
    }

    public Vector2[] UVs
    {
        get { Fill(); return uvs; }
    }

    public int[] Indices
    {
        get { Fill(); return indices; }
    }

    /// <summary>A colour per vertex, multiplied with the material's; empty when the mesh has none (all white).</summary>
    public Color[] Colors
    {
        get { Fill(); return colors; }
    }

    int version;
    Vector3[] vertices = [], normals = [];
    Vector2[] uvs = [];
    int[] indices = [];
    Color[] colors = [];
    volatile Action<Mesh>? fill;
    static readonly object fillGate = new();

    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        fill = null;
        this.vertices = vertices;
        this.normals = normals;
        this.indices = indices;
        this.uvs = uvs ?? new Vector2[vertices.Length];
        this.colors = colors ?? [];
        version++;
    }

    /// <summary>
    /// Gives the mesh its data the first time any of it is read: <paramref name="fill"/> calls
    /// <see cref="SetData"/>. A scenery's merged meshes so cost nothing until drawn, and most of them
    /// are not drawn for a long time (the other themes) or at all (a headless run).
    /// </summary>
    public void SetDataOnFirstUse(Action<Mesh> fill) => this.fill = fill;

    void Fill()
    {
        if (fill == null) return;
        lock (fillGate)
        {
            Action<Mesh>? f = fill;
            if (f == null) return;
            f(this);
            fill = null;
        }
    }

    public static readonly Mesh Box = new("Box", MeshShape.Box);
    public static readonly Mesh Sphere = new("Sphere", MeshShape.Sphere);
    public static readonly Mesh Capsule = new("Capsule", MeshShape.Capsule);
    public static readonly Mesh Cylinder = new("Cylinder", MeshShape.Cylinder);
    public static readonly Mesh Cone = new("Cone", MeshShape.Cone);
    /// <summary>A 1 × 1 plane in x-z facing +y.</summary>
    public static readonly Mesh Plane = new("Plane", MeshShape.Plane);
    /// <summary>A 1 × 1 quad in x-y facing −z (toward a camera looking along +z).</summary>
    public static readonly Mesh Quad = new("Quad", MeshShape.Quad);

    public override string ToString() => Name;
}
