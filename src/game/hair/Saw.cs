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
    CutHairPool? pieces;

    /// <summary>Cut pieces built with the saw; more are built only for cuts closer together than a piece's life.</summary>
    const int PreparedPieces = 2;

    /// <summary>The saw's cut pieces, waiting or out (null until its first run or first cut).</summary>
    public CutHairPool? Pieces => pieces;

    /// <summary>True while moving toward +x.</summary>
    public bool MovingRight => dir;

    public override void Start()
    {
        if (cutHair != null) Pool(cutHair);
    }

    // Built with the saw's first run, or with its first cut where that comes first.
    CutHairPool Pool(Prefab template) => pieces ??= new CutHairPool(Engine, template, PreparedPieces);

    public override void Update()
    {
        pieces?.Settle();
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
        RunSignals.Of(Engine).RaiseHairCut(new Vector3(at.X, 0.6f, at.Z));
        Engine.Haptics.Play(HapticKind.Heavy);
        Audio.Play("cut");
    }

    /// <summary>
    /// Drops a cut-hair piece at <paramref name="position"/>, unturned; it is gone a second later.
    /// The piece comes from the saw's pool and goes back to it inactive, as a copy would be destroyed.
    /// </summary>
    public void InstantiateCutHair(Vector3 position)
    {
        if (cutHair == null) return;
        GameObject piece = Pool(cutHair).Take(position);
        Engine.Deactivate(piece, 1f);
    }
}
