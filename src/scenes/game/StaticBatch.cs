using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// A part of a prop as the parts fixed to it see it: a real object, or a still opaque shape (box,
/// cylinder, cone, sphere, plane) that went straight into its theme's merged meshes
/// (<see cref="StaticBatch"/>) and never became an object, whose place still carries whatever hangs
/// on it. Without a batch every shape is an object of its own.
/// </summary>
public readonly struct PropPiece
{
    readonly GameObject? real;
    readonly int box;

    /// <summary>The batch the opaque shapes fixed to this piece go into, or null for objects of their own.</summary>
    public StaticBatch? Batch { get; }

    public PropPiece(GameObject real, StaticBatch? batch)
    {
        this.real = real;
        Batch = batch;
        box = -1;
    }

    internal PropPiece(StaticBatch batch, int box)
    {
        Batch = batch;
        this.box = box;
    }

    /// <summary>Whether this is a shape of the batch rather than an object.</summary>
    public bool Merged => real == null;

    /// <summary>
    /// The piece's object: for a merged shape an empty transform in its place, made the first time
    /// a part that is not merged (a see-through one, a group) hangs on it.
    /// </summary>
    public GameObject Object => real ?? Batch!.PlaceOf(box);

    internal int BoxIndex => box;

    /// <summary>A real object fixed to this piece, the shapes fixed to it going where this piece's go.</summary>
    public PropPiece With(GameObject child) => new(child, Batch);
}

/// <summary>
/// Gathers a scenery's still opaque shapes (the primitives, with the renderer's own vertices:
/// <see cref="PrimitiveShapes"/>) as they are made, and builds them into a few meshes: one per
/// stretch of track and gloss, their colour carried by their vertices (a glowing or unlit material
/// keeps a mesh of its own), drawn and culled as one. A shape is never an object: it is its place
/// in the world and its material. One that other parts hang on keeps its place as an empty
/// transform for them when they need one. A theme's thousands of shapes so cost the level's rebuild
/// (which switches the theme off and on), each frame's view test a few dozen objects, and the
/// scene's build no objects at all. What moves (a spotlight and its lamp) or is see-through stays
/// an object of its own.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>How long a stretch of track one merged mesh covers.</summary>
    public const float ChunkLength = 100f;

    /// <summary>Most vertices one mesh holds (within the renderer's 16-bit indices).</summary>
    const int MaxVertices = 48000;

    /// <summary>
    /// Where a shape stands: its pose in the world (as its object's transform would have had it), and
    /// how it hangs on its parent, to make its empty transform from when something hangs on it.
    /// </summary>
    sealed class Place
    {
        public GameObject? Anchor;
        public int Parent;
        public string Name = "";
        public Vector3 Local, Euler;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public GameObject? Made;
    }

    // Classes and lists of them, no dictionary keyed by a struct: the scene's first build runs this
    // code before it is compiled, and lists of references share code compiled once for all.
    readonly List<Place> places = [];
    readonly List<Group> groups = [];
    Group? last;

    /// <summary>A shape as drawn: which primitive, its middle, its turn, its size in the world and its colour.</summary>
    sealed record Drawn(MeshShape Shape, Vector3 Position, Quaternion Rotation, Vector3 Size, Color Color);

    /// <summary>The shapes of one look along one stretch of track, in the order they came.</summary>
    sealed class Group(Material look, int chunk)
    {
        public Material Look { get; } = look;
        public int Chunk { get; } = chunk;
        public List<Drawn> Shapes { get; } = [];
    }

    /// <summary>How many shapes went in so far.</summary>
    public int Count => places.Count;

    internal PropPiece Add(in PropPiece parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 size, Vector3 euler)
    {
        // The pose a child object of the parent would have: the transform's own composition.
        Quaternion turn = euler == default ? Quaternion.Identity : Quaternion.Normalize(MathUtil.Euler(euler));
        Vector3 position;
        Quaternion rotation;
        Vector3 scale;
        int parentBox = -1;
        GameObject? anchor = null;
        if (parent.Merged)
        {
            parentBox = parent.BoxIndex;
            Place p = places[parentBox];
            position = Vector3.Transform(local * p.Scale, p.Rotation) + p.Position;
            rotation = Quaternion.Normalize(p.Rotation * turn);
            scale = p.Scale;
        }
        else
        {
            anchor = parent.Object;
            Transform t = anchor.Transform;
            position = t.TransformPoint(local);
            rotation = Quaternion.Normalize(t.Rotation * turn);
            scale = t.LossyScale;
        }
        places.Add(new Place { Anchor = anchor, Parent = parentBox, Name = name, Local = local, Euler = euler, Position = position, Rotation = rotation, Scale = scale });

        int chunk = (int)MathF.Floor(position.Z / ChunkLength);
        // Plain materials differ by colour alone, which the vertices carry: one white material per gloss.
        bool plain = !material.Unlit && material.Emission.R == 0 && material.Emission.G == 0 && material.Emission.B == 0;
        Material look = plain ? MergedLook(material.Gloss) : material;
        GroupOf(look, chunk).Shapes.Add(new Drawn(mesh.Shape, position, rotation, size * scale, plain ? material.Color : Color.White));
        return new PropPiece(this, places.Count - 1);
    }

    Group GroupOf(Material look, int chunk)
    {
        if (last != null && last.Look == look && last.Chunk == chunk) return last;
        foreach (Group g in groups)
            if (g.Look == look && g.Chunk == chunk) return last = g;
        last = new Group(look, chunk);
        groups.Add(last);
        return last;
    }

    /// <summary>The empty transform standing in shape <paramref name="box"/>'s place, made once.</summary>
    internal GameObject PlaceOf(int box)
    {
        Place p = places[box];
        if (p.Made != null) return p.Made;
        GameObject parent = p.Parent >= 0 ? PlaceOf(p.Parent) : p.Anchor!;
        GameObject made = Shapes.Group(parent, p.Name, p.Local);
        if (p.Euler != default) made.Transform.LocalEulerAngles = p.Euler;
        p.Made = made;
        return made;
    }

    /// <summary>Builds the gathered shapes into meshes under <paramref name="root"/> (whose own transform is the world's).</summary>
    public void Build(GameObject root)
    {
        foreach (Group group in groups)
        {
            List<Drawn> shapes = group.Shapes;
            Material m = group.Look;
            int chunk = group.Chunk;
            // Each mesh within the renderer's 16-bit indices.
            int first = 0, vertices = 0;
            for (int i = 0; i < shapes.Count; i++)
            {
                int n = PrimitiveShapes.Of(shapes[i].Shape).Positions.Length;
                if (vertices + n > MaxVertices)
                {
                    Build(root, m, chunk, shapes, first, i, vertices);
                    first = i;
                    vertices = 0;
                }
                vertices += n;
            }
            Build(root, m, chunk, shapes, first, shapes.Count, vertices);
        }
        groups.Clear();
        last = null;
    }

    /// <summary>The white material of the merged meshes of one gloss, shared per engine.</summary>
    static Material MergedLook(float gloss) => Shapes.Mat("Merged", 0xffffff, gloss);

    static void Build(GameObject root, Material material, int chunk, List<Drawn> shapes, int from, int to, int count)
    {
        // The mesh is placed at the middle of its shapes' boxes, so the view test's sphere sits round
        // them; its vertices are worked out when it is first drawn (or read).
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (int i = from; i < to; i++)
        {
            Drawn d = shapes[i];
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(d.Rotation);
            float hx = d.Size.X * 0.5f, hy = d.Size.Y * 0.5f, hz = d.Size.Z * 0.5f;
            float ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy + MathF.Abs(m.M31) * hz;
            float ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy + MathF.Abs(m.M32) * hz;
            float ez = MathF.Abs(m.M13) * hx + MathF.Abs(m.M23) * hy + MathF.Abs(m.M33) * hz;
            minX = MathF.Min(minX, d.Position.X - ex);
            maxX = MathF.Max(maxX, d.Position.X + ex);
            minY = MathF.Min(minY, d.Position.Y - ey);
            maxY = MathF.Max(maxY, d.Position.Y + ey);
            minZ = MathF.Min(minZ, d.Position.Z - ez);
            maxZ = MathF.Max(maxZ, d.Position.Z + ez);
        }
        var centre = new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, (minZ + maxZ) * 0.5f);
        // A glowing or unlit material's mesh is its own colour throughout: its vertices carry none.
        bool tinted = material.Name == "Merged";
        var mesh = new Mesh($"{material.Name} {chunk}", MeshShape.Custom);
        mesh.SetDataOnFirstUse(m => Fill(m, shapes, from, to, count, centre, tinted));
        GameObject go = root.CreateChild("Merged " + material.Name, centre);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>The vertices of shapes <paramref name="from"/> to <paramref name="to"/>, relative to <paramref name="centre"/>.</summary>
    static void Fill(Mesh mesh, List<Drawn> shapes, int from, int to, int count, Vector3 centre, bool tinted)
    {
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        int indexCount = 0;
        for (int i = from; i < to; i++) indexCount += PrimitiveShapes.Of(shapes[i].Shape).Indices.Length;
        var indices = new int[indexCount];
        Color[]? colors = tinted ? new Color[count] : null;
        float cx = centre.X, cy = centre.Y, cz = centre.Z;
        int v = 0, k = 0;
        for (int i = from; i < to; i++)
        {
            Drawn d = shapes[i];
            PrimitiveShapes.Data data = PrimitiveShapes.Of(d.Shape);
            // Placed as the renderer places the primitive: scaled, turned, moved; its normals by the
            // inverse transpose of the scale and turn (the scale divided, then turned). Written out in
            // floats: the scene's first build runs this before the code is optimised, and there a
            // vector operation is a call.
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(d.Rotation);
            float sx = d.Size.X, sy = d.Size.Y, sz = d.Size.Z;
            float ix = sx / MathF.Max(sx * sx, 1e-8f), iy = sy / MathF.Max(sy * sy, 1e-8f), iz = sz / MathF.Max(sz * sz, 1e-8f);
            float px = d.Position.X - cx, py = d.Position.Y - cy, pz = d.Position.Z - cz;
            int start = v;
            Vector3[] positions = data.Positions, shapeNormals = data.Normals;
            for (int j = 0; j < positions.Length; j++)
            {
                Vector3 a = positions[j];
                float x = a.X * sx, y = a.Y * sy, z = a.Z * sz;
                ref Vector3 vertex = ref vertices[v];
                vertex.X = x * m.M11 + y * m.M21 + z * m.M31 + px;
                vertex.Y = x * m.M12 + y * m.M22 + z * m.M32 + py;
                vertex.Z = x * m.M13 + y * m.M23 + z * m.M33 + pz;
                Vector3 b = shapeNormals[j];
                float nx0 = b.X * ix, ny0 = b.Y * iy, nz0 = b.Z * iz;
                float nx = nx0 * m.M11 + ny0 * m.M21 + nz0 * m.M31;
                float ny = nx0 * m.M12 + ny0 * m.M22 + nz0 * m.M32;
                float nz = nx0 * m.M13 + ny0 * m.M23 + nz0 * m.M33;
                float length = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
                if (length > 0) length = 1 / length;
                ref Vector3 normal = ref normals[v];
                normal.X = nx * length;
                normal.Y = ny * length;
                normal.Z = nz * length;
                if (colors != null) colors[v] = d.Color;
                v++;
            }
            // The renderer turns each triangle to face along its normals, so the winding here is free.
            foreach (int index in data.Indices) indices[k++] = start + index;
        }
        // No texture coordinates: nothing merged is textured, and a theme's meshes hold some 60,000 vertices.
        mesh.SetData(vertices, normals, indices, uvs: [], colors: colors);
    }
}
