using System.Numerics;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// Vertex data of a mesh before it goes to the GPU. The world is left-handed and drawn without a
/// mirror, so a face seen from outside winds counter-clockwise on screen exactly when
/// (b − a) × (c − a) points into the shape. <see cref="Orient"/> puts every triangle in that
/// order by its vertex normals, so builders need not track winding at all.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<ushort> Indices = new();
    /// <summary>RGBA bytes packed little-endian per vertex, when the mesh has its own colours; else every vertex is white.</summary>
    public readonly List<uint> Colors = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int Vertex(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    public void Tri(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>Turns every triangle so that it faces the way its vertex normals point.</summary>
    public MeshData Orient()
    {
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            Vector3 a = Positions[Indices[i]], b = Positions[Indices[i + 1]], c = Positions[Indices[i + 2]];
            Vector3 n = Normals[Indices[i]] + Normals[Indices[i + 1]] + Normals[Indices[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0)
                (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
        }
        return this;
    }

    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>A custom mesh of the engine; triangles are oriented by its normals.</summary>
    public static MeshData FromCustom(Mesh mesh)
    {
        var d = new MeshData();
        Vector3[] v = mesh.Vertices, n = mesh.Normals;
        for (int i = 0; i < v.Length; i++) d.Vertex(v[i], i < n.Length ? n[i] : Vector3.UnitY);
        if (mesh.Colors.Length == v.Length)
            foreach (TressRun.Platform.Color c in mesh.Colors) d.Colors.Add(StrandGeometry.Pack(c));
        int[] idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if ((uint)idx[i] >= v.Length || (uint)idx[i + 1] >= v.Length || (uint)idx[i + 2] >= v.Length) continue;
            d.Tri(idx[i], idx[i + 1], idx[i + 2]);
        }
        return d.Orient();
    }
}

/// <summary>
/// The low-poly primitive shapes. Box, sphere, cylinder and cone fit the unit cube centred on the
/// origin; the capsule is 1 tall and 0.5 wide; plane and quad are 1 × 1. Few sides keep the
/// silhouettes in the genre's style and the vertex work small on software GL.
/// </summary>
public static class Primitives
{
    public const int RoundSides = 8;
    public const int SphereRings = 6;

    public static MeshData Build(MeshShape shape) => (shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(0.5f, RoundSides, SphereRings),
        MeshShape.Capsule => Capsule(0.25f, 1f, RoundSides),
        MeshShape.Cylinder => Cylinder(0.5f, 0.5f, 1f, RoundSides),
        MeshShape.Cone => Cylinder(0.5f, 0f, 1f, RoundSides),
        MeshShape.Plane => Plane(),
        MeshShape.Quad => Quad(),
        _ => Box(),
    }).Orient();

    public static MeshData Box()
    {
        var d = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int a = d.Vertex(c - u * 0.5f - v * 0.5f, n);
            int b = d.Vertex(c + u * 0.5f - v * 0.5f, n);
            int e = d.Vertex(c + u * 0.5f + v * 0.5f, n);
            int f = d.Vertex(c - u * 0.5f + v * 0.5f, n);
            d.Quad(a, b, e, f);
        }
        return d;
    }

    public static MeshData Sphere(float radius, int sides, int rings)
    {
        var d = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= sides; s++)
            {
                float theta = 2 * MathF.PI * s / sides;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                d.Vertex(n * radius, n);
            }
        }
        Grid(d, 0, sides, rings);
        return d;
    }

    /// <summary>Rows of <paramref name="sides"/> + 1 vertices from top to bottom, joined into quads facing outward.</summary>
    static void Grid(MeshData d, int start, int sides, int rows)
    {
        int stride = sides + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride + 1, e = a + stride;
                d.Quad(a, b, c, e);
            }
    }

    public static MeshData Capsule(float radius, float height, int sides)
    {
        var d = new MeshData();
        int capRings = Math.Max(2, sides / 4);
        float half = Math.Max(0, height / 2 - radius);
        int rows = 0;
        for (int part = 0; part < 2; part++)
        {
            for (int r = 0; r <= capRings; r++)
            {
                float phi = part == 0 ? MathF.PI / 2 * r / capRings : MathF.PI / 2 + MathF.PI / 2 * r / capRings;
                float yOff = part == 0 ? half : -half;
                for (int s = 0; s <= sides; s++)
                {
                    float theta = 2 * MathF.PI * s / sides;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    d.Vertex(n * radius + new Vector3(0, yOff, 0), n);
                }
                rows++;
            }
        }
        Grid(d, 0, sides, rows - 1);
        return d;
    }

    /// <summary>A closed tube from y = −h/2 (bottom radius) to y = +h/2 (top radius); a top radius of 0 is a cone.</summary>
    public static MeshData Cylinder(float bottomRadius, float topRadius, float height, int sides)
    {
        var d = new MeshData();
        float h = height / 2;
        float slope = (bottomRadius - topRadius) / height;
        int start = d.VertexCount;
        for (int row = 0; row < 2; row++)
        {
            float rad = row == 0 ? topRadius : bottomRadius;
            float y = row == 0 ? h : -h;
            for (int s = 0; s <= sides; s++)
            {
                float theta = 2 * MathF.PI * s / sides;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                Vector3 n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                d.Vertex(dir * rad + new Vector3(0, y, 0), n);
            }
        }
        Grid(d, start, sides, 1);
        Disc(d, h, topRadius, sides, up: true);
        Disc(d, -h, bottomRadius, sides, up: false);
        return d;
    }

    static void Disc(MeshData d, float y, float radius, int sides, bool up)
    {
        if (radius <= 0) return;
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = d.Vertex(new Vector3(0, y, 0), n);
        int first = d.VertexCount;
        for (int s = 0; s < sides; s++)
        {
            float theta = 2 * MathF.PI * s / sides;
            d.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n);
        }
        for (int s = 0; s < sides; s++)
        {
            int a = first + s, b = first + (s + 1) % sides;
            d.Tri(centre, a, b);
        }
    }

    public static MeshData Plane()
    {
        var d = new MeshData();
        Vector3 n = Vector3.UnitY;
        int a = d.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
        int b = d.Vertex(new Vector3(0.5f, 0, -0.5f), n);
        int c = d.Vertex(new Vector3(0.5f, 0, 0.5f), n);
        int e = d.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
        d.Quad(a, b, c, e);
        return d;
    }

    public static MeshData Quad()
    {
        var d = new MeshData();
        Vector3 n = -Vector3.UnitZ;
        int a = d.Vertex(new Vector3(-0.5f, -0.5f, 0), n);
        int b = d.Vertex(new Vector3(0.5f, -0.5f, 0), n);
        int c = d.Vertex(new Vector3(0.5f, 0.5f, 0), n);
        int e = d.Vertex(new Vector3(-0.5f, 0.5f, 0), n);
        d.Quad(a, b, c, e);
        return d;
    }
}
