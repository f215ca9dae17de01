using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// The cut-hair pieces of one saw, built ahead from its template and used again: a piece taken is
/// placed and activated as a fresh copy would be, and "destroyed" it goes inactive, back into the
/// pool. Only when every piece is out (cuts closer together than a piece's life) is another built.
/// </summary>
public sealed class CutHairPool
{
    struct Piece
    {
        public GameObject Object;
        public Rigidbody? Body;
        public Vector3 Velocity, Spin, BuiltPosition;
        public Quaternion BuiltRotation;
        // Put back to the template's pose since it last went.
        public bool Settled;
    }

    readonly List<Piece> pieces = new();
    readonly Prefab template;
    readonly Engine engine;

    public CutHairPool(Engine engine, Prefab template, int prepared)
    {
        this.engine = engine;
        this.template = template;
        for (int i = 0; i < prepared; i++) Add();
    }

    /// <summary>Pieces built so far, out or waiting.</summary>
    public int Count => pieces.Count;

    /// <summary>Places a waiting piece (or a new one) at <paramref name="position"/>, unturned, and activates it.</summary>
    public GameObject Take(Vector3 position)
    {
        int index = -1;
        for (int i = 0; i < pieces.Count; i++)
            if (!pieces[i].Object.ActiveSelf && !pieces[i].Object.IsDestroyed) { index = i; break; }
        if (index < 0) index = Add();
        Piece p = pieces[index];
        Transform t = p.Object.Transform;
        t.Position = position;
        t.Rotation = Quaternion.Identity;
        // A body keeps its velocities while inactive; a fresh copy starts with the template's.
        if (p.Body != null)
        {
            p.Body.Velocity = p.Velocity;
            p.Body.AngularVelocity = p.Spin;
        }
        p.Settled = false;
        pieces[index] = p;
        p.Object.SetActive(true);
        return p.Object;
    }

    /// <summary>
    /// Puts the pieces that went since the last call back to the pose the template builds. Called
    /// between physics steps: a piece dropped in a step is then drawn in that frame as a fresh copy
    /// is, blended from that pose, not from where it last lay.
    /// </summary>
    public void Settle()
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            Piece p = pieces[i];
            if (p.Settled || p.Object.ActiveSelf) continue;
            p.Object.Transform.LocalPosition = p.BuiltPosition;
            p.Object.Transform.LocalRotation = p.BuiltRotation;
            p.Settled = true;
            pieces[i] = p;
        }
    }

    int Add()
    {
        GameObject go = engine.InstantiateInactive(template);
        Rigidbody? body = go.GetComponent<Rigidbody>();
        // Its body and shape are set aside while it waits, so a drop builds nothing.
        if (body != null) body.KeepBodyWhileInactive = true;
        pieces.Add(new Piece
        {
            Object = go,
            Body = body,
            Velocity = body?.Velocity ?? Vector3.Zero,
            Spin = body?.AngularVelocity ?? Vector3.Zero,
            BuiltPosition = go.Transform.LocalPosition,
            BuiltRotation = go.Transform.LocalRotation,
            Settled = true,
        });
        return pieces.Count - 1;
    }
}
