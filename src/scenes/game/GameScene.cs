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
    public const string Name = LoadingScene.GameSceneName;

    /// <summary>
    /// The run camera's lens and tilt, seen from its offset 29.11 above and 24.71 behind the
    /// character, looking straight down the track (it never turns after her, so the road stays
    /// centred): wide enough that the whole road (±11) fits across the portrait view at her depth
    /// with a margin, and that her crowd's first three rows fit across it wherever she runs (out
    /// of the middle with the view's slide after her, see <see cref="CameraSlideShare"/>), where she stands about 6.2 % of the view's height (the
    /// characters are drawn larger for it, see <see cref="Figure.DrawnScale"/>); tilted so that the
    /// hips of those three rows stay well above the bottom edge (the men run some 2.3 units behind
    /// their slots at full speed) while the track shows over 60 units ahead, the point 40 ahead of
    /// her (two seconds of running) below the level's title at the top. She stands in the middle of
    /// the view, her crowd below her. The lens is the drawn view's alone: nothing the game decides
    /// reads it.
    /// </summary>
    public const float CameraFieldOfView = 65f, CameraPitch = 49f;

    /// <summary>
    /// Steered out, she takes the view with her: the drawn view slides sideways (never turns) by
    /// this share of her x, at most <see cref="CameraSlideLimit"/>, so the far column of her men
    /// (her x ± 6) stays in view out to the road's edges. The limit keeps both road edges at her
    /// depth in view (at 0.98 of the half-width when she runs at a road edge); the camera's own
    /// place, which the game reads, stays on the track's axis.
    /// </summary>
    public const float CameraSlideShare = 0.5f, CameraSlideLimit = 2.4f;

    /// <summary>How many objects each pool holds; every layout must fit them.</summary>
    public static readonly LayoutPools Pools = new(Men: 60, Women: 2, Hair: 12, Water: 8, Garbage: 6, Saws: 8) { RivalMen = TressRun.Scenes.Crowd.RivalContent.MenEach };

    /// <summary>Loads and checks the layout table; a bad file throws <see cref="ContentException"/>.</summary>
    public static LayoutTable LoadLayouts(Engine engine) => new(LayoutLoader.LoadTable(engine.Resources.PathOf("layouts"), Pools));

    public static void Build(Scene scene)
    {
        Engine engine = scene.Engine;
        LayoutTable table = engine.Services.GetOrAdd(engine, LoadLayouts);
        SkyAndSun(engine.Render);

        // The player and the camera first: the player places the camera when enabled.
        PlayerBuilder.Result player = PlayerBuilder.Build();
        CamFollow cam = FollowCamera(player);
        (GameObject badge, TextLabel count) = CounterBadge(player.Root);

        Material clubMaterial = Shapes.Own("ClubGlow", ClubPalette.Glow, RenderMode.Transparent);
        ThemeParts themes = Themes(engine.Random.Seed, clubMaterial);

        FinishParts finish = FinishLine();
        PoolParts pools = BuildPools(player.Root.Transform);

        GameUI ui = GameUI.Build();
        player.Runner.button = ui.StartButton.GameObject;
        player.Runner.gameingUI = ui.GameplayUI;
        ui.StartButton.AddListener(player.Runner.onClickMoving);

        GameObject tutorial = RollTutorialGate(ui, player.Runner);
        ui.TutorialPrompt.GetComponent<RollPrompt>()!.heroine = player.Root.Transform;
        TeachInPlay(ui.Hints, player.Runner, pools, themes);
        HairManager hub = CrowdHub(player.Runner, finish, count, clubMaterial);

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
            FinishArea = finish.Area,
            EndPoint = finish.EndPoint,
            Rivals = pools.Rivals,
            Pickups = pools.Pickups,
            Saws = pools.Saws,
            Men = pools.Men,
            InitObject = [player.Root, pools.Root],
            StopParticle = [player.ShamPoo],
            FalseUI = [ui.RetryScreen, ui.TutorialPrompt, ui.ClearPanel],
            TrueUI = [ui.StartButton.GameObject, ui.GameplayUI, badge],
        };
        GameSceneContent.Apply(parts);

        // Last, so that every object above has been built when it opens the stored level.
        var manager = StageManager(parts, table, pools, themes, player, ui, tutorial, count);
        WireButtons(ui, manager, player.Runner);
    }

    static void SkyAndSun(RenderRegistry render)
    {
        render.Background = new Color(0.55f, 0.78f, 0.98f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
    }

    /// <summary>The main camera behind the player, and where it looks over the finish at the end.</summary>
    static CamFollow FollowCamera(PlayerBuilder.Result player)
    {
        var camGo = new GameObject("Main Camera");
        var lens = camGo.AddComponent<Camera>();
        lens.FieldOfView = CameraFieldOfView;
        lens.SlideAfter = player.Root.Transform;
        lens.SlideShare = CameraSlideShare;
        lens.SlideLimit = CameraSlideLimit;
        camGo.Transform.Position = TestScript.CameraStart;
        camGo.Transform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        var cam = camGo.AddComponent<CamFollow>();
        cam.player = player.Root.Transform;
        cam.p_EndingOffset = new Vector3(0, 14, Track.EndZ - 22);
        cam.r_EndingOffset = new Vector3(22, 0, 0);
        player.Runner.cam = cam;
        return cam;
    }

    /// <summary>The counter badge above the player's head: the crowd's size while running.</summary>
    static (GameObject Badge, TextLabel Count) CounterBadge(GameObject player)
    {
        GameObject badge = player.CreateChild("CounterBadge", new Vector3(0, PlayerBuilder.StandingHeight + 1.05f, 0));
        Shapes.Part(badge, "Bubble", Mesh.Sphere, Shapes.Mat("Badge", 0xff5fa2, 0.5f), Vector3.Zero, new Vector3(1.1f, 0.8f, 0.2f));
        var count = badge.CreateChild("Count").AddComponent<TextLabel>();
        count.Text = "0";
        count.Size = 1.2f;
        count.Color = Color.White;
        return (badge, count);
    }

    sealed record ThemeParts(Scenery.Theme Normal, Scenery.Theme Beach, Scenery.Theme Club);

    /// <summary>The street, beach and club sceneries; the club's glow strips share <paramref name="clubMaterial"/> with the crowd hub.</summary>
    static ThemeParts Themes(int seed, Material clubMaterial)
    {
        var parts = new SceneryParts { ClubGlow = clubMaterial };
        Scenery.Theme normal = Scenery.Build(Dressings.Street, seed, parts);
        Scenery.Theme beach = Scenery.Build(Dressings.Beach, seed, parts);
        Scenery.Theme club = Scenery.Build(Dressings.Club, seed, parts);
        return new ThemeParts(normal, beach, club);
    }

    /// <summary>Where the run ends, shared by the themes: the area the crowd gathers in and the end point the player dances on.</summary>
    sealed record FinishParts(ObjectManPos Area, Transform EndPoint);

    /// <summary>The finish line (a checkered strip under a gold arch with its banner), the finish area's carpet and the end point's podium.</summary>
    static FinishParts FinishLine()
    {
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
        return new FinishParts(finishArea, end.Transform);
    }

    /// <summary>The pooled objects the layouts place, under one root (sizes in <see cref="Pools"/>).</summary>
    sealed record PoolParts(GameObject Root, Transform[] Men, Transform[] Rivals, Transform[] Pickups, Transform[] Water, Transform[] Garbage, Transform[] Saws);

    /// <summary>The pools, sized to the largest layout; every entry is parked until a layout places it.</summary>
    static PoolParts BuildPools(Transform player)
    {
        var pools = new GameObject("Pools");
        Transform men = Shapes.Group(pools, "Men").Transform;
        Transform rivals = Shapes.Group(pools, "Rivals").Transform;
        Transform pickups = Shapes.Group(pools, "Pickups").Transform;
        Transform waters = Shapes.Group(pools, "Water").Transform;
        Transform garbages = Shapes.Group(pools, "Garbage").Transform;
        Transform saws = Shapes.Group(pools, "Saws").Transform;
        return new PoolParts(
            pools,
            CrowdBuilder.Men(men, Pools.Men, player),
            Make(Pools.Women, i => CrowdBuilder.Rival(rivals, i)),
            // One more than a layout may use: the spare for the extra shampoo after losses in a row.
            Make(Pools.Hair + 1, i => CrowdBuilder.Pickup(pickups, i)),
            Make(Pools.Water, i => CrowdBuilder.Water(waters, i)),
            Make(Pools.Garbage, i => CrowdBuilder.Garbage(garbages, i)),
            Make(Pools.Saws, i => CrowdBuilder.Saw(saws, i)));
    }

    /// <summary>The roll tutorial's gate, placed on layouts 0 and 1.</summary>
    static GameObject RollTutorialGate(GameUI ui, TestScript runner)
    {
        var tutorial = new GameObject("RollTutorial");
        Shapes.TrackGate(tutorial);
        var roll = tutorial.AddComponent<RollTutorial>();
        roll.Tutorial = ui.TutorialPrompt;
        roll.target = runner;
        tutorial.Transform.Position = StagerManger.TutorialLayout0;
        return tutorial;
    }

    static readonly Color GiftBadge = Color.FromHex(0x2ec4b6), HazardBadge = Color.FromHex(0xff8c1a), RivalBadge = Color.FromHex(0xffc83a);

    /// <summary>
    /// The first-time hints, one a kind of thing, in the order of their bits in the stored key
    /// (append new kinds at the end): each says in a few words what the thing does to her run.
    /// </summary>
    static void TeachInPlay(FirstTimeHints hints, TestScript runner, PoolParts pools, ThemeParts themes)
    {
        Transform[] phones = Tagged("Phone", themes), gums = Tagged("gum", themes);
        hints.player = runner;
        hints.hints =
        [
            new() { Name = "men", Text = "Touch men with your hair", Things = pools.Men, Counts = IsWaiting, Accent = GiftBadge, Glyph = "+" },
            new() { Name = "shampoo", Text = "Grab shampoo\nto grow your hair", Things = pools.Pickups, Accent = GiftBadge, Glyph = "+" },
            new() { Name = "saw", Text = "Saws cut your hair:\nsteer round them", Things = pools.Saws, Accent = HazardBadge, Glyph = "!" },
            new() { Name = "phone", Text = "Phones take men away:\nsteer round them", Things = phones, Accent = HazardBadge, Glyph = "!" },
            new() { Name = "gum", Text = "Gum sticks you:\nsteer round it", Things = gums, Accent = HazardBadge, Glyph = "!" },
            new() { Name = "rival", Text = "Bring as many men\nas she has to win", Things = pools.Rivals, Accent = RivalBadge, Glyph = "\u2665" },
        ];
    }

    /// <summary>A man standing on the track to be collected, not one of her crowd or of a rival's.</summary>
    static bool IsWaiting(Transform t) => t.GameObject.GetComponent<ObjectMan>() is { isGet: false, Enemy: false };

    static Transform[] Tagged(string tag, ThemeParts themes)
    {
        var found = new List<Transform>();
        foreach (Scenery.Theme theme in new[] { themes.Normal, themes.Beach, themes.Club })
            Collect(theme.Root.Transform, tag, found);
        return found.ToArray();
    }

    static void Collect(Transform t, string tag, List<Transform> found)
    {
        if (t.GameObject.Tag == tag) found.Add(t);
        foreach (Transform child in t.Children) Collect(child, tag, found);
    }

    /// <summary>The crowd hub that counts the men and leads them to the finish, with the game manager beside it.</summary>
    static HairManager CrowdHub(TestScript runner, FinishParts finish, TextLabel count, Material clubMaterial)
    {
        var hubGo = new GameObject("HairManager");
        var hub = hubGo.AddComponent<HairManager>();
        hub.player = runner;
        hub.endPos = finish.EndPoint;
        hub.manCount = count;
        hub.finishPos = finish.Area;
        hub.clubMaterial = clubMaterial;
        hubGo.AddComponent<GameManager>();
        return hub;
    }

    /// <summary>The stage manager, given the themes, the pools, the layouts and what a rebuild switches.</summary>
    static StagerManger StageManager(GameSceneParts parts, LayoutTable table, PoolParts pools, ThemeParts themes,
        PlayerBuilder.Result player, GameUI ui, GameObject tutorial, TextLabel count)
    {
        var managerGo = new GameObject("StagerManger");
        var manager = managerGo.AddComponent<StagerManger>();
        manager.NomalStage = themes.Normal.Root;
        manager.BeachStage = themes.Beach.Root;
        manager.ClubStage = themes.Club.Root;
        manager.Clothes = player.Clothes;
        manager.stage = ui.LevelText;
        manager.retryText = ui.RetryText;
        manager.lossHelp = ui.LossHelp;
        manager.StageObject = table.Layouts;
        manager.tutorial = tutorial.Transform;
        manager.objmanList = pools.Men;
        manager.objwomanList = pools.Rivals;
        manager.objhairList = pools.Pickups;
        manager.objwaterList = pools.Water;
        manager.objgarbageList = pools.Garbage;
        manager.objswasList = pools.Saws;
        manager.InitObject = parts.InitObject.ToArray();
        manager.playerManCount = count;
        manager.falseUI = parts.FalseUI.ToArray();
        manager.trueUI = parts.TrueUI.ToArray();
        manager.stopParticle = parts.StopParticle.ToArray();
        managerGo.AddComponent<NewBehaviourScript>();
        return manager;
    }

    /// <summary>The interface's buttons to the stage manager's actions.</summary>
    static void WireButtons(GameUI ui, StagerManger manager, TestScript runner)
    {
        ui.RetryButton.AddListener(manager.OnClickReStartStage);
        ui.NextButton.AddListener(manager.OnClickNextStage);
        ui.ReplayButton.AddListener(manager.OnClickReStartStage);
        var (pauseMenu, settingsScreen) = MenuUI.Build(manager);
        pauseMenu.runner = runner;
        ui.PauseButton.AddListener(pauseMenu.Toggle);
        ui.StartSettingsButton.AddListener(() => settingsScreen.Open());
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
