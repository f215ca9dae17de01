using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TressRun.Platform;

/// <summary>The primitives the trigger pass tests in closed form; anything else goes through Jitter2's general convex test.</summary>
internal enum PrimitiveKind : byte { General, Sphere, Box, Capsule }

/// <summary>Where a primitive is in the world: its centre and the world directions of its own x, y and z axes.</summary>
internal struct PrimitivePose
{
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
}

/// <summary>
/// A collider's primitive as the trigger pass sees it: its kind and size, and its placement in the
/// frame of the body that carries it (the collider's centre offset and rotation), read once from
/// the Jitter2 shape that the layer builds.
/// </summary>
internal readonly struct Primitive
{
    /// <summary>Box: half sizes. Sphere: radius in x. Capsule: radius in x, half the length of its core segment (along its y axis) in y.</summary>
    public readonly Vector3 Extents;
    public readonly PrimitiveKind Kind;
    readonly Vector3 center, axisX, axisY, axisZ;

    Primitive(PrimitiveKind kind, Vector3 extents, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        Kind = kind;
        Extents = extents;
        this.center = center;
        this.axisX = axisX;
        this.axisY = axisY;
        this.axisZ = axisZ;
    }

    /// <summary>The primitive of <paramref name="inner"/> placed by <paramref name="translation"/> and <paramref name="rotation"/> in its body's frame.</summary>
    public static Primitive Of(RigidBodyShape inner, in JVector translation, in JMatrix rotation)
    {
        Vector3 ax = JVector.Transform(JVector.UnitX, rotation);
        Vector3 ay = JVector.Transform(JVector.UnitY, rotation);
        Vector3 az = JVector.Transform(JVector.UnitZ, rotation);
        (PrimitiveKind kind, Vector3 extents) = inner switch
        {
            BoxShape box => (PrimitiveKind.Box, (Vector3)box.Size * 0.5f),
            SphereShape sphere => (PrimitiveKind.Sphere, new Vector3(sphere.Radius, 0f, 0f)),
            CapsuleShape capsule => (PrimitiveKind.Capsule, new Vector3(capsule.Radius, capsule.Length * 0.5f, 0f)),
            _ => (PrimitiveKind.General, Vector3.Zero),
        };
        // The closed forms assume a pure rotation; a frame with scale or shear keeps the general test.
        if (!IsRotation(ax, ay, az)) kind = PrimitiveKind.General;
        return new Primitive(kind, extents, translation, ax, ay, az);
    }

    static bool IsRotation(Vector3 x, Vector3 y, Vector3 z)
    {
        const float tolerance = 1e-3f;
        return MathF.Abs(x.LengthSquared() - 1f) < tolerance && MathF.Abs(y.LengthSquared() - 1f) < tolerance
            && MathF.Abs(z.LengthSquared() - 1f) < tolerance && MathF.Abs(Vector3.Dot(x, y)) < tolerance
            && MathF.Abs(Vector3.Dot(y, z)) < tolerance && (Vector3.Cross(x, y) - z).LengthSquared() < tolerance;
    }

    /// <summary>The world pose of the primitive on a body at <paramref name="position"/> turned by <paramref name="orientation"/>.</summary>
    public PrimitivePose Place(in JVector position, in JQuaternion orientation)
    {
        Quaternion q = orientation;
        return new PrimitivePose
        {
            Center = (Vector3)position + Vector3.Transform(center, q),
            AxisX = Vector3.Transform(axisX, q),
            AxisY = Vector3.Transform(axisY, q),
            AxisZ = Vector3.Transform(axisZ, q),
        };
    }
}

/// <summary>
/// Exact overlap tests of the primitive pairs triggers meet most (sphere, box and capsule in any
/// pairing), by closest distances and separating axes instead of Jitter2's iterative convex test.
/// Shapes that only touch (boxes placed flush on a floor) do not overlap, as with the general test.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Whether the pair has a closed-form test; if not, the caller uses the general one.</summary>
    public static bool Handles(PrimitiveKind a, PrimitiveKind b) => a != PrimitiveKind.General && b != PrimitiveKind.General;

    public static bool Overlaps(in Primitive a, in PrimitivePose pa, in Primitive b, in PrimitivePose pb)
    {
        // Order the pair so that the switch below sees each combination once: sphere < box < capsule.
        if (a.Kind > b.Kind) return Overlaps(in b, in pb, in a, in pa);
        switch (a.Kind, b.Kind)
        {
            case (PrimitiveKind.Sphere, PrimitiveKind.Sphere):
            {
                float r = a.Extents.X + b.Extents.X;
                return Vector3.DistanceSquared(pa.Center, pb.Center) < r * r;
            }
            case (PrimitiveKind.Sphere, PrimitiveKind.Box):
                return PointBoxDistanceSquared(ToLocal(pa.Center, in pb), b.Extents) < a.Extents.X * a.Extents.X;
            case (PrimitiveKind.Sphere, PrimitiveKind.Capsule):
            {
                (Vector3 p0, Vector3 p1) = Segment(in b, in pb);
                float r = a.Extents.X + b.Extents.X;
                return PointSegmentDistanceSquared(pa.Center, p0, p1) < r * r;
            }
            case (PrimitiveKind.Box, PrimitiveKind.Box):
                return BoxesOverlap(a.Extents, in pa, b.Extents, in pb);
            case (PrimitiveKind.Box, PrimitiveKind.Capsule):
            {
                (Vector3 p0, Vector3 p1) = Segment(in b, in pb);
                return SegmentBoxDistanceSquared(ToLocal(p0, in pa), ToLocal(p1, in pa), a.Extents) < b.Extents.X * b.Extents.X;
            }
            case (PrimitiveKind.Capsule, PrimitiveKind.Capsule):
            {
                (Vector3 p0, Vector3 p1) = Segment(in a, in pa);
                (Vector3 q0, Vector3 q1) = Segment(in b, in pb);
                float r = a.Extents.X + b.Extents.X;
                return SegmentSegmentDistanceSquared(p0, p1, q0, q1) < r * r;
            }
            default:
                throw new ArgumentException($"No closed-form test for {a.Kind} and {b.Kind}.");
        }
    }

    static (Vector3, Vector3) Segment(in Primitive capsule, in PrimitivePose pose)
    {
        Vector3 half = pose.AxisY * capsule.Extents.Y;
        return (pose.Center - half, pose.Center + half);
    }

    static Vector3 ToLocal(Vector3 p, in PrimitivePose pose)
    {
        Vector3 d = p - pose.Center;
        return new Vector3(Vector3.Dot(d, pose.AxisX), Vector3.Dot(d, pose.AxisY), Vector3.Dot(d, pose.AxisZ));
    }

    static float PointBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        Vector3 outside = local - Vector3.Clamp(local, -half, half);
        return outside.LengthSquared();
    }

    static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Squared distance between segments p0–p1 and q0–q1 (closest points by clamped line parameters).</summary>
    static float SegmentSegmentDistanceSquared(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        const float degenerate = 1e-12f;
        Vector3 d1 = p1 - p0, d2 = q1 - q0, r = p0 - q0;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= degenerate && e <= degenerate) return r.LengthSquared();
        if (a <= degenerate)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= degenerate)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any s will do, the clamps below find the matching t.
                s = denom > degenerate * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p0 + d1 * s, q0 + d2 * t);
    }

    /// <summary>
    /// Squared distance between segment p0–p1 and the box of half sizes <paramref name="half"/> at the
    /// origin, both in the box's frame. The distance along the segment is a convex piecewise quadratic
    /// whose pieces change where the segment crosses a face plane; each piece's minimum is exact.
    /// </summary>
    static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, Vector3 half)
    {
        Vector3 d = p1 - p0;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis];
            if (da == 0f) continue;
            float t = (-half[axis] - p0[axis]) / da;
            if (t > 0f && t < 1f) cuts[n++] = t;
            t = (half[axis] - p0[axis]) / da;
            if (t > 0f && t < 1f) cuts[n++] = t;
        }
        cuts[n++] = 1f;
        for (int i = 2; i < n - 1; i++) // insertion sort of the crossings between the two ends
        {
            float v = cuts[i];
            int j = i - 1;
            while (j > 0 && cuts[j] > v) { cuts[j + 1] = cuts[j]; j--; }
            cuts[j + 1] = v;
        }

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = cuts[k], t1 = cuts[k + 1];
            Vector3 mid = p0 + d * (0.5f * (t0 + t1));
            // On this piece each axis is either inside its slab (no term) or beyond one face (a quadratic term).
            float qa = 0f, qb = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float m = mid[axis], h = half[axis];
                if (m >= -h && m <= h) continue;
                float face = m > h ? h : -h;
                qa += d[axis] * d[axis];
                qb += (p0[axis] - face) * d[axis];
            }
            float t = qa > 0f ? Math.Clamp(-qb / qa, t0, t1) : t0;
            float dist = PointBoxDistanceSquared(p0 + d * t, half);
            if (dist < best) best = dist;
        }
        return best;
    }

    /// <summary>Separating-axis test of two oriented boxes: their 3 + 3 face normals and 9 edge cross products.</summary>
    static bool BoxesOverlap(Vector3 ea, in PrimitivePose a, Vector3 eb, in PrimitivePose b)
    {
        Vector3 d = b.Center - a.Center;
        Vector3 ax = a.AxisX, ay = a.AxisY, az = a.AxisZ, bx = b.AxisX, by = b.AxisY, bz = b.AxisZ;
        float r00 = Vector3.Dot(ax, bx), r01 = Vector3.Dot(ax, by), r02 = Vector3.Dot(ax, bz);
        float r10 = Vector3.Dot(ay, bx), r11 = Vector3.Dot(ay, by), r12 = Vector3.Dot(ay, bz);
        float r20 = Vector3.Dot(az, bx), r21 = Vector3.Dot(az, by), r22 = Vector3.Dot(az, bz);
        float t0 = Vector3.Dot(d, ax), t1 = Vector3.Dot(d, ay), t2 = Vector3.Dot(d, az);
        float a00 = MathF.Abs(r00), a01 = MathF.Abs(r01), a02 = MathF.Abs(r02);
        float a10 = MathF.Abs(r10), a11 = MathF.Abs(r11), a12 = MathF.Abs(r12);
        float a20 = MathF.Abs(r20), a21 = MathF.Abs(r21), a22 = MathF.Abs(r22);
        float ea0 = ea.X, ea1 = ea.Y, ea2 = ea.Z, eb0 = eb.X, eb1 = eb.Y, eb2 = eb.Z;

        // The face normals of a, then of b. Touching along an axis separates.
        if (MathF.Abs(t0) >= ea0 + eb0 * a00 + eb1 * a01 + eb2 * a02) return false;
        if (MathF.Abs(t1) >= ea1 + eb0 * a10 + eb1 * a11 + eb2 * a12) return false;
        if (MathF.Abs(t2) >= ea2 + eb0 * a20 + eb1 * a21 + eb2 * a22) return false;
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) >= ea0 * a00 + ea1 * a10 + ea2 * a20 + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) >= ea0 * a01 + ea1 * a11 + ea2 * a21 + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) >= ea0 * a02 + ea1 * a12 + ea2 * a22 + eb2) return false;

        // Edge cross products, a.i × b.j. Where the two edges are (nearly) parallel the product has no
        // direction of its own and both sides of the test are rounding noise; the face normals have
        // already decided such a pair.
        if (a00 < Parallel && MathF.Abs(t2 * r10 - t1 * r20) >= ea1 * a20 + ea2 * a10 + eb1 * a02 + eb2 * a01) return false;
        if (a01 < Parallel && MathF.Abs(t2 * r11 - t1 * r21) >= ea1 * a21 + ea2 * a11 + eb0 * a02 + eb2 * a00) return false;
        if (a02 < Parallel && MathF.Abs(t2 * r12 - t1 * r22) >= ea1 * a22 + ea2 * a12 + eb0 * a01 + eb1 * a00) return false;
        if (a10 < Parallel && MathF.Abs(t0 * r20 - t2 * r00) >= ea0 * a20 + ea2 * a00 + eb1 * a12 + eb2 * a11) return false;
        if (a11 < Parallel && MathF.Abs(t0 * r21 - t2 * r01) >= ea0 * a21 + ea2 * a01 + eb0 * a12 + eb2 * a10) return false;
        if (a12 < Parallel && MathF.Abs(t0 * r22 - t2 * r02) >= ea0 * a22 + ea2 * a02 + eb0 * a11 + eb1 * a10) return false;
        if (a20 < Parallel && MathF.Abs(t1 * r00 - t0 * r10) >= ea0 * a10 + ea1 * a00 + eb1 * a22 + eb2 * a21) return false;
        if (a21 < Parallel && MathF.Abs(t1 * r01 - t0 * r11) >= ea0 * a11 + ea1 * a01 + eb0 * a22 + eb2 * a20) return false;
        if (a22 < Parallel && MathF.Abs(t1 * r02 - t0 * r12) >= ea0 * a12 + ea1 * a02 + eb0 * a21 + eb1 * a20) return false;
        return true;
    }

    /// <summary>|cos| of the angle between two edges above which their cross product is treated as no axis at all.</summary>
    const float Parallel = 1f - 1e-5f;
}
