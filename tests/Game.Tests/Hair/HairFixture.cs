using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Tests.Hair;

/// <summary>
/// Strands without physics (a renderer with a slot per segment, markers numbered from the root), and
/// a hanging bone chain for the tests of what moves the bones.
/// </summary>
static class HairFixture
{
    public const int N = 39;

    public static readonly Material Hidden = new("Alpha", Color.Clear, RenderMode.Transparent);
    public static readonly Material Regrown = new("Origin", new Color(0.2f, 0.1f, 0.05f));

    /// <summary>A strand whose starting looks differ slot by slot; each segment has a "hair" collider.</summary>
    public static HairMaterials Strand(string name = "Strand")
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<StrandRenderer>();
        var strand = go.AddComponent<HairMaterials>();
        var slots = new Material[N];
        var normal = new Material[N];
        var parts = new HairParts[N];
        for (int i = 0; i < N; i++)
        {
            normal[i] = new Material("Hair " + i, new Color(0.5f, i / (float)N, 0.1f));
            slots[i] = new Material(normal[i]);
            GameObject segment = go.CreateChild("Segment " + i);
            segment.Tag = "hair";
            segment.AddComponent<SphereCollider>().IsTrigger = true;
            parts[i] = segment.AddComponent<HairParts>();
            parts[i].SetIndex(i);
        }
        renderer.Materials = slots;
        strand.skinned = renderer;
        strand.alpaMaterial = Hidden;
        strand.originMaterial = Regrown;
        strand.normalmaterials = normal;
        strand.hairParts = parts;
        return strand;
    }

    /// <summary>A crowd hub that drives the given strands.</summary>
    public static HairManager Hub(params HairMaterials[] strands)
    {
        var hub = new GameObject("Hub").AddComponent<HairManager>();
        hub.hairMaterials = strands;
        return hub;
    }

    public static Collider ColliderOf(HairMaterials strand, int segment) => strand.hairParts[segment]!.GetComponent<Collider>()!;

    /// <summary>
    /// A chain of <paramref name="count"/> bones hanging 0.2 apart below a still (kinematic) root, free
    /// of gravity and drag, each with a hair marker (bone 1 without when <paramref name="markerless"/>)
    /// and, when <paramref name="hinged"/>, a sprung hinge. Build it inside <see cref="Engine.Build{T}"/>;
    /// the chain's object is the root.
    /// </summary>
    public static HairBones HangingChain(int count, bool hinged = true, bool markerless = false)
    {
        var root = new GameObject("Strand");
        var anchor = root.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        var chain = root.AddComponent<HairBones>();
        chain.player = anchor;
        chain.bones = new Rigidbody[count];
        chain.hingeBones = hinged ? new HingeJoint[count] : [];
        for (int i = 0; i < count; i++)
        {
            var bone = new GameObject("Bone " + i);
            bone.Transform.Position = new Vector3(0, -0.2f * (i + 1), 0);
            var body = bone.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Drag = 0;
            body.AngularDrag = 0;
            chain.bones[i] = body;
            if (!(markerless && i == 1)) bone.AddComponent<HairParts>();
            if (!hinged) continue;
            var hinge = bone.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector3(0, 0.1f, 0);
            hinge.UseSpring = true;
            chain.hingeBones[i] = hinge;
        }
        return chain;
    }
}
