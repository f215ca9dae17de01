using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>
/// The game camera: follows the character's height and progress at a fixed offset (not its
/// steering), or in the ending mode climbs a number of steps and then drives the character at the
/// finale speed.
/// </summary>
public sealed class CamFollow : Component
{
    public Vector3 camOffset;
    public Vector3 p_EndingOffset;
    public Vector3 r_EndingOffset;
    public Transform? player;
    public bool ending;
    public float PosY;
    public float speed;

    public const float FinaleSpeed = 80f;

    Quaternion followRotation = Quaternion.Identity;
    bool recorded;

    public override void Start()
    {
        camOffset = Transform.Position;
        followRotation = Transform.Rotation;
        recorded = true;
    }

    /// <summary>Enters the ending mode with a climb of <paramref name="step"/> steps.</summary>
    public void EndingCam(int step)
    {
        PosY = Transform.Position.Y + 8 * step;
        speed = 0.1f * step;
        ending = true;
        Slide(false);
    }

    /// <summary>The fixed ending pose.</summary>
    public void SetTransform()
    {
        Transform.Position = p_EndingOffset;
        Transform.EulerAngles = r_EndingOffset;
        Slide(false);
    }

    /// <summary>Back to following with the first-run orientation (a level rebuild calls this).</summary>
    public void ResetFollow()
    {
        ending = false;
        if (recorded) Transform.Rotation = followRotation;
        Slide(true);
    }

    // The ending's climb and pose stand where they are set: the view's sideways slide after her
    // (see Camera.SlideAfter) is for the run only.
    void Slide(bool on)
    {
        if (GameObject.GetComponent<Camera>() is Camera lens) lens.Sliding = on;
    }

    public override void FixedUpdate()
    {
        if (player == null) return;
        Vector3 target = player.Position;
        if (!ending)
        {
            Transform.Position = new Vector3(camOffset.X, target.Y + camOffset.Y, target.Z + camOffset.Z);
            return;
        }
        float y = Transform.Position.Y;
        if (MathF.Abs(y - PosY) < 0.5f)
        {
            TestScript? runner = player.GameObject.GetComponent<TestScript>();
            if (runner != null) runner.speed = FinaleSpeed;
            return;
        }
        Vector3 moved = Transform.Position + Transform.Up * speed;
        // A climb faster than the 0.5 window would pass the goal height; it stops on it instead.
        if (MathF.Sign(PosY - y) != MathF.Sign(PosY - moved.Y)) moved.Y = PosY;
        Transform.Position = new Vector3(0, moved.Y, target.Z + camOffset.Z);
    }
}
