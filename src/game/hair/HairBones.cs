using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// The hinged bone chain that carries one strand: hinge i joins bone i to the bone before it (hinge 0
/// to <see cref="player"/>). It numbers the segment markers and gives the whip on a roll.
/// </summary>
public sealed class HairBones : Component
{
    /// <summary>Impulse on the root bone; bone i gets (i + 1) times this, so the tip swings hardest.</summary>
    public const float WhipImpulse = 5f;

    /// <summary>The body the first bone hangs from.</summary>
    public Rigidbody? player;
    /// <summary>The bones, root first; bone i carries hinge i and, on a hair segment, its marker.</summary>
    public Rigidbody?[] bones = [];
    /// <summary>One hinge per bone, root first.</summary>
    public HingeJoint?[] hingeBones = [];

    public override void Start() => Wire(numberMarkers: true);

    /// <summary>Joins the hinges again, from the last one down, and leaves the markers alone.</summary>
    public void OnConnectedBody() => Wire(numberMarkers: false);

    void Wire(bool numberMarkers)
    {
        for (int i = hingeBones.Length - 1; i >= 0; i--)
        {
            HingeJoint? hinge = hingeBones[i];
            if (hinge == null) continue;
            hinge.ConnectedBody = i > 0 ? hingeBones[i - 1]?.GetComponent<Rigidbody>() : player;
            if (numberMarkers && i < bones.Length) bones[i]?.GetComponent<HairParts>()?.SetIndex(i);
            hinge.UseSpring = false;
        }
    }

    /// <summary>The whip: the root bone's height is frozen for good, then every bone is pushed toward -x.</summary>
    public void HitLastBone()
    {
        if (bones.Length == 0) return;
        if (bones[0] is Rigidbody root) root.Constraints = RigidbodyConstraints.FreezePositionY;
        for (int i = 0; i < bones.Length; i++)
            bones[i]?.AddForce(new Vector3(-WhipImpulse * (i + 1), 0, 0), ForceMode.Impulse);
    }
}
