using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// Poses a primitive character from its animator's current state, the way animation clips would:
/// running strides, the roll, the gum stop, nine idle styles, the phone walk-off, fights and dances.
/// Reads the state once a frame and writes a few local rotations; nothing is allocated.
/// </summary>
public sealed class FigurePose : Component
{
    public Animator? animator;
    public Transform? body, armL, armR, legL, legR;
    /// <summary>Phase offset so a crowd does not move in lockstep.</summary>
    public float phase;
    float bodyBaseY = 1f;

    public override void Awake()
    {
        if (body != null) bodyBaseY = body.LocalPosition.Y;
    }

    public override void Update()
    {
        if (animator == null || body == null) return;
        string state = animator.CurrentStateName(0);
        float t = Time.GameTime * 1f + phase;
        float inState = animator.SecondsInState(0);
        float swing = 0, armSwing = 0, lift = 0, bodyPitch = 0, bodyYaw = 0, bodyRoll = 0, lunge = 0;
        float armSideL = 8, armSideR = 8;
        switch (state)
        {
            case "Run":
            case "Walk":
            case "Phone":
                float rate = state == "Run" ? 13f : 8f;
                swing = MathF.Sin(t * rate) * (state == "Run" ? 45f : 25f);
                armSwing = -swing * 0.9f;
                lift = MathF.Abs(MathF.Sin(t * rate)) * 0.08f;
                bodyPitch = state == "Run" ? 10f : 0f;
                // Called away: the right hand goes up to the ear, holding the phone.
                if (state == "Phone") armSideR = 150f;
                break;
            case "Roll":
                // One full twirl about the body's upright axis over the state's length, arms out: the
                // head stays at its height and the hair whips round sideways.
                float turn = MathF.Min(1f, inState / 0.8f);
                bodyYaw = turn * turn * (3f - 2f * turn) * 360f;
                armSideL = armSideR = 75f;
                swing = MathF.Sin(turn * MathF.PI) * 20f;
                lift = MathF.Sin(turn * MathF.PI) * 0.06f;
                break;
            case "Gum":
                armSideL = 60 + MathF.Sin(t * 18f) * 20f;
                armSideR = 60 - MathF.Sin(t * 18f) * 20f;
                bodyPitch = -8f;
                break;
            case "Dance":
            case "EnemyWin":
            case "Win":
                armSideL = 120 + MathF.Sin(t * 7f) * 35f;
                armSideR = 120 - MathF.Sin(t * 7f) * 35f;
                lift = MathF.Abs(MathF.Sin(t * 7f)) * 0.25f;
                bodyYaw = MathF.Sin(t * 3.5f) * 25f;
                swing = MathF.Sin(t * 7f) * 15f;
                break;
            case "Fight":
                // Blows: a lunge at the opponent on each beat, the arms swinging through, a lean into it.
                float blow = MathF.Max(0f, MathF.Sin(t * 10f));
                armSwing = -60f - 80f * blow;
                swing = MathF.Sin(t * 10f) * 18f;
                bodyPitch = 10f + 18f * blow;
                lunge = 0.45f * blow;
                lift = 0.06f * blow;
                break;
            case "ObjectManStun":
            case "Lose":
                bodyPitch = -18f;
                armSideL = armSideR = 40f;
                bodyRoll = MathF.Sin(t * 5f) * 8f;
                break;
            default:
                Idle(animator.GetInteger("Idle"), t, ref swing, ref armSwing, ref armSideL, ref armSideR, ref lift, ref bodyYaw, ref bodyRoll);
                break;
        }
        body.LocalPosition = new Vector3(0, bodyBaseY + lift, lunge);
        body.LocalRotation = MathUtil.Euler(bodyPitch, bodyYaw, bodyRoll);
        if (legL != null) legL.LocalRotation = MathUtil.Euler(swing, 0, 0);
        if (legR != null) legR.LocalRotation = MathUtil.Euler(-swing, 0, 0);
        if (armL != null) armL.LocalRotation = MathUtil.Euler(armSwing, 0, -armSideL);
        if (armR != null) armR.LocalRotation = MathUtil.Euler(-armSwing, 0, armSideR);
    }

    /// <summary>The nine idle styles: plain idlers, a heeler, then flair, hip-hop, step and twerk.</summary>
    static void Idle(int style, float t, ref float swing, ref float armSwing, ref float armSideL, ref float armSideR, ref float lift, ref float bodyYaw, ref float bodyRoll)
    {
        switch (style)
        {
            case 0: armSideL = armSideR = 10 + MathF.Sin(t * 2f) * 3f; break;
            case 1: armSideL = 35; armSideR = 35; armSwing = -30; break;           // hands on hips
            case 2: armSideR = 150 + MathF.Sin(t * 6f) * 20f; break;               // waving
            case 3: bodyRoll = MathF.Sin(t * 2f) * 4f; armSwing = -70; break;      // arms crossed
            case 4: lift = MathF.Abs(MathF.Sin(t * 5f)) * 0.1f; bodyYaw = MathF.Sin(t * 2.5f) * 15f; break;
            case 5: armSideL = armSideR = 90; bodyYaw = t * 240f % 360f; break;    // flair spin
            case 6: swing = MathF.Sin(t * 8f) * 20f; armSwing = MathF.Sin(t * 8f) * 60f; lift = MathF.Abs(MathF.Sin(t * 8f)) * 0.12f; break;
            case 7: swing = MathF.Max(0, MathF.Sin(t * 9f)) * 50f; armSideL = armSideR = 25; break;
            case 8: bodyRoll = MathF.Sin(t * 10f) * 12f; lift = MathF.Abs(MathF.Sin(t * 10f)) * 0.06f; armSideL = armSideR = 30; break;
            default: break;
        }
    }
}
