using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>A club spotlight that swings about an axis and cycles its colour.</summary>
public sealed class SpotMove : Component
{
    /// <summary>Rotation axis in world space; its sign flips at the swing limit.</summary>
    public Vector3 rot = Vector3.UnitX;
    /// <summary>Swing speed in degrees per second.</summary>
    public float speed = 30f;
    public Material? material;
    /// <summary>The swing pivots about the centre of this renderer.</summary>
    public MeshRenderer? renderer;
    float h;
    float colorSpeed;

    const float SwingLimit = 310f;

    public float Hue => h;

    public override void Start() => colorSpeed = Random.Range(0.4f, 0.9f);

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (h > 1f) h = 0f;
        else h += dt * colorSpeed;
        if (material != null)
        {
            Color c = Color.FromHsv(h, 1f, 1f);
            material.Color = new Color(c.R, c.G, c.B, 0.14f);
        }
        Vector3 e = Transform.EulerAngles;
        if (e.X > SwingLimit)
        {
            rot = -rot;
            Transform.EulerAngles = new Vector3(SwingLimit, e.Y, e.Z);
        }
        // The centre of the drawn cone: its mesh offset in the renderer's space.
        Vector3 pivot = renderer != null ? renderer.Transform.TransformPoint(renderer.MeshOffset) : Transform.Position;
        Transform.RotateAround(pivot, rot, speed * dt);
    }
}
