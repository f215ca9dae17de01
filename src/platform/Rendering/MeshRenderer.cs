using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// Everything the window backend draws, gathered as the components go live. The backend only
/// reads these lists; nothing here knows how drawing is done.
/// </summary>
public sealed class RenderRegistry
{
    public List<MeshRenderer> Meshes { get; } = new();
    public List<StrandRenderer> Strands { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<TextLabel> Labels { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public ScreenEffects Effects { get; } = new();

    /// <summary>Background colour and fog of the scene.</summary>
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 180f;
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>The camera that draws: the enabled one with the highest depth (the latest enabled on a tie).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in Cameras)
                if (best == null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }

    internal static void Track<T>(List<T> list, T item, bool live)
    {
        if (live) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }
}

/// <summary>
/// What a haptic looks like on a screen without a motor: heavy, failure and warning haptics a short
/// camera shake (at most <see cref="MaxShakeAmplitude"/> units for <see cref="ShakeSeconds"/>, and
/// at most one every <see cref="ShakeGap"/> seconds, so a run of saw cuts does not rattle the view),
/// medium and success haptics a thin glow along the screen's edges. Never a full-screen flash. The
/// screen-shake switch (<see cref="ShakeEnabled"/>) turns both off. Times are real seconds.
/// </summary>
public sealed class ScreenEffects
{
    public const float MaxShakeAmplitude = 0.3f;
    public const double ShakeSeconds = 0.2, ShakeGap = 0.5;
    public const double GlowSeconds = 0.35;
    public static readonly Color SuccessGlow = new(0.35f, 1f, 0.55f, 0.85f);
    public static readonly Color MediumGlow = new(1f, 0.9f, 0.45f, 0.7f);

    public bool ShakeEnabled { get; set; } = true;
    public float ShakeAmplitude { get; private set; }
    public double ShakeUntil { get; private set; }
    public double ShakeStart { get; private set; } = double.NegativeInfinity;
    public Color GlowColor { get; private set; } = Color.Clear;
    public double GlowStart { get; private set; }
    public double GlowUntil { get; private set; }

    /// <summary>Shows <paramref name="kind"/> at real time <paramref name="now"/>; kinds with no look (light, selection) show nothing.</summary>
    public void Haptic(HapticKind kind, double now)
    {
        switch (kind)
        {
            case HapticKind.Heavy: Shake(now, MaxShakeAmplitude); break;
            case HapticKind.Failure: Shake(now, MaxShakeAmplitude); break;
            case HapticKind.Warning: Shake(now, 0.2f); break;
            case HapticKind.Success: Glow(now, SuccessGlow); break;
            case HapticKind.Medium: Glow(now, MediumGlow); break;
        }
    }

    /// <summary>A shake of <paramref name="amplitude"/> (clamped) for <see cref="ShakeSeconds"/>, unless one started less than <see cref="ShakeGap"/> ago.</summary>
    public void Shake(double now, float amplitude)
    {
        if (!ShakeEnabled || now - ShakeStart < ShakeGap) return;
        ShakeAmplitude = Math.Clamp(amplitude, 0f, MaxShakeAmplitude);
        ShakeStart = now;
        ShakeUntil = now + ShakeSeconds;
    }

    /// <summary>A glow along the edges in <paramref name="color"/> for <see cref="GlowSeconds"/> (a new one replaces the old).</summary>
    public void Glow(double now, Color color)
    {
        if (!ShakeEnabled) return;
        GlowColor = color;
        GlowStart = now;
        GlowUntil = now + GlowSeconds;
    }

    /// <summary>The glow's strength at <paramref name="now"/>: 0 when none shows, rising quickly to 1 and fading out.</summary>
    public float GlowStrength(double now)
    {
        if (!ShakeEnabled || now >= GlowUntil || now < GlowStart) return 0f;
        double t = (now - GlowStart) / GlowSeconds;
        return (float)(t < 0.2 ? t / 0.2 : (1 - t) / 0.8);
    }
}

/// <summary>Base of drawable components.</summary>
public abstract class Renderer : Component, IRegistered
{
    /// <summary>Drawn only when true (and live).</summary>
    public bool Visible { get; set; } = true;

    void IRegistered.Register(Engine engine, bool live) => Track(engine.Render, live);
    void IRegistered.Unregister(Engine engine) => Track(engine.Render, false);
    internal abstract void Track(RenderRegistry registry, bool live);
}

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

    internal override void Track(RenderRegistry r, bool live) => RenderRegistry.Track(r.Meshes, this, live);

    /// <summary>Object-to-world matrix of the drawn mesh, in System.Numerics' row-vector convention.</summary>
    public Matrix4x4 WorldMatrix() => Compose(Transform.Rotation, Transform.Position);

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
        Matrix4x4 m = Compose(Transform.DrawnRotation, Transform.DrawnPosition);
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

    Matrix4x4 Compose(Quaternion rotation, Vector3 position)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateFromQuaternion(MeshRotation) * Matrix4x4.CreateTranslation(MeshOffset);
        return local * Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }
}

/// <summary>
/// A hair strand: a tapered tube through a chain of bones. Slot i is the piece from bone i to
/// bone i + 1 and draws with material i; a piece whose material is invisible is not drawn.
/// </summary>
public sealed class StrandRenderer : Renderer
{
    public Transform[] Bones { get; set; } = [];
    public Material[] Materials { get; set; } = [];
    public float RootRadius { get; set; } = 0.12f;
    public float TipRadius { get; set; } = 0.02f;
    /// <summary>
    /// The tube's radius at each bone. When it holds one entry per bone it replaces the linear
    /// root-to-tip taper, so a strand can taper to its last shown piece; otherwise it is ignored.
    /// </summary>
    public float[] Radii { get; set; } = [];
    /// <summary>Sides of the tube's cross-section.</summary>
    public int Sides { get; set; } = 6;
    /// <summary>
    /// When above 0, no piece is drawn longer than this: a bone that has drifted further from the one
    /// before it (a chain stretched by a hard tug) is drawn at this distance along the same direction,
    /// so the strand keeps its length on screen.
    /// </summary>
    public float MaxPieceLength { get; set; }
    /// <summary>The tube never dips below this world height (it lies along the ground instead).</summary>
    public float FloorY { get; set; } = float.NegativeInfinity;

    internal override void Track(RenderRegistry r, bool live) => RenderRegistry.Track(r.Strands, this, live);
}

/// <summary>A line through points, with a width that runs from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = [];

    public int PositionCount
    {
        get => positions.Length;
        set { if (value != positions.Length) Array.Resize(ref positions, Math.Max(0, value)); }
    }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Points are world positions when true, else local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];
    public ReadOnlySpan<Vector3> Positions => positions;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    internal override void Track(RenderRegistry r, bool live) => RenderRegistry.Track(r.Lines, this, live);
}

/// <summary>Text shown in the world, facing the camera (counters above characters).</summary>
public sealed class TextLabel : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;
    public Vector3 Offset { get; set; }

    internal override void Track(RenderRegistry r, bool live) => RenderRegistry.Track(r.Labels, this, live);
}

/// <summary>A perspective camera. The enabled camera with the highest depth draws.</summary>
public sealed class Camera : Component, IRegistered
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 400f;
    public float Depth { get; set; }

    /// <summary>
    /// Where <paramref name="world"/> lands in this camera's view as drawn this frame, for a view
    /// <paramref name="aspect"/> wide to 1 high: x and y from −1 to 1 across and up the view (inside
    /// it when both are within), z the depth along the view's axis (not above 0: behind the camera).
    /// </summary>
    public Vector3 DrawnViewportPoint(Vector3 world, float aspect)
    {
        Vector3 v = Vector3.Transform(world - Transform.DrawnPosition, Quaternion.Conjugate(Transform.DrawnRotation));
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

public enum LightType { Directional, Spot, Point }

/// <summary>A light. The scene's first directional light shades everything; spot and point lights tint nearby surfaces.</summary>
public sealed class Light : Component, IRegistered
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 20f;
    public float SpotAngle { get; set; } = 30f;

    void IRegistered.Register(Engine engine, bool live) => RenderRegistry.Track(engine.Render.Lights, this, live);
    void IRegistered.Unregister(Engine engine) => engine.Render.Lights.Remove(this);
}
