using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// Keeps the hidden tail of one strand out of the physics solve. Only the shown segments, and a
/// few past the last one, swing on their hinges; the rest of the chain is split off at that point:
/// its hinges leave the solver and its bodies turn kinematic and stay where they are (hidden, they
/// are neither drawn nor report touches). When the strand grows (or its reset shows segments again)
/// the next bones are laid out straight along the bone before them and join the swing with its
/// velocity, and their hinges hold them toward the rest pose they were built with.
/// Nothing of the strand itself changes: its length, flags, materials and reset stay its own.
/// </summary>
public sealed class HairTail : Component
{
    public HairMaterials? strand;
    public HairBones? chain;
    /// <summary>Segments past the last shown one that keep swinging, so that a longer strand starts from moving bones.</summary>
    public int margin = 2;

    // How many bones, from the root, are solved; the rest are the laid tail.
    int solved = -1;

    /// <summary>Bones that swing on their hinges (the rest are laid along them), from the root.</summary>
    public int SolvedBones => solved < 0 ? chain?.bones.Length ?? 0 : solved;

    public override void FixedUpdate()
    {
        if (strand == null || chain == null) return;
        Rigidbody?[] bones = chain.bones;
        HingeJoint?[] hinges = chain.hingeBones;
        int n = Math.Min(bones.Length, hinges.Length);
        if (n == 0) return;
        if (solved < 0) solved = n;
        int want = Math.Clamp(strand.objectIndex + 1 + Math.Max(0, margin), 1, n);
        for (int i = want; i < solved; i++) Split(bones[i], hinges[i]);
        for (int i = solved; i < want; i++) Join(i, bones, hinges);
        solved = want;
    }

    /// <summary>
    /// A segment shown during a step (a pickup's lengthening) joins the swing before the next one;
    /// until then it is laid in line with the hair as it is drawn (between the last two steps), so
    /// that it shows where it belongs.
    /// </summary>
    public override void LateUpdate()
    {
        if (strand == null || chain == null || solved < 0) return;
        Rigidbody?[] bones = chain.bones;
        HingeJoint?[] hinges = chain.hingeBones;
        int shown = Math.Min(strand.objectIndex + 1, Math.Min(bones.Length, hinges.Length));
        for (int i = Math.Max(solved, 1); i < shown; i++) Lay(i, bones, hinges, drawn: true);
    }

    static void Split(Rigidbody? bone, HingeJoint? hinge)
    {
        if (hinge != null) hinge.Solved = false;
        // Held still (a kinematic body is only moved by code), the hidden bone costs the solve nothing.
        if (bone != null) bone.IsKinematic = true;
    }

    void Join(int i, Rigidbody?[] bones, HingeJoint?[] hinges)
    {
        Rigidbody? bone = bones[i];
        if (bone == null) return;
        bone.IsKinematic = false;
        // A dynamic body moved by code jumps there, so it joins exactly at the laid pose.
        Lay(i, bones, hinges, drawn: false);
        Rigidbody? before = i > 0 ? bones[i - 1] : chain!.player;
        if (before != null && !before.IsKinematic)
        {
            bone.Velocity = before.Velocity;
            bone.AngularVelocity = before.AngularVelocity;
        }
        else
        {
            bone.Velocity = Vector3.Zero;
            bone.AngularVelocity = Vector3.Zero;
        }
        if (hinges[i] is HingeJoint hinge) hinge.Solved = true;
    }

    /// <summary>
    /// Puts bone <paramref name="i"/> in line with the bone before it (as that one is drawn, with
    /// <paramref name="drawn"/>), its hinge met and unbent.
    /// </summary>
    static void Lay(int i, Rigidbody?[] bones, HingeJoint?[] hinges, bool drawn)
    {
        Rigidbody? before = i > 0 ? bones[i - 1] : null;
        if (bones[i] is not Rigidbody bone || hinges[i] is not HingeJoint hinge || before == null) return;
        Transform parent = before.Transform;
        Vector3 at = drawn ? parent.DrawnPosition : parent.Position;
        Quaternion turn = drawn ? parent.DrawnRotation : parent.Rotation;
        Lay(bone, hinge, at, turn, parent.LossyScale);
    }

    /// <summary>
    /// Lays <paramref name="bone"/> below a parent bone at <paramref name="at"/> turned by
    /// <paramref name="turn"/>. The chain is built straight, every bone turned as the one before it,
    /// so the hinge's rest pose is the parent's turn; the anchor then goes onto the connected anchor.
    /// </summary>
    static void Lay(Rigidbody bone, HingeJoint hinge, Vector3 at, Quaternion turn, Vector3 parentScale)
    {
        Transform t = bone.Transform;
        t.Rotation = turn;
        Vector3 joint = at + Vector3.Transform(hinge.ConnectedAnchor * parentScale, turn);
        t.Position = joint - Vector3.Transform(hinge.Anchor * t.LossyScale, turn);
    }
}
