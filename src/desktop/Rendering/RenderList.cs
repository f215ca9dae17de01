using System.Numerics;
using TressRun.Platform;
using PColor = TressRun.Platform.Color;

namespace TressRun.Desktop;

/// <summary>The copies of one mesh that draw this frame, in one instanced call.</summary>
public sealed class MeshBatch
{
    public Mesh Mesh = null!;
    public InstanceData[] Items = new InstanceData[16];
    public int Count;
    /// <summary>Bounding radius of the mesh in its own space.</summary>
    public float LocalRadius;
    /// <summary>Squared distance from the camera to the nearest copy's middle this frame: the draw order.</summary>
    public float NearestDepth;

    public void Add(in InstanceData d, float depth)
    {
        if (Count == 0 || depth < NearestDepth) NearestDepth = depth;
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = d;
    }

    public ReadOnlySpan<InstanceData> Span => Items.AsSpan(0, Count);
}

/// <summary>A transparent surface, drawn back to front after the opaque ones.</summary>
public struct TransparentItem
{
    public Mesh Mesh;
    public InstanceData Data;
    public float Depth;
}

/// <summary>The camera of a frame: matrices and the vectors the billboards need.</summary>
public struct CameraView
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Right;
    public Vector3 Up;
    public float TanHalfFovY;
    public float Aspect;
    public float Near;
    public float Far;
}

/// <summary>
/// Turns the scene's render data into what the GPU side draws: the camera, opaque instances grouped
/// by mesh, transparent surfaces sorted back to front, and the strands' tube vertices. Pure
/// arithmetic with reused arrays (no Raylib), so it can be measured and tested without a window.
/// </summary>
public sealed class RenderList
{
    readonly Dictionary<Mesh, MeshBatch> batchByMesh = new();
    readonly List<MeshBatch> batches = new();
    TransparentItem[] transparent = new TransparentItem[64];
    int transparentCount;
    readonly Dictionary<StrandRenderer, StrandGeometry> strandGeometry = new();
    readonly List<StrandGeometry> strands = new();
    readonly List<StrandRenderer> staleStrands = new();
    // Kept as delegates: sorting with a comparer object would wrap it in a new one every frame.
    static readonly Comparison<TransparentItem> farthestFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<MeshBatch> nearestFirst = (a, b) => a.NearestDepth.CompareTo(b.NearestDepth);

    public CameraView Camera;
    public bool HasCamera;
    /// <summary>
    /// Batches that have copies this frame, nearest first. Software GL pays for every pixel it
    /// shades: drawn near to far, what lies behind (the long road under its markings, the props
    /// behind a figure) fails the depth test before it is shaded.
    /// </summary>
    public List<MeshBatch> Batches => batches;
    public ReadOnlySpan<TransparentItem> Transparent => transparent.AsSpan(0, transparentCount);
    public List<StrandGeometry> Strands => strands;
    /// <summary>Renderers left out by the view test this frame (shown or not by their materials).</summary>
    public int CulledCount { get; private set; }

    /// <summary>Bounding radius of a mesh in its own space (primitives fit the unit cube).</summary>
    public static float LocalRadiusOf(Mesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom) return mesh.Shape == MeshShape.Box ? 0.87f : 0.71f;
        float r2 = 0;
        foreach (Vector3 v in mesh.Vertices) r2 = MathF.Max(r2, v.LengthSquared());
        return MathF.Sqrt(r2);
    }

    /// <summary>Camera matrices for a left-handed world drawn by OpenGL without mirroring.</summary>
    public static CameraView MakeCamera(Camera cam, float aspect, Vector3 shakeOffset)
    {
        Transform t = cam.Transform;
        return MakeCamera(cam.DrawnPosition + shakeOffset, t.DrawnRotation, cam.FieldOfView, cam.NearClip, cam.FarClip, aspect);
    }

    /// <summary>
    /// OpenGL's clip space is itself left-handed (x right, y up, depth into the screen), so the
    /// view needs no mirror: +x stays right, triangles keep their winding and lighting its sides.
    /// </summary>
    public static CameraView MakeCamera(Vector3 pos, Quaternion rot, float fieldOfView, float near, float far, float aspect)
    {
        var v = new CameraView
        {
            Position = pos,
            Forward = Vector3.Transform(Vector3.UnitZ, rot),
            Right = Vector3.Transform(Vector3.UnitX, rot),
            Up = Vector3.Transform(Vector3.UnitY, rot),
            Near = MathF.Max(0.01f, near),
            Far = MathF.Max(near + 0.1f, far),
            Aspect = aspect,
            TanHalfFovY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2),
        };
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos), out v.View);
        v.Projection = Perspective(v.TanHalfFovY, aspect, v.Near, v.Far);
        v.ViewProjection = v.View * v.Projection;
        return v;
    }

    /// <summary>
    /// Perspective for view space with +z forward (left-handed) into OpenGL's clip space, depth −1 at
    /// the near plane and +1 at the far plane; row-vector convention like System.Numerics.
    /// </summary>
    public static Matrix4x4 Perspective(float tanHalfFovY, float aspect, float near, float far)
    {
        float f = 1f / tanHalfFovY;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    /// <summary>When set, the frame is gathered as a mask: that kind's objects white and unlit (their see-through parts mid grey), all else opaque black (see <see cref="KindOf"/>).</summary>
    public string? MaskKind;

    /// <summary>
    /// What a renderer belongs to, by its object's names: "phone" and "gum" (the track's hazards),
    /// or after the pool it was placed from, "men", "saw", "shampoo", "rival"; "her" for the heroine
    /// (everything under the "Player" root, her hair and its rims included) and the locks a saw cuts
    /// off her; "other" for the rest. Only the mask measure asks, so the walk up its parents costs
    /// nothing in play.
    /// </summary>
    public static string KindOf(Transform t)
    {
        for (Transform? c = t; c != null; c = c.Parent)
        {
            string n = c.GameObject.Name;
            if (n.StartsWith("Phone", StringComparison.Ordinal)) return "phone";
            if (n.StartsWith("Gum", StringComparison.Ordinal)) return "gum";
            Transform? p = c.Parent;
            if (p != null && p.Parent != null && p.Parent.GameObject.Name == "Pools")
            {
                string g = p.GameObject.Name;
                return g == "Men" ? "men" : g == "Saws" ? "saw" : g == "Pickups" ? "shampoo" : g == "Rivals" ? "rival" : "other";
            }
            if (p == null && n is "Player" or "Cut Lock") return "her";
        }
        return "other";
    }

    /// <summary>Gathers the frame. The strands' vertices are rebuilt here as well.</summary>
    public void Build(RenderRegistry registry, float aspect, Vector3 shakeOffset)
    {
        foreach (MeshBatch b in batches) b.Count = 0;
        batches.Clear();
        transparentCount = 0;
        strands.Clear();
        CulledCount = 0;
        Camera? cam = registry.ActiveCamera;
        HasCamera = cam != null;
        if (cam == null) return;
        Camera = MakeCamera(cam, aspect, shakeOffset);

        // Most renderers are scenery out of view: the view test comes first and needs only the
        // renderer's kept matrix, so the culled ones cost no look at their materials.
        List<MeshRenderer> meshes = registry.Meshes;
        Mesh? lastMesh = null;
        MeshBatch? lastBatch = null;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer r = meshes[i];
            Mesh mesh = r.Mesh;
            if (!r.Visible || mesh == null) continue;
            MeshBatch batch = mesh == lastMesh ? lastBatch! : BatchFor(mesh);
            lastMesh = mesh;
            lastBatch = batch;
            Matrix4x4 world = r.DrawnWorldMatrix(out float largestScale);
            var centre = new Vector3(world.M41, world.M42, world.M43);
            Material? rim = r.Outline;
            float reach = rim == null ? 1f : MathF.Max(1f, MathF.Max(MathF.Abs(r.OutlineScale.X), MathF.Max(MathF.Abs(r.OutlineScale.Y), MathF.Abs(r.OutlineScale.Z))));
            if (IsSphereOutside(centre, batch.LocalRadius * largestScale * reach)) { CulledCount++; continue; }
            if (r.Materials.Length == 0) continue;
            Material? m = r.Materials[0];
            if (m == null || m.IsInvisible) continue;
            var data = new InstanceData { Model = world, Color = ToVector(m.Color), Extra = ExtraOf(m) };
            bool seeThrough = m.IsTransparent && m.Color.A < 0.999f;
            bool rimmed = rim != null && !rim.IsInvisible;
            Vector4 rimColor = default, rimExtra = default;
            if (MaskKind != null)
            {
                bool hit = KindOf(r.Transform) == MaskKind;
                if (seeThrough && !hit) continue;
                // The kind's own see-through parts (a gift ring under a waiting man, the gum's
                // bubble) are mid grey and opaque: neither the thing itself nor the ground round it.
                data.Color = !hit ? new Vector4(0, 0, 0, 1) : seeThrough ? new Vector4(0.5f, 0.5f, 0.5f, 1) : Vector4.One;
                data.Extra = new Vector4(0, 0, 0, -1);
                rimmed &= !seeThrough;
                rimColor = data.Color;
                rimExtra = data.Extra;
                seeThrough = false;
            }
            else if (rimmed)
            {
                rimColor = ToVector(rim!.Color);
                rimExtra = ExtraOf(rim);
            }
            if (seeThrough)
            {
                AddTransparent(mesh, data);
                continue;
            }
            if (batch.Count == 0) batches.Add(batch);
            float depth = Vector3.DistanceSquared(centre, Camera.Position);
            batch.Add(data, depth);
            if (rimmed) batch.Add(new InstanceData { Model = Matrix4x4.CreateScale(r.OutlineScale) * world, Color = rimColor, Extra = rimExtra }, depth);
        }
        if (batches.Count > 1) batches.Sort(nearestFirst);
        if (transparentCount > 1) transparent.AsSpan(0, transparentCount).Sort(farthestFirst);
        BuildStrands(registry.Strands);
    }

    MeshBatch BatchFor(Mesh mesh)
    {
        if (!batchByMesh.TryGetValue(mesh, out MeshBatch? b))
        {
            b = new MeshBatch { Mesh = mesh, LocalRadius = LocalRadiusOf(mesh) };
            batchByMesh[mesh] = b;
        }
        return b;
    }

    /// <summary>Forgets the batch of a custom mesh whose data changed (its radius is recomputed).</summary>
    public void Forget(Mesh mesh) => batchByMesh.Remove(mesh);

    /// <summary>True when a sphere lies wholly outside the camera's view volume.</summary>
    public bool IsSphereOutside(Vector3 centre, float radius)
    {
        Vector3 v = Vector3.Transform(centre, Camera.View);
        if (v.Z + radius < Camera.Near || v.Z - radius > Camera.Far) return true;
        float ty = Camera.TanHalfFovY, tx = ty * Camera.Aspect;
        if ((MathF.Abs(v.X) - v.Z * tx) / MathF.Sqrt(1 + tx * tx) > radius) return true;
        if ((MathF.Abs(v.Y) - v.Z * ty) / MathF.Sqrt(1 + ty * ty) > radius) return true;
        return false;
    }

    /// <summary>
    /// True when a box of a mesh (its corners <paramref name="min"/> and <paramref name="max"/> in the
    /// mesh's space, placed by <paramref name="model"/>) lies wholly outside one side of the view volume.
    /// </summary>
    public bool IsBoxOutside(Vector3 min, Vector3 max, in Matrix4x4 model)
    {
        Matrix4x4 toClip = model * Camera.ViewProjection;
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            Vector4 p = Vector4.Transform(new Vector4(corner, 1), toClip);
            if (p.X < -p.W) left++;
            if (p.X > p.W) right++;
            if (p.Y < -p.W) below++;
            if (p.Y > p.W) above++;
            if (p.Z < -p.W) near++;
            if (p.Z > p.W) far++;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || near == 8 || far == 8;
    }

    void AddTransparent(Mesh mesh, in InstanceData data)
    {
        if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
        Vector3 p = new(data.Model.M41, data.Model.M42, data.Model.M43);
        transparent[transparentCount++] = new TransparentItem { Mesh = mesh, Data = data, Depth = Vector3.DistanceSquared(p, Camera.Position) };
    }

    void BuildStrands(List<StrandRenderer> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            StrandRenderer s = list[i];
            if (!s.Visible || s.Bones.Length < 2) continue;
            if (!strandGeometry.TryGetValue(s, out StrandGeometry? g))
            {
                g = new StrandGeometry(s);
                strandGeometry[s] = g;
            }
            g.Update();
            strands.Add(g);
        }
        if (strandGeometry.Count > list.Count + 16) DropStale(list);
    }

    void DropStale(List<StrandRenderer> live)
    {
        staleStrands.Clear();
        foreach (StrandRenderer s in strandGeometry.Keys)
            if (!live.Contains(s)) staleStrands.Add(s);
        foreach (StrandRenderer s in staleStrands) strandGeometry.Remove(s);
    }

    /// <summary>The strand geometries kept for renderers no longer drawn; the GPU side frees their meshes.</summary>
    public bool IsKnown(StrandGeometry g) => strandGeometry.TryGetValue(g.Renderer, out StrandGeometry? h) && h == g;

    public static Vector4 ToVector(PColor c) => new(c.R, c.G, c.B, c.A);

    public static Vector4 ExtraOf(Material m) => new(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? -1f : m.Gloss);
}
