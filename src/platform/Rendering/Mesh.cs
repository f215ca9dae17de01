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
    public int Version { get; private set; }

    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] UVs { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    /// <summary>A colour per vertex, multiplied with the material's; empty when the mesh has none (all white).</summary>
    public Color[] Colors { get; private set; } = [];

    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        UVs = uvs ?? new Vector2[vertices.Length];
        Colors = colors ?? [];
        Version++;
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
