using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// A saw sliding across the track between two world x bounds. A shown hair segment from the fifth
/// on that touches it cuts every strand back to that segment and drops a cut-hair piece.
/// </summary>
public sealed class Saw : Component
{
    /// <summary>Segments below this index are never cut.</summary>
    public const int FirstCuttable = 4;

    public Prefab? cutHair;
    public ParticleSystem? sawParticlel;
    /// <summary>Left bound of travel, world x.</summary>
    public float min;
    /// <summary>Right bound of travel, world x.</summary>
    public float max;
    /// <summary>Units per second.</summary>
    public float speed;
    bool dir;

    /// <summary>True while moving toward +x.</summary>
    public bool MovingRight => dir;

    public override void Update()
    {
        Vector3 p = Transform.Position;
        // The bound is tested after the move, so the saw may pass it by one frame's travel.
        if (dir)
        {
            p.X += speed * Time.DeltaTime;
            Transform.Position = p;
            if (p.X >= max) dir = false;
        }
        else
        {
            p.X -= speed * Time.DeltaTime;
            Transform.Position = p;
            if (p.X <= min) dir = true;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("hair")) return;
        HairParts? part = other.GetComponent<HairParts>();
        if (part == null || part.index < FirstCuttable || !part.On) return;
        sawParticlel?.Play();
        HairManager.instance?.ShortenHair(part.index);
        LevelRecorder.Tally(Engine)?.Cut();
        Vector3 at = other.Transform.Position;
        InstantiateCutHair(new Vector3(at.X, 0.6f, at.Z));
        Engine.Haptics.Play(HapticKind.Heavy);
        Audio.Play("cut");
    }

    /// <summary>Drops a cut-hair piece at <paramref name="position"/>; it is gone a second later.</summary>
    public void InstantiateCutHair(Vector3 position)
    {
        if (cutHair == null) return;
        GameObject piece = Instantiate(cutHair, position, Quaternion.Identity);
        Destroy(piece, 1f);
    }
}
