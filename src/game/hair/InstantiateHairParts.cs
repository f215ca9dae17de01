using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// Builds a hanging hair out of separate pieces behind a head, one piece at a time: Q places the
/// next piece, W takes the last one away (desktop keys for assembling and testing a piece-built hair).
/// </summary>
public sealed class InstantiateHairParts : Component
{
    /// <summary>The pieces in hanging order, first at the head; each has a body and a hinge.</summary>
    public GameObject?[] hairParts = [];
    public Transform? head;
    /// <summary>Pieces placed, which is also the index of the next one.</summary>
    public int partIndex;
    public List<GameObject> hair = new();
    float step = 1.26f;
    Vector3 pos;
    Vector3 rot;

    /// <summary>Length of one piece.</summary>
    public float Step => step;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Q)) AddHairParts();
        if (Input.GetKeyDown(Key.W)) RemoveHairParts();
    }

    /// <summary>Hangs the next piece below the previous one (or behind the head) and joins it there.</summary>
    public void AddHairParts()
    {
        int n = partIndex;
        if (n >= hairParts.Length || hairParts[n] == null)
        {
            Log.Warning($"InstantiateHairParts on {Name}: every hair piece is already placed ({n}).");
            return;
        }
        GameObject piece = hairParts[n]!;
        HingeJoint? hinge = piece.GetComponent<HingeJoint>();
        JointLimits limits = hinge?.Limits ?? default;
        if (n > 0)
        {
            Transform previous = hairParts[n - 1]!.Transform;
            pos = previous.Position - previous.Up * (step / 2);
            rot = previous.EulerAngles;
            limits.Min = -5;
            limits.Max = 5;
        }
        else
        {
            if (head == null)
            {
                Log.Warning($"InstantiateHairParts on {Name}: no head to hang the first piece from.");
                return;
            }
            pos = head.Position - head.Forward * (step / 2);
            rot = head.EulerAngles + new Vector3(90, 0, 0);
            limits.Min = -10;
            limits.Max = 10;
        }
        piece.Transform.Position = pos;
        piece.Transform.EulerAngles = rot;
        hair.Add(piece);
        if (hinge != null)
        {
            hinge.Limits = limits;
            hinge.ConnectedBody = n > 0 ? hair[n - 1].GetComponent<Rigidbody>() : GetComponent<Rigidbody>();
        }
        piece.SetActive(true);
        partIndex++;
    }

    /// <summary>Takes the last placed piece away.</summary>
    public void RemoveHairParts()
    {
        if (partIndex <= 0 || hair.Count == 0)
        {
            Log.Warning($"InstantiateHairParts on {Name}: no hair piece is placed.");
            return;
        }
        hairParts[partIndex - 1]?.SetActive(false);
        hair.RemoveAt(hair.Count - 1);
        partIndex--;
    }
}
