using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Hair;

/// <summary>The track's hair pickups and saws, and the cut lock a saw drops.</summary>
public static class HazardPrefabs
{
    /// <summary>How far across the track a saw on a centred gantry travels, world x (see <see cref="SawGantry"/>).</summary>
    public const float SawMin = -7.5f;
    public const float SawMax = 7.5f;
    public const float SawSpeed = 6f;
    /// <summary>Blade spin, degrees per frame.</summary>
    public const float BladeSpin = 9f;
    public const float SawRadius = 1.1f;
    /// <summary>Height of the blade's centre: where a runner's hair streams.</summary>
    public const float SawHeight = 2.3f;

    /// <summary>
    /// A saw on its rail. The root is the rail (placed by the level); its child "Saw" slides along it,
    /// carries the "Saw" trigger, the sparks and the spinning toothed blade.
    /// </summary>
    public static GameObject Saw(Prefab cutHair)
    {
        // A gantry over the track: two posts off the road in yellow and black bands, a yellow beam at
        // hair height that the blade runs along, and a warning sign on each post; the gantry fits
        // them to its place whenever the level puts it somewhere.
        var root = new GameObject("Saw Rail");
        var gantry = root.AddComponent<SawGantry>();
        float span = 2 * SawGantry.PostX;
        gantry.beam = Box(root, "Beam", new Vector3(0, SawHeight, 0.3f), new Vector3(span, 0.22f, 0.18f), HairLooks.Rail());
        gantry.postL = Post(root, "Post L", -SawGantry.PostX);
        gantry.postR = Post(root, "Post R", SawGantry.PostX);

        GameObject sawObject = root.CreateChild("Saw", new Vector3(0, SawHeight, 0));
        sawObject.Tag = "Saw";
        var body = sawObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Triggers.Box(sawObject, new Vector3(SawRadius * 2, SawRadius * 2, 0.5f));

        Blade(sawObject);

        var saw = sawObject.AddComponent<Saw>();
        saw.cutHair = cutHair;
        saw.sawParticlel = Sparks(sawObject);
        saw.min = SawMin;
        saw.max = SawMax;
        saw.speed = SawSpeed;
        gantry.saw = saw;
        Outline.AddObjectRim(root);
        return root;
    }

    /// <summary>
    /// A post in yellow and black bands with a warning triangle on top, facing the runners; the bands
    /// and the sign say "danger" without their colours, too.
    /// </summary>
    static Transform Post(GameObject root, string name, float x)
    {
        GameObject post = root.CreateChild(name, new Vector3(x, SawHeight / 2, 0.3f));
        const int bands = 6;
        float band = SawHeight / bands;
        for (int b = 0; b < bands; b++)
            Box(post, "Band" + b, new Vector3(0, -SawHeight / 2 + band * (b + 0.5f), 0), new Vector3(0.36f, band, 0.36f), b % 2 == 0 ? HairLooks.Warning() : HairLooks.WarningStripe());
        GameObject sign = post.CreateChild("Sign", new Vector3(0, SawHeight / 2 + 0.95f, 0));
        sign.Transform.LocalEulerAngles = new Vector3(-20, 0, 0);
        Part(sign, "Border", Mesh.Cone, new Vector3(0, 0, 0.02f), new Vector3(1.5f, 1.3f, 0.06f), HairLooks.WarningStripe());
        Part(sign, "Face", Mesh.Cone, new Vector3(0, -0.02f, -0.02f), new Vector3(1.2f, 1.02f, 0.06f), HairLooks.Warning());
        Part(sign, "Bang", Mesh.Box, new Vector3(0, 0.02f, -0.07f), new Vector3(0.1f, 0.36f, 0.03f), HairLooks.WarningStripe());
        Part(sign, "Dot", Mesh.Box, new Vector3(0, -0.26f, -0.07f), new Vector3(0.1f, 0.1f, 0.03f), HairLooks.WarningStripe());
        return post.Transform;
    }

    /// <summary>The spinning steel disc with its sixteen orange teeth, a dark ring and a red hub.</summary>
    static void Blade(GameObject sawObject)
    {
        // The blade faces along the track, so it spins about its own z axis as runners meet it.
        GameObject blade = sawObject.CreateChild("Blade");
        var disc = blade.AddComponent<MeshRenderer>();
        disc.Mesh = Mesh.Cylinder;
        disc.Material = HairLooks.Steel();
        disc.MeshRotation = MathUtil.Euler(90, 0, 0);
        disc.MeshScale = new Vector3(SawRadius * 2, 0.08f, SawRadius * 2);
        const int teeth = 16;
        for (int t = 0; t < teeth; t++)
        {
            float a = t * MathF.Tau / teeth;
            GameObject tooth = blade.CreateChild("Tooth " + t, new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * SawRadius);
            tooth.Transform.LocalRotation = MathUtil.Euler(0, 0, a * MathUtil.Rad2Deg + 45);
            var r = tooth.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            r.Material = HairLooks.Teeth();
            r.MeshScale = new Vector3(0.34f, 0.34f, 0.07f);
        }
        Part(blade, "Ring", Mesh.Cylinder, Vector3.Zero, new Vector3(SawRadius * 1.2f, 0.1f, SawRadius * 1.2f), HairLooks.DarkSteel()).LocalRotation = MathUtil.Euler(90, 0, 0);
        Part(blade, "Face", Mesh.Cylinder, Vector3.Zero, new Vector3(SawRadius * 0.95f, 0.12f, SawRadius * 0.95f), HairLooks.Steel()).LocalRotation = MathUtil.Euler(90, 0, 0);
        Part(blade, "Hub", Mesh.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.18f, 0.5f), HairLooks.SawHub()).LocalRotation = MathUtil.Euler(90, 0, 0);
        blade.AddComponent<SawRotate>().speed = BladeSpin;
    }

    static ParticleSystem Sparks(GameObject saw) =>
        ParticlePresets.Sparks.AddChild(saw, "Sparks", new Vector3(0, -SawRadius * 0.6f, 0));

    /// <summary>
    /// A shampoo bottle standing in an aqua ring: a round aqua bottle with a pale label and a white
    /// flip-top, a few foam bubbles about it. It grows with <paramref name="count"/> when it first runs.
    /// </summary>
    public static GameObject Shampoo(int count = 1)
    {
        // Tagged "Object" so the player's shampoo burst plays on it.
        var root = new GameObject("Shampoo") { Tag = "Object" };
        Triggers.Box(root, new Vector3(1.4f, 2.4f, 1.4f), new Vector3(0, 1.1f, 0));
        Part(root, "Ring", Mesh.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(2.2f, 0.03f, 2.2f), HairLooks.GiftRing());
        Part(root, "RingRim", Mesh.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(2.6f, 0.02f, 2.6f), HairLooks.GiftRingRim());
        Part(root, "Bottle", Mesh.Capsule, new Vector3(0, 0.95f, 0), new Vector3(0.85f, 1.5f, 0.6f), HairLooks.Bottle());
        Part(root, "Label", Mesh.Box, new Vector3(0, 0.9f, -0.28f), new Vector3(0.6f, 0.62f, 0.06f), HairLooks.Label());
        Part(root, "Drop", Mesh.Sphere, new Vector3(0, 0.9f, -0.32f), new Vector3(0.26f, 0.34f, 0.05f), HairLooks.BottleDeep());
        Part(root, "Neck", Mesh.Cylinder, new Vector3(0, 1.85f, 0), new Vector3(0.32f, 0.2f, 0.32f), HairLooks.Cap());
        Part(root, "Cap", Mesh.Cylinder, new Vector3(0, 2.02f, 0), new Vector3(0.5f, 0.22f, 0.5f), HairLooks.Cap());
        Part(root, "Foam0", Mesh.Sphere, new Vector3(0.62f, 1.55f, 0.1f), new Vector3(0.36f, 0.36f, 0.36f), HairLooks.Cap());
        Part(root, "Foam1", Mesh.Sphere, new Vector3(-0.6f, 1.2f, -0.05f), new Vector3(0.26f, 0.26f, 0.26f), HairLooks.Cap());
        Part(root, "Foam2", Mesh.Sphere, new Vector3(0.45f, 2.15f, -0.1f), new Vector3(0.2f, 0.2f, 0.2f), HairLooks.Cap());
        root.AddComponent<LongHair>().count = count;
        Outline.AddObjectRim(root);
        return root;
    }

    /// <summary>
    /// The lock of hair a saw drops: a body that tumbles down where the piece is placed, and the
    /// lock drawn as a short tube of the hair's look that falls from the blade's height and lies
    /// curled on the road (<see cref="FallingLock"/>) until the piece goes, a second later.
    /// </summary>
    public static GameObject CutHair(Color color)
    {
        var root = new GameObject("Cut Hair");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.Drag = 3f;
        body.AngularVelocity = new Vector3(4f, 0, 6f);
        var shape = root.AddComponent<BoxCollider>();
        shape.Size = new Vector3(0.5f, 0.12f, 0.2f);
        var piece = root.AddComponent<DestoryObject>();
        var lockDrawn = root.AddComponent<FallingLock>();
        lockDrawn.Build(HairLooks.Hair(color), PlayerHair.SideRootRadius);
        for (int i = 0; i < piece.hair.Length; i++) piece.hair[i] = lockDrawn.bones[i + 1];
        return root;
    }

    static Transform Box(GameObject parent, string name, Vector3 at, Vector3 size, Material look)
        => Part(parent, name, Mesh.Box, at, size, look);

    static Transform Part(GameObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Material look)
    {
        GameObject go = parent.CreateChild(name, at);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = look;
        r.MeshScale = size;
        return go.Transform;
    }
}
