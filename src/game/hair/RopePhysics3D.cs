using System.Globalization;
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// A rope between two pinned transforms: points moved by Verlet integration under a constant
/// gravity, pulled back to a fixed spacing by one ordered constraint pass per step, drawn as a line.
/// </summary>
public sealed class RopePhysics3D : Component
{
    public LineRenderer? lineRenderer;
    public int segementCount = 42;
    /// <summary>Kept for designers; the rope draws once per step, since drawing again changes nothing.</summary>
    public int constrairLoop = 72;
    /// <summary>Rest distance between neighbouring points, in units.</summary>
    public float segmentLength = 0.1f;
    public float ropeWidth = 0.1f;
    /// <summary>Constant acceleration of every point, units per second squared.</summary>
    public Vector3 gravity = new(0, 0, -9.81f);
    public Transform? startTransform;
    public Transform? endTransform;

    readonly List<Segement> segments = new();
    Vector3[] drawBuffer = [];

    /// <summary>The rope's points, start end first.</summary>
    public IReadOnlyList<Segement> Segments => segments;

    /// <summary>Picks up the line renderer on this object, as adding the component in an editor would.</summary>
    public void Reset() => lineRenderer = GetComponent<LineRenderer>();

    public override void Awake()
    {
        if (lineRenderer == null) Reset();
        if (startTransform == null)
        {
            Log.Error($"RopePhysics3D on {Name}: no start transform set.");
            return;
        }
        // The rope starts straight, running from the start pin along world -z.
        Vector3 pos = startTransform.Position;
        for (int i = 0; i < segementCount; i++)
        {
            Log.Info("segmentPos : " + ToText(pos));
            segments.Add(new Segement(pos));
            pos.Z -= segmentLength;
        }
        drawBuffer = new Vector3[segments.Count];
    }

    public override void FixedUpdate()
    {
        UpdateSegments();
        ApplyConstraint();
        DrawRope();
    }

    /// <summary>One Verlet step of every point (the pinned ends too; the constraint pass puts them back).</summary>
    public void UpdateSegments()
    {
        float dt = Time.FixedDeltaTime;
        Vector3 fall = gravity * dt * dt;
        for (int i = 0; i < segments.Count; i++)
        {
            Segement s = segments[i];
            s.velocity = s.position - s.previousPos;
            s.previousPos = s.position;
            s.position += fall;
            s.position += s.velocity;
        }
    }

    /// <summary>Pins both ends, then pulls each neighbouring pair to the rest distance, in order.</summary>
    public void ApplyConstraint()
    {
        int n = segments.Count;
        if (n == 0) return;
        if (startTransform != null) segments[0].position = startTransform.Position;
        if (endTransform != null) segments[n - 1].position = endTransform.Position;
        for (int i = 0; i < n - 1; i++)
        {
            Segement a = segments[i];
            Segement b = segments[i + 1];
            Vector3 delta = a.position - b.position;
            float dist = delta.Length();
            // Two points on top of each other give no direction to push along; skipping them keeps
            // NaN out of the rope, and the next steps separate them through their neighbours.
            if (dist < 1e-6f) continue;
            float error = segmentLength - dist;
            Vector3 change = (b.position - a.position) / dist * error;
            if (i == 0) b.position += change;
            else if (i == n - 2) a.position -= change;
            else
            {
                a.position -= change * 0.5f;
                b.position += change * 0.5f;
            }
        }
    }

    /// <summary>Hands the points to the line.</summary>
    public void DrawRope()
    {
        if (lineRenderer == null) return;
        lineRenderer.StartWidth = ropeWidth;
        lineRenderer.EndWidth = ropeWidth;
        if (drawBuffer.Length != segments.Count) drawBuffer = new Vector3[segments.Count];
        for (int i = 0; i < segments.Count; i++) drawBuffer[i] = segments[i].position;
        lineRenderer.SetPositions(drawBuffer);
    }

    static string ToText(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", v.X, v.Y, v.Z);
}
