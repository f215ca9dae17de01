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

    /// <summary>Moves every anchor after hinge 0 one step outward, up to just above 0.005.</summary>
    public void Lengthen()
    {
        foreach (HingeJoint hinge in MovableHinges())
        {
            Vector3 a = hinge.ConnectedAnchor;
            if (a.Y > LengthenLimit) continue;
            a.Y += LengthenStep;
            hinge.ConnectedAnchor = a;
        }
    }

    /// <summary>Moves every anchor after hinge 0 one larger step inward, down to just below 0.0023.</summary>
    public void ShortenHair()
    {
        foreach (HingeJoint hinge in MovableHinges())
        {
            Vector3 a = hinge.ConnectedAnchor;
            if (a.Y < ShortenLimit) continue;
            a.Y -= ShortenStep;
            hinge.ConnectedAnchor = a;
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

    IEnumerable<HingeJoint> MovableHinges()
    {
        foreach (HairParent? parent in hairParents)
        {
            HingeJoint?[]? hinges = parent?.hairBody?.hingeBones;
            if (hinges == null) continue;
            for (int j = 1; j < hinges.Length; j++)
                if (hinges[j] is HingeJoint hinge) yield return hinge;
        }
    }
}
