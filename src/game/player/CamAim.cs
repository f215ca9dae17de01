using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>
/// Turns the following camera about the world's up axis so the character stays in the portrait view
/// when she is steered out towards the road's edges; the camera's position is left to
/// <see cref="CamFollow"/>. While her body and hair stay within <see cref="deadZone"/> of the view's
/// half-width the camera looks straight down the track; past it the camera turns just far enough to
/// keep them there, eased, and never lets them past <see cref="hardEdge"/>. Runs in the physics step
/// so the turn is drawn blended between steps. The ending modes own the camera: while
/// <see cref="CamFollow.ending"/> is set or another camera draws, this does nothing.
/// </summary>
public sealed class CamAim : Component
{
    public CamFollow? follow;
    /// <summary>Her body as a box around her position (world-aligned offsets).</summary>
    public Vector3 bodyMin, bodyMax;
    /// <summary>How far out (a fraction of the view's half-width) her outermost point may be before the camera turns.</summary>
    public float deadZone = 0.6f;
    /// <summary>How far out her outermost point may ever be drawn, however fast she is steered.</summary>
    public float hardEdge = 0.85f;
    /// <summary>How quickly the turn closes on what is needed, per second.</summary>
    public float ease = 4f;
    /// <summary>The widest turn either way, in degrees.</summary>
    public float maxYaw = 25f;

    /// <summary>The current turn in degrees, positive to the right.</summary>
    public float Yaw { get; private set; }

    Camera? camera;
    Quaternion baseRotation = Quaternion.Identity;
    Quaternion written;
    bool haveWritten;
    readonly List<HairMaterials> strands = new();
    // The watched points of this step, from the camera: the body box's corners, then every shown
    // bone. They stay put while the turn is searched for, so they are read once a step rather than
    // at every trial turn.
    Vector3[] points = new Vector3[64];
    int pointCount;
    Vector3 eye;
    // The view's half-width at unit depth, from the lens and the screen's shape: read once a step too.
    float halfWidth;

    public override void Start()
    {
        camera = GetComponent<Camera>();
        baseRotation = Transform.Rotation;
    }

    public override void FixedUpdate()
    {
        Transform? target = follow?.player;
        if (follow == null || target == null || camera == null || follow.ending || Engine.Render.ActiveCamera != camera)
        {
            haveWritten = false;
            return;
        }
        // Back from an ending, or someone else set the look (a level rebuild puts the first-run
        // orientation back): the turn starts again from straight ahead.
        if (!haveWritten || Transform.Rotation != written) Yaw = 0;

        GatherPoints(target);
        float aspect = Engine.App.ScreenHeight > 0 ? (float)Engine.App.ScreenWidth / Engine.App.ScreenHeight : 1f;
        halfWidth = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2) * aspect;

        float wanted = NeededYaw(0f, deadZone);
        float dt = Time.FixedDeltaTime;
        float yaw = Yaw + (wanted - Yaw) * (1f - MathF.Exp(-ease * dt));
        yaw = NeededYaw(yaw, hardEdge);
        Yaw = Math.Clamp(yaw, -maxYaw, maxYaw);

        written = Quaternion.Normalize(YawRotation(Yaw) * baseRotation);
        Transform.Rotation = written;
        haveWritten = true;
    }

    static Quaternion YawRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// The turn closest to <paramref name="from"/> at which every watched point lies within
    /// <paramref name="edge"/> of the half-width; where they span more than that (hair flung wide in
    /// a roll) the turn that centres them.
    /// </summary>
    float NeededYaw(float from, float edge)
    {
        (float left, float right) = Extent(from);
        if (left >= -edge && right <= edge) return from;
        // Turning right (a positive turn) moves every point left across the view.
        if (left < -edge && right > edge) return Centred(from, left + right > 0 ? 1f : -1f);
        float dir = right > edge ? 1f : -1f;
        float lo = from, hi = from + dir * maxYaw;
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) / 2;
            (float l, float r) = Extent(mid);
            if (dir > 0 ? r <= edge : l >= -edge) hi = mid; else lo = mid;
        }
        (float nl, float nr) = Extent(hi);
        return dir > 0 && nl < -edge || dir < 0 && nr > edge ? Centred(from, dir) : hi;
    }

    /// <summary>The turn from <paramref name="from"/> towards <paramref name="dir"/> at which the watched points sit evenly about the middle.</summary>
    float Centred(float from, float dir)
    {
        float lo = from, hi = from + dir * maxYaw;
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) / 2;
            (float l, float r) = Extent(mid);
            if ((l + r) * dir <= 0) hi = mid; else lo = mid;
        }
        return hi;
    }

    /// <summary>The leftmost and rightmost watched point across the view (−1 … 1 at its edges) with the camera turned by <paramref name="yaw"/>.</summary>
    (float Left, float Right) Extent(float yaw)
    {
        // Only the view's across and depth axes matter: two rows of the camera's inverse rotation.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(YawRotation(yaw) * baseRotation)));
        var across = new Vector3(m.M11, m.M21, m.M31);
        var depth = new Vector3(m.M13, m.M23, m.M33);
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < pointCount; i++)
        {
            Vector3 d = points[i];
            float z = Vector3.Dot(d, depth);
            if (z <= 0.1f) continue;
            float x = Vector3.Dot(d, across) / (z * halfWidth);
            if (x < left) left = x;
            if (x > right) right = x;
        }
        return (left, right);
    }

    void GatherPoints(Transform target)
    {
        pointCount = 0;
        eye = Transform.Position;
        Vector3 at = target.Position;
        for (int i = 0; i < 8; i++)
            AddPoint(at + new Vector3((i & 1) == 0 ? bodyMin.X : bodyMax.X, (i & 2) == 0 ? bodyMin.Y : bodyMax.Y, (i & 4) == 0 ? bodyMin.Z : bodyMax.Z));
        strands.Clear();
        target.GameObject.GetComponentsInChildren(strands);
        foreach (HairMaterials strand in strands)
        {
            StrandRenderer? s = strand.skinned;
            if (s == null) continue;
            int last = Math.Min(strand.objectIndex + 1, s.Bones.Length - 1);
            for (int b = 0; b <= last; b++) AddPoint(s.Bones[b].Position);
        }
    }

    void AddPoint(Vector3 p)
    {
        if (pointCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[pointCount++] = p - eye;
    }
}
