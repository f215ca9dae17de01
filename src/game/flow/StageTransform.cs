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
}

/// <summary>How many objects each pool of the game scene holds; every layout must fit them.</summary>
public readonly record struct LayoutPools(int Men, int Women, int Hair, int Water, int Garbage, int Saws);
