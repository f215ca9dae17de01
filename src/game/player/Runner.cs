using TressRun.Game.CartRun;
using TressRun.Platform;
using TressRun.Game.Hair;

namespace TressRun.Game.Player;

/// <summary>
/// A side runner steered by dragging: every pointer event nudges it across the track, more
/// gently on a slow panel, and running into a fruit takes it. It has no forward motion of its
/// own; the scene moves it along the track.
/// </summary>
public sealed class Runner : Component, IPointerEventHandler
{
    /// <summary>Widest drag, in interface pixels, that one event may steer by.</summary>
    const float MaxDrag = 12f;
    /// <summary>Steering left on a slow panel.</summary>
    const float SlowFactor = 0.3f;
    /// <summary>Share of the drag turned into world units (a lerp from x toward x + drag).</summary>
    const float Steer = 0.05f;
    /// <summary>Half the width the runner may use.</summary>
    const float Bound = 6f;

    Animator? animator;
    bool isSlow;
    float deltaX;

    public override void Start() => animator = GetComponent<Animator>();

    public void OnPointerEvent(PointerEventData eventData)
    {
        deltaX = MathUtil.Clamp(eventData.Delta.X, -MaxDrag, MaxDrag);
        if (isSlow) deltaX *= SlowFactor;
        var p = Transform.Position;
        float x = MathUtil.LerpUnclamped(p.X, p.X + deltaX, Steer);
        Transform.Position = new(MathUtil.Clamp(x, -Bound, Bound), p.Y, p.Z);
    }

    public override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case "Fruit":
                // A fruit already sliced or taken stays as it is.
                Fruit? fruit = other.GetComponent<Fruit>();
                if (fruit == null || fruit.isGet) return;
                fruit.isGet = true;
                animator?.SetTrigger("isReset");
                Transform.LocalEulerAngles = default;
                break;
            case "SlowPanel":
                isSlow = true;
                animator?.SetBool("isWalking", true);
                break;
            // "Finish" and "ItemKnife" are noticed by other parts of the scene, not by the runner.
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("SlowPanel")) return;
        isSlow = false;
        animator?.SetBool("isWalking", false);
    }
}
