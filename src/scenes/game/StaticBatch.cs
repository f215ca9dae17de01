using System.Buffers;
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// A part of a prop as the parts fixed to it see it: a real object, or a plain box that went
/// straight into its theme's merged meshes (<see cref="StaticBatch"/>) and never became an object,
/// whose place still carries whatever hangs on it. Without a batch every box is an object of its own.
/// </summary>
public readonly struct PropPiece
{
    readonly GameObject? real;
    readonly int box;

    /// <summary>The batch the plain boxes fixed to this piece go into, or null for objects of their own.</summary>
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

    /// <summary>Whether this is a box of the batch rather than an object.</summary>
    public bool Merged => real == null;

    /// <summary>
    /// The piece's object: for a merged box an empty transform in its place, made the first time a
    /// part that is not a plain box hangs on it.
    /// </summary>
    public GameObject Object => real ?? Batch!.PlaceOf(box);

    internal int BoxIndex => box;

    /// <summary>A real object fixed to this piece, its own plain boxes going where this piece's go.</summary>
    public PropPiece With(GameObject child) => new(child, Batch);
}

/// <summary>
/// Gathers a scenery's still opaque boxes as they are made, and builds them into a few meshes: one
/// per stretch of track and gloss, their colour carried by their vertices (a glowing or unlit
/// material keeps a mesh of its own), drawn and culled as one. A box is never an object: it is its
/// place in the world and its material. One that other parts hang on keeps its place as an empty
/// transform for them. A theme's thousands of boxes so cost the level's rebuild (which switches the
/// theme off and on) and each frame's view test a few dozen objects, and the scene's build no
/// objects made and destroyed again.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>How long a stretch of track one merged mesh covers.</summary>
    public const float ChunkLength = 100f;

    /// <summary>Most boxes one mesh holds (24 vertices each, within the renderer's 16-bit indices).</summary>
    const int MaxBoxes = 2000;

    static readonly Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// Where a box stands: its pose in the world (as its object's transform would have had it), and
    /// how it hangs on its parent, to make its empty transform from when something hangs on it.
    /// </summary>
    struct Place
    {
        public GameObject? Anchor;
        public int Parent;
        public string Name;
        public Vector3 Local, Euler;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public GameObject? Made;
    }

    readonly List<Place> places = [];
    readonly Dictionary<(Material, int), List<Drawn>> groups = [];

    /// <summary>A box as drawn: its middle, its turn, its size in the world and its colour.</summary>
    readonly record struct Drawn(Vector3 Position, Quaternion Rotation, Vector3 Size, Color Color);

    /// <summary>How many boxes went in so far.</summary>
    public int Count => places.Count;

    internal PropPiece Add(in PropPiece parent, string name, Material material, Vector3 local, Vector3 size, Vector3 euler)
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
        if (!groups.TryGetValue((look, chunk), out var boxes)) groups[(look, chunk)] = boxes = [];
        boxes.Add(new Drawn(position, rotation, size * scale, plain ? material.Color : Color.White));
        return new PropPiece(this, places.Count - 1);
    }

    /// <summary>The empty transform standing in box <paramref name="box"/>'s place, made once.</summary>
    internal GameObject PlaceOf(int box)
    {
        Place p = places[box];
        if (p.Made != null) return p.Made;
        GameObject parent = p.Parent >= 0 ? PlaceOf(p.Parent) : p.Anchor!;
        GameObject made = Shapes.Group(parent, p.Name, p.Local);
        if (p.Euler != default) made.Transform.LocalEulerAngles = p.Euler;
        p.Made = made;
        places[box] = p;
        return made;
    }

    /// <summary>Builds the gathered boxes into meshes under <paramref name="root"/> (whose own transform is the world's).</summary>
    public void Build(GameObject root)
    {
        foreach (((Material m, int chunk), var boxes) in groups)
            for (int first = 0; first < boxes.Count; first += MaxBoxes)
                Build(root, m, chunk, boxes, first, Math.Min(boxes.Count, first + MaxBoxes));
        groups.Clear();
    }

    /// <summary>The white material of the merged meshes of one gloss, shared per engine.</summary>
    static Material MergedLook(float gloss) => Shapes.Mat("Merged", 0xffffff, gloss);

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

    static void Build(GameObject root, Material material, int chunk, List<Drawn> boxes, int from, int to)
    {
        int n = to - from;
        // Each box's corners and face normals in the world, worked out once: a corner is shared by
        // three faces, a normal by a face's four corners.
        Vector3[] world8 = ArrayPool<Vector3>.Shared.Rent(n * 8);
        Vector3[] normals6 = ArrayPool<Vector3>.Shared.Rent(n * 6);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int b = 0; b < n; b++)
        {
            Drawn d = boxes[from + b];
            // The box's own axes in the world; a face's normal is its axis turned.
            Vector3 ax = Vector3.Transform(Vector3.UnitX, d.Rotation), ay = Vector3.Transform(Vector3.UnitY, d.Rotation), az = Vector3.Transform(Vector3.UnitZ, d.Rotation);
            normals6[b * 6] = ax; normals6[b * 6 + 1] = -ax;
            normals6[b * 6 + 2] = ay; normals6[b * 6 + 3] = -ay;
            normals6[b * 6 + 4] = az; normals6[b * 6 + 5] = -az;
            Vector3 x = ax * d.Size.X, y = ay * d.Size.Y, z = az * d.Size.Z;
            for (int c = 0; c < 8; c++)
            {
                Vector3 u = unitCorners[c];
                Vector3 p = d.Position + x * u.X + y * u.Y + z * u.Z;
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
            Color colour = boxes[from + b].Color;
            for (int f = 0; f < 6; f++)
            {
                Vector3 normal = normals6[b * 6 + f];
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
        ArrayPool<Vector3>.Shared.Return(normals6);
        ArrayPool<Vector3>.Shared.Return(world8);
        var mesh = new Mesh($"{material.Name} {chunk}", MeshShape.Custom);
        mesh.SetData(vertices, normals, indices, colors: colors);
        GameObject go = root.CreateChild("Merged " + material.Name, centre);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
