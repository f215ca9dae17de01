using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// The vertices of the low-poly primitive shapes, as the renderer draws them. Box, sphere, cylinder
/// and cone fit the unit cube centred on the origin; the capsule is 1 tall and 0.5 wide; plane and
/// quad are 1 × 1. Few sides keep the silhouettes in the genre's style and the vertex work small on
/// software GL. The triangles' winding is left to the renderer, which turns each to face along its
/// vertex normals; code that merges primitives into one mesh (the scenery's) reads the same data,
/// so a merged shape is drawn exactly as the primitive itself.
/// </summary>
public static class PrimitiveShapes
{
    public const int RoundSides = 8;
    public const int SphereRings = 6;

    /// <summary>One shape's vertex data, shared: never change it.</summary>
    public sealed class Data
    {
        public required Vector3[] Positions { get; init; }
        public required Vector3[] Normals { get; init; }
        public required int[] Indices { get; init; }
    }

    // Before the shapes: static fields are set in the order they stand.
    static readonly Vector3[] boxFaces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    static readonly Data[] shapes = MakeAll();

    /// <summary>The vertex data of a primitive shape (a custom mesh's shape gives the box's).</summary>
    public static Data Of(MeshShape shape) => shapes[(int)shape];

    static Data[] MakeAll()
    {
        var all = new Data[(int)MeshShape.Custom + 1];
        for (int i = 0; i < all.Length; i++) all[i] = Make((MeshShape)i);
        return all;
    }

    static Data Make(MeshShape shape)
    {
        var b = new Builder();
        switch (shape)
        {
            case MeshShape.Sphere: Sphere(b, 0.5f, RoundSides, SphereRings); break;
            case MeshShape.Capsule: Capsule(b, 0.25f, 1f, RoundSides); break;
            case MeshShape.Cylinder: Cylinder(b, 0.5f, 0.5f, 1f, RoundSides); break;
            case MeshShape.Cone: Cylinder(b, 0.5f, 0f, 1f, RoundSides); break;
            case MeshShape.Plane: Plane(b); break;
            case MeshShape.Quad: Quad(b); break;
            default: Box(b); break;
        }
        return b.ToData();
    }

    /// <summary>
    /// Gathers one shape in arrays large enough for any of them (no list of vectors: its code would
    /// be compiled at the game's start, where every millisecond shows).
    /// </summary>
    sealed class Builder
    {
        const int Most = 256;
        readonly Vector3[] positions = new Vector3[Most];
        readonly Vector3[] normals = new Vector3[Most];
        readonly int[] indices = new int[Most * 6];
        int indexCount;
        public int Count { get; private set; }

        public int Vertex(Vector3 p, Vector3 n)
        {
            positions[Count] = p;
            normals[Count] = n;
            return Count++;
        }

        public void Tri(int a, int b, int c)
        {
            indices[indexCount++] = a;
            indices[indexCount++] = b;
            indices[indexCount++] = c;
        }

        public Data ToData()
        {
            var p = new Vector3[Count];
            var n = new Vector3[Count];
            var i = new int[indexCount];
            Array.Copy(positions, p, Count);
            Array.Copy(normals, n, Count);
            Array.Copy(indices, i, indexCount);
            return new Data { Positions = p, Normals = n, Indices = i };
        }

        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }
    }

    static void Box(Builder d)
    {
        foreach (Vector3 n in boxFaces)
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
    }

    static void Sphere(Builder d, float radius, int sides, int rings)
    {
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
    }

    /// <summary>Rows of <paramref name="sides"/> + 1 vertices from top to bottom, joined into quads facing outward.</summary>
    static void Grid(Builder d, int start, int sides, int rows)
    {
        int stride = sides + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride + 1, e = a + stride;
                d.Quad(a, b, c, e);
            }
    }

    static void Capsule(Builder d, float radius, float height, int sides)
    {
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
    }

    /// <summary>A closed tube from y = −h/2 (bottom radius) to y = +h/2 (top radius); a top radius of 0 is a cone.</summary>
    static void Cylinder(Builder d, float bottomRadius, float topRadius, float height, int sides)
    {
        float h = height / 2;
        float slope = (bottomRadius - topRadius) / height;
        int start = d.Count;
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
    }

    static void Disc(Builder d, float y, float radius, int sides, bool up)
    {
        if (radius <= 0) return;
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = d.Vertex(new Vector3(0, y, 0), n);
        int first = d.Count;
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

    static void Plane(Builder d)
    {
        Vector3 n = Vector3.UnitY;
        int a = d.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
        int b = d.Vertex(new Vector3(0.5f, 0, -0.5f), n);
        int c = d.Vertex(new Vector3(0.5f, 0, 0.5f), n);
        int e = d.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
        d.Quad(a, b, c, e);
    }

    static void Quad(Builder d)
    {
        Vector3 n = -Vector3.UnitZ;
        int a = d.Vertex(new Vector3(-0.5f, -0.5f, 0), n);
        int b = d.Vertex(new Vector3(0.5f, -0.5f, 0), n);
        int c = d.Vertex(new Vector3(0.5f, 0.5f, 0), n);
        int e = d.Vertex(new Vector3(-0.5f, 0.5f, 0), n);
        d.Quad(a, b, c, e);
    }
}
