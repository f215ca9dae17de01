using System.Numerics;
using System.Runtime.InteropServices;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>Small helpers that put primitive shapes together into props and characters.</summary>
public static class Shapes
{
    // The shared looks of one engine: scenes built by two engines (tests in parallel) share none.
    // Outside any engine one cache under a lock serves.
    sealed class MaterialCache
    {
        public readonly Dictionary<(string name, uint rgb, float gloss), Material> ByKey = [];
    }

    static readonly MaterialCache outside = new();

    /// <summary>A shared material by name, colour and gloss (props of one kind share one look), per engine.</summary>
    public static Material Mat(string name, uint rgb, float gloss = 0.2f)
    {
        Services? services = Engine.Current?.Services;
        if (services == null) lock (outside) return Mat(outside, name, rgb, gloss);
        return Mat(services.GetOrAdd(static () => new MaterialCache()), name, rgb, gloss);
    }

    static Material Mat(MaterialCache cache, string name, uint rgb, float gloss)
    {
        ref Material? m = ref CollectionsMarshal.GetValueRefOrAddDefault(cache.ByKey, (name, rgb, gloss), out _);
        return m ??= new Material(name, Color.FromHex(rgb)) { Gloss = gloss };
    }

    /// <summary>A shared material that gives off <paramref name="glow"/> of its own colour as light (neon, lit windows), per engine.</summary>
    public static Material Glowing(string name, uint rgb, float glow, float gloss = 0.2f)
    {
        Material m = Mat(name, rgb, gloss);
        Color c = Color.FromHex(rgb);
        m.Emission = new Color(c.R * glow, c.G * glow, c.B * glow);
        return m;
    }

    /// <summary>A material of its own (one that code changes at run time).</summary>
    public static Material Own(string name, Color color, RenderMode mode = RenderMode.Opaque) => new(name, color, mode);

    /// <summary>
    /// A kinematic body without gravity and an upright trigger capsule standing on the object's
    /// origin: how characters that code moves take their contacts.
    /// </summary>
    public static Rigidbody CharacterTrigger(GameObject root, float radius, float height)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var shape = root.AddComponent<CapsuleCollider>();
        shape.Radius = radius;
        shape.Height = height;
        shape.Center = new Vector3(0, height / 2, 0);
        shape.IsTrigger = true;
        return body;
    }

    /// <summary>
    /// A trigger across the whole track, 4 high and 1 deep, standing on the object's origin: the
    /// gates a runner passes through (the finish line, the roll tutorial, a shampoo arch).
    /// </summary>
    public static BoxCollider TrackGate(GameObject go) =>
        Triggers.Box(go, new Vector3(Track.HalfWidth * 2, 4f, 1f), new Vector3(0, 2f, 0));

    /// <summary>A child object drawing a primitive of the given size at a local position.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 size, Vector3 eulerDegrees = default)
    {
        GameObject go = parent.CreateChild(name, localPosition);
        if (eulerDegrees != default) go.Transform.LocalEulerAngles = eulerDegrees;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.MeshScale = size;
        return go;
    }

    /// <summary>
    /// A part of a prop: an opaque primitive goes into the piece's merged meshes when it has a batch
    /// (<see cref="PropPiece"/>); anything else is a child object as <see cref="Part(GameObject, string, Mesh, Material, Vector3, Vector3, Vector3)"/> makes it.
    /// </summary>
    public static PropPiece Part(PropPiece parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 size, Vector3 eulerDegrees = default) =>
        mesh.Shape != MeshShape.Custom && parent.Batch != null && !material.IsTransparent
            ? parent.Batch.Add(parent, name, mesh, material, localPosition, size, eulerDegrees)
            : parent.With(Part(parent.Object, name, mesh, material, localPosition, size, eulerDegrees));

    /// <summary>An empty grouping child of a prop's piece.</summary>
    public static PropPiece Group(PropPiece parent, string name, Vector3 localPosition = default) => parent.With(Group(parent.Object, name, localPosition));

    /// <summary>A primitive as a root object of the scene.</summary>
    public static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.MeshScale = size;
        return go;
    }

    /// <summary>An empty grouping child.</summary>
    public static GameObject Group(GameObject parent, string name, Vector3 localPosition = default) => parent.CreateChild(name, localPosition);
}
