using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>
/// A short-lived piece (a cut lock of hair) that removes itself 1.3 s after it is shown. Pieces are
/// pooled, so "removes" is going inactive, back to the pool; each new showing has its own 1.3 s.
/// </summary>
public sealed class DestoryObject : Component
{
    /// <summary>The four segments of the piece.</summary>
    public Transform[] hair = new Transform[4];

    public const float LifeSeconds = 1.3f;

    public override void OnEnable() => Engine.Deactivate(GameObject, LifeSeconds);

    public void SetSize(float size)
    {
        for (int i = 0; i < hair.Length && i < 4; i++)
            if (hair[i] != null) hair[i].LocalScale = new Vector3(size, 1, 1);
    }
}
