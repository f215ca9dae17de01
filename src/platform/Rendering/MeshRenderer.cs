using System.Numerics;

namespace TressRun.Platform;

/// <summary>Draws a mesh with one material per slot.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = Mesh.Box;
    /// <summary>This renderer's own materials, one per slot.</summary>
    public Material[] Materials { get; set; } = [new Material("Default", Color.White)];
    /// <summary>The material of slot 0.</summary>
    public Material Material
    {
        get => Materials[0];
        set => Materials[0] = value;
    }
    public bool CastShadow { get; set; } = true;
    /// <summary>Extra offset and scale of the mesh in the object's local space (a primitive fitted to a part).</summary>
    public Vector3 MeshOffset { get; set; }
    public Vector3 MeshScale { get; set; } = Vector3.One;
    public Quaternion MeshRotation { get; set; } = Quaternion.Identity;

    /// <summary>
    /// When set, a rim in this material: the renderer draws the mesh a second time behind itself,
    /// scaled by <see cref="OutlineScale"/> along the mesh's own axes. With the x scale negative the
    /// copy is mirrored, so only its far faces draw and it shows as an even edge round the mesh.
    /// Drawn as another copy of the same mesh, it costs an instance, no object and no draw call.
    /// </summary>
    public Material? Outline { get; set; }
    /// <summary>The rim's size to the mesh's, per axis of the mesh (see <see cref="Outline"/>).</summary>
    public Vector3 OutlineScale { get; set; } = Vector3.One;

    internal override void Track(RenderRegistry r, bool live) => r.Track(this, live);

    /// <summary>Where this renderer stands in its registry's list while live, else −1.</summary>
    internal int meshSlot = -1;

    /// <summary>Object-to-world matrix of the drawn mesh, in System.Numerics' row-vector convention.</summary>
    public Matrix4x4 WorldMatrix() => Compose(Transform.Rotation, Transform.Position, Transform.LossyScale);

    // The drawn matrix is kept while the object and its parents stand still (most of the scenery),
    // and made again when a stamp or the mesh's fit changes.
    Matrix4x4 drawn;
    float drawnLargestScale;
    long drawnStamp = -1;
    Vector3 drawnOffset, drawnScale;
    Quaternion drawnRotation;

    /// <summary>The same as drawn this frame, blended between the last two physics steps.</summary>
    public Matrix4x4 DrawnWorldMatrix() => DrawnWorldMatrix(out _);

    /// <summary>The drawn matrix and the length of its longest axis (a mesh's bounding radius grows by that much in the world).</summary>
    public Matrix4x4 DrawnWorldMatrix(out float largestScale)
    {
        long stamp = Transform.StillStamp;
        if (stamp >= 0 && stamp == drawnStamp && MeshOffset == drawnOffset && MeshScale == drawnScale && MeshRotation == drawnRotation)
        {
            largestScale = drawnLargestScale;
            return drawn;
        }
        Matrix4x4 m = Compose(Transform.DrawnRotation, Transform.DrawnPosition, Transform.DrawnLossyScale);
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        largestScale = drawnLargestScale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        drawnStamp = stamp;
        drawn = m;
        drawnOffset = MeshOffset;
        drawnScale = MeshScale;
        drawnRotation = MeshRotation;
        return m;
    }

    Matrix4x4 Compose(Quaternion rotation, Vector3 position, Vector3 scale)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateFromQuaternion(MeshRotation) * Matrix4x4.CreateTranslation(MeshOffset);
        return local * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }
}
