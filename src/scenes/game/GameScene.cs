using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>The layout table loaded and checked at start, shared with the game scene.</summary>
public sealed class LayoutTable(StageTransform[] layouts)
{
    public StageTransform[] Layouts { get; } = layouts;
}

/// <summary>
/// "GameScene": the track along +z, the three theme roots, the player, the follow camera, the pools
/// sized to the largest layout, the crowd hub, the interface, and the stage manager that opens the
/// stored level.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>How many objects each pool holds; every layout must fit them.</summary>
    public static readonly LayoutPools Pools = new(Men: 60, Women: 2, Hair: 12, Water: 8, Garbage: 6, Saws: 8);

    /// <summary>Loads and checks the layout table; a bad file throws <see cref="ContentException"/>.</summary>
    public static LayoutTable LoadLayouts(Engine engine) => new(LayoutLoader.LoadTable(engine.Resources.PathOf("layouts"), Pools));

    public static void Build(Scene scene)
    {
        Engine engine = scene.Engine;
        LayoutTable table = engine.Services.Get<LayoutTable>() ?? LoadLayouts(engine);
        engine.Services.Set(table);
        GameRandom random = engine.Random;
        RenderRegistry render = engine.Render;
        render.Background = new Color(0.55f, 0.78f, 0.98f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);

        // The player and the camera first: the player places the camera when enabled.
        PlayerBuilder.Result player = PlayerBuilder.Build();
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>().FieldOfView = 60;
        camGo.Transform.Position = TestScript.CameraStart;
        camGo.Transform.LookAt(new Vector3(0, 0, 12));
        var cam = camGo.AddComponent<CamFollow>();
        cam.player = player.Root.Transform;
        cam.p_EndingOffset = new Vector3(0, 14, Track.EndZ - 22);
        cam.r_EndingOffset = new Vector3(22, 0, 0);
        player.Runner.cam = cam;

        // Counter badge above the head: the crowd's size while running.
        GameObject badge = player.Root.CreateChild("CounterBadge", new Vector3(0, 3.7f, 0));
        Shapes.Part(badge, "Bubble", Mesh.Sphere, Shapes.Mat("Badge", 0xff5fa2, 0.5f), Vector3.Zero, new Vector3(1.1f, 0.8f, 0.2f));
        var count = badge.CreateChild("Count").AddComponent<TextLabel>();
        count.Text = "0";
        count.Size = 1.2f;
        count.Color = Color.White;

        Material clubMaterial = Shapes.Own("ClubGlow", new Color(1, 0.4f, 0.9f, 0.14f), RenderMode.Transparent);
        var spots = new List<SpotMove>();
        Scenery.Theme normal = Scenery.Normal(random);
        Scenery.Theme beach = Scenery.Beach(random);
        Scenery.Theme club = Scenery.Club(random, clubMaterial, spots);

        // Finish line, finish area and end point, shared by the themes.
        var finishRoot = new GameObject("Finish");
        GameObject line = Shapes.Group(finishRoot, "FinishLine", new Vector3(0, 0, Track.FinishZ));
        line.Tag = "finish";
        Shapes.TrackGate(line);
        for (int i = 0; i < 11; i++)
            Shapes.Part(line, "Check" + i, Mesh.Box, Shapes.Mat(i % 2 == 0 ? "CheckW" : "CheckB", i % 2 == 0 ? 0xffffffu : 0x111111u), new Vector3(-Track.HalfWidth + 1 + i * 2, 0.02f, 0), new Vector3(2f, 0.04f, 1.2f));
        Shapes.Part(line, "ArchL", Mesh.Box, Shapes.Mat("ArchGold", 0xffc83a, 0.8f), new Vector3(-Track.HalfWidth - 0.5f, 3.5f, 0), new Vector3(0.8f, 7f, 0.8f));
        Shapes.Part(line, "ArchR", Mesh.Box, Shapes.Mat("ArchGold", 0xffc83a, 0.8f), new Vector3(Track.HalfWidth + 0.5f, 3.5f, 0), new Vector3(0.8f, 7f, 0.8f));
        GameObject banner = Shapes.Part(line, "Banner", Mesh.Box, Shapes.Mat("Banner", 0xff5fa2), new Vector3(0, 7f, 0), new Vector3(Track.HalfWidth * 2 + 2, 1.6f, 0.3f));
        var bannerText = banner.AddComponent<TextLabel>();
        bannerText.Text = "FINISH";
        bannerText.Size = 1.5f;
        bannerText.Offset = new Vector3(0, 0, -0.3f);
        GameObject area = Shapes.Group(finishRoot, "FinishArea", new Vector3(0, 0, Track.FinishAreaZ));
        var finishArea = area.AddComponent<ObjectManPos>();
        // Narrow enough that the zoomed-in end camera sees the seated crowd below the dancing player.
        finishArea.size = new Vector3(14, 1, 12);
        Shapes.Part(area, "Floor", Mesh.Cylinder, Shapes.Mat("Carpet", 0xd7263d, 0.3f), new Vector3(0, 0.01f, 2), new Vector3(22f, 0.02f, 18f));
        GameObject end = Shapes.Group(finishRoot, "EndPoint", new Vector3(0, 0, Track.EndZ));
        Shapes.Part(end, "Podium", Mesh.Cylinder, Shapes.Mat("Podium", 0xffffff, 0.6f), new Vector3(0, -0.05f, 0), new Vector3(4f, 0.1f, 4f));

        // Pools, sized to the largest layout; every entry is parked until a layout places it.
        var pools = new GameObject("Pools");
        Transform men = Shapes.Group(pools, "Men").Transform;
        Transform rivals = Shapes.Group(pools, "Rivals").Transform;
        Transform pickups = Shapes.Group(pools, "Pickups").Transform;
        Transform waters = Shapes.Group(pools, "Water").Transform;
        Transform garbages = Shapes.Group(pools, "Garbage").Transform;
        Transform saws = Shapes.Group(pools, "Saws").Transform;
        Transform[] menList = CrowdBuilder.Men(men, Pools.Men, player.Root.Transform);
        Transform[] rivalList = Make(Pools.Women, i => CrowdBuilder.Rival(rivals, i));
        Transform[] pickupList = Make(Pools.Hair, i => CrowdBuilder.Pickup(pickups, i));
        Transform[] waterList = Make(Pools.Water, i => CrowdBuilder.Water(waters, i));
        Transform[] garbageList = Make(Pools.Garbage, i => CrowdBuilder.Garbage(garbages, i));
        Transform[] sawList = Make(Pools.Saws, i => CrowdBuilder.Saw(saws, i));

        GameUI ui = GameUI.Build();
        player.Runner.button = ui.StartButton.GameObject;
        player.Runner.gameingUI = ui.GameplayUI;
        ui.StartButton.AddListener(player.Runner.onClickMoving);

        // The roll tutorial trigger, placed on layouts 0 and 1.
        var tutorial = new GameObject("RollTutorial");
        Shapes.TrackGate(tutorial);
        var roll = tutorial.AddComponent<RollTutorial>();
        roll.Tutorial = ui.TutorialPrompt;
        roll.target = player.Runner;
        tutorial.Transform.Position = StagerManger.TutorialLayout0;

        var hubGo = new GameObject("HairManager");
        var hub = hubGo.AddComponent<HairManager>();
        hub.player = player.Runner;
        hub.endPos = end.Transform;
        hub.manCount = count;
        hub.finishPos = finishArea;
        hub.clubMaterial = clubMaterial;
        hubGo.AddComponent<GameManager>();

        var parts = new GameSceneParts
        {
            Scene = scene,
            Player = player.Root,
            Runner = player.Runner,
            Head = player.Figure.Head,
            Hub = hub,
            Camera = cam,
            Canvas = ui.Canvas,
            RetryScreen = ui.RetryScreen,
            ClearPanel = ui.ClearPanel,
            FinishArea = finishArea,
            EndPoint = end.Transform,
            Rivals = rivalList,
            Pickups = pickupList,
            Saws = sawList,
            Men = menList,
            InitObject = [player.Root, pools],
            StopParticle = [player.ShamPoo],
            FalseUI = [ui.RetryScreen, ui.TutorialPrompt, ui.ClearPanel],
            TrueUI = [ui.StartButton.GameObject, ui.GameplayUI, badge],
        };
        GameSceneContent.Apply(parts);

        // Last, so that every object above has been built when it opens the stored level.
        var managerGo = new GameObject("StagerManger");
        var manager = managerGo.AddComponent<StagerManger>();
        manager.NomalStage = normal.Root;
        manager.BeachStage = beach.Root;
        manager.ClubStage = club.Root;
        manager.Clothes = player.Clothes;
        manager.stage = ui.LevelText;
        manager.retryText = ui.RetryText;
        manager.StageObject = table.Layouts;
        manager.tutorial = tutorial.Transform;
        manager.objmanList = menList;
        manager.objwomanList = rivalList;
        manager.objhairList = pickupList;
        manager.objwaterList = waterList;
        manager.objgarbageList = garbageList;
        manager.objswasList = sawList;
        manager.InitObject = parts.InitObject.ToArray();
        manager.playerManCount = count;
        manager.falseUI = parts.FalseUI.ToArray();
        manager.trueUI = parts.TrueUI.ToArray();
        manager.stopParticle = parts.StopParticle.ToArray();
        managerGo.AddComponent<NewBehaviourScript>();

        ui.RetryButton.AddListener(manager.OnClickReStartStage);
        ui.NextButton.AddListener(manager.OnClickNextStage);
        ui.ReplayButton.AddListener(manager.OnClickReStartStage);
        ui.PauseButton.AddListener(manager.OnClickPause);
        ui.DevBackButton.AddListener(manager.OnClickBackStage);
        ui.DevResetButton.AddListener(manager.OnClickResetStage);
        ui.DevNextButton.AddListener(manager.OnClickNextStage);
    }

    static Transform[] Make(int n, Func<int, GameObject> build)
    {
        var list = new Transform[n];
        for (int i = 0; i < n; i++) list[i] = build(i).Transform;
        return list;
    }
}
