using System.Collections;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// Settles one strand's joint anchors: 0.2 s after the start the anchors the physics computed are
/// kept, so that <see cref="HairController"/> can move them by hand, and their y is remembered as
/// the rest from which the controller measures. Hinge 0 keeps its automatic anchor.
/// </summary>
public sealed class HairParent : Component
{
    public HairBones? hairBody;

    float[] restAnchorY = [];

    /// <summary>The y of hinge <paramref name="hinge"/>'s connected anchor when it was fixed; 0 before.</summary>
    public float RestAnchorY(int hinge) => hinge >= 0 && hinge < restAnchorY.Length ? restAnchorY[hinge] : 0f;

    /// <summary>Re-wires the strand's chain; the argument is not used (kept for scene events).</summary>
    public void InitHairLength(float persent) => hairBody?.OnConnectedBody();

    public override void Start() => StartCoroutine(Delay());

    IEnumerator Delay()
    {
        yield return new WaitForSeconds(0.2f);
        if (hairBody == null) yield break;
        HingeJoint?[] hinges = hairBody.hingeBones;
        restAnchorY = new float[hinges.Length];
        for (int i = 1; i < hinges.Length; i++)
        {
            if (hinges[i] is not HingeJoint hinge) continue;
            hinge.AutoConfigureConnectedAnchor = false;
            restAnchorY[i] = hinge.ConnectedAnchor.Y;
        }
    }
}
