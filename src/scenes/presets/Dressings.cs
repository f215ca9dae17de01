using TressRun.Scenes.Crowd;
using TressRun.Scenes.Game;

namespace TressRun.Scenes;

/// <summary>Where along x a row of props stands.</summary>
public enum RowSides
{
    /// <summary>Once, at x = X (plus or minus XJitter): markings on the road, things straight ahead.</summary>
    Centre,
    Left,
    Right,
    /// <summary>A copy on each side, each with its own draws.</summary>
    Both,
    /// <summary>Left and right in turn.</summary>
    Alternate,
}

/// <summary>
/// One kind of prop repeated along the track: a copy every <see cref="Every"/> units from
/// <see cref="From"/> (moved by up to ±<see cref="Jitter"/>) until <see cref="To"/>, at
/// <see cref="X"/> out from the middle (plus up to <see cref="XJitter"/> further out), scaled by
/// <see cref="Scale"/> ± <see cref="ScaleJitter"/>. <see cref="Length"/> is how far along z one copy
/// reaches (lane markings, planks, wall panels).
/// </summary>
public sealed record PropRow(
    string Name, PropMaker Make, float Every, float Jitter = 0, float X = 0, float XJitter = 0, RowSides Sides = RowSides.Both,
    float Scale = 1, float ScaleJitter = 0, float From = Track.Start, float To = Track.End, float Length = 1);

/// <summary>
/// A theme's whole dressing: its sky, its ground (with <paramref name="LandRight"/> units of land
/// right of the road before whatever the rows put there), and its rows of props, drawn from its own seed.
/// </summary>
public sealed record Dressing(string Name, int Seed, SkyPaints Sky, GroundPaints Ground, PropRow[] Rows, float LandRight = 80f);

/// <summary>
/// The three themes' dressings. Every spacing rule of the sceneries is a line here ("the palm
/// spacing on the beach" is the Palm row's Every). Nothing but flat markings, arches and the
/// finish gate stands within x ±17.5 of the middle, where the player and her outermost men run.
/// </summary>
public static class Dressings
{
    /// <summary>How far out from the middle the first standing prop may begin.</summary>
    public const float ClearHalfWidth = 17.5f;
    /// <summary>Markings on the road stop before the finish line: under the carpet and the dance floor they would flicker through.</summary>
    public const float MarksEnd = Track.FinishZ - 1f;
    /// <summary>
    /// The finale's award wall, a trigger 56 wide that stops the flying stickers: no prop's spot
    /// comes within <see cref="AwardWallClear"/> of it along z and <see cref="AwardWallHalfWidth"/> across.
    /// </summary>
    public const float AwardWallZ = Track.EndZ + FinaleContent.AwardWallBehind, AwardWallClear = 5f, AwardWallHalfWidth = 31f;
    /// <summary>Of every <see cref="PaintedPlankEvery"/> planks of the boardwalk, the first <see cref="PaintedPlankRun"/> are painted.</summary>
    public const int PaintedPlankEvery = 10, PaintedPlankRun = 3;
    /// <summary>The shops along the street end before the finale's award wall (whose trigger reaches 28 out).</summary>
    const float ShopsEnd = Track.EndZ + 6f;
    /// <summary>The skyline stands past the end of the track, behind the finale.</summary>
    public const float SkylineFrom = Track.End + 20f, SkylineTo = Track.End + 140f;

    public static readonly Dressing Street = new("NomalStage", 0x5717, StreetPalette.Sky, StreetPalette.Ground,
    [
        new("BusLane", Props.BusLane, Every: 40, From: Track.Start, To: MarksEnd, Length: 31),
        new("LaneDash", Props.LaneDash, Every: 9, X: 3.9f, From: Track.Start + 2, To: MarksEnd, Length: 3.5f),
        new("EdgeLine", Props.EdgeLine, Every: 460, X: 10.2f, From: Track.Start, To: MarksEnd, Length: 460),
        new("Crossing", Props.Crossing, Every: 40, From: Track.Start + 34, To: MarksEnd),
        new("Cover", Props.Cover, Every: 17, Jitter: 5, X: 6.5f, XJitter: 1.5f, Sides: RowSides.Alternate, From: Track.Start + 6, To: MarksEnd),
        new("Patch", Props.Patch, Every: 29, Jitter: 8, X: 0, XJitter: 5, Sides: RowSides.Centre, Scale: 1, ScaleJitter: 0.35f, From: Track.Start + 12, To: MarksEnd),
        new("Paving", Props.PavingJoint, Every: 4, X: 14.6f, From: Track.Start, To: Track.End),
        new("Lamp", Props.LampPost, Every: 22, Jitter: 2, X: 19.4f, From: Track.Start + 6),
        new("Tree", Props.StreetTree, Every: 22, Jitter: 3, X: 20f, Scale: 1, ScaleJitter: 0.2f, From: Track.Start + 17),
        new("Bench", Props.Bench, Every: 66, Jitter: 8, X: 18.6f, Sides: RowSides.Alternate, From: Track.Start + 28),
        new("Shop", Props.ShopFront, Every: 11, Jitter: 0.5f, X: 22f, Scale: 1, ScaleJitter: 0.25f, From: Track.Start, To: ShopsEnd),
        new("Building", Props.Building, Every: 13, Jitter: 2, X: 31f, XJitter: 3, Scale: 1.6f, ScaleJitter: 0.6f, From: Track.Start),
        new("Tower", Props.Tower, Every: 7, X: 0, XJitter: 90, Sides: RowSides.Centre, Scale: 2.2f, ScaleJitter: 0.7f, From: SkylineFrom, To: SkylineTo),
    ]);

    public static readonly Dressing Beach = new("BeachStage", 0xbeac4, BeachPalette.Sky, BeachPalette.Ground,
    [
        new("Plank", Props.Plank, Every: 1.05f, From: Track.Start, To: MarksEnd, Length: 0.9f),
        new("OuterWalk", Props.OuterWalk, Every: 560, X: 12.45f, From: Track.Start - 20, To: Track.End + 100, Length: 560),
        new("Shore", Props.Shore, Every: 560, X: 23f, Sides: RowSides.Right, From: Track.Start - 20, To: Track.End + 200, Length: 560),
        new("Wave", Props.Wave, Every: 5, Jitter: 2, X: 27, XJitter: 40, Sides: RowSides.Right, Scale: 1, ScaleJitter: 0.5f, From: Track.Start, To: Track.End + 100),
        new("Buoy", Props.Buoy, Every: 35, Jitter: 10, X: 34, XJitter: 20, Sides: RowSides.Right),
        new("Palm", Props.Palm, Every: 12, Jitter: 4, X: 21.5f, XJitter: 8, Sides: RowSides.Left, Scale: 1.1f, ScaleJitter: 0.25f),
        new("PalmBySea", Props.Palm, Every: 27, Jitter: 6, X: 21.2f, XJitter: 0.5f, Sides: RowSides.Right, Scale: 1.05f, ScaleJitter: 0.2f, From: Track.Start + 9),
        new("Umbrella", Props.Umbrella, Every: 14, Jitter: 5, X: 23, XJitter: 10, Sides: RowSides.Left, Scale: 1, ScaleJitter: 0.15f, From: Track.Start + 4),
        new("UmbrellaBySea", Props.Umbrella, Every: 31, Jitter: 6, X: 20.6f, Sides: RowSides.Right, From: Track.Start + 20),
        new("Towel", Props.Towel, Every: 8, Jitter: 3, X: 19, XJitter: 12, Sides: RowSides.Left),
        new("SandCastle", Props.SandCastle, Every: 43, Jitter: 9, X: 27, XJitter: 6, Sides: RowSides.Left, From: Track.Start + 15),
        new("Lifeguard", Props.LifeguardTower, Every: 150, Jitter: 10, X: 29, Sides: RowSides.Left, From: Track.Start + 70),
        new("Dune", Props.Dune, Every: 22, Jitter: 6, X: 44, XJitter: 12, Sides: RowSides.Left, Scale: 1, ScaleJitter: 0.4f),
        new("Island", Props.Island, Every: 40, X: 0, XJitter: 120, Sides: RowSides.Centre, Scale: 2.5f, ScaleJitter: 1f, From: SkylineFrom + 60, To: SkylineTo + 60),
    ], LandRight: 8.2f);

    public static readonly Dressing Club = new("ClubStage", 0xc1b, ClubPalette.Sky, ClubPalette.Ground,
    [
        new("TileRow", Props.TileRow, Every: 2.75f, From: Track.Start, To: MarksEnd, Length: 2.75f),
        new("Glow", Props.GlowStrip, Every: 540, X: 12.1f, From: Track.Start, To: Track.End, Length: 540),
        new("Wall", Props.NeonWall, Every: 20, X: 28.6f, From: Track.Start, To: Track.End + 20, Length: 20),
        new("Column", Props.NeonColumn, Every: 12, Jitter: 2, X: 19, XJitter: 1.5f, Scale: 1, ScaleJitter: 0.3f, From: Track.Start + 4),
        new("Speakers", Props.SpeakerStack, Every: 26, Jitter: 4, X: 22.5f, Scale: 1, ScaleJitter: 0.3f, From: Track.Start + 12),
        new("TrussArch", Props.TrussArch, Every: 30, From: Track.Start + 20, To: Track.FinishZ),
        new("Booth", Props.DjBooth, Every: 100, Sides: RowSides.Centre, From: Track.EndZ + 17, To: Track.EndZ + 18),
    ]);

    public static IReadOnlyList<Dressing> All => [Street, Beach, Club];
}
