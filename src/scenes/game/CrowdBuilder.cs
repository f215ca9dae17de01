using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>The men of the track and the pooled props the layouts place.</summary>
public static class CrowdBuilder
{
    /// <summary>
    /// The men's layer. It ignores itself: a man reacts to hair and to steps, never to another man, and
    /// in a crowd of 60 those pairs would be most of the trigger work.
    /// </summary>
    public const int CrowdLayer = 9;

    /// <summary>How high a man's hips are drawn above his feet (the men's builds vary a few per cent about it).</summary>
    public const float HipHeight = Figure.HipHeight * Figure.DrawnScale;

    /// <summary>A man's contact capsule, grown with his size to the game (see <see cref="Figure.Scale"/>).</summary>
    public const float ManRadius = 0.7f * Figure.Scale, ManHeight = 2.6f * Figure.Scale;

    /// <summary>
    /// The pool of <paramref name="count"/> men under <paramref name="parent"/>, following
    /// <paramref name="player"/> once collected; sets the crowd layer's rule for the scene once.
    /// </summary>
    public static Transform[] Men(Transform parent, int count, Transform player)
    {
        // The physics world is found through the parent's engine, so the parent must already
        // belong to the scene being built. The rule is set even when count is 0.
        PhysicsWorld.Of(parent.GameObject.Engine).IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        var men = new Transform[count];
        // The pool position doubles as the man's index, so the same slot gets the same looks on
        // each build.
        for (int i = 0; i < men.Length; i++) men[i] = Follower(parent, i, player).Transform;
        return men;
    }

    /// <summary>One man on the crowd layer (the scene's <see cref="Men"/> pool sets the layer's rule).</summary>
    public static ObjectMan Follower(Transform parent, int index, Transform player)
    {
        var root = new GameObject("Man" + index.ToString("00")) { Layer = CrowdLayer };
        root.Transform.SetParent(parent, false);
        Shapes.CharacterTrigger(root, radius: ManRadius, height: ManHeight);

        var anim = root.AddComponent<Animator>();
        anim.Controller = followerController;
        uint skin = MenLooks.Skins[index % MenLooks.Skins.Length];
        GameObject model = Shapes.Group(root, "Model");
        Figure.Size(model);
        FigureParts f = Figure.Build(model, new FigureLook(skin, 0x777777, MenLooks.Legs, MenLooks.Shoes, Height: 0.95f + index % 5 * 0.03f));
        var cloth = new GameObject[MenLooks.Outfits.Length];
        for (int i = 0; i < cloth.Length; i++) cloth[i] = Outfit(f, MenLooks.Outfits[i]);
        int hair = index % MenLooks.Hair.Length;
        Shapes.Part(f.Head, "Hair", Mesh.Sphere, Shapes.Mat("ManHair" + hair, MenLooks.Hair[hair]), new Vector3(0, 0.16f, -0.03f), new Vector3(0.64f, 0.4f, 0.64f));
        // Every outfit's shirt and trousers cover his torso and hips, and so their rims; an outfit's
        // print, chain or shades lie within the rim of his body and head.
        Outline.AddObjectRim(model, Outline.ObjectWidth, "Torso", "Hips", "Print", "Chain", "Shades");

        FigurePose pose = Figure.AddPose(root, anim, f);
        pose.phase = index * 0.37f;

        var man = root.AddComponent<ObjectMan>();
        man.animator = anim;
        man.target = player;
        man.AllCloth = cloth;
        man.heeler = index % 7 == 3;
        man.holic = ParticlePresets.ManAura.Fading(new Color(1f, 0.4f, 0.7f)).AddChild(root, "Holic", new Vector3(0, 2.6f * Figure.DrawnScale, 0));
        man.holicFollow = ParticlePresets.ManPuff.Fading(new Color(1f, 1f, 1f, 0.6f)).AddChild(root, "HolicFollow", new Vector3(0, 0.2f, 0));
        man.garbage = ParticlePresets.ManPuff.Fading(new Color(0.4f, 0.35f, 0.3f)).AddChild(root, "Garbage", new Vector3(0, 1.5f * Figure.DrawnScale, 0));
        return man;
    }

    /// <summary>
    /// Built once and handed to every man, so changing its states or transitions at run time would
    /// reach the whole crowd.
    /// </summary>
    static readonly AnimatorController followerController = Controllers.Follower();

    /// <summary>
    /// Shirt and pants are common to all outfits; the theme picks just the accessories. The
    /// outfit's name prefixes its material names, so two outfits with the same name would ask for
    /// the same materials.
    /// </summary>
    static GameObject Outfit(FigureParts f, ManOutfit outfit)
    {
        var (name, theme, top, bottom, extra) = outfit;
        GameObject set = Shapes.Group(f.Body, name);
        Shapes.Part(set, "Shirt", Mesh.Capsule, Shapes.Mat(name + "Top", top), new Vector3(0, 0.48f, 0), new Vector3(0.8f, 0.98f, 0.52f));
        Shapes.Part(set, "Pants", Mesh.Box, Shapes.Mat(name + "Bottom", bottom), new Vector3(0, 0.0f, 0), new Vector3(0.72f, 0.4f, 0.48f));
        Material accent = Shapes.Mat(name + "Extra", extra, 0.7f);
        if (theme == OutfitTheme.Beach) Shapes.Part(set, "Cap", Mesh.Cylinder, accent, new Vector3(0, 1.5f, 0.05f), new Vector3(0.6f, 0.12f, 0.66f));
        else if (theme == OutfitTheme.Street) Shapes.Part(set, "Print", Mesh.Box, accent, new Vector3(0, 0.6f, 0.26f), new Vector3(0.3f, 0.22f, 0.02f));
        else
        {
            // Any theme other than Beach or Street lands here, including one added later.
            Shapes.Part(set, "Chain", Mesh.Cylinder, accent, new Vector3(0, 0.9f, 0.05f), new Vector3(0.46f, 0.05f, 0.4f));
            Shapes.Part(set, "Shades", Mesh.Box, Shapes.Mat("Shades", 0x111111, 0.9f), new Vector3(0, 1.25f, 0.3f), new Vector3(0.5f, 0.1f, 0.05f));
        }
        // Hidden on return, so a new man shows none of his outfits until one is switched on.
        set.SetActive(false);
        return set;
    }

    /// <summary>A rival woman of the rival pool: her own figure, a heart above her, a contact box.</summary>
    public static GameObject Rival(Transform parent, int index)
    {
        var root = new GameObject("Rival" + index);
        root.Transform.SetParent(parent, false);
        Triggers.Box(root, new Vector3(3f, 3f, 2f) * Figure.Scale, new Vector3(0, 1.5f, 0) * Figure.Scale);
        GameObject model = Shapes.Group(root, "Model");
        model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Figure.Size(model);
        var anim = model.AddComponent<Animator>();
        anim.Controller = Controllers.Rival();
        FigureParts f = Figure.Build(model, new FigureLook(0xf5d0b0, 0xd7263d, 0x1b1b1b, 0xd7263d, Height: 1.15f, Slim: true));
        Shapes.Part(f.Head, "Hair", Mesh.Sphere, Shapes.Mat("RivalHair", 0x111111), new Vector3(0, 0.1f, -0.06f), new Vector3(0.72f, 0.7f, 0.72f));
        Shapes.Part(f.Head, "Lips", Mesh.Sphere, Shapes.Mat("Lips", 0xd94a6a), new Vector3(0, -0.16f, 0.28f), new Vector3(0.16f, 0.06f, 0.05f));
        Figure.AddPose(model, anim, f);
        GameObject heart = Shapes.Group(root, "Heart", new Vector3(0, 4.2f * Figure.DrawnScale, 0));
        Material red = Shapes.Mat("Heart", 0xff2e63, 0.6f);
        Shapes.Part(heart, "LobeL", Mesh.Sphere, red, new Vector3(-0.3f, 0.15f, 0), new Vector3(0.7f, 0.7f, 0.3f));
        Shapes.Part(heart, "LobeR", Mesh.Sphere, red, new Vector3(0.3f, 0.15f, 0), new Vector3(0.7f, 0.7f, 0.3f));
        Shapes.Part(heart, "Tip", Mesh.Cone, red, new Vector3(0, -0.3f, 0), new Vector3(0.95f, 0.8f, 0.3f), new Vector3(180, 0, 0));
        Outline.AddObjectRim(root);
        return root;
    }

    /// <summary>A shampoo bottle that floats over the track.</summary>
    public static GameObject Pickup(Transform parent, int index)
    {
        var root = new GameObject("Shampoo" + index.ToString("00"));
        root.Transform.SetParent(parent, false);
        Triggers.Box(root, new Vector3(1.4f, 2.4f, 1.4f), new Vector3(0, 1.2f, 0));
        Shapes.Part(root, "Bottle", Mesh.Capsule, GiftPalette.Aqua.Material, new Vector3(0, 1.1f, 0), new Vector3(0.7f, 1.2f, 0.45f));
        Shapes.Part(root, "Label", Mesh.Box, Shapes.Mat("ShampooLabel", 0xffffff), new Vector3(0, 1.1f, 0.2f), new Vector3(0.5f, 0.45f, 0.06f));
        Shapes.Part(root, "Cap", Mesh.Cylinder, GiftPalette.Foam.Material, new Vector3(0, 1.8f, 0), new Vector3(0.35f, 0.25f, 0.35f));
        return root;
    }

    /// <summary>A spinning saw blade standing on a post beside the track line.</summary>
    public static GameObject Saw(Transform parent, int index)
    {
        var root = new GameObject("Saw" + index.ToString("00"));
        root.Transform.SetParent(parent, false);
        Shapes.Part(root, "Post", Mesh.Box, Shapes.Mat("SawPost", 0x454d5a), new Vector3(0, 0.8f, 0), new Vector3(0.3f, 1.6f, 0.3f));
        // The thin cylinder is rolled 90 degrees about Z, so its axis lies along X and the disc
        // stands upright on the post.
        GameObject blade = Shapes.Part(root, "Blade", Mesh.Cylinder, Shapes.Mat("SawBlade", 0xc9d1d9, 0.95f), new Vector3(0, 2.2f, 0), new Vector3(2.2f, 0.08f, 2.2f), new Vector3(0, 0, 90));
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. For i = 2 the angle is a quarter turn, so the tooth
            // sits at (0, 0, 1.15) with a yaw of -90; the roll of -90 lays the cone along the
            // radius.
            float a = i * MathF.Tau / 8;
            // Parented to the blade, not the root, so the teeth turn with it.
            Shapes.Part(blade, "Tooth" + i, Mesh.Cone, Shapes.Mat("SawTooth", 0x8b949e, 0.9f), new Vector3(MathF.Cos(a) * 1.15f, 0, MathF.Sin(a) * 1.15f), new Vector3(0.25f, 0.3f, 0.08f), new Vector3(0, -a * MathUtil.Rad2Deg, -90));
        }
        return root;
    }

    /// <summary>A puddle with a drinks can: three shapes of water, three cans for the themes.</summary>
    public static GameObject Water(Transform parent, int index)
    {
        var root = new GameObject("Water" + index.ToString("00"));
        root.Transform.SetParent(parent, false);
        Material blue = Shapes.Mat("Puddle", 0x3fa7ff, 0.9f);
        // Shapes and cans are told apart by array position, so keep the order when editing: round,
        // long, splash here, and club, beach, street below.
        var shapes = new GameObject[3];
        shapes[0] = Shapes.Part(root, "PuddleRound", Mesh.Cylinder, blue, new Vector3(0, 0.02f, 0), new Vector3(3f, 0.04f, 3f));
        shapes[1] = Shapes.Part(root, "PuddleLong", Mesh.Cylinder, blue, new Vector3(0, 0.02f, 0), new Vector3(4.5f, 0.04f, 1.8f));
        shapes[2] = Shapes.Part(root, "PuddleSplash", Mesh.Cylinder, blue, new Vector3(0, 0.02f, 0), new Vector3(2.4f, 0.04f, 3.6f), new Vector3(0, 35, 0));
        var cans = new GameObject[3];
        // The three cans stand on the same spot and differ in colour alone, so they overlap while
        // more than one is active.
        cans[0] = Shapes.Part(root, "CanClub", Mesh.Cylinder, Shapes.Mat("CanClub", 0x9b5de5, 0.8f), new Vector3(1.2f, 0.3f, 0.4f), new Vector3(0.35f, 0.6f, 0.35f));
        cans[1] = Shapes.Part(root, "CanBeach", Mesh.Cylinder, Shapes.Mat("CanBeach", 0xffbe0b, 0.8f), new Vector3(1.2f, 0.3f, 0.4f), new Vector3(0.35f, 0.6f, 0.35f));
        cans[2] = Shapes.Part(root, "CanStreet", Mesh.Cylinder, Shapes.Mat("CanStreet", 0xe63946, 0.8f), new Vector3(1.2f, 0.3f, 0.4f), new Vector3(0.35f, 0.6f, 0.35f));
        var w = root.AddComponent<water>();
        w.watermodel = shapes;
        w.canModel = cans;
        return root;
    }

    /// <summary>
    /// A street bin: a green wheelie bin with its lid, a tied black bag leaning on it and a few scraps.
    /// Neither a hazard nor a gift, so in neither family's colours.
    /// </summary>
    public static GameObject Garbage(Transform parent, int index)
    {
        var root = new GameObject("Garbage" + index.ToString("00"));
        root.Transform.SetParent(parent, false);
        Material bin = BinPalette.Bin.Material, bag = BinPalette.Bag.Material;
        Shapes.Part(root, "Bin", Mesh.Box, bin, new Vector3(0, 0.85f, 0.2f), new Vector3(1.2f, 1.5f, 1.1f));
        Shapes.Part(root, "Lid", Mesh.Box, BinPalette.Lid.Material, new Vector3(0, 1.65f, 0.15f), new Vector3(1.3f, 0.14f, 1.25f), new Vector3(-8, 0, 0));
        Shapes.Part(root, "Handle", Mesh.Box, BinPalette.Lid.Material, new Vector3(0, 1.5f, 0.8f), new Vector3(1.0f, 0.12f, 0.12f));
        for (int side = -1; side <= 1; side += 2)
            Shapes.Part(root, "Wheel", Mesh.Cylinder, Shapes.Mat("Tyre", 0x1b1b1f), new Vector3(side * 0.5f, 0.16f, 0.7f), new Vector3(0.32f, 0.14f, 0.32f), new Vector3(0, 0, 90));
        Shapes.Part(root, "Bag", Mesh.Sphere, bag, new Vector3(-0.95f, 0.42f, -0.35f), new Vector3(1.0f, 0.85f, 0.9f));
        Shapes.Part(root, "Neck", Mesh.Cone, bag, new Vector3(-0.95f, 0.95f, -0.35f), new Vector3(0.32f, 0.36f, 0.32f));
        Shapes.Part(root, "EarL", Mesh.Cone, bag, new Vector3(-1.08f, 1.17f, -0.35f), new Vector3(0.18f, 0.3f, 0.1f), new Vector3(0, 0, 35));
        Shapes.Part(root, "EarR", Mesh.Cone, bag, new Vector3(-0.82f, 1.17f, -0.35f), new Vector3(0.18f, 0.3f, 0.1f), new Vector3(0, 0, -35));
        Shapes.Part(root, "Tie", Mesh.Cylinder, BinPalette.Tie.Material, new Vector3(-0.95f, 1.04f, -0.35f), new Vector3(0.2f, 0.05f, 0.2f));
        Shapes.Part(root, "Paper", Mesh.Box, BinPalette.Paper.Material, new Vector3(0.8f, 0.05f, -0.4f), new Vector3(0.4f, 0.05f, 0.3f), new Vector3(0, 25, 0));
        Shapes.Part(root, "Peel", Mesh.Capsule, BinPalette.Peel.Material, new Vector3(-0.2f, 0.08f, -0.8f), new Vector3(0.2f, 0.4f, 0.15f), new Vector3(0, 0, 80));
        root.AddComponent<garbage>();
        return root;
    }
}
