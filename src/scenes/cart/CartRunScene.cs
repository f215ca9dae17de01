using System.Numerics;
using TressRun.Game.CartRun;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Cart;

/// <summary>
/// The bonus cart run: a short, bright track where the cart stacks up items, walls knock the
/// tower, a knife on a rope slices fruit, saws cut the rope, and a finish ends the run.
/// </summary>
public static class CartRunScene
{
    public const string Name = "CartRun";
    /// <summary>Where the "Back" button goes.</summary>
    public const string BackScene = GameScene.Name;
    public const float TrackLength = 150f;
    public const float FinishZ = 140f;

    static readonly uint[] FruitSkins = [0x2dc653, 0xff006e, 0xffbe0b, 0xfb5607];
    static readonly uint[] FruitFlesh = [0xff4d6d, 0xfff3b0, 0xfffbe6, 0xffd166];

    public static void Build(Scene scene)
    {
        scene.Engine.Render.Background = CartRunParts.Sky;
        scene.Engine.Render.FogColor = Color.FromHex(0xcdeeff);
        scene.Engine.Render.AmbientColor = new Color(0.6f, 0.6f, 0.65f);
        // The bright beach loop suits the bonus run best.
        scene.Engine.Audio.PlayMusic("beach");

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);

        BuildTrack();
        CartRig rig = CartRunParts.Rig(Vector3.Zero);
        BuildCourse(rig.Knife);
        BuildPickupEffects();

        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = 60;
        cam.AddComponent<FollowRunner>().target = rig.Runner.Transform;
        cam.Transform.Position = new Vector3(0, 9, -13);

        BuildInterface(rig);
    }

    static void BuildTrack()
    {
        var ground = new GameObject("Track");
        ground.Transform.Position = new Vector3(0, -0.25f, TrackLength / 2 - 10);
        var size = new Vector3(14f, 0.5f, TrackLength + 20);
        CartRunParts.Part(ground, "Road", Mesh.Box, Vector3.Zero, size, new Material("Road", Color.FromHex(0xf1f3f8)) { Gloss = 0.1f });
        ground.AddComponent<BoxCollider>().Size = size;
        for (int s = -1; s <= 1; s += 2)
            CartRunParts.Part(ground, "Kerb", Mesh.Box, new Vector3(s * 7.2f, 0.35f, 0), new Vector3(0.4f, 0.2f, TrackLength + 20), new Material("Kerb", Color.FromHex(0xff70a6)));
        for (float z = 0; z < TrackLength; z += 12)
            CartRunParts.Part(ground, "Stripe", Mesh.Box, new Vector3(0, 0.26f, z - TrackLength / 2 + 10), new Vector3(0.3f, 0.01f, 5f), new Material("Stripe", Color.FromHex(0x90e0ef)) { Unlit = true });
    }

    /// <summary>The course, front to back: items to stack, slow panels, walls at stack height, fruit with saws beside, a knife pickup, the finish.</summary>
    static void BuildCourse(KnifeObject knife)
    {
        // Items: lanes left, middle and right, so steering picks which to take.
        float[] lanes = [-4f, 0f, 4f];
        for (int i = 0; i < 24; i++)
        {
            float z = 10 + i * 5f;
            if (z > FinishZ - 5) break;
            CartRunParts.Item(new Vector3(lanes[(i * 7 / 3) % 3], 0, z));
        }

        CartRunParts.SlowPanel(28, 10);
        CartRunParts.SlowPanel(96, 12);

        // The stack stands from y = 1 in steps of 1.6: a high beam takes the top of a tall tower,
        // the half walls lower down take more from one side.
        CartRunParts.Wall(45, -7, 7, 7.5f, 9f);
        CartRunParts.Wall(75, -7, 0.5f, 4.2f, 5.4f);
        CartRunParts.Wall(118, -0.5f, 7, 2.8f, 4.0f);

        CartRunParts.KnifeItem(new Vector3(0, 0, 6), knife);
        CartRunParts.KnifeItem(new Vector3(-3, 0, 88), knife);

        // Fruit in pairs beside the middle line: the runner takes what it runs into, the knife's
        // swing slices the rest. Saws stand in the outer lanes at rope height.
        for (int i = 0; i < 10; i++)
        {
            float z = 18 + i * 11f;
            float x = (i % 2 == 0 ? 1 : -1) * (1.2f + (i % 3) * 0.6f);
            CartRunParts.Fruit(new Vector3(x, 0.45f, z), FruitSkins[i % 4], FruitFlesh[i % 4]);
        }
        CartRunParts.Saw(new Vector3(5.5f, 1.3f, 60));
        CartRunParts.Saw(new Vector3(-5.5f, 1.3f, 66));
        CartRunParts.Saw(new Vector3(5.5f, 1.3f, 104));

        var finish = new GameObject("Finish") { Tag = "Finish" };
        finish.Transform.Position = new Vector3(0, 0, FinishZ);
        for (int i = 0; i < 14; i++)
            CartRunParts.Part(finish, "Check", Mesh.Box, new Vector3(-6.5f + i, 0.02f, 0), new Vector3(1f, 0.05f, 1.5f), new Material("Check", i % 2 == 0 ? Color.White : Color.FromHex(0x222222)));
        CartRunParts.Part(finish, "Arch", Mesh.Box, new Vector3(0, 11f, 0), new Vector3(15f, 0.8f, 0.8f), new Material("Arch", Color.FromHex(0x06d6a0)));
        Triggers.Box(finish, new Vector3(14f, 2f, 1f), new Vector3(0, 1, 0));
    }

    /// <summary>The pooled pickup sparkle: the scene's own particle manager.</summary>
    static void BuildPickupEffects()
    {
        var go = new GameObject("ParticleManager");
        ParticleManager manager = go.AddComponent<ParticleManager>();
        var pool = new ParticleSystem[4];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = ParticlePresets.CartPickupSparkle.AddChild(go, "GetItem " + i);
        }
        manager.getItem = pool;
    }

    /// <summary>The plate behind the title: the level title's height, narrower, to keep clear of the back button.</summary>
    static readonly Vector2 TitlePlateSize = new(420, GameUI.LevelPlateSize.Y);

    static void BuildInterface(CartRig rig)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        Button back = Button(canvasGo, "Back", "Back", Anchors.TopLeft, new Vector2(40, 60), new Vector2(240, 110));
        back.AddListener(() => back.Engine.Scenes.LoadScene(BackScene));

        // The same dark plate as the level title's, so the title reads over the aisle and the shelves.
        Image.AddTo(canvasGo.CreateChild("TitlePlate"), Anchors.TopCenter, Anchors.TopCenter, new Vector2(0, 56), TitlePlateSize, GameUI.Dark.WithAlpha(0.8f), 0.5f);
        GameObject title = canvasGo.CreateChild("Title");
        var t = title.AddComponent<Text>();
        t.Value = "Cart Run";
        t.Anchor = Anchors.TopCenter;
        t.Pivot = Anchors.TopCenter;
        t.Offset = new Vector2(0, 60);
        t.Size = new Vector2(600, 110);
        t.FontSize = 72;

        GameObject panel = canvasGo.CreateChild("FinishPanel");
        GameUI.Dim(panel, new Color(0, 0, 0, 0.35f));
        GameObject done = panel.CreateChild("Done");
        var doneText = done.AddComponent<Text>();
        doneText.Value = "Bonus complete!";
        doneText.Size = new Vector2(900, 140);
        doneText.Offset = new Vector2(0, -160);
        doneText.FontSize = 96;
        Button again = Button(panel, "BackToGame", "Back to the game", Anchors.Center, new Vector2(0, 80), new Vector2(620, 150));
        again.AddListener(() => again.Engine.Scenes.LoadScene(BackScene));
        // Keys and pad go back from the finish too.
        panel.AddComponent<ButtonFocus>().items = [again];
        panel.SetActive(false);
        RunForward forward = rig.Runner.GetComponent<RunForward>()!;
        forward.finishPanel = panel;

        // The game's pause menu (Esc, P, a pad's Start, focus loss): Restart runs the bonus run again.
        (PauseMenu pause, _) = MenuUI.Build(null);
        pause.restart = () => pause.Engine.Scenes.LoadScene(Name);
        // After "Bonus complete!" nothing runs that the player could miss: the loss of focus leaves it be.
        pause.running = () => !forward.Finished;
    }

    /// <summary>The bonus run's pink button, placed by its own corner (<paramref name="anchor"/> is also its pivot).</summary>
    static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size)
        => GameUI.ButtonAt(parent, name, label, anchor, anchor, offset, size, Color.FromHex(0xff006e), 52);
}
