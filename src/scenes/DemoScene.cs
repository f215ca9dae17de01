/*
 * Builds a showcase scene in code and animates the parts that need a script. DemoScene.Build runs
 * once and calls a helper for each exhibit; Character and Part are public because BenchScene
 * builds its runners with them. After that, DemoSwing turns the hair bones in Update from game
 * time, and DemoRope copies the chain's positions into a line in LateUpdate. The chain itself has
 * no script: its rigid bodies and hinges move it after one starting push.
 */
using System.Numerics;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes;

/// <summary>
/// A small scene that shows the engine working: a track into the fog, a few primitive characters
/// (one with a swinging strand of hair), a hinged chain swinging with a rope drawn through it,
/// a fountain of particles, a title and a button.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = 60;
        cam.Transform.Position = new Vector3(0, 9, -14);
        cam.Transform.LookAt(new Vector3(0, 1, 8));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);

        Track();
        // The men stand on a diagonal, from x -6, z 6 to x 6, z 14, with hues from 0 to 0.8.
        for (int i = 0; i < 5; i++)
            Character("Man " + i, new Vector3(-6 + i * 3, 0, 6 + i * 2), Color.FromHsv(i / 5f, 0.6f, 0.9f));
        Hair(new Vector3(0, 0, 2));
        Chain(new Vector3(5, 9, 14));
        Fountain(new Vector3(-4.5f, 0.2f, 16));
        Interface();
    }

    static void Track()
    {
        var track = new GameObject("Track");
        var r = track.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material("Track", Color.FromHex(0xe8e1d5));
        track.Transform.LocalScale = new Vector3(24, 0.2f, 400);
        // Centred at 190 with a length of 400, the track runs from z -10 to 390, and its top lies
        // at height 0, where the characters stand.
        track.Transform.Position = new Vector3(0, -0.1f, 190);
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = new GameObject("Rail");
            var rr = rail.AddComponent<MeshRenderer>();
            rr.Mesh = Mesh.Box;
            rr.Material = new Material("Rail", Color.FromHex(0xff7aa8));
            rail.Transform.LocalScale = new Vector3(0.6f, 0.8f, 400);
            // The track is 12 wide on each side and a rail 0.6 wide, so a centre at 12.3 puts the
            // rail's inner face on the track's edge.
            rail.Transform.Position = new Vector3(side * 12.3f, 0.3f, 190);
        }
    }

    /// <summary>A low-poly man: capsule body, sphere head, cylinder arms and legs.</summary>
    public static GameObject Character(string name, Vector3 position, Color shirt)
    {
        var man = new GameObject(name);
        man.Transform.Position = position;
        // The limbs of one man share these, but each call makes new ones, so recolouring one man
        // leaves the others alone.
        var skin = new Material("Skin", Color.FromHex(0xf2c6a0));
        var trousers = new Material("Trousers", Color.FromHex(0x34405a));
        Part(man, "Body", Mesh.Capsule, new Vector3(0, 2.1f, 0), new Vector3(1.6f, 1.9f, 1.2f), new Material("Shirt", shirt));
        Part(man, "Head", Mesh.Sphere, new Vector3(0, 3.45f, 0), new Vector3(0.9f, 0.9f, 0.9f), skin);
        for (int s = -1; s <= 1; s += 2)
        {
            Part(man, "Arm", Mesh.Cylinder, new Vector3(s * 0.55f, 2.2f, 0), new Vector3(0.25f, 1.1f, 0.25f), skin);
            Part(man, "Leg", Mesh.Cylinder, new Vector3(s * 0.25f, 0.6f, 0), new Vector3(0.32f, 1.2f, 0.32f), trousers);
        }
        return man;
    }

    /// <summary>
    /// The position is relative to the parent, so a part follows when its character is moved.
    /// </summary>
    public static void Part(GameObject parent, string name, Mesh mesh, Vector3 local, Vector3 scale, Material material)
    {
        GameObject part = parent.CreateChild(name, local);
        part.Transform.LocalScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    static void Hair(Vector3 position)
    {
        GameObject woman = Character("Woman", position, Color.FromHex(0xff4f8b));
        var root = woman.CreateChild("Hair", new Vector3(0, 3.6f, -0.3f));
        var strand = root.AddComponent<StrandRenderer>();
        var bones = new Transform[11];
        // One fewer than the bones, which is the number of gaps between them; keep the two lengths
        // in step.
        var mats = new Material[10];
        var hair = new Material("Hair", Color.FromHex(0x6b3a1f));
        Transform parent = root.Transform;
        for (int i = 0; i < bones.Length; i++)
        {
            // Bone 0 is the root itself, and each later bone is a child of the one before, not of
            // the root. DemoSwing relies on this nesting to walk the strand. The ten steps of 0.35
            // bring the tip 3.5 below the root.
            GameObject bone = i == 0 ? root : parent.GameObject.CreateChild("Bone " + i, new Vector3(0, -0.35f, -0.12f));
            bones[i] = bone.Transform;
            parent = bone.Transform;
        }
        // Each entry is a Material of its own made from the hair one, not one object shared ten
        // times.
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material(hair);
        strand.Bones = bones;
        strand.Materials = mats;
        strand.RootRadius = 0.3f;
        strand.TipRadius = 0.08f;
        root.AddComponent<DemoSwing>();
    }

    /// <summary>Six links hinged one below the other, pushed sideways so they swing; a line follows them.</summary>
    static void Chain(Vector3 top)
    {
        var anchor = new GameObject("Chain Anchor").AddComponent<Rigidbody>();
        // Kinematic, so gravity and the pull of the links do not move it and the chain hangs from
        // a fixed point.
        anchor.IsKinematic = true;
        anchor.Transform.Position = top;
        // The anchor and six links, so the rope starts at the point the chain hangs from.
        var links = new Transform[7];
        links[0] = anchor.Transform;
        Rigidbody above = anchor;
        var steel = new Material("Steel", Color.FromHex(0x9aa4b5)) { Gloss = 0.8f };
        for (int i = 0; i < 6; i++)
        {
            var link = new GameObject("Link " + i);
            // Link centres lie 0.5, 1.5 and so on to 5.5 below the anchor, one unit apart.
            link.Transform.Position = top + new Vector3(0, -1f * i - 0.5f, 0);
            link.Transform.LocalScale = new Vector3(0.35f, 0.9f, 0.35f);
            var capsule = link.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.15f;
            capsule.Height = 1f;
            var rb = link.AddComponent<Rigidbody>();
            var hinge = link.AddComponent<HingeJoint>();
            hinge.ConnectedBody = above;
            hinge.Anchor = new Vector3(0, 0.5f, 0);
            // Turning about z lets the links swing in the x-y plane, the same plane as the
            // sideways push below.
            hinge.Axis = Vector3.UnitZ;
            var r = link.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Capsule;
            r.Material = steel;
            // Only the lowest link is pushed; the hinges pass the motion up to the others.
            if (i == 5) rb.Velocity = new Vector3(9, 0, 0);
            links[i + 1] = link.Transform;
            // The next link hangs from this one; without this step all six would be hinged to the
            // anchor.
            above = rb;
        }
        var rope = new GameObject("Rope");
        var line = rope.AddComponent<LineRenderer>();
        line.Color = Color.FromHex(0xffd23f);
        line.StartWidth = 0.12f;
        line.EndWidth = 0.05f;
        // DemoRope fills no more points than this, so a smaller count would leave the lowest links
        // without rope.
        line.PositionCount = links.Length;
        rope.AddComponent<DemoRope>().Links = links;
    }

    static void Fountain(Vector3 at)
    {
        var go = new GameObject("Fountain");
        go.Transform.Position = at;
        ParticlePresets.Fountain.AddTo(go);
    }

    static void Interface()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        GameObject title = canvasObject.CreateChild("Title");
        var text = title.AddComponent<Text>();
        text.Value = "Tress Run";
        text.FontSize = 110;
        text.Anchor = Anchors.TopCenter;
        text.Pivot = Anchors.TopCenter;
        text.Offset = new Vector2(0, 80);
        text.Size = new Vector2(1000, 140);

        Button button = GameUI.ButtonAt(canvasObject, "StartButton", "TAP TO PLAY", Anchors.BottomCenter, Anchors.BottomCenter, new Vector2(0, -140), new Vector2(560, 170), Color.FromHex(0x39c36b), 64);
        Text labelText = button.GameObject.GetComponentInChildren<Text>()!;
        // The label is the only record of the state, so the text compared here must equal the one
        // the button was built with. Otherwise the first tap would show "TAP TO PLAY" instead of
        // "PLAYING".
        button.AddListener(() => labelText.Value = labelText.Value == "TAP TO PLAY" ? "PLAYING" : "TAP TO PLAY");
    }
}

/// <summary>Swings the demo's strand of hair from side to side so the dynamic mesh can be seen moving.</summary>
public sealed class DemoSwing : Component
{
    public override void Update()
    {
        float t = Time.GameTime;
        Transform bone = Transform;
        int i = 0;
        // Follows the first child down to the tip. The root is never turned, and a second child on
        // a bone would be ignored if it came after the next bone.
        while (bone.ChildCount > 0)
        {
            bone = bone.GetChild(0);
            // Each bone lags the one above by 0.4 radians, so a wave runs down the strand: at time
            // 0 the first bone is at 0 and the second at about -3.5 degrees. The rotations are
            // local, so they add up towards the tip.
            bone.LocalRotation = MathUtil.Euler(0, 0, MathF.Sin(t * 2.5f - i * 0.4f) * 9f);
            i++;
        }
    }
}

/// <summary>Draws the demo's rope through the chain links each frame.</summary>
public sealed class DemoRope : Component
{
    /// <summary>
    /// Starts empty, so an update before the links are assigned sets no points.
    /// </summary>
    public Transform[] Links = [];

    public override void LateUpdate()
    {
        LineRenderer? line = GetComponent<LineRenderer>();
        if (line == null) return;
        // Stops at the shorter of the two lengths. The line receives plain positions, not the
        // links, so they must be copied again each frame.
        for (int i = 0; i < Links.Length && i < line.PositionCount; i++) line.SetPosition(i, Links[i].Position);
    }
}
