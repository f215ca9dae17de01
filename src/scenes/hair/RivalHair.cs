using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Scenes.Hair;

/// <summary>
/// The rival woman's hair: a long ponytail of hinged pieces from the back of her head. Her
/// <see cref="EnemyHair"/> puts the pieces back in their rest pose whenever she is switched off;
/// her <see cref="RivalHairSleep"/> holds them still while she is far from the camera.
/// </summary>
public static class RivalHair
{
    public const int Pieces = 7;
    public const float PieceLength = 0.32f;

    public static EnemyHair Build(Transform head)
    {
        GameObject root = head.GameObject.CreateChild("Rival Hair", new Vector3(0, 0.15f, -0.22f));
        var anchor = root.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        anchor.UseGravity = false;

        // A bun where the ponytail is tied.
        var bun = root.CreateChild("Bun").AddComponent<MeshRenderer>();
        bun.Mesh = Mesh.Sphere;
        bun.Material = HairLooks.Hair(HairLooks.RivalHairColor);
        bun.MeshScale = new Vector3(0.34f, 0.3f, 0.3f);

        var pieces = new Transform[Pieces];
        Rigidbody previous = anchor;
        Transform parent = root.Transform;
        for (int i = 0; i < Pieces; i++)
        {
            // Each piece hangs from the end of the one before, leaning back a little more each time.
            GameObject piece = parent.GameObject.CreateChild("Piece " + i, i == 0 ? new Vector3(0, -0.1f, -0.1f) : new Vector3(0, -PieceLength, 0));
            piece.Transform.LocalRotation = MathUtil.Euler(i == 0 ? -20 : 6, 0, 0);
            var look = piece.AddComponent<MeshRenderer>();
            look.Mesh = Mesh.Capsule;
            look.Material = HairLooks.Hair(HairLooks.RivalHairColor);
            float thickness = 0.22f * (1f - 0.09f * i);
            look.MeshScale = new Vector3(thickness, PieceLength * 0.75f, thickness);
            look.MeshOffset = new Vector3(0, -PieceLength / 2, 0);

            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 0.5f;
            body.Drag = 1.5f;
            body.AngularDrag = 1.5f;
            var hinge = piece.AddComponent<HingeJoint>();
            hinge.ConnectedBody = previous;
            hinge.Axis = Vector3.UnitX;
            hinge.UseLimits = true;
            hinge.Limits = new JointLimits(-25, 25);

            pieces[i] = piece.Transform;
            previous = body;
            parent = piece.Transform;
        }
        var hair = root.AddComponent<EnemyHair>();
        hair.hairParts = pieces;
        // Far down the road her ponytail rides her head instead of swinging.
        root.AddComponent<RivalHairSleep>().hair = hair;
        return hair;
    }
}
