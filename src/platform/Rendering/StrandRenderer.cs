namespace TressRun.Platform;

/// <summary>
/// A hair strand: a tapered tube through a chain of bones. Slot i is the piece from bone i to
/// bone i + 1 and draws with material i; a piece whose material is invisible is not drawn.
/// </summary>
public sealed class StrandRenderer : Renderer
{
    public Transform[] Bones { get; set; } = [];
    public Material[] Materials { get; set; } = [];
    public float RootRadius { get; set; } = 0.12f;
    public float TipRadius { get; set; } = 0.02f;
    /// <summary>
    /// The tube's radius at each bone. When it holds one entry per bone it replaces the linear
    /// root-to-tip taper, so a strand can taper to its last shown piece; otherwise it is ignored.
    /// </summary>
    public float[] Radii { get; set; } = [];
    /// <summary>Sides of the tube's cross-section.</summary>
    public int Sides { get; set; } = 6;
    /// <summary>
    /// When above 0, no piece is drawn longer than this: a bone that has drifted further from the one
    /// before it (a chain stretched by a hard tug) is drawn at this distance along the same direction,
    /// so the strand keeps its length on screen.
    /// </summary>
    public float MaxPieceLength { get; set; }
    /// <summary>The tube never dips below this world height (it lies along the ground instead).</summary>
    public float FloorY { get; set; } = float.NegativeInfinity;
    /// <summary>
    /// When set and <see cref="OutlineWidth"/> is above 0, a rim in this material's colour drawn
    /// round the tube, <see cref="OutlineWidth"/> wide, so the strand reads over any ground.
    /// </summary>
    public Material? Outline { get; set; }
    public float OutlineWidth { get; set; }
    /// <summary>
    /// When above 0 (with a rim), a dark edge <see cref="EdgeWidth"/> wide outside the rim, in
    /// <see cref="EdgeColor"/>: the light rim reads over dark ground, the edge over light ground
    /// (a zebra crossing's white), so the strand's silhouette contrasts with both.
    /// </summary>
    public float EdgeWidth { get; set; }
    public Color EdgeColor { get; set; } = Color.Black;

    internal override void Track(RenderRegistry r, bool live) => RenderRegistry.Track(r.Strands, this, live);
}
