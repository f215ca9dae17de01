using System.Numerics;
using TressRun.Game.Crowd;

namespace TressRun.Game.Flow;

/// <summary>
/// One level layout: where the pooled objects of the game scene stand. Entry i of a list goes to
/// entry i of the matching pool of the stage manager. Loaded from content/layouts by <see cref="LayoutLoader"/>.
/// </summary>
public sealed class StageTransform
{
    /// <summary>File the layout came from (for messages).</summary>
    public string Source { get; init; } = "";

    public List<Vector3> objectManPos = new();
    public List<Quaternion> objectManRot = new();
    public List<danceType> type = new();
    public List<Vector3> enemyWoman = new();
    public List<Vector3> shampoo = new();
    public List<Vector3> water = new();
    public List<Vector3> garbage = new();
    public List<Vector3> saw = new();

    // Optional lists, placed by the stage manager after the lists above. A layout without one
    // (null) plays with what the theme's scenery puts there itself; an empty list puts none.

    /// <summary>World positions of the phones, or null for the theme's own.</summary>
    public List<Vector3>? phone;
    /// <summary>World positions of the gum, or null for the theme's own.</summary>
    public List<Vector3>? gum;
    /// <summary>World positions of the shampoo arches over the track, or null for the theme's own.</summary>
    public List<Vector3>? shampooArch;
    /// <summary>The strength (<c>maxManCount</c>) of rival i, or null for the rival pool's own; a shorter list leaves the rest as they are.</summary>
    public List<int>? rivalStrength;
    /// <summary>The names of the set pieces the layout was composed of, in track order (for the designers; the game places nothing by them).</summary>
    public List<string>? setPieces;
}

/// <summary>How many objects each pool of the game scene holds; every layout must fit them.</summary>
public readonly record struct LayoutPools(int Men, int Women, int Hair, int Water, int Garbage, int Saws)
{
    /// <summary>Phones each theme's scenery holds for a layout's list.</summary>
    public int Phones { get; init; } = 8;
    /// <summary>Pieces of gum each theme's scenery holds.</summary>
    public int Gum { get; init; } = 6;
    /// <summary>Shampoo arches each theme's scenery holds.</summary>
    public int Arches { get; init; } = 4;
    /// <summary>The largest strength a layout may give a rival: the men each rival of the pool has.</summary>
    public int RivalMen { get; init; } = 16;
}
