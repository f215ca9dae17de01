using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Crowd;

/// <summary>What the finale builder made that the game scene's other parts wire up.</summary>
public sealed class FinaleParts
{
    public required StickerMangaer Stickers { get; init; }
    public required BattleManager Battle { get; init; }
    public required ParticleManager Particles { get; init; }
    /// <summary>Effects to stop when a level is rebuilt.</summary>
    public required ParticleSystem[] Effects { get; init; }
}

/// <summary>
/// The finale at the end of the track: the finish tower, the rising stairs, the door, the award wall
/// that the flower stickers stick to, the end camera and its goal, the concert and win effects, the
/// sticker pool, the end screen and the losing screen, and the managers that run them.
/// </summary>
public static class FinaleContent
{
    public const int StickerPool = 60;
    /// <summary>How far behind the end point the award wall stands: the stickers fly past the crowd to it.</summary>
    public const float AwardWallBehind = 12f;
    /// <summary>Height of the end camera's goal at (0, y, 388).</summary>
    public const float EndCameraHeight = 9f;
    static readonly Vector3 EndCameraStart = new(0, 31.4f, 370.4f);

    /// <summary>
    /// Builds the finale: its scenery under <paramref name="root"/> (a root that rebuilds switch off
    /// and on), the managers on roots of their own (they persist across scene loads). The end screen's
    /// level text and counters go into <paramref name="clearPanel"/>; <paramref name="losingScreen"/>
    /// is shown when a battle is lost. The stair steps rise once the player crosses <paramref name="stairSwitchZ"/>.
    /// </summary>
    public static FinaleParts Build(GameObject root, HairManager hub, TestScript player, Camera mainCam, Vector3 endPos,
        float stairSwitchZ, GameObject clearPanel, GameObject losingScreen)
    {
        float wallZ = endPos.Z + AwardWallBehind;
        BuildStage(root, endPos, stairSwitchZ, wallZ);
        Camera endCam = BuildEndCamera(root, endPos);
        ParticleSystem[] concert = BuildConcert(root, endPos);
        ParticleSystem win = Effect(root, "Win confetti", endPos + new Vector3(0, 6, 0), burst: 120, loop: false,
            Color.FromHex(0xffeb3b), Color.FromHex(0xff4081), speed: (4, 10));
        win.Duration = 1.5f;
        EndScreen end = BuildEndScreen(clearPanel);

        var field = root.CreateChild("Sticker field", new Vector3(0, 14, wallZ - 0.5f)).AddComponent<ObjectManPos>();
        field.size = new Vector3(30, 0, 1);
        var stickers = new GameObject("StickerMangaer").AddComponent<StickerMangaer>();
        stickers.pos = field;
        stickers.winParticle = win;
        stickers.Consert = concert;
        stickers.subCam = endCam;
        stickers.mainCam = mainCam;
        stickers.canvas = clearPanel;
        stickers.levelText = end.Level;
        stickers.scoreHeart = end.Hearts;
        stickers.commentCount = end.Comments;
        stickers.shareCount = end.Shares;
        stickers.y = EndCameraHeight;
        stickers.objectPoolStickers = BuildStickers(root);
        hub.stickerMangaer = stickers;

        var battle = new GameObject("BattleManager").AddComponent<BattleManager>();
        battle.player = player;
        battle.endUI = losingScreen;
        battle.retry = losingScreen;

        var particleRoot = new GameObject("ParticleManager");
        var particles = particleRoot.AddComponent<ParticleManager>();
        particles.getItem = new ParticleSystem[4];
        for (int i = 0; i < particles.getItem.Length; i++)
            particles.getItem[i] = Effect(particleRoot, "Pickup burst " + i, Vector3.Zero, burst: 24, loop: false,
                Color.FromHex(0x80deea), Color.FromHex(0xffffff).WithAlpha(0), speed: (2, 5));

        var effects = new List<ParticleSystem>(concert) { win };
        return new FinaleParts { Stickers = stickers, Battle = battle, Particles = particles, Effects = effects.ToArray() };
    }

    static void BuildStage(GameObject root, Vector3 endPos, float stairSwitchZ, float wallZ)
    {
        GameObject tower = root.CreateChild("Finish tower", new Vector3(0, 0, endPos.Z + 6));
        tower.AddComponent<FinishTower>();
        var towerTrigger = tower.AddComponent<BoxCollider>();
        towerTrigger.IsTrigger = true;
        towerTrigger.Size = new Vector3(8, 8, 2);
        RivalContent.Part(tower, "Stage floor", Mesh.Box, new Vector3(0, 0.1f, -6), new Vector3(30, 0.2f, 20), Color.FromHex(0x7e57c2));
        RivalContent.Part(tower, "Backdrop", Mesh.Box, new Vector3(0, 20, wallZ - tower.Transform.Position.Z + 0.6f), new Vector3(56, 44, 0.5f), Color.FromHex(0x311b92));

        root.CreateChild("Finish marker", new Vector3(0, 0.05f, stairSwitchZ)).AddComponent<Finish>();

        GameObject door = root.CreateChild("Queen door", new Vector3(0, 0, endPos.Z + 5));
        var queenDoor = door.AddComponent<QueenDoor>();
        queenDoor.minX = -3;
        queenDoor.maxX = 4;
        queenDoor.height = 9;
        RivalContent.Part(door, "Arch", Mesh.Box, new Vector3(0, 9.3f, 0), new Vector3(7, 0.6f, 0.6f), Color.FromHex(0xffd54f));

        // The stairs behind the stage rise like towers once the player crosses the finish line.
        GameObject stairs = root.CreateChild("Stairs", new Vector3(0, -27, endPos.Z + 9));
        var switcher = root.CreateChild("Stair switch", new Vector3(0, 0, stairSwitchZ)).AddComponent<StairSwitch>();
        var trigger = switcher.GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(26, 6, 1);
        trigger.Center = new Vector3(0, 3, 0);
        int[] heights = [1, 2, 3, 2, 1];
        switcher.steps = new FinishObject[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            GameObject step = stairs.CreateChild("Step " + i, new Vector3(-20 + 10 * i, 0, 0));
            var stair = step.AddComponent<FinishObject>();
            stair.step = heights[i];
            RivalContent.Part(step, "Block", Mesh.Box, new Vector3(0, 0, 0), new Vector3(8, 27, 4), Color.FromHex(0xba68c8));
            switcher.steps[i] = stair;
        }

        // The award wall: a sticker that reaches it stops dead.
        GameObject wall = root.CreateChild("Award wall", new Vector3(0, 20, wallZ));
        wall.Tag = "Award";
        var wallCollider = wall.AddComponent<BoxCollider>();
        wallCollider.IsTrigger = true;
        wallCollider.Size = new Vector3(56, 44, 1);
    }

    static Camera BuildEndCamera(GameObject root, Vector3 endPos)
    {
        GameObject go = root.CreateChild("End camera", EndCameraStart);
        var cam = go.AddComponent<Camera>();
        cam.Depth = 1;
        cam.FieldOfView = 88.91795f;
        // It looks from its goal at the dancing player; the glide keeps this direction.
        go.Transform.Position = new Vector3(0, EndCameraHeight, 388);
        go.Transform.LookAt(endPos + new Vector3(0, 1.8f, 0));
        go.Transform.Position = EndCameraStart;
        cam.Enabled = false;
        return cam;
    }

    static ParticleSystem[] BuildConcert(GameObject root, Vector3 endPos)
    {
        var list = new ParticleSystem[4];
        float[] xs = [-12, -5, 5, 12];
        for (int i = 0; i < xs.Length; i++)
        {
            ParticleSystem p = Effect(root, "Concert " + i, new Vector3(xs[i], 0.5f, endPos.Z + 4), burst: 10, loop: true,
                Color.FromHsv(i / 4f, 0.7f, 1f), Color.FromHsv(i / 4f, 0.7f, 1f).WithAlpha(0), speed: (8, 14));
            p.RatePerSecond = 40;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 12;
            p.Gravity = new Vector3(0, -4, 0);
            list[i] = p;
        }
        return list;
    }

    static ParticleSystem Effect(GameObject parent, string name, Vector3 position, int burst, bool loop, Color start, Color end, (float min, float max) speed)
    {
        GameObject go = parent.CreateChild(name, position);
        var p = go.AddComponent<ParticleSystem>();
        p.Burst = burst;
        p.Loop = loop;
        p.StartColor = start;
        p.EndColor = end;
        p.StartSpeedMin = speed.min;
        p.StartSpeedMax = speed.max;
        p.MaxParticles = Math.Max(64, burst * 3);
        return p;
    }

    static StickerBomb[] BuildStickers(GameObject root)
    {
        GameObject pool = root.CreateChild("Sticker pool");
        var template = new Material("Flower", Color.White);
        Material[] colours =
        [
            new Material("Flower pink", Color.FromHex(0xff80ab)),
            new Material("Flower yellow", Color.FromHex(0xffee58)),
            new Material("Flower white", Color.FromHex(0xfafafa)),
        ];
        var stickers = new StickerBomb[StickerPool];
        for (int i = 0; i < StickerPool; i++)
        {
            GameObject go = pool.CreateChild("Sticker " + i);
            go.AddComponent<Sticker>();
            var bomb = go.AddComponent<StickerBomb>();
            bomb.a = go.AddComponent<Rigidbody>();
            bomb.a.Mass = 1f;
            var collider = go.AddComponent<SphereCollider>();
            collider.Radius = 0.45f;
            GameObject petals = go.CreateChild("Petals");
            petals.Transform.LocalScale = new Vector3(1.2f, 0.12f, 1.2f);
            bomb.flowerMaterial = petals.AddComponent<MeshRenderer>();
            bomb.flowerMaterial.Mesh = Mesh.Cylinder;
            bomb.thisMaterial = template;
            bomb.colors = colours;
            // The heart of the flower: switched off when the sticker is parked.
            bomb.sticker = go.CreateChild("Heart");
            bomb.sticker.Transform.LocalScale = new Vector3(0.4f, 0.2f, 0.4f);
            bomb.sticker.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere;
            bomb.particle = go.AddComponent<ParticleSystem>();
            bomb.particle.Burst = 6;
            go.SetActive(false);
            stickers[i] = bomb;
        }
        return stickers;
    }

    sealed class EndScreen
    {
        public required Text Level;
        public required SlidingNumber Hearts, Comments, Shares;
    }

    static EndScreen BuildEndScreen(GameObject panel)
    {
        Text level = Label(panel, "EndLevelText", "Level 1", new Vector2(0.5f, 0.14f), 110);
        SlidingNumber hearts = Counter(panel, "Hearts", Color.FromHex(0xff1744), 0.30f);
        SlidingNumber comments = Counter(panel, "Comments", Color.FromHex(0x29b6f6), 0.40f);
        SlidingNumber shares = Counter(panel, "Shares", Color.FromHex(0x66bb6a), 0.50f);
        return new EndScreen { Level = level, Hearts = hearts, Comments = comments, Shares = shares };
    }

    static Text Label(GameObject parent, string name, string value, Vector2 anchor, float size)
    {
        GameObject go = parent.CreateChild(name);
        var t = go.AddComponent<Text>();
        t.Anchor = anchor;
        t.Size = new Vector2(1000, size * 1.4f);
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    static SlidingNumber Counter(GameObject parent, string name, Color iconColour, float y)
    {
        GameObject row = parent.CreateChild(name);
        var rect = row.AddComponent<Image>();
        rect.Anchor = new Vector2(0.5f, y);
        rect.Size = new Vector2(620, 120);
        rect.Color = new Color(1, 1, 1, 0.15f);
        GameObject icon = row.CreateChild("Icon");
        var img = icon.AddComponent<Image>();
        img.Anchor = new Vector2(0.15f, 0.5f);
        img.Size = new Vector2(90, 90);
        img.Color = iconColour;
        img.CornerRadius = 1f;
        GameObject text = row.CreateChild("Value");
        var label = text.AddComponent<Text>();
        label.Anchor = new Vector2(0.6f, 0.5f);
        label.Size = new Vector2(400, 100);
        label.FontSize = 72;
        label.Value = "0";
        var number = text.AddComponent<SlidingNumber>();
        number.myText = label;
        return number;
    }
}
