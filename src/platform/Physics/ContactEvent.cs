using System.Numerics;

namespace TressRun.Platform;

internal enum ContactKind { TriggerEnter, TriggerExit, Collision }

/// <summary>A contact found in a physics step, held until the step delivers its hooks.</summary>
internal readonly struct ContactEvent
{
    public ContactEvent(ContactKind kind, Collider a, Collider b, Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
    {
        Kind = kind; A = a; B = b; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    public readonly ContactKind Kind;
    public readonly Collider A, B;
    public readonly Vector3 Point, Normal, RelativeVelocity;
}
