using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Hair;

/// <summary>The parts of the player's hair that the game scene wires into its hub and controller.</summary>
public sealed class PlayerHairRig
{
    public required HairMaterials[] Strands { get; init; }
    public required HairBones[] Chains { get; init; }
    public required HairParent[] Parents { get; init; }
    /// <summary>The scene root that holds every segment body, so the chains swing freely behind the head.</summary>
    public required GameObject Segments { get; init; }
}

/// <summary>
/// The player's hair: a ponytail of four strands of 39 segments hanging from the bun. Each strand is
/// a tapered tube drawn through its segments; each segment is a small body with a "hair" trigger,
/// its marker, and a hinge to the segment above (the first to the strand's scalp body, which rides
/// on the head). The hinges alternate their axis so a strand bends both back and sideways.
/// </summary>
public static class PlayerHair
{
    public const int StrandCount = 4;
    public const int Segments = 39;
    /// <summary>Bone to bone: the ten segments shown at the start reach from the bun to the middle of the back.</summary>
    public const float SegmentLength = 0.18f;
    public const float SegmentRadius = 0.07f * Figure.Scale;
    /// <summary>Mass of the root segment; they get lighter toward the tip, which keeps the long chain taut.</summary>
    public const float RootMass = 14f;
    public const float TipMass = 6f;
    /// <summary>Air drag: enough for the hair to stream back on the run, little enough for it to hang down the back.</summary>
    public const float SegmentDrag = 0.6f;
    public const float SegmentAngularDrag = 2f;
    /// <summary>How far each joint bends either way from the hanging pose, degrees.</summary>
    public const float HingeLimit = 30f;
    /// <summary>The chain's inner friction (see <see cref="HairDamper"/>).</summary>
    public const float ChainDamping = 0.35f;
    /// <summary>Drawn hair lies on the ground rather than sinking into it; the bones are lifted a little above it.</summary>
    public const float FloorY = 0.05f;
    public const float BoneFloorY = 0.12f;
    /// <summary>
    /// Tube radius at the root (the two middle strands are a little fuller) and at the tip, grown with
    /// her drawn size: full locks that stay thick to the tip, so the hair reads as hair from the camera.
    /// </summary>
    public const float RootRadius = 0.21f * Figure.DrawnScale;
    public const float SideRootRadius = 0.185f * Figure.DrawnScale;
    public const float TipRadius = 0.04f * Figure.DrawnScale;
    /// <summary>Hidden segments past the last shown one that still swing (see <see cref="HairTail"/>).</summary>
    public const int SolvedMargin = 2;
    /// <summary>The segments' layer: hair never reports touching hair, which would be most of the trigger work.</summary>
    public const int HairLayer = 8;

    /// <summary>Where the strands leave the head, in the head's space: around the back of the bun, gathered as a ponytail.</summary>
    static readonly Vector3[] scalp =
    [
        new(-0.06f, 0.13f, -0.36f),
        new(-0.03f, 0.04f, -0.39f),
        new(0.03f, 0.04f, -0.39f),
        new(0.06f, 0.13f, -0.36f),
    ];

    /// <summary>Direction the strands hang in at rest: down, a little back so they clear the shoulders.</summary>
    static readonly Vector3 hang = Vector3.Normalize(new Vector3(0, -1f, -0.3f));

    /// <summary>Her hair's rim, in world units: a little thinner than her body's, the strands being slim.</summary>
    public const float OutlineWidth = 0.1f;

    /// <summary>A thin dark edge outside her hair's rim, in world units, and its colour (a deep brown, not a cartoon black).</summary>
    public const float EdgeWidth = 0.05f;
    public static readonly Color EdgeColor = Color.FromHex(0x2a1608);

    /// <summary>
    /// Builds the hair on <paramref name="head"/>; the segments go under a root of their own. With
    /// <paramref name="rim"/> the strands are drawn with a rim of its colour (her outline's).
    /// </summary>
    public static PlayerHairRig Build(Transform head, Color color, Material? rim = null)
    {
        PhysicsWorld.Of(head.GameObject.Engine).IgnoreLayerCollision(HairLayer, HairLayer);
        var segmentsRoot = new GameObject("Player Hair Segments");
        var strands = new HairMaterials[StrandCount];
        var chains = new HairBones[StrandCount];
        var parents = new HairParent[StrandCount];
        for (int s = 0; s < StrandCount; s++)
        {
            GameObject strand = head.GameObject.CreateChild("Strand " + s, scalp[s]);
            // The strand's rest tilt is the one its reset restores.
            strand.Transform.EulerAngles = new Vector3(-60, 0, 0);
            // The drawn strand starts here: the reset lowers the strand's own object, while the chain
            // keeps hanging from where it was made.
            GameObject root = head.GameObject.CreateChild("Strand " + s + " Root", scalp[s]);
            (strands[s], chains[s], parents[s]) = BuildStrand(strand, root.Transform, segmentsRoot.Transform, color, s);
            if (rim != null)
            {
                strands[s].skinned!.Outline = rim;
                strands[s].skinned!.OutlineWidth = OutlineWidth;
                strands[s].skinned!.EdgeWidth = EdgeWidth;
                strands[s].skinned!.EdgeColor = EdgeColor;
            }
        }
        return new PlayerHairRig { Strands = strands, Chains = chains, Parents = parents, Segments = segmentsRoot };
    }

    static (HairMaterials, HairBones, HairParent) BuildStrand(GameObject strand, Transform root, Transform segmentsRoot, Color color, int s)
    {
        var scalpBody = strand.AddComponent<Rigidbody>();
        scalpBody.IsKinematic = true;
        scalpBody.UseGravity = false;

        var renderer = strand.AddComponent<StrandRenderer>();
        renderer.RootRadius = s is 1 or 2 ? RootRadius : SideRootRadius;
        renderer.TipRadius = TipRadius;
        renderer.Sides = 12;
        // A hard tug stretches the chain for a moment; the drawn hair keeps its length.
        renderer.MaxPieceLength = SegmentLength;
        renderer.FloorY = FloorY;

        Material[] normal = HairLooks.Gradient(color, Segments);
        var slots = new Material[Segments];
        var bones = new Rigidbody[Segments];
        var hinges = new HingeJoint[Segments];
        var parts = new HairParts[Segments];
        var drawn = new Transform[Segments + 1];
        drawn[0] = root;

        // The strand bends a little more toward the sides it hangs from.
        Vector3 dir = Vector3.Normalize(hang + new Vector3((s - 1.5f) * 0.04f, 0, 0));
        Quaternion pose = FromTo(Vector3.UnitY, -dir);
        Vector3 top = strand.Transform.Position;
        for (int i = 0; i < Segments; i++)
        {
            (bones[i], hinges[i], parts[i]) = Segment(segmentsRoot, s, i, top + dir * (SegmentLength * (i + 0.5f)), pose);
            slots[i] = new Material(normal[i]);
            drawn[i + 1] = bones[i].Transform;
        }
        renderer.Bones = drawn;
        renderer.Materials = slots;

        var hair = strand.AddComponent<HairMaterials>();
        hair.skinned = renderer;
        hair.alpaMaterial = HairLooks.Alpha();
        hair.originMaterial = HairLooks.Hair(color);
        hair.normalmaterials = normal;
        hair.hairParts = parts;

        var chain = strand.AddComponent<HairBones>();
        chain.player = scalpBody;
        chain.bones = bones;
        chain.hingeBones = hinges;

        var damper = strand.AddComponent<HairDamper>();
        damper.chain = chain;
        damper.damping = ChainDamping;
        damper.floorY = BoneFloorY;

        // Only the shown hair and a short margin swing; the hidden rest of the chain is laid along it.
        var tail = strand.AddComponent<HairTail>();
        tail.strand = hair;
        tail.chain = chain;
        tail.margin = SolvedMargin;

        var parent = strand.AddComponent<HairParent>();
        parent.hairBody = chain;
        return (hair, chain, parent);
    }

    /// <summary>
    /// Segment <paramref name="i"/> of strand <paramref name="s"/>: a body heavier toward the tip, its
    /// "hair" trigger sphere, and the limited hinge to the segment above, at a pose along the strand.
    /// </summary>
    static (Rigidbody, HingeJoint, HairParts) Segment(Transform segmentsRoot, int s, int i, Vector3 position, Quaternion pose)
    {
        var seg = new GameObject($"Strand {s} Segment {i}") { Tag = "hair", Layer = HairLayer };
        seg.Transform.SetParent(segmentsRoot, false);
        seg.Transform.Position = position;
        seg.Transform.Rotation = pose;

        var body = seg.AddComponent<Rigidbody>();
        body.Mass = RootMass + (TipMass - RootMass) * i / (Segments - 1);
        body.Drag = SegmentDrag;
        body.AngularDrag = SegmentAngularDrag;
        var trigger = seg.AddComponent<SphereCollider>();
        trigger.Radius = SegmentRadius;
        trigger.IsTrigger = true;
        HairParts part = seg.AddComponent<HairParts>();

        var hinge = seg.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0, SegmentLength / 2, 0);
        hinge.Axis = i % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-HingeLimit, HingeLimit);
        // A hard tug (the run's start, a quick steer, the roll's whip) would stretch the long
        // chain for a moment, and its "hair" triggers with it; projection keeps it at length.
        hinge.EnableProjection = true;
        return (body, hinge, part);
    }

    /// <summary>The shared hair controller, with an animator that has the "Rotate" state its whip waits out.</summary>
    public static HairController BuildController(PlayerHairRig rig)
    {
        var go = new GameObject("Hair Controller");
        var animator = go.AddComponent<Animator>();
        animator.Controller = ControllerAnimation();
        var controller = go.AddComponent<HairController>();
        controller.bones = rig.Chains;
        controller.hairParents = rig.Parents;
        return controller;
    }

    static AnimatorController ControllerAnimation()
    {
        var c = new AnimatorController("Hair Controller").Trigger("Rotate");
        AnimLayer layer = c.AddLayer("Base", "Idle");
        layer.States.Add(new AnimState { Name = "Idle" });
        layer.States.Add(new AnimState { Name = "Rotate", Length = 1.2f, Loop = false });
        layer.Transitions.Add(new AnimTransition { From = "Idle", To = "Rotate", Conditions = [new AnimCondition(ConditionKind.Trigger, "Rotate")] });
        layer.Transitions.Add(new AnimTransition { From = "Rotate", To = "Idle", ExitTime = 1f });
        return c;
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
