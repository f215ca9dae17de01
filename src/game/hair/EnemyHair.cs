/*
 * Records each hair piece's local pose by its index in hairParts and writes it back by that index,
 * so the array's order must not change after Awake.
 */
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>Keeps the rival's hair pieces in their rest pose: recorded once, restored on every disable.</summary>
public sealed class EnemyHair : Component
{
    public Transform?[] hairParts = [];
    readonly List<Vector3> hairPartsPos = new();
    readonly List<Quaternion> hairPartsRot = new();

    public override void Awake()
    {
        foreach (Transform? piece in hairParts)
        {
            // An empty entry still adds a placeholder: with entry 1 null, entry 2's pose stays at
            // index 2.
            hairPartsPos.Add(piece?.LocalPosition ?? Vector3.Zero);
            hairPartsRot.Add(piece?.LocalRotation ?? Quaternion.Identity);
        }
    }

    public override void OnDisable()
    {
        // Entries beyond the recorded poses are left alone.
        for (int i = 0; i < hairParts.Length && i < hairPartsPos.Count; i++)
        {
            Transform? piece = hairParts[i];
            if (piece == null) continue;
            piece.LocalPosition = hairPartsPos[i];
            piece.LocalRotation = hairPartsRot[i];
            Rigidbody? body = piece.GameObject.GetComponent<Rigidbody>();
            // A body keeps its velocity while inactive, so without this the piece would leave its
            // rest pose once enabled again.
            if (body != null) body.Velocity = Vector3.Zero;
        }
    }
}
