using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent.
/// World values are derived on demand; <see cref="Stamp"/> changes whenever this transform or an
/// ancestor is moved, which lets the physics layer notice transforms moved by code.
/// </summary>
public sealed class Transform
{
    static long stampSource;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    float drawnGrow = 1f;
    Transform? parent;
    readonly List<Transform> children = new();
    long ownStamp;
    // The drawn blend between physics steps (see StepInterpolation).
    internal bool blending;
    internal long blendStep;
    internal Vector3 fromPosition;
    internal Quaternion fromRotation = Quaternion.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent == null ? this : parent.Root;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag => GameObject.Tag;

    /// <summary>Highest change stamp of this transform and its ancestors.</summary>
    public long Stamp
    {
        get
        {
            long s = ownStamp;
            for (Transform? p = parent; p != null; p = p.parent)
                if (p.ownStamp > s) s = p.ownStamp;
            return s;
        }
    }

    /// <summary>
    /// <see cref="Stamp"/> while neither this transform nor an ancestor is drawn between two physics
    /// steps, so that its drawn pose stays the same until the stamp changes; −1 while one is.
    /// </summary>
    internal long StillStamp
    {
        get
        {
            long s = ownStamp;
            for (Transform? t = this; t != null; t = t.parent)
            {
                if (t.blending) return -1;
                if (t.ownStamp > s) s = t.ownStamp;
            }
            return s;
        }
    }

    void Touch() => ownStamp = Interlocked.Increment(ref stampSource);

    void Moved(Vector3 oldPosition, Quaternion oldRotation)
    {
        Touch();
        GameObject.Engine.Interpolation.Moved(this, oldPosition, oldRotation);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { Vector3 old = localPosition; localPosition = value; Moved(old, localRotation); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { Quaternion old = localRotation; localRotation = Quaternion.Normalize(value); Moved(localPosition, old); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    /// <summary>
    /// How much larger than its scale this object and everything under it are drawn: the drawn pose
    /// (<see cref="DrawnPosition"/>, <see cref="DrawnLossyScale"/>) grows by it about this object's
    /// origin, while the pose the game and its physics read stays as it is.
    /// </summary>
    public float DrawnGrow
    {
        get => drawnGrow;
        set { drawnGrow = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set
        {
            Vector3 old = localPosition;
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            Moved(old, localRotation);
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            Quaternion old = localRotation;
            localRotation = parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            Moved(localPosition, old);
        }
    }

    // ---- the pose as drawn: blended between the last two physics steps (StepInterpolation)

    Vector3 DrawnLocalPosition => blending ? Vector3.Lerp(fromPosition, localPosition, GameObject.Engine.Interpolation.Fraction) : localPosition;
    Quaternion DrawnLocalRotation => blending ? Quaternion.Slerp(fromRotation, localRotation, GameObject.Engine.Interpolation.Fraction) : localRotation;

    /// <summary>World position as drawn this frame; game logic reads <see cref="Position"/>.</summary>
    public Vector3 DrawnPosition => parent == null ? DrawnLocalPosition : parent.DrawnTransformPoint(DrawnLocalPosition);

    /// <summary>World rotation as drawn this frame; game logic reads <see cref="Rotation"/>.</summary>
    public Quaternion DrawnRotation => parent == null ? DrawnLocalRotation : Quaternion.Normalize(parent.DrawnRotation * DrawnLocalRotation);

    /// <summary>A local point in world space as drawn this frame.</summary>
    public Vector3 DrawnTransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * (localScale * drawnGrow), DrawnLocalRotation) + DrawnLocalPosition;
        return parent == null ? p : parent.DrawnTransformPoint(p);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Scale of the whole chain, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>Scale of the whole chain as drawn: <see cref="LossyScale"/> with every <see cref="DrawnGrow"/> on it.</summary>
    public Vector3 DrawnLossyScale => parent == null ? localScale * drawnGrow : parent.DrawnLossyScale * (localScale * drawnGrow);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(
            localScale.X != 0 ? p.X / localScale.X : 0,
            localScale.Y != 0 ? p.Y / localScale.Y : 0,
            localScale.Z != 0 ? p.Z / localScale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by a vector in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Rotates by an angle in degrees about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Vector3 pos = Position;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (Transform? p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' below itself.");
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (parent != null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (GameObject.Scene != parent.GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y, ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
        }
        Touch();
        // The kept pose was local to the old parent.
        fromPosition = localPosition;
        fromRotation = localRotation;
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Detaches from the parent to the scene root, keeping the world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    public Transform? Find(string childName)
    {
        foreach (Transform c in children)
            if (c.Name == childName) return c;
        return null;
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public bool IsChildOf(Transform other)
    {
        for (Transform? p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void RemoveChildInternal(Transform child) => children.Remove(child);
}
