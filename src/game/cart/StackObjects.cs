using System.Numerics;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>
/// One object of the cart's stack. A wall breaks its joint (never the one that holds the first
/// object to the cart); once broken it is kicked away and pulled down and back.
/// </summary>
public sealed class StackObjects : Component
{
    /// <summary>Extra pull on a broken-off object: 5 down and 3 back.</summary>
    static readonly Vector3 FallDirection = new(0, -5, -3);
    const float KickStrength = 15f;

    /// <summary>The object's place in the stack when it was added; 0 for the object on the cart.</summary>
    public int number;
    public ObjectGravity? gravity;
    /// <summary>Played when the joint breaks; may be absent.</summary>
    public ParticleSystem? particle;
    public MeshRenderer? meshFilter;
    public MeshRenderer? meshRenderer;
    public Rigidbody? rd;
    /// <summary>The looks, in the same order as the manager's.</summary>
    public List<Obj> meshList = new();

    public void SetNumber(int value) => number = value;

    /// <summary>Shows look <paramref name="index"/>; an index without a look leaves the object as it is.</summary>
    public void SetMeshMaterial(int index)
    {
        if (index < 0 || index >= meshList.Count)
        {
            Log.Warning($"StackObjects {Name}: no look {index} to show.");
            return;
        }
        meshList[index].ShowOn(meshFilter, meshRenderer);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Wall")) return;
        FixedJoint? joint = GetComponent<FixedJoint>();
        if (joint == null || number == 0) return;
        joint.BreakForce = 0f;
        Audio.Play("wall");
    }

    public override void OnJointBreak(float breakForce)
    {
        if (gravity != null) gravity.dir = FallDirection;
        // Each axis is −1 or 0, so the kick goes left, down and back, or not at all.
        var kick = new Vector3(Random.Range(-1, 1), Random.Range(-1, 1), Random.Range(-1, 1));
        if (kick != Vector3.Zero) rd?.AddForce(Vector3.Normalize(kick) * KickStrength, ForceMode.Impulse);
        particle?.Play();
    }
}
