using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes;

/// <summary>A surface's look by name: its colour and gloss. Every use of one paint shares one material.</summary>
public sealed record Paint(string Name, uint Rgb, float Gloss = 0.2f, float Glow = 0)
{
    /// <summary>The shared material; a paint with <see cref="Glow"/> also gives off that share of its colour (neon, lit signs).</summary>
    public Material Material => Glow > 0 ? Shapes.Glowing(Name, Rgb, Glow, Gloss) : Shapes.Mat(Name, Rgb, Gloss);
}

/// <summary>The ground of a theme: the track, its two edges, and the land on either side.</summary>
public sealed record GroundPaints(Paint Track, Paint Edge, Paint Side);

/// <summary>A theme's sky: the colour overhead and the haze it fades into at the horizon.</summary>
public sealed record SkyPaints(uint Top, uint Horizon, float FogStart = 60f, float FogEnd = 180f);

/// <summary>The street theme's colours.</summary>
public static class StreetPalette
{
    public static readonly GroundPaints Ground = new(new("Asphalt", 0x30343d), new("Kerb", 0xa3a7ae), new("Pavement", 0x7a808a));
    public static readonly SkyPaints Sky = new(0x5fa8f0, 0xcfe6fb);
    public static readonly Paint RoadDash = new("RoadDash", 0xd9d9d9);
    public static readonly Paint EdgeLine = new("EdgeLine", 0xe8b020);
    /// <summary>The middle lane, kept for buses: a red surface with white edges.</summary>
    public static readonly Paint BusLane = new("BusLane", 0x86302a);
    public static readonly Paint Zebra = new("Zebra", 0xe0e0e0);
    public static readonly Paint Patch = new("AsphaltPatch", 0x2d313a);
    public static readonly Paint Cover = new("Cover", 0x23252a, 0.6f);
    public static readonly Paint CoverRim = new("CoverRim", 0x6b7078, 0.6f);
    public static readonly Paint Paving = new("PavingJoint", 0x767c86);
    /// <summary>The buildings' walls, taken at random along the street.</summary>
    public static readonly Paint[] Walls =
        [new("Wall0", 0xe07a5f), new("Wall1", 0x81b29a), new("Wall2", 0xf2cc8f), new("Wall3", 0x3d405b), new("Wall4", 0xa8dadc), new("Wall5", 0xe5989b), new("Wall6", 0x6d8fc9)];
    /// <summary>The shops' awnings, taken at random.</summary>
    public static readonly Paint[] Awnings =
        [new("Awning0", 0xef476f), new("Awning1", 0x06d6a0), new("Awning2", 0xffd166), new("Awning3", 0x118ab2), new("Awning4", 0xf78c40)];
    public static readonly Paint Window = new("Window", 0xcfe8ff, 0.9f);
    public static readonly Paint ShopWindow = new("ShopWindow", 0xfff1c9, 0.9f, 0.35f);
    public static readonly Paint Roof = new("Roof", 0x50535c);
    public static readonly Paint LampPost = new("LampPost", 0x2b2d42, 0.6f);
    public static readonly Paint LampBulb = new("LampBulb", 0xfff3b0, 0.2f, 0.8f);
    public static readonly Paint Trunk = new("Trunk", 0x7f5539);
    public static readonly Paint[] Leaves = [new("Leaves0", 0x2d6a4f), new("Leaves1", 0x40916c), new("Leaves2", 0x52b788)];
    public static readonly Paint Planter = new("Planter", 0x6c757d);
    public static readonly Paint Bench = new("Bench", 0xb5651d);
    public static readonly Paint Skyline = new("Skyline", 0x8aa4c8);
}

/// <summary>The beach theme's colours.</summary>
public static class BeachPalette
{
    /// <summary>The boardwalk's frame shows between its planks; sand either side.</summary>
    public static readonly GroundPaints Ground = new(new("BoardwalkFrame", 0x3a2616), new("BoardwalkBeam", 0x5a3a22), new("Sand", 0xf2d49b));
    public static readonly SkyPaints Sky = new(0x2fb4f5, 0xd8f3ff);
    /// <summary>The planks' wood tones, taken at random along the boardwalk.</summary>
    public static readonly Paint[] Planks = [new("Plank0", 0x7a4f2e), new("Plank1", 0x5b3820), new("Plank2", 0x8a5a34), new("Plank3", 0x6a4428)];
    /// <summary>Painted planks (how many and how often: <see cref="Dressings.PaintedPlankRun"/>), in these colours in turn.</summary>
    public static readonly Paint[] PaintedPlanks = [new("PaintedTeal", 0x0f5f66), new("PaintedCoral", 0x9a3028), new("PaintedBlue", 0x214f96)];
    /// <summary>The two boards of the boardwalk's outer walk, inner and outer (<see cref="Props.OuterWalk"/>).</summary>
    public static readonly Paint[] OuterBoards = [new("OuterBoard0", 0x4a2f1d), new("OuterBoard1", 0x553622)];
    public static readonly Paint Sea = new("Sea", 0x1a8fe0, 0.95f);
    public static readonly Paint DeepSea = new("DeepSea", 0x0d62b0, 0.95f);
    public static readonly Paint WetSand = new("WetSand", 0xc9a46a);
    public static readonly Paint Surf = new("Foam", 0xffffff);
    public static readonly Paint UmbrellaPole = new("Pole", 0xffffff);
    /// <summary>Umbrella canopies and towels, taken at random along the beach.</summary>
    public static readonly Paint[] Stripes =
        [new("Stripe0", 0xff595e), new("Stripe1", 0xffca3a), new("Stripe2", 0x8ac926), new("Stripe3", 0x1982c4), new("Stripe4", 0x6a4c93), new("Stripe5", 0xff8fab)];
    public static readonly Paint PalmTrunk = new("PalmTrunk", 0xa47148);
    public static readonly Paint Frond = new("Frond", 0x2f9e5b);
    public static readonly Paint Coconut = new("Coconut", 0x6b4226);
    public static readonly Paint Lifeguard = new("LifeguardRed", 0xe63946);
    public static readonly Paint Timber = new("Timber", 0xf1faee);
    public static readonly Paint Buoy = new("Buoy", 0xff7b00);
    public static readonly Paint Dune = new("Dune", 0xe3bf7f);
    public static readonly Paint Island = new("Island", 0x3f8f5a);
}

/// <summary>The club theme's colours.</summary>
public static class ClubPalette
{
    public static readonly GroundPaints Ground = new(new("ClubFloor", 0x1c0f38, 0.95f), new("Neon", 0xff2bd6, 0.5f, 0.8f), new("ClubSide", 0x0b0a12));
    public static readonly SkyPaints Sky = new(0x0b0420, 0x3a1160, 40f, 150f);
    /// <summary>The dance-floor tiles, laid in diagonal bands.</summary>
    public static readonly Paint[] Tiles =
        [new("TileA", 0x2c0a7a, 0.9f, 0.15f), new("TileB", 0x761465, 0.9f, 0.15f), new("TileC", 0x233ba2, 0.9f, 0.15f), new("TileD", 0x08505a, 0.9f, 0.15f)];
    /// <summary>The glow strips beside the track; the crowd hub cycles its hue while the club plays.</summary>
    public static readonly Color Glow = new(1, 0.4f, 0.9f, 0.14f);
    /// <summary>The neon of the columns, wall strips and speakers, taken at random.</summary>
    public static readonly Paint[] Neons =
        [new("Neon0", 0x00f5d4, 0.5f, 0.9f), new("Neon1", 0xf15bb5, 0.5f, 0.9f), new("Neon2", 0xfee440, 0.5f, 0.9f), new("Neon3", 0x9b5de5, 0.5f, 0.9f), new("Neon4", 0x00bbf9, 0.5f, 0.9f)];
    public static readonly Paint Truss = new("Truss", 0x2a2636, 0.8f);
    public static readonly Paint Wall = new("ClubWall", 0x160c28, 0.6f);
    public static readonly Paint Booth = new("Booth", 0x1f1b2e, 0.9f);
    public static readonly Paint Decks = new("Deck", 0x000000, 0.95f);
    public static readonly Paint Speaker = new("Speaker", 0x141414, 0.4f);
    public static readonly Paint Woofer = new("Woofer", 0x3a3a44, 0.8f);
}
