using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace TressRun.Desktop;

/// <summary>What each drawn copy of a mesh brings: its model matrix, colour and (emission, gloss).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>System.Numerics' row-vector matrix; its memory is the column-major matrix GLSL reads.</summary>
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Emission rgb, gloss (below 0: unlit).</summary>
    public Vector4 Extra;

    public static readonly int Size = Marshal.SizeOf<InstanceData>();
}

/// <summary>
/// A mesh on the GPU with its own per-instance buffer. Every draw is instanced: the instance
/// buffer is attached to the mesh's vertex array once and refilled per draw, so a frame allocates
/// nothing and one call draws every copy.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    const int GlFloat = 0x1406;

    RlMesh mesh;
    uint instanceBuffer;
    int capacity;
    bool disposed;

    public int VertexCount => mesh.VertexCount;
    public int IndexCount => mesh.TriangleCount * 3;
    public int Version { get; set; }
    /// <summary>The mesh's stretches, to draw only those in view (null: drawn whole).</summary>
    public MeshCluster[]? Clusters { get; private set; }

    GpuMesh(RlMesh mesh)
    {
        this.mesh = mesh;
        GrowInstances(16);
    }

    /// <summary>Uploads vertex data; <paramref name="dynamic"/> meshes have their positions and normals rewritten each frame.</summary>
    public static GpuMesh Upload(MeshData data, bool dynamic = false)
    {
        var m = new RlMesh(data.VertexCount, data.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nor = m.NormalsAs<Vector3>();
        Span<uint> col = m.ColorsAs<uint>();
        Span<ushort> idx = m.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            pos[i] = data.Positions[i];
            nor[i] = data.Normals[i];
            col[i] = i < data.Colors.Count ? data.Colors[i] : 0xFFFFFFFFu;
        }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        Raylib.UploadMesh(ref m, dynamic);
        return new GpuMesh(m) { Clusters = data.Clusters };
    }

    /// <summary>CPU copies of a dynamic mesh's positions, normals and colours, to fill and then send.</summary>
    public Span<Vector3> Positions => mesh.VerticesAs<Vector3>();
    public Span<Vector3> Normals => mesh.NormalsAs<Vector3>();
    /// <summary>RGBA bytes, one uint per vertex.</summary>
    public Span<uint> Colors => mesh.ColorsAs<uint>();

    /// <summary>Sends the CPU copies of positions and normals (and colours when asked) to the GPU.</summary>
    public void SendDynamic(bool colors)
    {
        int n = mesh.VertexCount;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * 12, 0);
        if (colors) Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
    }

    void GrowInstances(int needed)
    {
        int cap = Math.Max(needed, capacity * 2);
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        Rlgl.EnableVertexArray(mesh.VaoId);
        instanceBuffer = Rlgl.LoadVertexBuffer(null, cap * InstanceData.Size, true);
        int stride = InstanceData.Size;
        for (uint i = 0; i < 6; i++)
        {
            uint loc = (uint)Shaders.InstanceLocation + i;
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
            Rlgl.EnableVertexAttribute(loc);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        capacity = cap;
    }

    /// <summary>Draws <paramref name="instances"/> copies with the shader already bound. One draw call.</summary>
    public void Draw(ReadOnlySpan<InstanceData> instances) => Draw(instances, 0, IndexCount);

    /// <summary>Draws <paramref name="count"/> of the indices from <paramref name="first"/> for every copy. One draw call.</summary>
    public void Draw(ReadOnlySpan<InstanceData> instances, int first, int count)
    {
        if (instances.Length == 0 || count <= 0 || disposed) return;
        if (instances.Length > capacity) GrowInstances(instances.Length);
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (InstanceData* p = instances)
            Rlgl.UpdateVertexBuffer(instanceBuffer, p, instances.Length * InstanceData.Size, 0);
        Rlgl.DrawVertexArrayElementsInstanced(first, count, null, instances.Length);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        Raylib.UnloadMesh(mesh);
    }
}
