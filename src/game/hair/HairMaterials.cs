using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// One hair strand: its renderer has a material slot per segment, and the strand's length is the
/// run of shown segments from the root, 0 to <see cref="objectIndex"/>. Hidden segments keep their
/// geometry and bones; only their slot turns transparent. Each strand owns its slot materials, so
/// changing one never touches another strand or the shared looks.
/// </summary>
public sealed class HairMaterials : Component
{
    /// <summary>Segments shown at the start of a level.</summary>
    public const int StartLength = 10;

    public StrandRenderer? skinned;
    /// <summary>Look of a hidden segment.</summary>
    public Material? alpaMaterial;
    /// <summary>Look of a segment shown again by lengthening.</summary>
    public Material? originMaterial;
    /// <summary>Segment markers, entry i for segment i, root first.</summary>
    public HairParts?[] hairParts = new HairParts?[41];
    /// <summary>Starting look of each slot.</summary>
    public Material?[] normalmaterials = new Material?[39];
    /// <summary>Index of the last shown segment.</summary>
    public int objectIndex;
    /// <summary>Rest pose of the markers' objects, recorded once when the strand is created.</summary>
    public List<Vector3> hairPartsPos = new();
    public List<Quaternion> hairPartsRot = new();
    public Vector3 myPos;

    /// <summary>The strand's segment count: one per material slot.</summary>
    public int SegmentCount => skinned?.Materials.Length ?? 0;

    public override void Awake()
    {
        myPos = Transform.LocalPosition;
        foreach (HairParts? part in hairParts)
        {
            // Empty entries keep their place so entry i of the pose stays entry i of the markers.
            hairPartsPos.Add(part != null ? part.Transform.LocalPosition : Vector3.Zero);
            hairPartsRot.Add(part != null ? part.Transform.LocalRotation : Quaternion.Identity);
        }
    }

    public override void Start()
    {
        if (skinned == null)
        {
            Log.Error($"HairMaterials on {Name}: no strand renderer set.");
            return;
        }
        Material[] slots = skinned.Materials;
        for (int i = 0; i < slots.Length; i++)
        {
            Material? look = i < normalmaterials.Length ? normalmaterials[i] : null;
            if (look != null) slots[i] = new Material(look);
        }
        Init();
    }

    /// <summary>Sets the strand to its starting length of ten shown segments.</summary>
    public void Init()
    {
        int n = SegmentCount;
        for (int i = StartLength; i < n; i++) SetLook(i, alpaMaterial);
        objectIndex = StartLength - 1;
        for (int i = 0; i < n && i < hairParts.Length; i++)
            hairParts[i]?.OnHair(i <= objectIndex);
        UpdateTaper();
    }

    /// <summary>Shows one more segment; a strand at full length stays as it is.</summary>
    public void Lengthen()
    {
        int n = SegmentCount;
        objectIndex++;
        if (objectIndex > n - 1)
        {
            objectIndex = n - 1;
            return;
        }
        SetLook(objectIndex, originMaterial);
        Part(objectIndex)?.OnHair(true);
        UpdateTaper();
    }

    /// <summary>Hides every shown segment from <paramref name="index"/> to the tip.</summary>
    public void Shorten(int index)
    {
        int n = SegmentCount;
        // Each shown segment at or past the cut hides the current last shown one: shown
        // segments run from the root, so this hides index..objectIndex.
        for (int i = Math.Max(index, 0); i < n; i++)
        {
            HairParts? part = Part(i);
            if (part == null || !part.On) continue;
            SetLook(objectIndex, alpaMaterial);
            part.OnHair(false);
            objectIndex--;
        }
        if (objectIndex < 0) objectIndex = 0;
        UpdateTaper();
    }

    public override void OnDisable() => ResetStrand();

    /// <summary>Back to the rest pose and the starting length (the level's rebuild switches the strand off and on).</summary>
    void ResetStrand()
    {
        Transform.LocalPosition = myPos - new Vector3(0, 0.2f, 0);
        Transform.EulerAngles = new Vector3(-60, 0, 0);
        Stop(GetComponent<Rigidbody>());
        // A cut below the tenth segment left some of the first ten transparent; they are shown
        // again after the reset, so they get their starting look back.
        int n = SegmentCount;
        for (int i = 0; i < StartLength && i < n; i++)
            SetLook(i, i < normalmaterials.Length ? normalmaterials[i] : null);
        Init();
        for (int i = 0; i < hairParts.Length && i < hairPartsPos.Count; i++)
        {
            HairParts? part = hairParts[i];
            if (part == null) continue;
            part.Transform.LocalPosition = hairPartsPos[i];
            part.Transform.LocalRotation = hairPartsRot[i];
            Stop(part.GetComponent<Rigidbody>());
        }
    }

    // The strand starts the level at rest: no drift and no spin carried over from the last run.
    static void Stop(Rigidbody? body)
    {
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Thins the drawn strand toward its last shown piece, so short and long hair both end in a
    /// fine tip. Runs only when the length changes and reuses the renderer's radius array.
    /// </summary>
    void UpdateTaper()
    {
        if (skinned == null || skinned.Bones.Length == 0) return;
        int bones = skinned.Bones.Length;
        if (skinned.Radii.Length != bones) skinned.Radii = new float[bones];
        int shown = 0;
        while (shown < SegmentCount && Part(shown)?.On == true) shown++;
        float root = skinned.RootRadius, tip = skinned.TipRadius;
        for (int b = 0; b < bones; b++)
        {
            float t = shown > 0 ? MathF.Min(1f, b / (float)shown) : 1f;
            skinned.Radii[b] = tip + (root - tip) * (1f - t * t);
        }
    }

    HairParts? Part(int i) => i >= 0 && i < hairParts.Length ? hairParts[i] : null;

    /// <summary>Gives slot <paramref name="slot"/> the look of <paramref name="look"/>, in place.</summary>
    void SetLook(int slot, Material? look)
    {
        if (skinned == null || look == null || slot < 0 || slot >= skinned.Materials.Length) return;
        skinned.Materials[slot].CopyPropertiesFrom(look);
    }
}
