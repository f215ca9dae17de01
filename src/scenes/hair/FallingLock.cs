using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Hair;

/// <summary>
/// The drawn lock of a cut-hair piece: a short tube of the hair's own look that drops from the
/// blade's height where the piece was placed, turning over as it falls, and lies curled on the road
/// until the piece goes. Its bones hang on a holder of their own, out of the piece's physics body,
/// so the body's tumble does not swing them; everything is placed from the time since the piece
/// came, nothing is drawn at random.
/// </summary>
public sealed class FallingLock : Component
{
    public const int Bones = 7;
    /// <summary>Length of one piece of the lock.</summary>
    public const float PieceLength = 0.3f;
    const float Gravity = 16f;
    /// <summary>How high the bones lie when the lock is down (its radius).</summary>
    const float Floor = 0.08f;

    /// <summary>Where the lock's top starts, world height: where the blade cut it.</summary>
    public float fromHeight = HazardPrefabs.SawHeight;
    public GameObject? holder;
    public readonly Transform[] bones = new Transform[Bones];

    Vector3 at;
    float age;

    /// <summary>Builds the holder with its bones and the tube drawn through them, inactive until the piece shows.</summary>
    public void Build(Material look, float rootRadius)
    {
        holder = new GameObject("Cut Lock");
        for (int i = 0; i < Bones; i++) bones[i] = holder.CreateChild("Bone " + i).Transform;
        var tube = holder.AddComponent<StrandRenderer>();
        tube.Bones = bones;
        var looks = new Material[Bones - 1];
        for (int i = 0; i < looks.Length; i++) looks[i] = look;
        tube.Materials = looks;
        tube.RootRadius = rootRadius;
        tube.TipRadius = rootRadius * 0.3f;
        tube.Sides = 8;
        tube.FloorY = 0f;
        holder.SetActive(false);
    }

    public override void OnEnable()
    {
        at = Transform.Position;
        age = 0f;
        Pose();
        holder?.SetActive(true);
    }

    public override void OnDisable() => holder?.SetActive(false);

    public override void OnDestroy()
    {
        if (holder != null) Destroy(holder);
    }

    public override void Update()
    {
        age += Time.DeltaTime;
        Pose();
    }

    /// <summary>The lock at its age: the top falls freely while the lock tips from hanging to lying.</summary>
    void Pose()
    {
        float top = MathF.Max(Floor, fromHeight - 0.5f * Gravity * age * age);
        float fallTime = MathF.Sqrt(2f * (fromHeight - Floor) / Gravity);
        float k = MathF.Min(1f, age / fallTime);
        float tip = (15f + 75f * k * k) * MathUtil.Deg2Rad;
        Vector3 p = new(at.X, top, at.Z);
        for (int i = 0; i < Bones; i++)
        {
            bones[i].Position = p;
            // Each piece bends a little further round, so the lock curls like cut hair.
            float curl = i * 0.35f * (0.4f + k);
            var dir = new Vector3(MathF.Sin(curl) * 0.6f, -MathF.Cos(tip), -MathF.Sin(tip) * MathF.Cos(curl * 0.5f));
            p += Vector3.Normalize(dir) * PieceLength;
            if (p.Y < Floor) p.Y = Floor;
        }
    }
}
