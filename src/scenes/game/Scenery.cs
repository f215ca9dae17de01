using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>Where things stand along the track (+z from the origin).</summary>
public static class Track
{
    public const float Start = -40f;
    /// <summary>
    /// Road dashes, club tiles and trusses stop before this line, while the ground slabs run on to
    /// End, so moving it changes how much décor is built.
    /// </summary>
    public const float FinishZ = 420f;
    public const float FinishAreaZ = 440f;
    public const float EndZ = 456f;
    public const float End = 500f;
    /// <summary>
    /// Half of the 22-wide road. The kerbs, arches and gates follow this value, but the side slabs,
    /// buildings, lamps and trees stand at fixed x positions and would have to be moved by hand.
    /// </summary>
    public const float HalfWidth = 11f;
    /// <summary>
    /// Length is 540 and Middle 230, so a part centred on Middle and Length long covers exactly -40
    /// to 500.
    /// </summary>
    public static float Length => End - Start;
    public static float Middle => (Start + End) * 0.5f;
}

/// <summary>
/// The three theme roots, each dressed from its <see cref="Dressing"/> (built once, when the game
/// scene is, and kept for every level of the theme), with its phones, gum and shampoo props.
/// </summary>
public static class Scenery
{
    /// <summary>
    /// Stage is a component on Root itself, so the two live and die together.
    /// </summary>
    public sealed class Theme
    {
        public required GameObject Root { get; init; }
        public required Stage Stage { get; init; }
    }

    /// <summary>
    /// Builds a theme's root from its dressing. The dressing's draws (building heights, colours, where
    /// the phones and gum stand) come from a source of its own, seeded by the game's seed and the
    /// dressing's, so they neither take from nor shift the game's random sequence.
    /// </summary>
    /// <param name="merge">Whether the still boxes go into a few merged meshes (<see cref="StaticBatch"/>) instead of objects of their own; the game always merges.</param>
    public static Theme Build(Dressing dressing, int gameSeed, SceneryParts parts, bool merge = true)
    {
        var root = new GameObject(dressing.Name);
        var random = new GameRandom(unchecked(gameSeed * 31 + dressing.Seed));
        var sky = root.AddComponent<ThemeSky>();
        sky.top = Color.FromHex(dressing.Sky.Top);
        sky.horizon = Color.FromHex(dressing.Sky.Horizon);
        sky.fogStart = dressing.Sky.FogStart;
        sky.fogEnd = dressing.Sky.FogEnd;
        StaticBatch? batch = merge ? new StaticBatch() : null;
        var piece = new PropPiece(root, batch);
        Ground(piece, dressing.Ground, dressing.LandRight);
        foreach (PropRow row in dressing.Rows) Place(piece, row, random, parts);
        batch?.Build(root);
        return Finish(root, random);
    }

    /// <summary>Lays out one row of props by its spacing rules.</summary>
    static void Place(PropPiece root, PropRow row, GameRandom random, SceneryParts parts)
    {
        int index = 0;
        for (float z = row.From; z < row.To; z += row.Every)
        {
            int first = row.Sides switch { RowSides.Right => 1, RowSides.Centre => 0, RowSides.Alternate => index % 2 == 0 ? -1 : 1, _ => -1 };
            int last = row.Sides == RowSides.Both ? 1 : first;
            for (int side = first; side <= last; side += 2)
            {
                float at = z + (row.Jitter > 0 ? random.Range(-row.Jitter, row.Jitter) : 0);
                float x = row.Sides == RowSides.Centre
                    ? row.X + (row.XJitter > 0 ? random.Range(-row.XJitter, row.XJitter) : 0)
                    : side * (row.X + (row.XJitter > 0 ? random.Range(0f, row.XJitter) : 0));
                float scale = row.Scale * (1 + (row.ScaleJitter > 0 ? random.Range(-row.ScaleJitter, row.ScaleJitter) : 0));
                if (MathF.Abs(at - Dressings.AwardWallZ) < Dressings.AwardWallClear && MathF.Abs(x) < Dressings.AwardWallHalfWidth) continue;
                row.Make(new PropSpot { Root = root, At = new Vector3(x, 0, at), Side = side, Scale = scale, Index = index, Length = row.Length, Random = random, Parts = parts });
                if (side == 0) break;
            }
            index++;
        }
    }

    /// <summary>The road, its two low kerbs (flat enough for the men running beside it), and the land either side.</summary>
    static void Ground(PropPiece root, GroundPaints paints, float rightSide)
    {
        Material track = paints.Track.Material, edge = paints.Edge.Material, side = paints.Side.Material;
        float from = Track.Start - 20, to = Track.End + 160, mid = (from + to) * 0.5f, len = to - from;
        Shapes.Part(root, "Track", Mesh.Box, track, new Vector3(0, -0.25f, mid), new Vector3(Track.HalfWidth * 2, 0.5f, len));
        Shapes.Part(root, "EdgeL", Mesh.Box, edge, new Vector3(-Track.HalfWidth - 0.4f, 0.05f, mid), new Vector3(0.8f, 0.2f, len));
        Shapes.Part(root, "EdgeR", Mesh.Box, edge, new Vector3(Track.HalfWidth + 0.4f, 0.05f, mid), new Vector3(0.8f, 0.2f, len));
        float inner = Track.HalfWidth + 0.8f;
        Shapes.Part(root, "SideL", Mesh.Box, side, new Vector3(-inner - 40f, -0.15f, mid), new Vector3(80f, 0.5f, len));
        Shapes.Part(root, "SideR", Mesh.Box, side, new Vector3(inner + rightSide * 0.5f, -0.15f, mid), new Vector3(rightSide, 0.5f, len));
    }

    /// <summary>The theme's phones, gum and shampoo props, and the <see cref="Stage"/> that restores them.</summary>
    static Theme Finish(GameObject root, GameRandom random)
    {
        var triggers = new List<GameObject>();
        var movable = new List<Transform>();
        float[] phoneZ = [150f, 245f, 330f];
        for (int i = 0; i < phoneZ.Length; i++)
        {
            GameObject phone = TrackObjects.Phone(root, new Vector3(random.Range(-6f, 6f), 0, phoneZ[i]), i);
            triggers.Add(phone);
            movable.Add(phone.Transform);
        }
        float[] gumZ = [120f, 290f];
        for (int i = 0; i < gumZ.Length; i++)
        {
            GameObject gum = TrackObjects.Gum(root, new Vector3(random.Range(-5f, 5f), 0, gumZ[i]), i);
            triggers.Add(gum);
        }
        float[] bottleZ = [75f, 205f, 360f];
        for (int i = 0; i < bottleZ.Length; i++) movable.Add(TrackObjects.ShampooArch(root, bottleZ[i], i).Transform);
        var stage = root.AddComponent<Stage>();
        stage.triggerObject = triggers.ToArray();
        stage.initObject = movable.ToArray();
        Props(root, phoneZ.Length, gumZ.Length, bottleZ.Length);
        return new Theme { Root = root, Stage = stage };
    }

    /// <summary>
    /// The theme's phones, gum and arches as pools for the layouts (<see cref="ThemeProps"/>): its
    /// own first, then spares up to the pools' sizes, parked until a layout asks for them.
    /// </summary>
    static void Props(GameObject root, int phones, int gums, int arches)
    {
        LayoutPools pools = GameScene.Pools;
        var props = root.AddComponent<ThemeProps>();
        props.ownPhones = phones;
        props.ownGum = gums;
        props.ownArches = arches;
        props.phones = Pool(root, "Phone", phones, pools.Phones, i => TrackObjects.Phone(root, Vector3.Zero, i));
        props.gums = Pool(root, "Gum", gums, pools.Gum, i => TrackObjects.Gum(root, Vector3.Zero, i));
        props.arches = Pool(root, "ShampooArch", arches, pools.Arches, i => TrackObjects.ShampooArch(root, 0f, i));
    }

    static GameObject[] Pool(GameObject root, string name, int own, int size, Func<int, GameObject> spare)
    {
        var pool = new GameObject[Math.Max(own, size)];
        for (int i = 0; i < own; i++) pool[i] = root.Transform.Find(name + i)!.GameObject;
        for (int i = own; i < pool.Length; i++)
        {
            pool[i] = spare(i);
            pool[i].SetActive(false);
        }
        return pool;
    }
}
