using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>
/// The cart's stack: items picked up are added on top, each held to the one below by a joint
/// that no force breaks, the first held to the cart. When a joint does break (a wall), the frame
/// check drops the loose object and everything above it. Also names the player and the knife
/// belt that the knife rope hangs from.
/// </summary>
public sealed class PlayerManager : Component
{
    /// <summary>The scene's registered PlayerManager (the open scene's own; null while none is).</summary>
    public static PlayerManager? instance => SharedInstance.Of<PlayerManager>();

    /// <summary>Spacing of the stack along the last object's forward direction.</summary>
    const float Spacing = 1.6f;
    /// <summary>Seconds a dropped object flies before it is removed.</summary>
    const float DropLife = 1.5f;
    /// <summary>Pose of a straight stack object: its forward points up.</summary>
    static readonly Vector3 Upright = new(-90, 0, 90);

    /// <summary>The player character.</summary>
    public Transform? player;
    /// <summary>The body the knife rope hangs from.</summary>
    public Rigidbody? knifeBelt;
    /// <summary>The cart; its rigid body holds the first stack object.</summary>
    public Transform? cart;
    /// <summary>Template of a stack object (with <see cref="StackObjects"/>, a rigid body and an extra gravity).</summary>
    public Prefab? stackPerfab;
    readonly List<GameObject> stackObjects = new();
    /// <summary>The looks an item can take; at least seven.</summary>
    public List<Obj> meshList = new();
    /// <summary>Objects in the stack, which is also the number given to the next one.</summary>
    public int objectIndex;
    /// <summary>Tilt tolerance in degrees around upright; an object tipped further is dropped.</summary>
    public float angle = 45f;
    int notConnectedIndex;

    /// <summary>The stack, the object on the cart first.</summary>
    public IReadOnlyList<GameObject> StackObjectList => stackObjects;

    public override void Awake() => SharedInstance.Claim(this);

    /// <summary>Adds one object with look <paramref name="mesh"/> on top of the stack.</summary>
    public void AddStackObject(int mesh)
    {
        if (stackPerfab == null || cart == null)
        {
            Log.Warning("PlayerManager: no stack template or cart to stack on.");
            return;
        }
        int n = objectIndex;
        GameObject added;
        if (n == 0)
        {
            added = Instantiate(stackPerfab, cart.Position, MathUtil.Euler(Upright));
            StackObjects? first = added.GetComponent<StackObjects>();
            first?.SetMeshMaterial(mesh);
            first?.SetNumber(0);
            Rigidbody? body = added.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.IsKinematic = false;
                body.Constraints = RigidbodyConstraints.FreezeRotation;
            }
            added.AddComponent<FixedJoint>().ConnectedBody = cart.GameObject.GetComponent<Rigidbody>();
        }
        else
        {
            Quaternion upright = MathUtil.Euler(Upright);
            for (int i = 0; i < n - 1; i++) stackObjects[i].Transform.Rotation = upright;
            Transform last = stackObjects[n - 1].Transform;
            added = Instantiate(stackPerfab, last.Position + last.Forward * Spacing, last.Rotation);
            StackObjects? piece = added.GetComponent<StackObjects>();
            piece?.SetMeshMaterial(mesh);
            piece?.SetNumber(n);
            FixedJoint joint = added.AddComponent<FixedJoint>();
            joint.ConnectedBody = last.GameObject.GetComponent<Rigidbody>();
            joint.BreakForce = float.PositiveInfinity;
        }
        stackObjects.Add(added);
        objectIndex++;
        Audio.Play("stack", AudioCues.ClimbPitch(n));
    }

    /// <summary>Counts one object less.</summary>
    public void BreakStackObject() => objectIndex--;

    public void FinishGame() { }

    public override void Update()
    {
        int count = stackObjects.Count;
        if (count == 0) return;
        if (count > 1)
        {
            for (int i = 1; i < count; i++)
            {
                if (IsLoose(stackObjects[i]))
                {
                    notConnectedIndex = i;
                    break;
                }
            }
        }
        if (notConnectedIndex < 1) return;
        int from = Math.Min(notConnectedIndex, count);
        for (int i = count - 1; i >= from; i--)
        {
            FixedJoint? joint = stackObjects[i].GetComponent<FixedJoint>();
            if (joint != null) joint.BreakForce = 0f;
        }
        for (int i = from; i < count; i++) Destroy(stackObjects[i], DropLife);
        stackObjects.RemoveRange(from, count - from);
        notConnectedIndex = 0;
        objectIndex = stackObjects.Count;
    }

    /// <summary>
    /// An object has come loose when its joint is gone, or when it is tipped beyond
    /// <see cref="angle"/> from upright while still joined: a tower bent that far is dropped
    /// from there just as if a wall had broken it.
    /// </summary>
    bool IsLoose(GameObject piece)
    {
        if (piece.GetComponent<FixedJoint>() == null) return true;
        float x = piece.Transform.LocalEulerAngles.X;
        return x < 270f - angle || x > 270f + angle;
    }
}
