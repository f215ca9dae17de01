using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// Keeps a rival's ponytail off the physics solve while it is too far from the drawing camera for
/// its swing to show. Asleep, its pieces ride her head as they hang (held kinematic, their hinges out
/// of the solve); within <see cref="wakeDistance"/> they swing again, from rest. After she is placed
/// the hair swings for <see cref="settleSeconds"/> first, so that it is held as gravity leaves it.
/// </summary>
public sealed class RivalHairSleep : Component
{
    public EnemyHair? hair;
    /// <summary>Nearer than this to the camera (world units; where the fog begins) the hair is solved.</summary>
    public float wakeDistance = 60f;
    /// <summary>Seconds the hair swings after being switched on before it may be held.</summary>
    public float settleSeconds = 2f;

    float sinceEnabled;
    bool asleep;

    public bool Asleep => asleep;

    public override void OnEnable()
    {
        sinceEnabled = 0f;
        SetAsleep(false);
    }

    public override void FixedUpdate()
    {
        if (hair == null) return;
        sinceEnabled += Time.FixedDeltaTime;
        Camera? camera = Engine.Render.ActiveCamera;
        bool far = camera != null && Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) > wakeDistance * wakeDistance;
        SetAsleep(far && sinceEnabled >= settleSeconds);
    }

    void SetAsleep(bool value)
    {
        if (hair == null || value == asleep) return;
        asleep = value;
        foreach (Transform? piece in hair.hairParts)
        {
            if (piece == null) continue;
            if (piece.GameObject.GetComponent<HingeJoint>() is HingeJoint hinge) hinge.Solved = !value;
            // A held body keeps no speed, so the hair wakes from rest where it hangs.
            if (piece.GameObject.GetComponent<Rigidbody>() is Rigidbody body) body.IsKinematic = value;
        }
    }
}
