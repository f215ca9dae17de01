using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// The inner friction of one strand's bone chain. Each physics step, from the root to the tip, every
/// bone's velocity is pulled a fraction of the way toward the velocity of the bone before it (the
/// first bone toward its root body's), so a tug or a whip runs down the strand and dies away as it
/// does in hair, instead of the chain ringing and stretching. A bone that sinks below the floor is
/// lifted back gently. The chain's joints keep their springs off; this takes their damping's place.
/// </summary>
public sealed class HairDamper : Component
{
    /// <summary>A root move longer than this in one step is a jump (a reset), not motion.</summary>
    const float JumpDistance = 1f;

    public HairBones? chain;
    /// <summary>Fraction of the velocity difference to the bone before that is taken away each step, 0 to 1.</summary>
    public float damping = 0.35f;
    /// <summary>World height the bones are kept above.</summary>
    public float floorY = 0.1f;
    /// <summary>Upward speed given per unit of depth below <see cref="floorY"/>.</summary>
    public float lift = 10f;

    Vector3 lastRoot;
    bool hasRoot;

    public override void OnEnable() => hasRoot = false;

    public override void FixedUpdate()
    {
        if (chain?.player == null) return;
        float dt = Time.FixedDeltaTime;
        // The root body is moved by code, so its speed is read from how far it went.
        Vector3 root = chain.player.Position;
        Vector3 ahead = Vector3.Zero;
        if (hasRoot && dt > 0 && Vector3.DistanceSquared(root, lastRoot) < JumpDistance * JumpDistance)
            ahead = (root - lastRoot) / dt;
        lastRoot = root;
        hasRoot = true;

        float k = MathUtil.Clamp01(damping);
        Rigidbody?[] bones = chain.bones;
        for (int i = 0; i < bones.Length; i++)
        {
            Rigidbody? bone = bones[i];
            if (bone == null || bone.IsKinematic) continue;
            Vector3 v = bone.Velocity;
            v += (ahead - v) * k;
            float depth = floorY - bone.Position.Y;
            if (depth > 0) v.Y = MathF.Max(v.Y, depth * lift);
            bone.Velocity = v;
            ahead = v;
        }
    }
}
