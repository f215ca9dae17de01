using System.Numerics;

namespace TressRun.Platform;

/// <summary>A perspective camera. The enabled camera with the highest depth draws.</summary>
public sealed class Camera : Component, IRegistered
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 400f;
    public float Depth { get; set; }

    /// <summary>
    /// A sideways slide of the drawn view after a transform: the view stands
    /// <see cref="SlideShare"/> of that transform's drawn x to the side of the camera's own
    /// place, at most <see cref="SlideLimit"/> either way, while <see cref="Sliding"/>. It moves
    /// the view only (no turn, nothing the game reads from the camera's transform), so a runner
    /// steered out keeps what runs beside and behind her in view. Null: no slide.
    /// </summary>
    public Transform? SlideAfter { get; set; }
    public float SlideShare { get; set; }
    public float SlideLimit { get; set; }
    public bool Sliding { get; set; } = true;

    /// <summary>Where the view stands as drawn this frame: the transform's drawn place and the slide.</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            Vector3 at = Transform.DrawnPosition;
            if (Sliding && SlideAfter != null)
                at.X += Math.Clamp(SlideAfter.DrawnPosition.X * SlideShare, -SlideLimit, SlideLimit);
            return at;
        }
    }

    /// <summary>
    /// Where <paramref name="world"/> lands in this camera's view as drawn this frame, for a view
    /// <paramref name="aspect"/> wide to 1 high: x and y from −1 to 1 across and up the view (inside
    /// it when both are within), z the depth along the view's axis (not above 0: behind the camera).
    /// </summary>
    public Vector3 DrawnViewportPoint(Vector3 world, float aspect)
    {
        Vector3 v = Vector3.Transform(world - DrawnPosition, Quaternion.Conjugate(Transform.DrawnRotation));
        if (v.Z <= 1e-6f) return new Vector3(0, 0, v.Z);
        float t = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2);
        return new Vector3(v.X / (v.Z * t * aspect), v.Y / (v.Z * t), v.Z);
    }

    /// <summary>How far the drawn view turns off the +z axis about the world's up, in degrees (positive to the right).</summary>
    public float DrawnYaw
    {
        get
        {
            Vector3 f = Vector3.Transform(Vector3.UnitZ, Transform.DrawnRotation);
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
    }

    void IRegistered.Register(Engine engine, bool live) => RenderRegistry.Track(engine.Render.Cameras, this, live);
    void IRegistered.Unregister(Engine engine) => engine.Render.Cameras.Remove(this);
}
