using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes.Game;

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
    /// <summary>
    /// Physics layer of the flower stickers: the men's, which ignores itself, so stickers pass
    /// through each other and through the dancing crowd on their way to the wall.
    /// </summary>
    public const int StickerLayer = CrowdBuilder.CrowdLayer;
    /// <summary>How far behind the end point the award wall stands: the stickers fly past the crowd to it.</summary>
    public const float AwardWallBehind = 12f;
    /// <summary>
    /// Height of the end camera's goal (its path is <see cref="StickerMangaer"/>'s): high enough that,
    /// zoomed in, it looks over the finish arch and down past the seated crowd onto the dancing player.
    /// </summary>
    public const float EndCameraHeight = 27f;
    /// <summary>The point above the end point the end camera aims at: the player stands just below the screen's middle, under the counters, with the crowd below her.</summary>
    public const float EndCameraAimHeight = 1.8f;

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
        BuildStage(root, player, endPos, stairSwitchZ, wallZ);
        Camera endCam = BuildEndCamera(root, endPos);
        ParticleSystem[] concert = BuildConcert(root, endPos);
        ParticleSystem win = ParticlePresets.WinConfetti.AddChild(root, "Win confetti", endPos + new Vector3(0, 6, 0));
        EndScreen end = BuildEndScreen(clearPanel);

        // The stickers fly past the dancing player onto the foot of the screen around the door, inside the zoomed-in
        // view. The field lies just behind the award wall's face, so every sticker sticks to the wall.
        var field = root.CreateChild("Sticker field", new Vector3(0, 1.5f, wallZ + 1.5f)).AddComponent<ObjectManPos>();
        field.size = new Vector3(12, 0, 1);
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
            particles.getItem[i] = ParticlePresets.PickupBurst.AddChild(particleRoot, "Pickup burst " + i);

        var effects = new List<ParticleSystem>(concert) { win };
        return new FinaleParts { Stickers = stickers, Battle = battle, Particles = particles, Effects = effects.ToArray() };
    }

    static readonly Color Gold = Color.FromHex(0xffc83a);
    static readonly Color Bulb = Color.FromHex(0xfff3b0);
    /// <summary>Step colours from the ground up: pink, violet, cyan.</summary>
    static readonly uint[] StepColours = [0xff5fa2, 0x9b5de5, 0x00bbf9];

    /// <summary>
    /// The stage behind the end point: a dance floor, a round dais where the player dances, an LED
    /// screen that doubles as the award wall, the queen's door in front of it with its arch of bulbs,
    /// and on each side a tower of three steps that rise out of the ground once the player crosses
    /// the finish line, each step 9 units above the one before, with spotlights on the top steps.
    /// </summary>
    static void BuildStage(GameObject root, TestScript player, Vector3 endPos, float stairSwitchZ, float wallZ)
    {
        GameObject tower = root.CreateChild("Finish tower", new Vector3(0, 0, endPos.Z + 6));
        tower.AddComponent<FinishTower>().player = player;
        Triggers.Box(tower, new Vector3(8, 8, 2));
        BuildDanceFloor(tower, endPos, wallZ);
        BuildScreen(tower, new Vector3(0, 0, wallZ + 0.6f - tower.Transform.Position.Z));

        root.CreateChild("Finish marker", new Vector3(0, 0.05f, stairSwitchZ)).AddComponent<Finish>().player = player;

        // On the screen, behind the award wall's face, so the stickers stick in front of it.
        GameObject door = root.CreateChild("Queen door", new Vector3(0, 0, wallZ - 0.1f));
        var queenDoor = door.AddComponent<QueenDoor>();
        queenDoor.minX = -3;
        queenDoor.maxX = 4;
        queenDoor.height = 9;
        BuildDoor(door, queenDoor);

        // The stair towers rise out of the ground on both sides of the screen once the player crosses the finish line.
        GameObject stairs = root.CreateChild("Stairs", new Vector3(0, 0, wallZ - 1f));
        var switcher = root.CreateChild("Stair switch", new Vector3(0, 0, stairSwitchZ)).AddComponent<StairSwitch>();
        Triggers.Box(switcher.GameObject, new Vector3(26, 6, 1), new Vector3(0, 3, 0));
        var steps = new List<FinishObject>();
        for (int side = -1; side <= 1; side += 2)
            for (int k = 1; k <= StepColours.Length; k++)
                steps.Add(BuildStep(stairs, side, k, endPos));
        switcher.steps = steps.ToArray();

        // The award wall: a sticker that reaches it stops dead.
        GameObject wall = root.CreateChild("Award wall", new Vector3(0, 20, wallZ));
        wall.Tag = "Award";
        Triggers.Box(wall, new Vector3(56, 44, 1));
    }

    /// <summary>A checkered dance floor from just before the end point to the screen, lit along its front edge, and the dais.</summary>
    static void BuildDanceFloor(GameObject tower, Vector3 endPos, float wallZ)
    {
        float towerZ = tower.Transform.Position.Z;
        float front = endPos.Z - 4f;
        Material dark = Shapes.Mat("StageTileDark", 0x3c096c, 0.7f);
        Material light = Shapes.Mat("StageTileLight", 0x7b2cbf, 0.7f);
        // A dark base under the tiles: the grout between them reads as part of the floor, where the
        // grey road would show through as light lines (one of them runs straight up to the dais).
        Shapes.Part(tower, "FloorBase", Mesh.Box, Shapes.Mat("StageGrout", 0x240046, 0.5f),
            new Vector3(0, -0.09f, (front + wallZ) * 0.5f - towerZ), new Vector3(32f, 0.22f, wallZ - front));
        int row = 0;
        for (float z = front + 2f; z < wallZ; z += 4f, row++)
            for (int col = 0; col < 8; col++)
                Shapes.Part(tower, "Tile", Mesh.Box, (row + col) % 2 == 0 ? dark : light,
                    new Vector3(-14f + col * 4f, 0.02f, z - towerZ), new Vector3(3.9f, 0.04f, 3.9f));
        Material edge = Glow("StageEdge", Color.FromHex(0xff5fa2));
        Shapes.Part(tower, "FrontEdge", Mesh.Box, edge, new Vector3(0, 0.06f, front - towerZ), new Vector3(32f, 0.12f, 0.3f));
        Material bulb = Glow("StageBulb", Bulb);
        for (int i = 0; i <= 16; i++)
            Shapes.Part(tower, "EdgeBulb", Mesh.Sphere, bulb, new Vector3(-16f + i * 2f, 0.25f, front - towerZ), new Vector3(0.4f, 0.4f, 0.4f));
        // The dais under the dancing player: flat, so her feet stay on it.
        Vector3 dais = endPos - new Vector3(0, 0, towerZ);
        Shapes.Part(tower, "DaisGlow", Mesh.Cylinder, Glow("DaisGlow", Color.FromHex(0xff8fc7)), dais + new Vector3(0, 0.045f, 0), new Vector3(5.6f, 0.03f, 5.6f));
        Shapes.Part(tower, "Dais", Mesh.Cylinder, Shapes.Mat("Dais", 0xffffff, 0.8f), dais + new Vector3(0, 0.06f, 0), new Vector3(4.6f, 0.03f, 4.6f));
    }

    /// <summary>The LED screen behind the door: a dark panel in a gold frame with a grid of coloured light tiles.</summary>
    static void BuildScreen(GameObject tower, Vector3 local)
    {
        const float width = 17f, height = 14f;
        GameObject screen = Shapes.Group(tower, "Screen", local);
        Shapes.Part(screen, "Panel", Mesh.Box, Shapes.Mat("ScreenPanel", 0x10002b), new Vector3(0, height * 0.5f, 0.3f), new Vector3(width, height, 0.5f));
        Material frame = Shapes.Mat("ScreenFrame", 0xffc83a, 0.8f);
        Shapes.Part(screen, "FrameTop", Mesh.Box, frame, new Vector3(0, height, 0), new Vector3(width + 1f, 0.5f, 0.7f));
        Shapes.Part(screen, "FrameL", Mesh.Box, frame, new Vector3(-width * 0.5f, height * 0.5f, 0), new Vector3(0.5f, height, 0.7f));
        Shapes.Part(screen, "FrameR", Mesh.Box, frame, new Vector3(width * 0.5f, height * 0.5f, 0), new Vector3(0.5f, height, 0.7f));
        uint[] tiles = [0xff5fa2, 0xfee440, 0x00f5d4, 0x9b5de5, 0x00bbf9];
        var mats = new Material[tiles.Length];
        for (int i = 0; i < tiles.Length; i++) mats[i] = Glow("ScreenTile" + i, Color.FromHex(tiles[i]));
        for (int col = 0; col < 7; col++)
            for (int r = 0; r < 5; r++)
                Shapes.Part(screen, "Tile", Mesh.Box, mats[(col * 2 + r * 3) % mats.Length],
                    new Vector3(-6.9f + col * 2.3f, 1.6f + r * 2.6f, 0), new Vector3(1.7f, 1.9f, 0.1f));
    }

    /// <summary>The queen's door: two pink leaves under a gold arch that follows the door's parabola, a bulb on every point.</summary>
    static void BuildDoor(GameObject door, QueenDoor shape)
    {
        Material gold = Shapes.Mat("DoorGold", 0xffc83a, 0.8f);
        Material leaf = Shapes.Mat("DoorLeaf", 0xff4fa3, 0.5f);
        // The leaves meet behind a darker seam: a gap between them would show the lit screen as a bright line.
        Shapes.Part(door, "LeafL", Mesh.Box, leaf, new Vector3(-1.45f, 3.2f, 0), new Vector3(2.9f, 6.4f, 0.3f));
        Shapes.Part(door, "LeafR", Mesh.Box, leaf, new Vector3(1.45f, 3.2f, 0), new Vector3(2.9f, 6.4f, 0.3f));
        Shapes.Part(door, "Seam", Mesh.Box, Shapes.Mat("DoorSeam", 0xb0306e, 0.5f), new Vector3(0, 3.2f, -0.17f), new Vector3(0.1f, 6.4f, 0.04f));
        Shapes.Part(door, "KnobL", Mesh.Sphere, gold, new Vector3(-0.4f, 3.2f, -0.25f), new Vector3(0.35f, 0.35f, 0.35f));
        Shapes.Part(door, "KnobR", Mesh.Sphere, gold, new Vector3(0.4f, 3.2f, -0.25f), new Vector3(0.35f, 0.35f, 0.35f));
        Shapes.Part(door, "Crown", Mesh.Cone, gold, new Vector3(0, shape.height + 1.1f, 0), new Vector3(1.4f, 1.4f, 1.4f));
        // The same points the door lays out: (x, height − x², 0) for x from minX up to maxX − 1.
        Material bulb = Glow("DoorBulb", Bulb);
        Vector3 previous = default;
        for (int x = shape.minX; x < shape.maxX; x++)
        {
            var p = new Vector3(x, shape.height - x * x, -0.3f);
            Shapes.Part(door, "ArchBulb", Mesh.Sphere, bulb, p, new Vector3(0.6f, 0.6f, 0.6f));
            if (x > shape.minX)
            {
                Vector3 d = p - previous;
                float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                Shapes.Part(door, "ArchBar", Mesh.Box, gold, (p + previous) * 0.5f + new Vector3(0, 0, 0.15f), new Vector3(d.Length() + 0.3f, 0.45f, 0.45f), new Vector3(0, 0, angle));
            }
            previous = p;
        }
    }

    /// <summary>
    /// Step <paramref name="k"/> of the tower on <paramref name="side"/>: a block 9 × k tall whose top
    /// waits just under the ground and rises 9 × k, lit along its front edge; the top steps carry a spotlight.
    /// </summary>
    static FinishObject BuildStep(GameObject stairs, int side, int k, Vector3 endPos)
    {
        const float width = 3.2f, depth = 4f, rise = 9f;
        float x = side * (10f + width * (k - 1));
        float height = rise * k;
        GameObject step = stairs.CreateChild("Step " + (side < 0 ? "L" : "R") + k, new Vector3(x, -height - 0.1f, 0));
        var stair = step.AddComponent<FinishObject>();
        stair.step = k;
        Shapes.Part(step, "Block", Mesh.Box, Shapes.Mat("Step" + k, StepColours[k - 1], 0.4f), new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth));
        Shapes.Part(step, "Tread", Mesh.Box, Shapes.Mat("StepTread", 0xffffff, 0.6f), new Vector3(0, height + 0.1f, 0), new Vector3(width + 0.2f, 0.2f, depth + 0.2f));
        Material bulb = Glow("StepBulb", Bulb);
        for (int i = 0; i < 3; i++)
            Shapes.Part(step, "Bulb", Mesh.Sphere, bulb, new Vector3(-1f + i, height - 0.6f, -depth * 0.5f - 0.05f), new Vector3(0.45f, 0.45f, 0.2f));
        // The beam is aimed from where the step ends up once risen.
        Vector3 risen = stairs.Transform.Position + new Vector3(x, -0.1f, 0);
        if (k == StepColours.Length) Spotlight(step, new Vector3(0, height + 0.2f, 0), endPos - risen);
        return stair;
    }

    /// <summary>A spotlight on a step's tread with a see-through beam down to <paramref name="target"/> (both local to the step).</summary>
    static void Spotlight(GameObject step, Vector3 at, Vector3 target)
    {
        GameObject head = Shapes.Part(step, "SpotHead", Mesh.Cylinder, Shapes.Mat("SpotHead", 0x2b2d42, 0.7f), at + new Vector3(0, 0.6f, 0), new Vector3(1.1f, 1.2f, 1.1f));
        Shapes.Part(head, "Lens", Mesh.Sphere, Glow("SpotLens", Color.White), new Vector3(0, 0, -0.5f), new Vector3(0.8f, 0.8f, 0.2f));
        Vector3 apex = at + new Vector3(0, 0.6f, 0);
        Vector3 axis = target - apex;
        float length = axis.Length();
        var beamMat = Shapes.Own("SpotBeam", Color.FromHex(0xfff3b0).WithAlpha(0.16f), RenderMode.Transparent);
        beamMat.Unlit = true;
        GameObject beam = Shapes.Part(step, "Beam", Mesh.Cone, beamMat, apex + axis * 0.5f, new Vector3(5f, length, 5f));
        // The cone's tip is at its top: turn its down axis onto the beam's direction.
        beam.Transform.LocalRotation = FromTo(-Vector3.UnitY, Vector3.Normalize(axis));
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 cross = Vector3.Cross(from, to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (cross.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(dot));
    }

    /// <summary>A light-bulb material: drawn at full colour whatever the light.</summary>
    static Material Glow(string name, Color color)
    {
        var m = Shapes.Own(name, color);
        m.Unlit = true;
        return m;
    }

    static Camera BuildEndCamera(GameObject root, Vector3 endPos)
    {
        GameObject go = root.CreateChild("End camera", StickerMangaer.EndCameraStart);
        var cam = go.AddComponent<Camera>();
        cam.Depth = 1;
        cam.FieldOfView = StickerMangaer.StartFieldOfView;
        // It looks from its goal at the dancing player; the glide keeps this direction.
        go.Transform.Position = new Vector3(0, EndCameraHeight, StickerMangaer.EndCameraGoalZ);
        go.Transform.LookAt(endPos + new Vector3(0, EndCameraAimHeight, 0));
        go.Transform.Position = StickerMangaer.EndCameraStart;
        cam.Enabled = false;
        return cam;
    }

    static ParticleSystem[] BuildConcert(GameObject root, Vector3 endPos)
    {
        var list = new ParticleSystem[4];
        // Spark fountains on the dance floor: two beside the dais, two at the foot of the stair towers.
        float[] xs = [-11, -4.5f, 4.5f, 11];
        for (int i = 0; i < xs.Length; i++)
            list[i] = ParticlePresets.ConcertFountain.Fading(Color.FromHsv(i / 4f, 0.7f, 1f))
                .AddChild(root, "Concert " + i, new Vector3(xs[i], 0.3f, endPos.Z + 5));
        return list;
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
        // Flowers pass through each other, so a late one never knocks a stuck one off the wall.
        PhysicsWorld.Of(root.Engine).IgnoreLayerCollision(StickerLayer, StickerLayer);
        var stickers = new StickerBomb[StickerPool];
        for (int i = 0; i < StickerPool; i++)
        {
            GameObject go = pool.CreateChild("Sticker " + i);
            go.Layer = StickerLayer;
            go.AddComponent<Sticker>();
            var bomb = go.AddComponent<StickerBomb>();
            bomb.a = go.AddComponent<Rigidbody>();
            bomb.a.Mass = 1f;
            // Thrown flowers fly straight at their aim and stick where they land.
            bomb.a.UseGravity = false;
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
            bomb.particle = ParticlePresets.StickerPop.AddTo(go);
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

    /// <summary>
    /// The end screen over the dancing player: a dark band at the top with the level on a ribbon and
    /// a row of three cards (hearts, comments, shares), so the counters read over any scenery; the
    /// next and retry buttons sit at the bottom, below the player.
    /// </summary>
    static EndScreen BuildEndScreen(GameObject panel)
    {
        Image.AddTo(panel.CreateChild("TopBand"), Anchors.TopCenter, Anchors.TopCenter, Vector2.Zero, new Vector2(panel.Engine.UI.ReferenceWidth, 620), new Color(0.06f, 0.02f, 0.12f, 0.55f), 0f);
        Image.AddTo(panel.CreateChild("LevelRibbon"), new Vector2(0.5f, 0.115f), Anchors.Center, Vector2.Zero, new Vector2(640, 150), Color.FromHex(0xff5fa2), 0.5f);
        Text level = Label(panel, "EndLevelText", "Level 1", new Vector2(0.5f, 0.115f), 104);
        Text cleared = Label(panel, "Cleared", "COMPLETED!", new Vector2(0.5f, 0.178f), 50);
        cleared.Color = Color.FromHex(0xfee440);
        SlidingNumber hearts = Counter(panel, "Hearts", "\u2665", "likes", Color.FromHex(0xff1744), -350);
        SlidingNumber comments = Counter(panel, "Comments", "\u2026", "comments", Color.FromHex(0x29b6f6), 0);
        SlidingNumber shares = Counter(panel, "Shares", "\u2192", "shares", Color.FromHex(0x66bb6a), 350);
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

    /// <summary>One counter card: a round icon with its glyph, the sliding value beside it, a caption below.</summary>
    static SlidingNumber Counter(GameObject parent, string name, string glyph, string caption, Color iconColour, float x)
    {
        GameObject card = parent.CreateChild(name);
        Image.AddTo(card, new Vector2(0.5f, 0.255f), Anchors.Center, new Vector2(x, 0), new Vector2(330, 170), Color.FromHex(0x20202a, 0.85f), 0.35f);
        Image.AddTo(card.CreateChild("Icon"), new Vector2(0.2f, 0.4f), Anchors.Center, Vector2.Zero, new Vector2(86, 86), iconColour, 1f);
        var sign = card.CreateChild("Glyph").AddComponent<Text>();
        sign.Anchor = new Vector2(0.2f, 0.4f);
        sign.Size = new Vector2(86, 86);
        sign.FontSize = 56;
        sign.Outline = false;
        sign.Value = glyph;
        var label = card.CreateChild("Value").AddComponent<Text>();
        // Beside the icon, clear of it: four digits fit.
        label.Anchor = new Vector2(0.66f, 0.4f);
        label.Size = new Vector2(190, 90);
        label.FontSize = 62;
        label.Value = "0";
        var under = card.CreateChild("Caption").AddComponent<Text>();
        under.Anchor = new Vector2(0.5f, 0.82f);
        under.Size = new Vector2(320, 44);
        under.FontSize = 32;
        under.Outline = false;
        under.Color = Color.FromHex(0xd0d0e0);
        under.Value = caption;
        var number = label.GameObject.AddComponent<SlidingNumber>();
        number.myText = label;
        return number;
    }
}
