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

    /// <summary>
    /// A long mesh's stretches along z, each a run of its indices with the box round them, so the
    /// renderer can leave out the ones the camera cannot see (null: the mesh draws whole).
    /// </summary>
    public MeshCluster[]? Clusters;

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
        return d.Orient().InStretches(StretchLength);
    }

    /// <summary>How long a stretch of a long custom mesh is: some fifth of the track the camera sees ahead.</summary>
    public const float StretchLength = 20f;

    /// <summary>
    /// Orders the triangles by stretch of <paramref name="length"/> along z (by their middles, from
    /// the lowest z up) and within each smallest first (see <see cref="SmallFirst"/>); a triangle
    /// longer than a stretch (the road, its kerbs, the land beside it) goes into a last stretch of its
    /// own, drawn after what stands on it. A mesh shorter than three stretches stays one piece.
    /// </summary>
    public MeshData InStretches(float length)
    {
        int triangles = Indices.Count / 3;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (Vector3 p in Positions) { lo = MathF.Min(lo, p.Z); hi = MathF.Max(hi, p.Z); }
        if (triangles < 2 || hi - lo < 3 * length) return SmallFirst();
        int stretches = (int)MathF.Ceiling((hi - lo) / length) + 1;
        var stretch = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            float a = Positions[Indices[3 * t]].Z, b = Positions[Indices[3 * t + 1]].Z, c = Positions[Indices[3 * t + 2]].Z;
            float min = MathF.Min(a, MathF.Min(b, c)), max = MathF.Max(a, MathF.Max(b, c));
            stretch[t] = max - min > length ? stretches - 1 : Math.Clamp((int)(((min + max) * 0.5f - lo) / length), 0, stretches - 2);
        }
        int[] first = Order(stretch, stretches);
        var clusters = new List<MeshCluster>(stretches);
        for (int k = 0; k < stretches; k++)
        {
            int from = first[k], to = first[k + 1];
            if (to == from) continue;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 3 * from; i < 3 * to; i++)
            {
                min = Vector3.Min(min, Positions[Indices[i]]);
                max = Vector3.Max(max, Positions[Indices[i]]);
            }
            clusters.Add(new MeshCluster { FirstIndex = 3 * from, IndexCount = 3 * (to - from), Min = min, Max = max });
        }
        Clusters = clusters.ToArray();
        return this;
    }

    /// <summary>
    /// Puts the triangles in order of their area, smallest first, in buckets of a doubling (a stable
    /// counting sort, one pass to count and one to place). A merged scenery mesh holds the long road
    /// beside the markings and props standing on it; drawn last, the road's pixels under them fail
    /// the depth test instead of being shaded first and then covered. The picture is the same: only
    /// which of two surfaces at exactly the same depth wins could change.
    /// </summary>
    public MeshData SmallFirst()
    {
        if (Indices.Count >= 6) Order(new int[Indices.Count / 3], 1);
        return this;
    }

    /// <summary>
    /// Reorders the triangles by group (<paramref name="group"/>, below <paramref name="groups"/>) and
    /// within a group by area, smallest first, keeping the order of equals: one stable counting
    /// sort. Gives where each group's triangles start, with the total at the end.
    /// </summary>
    int[] Order(int[] group, int groups)
    {
        const int Buckets = 40, Lowest = -16;
        int triangles = Indices.Count / 3;
        var key = new int[triangles];
        var start = new int[groups * Buckets + 1];
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = Positions[Indices[3 * t]], b = Positions[Indices[3 * t + 1]], c = Positions[Indices[3 * t + 2]];
            float area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
            int k = group[t] * Buckets + (area > 0 ? Math.Clamp(MathF.ILogB(area) - Lowest, 0, Buckets - 1) : 0);
            key[t] = k;
            start[k + 1]++;
        }
        for (int k = 1; k < start.Length; k++) start[k] += start[k - 1];
        var firstOfGroup = new int[groups + 1];
        for (int g = 0; g <= groups; g++) firstOfGroup[g] = start[g * Buckets];
        var sorted = new ushort[Indices.Count];
        for (int t = 0; t < triangles; t++)
        {
            int at = 3 * start[key[t]]++;
            sorted[at] = Indices[3 * t];
            sorted[at + 1] = Indices[3 * t + 1];
            sorted[at + 2] = Indices[3 * t + 2];
        }
        for (int i = 0; i < sorted.Length; i++) Indices[i] = sorted[i];
        return firstOfGroup;
    }
}

/// <summary>A run of a mesh's indices and the box (in the mesh's own space) round their triangles.</summary>
public struct MeshCluster
{
    public int FirstIndex, IndexCount;
    public Vector3 Min, Max;
}

/// <summary>The primitive shapes as the GPU takes them: the engine's own vertex data (<see cref="PrimitiveShapes"/>), each triangle turned to face along its normals.</summary>
public static class Primitives
{
    public static MeshData Build(MeshShape shape)
    {
        PrimitiveShapes.Data data = PrimitiveShapes.Of(shape);
        var d = new MeshData();
        for (int i = 0; i < data.Positions.Length; i++) d.Vertex(data.Positions[i], data.Normals[i]);
        int[] idx = data.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3) d.Tri(idx[i], idx[i + 1], idx[i + 2]);
        return d.Orient();
    }
}
