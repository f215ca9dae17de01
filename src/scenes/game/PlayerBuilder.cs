using System.Numerics;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>The player character: a runner with long hair, four clothing sets and a crown.</summary>
public static class PlayerBuilder
{
    /// <summary>
    /// What a caller needs to finish the wiring. The clothing sets are handed out only here; Build
    /// does not give them to the runner.
    /// </summary>
    public sealed class Result
    {
        public required GameObject Root { get; init; }
        public required TestScript Runner { get; init; }
        public required FigureParts Figure { get; init; }
        public required GameObject[] Clothes { get; init; }
        public required GameObject Crown { get; init; }
        public required ParticleSystem ShamPoo { get; init; }
    }

    /// <summary>Her build, and her height as drawn, standing from her feet to her crown (hair not counted).</summary>
    public const float Height = 1.05f;
    public const float StandingHeight = Figure.CrownHeight * Height * Figure.DrawnScale;

    public static Result Build()
    {
        var root = new GameObject("Player") { Tag = "Player" };
        AddBody(root);
        GameObject model = Shapes.Group(root, "Model");
        Figure.Size(model);
        var anim = model.AddComponent<Animator>();
        anim.Controller = Controllers.Player();
        FigureParts f = Heroine(model);

        GameObject[] clothes = BuildClothes(f);
        // The two theme animators (street; beach and club) drive the theme's extra motion; their
        // objects stand at the character's origin, where a reset puts them.
        var normalAnim = Shapes.Group(model, "NormalRig").AddComponent<Animator>();
        normalAnim.Controller = Controllers.Player();
        var partyAnim = Shapes.Group(model, "PartyRig").AddComponent<Animator>();
        partyAnim.Controller = Controllers.Player();

        GameObject crown = Crown(f.Head);
        AddOutline(model);

        ParticleSystem shamPoo = ParticlePresets.ShampooBurst.AddChild(root, "ShampooBurst", new Vector3(0, 2.2f * Figure.DrawnScale, 0));

        Figure.AddPose(model, anim, f);

        var runner = root.AddComponent<TestScript>();
        runner.animator = anim;
        runner.animators = [normalAnim, partyAnim];
        runner.crown = crown;
        runner.ShamPoo = shamPoo;
        runner.speed = TestScript.RunSpeed;
        return new Result { Root = root, Runner = runner, Figure = f, Clothes = clothes, Crown = crown, ShamPoo = shamPoo };
    }

    /// <summary>
    /// The heroine's figure, with lips, and a hair cap and bun in her hair's honey gold, a shade deeper
    /// where it lies close on the head, so her head and the ponytail hanging from it read as one head of hair.
    /// </summary>
    static FigureParts Heroine(GameObject model)
    {
        var look = new FigureLook(Skin: 0xf2c6a0, Top: 0xf7f2ee, Bottom: 0x5a6fa8, Shoes: 0xffffff, Height: Height, Slim: true);
        FigureParts f = Figure.Build(model, look);
        // Lips and lashes make the heroine read at a distance.
        Shapes.Part(f.Head, "Lips", Mesh.Sphere, Shapes.Mat("Lips", 0xd94a6a), new Vector3(0, -0.16f, 0.28f), new Vector3(0.16f, 0.06f, 0.05f));
        Shapes.Part(f.Head, "HairCap", Mesh.Sphere, Shapes.Mat("HairCap", CapColor, 0.5f), new Vector3(0, 0.08f, -0.04f), new Vector3(0.68f, 0.62f, 0.66f));
        Shapes.Part(f.Head, "HairBun", Mesh.Sphere, Shapes.Mat("HairCap", CapColor, 0.5f), new Vector3(0, 0.1f, -0.3f), new Vector3(0.3f, 0.3f, 0.3f));
        return f;
    }

    /// <summary>Her hair cap's and bun's colour (her strands are 0xffb52e): apart from the men's sandy blond by ΔE 32.</summary>
    const uint CapColor = 0xf0a32a;

    /// <summary>How wide her rim is, in world units: some 2.5 pixels of the portrait view at her depth.</summary>
    public const float OutlineWidth = 0.12f;

    /// <summary>
    /// Her rim, so she reads first over every road: white on all three grounds today (the street's
    /// asphalt, the boardwalk and the club floor are all dark; over a zebra's white her hair's dark
    /// edge carries her). It is set per theme like the things' rims, so a lighter ground can take a dark one.
    /// </summary>
    static void AddOutline(GameObject model)
    {
        Material rim = Shapes.Own("HeroineOutline", Color.White);
        rim.Unlit = true;
        rim.Gloss = 0f;
        Outline.Add(model, rim, OutlineWidth);
        var theme = model.AddComponent<OutlineTheme>();
        theme.material = rim;
        theme.onStreet = Color.White;
        theme.onClub = Color.White;
        theme.onBeach = Color.White;
    }

    /// <summary>The gold crown of five spikes and a ruby, hidden until the player crosses the finish line.</summary>
    static GameObject Crown(GameObject head)
    {
        // Raised 0.42 above the head's origin and parented to it, so the crown follows the head.
        GameObject crown = Shapes.Group(head, "Crown", new Vector3(0, 0.42f, 0));
        Material gold = Shapes.Mat("Gold", 0xffc83a, 0.9f);
        Shapes.Part(crown, "Band", Mesh.Cylinder, gold, Vector3.Zero, new Vector3(0.46f, 0.12f, 0.46f));
        for (int i = 0; i < 5; i++)
        {
            // Spreads the five spikes evenly, 72 degrees apart, on a circle of radius 0.19. Spike
            // 0 is at the front (x 0, z 0.19); spike 1 has a = 1.257 and lands at about x 0.181, z
            // 0.059.
            float a = i * MathF.Tau / 5;
            Shapes.Part(crown, "Spike" + i, Mesh.Cone, gold, new Vector3(MathF.Sin(a) * 0.19f, 0.14f, MathF.Cos(a) * 0.19f), new Vector3(0.1f, 0.18f, 0.1f));
        }
        // Placed at z 0.24, just in front of spike 0, so the ruby faces forward.
        Shapes.Part(crown, "Jewel", Mesh.Sphere, Shapes.Mat("Ruby", 0xe0204a, 0.9f), new Vector3(0, 0.02f, 0.24f), new Vector3(0.08f, 0.08f, 0.05f));
        crown.SetActive(false);
        return crown;
    }

    /// <summary>The body that carries the player's contacts; the hair chains hang from it.</summary>
    static void AddBody(GameObject root) => Shapes.CharacterTrigger(root, radius: BodyRadius, height: BodyHeight);

    /// <summary>Her contact capsule, grown with her size to the game (see <see cref="Figure.Scale"/>).</summary>
    public const float BodyRadius = 0.6f * Figure.Scale, BodyHeight = 2.4f * Figure.Scale;

    /// <summary>Set 0 street wear; set 1 swimwear worn under set 2 (beach extras) or set 3 (club extras).</summary>
    static GameObject[] BuildClothes(FigureParts f)
    {
        GameObject torso = f.Body;
        // The index is the set's number and callers pick sets by it. Each set is one group, so a
        // single SetActive shows or hides all its parts.
        var sets = new GameObject[4];

        sets[0] = Shapes.Group(torso, "Clothes0_Street");
        Shapes.Part(sets[0], "Hoodie", Mesh.Capsule, Shapes.Mat("Hoodie", 0xff7aa8), new Vector3(0, 0.5f, 0), new Vector3(0.82f, 0.95f, 0.55f));
        Shapes.Part(sets[0], "Jeans", Mesh.Box, Shapes.Mat("Jeans", 0x3b5a9a), new Vector3(0, 0.02f, 0), new Vector3(0.74f, 0.34f, 0.5f));
        Shapes.Part(sets[0], "Bag", Mesh.Box, Shapes.Mat("Bag", 0x8a4b2a), new Vector3(0.45f, 0.2f, -0.1f), new Vector3(0.12f, 0.3f, 0.36f));

        sets[1] = Shapes.Group(torso, "Clothes1_Swim");
        Shapes.Part(sets[1], "SwimTop", Mesh.Box, Shapes.Mat("SwimTop", 0x19c2c9), new Vector3(0, 0.72f, 0.02f), new Vector3(0.76f, 0.2f, 0.5f));
        Shapes.Part(sets[1], "SwimBottom", Mesh.Box, Shapes.Mat("SwimTop", 0x19c2c9), new Vector3(0, 0.02f, 0), new Vector3(0.7f, 0.26f, 0.46f));

        sets[2] = Shapes.Group(torso, "Clothes2_Beach");
        // The hat and the sunglasses hang from the torso like the rest of the set, so their
        // heights are measured from its origin and they follow the torso, not the head.
        Shapes.Part(sets[2], "SunHat", Mesh.Cylinder, Shapes.Mat("Straw", 0xe9d28a), new Vector3(0, 1.52f, 0), new Vector3(1.1f, 0.05f, 1.1f));
        Shapes.Part(sets[2], "HatTop", Mesh.Cylinder, Shapes.Mat("Straw", 0xe9d28a), new Vector3(0, 1.6f, 0), new Vector3(0.5f, 0.18f, 0.5f));
        // Turned 180 degrees about x, so the cone stands the other way up from the crown's spikes;
        // the club dress does the same.
        Shapes.Part(sets[2], "Sarong", Mesh.Cone, Shapes.Mat("Sarong", 0xff9f43), new Vector3(0, -0.15f, 0), new Vector3(0.9f, 0.5f, 0.7f), new Vector3(180, 0, 0));
        Shapes.Part(sets[2], "Sunglasses", Mesh.Box, Shapes.Mat("Shades", 0x111111, 0.9f), new Vector3(0, 1.25f, 0.3f), new Vector3(0.5f, 0.1f, 0.05f));

        sets[3] = Shapes.Group(torso, "Clothes3_Club");
        Shapes.Part(sets[3], "Dress", Mesh.Cone, Shapes.Mat("Sequin", 0xb23cff, 0.95f), new Vector3(0, 0.1f, 0), new Vector3(0.95f, 1.1f, 0.75f), new Vector3(180, 0, 0));
        Shapes.Part(sets[3], "Necklace", Mesh.Cylinder, Shapes.Mat("Gold", 0xffc83a, 0.9f), new Vector3(0, 0.92f, 0), new Vector3(0.5f, 0.04f, 0.4f));
        // One sphere stretched to 0.7 in width, so its two ends stand out on either side as a pair
        // of earrings.
        Shapes.Part(sets[3], "Earrings", Mesh.Sphere, Shapes.Mat("Gold", 0xffc83a, 0.9f), new Vector3(0, 1.12f, 0), new Vector3(0.7f, 0.08f, 0.08f));

        // Starts at 1 to leave the street set on. Sets 2 and 3 hold only extras, so showing either
        // calls for set 1 as well.
        for (int i = 1; i < 4; i++) sets[i].SetActive(false);
        return sets;
    }
}
