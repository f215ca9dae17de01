using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TressRun.Platform;

/// <summary>Axis of a capsule's length in its object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A box of <see cref="Size"/> (full extents, local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; Reshape(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(size * scale);
        return new BoxShape(PhysicsMath.AtLeast(s.X), PhysicsMath.AtLeast(s.Y), PhysicsMath.AtLeast(s.Z));
    }
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; Reshape(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
        => new SphereShape(PhysicsMath.AtLeast(radius * PhysicsMath.MaxAbs(scale)));
}

/// <summary>Base of the shapes with a radius and a length (capsule, cylinder).</summary>
public abstract class RoundCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; Reshape(); }
    }

    /// <summary>Full length along the shape's axis (a capsule's caps included).</summary>
    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; Reshape(); }
    }
}

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along
/// <see cref="Direction"/>; the radius scales with the larger of the other two axes.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    CapsuleDirection direction = CapsuleDirection.Y;

    public CapsuleDirection Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; Reshape(); }
    }

    internal override Quaternion ShapeRotation => PhysicsMath.AxisFromY((int)direction);

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        (float along, float across) = PhysicsMath.AxisScales(scale, (int)direction);
        float r = PhysicsMath.AtLeast(Radius * across);
        float length = MathF.Max(0f, Height * along - 2f * r);
        return new CapsuleShape(r, length);
    }
}

/// <summary>A cylinder of <see cref="Radius"/> and <see cref="Height"/> along the object's local y axis.</summary>
public sealed class CylinderCollider : RoundCollider
{
    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        (float along, float across) = PhysicsMath.AxisScales(scale, 1);
        return new CylinderShape(PhysicsMath.AtLeast(Height * along), PhysicsMath.AtLeast(Radius * across));
    }
}

/// <summary>
/// The Jitter shape of one collider: its primitive moved by the collider's centre and rotated by its
/// frame relative to the owning body. It carries the collider so that filters and queries can tell
/// triggers and owners apart without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 offset, Quaternion frame)
        : this(collider, inner, offset, frame, PhysicsMath.ToMatrix(frame))
    {
    }

    ColliderShape(Collider collider, RigidBodyShape inner, Vector3 offset, Quaternion frame, JMatrix rotation)
        : base(inner, offset, in rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
        Offset = offset;
        Frame = frame;
        JVector translation = offset;
        Primitive = Primitive.Of(inner, in translation, in rotation);
    }

    public Collider Collider { get; }
    public bool IsTrigger { get; }
    /// <summary>Where the shape sits on its body, in the body's frame.</summary>
    public Vector3 Offset { get; }
    public Quaternion Frame { get; }
    public readonly Primitive Primitive;

    /// <summary>The Jitter2 body this shape moves with (its own one when it is kept out of Jitter2's world).</summary>
    public Jitter2.Dynamics.RigidBody Body = null!;

    /// <summary>
    /// A trigger on a rigidbody: it makes no contacts, so it is not given to Jitter2 at all; its
    /// body carries its mass and inertia, and the trigger pass places its bounds each step.
    /// </summary>
    public bool Detached;

    /// <summary>Sets the world bounds from the body's pose, for a shape Jitter2 does not update.</summary>
    public void PlaceBounds()
    {
        ref Jitter2.Dynamics.RigidBodyData body = ref Body.Data;
        CalculateBoundingBox(in body.Orientation, in body.Position, out JBoundingBox box);
        WorldBoundingBox = box;
    }

    PrimitivePose pose;
    int poseStep = -1;

    /// <summary>The primitive's world pose in the given step, worked out from its body's pose once per step.</summary>
    public ref readonly PrimitivePose PoseIn(int step)
    {
        if (poseStep != step)
        {
            ref Jitter2.Dynamics.RigidBodyData body = ref Body.Data;
            pose = Primitive.Place(in body.Position, in body.Orientation);
            poseStep = step;
        }
        return ref pose;
    }

    /// <summary>Grows the world bounds on every side, so that a tree node made from them has room for the next small moves.</summary>
    public void Fatten(float margin)
    {
        JBoundingBox box = WorldBoundingBox;
        box.Min -= new JVector(margin);
        box.Max += new JVector(margin);
        WorldBoundingBox = box;
    }
}

internal static class PhysicsMath
{
    const float MinExtent = 1e-4f;

    public static float AtLeast(float v) => v > MinExtent ? v : MinExtent;

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Scale along an axis and the larger scale across it.</summary>
    public static (float along, float across) AxisScales(Vector3 scale, int axis)
    {
        Vector3 s = Vector3.Abs(scale);
        return axis switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }

    /// <summary>The rotation that takes the y axis (Jitter's capsule axis) to the given local axis.</summary>
    public static Quaternion AxisFromY(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    public static JMatrix ToMatrix(Quaternion q)
    {
        JQuaternion jq = q;
        return JMatrix.CreateFromQuaternion(jq);
    }

    public static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f));
}
