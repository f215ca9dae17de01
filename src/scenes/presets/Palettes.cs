using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes;

/// <summary>A surface's look by name: its colour and gloss. Every use of one paint shares one material.</summary>
public sealed record Paint(string Name, uint Rgb, float Gloss = 0.2f)
{
    public Material Material => Shapes.Mat(Name, Rgb, Gloss);
}

/// <summary>The ground of a theme: the track, its two edges, and the land on either side.</summary>
public sealed record GroundPaints(Paint Track, Paint Edge, Paint Side);

/// <summary>The street theme's colours.</summary>
public static class StreetPalette
{
    public static readonly GroundPaints Ground = new(new("Asphalt", 0x4a4e57), new("Kerb", 0xc9ccd1), new("Pavement", 0x9aa0a8));
    public static readonly Paint RoadDash = new("RoadDash", 0xf5f5f5);
    /// <summary>The buildings' walls, taken in turn along the street.</summary>
    public static readonly Paint[] Walls =
        [new("Wall0", 0xe07a5f), new("Wall1", 0x81b29a), new("Wall2", 0xf2cc8f), new("Wall3", 0x3d405b), new("Wall4", 0xa8dadc), new("Wall5", 0xe5989b)];
    public static readonly Paint Window = new("Window", 0xcfe8ff, 0.9f);
    public static readonly Paint LampPost = new("LampPost", 0x2b2d42, 0.6f);
    public static readonly Paint LampBulb = new("LampBulb", 0xfff3b0);
    public static readonly uint TreeLeaves = 0x2d6a4f;
}

/// <summary>The beach theme's colours.</summary>
public static class BeachPalette
{
    public static readonly GroundPaints Ground = new(new("Sand", 0xf2d49b), new("WetSand", 0xd9b77a), new("Dune", 0xe9c98a));
    public static readonly Paint Sea = new("Sea", 0x2a9df4, 0.95f);
    public static readonly Paint Surf = new("Foam", 0xffffff);
    public static readonly Paint UmbrellaPole = new("Pole", 0xffffff);
    /// <summary>Umbrella canopies and towels, taken in turn along the beach.</summary>
    public static readonly uint[] Stripes = [0xff595e, 0xffca3a, 0x8ac926, 0x1982c4, 0x6a4c93];
}

/// <summary>The club theme's colours.</summary>
public static class ClubPalette
{
    public static readonly GroundPaints Ground = new(new("ClubFloor", 0x15121f, 0.95f), new("Neon", 0xff2bd6), new("ClubSide", 0x0b0a12));
    /// <summary>The dance-floor tiles along the run, taken in turn.</summary>
    public static readonly Paint[] Tiles = [new("TileA", 0x3a0ca3, 0.9f), new("TileB", 0x7209b7, 0.9f), new("TileC", 0x4361ee, 0.9f)];
    /// <summary>The glow strips beside the track; the crowd hub cycles its hue while the club plays.</summary>
    public static readonly Color Glow = new(1, 0.4f, 0.9f, 0.14f);
    public static readonly Paint Truss = new("Truss", 0x444455, 0.8f);
    public static readonly Paint Booth = new("Booth", 0x1f1b2e, 0.9f);
    public static readonly Paint Decks = new("Deck", 0x000000, 0.95f);
    public static readonly Paint Speaker = new("Speaker", 0x0d0d0d);
}
