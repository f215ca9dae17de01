using System.Numerics;
using TressRun.Platform;

namespace TressRun.Desktop;

/// <summary>
/// The tube of one hair strand as one mesh: each piece (bone i to bone i + 1) has its own two
/// rings, so a piece can take its own colour or vanish (its vertices collapse to a point) without
/// touching its neighbours. The topology is fixed for a bone count; each frame only positions,
/// normals and, when a material changed, colours are rewritten.
/// </summary>
public sealed class StrandGeometry
{
    public StrandGeometry(StrandRenderer renderer)
    {
        Renderer = renderer;
        Allocate();
    }

    public StrandRenderer Renderer { get; }
    public int Pieces { get; private set; }
    public int Sides { get; private set; }
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    /// <summary>RGBA bytes packed little-endian (r in the low byte), one per vertex.</summary>
    public uint[] Colors { get; private set; } = [];
    public ushort[] Indices { get; private set; } = [];
    /// <summary>Bumped when the topology changes: the GPU mesh must be rebuilt.</summary>
    public int TopologyVersion { get; private set; }
    public bool ColorsChanged { get; private set; }
    /// <summary>Pieces drawn this frame.</summary>
    public int VisiblePieces { get; private set; }
    public Vector4 Extra { get; private set; }
    public bool AnyTransparent { get; private set; }

    uint[] pieceColor = [];
    Vector3[] ringCentre = [];
    Vector3[] ringDir = [];
    Vector3[] ringSide = [];
    // Cosine and sine of each side's angle around the ring, made with the topology.
    float[] sideCos = [], sideSin = [];
    // How far each side's colour is lifted toward the sheen: most on side 0, which faces up and back.
    float[] sideSheen = [];

    /// <summary>
    /// The ring's side 0 faces this way (up and back, toward the camera that follows her): the
    /// sheen along the strand stays where the light and the eye meet it, however the strand swings.
    /// </summary>
    static readonly Vector3 SheenFacing = Vector3.Normalize(new Vector3(0, 1f, -0.8f));
    /// <summary>The sheen's share of a side that faces <see cref="SheenFacing"/> squarely.</summary>
    const float SheenStrength = 0.6f;
    static readonly Vector3 SheenTint = new(1f, 0.97f, 0.88f);

    public int VertexCount => Pieces * Sides * 2;

    void Allocate()
    {
        Pieces = Math.Max(0, Renderer.Bones.Length - 1);
        Sides = Math.Clamp(Renderer.Sides, 3, 16);
        int verts = Pieces * Sides * 2;
        Positions = new Vector3[verts];
        Normals = new Vector3[verts];
        Colors = new uint[verts];
        pieceColor = new uint[Pieces];
        ringCentre = new Vector3[Pieces + 1];
        ringDir = new Vector3[Pieces + 1];
        ringSide = new Vector3[Pieces + 1];
        Indices = new ushort[Pieces * Sides * 6];
        sideCos = new float[Sides];
        sideSin = new float[Sides];
        sideSheen = new float[Sides];
        for (int s = 0; s < Sides; s++)
        {
            float a = 2 * MathF.PI * s / Sides;
            sideCos[s] = MathF.Cos(a);
            sideSin[s] = MathF.Sin(a);
            // A narrow band: full on side 0, gone a quarter of the way round.
            float c = MathF.Max(0, sideCos[s]);
            sideSheen[s] = SheenStrength * c * c * c;
        }
        int k = 0;
        for (int p = 0; p < Pieces; p++)
        {
            int ring0 = p * Sides * 2, ring1 = ring0 + Sides;
            for (int s = 0; s < Sides; s++)
            {
                int s1 = (s + 1) % Sides;
                // (b − a) × (c − a) points into the tube: seen from outside that winds
                // counter-clockwise on screen in the left-handed view (see MeshData).
                Indices[k++] = (ushort)(ring0 + s);
                Indices[k++] = (ushort)(ring1 + s1);
                Indices[k++] = (ushort)(ring0 + s1);
                Indices[k++] = (ushort)(ring0 + s);
                Indices[k++] = (ushort)(ring1 + s);
                Indices[k++] = (ushort)(ring1 + s1);
            }
        }
        Array.Fill(pieceColor, 0u);
        TopologyVersion++;
    }

    /// <summary>Rebuilds the vertices from the bones and materials.</summary>
    public void Update()
    {
        if (Renderer.Bones.Length - 1 != Pieces || Math.Clamp(Renderer.Sides, 3, 16) != Sides) Allocate();
        Transform[] bones = Renderer.Bones;
        Material[] mats = Renderer.Materials;
        int n = Pieces + 1;
        for (int i = 0; i < n; i++) ringCentre[i] = bones[i] != null ? bones[i].DrawnPosition : (i > 0 ? ringCentre[i - 1] : Vector3.Zero);
        KeepLength(Renderer.MaxPieceLength);
        float[] radii = Renderer.Radii.Length == n ? Renderer.Radii : [];
        float root = Renderer.RootRadius, tip = Renderer.TipRadius;
        if (!float.IsNegativeInfinity(Renderer.FloorY))
            for (int i = 0; i < n; i++)
            {
                float lowest = Renderer.FloorY + RadiusAt(radii, i, root, tip);
                if (ringCentre[i].Y < lowest) ringCentre[i].Y = lowest;
            }
        for (int i = 0; i < n; i++)
        {
            Vector3 before = i > 0 ? ringCentre[i] - ringCentre[i - 1] : Vector3.Zero;
            Vector3 after = i < n - 1 ? ringCentre[i + 1] - ringCentre[i] : Vector3.Zero;
            Vector3 d = SafeNormal(before) + SafeNormal(after);
            ringDir[i] = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : (i > 0 ? ringDir[i - 1] : -Vector3.UnitY);
        }
        // Each ring turns its side 0 toward the sheen's facing; where the strand itself points that
        // way, the side vector carried down from the ring before (parallel transport) serves.
        Vector3 side = Vector3.Cross(ringDir[0], MathF.Abs(ringDir[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        for (int i = 0; i < n; i++)
        {
            Vector3 dir = ringDir[i];
            Vector3 facing = SheenFacing - Vector3.Dot(SheenFacing, dir) * dir;
            if (facing.LengthSquared() > 0.04f) side = facing;
            else side -= Vector3.Dot(side, dir) * dir;
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            side = Vector3.Normalize(side);
            ringSide[i] = side;
        }

        ColorsChanged = false;
        VisiblePieces = 0;
        AnyTransparent = false;
        Extra = Vector4.Zero;
        bool extraSet = false;
        for (int p = 0; p < Pieces; p++)
        {
            Material? m = p < mats.Length ? mats[p] : (mats.Length > 0 ? mats[^1] : null);
            int v0 = p * Sides * 2;
            bool hidden = m == null || m.IsInvisible || bones[p] == null || bones[p + 1] == null;
            if (hidden)
            {
                Vector3 c = ringCentre[p];
                for (int k = 0; k < Sides * 2; k++) { Positions[v0 + k] = c; Normals[v0 + k] = Vector3.UnitY; }
                continue;
            }
            VisiblePieces++;
            if (!extraSet) { Extra = RenderList.ExtraOf(m!); extraSet = true; }
            if (m!.IsTransparent && m.Color.A < 0.999f) AnyTransparent = true;
            uint packed = Pack(m.Color);
            if (packed != pieceColor[p])
            {
                pieceColor[p] = packed;
                ColorsChanged = true;
                for (int k = 0; k < Sides; k++)
                {
                    uint c = Sheen(m.Color, sideSheen[k]);
                    Colors[v0 + k] = c;
                    Colors[v0 + Sides + k] = c;
                }
            }
            for (int r = 0; r < 2; r++)
            {
                int bi = p + r;
                float radius = RadiusAt(radii, bi, root, tip);
                Vector3 dir = ringDir[bi], u = ringSide[bi], w = Vector3.Cross(dir, u);
                for (int s = 0; s < Sides; s++)
                {
                    Vector3 outward = u * sideCos[s] + w * sideSin[s];
                    Positions[v0 + r * Sides + s] = ringCentre[bi] + outward * radius;
                    Normals[v0 + r * Sides + s] = outward;
                }
            }
        }
    }

    /// <summary>The tube's radius at bone <paramref name="bone"/>: the per-bone radius when given (hair thins to its shown tip), else the linear taper.</summary>
    float RadiusAt(float[] radii, int bone, float root, float tip)
    {
        if (radii.Length > 0) return radii[bone];
        float t = Pieces > 0 ? (float)bone / Pieces : 0;
        return root + (tip - root) * t;
    }

    /// <summary>Walks from the root and pulls each ring centre in to at most <paramref name="max"/> from the one before.</summary>
    void KeepLength(float max)
    {
        if (max <= 0) return;
        for (int i = 1; i <= Pieces; i++)
        {
            Vector3 d = ringCentre[i] - ringCentre[i - 1];
            float len2 = d.LengthSquared();
            if (len2 > max * max) ringCentre[i] = ringCentre[i - 1] + d * (max / MathF.Sqrt(len2));
        }
    }

    static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    /// <summary>The colour lifted by <paramref name="lift"/> toward the sheen's tint (alpha kept), packed.</summary>
    static uint Sheen(TressRun.Platform.Color c, float lift) => lift <= 0 ? Pack(c) : Pack(new TressRun.Platform.Color(
        c.R + (SheenTint.X - c.R) * lift, c.G + (SheenTint.Y - c.G) * lift, c.B + (SheenTint.Z - c.B) * lift, c.A));

    public static uint Pack(TressRun.Platform.Color c)
    {
        uint r = (uint)(MathUtil.Clamp01(c.R) * 255f + 0.5f);
        uint g = (uint)(MathUtil.Clamp01(c.G) * 255f + 0.5f);
        uint b = (uint)(MathUtil.Clamp01(c.B) * 255f + 0.5f);
        uint a = (uint)(MathUtil.Clamp01(c.A) * 255f + 0.5f);
        // Never 0, so a fresh piece always counts as a colour change.
        return (r | g << 8 | b << 16 | a << 24) | (a == 0 ? 1u : 0u);
    }
}
