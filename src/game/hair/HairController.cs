using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// The shared hair controller: moves every strand's joint anchors outward (Q on a desktop) or inward,
/// and whips every chain unless its animator is playing "Rotate".
/// </summary>
public sealed class HairController : Component
{
    /// <summary>An anchor stops growing once its y is above this.</summary>
    public const float LengthenLimit = 0.005f;
    public const float LengthenStep = 0.001f;
    /// <summary>An anchor stops shrinking once its y is below this.</summary>
    public const float ShortenLimit = 0.0023f;
    public const float ShortenStep = 0.004f;
    const float OnLimit = 1e-6f;

    /// <summary>The scene's registered HairController (the open scene's own; null while none is).</summary>
    public static HairController? instance => SharedInstance.Of<HairController>();

    public HairBones?[] bones = [];
    public HairParent?[] hairParents = [];
    public Animator? animator;

    public override void Awake() => SharedInstance.Claim(this);

    public override void Start() => animator = GetComponent<Animator>();

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Q)) Lengthen();
    }

    /// <summary>
    /// Moves every anchor after hinge 0 one step outward (away from the body it hangs from, so the
    /// drawn hair grows), until it stands more than 0.005 out from where it was fixed. This rig's
    /// anchors sit below their bodies' centres (negative y), where outward is down; an anchor at or
    /// above the centre moves up, as on a rig whose anchors sit at positive y.
    /// </summary>
    public void Lengthen() => Walk(LengthenLimit, LengthenStep);

    /// <summary>Moves every anchor after hinge 0 one larger step inward, until it stands less than 0.0023 out from where it was fixed.</summary>
    public void ShortenHair() => Walk(ShortenLimit, -ShortenStep);

    void Walk(float limit, float step)
    {
        foreach (HairParent? parent in hairParents)
        {
            HingeJoint?[]? hinges = parent?.hairBody?.hingeBones;
            if (hinges == null) continue;
            for (int j = 1; j < hinges.Length; j++)
            {
                if (hinges[j] is not HingeJoint hinge) continue;
                float rest = parent!.RestAnchorY(j);
                float outward = rest < 0f ? -1f : 1f;
                Vector3 a = hinge.ConnectedAnchor;
                float travelled = (a.Y - rest) * outward;
                // Lengthening stops once past the limit, shortening once below it; the travel is a
                // difference of floats, so a value on the limit itself counts as on it.
                if (step > 0f ? travelled > limit + OnLimit : travelled < limit - OnLimit) continue;
                a.Y += step * outward;
                hinge.ConnectedAnchor = a;
            }
        }
    }

    /// <summary>Whips every chain unless the rotate animation plays; the argument is not used.</summary>
    public void HairRotate(float persent)
    {
        if (animator != null && animator.CurrentStateName(0) == "Rotate") return;
        foreach (HairBones? chain in bones)
        {
            if (chain == null) continue;
            Rigidbody? body = chain.GetComponent<Rigidbody>();
            if (body != null) body.AngularVelocity = Vector3.Zero;
            chain.HitLastBone();
        }
    }
}
