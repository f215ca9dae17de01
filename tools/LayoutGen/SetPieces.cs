using System.Numerics;

namespace TressRun.LayoutGen;

/// <summary>What a layout is made of, piece by piece, before it is written out.</summary>
public sealed class LayoutDraft
{
    public readonly List<Vector3> Men = new();
    public readonly List<Vector3> Shampoo = new();
    public readonly List<Vector3> Saws = new();
    public readonly List<Vector3> Phones = new();
    public readonly List<Vector3> Gum = new();
    /// <summary>The names of the set pieces placed, in track order.</summary>
    public readonly List<string> Pieces = new();
    /// <summary>Indices into <see cref="Men"/> of the men of each plain row, which a layout short of room thins first.</summary>
    public readonly List<List<int>> PlainRows = new();
}

/// <summary>
/// The named set pieces levels are composed of. Each fills one stretch of the track from
/// <c>z0</c> to <c>z0 + length</c> and asks the player for a choice: which men to chase, which
/// hazard to brave for them. The first layouts meet each piece alone among plain rows of men and
/// shampoo; later layouts combine them.
/// </summary>
public static class SetPieces
{
    /// <summary>A piece: its name as balance.md lists it, and how it places its props.</summary>
    public sealed record Piece(string Name, Action<LayoutDraft, Random, float, float, int> Place);

    /// <summary>How far behind the gum the gum piece's saw sweeps: within the hair that hangs back from her.</summary>
    const float GantryBehindGum = 1.5f;

    /// <summary>How far off the road's middle a piece may put its lane.</summary>
    const float Lane = 5.5f;

    /// <summary>A group of men waiting across the road, with a shampoo on the way to them.</summary>
    public static readonly Piece MenRow = new("men row", (d, rng, z0, len, men) =>
    {
        float cx = Range(rng, -Lane, Lane);
        d.Shampoo.Add(new Vector3(Round(Range(rng, -Lane, Lane)), 1.2f, Round(z0 + len * 0.25f)));
        Group(d, rng, cx, z0 + len * 0.7f, Math.Max(1, men - 1));
    });

    /// <summary>Men waiting just behind two saws that sweep the road one after the other.</summary>
    public static readonly Piece SawSlalom = new("saw slalom", (d, rng, z0, len, men) =>
    {
        float side = rng.Next(2) == 0 ? -1f : 1f;
        d.Saws.Add(new Vector3(Round(side * 3f), 0, Round(z0 + len * 0.2f)));
        d.Saws.Add(new Vector3(Round(-side * 3f), 0, Round(z0 + len * 0.45f)));
        Group(d, rng, Range(rng, -3f, 3f), z0 + len * 0.75f, men + 1);
    });

    /// <summary>A row of men along one lane with phones standing beside it: steer too wide and the phones take men back.</summary>
    public static readonly Piece PhoneLane = new("phone lane", (d, rng, z0, len, men) =>
    {
        float cx = Range(rng, -Lane, Lane);
        float inward = cx > 0 ? -1f : 1f;
        int n = men + 1;
        for (int i = 0; i < n; i++)
            d.Men.Add(new Vector3(Round(cx + Range(rng, -0.6f, 0.6f)), 0, Round(z0 + len * (0.15f + 0.7f * i / Math.Max(1, n - 1)))));
        d.Phones.Add(new Vector3(Round(cx + inward * 3.4f), 0, Round(z0 + len * 0.35f)));
        d.Phones.Add(new Vector3(Round(cx + inward * 3.4f), 0, Round(z0 + len * 0.75f)));
    });

    /// <summary>
    /// Gum on the road where a saw gantry sweeps, with men beyond: the blade's line lies just behind
    /// the gum, so a stop there holds her hair across the sweeping blade and costs her hair, and with
    /// it the reach for the men beyond. (A blade ahead of the gum never reached her while she stood.)
    /// </summary>
    public static readonly Piece GumGantry = new("gum before a saw gantry", (d, rng, z0, len, men) =>
    {
        float cx = Range(rng, -3.5f, 3.5f);
        d.Gum.Add(new Vector3(Round(cx), 0, Round(z0 + len * 0.3f)));
        d.Saws.Add(new Vector3(Round(cx), 0, Round(z0 + len * 0.3f - GantryBehindGum)));
        Group(d, rng, cx + Range(rng, -1.5f, 1.5f), z0 + len * 0.8f, men);
    });

    /// <summary>A shampoo in the gap between two saws: more hair for the brave.</summary>
    public static readonly Piece ShampooGate = new("shampoo gate", (d, rng, z0, len, men) =>
    {
        float cx = Range(rng, -2f, 2f);
        d.Saws.Add(new Vector3(Round(cx), 0, Round(z0 + len * 0.2f)));
        d.Shampoo.Add(new Vector3(Round(cx), 1.2f, Round(z0 + len * 0.4f)));
        d.Saws.Add(new Vector3(Round(-cx), 0, Round(z0 + len * 0.6f)));
        Group(d, rng, Range(rng, -Lane, Lane), z0 + len * 0.85f, Math.Max(2, men - 1));
    });

    /// <summary>The road splits: a safe lane with a couple of men, and a rich lane with many behind a saw and a phone.</summary>
    public static readonly Piece SplitRoad = new("split road", (d, rng, z0, len, men) =>
    {
        float rich = rng.Next(2) == 0 ? -6f : 6f;
        Group(d, rng, -rich, z0 + len * 0.6f, 2);
        d.Saws.Add(new Vector3(Round(rich), 0, Round(z0 + len * 0.2f)));
        d.Phones.Add(new Vector3(Round(rich * 0.55f), 0, Round(z0 + len * 0.45f)));
        Group(d, rng, rich, z0 + len * 0.7f, men + 3);
    });

    /// <summary>The pieces that ask for a risk, in the order the layouts introduce them.</summary>
    public static readonly Piece[] Risky = [SawSlalom, PhoneLane, GumGantry, ShampooGate, SplitRoad];

    static void Group(LayoutDraft d, Random rng, float cx, float z, int n)
    {
        for (int k = 0; k < n; k++)
        {
            float x = Math.Clamp(cx + Range(rng, -2.2f, 2.2f), -8f, 8f);
            d.Men.Add(new Vector3(Round(x), 0, Round(z + Range(rng, -1.5f, 1.5f))));
        }
    }

    public static float Range(Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    public static float Round(float v) => MathF.Round(v, 2);
}
