using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// One flower sticker of the finale: thrown off a follower toward a point of the target field, it
/// spins away and stops when it lands past its aim point or on an "Award" collider.
/// </summary>
public sealed class StickerBomb : Component
{
    const float ThrowImpulse = 30f;

    /// <summary>A child switched off when the sticker is parked.</summary>
    public GameObject? sticker;
    /// <summary>The aim point.</summary>
    public Vector3 pos;
    public ParticleSystem? particle;
    /// <summary>Template of this flower's own material.</summary>
    public Material? thisMaterial;
    /// <summary>In flight.</summary>
    public bool isShoot;
    /// <summary>The flower's renderer, recoloured per throw.</summary>
    public MeshRenderer? flowerMaterial;
    /// <summary>The three colour choices.</summary>
    public Material?[] colors = new Material?[3];
    public Rigidbody? a;
    // Held for the scene; no operation reads them.
    public MeshRenderer? meshRenderer;
    public Renderer? sprite;

    Vector3 direction;

    public Vector3 Direction => direction;

    public override void Awake()
    {
        // Each flower gets its own material once, so recolouring one leaves the others alone.
        if (flowerMaterial != null && thisMaterial != null) flowerMaterial.Material = new Material(thisMaterial);
    }

    /// <summary>Launches the sticker toward <paramref name="p"/> with a random colour and spin.</summary>
    public void ThrowFlower(Vector3 p)
    {
        isShoot = true;
        Audio.Play("sticker");
        Material? colour = colors.Length > 0 ? colors[Random.Range(0, Math.Min(3, colors.Length))] : null;
        if (colour != null && flowerMaterial != null) flowerMaterial.Material.CopyPropertiesFrom(colour);
        SetSticker(p);
        if (a == null) return;
        a.AddForce(direction * ThrowImpulse, ForceMode.Impulse);
        int t1 = Random.Range(2, 20);
        int t2 = Random.Range(4, 25);
        int t3 = Random.Range(8, 30);
        a.AddTorque(new Vector3(t1, t2, t3), ForceMode.Impulse);
    }

    public void SetPosRot(Vector3 p, Quaternion r)
    {
        Transform.Position = p;
        Transform.Rotation = r;
    }

    /// <summary>Aims at <paramref name="p"/> without launching.</summary>
    public void SetSticker(Vector3 p)
    {
        pos = p;
        Vector3 d = p - Transform.Position;
        direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    public override void Update()
    {
        // Flown past the aim point along the track: drop straight down from here.
        if (!isShoot || !(pos.Z < Transform.Position.Z)) return;
        isShoot = false;
        Stop(new Vector3(0, -1, 0));
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Award")) return;
        Log.Info("Award");
        isShoot = false;
        Stop(Vector3.Zero);
    }

    void Stop(Vector3 velocity)
    {
        if (a == null) return;
        a.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        a.Velocity = velocity;
    }

    public override void OnDisable()
    {
        isShoot = false;
        particle?.Stop();
        if (a != null)
        {
            a.Velocity = Vector3.Zero;
            a.Constraints = RigidbodyConstraints.None;
        }
        pos = Vector3.Zero;
        sticker?.SetActive(false);
    }
}
