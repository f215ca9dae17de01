using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>
/// A fruit of two halves that a knife splits: the halves fly apart along the cut with random
/// spin. Enabling or disabling the fruit makes it whole again.
/// </summary>
public sealed class Fruit : Component
{
    /// <summary>The two halves, each with a rigid body, at the fruit's origin while whole.</summary>
    public GameObject?[] FruitBody = new GameObject?[2];
    /// <summary>True once sliced or taken by a runner; a taken fruit is not sliced again.</summary>
    public bool isGet;
    /// <summary>Played when the fruit is sliced.</summary>
    public ParticleSystem? particle;

    /// <summary>The four random draws of one slice.</summary>
    public readonly record struct SliceDraw(float Push0, int Push1, int Spin0, int Spin1);

    /// <summary>
    /// Half 0 is pushed along the cut by about <paramref name="force"/> (±5), half 1 by a small
    /// whole number that may be against the cut; each spins about −x by a whole number.
    /// </summary>
    public static SliceDraw Draw(GameRandom random, float force) => new(
        random.Range(force - 5f, force + 5f),
        random.Range(-5, 5),
        random.Range(-110, 120),
        random.Range(-100, 100));

    public override void OnEnable() => InitFruit();
    public override void OnDisable() => InitFruit();

    /// <summary>Puts both halves back at the fruit's origin, at rest, and makes the fruit whole.</summary>
    public void InitFruit()
    {
        for (int i = 0; i < 2; i++)
        {
            GameObject? half = Half(i);
            if (half == null) continue;
            half.Transform.LocalPosition = Vector3.Zero;
            half.Transform.LocalEulerAngles = Vector3.Zero;
            Rigidbody? body = half.GetComponent<Rigidbody>();
            if (body == null) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        isGet = false;
    }

    /// <summary>Splits the fruit: both halves get a push along <paramref name="dir"/> and a spin.</summary>
    public void Slice(Vector3 dir, float force)
    {
        isGet = true;
        SliceDraw d = Draw(Random, force);
        Rigidbody? half0 = Half(0)?.GetComponent<Rigidbody>();
        Rigidbody? half1 = Half(1)?.GetComponent<Rigidbody>();
        half0?.AddForce(dir * d.Push0, ForceMode.Impulse);
        half1?.AddForce(dir * d.Push1, ForceMode.Impulse);
        half0?.AddTorque(-Vector3.UnitX * d.Spin0, ForceMode.Impulse);
        half1?.AddTorque(-Vector3.UnitX * d.Spin1, ForceMode.Impulse);
        particle?.Play();
        Audio.Play("slice");
    }

    GameObject? Half(int i) => FruitBody != null && i < FruitBody.Length ? FruitBody[i] : null;
}
