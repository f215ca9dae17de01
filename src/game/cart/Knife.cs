using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>The blade at the end of the knife rope: slices the fruit it passes through.</summary>
public sealed class Knife : Component
{
    static readonly Vector3 WorldLeft = new(-1, 0, 0);
    static readonly Vector3 WorldRight = new(1, 0, 0);

    /// <summary>Mean strength of the push a sliced half gets.</summary>
    public float force;

    /// <summary>
    /// The way a fruit's halves fly when cut by a blade at <paramref name="bladeX"/>: up and away
    /// from the blade's side, (±1, 0.7, 0) normalised.
    /// </summary>
    public static Vector3 SliceDirection(float bladeX, float fruitX)
    {
        Vector3 side = bladeX - fruitX > 0 ? WorldLeft : WorldRight;
        return Vector3.Normalize(0.7f * Vector3.UnitY - side);
    }

    public override void OnDisable()
    {
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Fruit")) return;
        Fruit? fruit = other.GetComponent<Fruit>();
        if (fruit == null || fruit.isGet) return;
        fruit.Slice(SliceDirection(Transform.Position.X, fruit.Transform.Position.X), force);
    }
}
