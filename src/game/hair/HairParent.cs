using System.Collections;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// Settles one strand's joint anchors: 0.2 s after the start the anchors the physics computed are
/// kept, so that <see cref="HairController"/> can move them by hand. Hinge 0 keeps its automatic anchor.
/// </summary>
public sealed class HairParent : Component
{
    public HairBones? hairBody;

    /// <summary>Re-wires the strand's chain; the argument is not used (kept for scene events).</summary>
    public void InitHairLength(float persent) => hairBody?.OnConnectedBody();

    public override void Start() => StartCoroutine(Delay());

    IEnumerator Delay()
    {
        yield return new WaitForSeconds(0.2f);
        if (hairBody == null) yield break;
        HingeJoint?[] hinges = hairBody.hingeBones;
        for (int i = 1; i < hinges.Length; i++)
            if (hinges[i] is HingeJoint hinge) hinge.AutoConfigureConnectedAnchor = false;
    }
}
