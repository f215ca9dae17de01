/*
 * Takes the player character through a level, with isMoveing as the shared gate: forward motion,
 * steering and rolling all need it, while speed scales only the forward step. Frame updates turn a
 * pointer release into a roll, physics steps advance z, pointer events shift x, and trigger
 * contacts go by tag to the phone, gum, finish or prop handling. Rolls and gum stops run as timed
 * coroutines that set the flags back when their wait ends. HairManager.instance is read at each
 * use and may be null; its ending flag blocks rolling and steering. Disabling restores the state
 * and enabling rearms the start button after a short wait.
 */
using System.Collections;
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>
/// The player character's controller: waits for the start button, runs along +z in every physics
/// step, steers by drag, rolls on release, and handles phones, gum, the finish line and shampoo
/// props. A rebuild of the level switches it off and on, which resets it.
/// </summary>
public sealed class TestScript : Component, IPointerEventHandler
{
    public GameObject? button;
    public GameObject? gameingUI;
    public GameObject? crown;
    public CamFollow? cam;
    public Animator? animator;
    public Animator? selectAnimator;
    /// <summary>Entry 0 for the normal theme, entry 1 for beach and club.</summary>
    public Animator?[] animators = new Animator?[2];
    public float speed = RunSpeed;
    public bool isMoveing;
    public bool isStart;
    public float deltaX;
    public bool isRolling;
    /// <summary>
    /// Seconds counted up to about 2 since the last gum stop ended; gum has no effect while it is
    /// below 2.
    /// </summary>
    public float timer;
    public ParticleSystem? ShamPoo;

    public const float RunSpeed = 20f;
    public const float SteerClamp = 20f;
    public const float SteerFactor = 0.05f;
    public const float TrackHalfWidth = 10.2f;
    public static readonly Vector3 CameraStart = new(0, 29.11f, -24.71f);

    /// <summary>A release consumed by another control this frame (the tutorial's close) does not roll.</summary>
    int consumedReleaseFrame = -1;

    static readonly WaitForSeconds rollWait = new(1.2f);
    static readonly WaitForSeconds gumWait = new(1.3f);
    static readonly WaitForSeconds armWait = new(0.05f);
    // Kept, so a roll or a gum stop in the run allocates nothing.
    readonly TimedSequence rolling, gumStop;

    /// <summary>
    /// Each sequence object is reused for every run of its kind, so one must not be started again
    /// while still in progress; for rolls, the isRolling test in Update guards this.
    /// </summary>
    public TestScript()
    {
        rolling = new TimedSequence(RollingStep);
        gumStop = new TimedSequence(DelayGumStep);
    }

    public override void OnEnable()
    {
        Audio.RestartClimb("pickup");
        if (cam != null)
        {
            cam.Transform.Position = CameraStart;
            cam.ResetFollow();
        }
        StartCoroutine(delay());
    }

    public override void Start()
    {
        isMoveing = false;
        isStart = true;
        SelectAnimator();
    }

    /// <summary>
    /// OnDisable clears isStart, so setting it here is what lets the start button work again after
    /// a re-enable. The closing StopAllCoroutines is not limited to this wait: it ends this
    /// component's other coroutines too.
    /// </summary>
    IEnumerator delay()
    {
        yield return armWait;
        HairManager.instance?.hairMaterial();
        isStart = true;
        StopAllCoroutines();
    }

    /// <summary>The start button.</summary>
    public void onClickMoving()
    {
        if (Time.IsPaused || !isStart) return;
        isMoveing = true;
        button?.SetActive(false);
        animator?.SetTrigger("go");
        selectAnimator?.SetTrigger("go");
        Audio.Play("start");
        Audio.PlayMusic(ThemeMusic.OfStored(Prefs));
        KitCalls.TryStage(StoredProgress.TrackedCounter(Prefs));
    }

    /// <summary>Marks this frame's release as taken by another control, so it starts no roll.</summary>
    public void ConsumeRelease() => consumedReleaseFrame = Time.FrameCount;

    public override void Update()
    {
        HairManager? hub = HairManager.instance;
        bool ending = hub != null && hub.ending;
        // The tutorial sets isMoveing back to true in the same frame as the release that closes
        // it, so if this runs later in that frame, only the frame comparison keeps that release
        // from rolling.
        if (!ending && Input.PrimaryReleasedThisFrame && isMoveing && !isRolling && consumedReleaseFrame != Time.FrameCount)
        {
            animator?.SetTrigger("isRolling");
            selectAnimator?.SetTrigger("isRolling");
            hub?.RotateHair();
            Audio.Play("roll");
            StartCoroutine(Rolling());
        }
        if (timer < 2f) timer += Time.DeltaTime;
    }

    IEnumerator Rolling() => rolling;

    object? RollingStep(int step)
    {
        // Step 0 sets the flag and waits 1.2 s; step 1 clears it and ends, which allows the next
        // roll.
        isRolling = step == 0;
        return step == 0 ? rollWait : TimedSequence.End;
    }

    public override void FixedUpdate()
    {
        if (!isMoveing) return;
        Transform.Position += Vector3.UnitZ * (speed * Time.FixedDeltaTime);
    }

    public void OnPointerEvent(PointerEventData e)
    {
        HairManager? hub = HairManager.instance;
        if (!isMoveing || (hub != null && hub.ending) || Time.IsPaused) return;
        // A drag of 50 counts as 20 and moves the character 20 * 0.05 = 1 unit; from x = 9.8 the
        // second clamp stops it at 10.2.
        deltaX = MathUtil.Clamp(e.Delta.X, -SteerClamp, SteerClamp);
        Vector3 p = Transform.Position;
        float x = MathUtil.Clamp(p.X + SteerFactor * deltaX, -TrackHalfWidth, TrackHalfWidth);
        Transform.Position = p with { X = x };
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Phone")) HitPhone(other.GameObject);
        else if (other.CompareTag("gum")) HitGum();
        else if (other.CompareTag("finish")) HitFinish();
        else if (other.CompareTag("Object"))
        {
            ShamPoo?.Play();
            // A bottle chimes a step up the climb; an arch over the track (tagged for the burst too) whooshes.
            if (other.GameObject.GetComponent<LongHair>() != null) Audio.PlayClimb("pickup");
            else Audio.Play("arch");
            Engine.Haptics.Play(HapticKind.Medium);
        }
    }

    void HitPhone(GameObject phone)
    {
        Engine.Haptics.Play(HapticKind.Heavy);
        Audio.Play("phone");
        HairManager? hub = HairManager.instance;
        if (hub != null)
        {
            List<ObjectMan> man = hub.man;
            // The smaller of the count and 4: a list of 2 loses 2, a list of 10 loses 4, an empty
            // one none, so RemoveRange stays within the list.
            int n = man.Count <= 3 ? man.Count : 4;
            for (int i = 0; i < n; i++) man[i].nullTarger();
            man.RemoveRange(0, n);
            hub.ResetPos();
            // The remaining entries have moved to the front of the list, so each asks for a new
            // position in list order, after ResetPos.
            for (int i = 0; i < man.Count; i++) man[i].pos = hub.ObjectManPos();
            hub.ShowCount();
            RunSignals.Of(Engine).RaisePhoneTook(phone.Transform.Position, n);
            LevelRecorder.Tally(Engine)?.PhoneHit(n);
        }
        phone.SetActive(false);
    }

    void HitGum()
    {
        // Zeroing the timer when a stop ends gives the character 2 s to run clear before gum can
        // hold it again.
        if (timer < 2f) return;
        isMoveing = false;
        selectAnimator?.SetTrigger("gum");
        animator?.SetTrigger("gum");
        StartCoroutine(delayGum());
        LevelRecorder.Tally(Engine)?.Stuck(true);
        Engine.Haptics.Play(HapticKind.Failure);
        Audio.Play("gum");
    }

    IEnumerator delayGum() => gumStop;

    object? DelayGumStep(int step)
    {
        if (step == 0) return gumWait;
        timer = 0f;
        isMoveing = true;
        LevelRecorder.Tally(Engine)?.Stuck(false);
        return TimedSequence.End;
    }

    void HitFinish()
    {
        isStart = false;
        Engine.Haptics.Play(HapticKind.Success);
        Audio.Play("finish");
        HairManager? hub = HairManager.instance;
        hub?.FinishGame();
        crown?.SetActive(true);
        // Forward motion ends through speed, as isMoveing is not changed here; speed stays 0 until
        // BattleEnd or OnDisable restores it.
        speed = 0f;
        hub?.manCount?.Transform.Parent?.GameObject.SetActive(false);
        gameingUI?.SetActive(false);
    }

    /// <summary>Picks the theme animator from the stored stage value.</summary>
    public void SelectAnimator()
    {
        StageTheme theme = StageRules.ThemeOf(StoredProgress.Stage(Prefs));
        // With fewer than two entries the result is null, and the callers then skip the theme
        // animator.
        selectAnimator = animators.Length > 1 ? animators[theme == StageTheme.Normal ? 0 : 1] : null;
    }

    public void BattleStart()
    {
        speed = 0f;
        Engine.Haptics.Play(HapticKind.Warning);
        isMoveing = false;
    }

    public void BattleEnd()
    {
        // Restores the constant, so a different speed set before the battle is lost.
        speed = RunSpeed;
        isMoveing = true;
    }

    public void GameEnding()
    {
        isMoveing = false;
        speed = 0f;
    }

    public override void OnDisable()
    {
        isRolling = false;
        isMoveing = false;
        isStart = false;
        crown?.SetActive(false);
        speed = RunSpeed;
        HairManager? hub = HairManager.instance;
        if (hub != null)
        {
            // A flag left set from the finished level would block steering and rolling in the
            // next.
            hub.chair = false;
            hub.ending = false;
        }
        Transform.Position = Vector3.Zero;
        Transform.EulerAngles = Vector3.Zero;
        if (animator != null)
        {
            animator.SetTrigger("Reset");
            animator.Transform.Position = Vector3.Zero;
            animator.Transform.EulerAngles = Vector3.Zero;
        }
        if (selectAnimator != null)
        {
            selectAnimator.SetTrigger("Reset");
            selectAnimator.Transform.Position = Vector3.Zero;
            selectAnimator.Transform.EulerAngles = Vector3.Zero;
        }
        hub?.ResetPos();
        // Comes last so that the resets above reach the animator used in the level just left,
        // before the stored stage may select the other one.
        SelectAnimator();
    }
}
