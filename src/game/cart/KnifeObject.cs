using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>
/// A knife on a rope of hinged links that hangs from the knife belt behind the player. A saw
/// cuts every hinge and the links and knife fall free; <see cref="CreateKnife"/> hangs it again.
/// </summary>
public sealed class KnifeObject : Component
{
    /// <summary>Links joined from body 1 to this body by <see cref="CreateKnife"/>.</summary>
    const int LastJoinedLink = 13;
    static readonly Vector3 BehindPlayer = new(0, 1.8f, -2);
    static readonly Vector3 KnifePose = new(0, 90, 0);

    /// <summary>The top link; its hinge hangs from the knife belt.</summary>
    public Transform? ropeHingeJoint;
    /// <summary>The rope links from the top, the knife last; at least 14.</summary>
    public Rigidbody?[] rigidbodies = [];
    /// <summary>Local y offset of every link but the first in the rest pose.</summary>
    public float ropeLength = 0.001f;

    public override void OnDisable() => CuttingJoint();

    /// <summary>Builds the rope again and hangs it, knife and all, from the shared manager's knife belt.</summary>
    public void CreateKnife()
    {
        PlayerManager? manager = PlayerManager.instance;
        if (manager == null || manager.player == null)
        {
            Log.Warning("KnifeObject: no player to hang the knife behind.");
            return;
        }
        for (int i = 0; i < rigidbodies.Length - 1; i++)
        {
            Rigidbody? body = rigidbodies[i];
            if (body == null) continue;
            HingeJoint? hinge = body.GetComponent<HingeJoint>();
            if (hinge != null) hinge.ConnectedBody = null;
            else body.GameObject.AddComponent<HingeJoint>();
        }
        Transform player = manager.player;
        Transform.LocalEulerAngles = new Vector3(0, player.EulerAngles.Y - 90, 0);
        Transform.Position = player.Position + BehindPlayer;
        InitKnife();
        if (ropeHingeJoint != null) ropeHingeJoint.LocalEulerAngles = Vector3.Zero;
        for (int k = Math.Min(LastJoinedLink, rigidbodies.Length - 1); k >= 1; k--)
        {
            HingeJoint? hinge = rigidbodies[k]?.GetComponent<HingeJoint>();
            if (hinge != null) hinge.ConnectedBody = rigidbodies[k - 1];
        }
        HingeJoint? top = ropeHingeJoint?.GameObject.GetComponent<HingeJoint>();
        if (top != null) top.ConnectedBody = manager.knifeBelt;
    }

    /// <summary>Puts every link and the knife back into the rest pose, without spin.</summary>
    public void InitKnife()
    {
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            Rigidbody? body = rigidbodies[i];
            if (body == null) continue;
            body.AngularVelocity = Vector3.Zero;
            Transform t = body.Transform;
            if (i == rigidbodies.Length - 1)
            {
                t.LocalEulerAngles = KnifePose;
                t.LocalPosition = Vector3.Zero;
            }
            else
            {
                t.LocalPosition = i == 0 ? Vector3.Zero : new Vector3(0, ropeLength, 0);
                t.LocalEulerAngles = Vector3.Zero;
            }
        }
    }

    /// <summary>Removes every hinge of the rope: the links and the knife fall free.</summary>
    public void CuttingJoint()
    {
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            Rigidbody? body = rigidbodies[i];
            HingeJoint? hinge = body?.GetComponent<HingeJoint>();
            if (hinge != null) Destroy(hinge);
        }
    }
}
