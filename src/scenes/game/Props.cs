using System.Numerics;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// Where one prop of a row goes: its spot on the ground, the side it stands on (−1 left, 1 right,
/// 0 the middle; it faces the road), its scale, its number in the row, how far along z it reaches,
/// and the dressing's own random source for its small choices (colours, heights).
/// </summary>
public readonly struct PropSpot
{
    public required PropPiece Root { get; init; }
    public required Vector3 At { get; init; }
    public required int Side { get; init; }
    public required float Scale { get; init; }
    public required int Index { get; init; }
    public required float Length { get; init; }
    public required GameRandom Random { get; init; }
    public required SceneryParts Parts { get; init; }
    /// <summary>The side as a factor that is never 0 (the middle counts as left).</summary>
    public float Out => Side == 0 ? -1 : Side;
    public T Pick<T>(T[] items) => items[Random.Range(0, items.Length)];
}

/// <summary>What a scenery's props hand back to the game: the club's shared glow and its spotlights.</summary>
public sealed class SceneryParts
{
    public Material? ClubGlow { get; init; }
    public List<SpotMove> Spots { get; } = [];
}

public delegate void PropMaker(in PropSpot spot);

/// <summary>How each kind of prop is put together from primitive shapes; where they go is the <see cref="Dressings"/>' business.</summary>
public static class Props
{
    // A plain box goes into the theme's merged meshes, not an object of its own (see PropPiece).
    static PropPiece Box(PropPiece parent, string name, Paint paint, Vector3 at, Vector3 size, Vector3 euler = default) =>
        Shapes.Part(parent, name, Mesh.Box, paint.Material, at, size, euler);

    // ---- The street ----

    public static void BusLane(in PropSpot s)
    {
        Box(s.Root, "BusLane", StreetPalette.BusLane, s.At + new Vector3(0, 0.012f, s.Length * 0.5f), new Vector3(7.2f, 0.02f, s.Length));
        for (int k = -1; k <= 1; k += 2)
            Box(s.Root, "BusLaneEdge", StreetPalette.RoadDash, s.At + new Vector3(k * 3.75f, 0.014f, s.Length * 0.5f), new Vector3(0.3f, 0.02f, s.Length));
    }

    public static void LaneDash(in PropSpot s) =>
        Box(s.Root, "Dash", StreetPalette.RoadDash, s.At + new Vector3(0, 0.012f, s.Length * 0.5f), new Vector3(0.3f, 0.02f, s.Length));

    public static void EdgeLine(in PropSpot s) =>
        Box(s.Root, "EdgeLine", StreetPalette.EdgeLine, s.At + new Vector3(0, 0.012f, s.Length * 0.5f), new Vector3(0.35f, 0.02f, s.Length));

    /// <summary>A zebra crossing across the whole road, with a stop line before it.</summary>
    public static void Crossing(in PropSpot s)
    {
        PropPiece c = Shapes.Group(s.Root, "Crossing", s.At);
        for (int i = 0; i < 9; i++)
            Box(c, "Stripe", StreetPalette.Zebra, new Vector3(-9.6f + i * 2.4f, 0.016f, 0), new Vector3(1.3f, 0.02f, 4.5f));
        Box(c, "StopLine", StreetPalette.Zebra, new Vector3(0, 0.016f, -3.6f), new Vector3(20.4f, 0.02f, 0.5f));
    }

    public static void Cover(in PropSpot s)
    {
        Shapes.Part(s.Root, "CoverRim", Mesh.Cylinder, StreetPalette.CoverRim.Material, s.At + new Vector3(0, 0.012f, 0), new Vector3(1.7f, 0.02f, 1.7f));
        Shapes.Part(s.Root, "Cover", Mesh.Cylinder, StreetPalette.Cover.Material, s.At + new Vector3(0, 0.018f, 0), new Vector3(1.4f, 0.02f, 1.4f));
    }

    /// <summary>A darker rectangle of newer asphalt where the road was dug up.</summary>
    public static void Patch(in PropSpot s) =>
        Box(s.Root, "Patch", StreetPalette.Patch, s.At + new Vector3(0, 0.008f, 0), new Vector3(4.5f * s.Scale, 0.01f, 7f * s.Scale));

    public static void PavingJoint(in PropSpot s) =>
        Box(s.Root, "Paving", StreetPalette.Paving, s.At + new Vector3(0, 0.105f, 0), new Vector3(6f, 0.01f, 0.15f));

    public static void LampPost(in PropSpot s)
    {
        PropPiece lamp = Shapes.Part(s.Root, "Lamp", Mesh.Cylinder, StreetPalette.LampPost.Material, s.At + new Vector3(0, 3.5f, 0), new Vector3(0.25f, 7f, 0.25f));
        Box(lamp, "Arm", StreetPalette.LampPost, new Vector3(-s.Out * 0.7f, 3.4f, 0), new Vector3(1.5f, 0.15f, 0.2f));
        Shapes.Part(lamp, "Bulb", Mesh.Sphere, StreetPalette.LampBulb.Material, new Vector3(-s.Out * 1.3f, 3.2f, 0), new Vector3(0.6f, 0.4f, 0.6f));
    }

    public static void StreetTree(in PropSpot s)
    {
        float k = s.Scale;
        Box(s.Root, "Planter", StreetPalette.Planter, s.At + new Vector3(0, 0.2f, 0), new Vector3(1.8f, 0.4f, 1.8f));
        PropPiece trunk = Shapes.Part(s.Root, "Tree", Mesh.Cylinder, StreetPalette.Trunk.Material, s.At + new Vector3(0, 1.6f * k, 0), new Vector3(0.4f, 3.2f * k, 0.4f));
        Material leaves = s.Pick(StreetPalette.Leaves).Material;
        Shapes.Part(trunk, "Leaves", Mesh.Sphere, leaves, new Vector3(0, 2.4f * k, 0), new Vector3(3.4f, 3f, 3.4f) * k);
        Shapes.Part(trunk, "Crown", Mesh.Sphere, leaves, new Vector3(0.3f, 3.8f * k, 0.2f), new Vector3(2.2f, 2f, 2.2f) * k);
    }

    public static void Bench(in PropSpot s)
    {
        PropPiece bench = Box(s.Root, "Bench", StreetPalette.Bench, s.At + new Vector3(0, 0.55f, 0), new Vector3(0.7f, 0.12f, 2.4f));
        Box(bench, "Back", StreetPalette.Bench, new Vector3(s.Out * 0.35f, 0.45f, 0), new Vector3(0.1f, 0.7f, 2.4f));
        Box(bench, "Legs", StreetPalette.LampPost, new Vector3(0, -0.28f, 0), new Vector3(0.6f, 0.55f, 2.1f));
    }

    /// <summary>A low shop facing the road: its wall, a lit window, an awning and a sign band.</summary>
    public static void ShopFront(in PropSpot s)
    {
        float h = 5.5f * s.Scale, face = -s.Out;
        PropPiece shop = Box(s.Root, "Shop", s.Pick(StreetPalette.Walls), s.At + new Vector3(s.Out * 3f, h * 0.5f, 0), new Vector3(6f, h, 10.4f));
        Box(shop, "ShopWindow", StreetPalette.ShopWindow, new Vector3(face * 3.02f, 1.6f - h * 0.5f, 0), new Vector3(0.05f, 2.4f, 7.5f));
        Box(shop, "Awning", s.Pick(StreetPalette.Awnings), new Vector3(face * 3.6f, 3.2f - h * 0.5f, 0), new Vector3(1.4f, 0.15f, 8.4f), new Vector3(0, 0, face * 20));
        Box(shop, "Sign", s.Pick(StreetPalette.Awnings), new Vector3(face * 3.05f, 4.1f - h * 0.5f, 0), new Vector3(0.1f, 0.7f, 5f));
        Box(shop, "Roof", StreetPalette.Roof, new Vector3(0, h * 0.5f + 0.1f, 0), new Vector3(6.2f, 0.2f, 10.6f));
    }

    /// <summary>A block of flats behind the shops: its height by the row's scale, a band of windows a floor.</summary>
    public static void Building(in PropSpot s)
    {
        float h = 10f * s.Scale, face = -s.Out;
        PropPiece b = Box(s.Root, "Building", s.Pick(StreetPalette.Walls), s.At + new Vector3(s.Out * 5f, h * 0.5f, 0), new Vector3(10f, h, 11f));
        Material glass = StreetPalette.Window.Material;
        for (float wy = 7.5f; wy < h - 1; wy += 3.5f)
            Shapes.Part(b, "Windows", Mesh.Box, glass, new Vector3(face * 5.02f, wy - h * 0.5f, 0), new Vector3(0.05f, 1.6f, 8.5f));
        Box(b, "Roof", StreetPalette.Roof, new Vector3(0, h * 0.5f + 0.2f, 0), new Vector3(10.2f, 0.4f, 11.2f));
    }

    /// <summary>A tower of the skyline behind the finale, hazed by distance.</summary>
    public static void Tower(in PropSpot s)
    {
        float h = 24f * s.Scale;
        Box(s.Root, "Tower", s.Random.Range(0, 3) == 0 ? s.Pick(StreetPalette.Walls) : StreetPalette.Skyline, s.At + new Vector3(0, h * 0.5f, 0), new Vector3(8f + s.Random.Range(0f, 6f), h, 8f));
    }

    // ---- The beach ----

    /// <summary>
    /// A board of the boardwalk across the whole track, in one of the wood tones; every so often a
    /// few in a row are painted in a beach hut's colour.
    /// </summary>
    public static void Plank(in PropSpot s)
    {
        Paint[] painted = BeachPalette.PaintedPlanks;
        int band = s.Index % Dressings.PaintedPlankEvery;
        Paint paint = band < Dressings.PaintedPlankRun ? painted[s.Index / Dressings.PaintedPlankEvery % painted.Length] : s.Pick(BeachPalette.Planks);
        Box(s.Root, "Plank", paint, s.At + new Vector3(0, 0.015f, s.Length * 0.5f), new Vector3(Track.HalfWidth * 2, 0.03f, s.Length));
    }

    /// <summary>
    /// The boardwalk's outer walk beyond its beams, two dark boards wide, lying on the sand: the saw
    /// gantries' posts stand on it, and the men running outside the track, on wood rather than on
    /// the bright sand.
    /// </summary>
    public static void OuterWalk(in PropSpot s)
    {
        Paint[] boards = BeachPalette.OuterBoards;
        for (int b = 0; b < boards.Length; b++)
            Box(s.Root, "OuterBoard", boards[b], s.At + new Vector3(s.Side * (b - 0.5f) * 1.42f, 0.115f, s.Length * 0.5f), new Vector3(1.38f, 0.03f, s.Length));
    }

    /// <summary>The sea on the right: wet sand, the surf line, the shallows and the deep water out to the horizon.</summary>
    public static void Shore(in PropSpot s)
    {
        float z = s.At.Z + s.Length * 0.5f;
        Box(s.Root, "WetSand", BeachPalette.WetSand, new Vector3(s.At.X - 1.5f, -0.04f, z), new Vector3(3f, 0.02f, s.Length));
        Box(s.Root, "Surf", BeachPalette.Surf, new Vector3(s.At.X + 0.4f, -0.03f, z), new Vector3(1.2f, 0.02f, s.Length));
        Shapes.Part(s.Root, "Sea", Mesh.Plane, BeachPalette.Sea.Material, new Vector3(s.At.X + 16f, -0.05f, z), new Vector3(30f, 1, s.Length));
        Shapes.Part(s.Root, "DeepSea", Mesh.Plane, BeachPalette.DeepSea.Material, new Vector3(s.At.X + 131f, -0.06f, z), new Vector3(200f, 1, s.Length));
        // Behind the finale the sea reaches across to the horizon.
        Shapes.Part(s.Root, "Horizon", Mesh.Plane, BeachPalette.DeepSea.Material, new Vector3(0, -0.07f, Track.End + 400f), new Vector3(800f, 1, 600f));
    }

    public static void Wave(in PropSpot s) =>
        Shapes.Part(s.Root, "Wave", Mesh.Box, BeachPalette.Surf.Material, s.At + new Vector3(0, -0.02f, 0), new Vector3(0.35f, 0.02f, 3.5f * s.Scale));

    public static void Buoy(in PropSpot s)
    {
        PropPiece b = Shapes.Part(s.Root, "Buoy", Mesh.Sphere, BeachPalette.Buoy.Material, s.At + new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.9f, 0.9f));
        Shapes.Part(b, "Band", Mesh.Cylinder, BeachPalette.Surf.Material, Vector3.Zero, new Vector3(0.95f, 0.2f, 0.95f));
    }

    public static void Palm(in PropSpot s)
    {
        // Leaning out, away from the road.
        float k = s.Scale, lean = -s.Random.Range(4f, 12f) * s.Out;
        PropPiece trunk = Shapes.Part(s.Root, "Palm", Mesh.Cylinder, BeachPalette.PalmTrunk.Material, s.At + new Vector3(0, 3.5f * k, 0), new Vector3(0.45f, 7f * k, 0.45f), new Vector3(0, 0, lean));
        Material frond = BeachPalette.Frond.Material;
        float turn = s.Random.Range(0f, 72f);
        for (int i = 0; i < 6; i++)
            Shapes.Part(trunk, "Frond", Mesh.Box, frond, new Vector3(0, 3.6f * k, 0), new Vector3(0.7f, 0.1f, 4.4f) * k, new Vector3(28, turn + i * 60, 0));
        Shapes.Part(trunk, "Coconuts", Mesh.Sphere, BeachPalette.Coconut.Material, new Vector3(0, 3.3f * k, 0), new Vector3(0.8f, 0.6f, 0.8f) * k);
    }

    public static void Umbrella(in PropSpot s)
    {
        PropPiece pole = Shapes.Part(s.Root, "Umbrella", Mesh.Cylinder, BeachPalette.UmbrellaPole.Material, s.At + new Vector3(0, 1.6f, 0), new Vector3(0.15f, 3.2f, 0.15f), new Vector3(0, 0, s.Out * 8));
        Shapes.Part(pole, "Canopy", Mesh.Cone, s.Pick(BeachPalette.Stripes).Material, new Vector3(0, 1.8f, 0), new Vector3(4.2f, 1.1f, 4.2f) * s.Scale);
        Shapes.Part(pole, "Tip", Mesh.Sphere, BeachPalette.UmbrellaPole.Material, new Vector3(0, 2.4f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Box(s.Root, "Chair", s.Pick(BeachPalette.Stripes), s.At + new Vector3(s.Out * 1.6f, 0.3f, 1.2f), new Vector3(0.9f, 0.1f, 2f), new Vector3(-12, 0, 0));
    }

    public static void Towel(in PropSpot s)
    {
        PropPiece towel = Box(s.Root, "Towel", s.Pick(BeachPalette.Stripes), s.At + new Vector3(0, 0.02f, 0), new Vector3(1.8f, 0.04f, 3.2f), new Vector3(0, s.Random.Range(-25f, 25f), 0));
        Box(towel, "Stripe", BeachPalette.Surf, new Vector3(0, 0.01f, 0.8f), new Vector3(1.8f, 0.045f, 0.35f));
    }

    public static void SandCastle(in PropSpot s)
    {
        Paint sand = BeachPalette.Dune;
        PropPiece keep = Box(s.Root, "SandCastle", sand, s.At + new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 1.6f));
        for (int i = 0; i < 4; i++)
            Shapes.Part(keep, "Turret", Mesh.Cone, sand.Material, new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.9f, i < 2 ? -0.8f : 0.8f), new Vector3(0.7f, 1f, 0.7f));
        Shapes.Part(keep, "Flag", Mesh.Box, s.Pick(BeachPalette.Stripes).Material, new Vector3(0, 1.2f, 0), new Vector3(0.05f, 0.5f, 0.4f));
    }

    /// <summary>A lifeguard's tower on stilts, its hut red and white, looking out to sea.</summary>
    public static void LifeguardTower(in PropSpot s)
    {
        PropPiece tower = Shapes.Group(s.Root, "Lifeguard", s.At);
        for (int i = 0; i < 4; i++)
            Box(tower, "Stilt", BeachPalette.Timber, new Vector3(i % 2 == 0 ? -1.3f : 1.3f, 1.6f, i < 2 ? -1.3f : 1.3f), new Vector3(0.25f, 3.2f, 0.25f));
        Box(tower, "Deck", BeachPalette.Timber, new Vector3(0, 3.3f, 0), new Vector3(3.6f, 0.25f, 3.6f));
        Box(tower, "Hut", BeachPalette.Lifeguard, new Vector3(0, 4.6f, 0), new Vector3(3f, 2.4f, 3f));
        Box(tower, "HutWindow", StreetPalette.Window, new Vector3(-s.Out * 1.52f, 4.8f, 0), new Vector3(0.05f, 1f, 2.2f));
        Shapes.Part(tower, "HutRoof", Mesh.Cone, BeachPalette.Timber.Material, new Vector3(0, 6.4f, 0), new Vector3(4f, 1.2f, 4f));
        Box(tower, "Ramp", BeachPalette.Timber, new Vector3(s.Out * 2.6f, 1.7f, 0), new Vector3(0.2f, 4.2f, 1.2f), new Vector3(0, 0, s.Out * 40));
    }

    public static void Dune(in PropSpot s) =>
        Shapes.Part(s.Root, "Dune", Mesh.Sphere, BeachPalette.Dune.Material, s.At, new Vector3(16f, 3.5f, 14f) * s.Scale);

    /// <summary>A green island out at sea, past the end of the track.</summary>
    public static void Island(in PropSpot s)
    {
        PropPiece island = Shapes.Part(s.Root, "Island", Mesh.Sphere, BeachPalette.Island.Material, s.At + new Vector3(0, 0, 160f), new Vector3(40f, 16f, 24f) * s.Scale);
        Shapes.Part(island, "Shore", Mesh.Sphere, BeachPalette.Dune.Material, new Vector3(0, -2f * s.Scale, 0), new Vector3(46f, 4f, 30f) * s.Scale);
    }

    // ---- The club ----

    /// <summary>One row of the dance floor: a tile in every other cell, in diagonal bands of colour; the floor shows between.</summary>
    public static void TileRow(in PropSpot s)
    {
        Paint[] tiles = ClubPalette.Tiles;
        const int Cells = 8;
        float cell = Track.HalfWidth * 2 / Cells;
        for (int c = (s.Index & 1); c < Cells; c += 2)
        {
            Paint p = tiles[((c + s.Index) / 2 + s.Index / 4) % tiles.Length];
            Box(s.Root, "Tile", p, s.At + new Vector3(-Track.HalfWidth + cell * (c + 0.5f), 0.012f, s.Length * 0.5f), new Vector3(cell - 0.15f, 0.02f, s.Length - 0.15f));
        }
    }

    /// <summary>The glowing edges of the floor, in the material whose hue the crowd hub cycles.</summary>
    public static void GlowStrip(in PropSpot s)
    {
        Material glow = s.Parts.ClubGlow ?? ClubPalette.Ground.Edge.Material;
        Shapes.Part(s.Root, s.Side < 0 ? "GlowStripL" : "GlowStripR", Mesh.Box, glow, s.At + new Vector3(0, 0.05f, s.Length * 0.5f), new Vector3(1.2f, 0.08f, s.Length));
    }

    /// <summary>A panel of the club's side wall with neon light strips along it.</summary>
    public static void NeonWall(in PropSpot s)
    {
        PropPiece wall = Box(s.Root, "Wall", ClubPalette.Wall, s.At + new Vector3(s.Out * 0.5f, 6f, s.Length * 0.5f), new Vector3(1f, 12f, s.Length));
        float face = -s.Out * 0.52f;
        Box(wall, "LightStrip", s.Pick(ClubPalette.Neons), new Vector3(face, -3.5f, 0), new Vector3(0.08f, 0.25f, s.Length));
        Box(wall, "LightStrip", s.Pick(ClubPalette.Neons), new Vector3(face, 1f, 0), new Vector3(0.08f, 0.25f, s.Length));
        Box(wall, "LightBar", s.Pick(ClubPalette.Neons), new Vector3(face, 0, s.Random.Range(-6f, 6f)), new Vector3(0.08f, 9f, 0.3f));
    }

    public static void NeonColumn(in PropSpot s)
    {
        float h = 8f * s.Scale;
        Paint neon = s.Pick(ClubPalette.Neons);
        Box(s.Root, "ColumnBase", ClubPalette.Speaker, s.At + new Vector3(0, 0.4f, 0), new Vector3(1.4f, 0.8f, 1.4f));
        PropPiece col = Shapes.Part(s.Root, "Column", Mesh.Cylinder, neon.Material, s.At + new Vector3(0, 0.8f + h * 0.5f, 0), new Vector3(0.6f, h, 0.6f));
        Shapes.Part(col, "Cap", Mesh.Sphere, neon.Material, new Vector3(0, h * 0.5f, 0), new Vector3(1.1f, 1.1f, 1.1f));
    }

    public static void SpeakerStack(in PropSpot s)
    {
        int boxes = 2 + (s.Scale > 1.1f ? 1 : 0);
        float face = -s.Out;
        for (int i = 0; i < boxes; i++)
        {
            PropPiece box = Box(s.Root, "Speaker", ClubPalette.Speaker, s.At + new Vector3(0, 1.2f + i * 2.4f, 0), new Vector3(2.4f, 2.3f, 2.4f));
            Shapes.Part(box, "Woofer", Mesh.Cylinder, ClubPalette.Woofer.Material, new Vector3(face * 1.2f, -0.3f, 0), new Vector3(1.6f, 0.1f, 1.6f), new Vector3(0, 0, 90));
            Shapes.Part(box, "Tweeter", Mesh.Cylinder, ClubPalette.Woofer.Material, new Vector3(face * 1.2f, 0.75f, 0), new Vector3(0.6f, 0.1f, 0.6f), new Vector3(0, 0, 90));
            Box(box, "Trim", s.Pick(ClubPalette.Neons), new Vector3(face * 1.21f, -1.1f, 0), new Vector3(0.05f, 0.1f, 2.4f));
        }
    }

    /// <summary>
    /// A lighting truss on two towers beside the floor, high over the run, with two swinging spotlights.
    /// Seen from the run's camera it crosses the floor as a line, so it is drawn as a rig rather than
    /// a bar: two thin dark chords with the floor showing between them and a row of small coloured
    /// bulbs under them, never a solid band that reads as a barrier across the track.
    /// </summary>
    public static void TrussArch(in PropSpot s)
    {
        PropPiece arch = Shapes.Group(s.Root, "TrussArch", s.At);
        Material truss = ClubPalette.Truss.Material;
        Shapes.Part(arch, "Truss", Mesh.Box, truss, new Vector3(0, 14.3f, -0.3f), new Vector3(40f, 0.14f, 0.14f));
        Shapes.Part(arch, "Truss", Mesh.Box, truss, new Vector3(0, 14.3f, 0.3f), new Vector3(40f, 0.14f, 0.14f));
        // The bulbs' colours go round the neons in order (no draw from the dressing's random source).
        for (int i = 0; i < 13; i++)
            Shapes.Part(arch, "TrussBulb", Mesh.Box, ClubPalette.Neons[i % ClubPalette.Neons.Length].Material, new Vector3(-18f + i * 3f, 14.1f, 0), new Vector3(0.22f, 0.22f, 0.22f));
        for (int k = -1; k <= 1; k += 2)
        {
            Shapes.Part(arch, "TrussLeg", Mesh.Box, truss, new Vector3(k * 20f, 7f, 0), new Vector3(0.5f, 14f, 0.5f));
            s.Parts.Spots.Add(Spotlight(arch.Object, new Vector3(k * 8f, 13.6f, 0), k, truss));
        }
    }

    /// <summary>The DJ's booth behind the finale's stage.</summary>
    public static void DjBooth(in PropSpot s)
    {
        PropPiece booth = Box(s.Root, "DJBooth", ClubPalette.Booth, s.At + new Vector3(0, 1.2f, 0), new Vector3(10f, 2.4f, 3f));
        Shapes.Part(booth, "Decks", Mesh.Cylinder, ClubPalette.Decks.Material, new Vector3(0, 1.25f, 0), new Vector3(1.5f, 0.1f, 1.5f));
        Box(booth, "Trim", ClubPalette.Neons[1], new Vector3(0, 0.9f, -1.52f), new Vector3(10f, 0.15f, 0.05f));
    }

    /// <summary>A spotlight hanging from a truss: lamp, light and a sweeping beam (<paramref name="side"/> -1 or 1 sets its sweep).</summary>
    static SpotMove Spotlight(GameObject root, Vector3 at, int side, Material truss)
    {
        GameObject spot = Shapes.Group(root, "Spotlight", at);
        var cone = Shapes.Part(spot, "Beam", Mesh.Cone, Shapes.Own("Beam", new Color(1, 1, 1, 0.14f), RenderMode.Transparent), new Vector3(0, -6f, 0), new Vector3(5f, 12f, 5f));
        Shapes.Part(spot, "Lamp", Mesh.Cylinder, truss, Vector3.Zero, new Vector3(0.8f, 0.6f, 0.8f));
        var move = spot.AddComponent<SpotMove>();
        var beam = cone.GetComponent<MeshRenderer>()!;
        move.material = beam.Material;
        move.renderer = spot.GetComponent<MeshRenderer>() ?? beam;
        move.rot = new Vector3(0, 0, side);
        move.speed = 25f;
        spot.Transform.LocalEulerAngles = new Vector3(330, 0, 0);
        var light = spot.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Range = 25f;
        return move;
    }
}
