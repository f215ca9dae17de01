using System.Numerics;
using TressRun.Game.CartRun;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Game.Player;
using TressRun.Platform;
using PlayerCart = TressRun.Game.CartRun.Cart;

namespace TressRun.Scenes.Cart;

/// <summary>The runner, its cart and knife belt, the stack manager and the knife on its rope.</summary>
public sealed class CartRig
{
    public required Runner Runner { get; init; }
    public required PlayerCart Cart { get; init; }
    public required PlayerManager Manager { get; init; }
    public required KnifeObject Knife { get; init; }
    public required Rigidbody KnifeBelt { get; init; }
}

/// <summary>
/// The pieces of the bonus cart run, as a designer would set them up: the seven stack looks, the
/// stack object template, the runner rig, the knife rope, fruit, saws, walls and panels.
/// </summary>
public static class CartRunParts
{
    /// <summary>Height of one stack object; the stack spaces them 1.6 apart.</summary>
    const float PieceHeight = 1.5f;
    const float PieceWidth = 1.3f;
    /// <summary>Links of the knife rope (joined 1 to 13 below the top one) and their spacing.</summary>
    public const int RopeLinks = 14;
    const float LinkLength = 0.09f;

    public static readonly Color Sky = Color.FromHex(0x8fd3ff);

    static Material Paint(string name, uint hex, float gloss = 0.35f) => new(name, Color.FromHex(hex)) { Gloss = gloss };

    /// <summary>The seven looks of stack items, in the order both look lists use.</summary>
    public static List<Obj> Looks() =>
    [
        new Obj { mesh = Mesh.Box, materials = [Paint("Crate", 0xff5a5f)] },
        new Obj { mesh = Mesh.Cylinder, materials = [Paint("Drum", 0xffc93c)] },
        new Obj { mesh = Mesh.Sphere, materials = [Paint("Ball", 0x4dd599, 0.7f)] },
        new Obj { mesh = Mesh.Capsule, materials = [Paint("Pill", 0x6c63ff)] },
        new Obj { mesh = Mesh.Cone, materials = [Paint("Cone", 0xff8c42)] },
        new Obj { mesh = Mesh.Box, materials = [Paint("Gift", 0xf72585, 0.6f)] },
        new Obj { mesh = Mesh.Cylinder, materials = [Paint("Can", 0x00b4d8, 0.8f)] },
    ];

    /// <summary>
    /// A stack object: its pivot at its base and its height along its forward axis, which the
    /// stack turns upward. Broken off, its extra gravity pulls it down and back.
    /// </summary>
    public static Prefab StackPrefab(List<Obj> looks) => new("StackObject", () =>
    {
        var go = new GameObject("StackObject");
        var renderer = go.AddComponent<MeshRenderer>();
        // Primitives stand along their y axis; turn that onto the object's forward axis.
        renderer.MeshRotation = MathUtil.Euler(90, 0, 0);
        renderer.MeshScale = new Vector3(PieceWidth, PieceHeight, PieceWidth);
        renderer.MeshOffset = new Vector3(0, 0, PieceHeight / 2 + 0.05f);
        renderer.Materials = looks[0].materials;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Center = renderer.MeshOffset;
        box.Size = new Vector3(PieceWidth, PieceWidth, PieceHeight);
        var gravity = go.AddComponent<ObjectGravity>();
        // No extra pull while the object is held; a broken-off one is pulled down and back.
        gravity.dir = Vector3.Zero;
        gravity.gravity = 6f;
        ParticleSystem burst = ParticlePresets.StackBreak.AddTo(go);
        var piece = go.AddComponent<StackObjects>();
        piece.gravity = gravity;
        piece.particle = burst;
        piece.meshFilter = renderer;
        piece.meshRenderer = renderer;
        piece.rd = body;
        piece.meshList = looks;
        return go;
    });

    /// <summary>The runner with its cart ahead, the knife belt behind, the stack manager and the (not yet hung) knife.</summary>
    public static CartRig Rig(Vector3 start)
    {
        List<Obj> looks = Looks();
        (Runner runner, Rigidbody belt) = CartRunner(start);
        PlayerCart cart = PushCart(start, runner.Transform);

        var managerGo = new GameObject("PlayerManager");
        PlayerManager manager = managerGo.AddComponent<PlayerManager>();
        manager.player = runner.Transform;
        manager.knifeBelt = belt;
        manager.cart = cart.Transform;
        manager.stackPerfab = StackPrefab(looks);
        manager.meshList = looks;

        KnifeObject knife = KnifeAssembly();
        return new CartRig { Runner = runner, Cart = cart, Manager = manager, Knife = knife, KnifeBelt = belt };
    }

    /// <summary>The runner in overalls who pushes the cart, with the knife belt on a pole behind.</summary>
    static (Runner Runner, Rigidbody Belt) CartRunner(Vector3 start)
    {
        var runnerGo = new GameObject("Runner") { Tag = "Player" };
        runnerGo.Transform.Position = start;
        Animator animator = runnerGo.AddComponent<Animator>();
        animator.Controller = RunnerAnimations();
        Runner runner = runnerGo.AddComponent<Runner>();
        Part(runnerGo, "Body", Mesh.Capsule, new Vector3(0, 1, 0), new Vector3(0.8f, 1f, 0.8f), Paint("Overalls", 0x3a86ff));
        Part(runnerGo, "Head", Mesh.Sphere, new Vector3(0, 2.25f, 0), new Vector3(0.6f), Paint("Skin", 0xffd6a5));
        var runnerBody = runnerGo.AddComponent<Rigidbody>();
        runnerBody.IsKinematic = true;
        Triggers.Box(runnerGo, new Vector3(0.8f, 2f, 0.8f), new Vector3(0, 1, 0));
        runnerGo.AddComponent<RunForward>();

        // The belt: a pole from the runner's back with the rope's hanging point at its end.
        GameObject beltGo = runnerGo.CreateChild("KnifeBelt", new Vector3(0, 1.8f, -2f));
        Part(runnerGo, "BeltPole", Mesh.Box, new Vector3(0, 1.8f, -1f), new Vector3(0.12f, 0.12f, 2f), Paint("Pole", 0x6d4c41));
        var belt = beltGo.AddComponent<Rigidbody>();
        belt.IsKinematic = true;

        return (runner, belt);
    }

    /// <summary>The red cart ahead of the runner; the stack grows on its deck.</summary>
    static PlayerCart PushCart(Vector3 start, Transform runner)
    {
        var cartGo = new GameObject("Cart") { Tag = "Player" };
        PlayerCart cart = cartGo.AddComponent<PlayerCart>();
        cart.player = runner;
        // The cart's pivot is its deck, where the first stack object stands.
        cart.offset = new Vector3(0, 1f, 0);
        cartGo.Transform.Position = start + new Vector3(0, 1f, 2f);
        Part(cartGo, "Tray", Mesh.Box, new Vector3(0, -0.4f, 0), new Vector3(2f, 0.6f, 1.8f), Paint("Cart", 0xe63946, 0.6f));
        for (int i = 0; i < 4; i++)
        {
            var wheelAt = new Vector3(i < 2 ? -1.05f : 1.05f, -0.75f, i % 2 == 0 ? -0.6f : 0.6f);
            GameObject wheel = Part(cartGo, "Wheel", Mesh.Cylinder, wheelAt, new Vector3(0.5f, 0.15f, 0.5f), Paint("Tyre", 0x222222));
            wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        }
        var cartBody = cartGo.AddComponent<Rigidbody>();
        cartBody.IsKinematic = true;
        Triggers.Box(cartGo, new Vector3(2f, 0.8f, 1.8f), new Vector3(0, -0.4f, 0));

        return cart;
    }

    static AnimatorController RunnerAnimations()
    {
        var c = new AnimatorController("CartRunner").Trigger("isReset").Bool("isWalking");
        AnimLayer layer = c.AddLayer("Base", "Run");
        layer.States.Add(new AnimState { Name = "Run", Length = 0.6f });
        layer.States.Add(new AnimState { Name = "Walk", Length = 1f });
        layer.States.Add(new AnimState { Name = "Reset", Length = 0.3f, Loop = false });
        layer.Transitions.Add(new AnimTransition { To = "Reset", Conditions = [new(ConditionKind.Trigger, "isReset")], CanTransitionToSelf = true });
        layer.Transitions.Add(new AnimTransition { From = "Reset", To = "Run", ExitTime = 1f });
        layer.Transitions.Add(new AnimTransition { From = "Run", To = "Walk", Conditions = [new(ConditionKind.BoolTrue, "isWalking")] });
        layer.Transitions.Add(new AnimTransition { From = "Walk", To = "Run", Conditions = [new(ConditionKind.BoolFalse, "isWalking")] });
        return c;
    }

    /// <summary>
    /// The knife on its rope: 14 links, each hanging below the one before, the knife last, fixed to
    /// the bottom link. It starts switched off; a knife pickup hangs it.
    /// </summary>
    public static KnifeObject KnifeAssembly()
    {
        var root = new GameObject("KnifeRope");
        KnifeObject knife = root.AddComponent<KnifeObject>();
        knife.ropeLength = -LinkLength;
        var bodies = new Rigidbody?[RopeLinks + 1];
        Transform parent = root.Transform;
        Material rope = Paint("Rope", 0xc8a165, 0.1f);
        for (int i = 0; i < RopeLinks; i++)
        {
            GameObject link = new GameObject("Link " + i);
            link.Transform.SetParent(parent, false);
            link.Transform.LocalPosition = new Vector3(0, i == 0 ? 0 : -LinkLength, 0);
            var r = link.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cylinder;
            r.MeshScale = new Vector3(0.07f, LinkLength, 0.07f);
            r.MeshOffset = new Vector3(0, -LinkLength / 2, 0);
            r.Material = rope;
            var body = link.AddComponent<Rigidbody>();
            // Links as heavy as the knife or heavier keep the hinged rope steady.
            body.Mass = 1f;
            Triggers.Box(link, new Vector3(0.12f, LinkLength, 0.12f), r.MeshOffset);
            link.AddComponent<RopeTrigger>().parent = root;
            bodies[i] = body;
            parent = link.Transform;
        }
        var blade = new GameObject("Knife");
        blade.Transform.SetParent(parent, false);
        Part(blade, "Blade", Mesh.Box, new Vector3(0, -0.3f, 0), new Vector3(2.6f, 0.45f, 0.06f), Paint("Steel", 0xdfe7ef, 0.95f));
        Part(blade, "Grip", Mesh.Box, new Vector3(0, -0.05f, 0), new Vector3(0.5f, 0.15f, 0.12f), Paint("Grip", 0x2b2d42));
        var bladeBody = blade.AddComponent<Rigidbody>();
        bladeBody.Mass = 0.5f;
        Triggers.Box(blade, new Vector3(2.6f, 0.5f, 0.6f), new Vector3(0, -0.3f, 0));
        blade.AddComponent<Knife>().force = 9f;
        blade.AddComponent<FixedJoint>().ConnectedBody = bodies[RopeLinks - 1];
        bodies[RopeLinks] = bladeBody;
        knife.rigidbodies = bodies;
        knife.ropeHingeJoint = bodies[0]!.Transform;
        root.SetActive(false);
        return knife;
    }

    /// <summary>A fruit of two halves on the track, whole until a knife or the runner takes it.</summary>
    public static Fruit Fruit(Vector3 at, uint skinHex, uint fleshHex)
    {
        var go = new GameObject("Fruit") { Tag = "Fruit" };
        go.Transform.Position = at;
        var zone = go.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.6f;
        Fruit fruit = go.AddComponent<Fruit>();
        Material skin = Paint("Skin", skinHex, 0.7f), flesh = Paint("Flesh", fleshHex);
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1 : 1;
            GameObject half = go.CreateChild(i == 0 ? "Left half" : "Right half");
            Part(half, "Skin", Mesh.Sphere, new Vector3(side * 0.22f, 0, 0), new Vector3(0.45f, 0.9f, 0.9f), skin);
            Part(half, "Flesh", Mesh.Cylinder, new Vector3(side * 0.01f, 0, 0), new Vector3(0.8f, 0.02f, 0.8f), flesh)
                .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var body = half.AddComponent<Rigidbody>();
            body.Mass = 1f;
            var box = half.AddComponent<BoxCollider>();
            box.Center = new Vector3(side * 0.22f, 0, 0);
            box.Size = new Vector3(0.42f, 0.86f, 0.86f);
            fruit.FruitBody[i] = half;
        }
        fruit.particle = (ParticlePresets.FruitJuice with { StartColor = Color.FromHex(fleshHex) }).AddTo(go);
        return fruit;
    }

    /// <summary>An item lying on the track that the cart picks up.</summary>
    public static StackItem Item(Vector3 at)
    {
        var go = new GameObject("StackItem");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.MeshScale = new Vector3(0.9f);
        r.MeshOffset = new Vector3(0, 0.5f, 0);
        Triggers.Box(go, new Vector3(1.2f, 1.2f, 1.2f), r.MeshOffset);
        StackItem item = go.AddComponent<StackItem>();
        item.meshFilter = r;
        item.meshRenderer = r;
        return item;
    }

    /// <summary>A knife pickup that hangs the knife when the runner or cart touches it.</summary>
    public static GameObject KnifeItem(Vector3 at, KnifeObject knife)
    {
        var go = new GameObject("ItemKnife") { Tag = "ItemKnife" };
        go.Transform.Position = at;
        Part(go, "Blade", Mesh.Box, new Vector3(0, 0.8f, 0), new Vector3(1.2f, 0.3f, 0.05f), Paint("Steel", 0xdfe7ef, 0.95f))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 35);
        Part(go, "Ring", Mesh.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.6f, 0.04f, 1.6f), Paint("Glow", 0xfff275));
        Triggers.Box(go, new Vector3(1.6f, 2f, 1.6f), new Vector3(0, 1, 0));
        var marker = go.AddComponent<ItemKnife>();
        marker.particle = ParticlePresets.KnifePickupFlash.AddTo(go);
        go.AddComponent<KnifePickup>().knife = knife;
        return go;
    }

    /// <summary>A beam across part of the track at a height; stack objects that hit it break off.</summary>
    public static GameObject Wall(float z, float xFrom, float xTo, float bottom, float top)
    {
        var go = new GameObject("Wall") { Tag = "Wall" };
        float h = top - bottom;
        go.Transform.Position = new Vector3((xFrom + xTo) / 2, bottom + h / 2, z);
        var size = new Vector3(xTo - xFrom, h, 0.6f);
        Part(go, "Beam", Mesh.Box, Vector3.Zero, size, Paint("Beam", 0x8338ec, 0.5f));
        go.AddComponent<BoxCollider>().Size = size;
        // Posts carry the beam; they stand outside the lanes the stack can reach.
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? xFrom : xTo;
            if (MathF.Abs(x) < 6.9f) continue;
            Part(go, "Post", Mesh.Box, new Vector3(x - go.Transform.Position.X, -(bottom + h / 2) + top / 2, 0), new Vector3(0.4f, top, 0.4f), Paint("Post", 0x5a189a));
        }
        return go;
    }

    /// <summary>A spinning saw standing in a lane at rope height.</summary>
    public static GameObject Saw(Vector3 at)
    {
        var go = new GameObject("Saw") { Tag = "Saw" };
        go.Transform.Position = at;
        // The spinner's z axis points across the track, the disc's axis along it.
        GameObject spinner = go.CreateChild("Spin");
        spinner.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        spinner.AddComponent<SawRotate>().speed = 12f;
        Part(spinner, "Blade", Mesh.Cylinder, Vector3.Zero, new Vector3(1.8f, 0.08f, 1.8f), Paint("Saw", 0xb0bec5, 0.95f))
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(go, "Stand", Mesh.Box, new Vector3(0, -at.Y / 2, 0), new Vector3(0.2f, at.Y, 0.2f), Paint("Stand", 0x455a64));
        Triggers.Box(go, new Vector3(0.3f, 1.8f, 1.8f));
        return go;
    }

    /// <summary>A flat panel on the track that slows steering (and the run).</summary>
    public static GameObject SlowPanel(float z, float length)
    {
        var go = new GameObject("SlowPanel") { Tag = "SlowPanel" };
        go.Transform.Position = new Vector3(0, 0.02f, z + length / 2);
        Part(go, "Panel", Mesh.Box, Vector3.Zero, new Vector3(14f, 0.04f, length), Paint("Slow", 0xffb703, 0.3f));
        Triggers.Box(go, new Vector3(14f, 2f, length), new Vector3(0, 1, 0));
        return go;
    }

    /// <summary>A renderer-only child: a primitive placed and sized within its parent.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Material material)
    {
        GameObject go = parent.CreateChild(name, at);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.MeshScale = size;
        r.Material = material;
        return go;
    }
}
