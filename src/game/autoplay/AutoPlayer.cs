using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Autoplay;

/// <summary>
/// The built-in player (--autoplay). It looks at the scene to decide but acts only as a person
/// would, through the input layer: it taps the start button, holds a finger down and drags toward
/// waiting men and shampoo ahead while keeping clear of saws and phones, lets go now and then to
/// roll (a release whips the hair), and at the end taps next, or retry after a loss. A full-screen
/// ad is closed with its close control after a short look; with <c>autoplay.bonusEvery</c> the start
/// screen's BONUS RUN is taken now and then (<see cref="AutoplayRun"/>, <see cref="CartAutoPlayer"/>).
/// With <c>autoplay.skill</c> below 1 it plays as a person of that skill (<see cref="PlayerSkill"/>):
/// it acts on what it saw a moment ago, aims a little off and over- or undershoots, sees hazards
/// late or not at all and overlooks some of the haul; every draw is the game's seeded one.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Where the finger rests on the interface when it grabs the screen (below the track's middle).</summary>
    const float GrabX = 540f, GrabY = 1500f;
    /// <summary>Interface pixels per unit of sideways movement (the controller moves 0.05 units a pixel).</summary>
    const float PixelsPerUnit = 1f / TestScript.SteerFactor;
    const float MaxPixelsPerEvent = TestScript.SteerClamp;
    const int EventsPerFrame = 2;
    const float HazardBehind = 12f;
    const float ButtonDelay = 0.6f;
    /// <summary>
    /// Game seconds the player looks at an end screen before pressing its button: counted once the
    /// counters have finished sliding (at once on the losing screen), so a viewer sees the result.
    /// </summary>
    public const float EndScreenLook = 2.5f;

    enum Phase { Waiting, Running, Finished }

    Phase phase;
    bool fingerDown;
    Vector2 finger;
    float buttonTimer;
    float rollCooldown;
    GameObject? pressedScreen;
    readonly List<Transform> hazards = new();
    /// <summary>Per hazard of <see cref="hazards"/>: seen at all this level (always, for the expert).</summary>
    readonly List<bool> hazardSeen = new();
    readonly List<Collider> colliderScratch = new();

    AutoplayRun? run;
    PlayerSkill skill = PlayerSkill.Expert;

    // The person's slips, drawn once a level per pool entry: overlooked, and the route's handicap.
    bool[] manMissed = [], hairMissed = [];
    float[] manHandicap = [], hairHandicap = [];
    // What the player decided lately, so the finger acts on what it saw ReactionSeconds ago.
    const int DelayFrames = 64;
    readonly float[] goalAt = new float[DelayFrames], goalTime = new float[DelayFrames];
    int goalHead, goalCount;
    // The target aimed at and the person's error for it: off by aimOffset, steering gain aimGain.
    Transform? aimTarget;
    float aimOffset, aimGain = 1f;

    public override void Awake()
    {
        run = AutoplayRun.Of(Engine);
        skill = new PlayerSkill(Engine.Settings.Get(AppSettings.AutoplaySkill));
    }

    public override void Update()
    {
        if (run!.CloseAd(Engine)) return;
        TestScript? player = HairManager.instance?.player;
        if (player == null || !player.IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        if (TryPressEndButtons(dt)) return;
        HairManager hub = HairManager.instance!;
        if (hub.ending)
        {
            LiftFinger();
            phase = Phase.Finished;
            return;
        }
        if (!player.isMoveing)
        {
            // Before the start, or stopped by gum, a battle or the roll tutorial (which a release closes).
            LiftFinger();
            if (player.isStart && player.speed > 0f && player.button != null && player.button.ActiveInHierarchy)
            {
                phase = Phase.Waiting;
                if (run.BonusDue && UI.FindButton(BonusButton) is { IsActiveAndEnabled: true } bonus) TapBonus(bonus, dt);
                else TapStart(player.button, dt);
            }
            else
            {
                // A prompt that waits for a release (the roll tutorial): tap now and then, as a person would.
                buttonTimer += dt;
                if (buttonTimer >= ButtonDelay + 0.2f)
                {
                    buttonTimer = 0f;
                    Input.FeedPointerDown(new Vector2(GrabX, GrabY));
                    Input.FeedPointerUp(new Vector2(GrabX, GrabY));
                }
            }
            return;
        }
        buttonTimer = 0f;
        if (phase != Phase.Running)
        {
            ScanHazards();
            DrawSlips();
        }
        phase = Phase.Running;
        Steer(player, hub, dt);
    }

    /// <summary>The start screen's button that opens the bonus run.</summary>
    public const string BonusButton = "CartRunButton";

    UISystem UI => Engine.UI;

    void TapBonus(Button bonus, float dt)
    {
        buttonTimer += dt;
        if (buttonTimer < ButtonDelay) return;
        Tap(bonus);
        buttonTimer = 0f;
        run!.TookBonus();
    }

    void TapStart(GameObject startButton, float dt)
    {
        buttonTimer += dt;
        if (buttonTimer < ButtonDelay) return;
        Button? b = startButton.GetComponent<Button>() ?? startButton.GetComponentInChildren<Button>();
        if (b == null || !b.IsActiveAndEnabled) return;
        Tap(b);
        buttonTimer = 0f;
    }

    /// <summary>The end screen's next button and the losing screen's retry button, pressed after a short look.</summary>
    bool TryPressEndButtons(float dt)
    {
        GameObject? screen = null;
        if (StickerMangaer.instance?.canvas is { ActiveInHierarchy: true } end) screen = end;
        else if (BattleManager.instance?.endUI is { ActiveInHierarchy: true } lose) screen = lose;
        if (screen == null)
        {
            pressedScreen = null;
            return false;
        }
        LiftFinger();
        if (pressedScreen == screen) return true;
        if (screen == StickerMangaer.instance?.canvas && CountersSliding(StickerMangaer.instance))
        {
            buttonTimer = 0f;
            return true;
        }
        buttonTimer += dt;
        if (buttonTimer < EndScreenLook) return true;
        Button? b = FirstLiveButton(screen);
        if (b != null)
        {
            Tap(b);
            pressedScreen = screen;
            buttonTimer = 0f;
        }
        return true;
    }

    static bool CountersSliding(StickerMangaer end) =>
        end.scoreHeart is { IsSliding: true } || end.commentCount is { IsSliding: true } || end.shareCount is { IsSliding: true };

    /// <summary>Next where the screen has it (the end screen also offers a retry), else retry.</summary>
    static Button? FirstLiveButton(GameObject screen)
    {
        Button[] buttons = screen.GetComponentsInChildren<Button>();
        foreach (string name in ButtonNames)
            foreach (Button b in buttons)
                if (b.IsActiveAndEnabled && b.Interactable && b.Name.Contains(name, StringComparison.Ordinal)) return b;
        return buttons.Length > 0 ? buttons[0] : null;
    }

    static readonly string[] ButtonNames = ["Next", "Retry"];

    void Tap(Button b) => AutoplayRun.Tap(Input, b);

    void LiftFinger()
    {
        if (!fingerDown) return;
        Input.FeedPointerUp(finger);
        fingerDown = false;
    }

    void Steer(TestScript player, HairManager hub, float dt)
    {
        Vector3 p = player.Transform.Position;
        if (!fingerDown)
        {
            finger = new Vector2(GrabX, GrabY);
            Input.FeedPointerDown(finger);
            fingerDown = true;
            return;
        }
        float goal = Delayed(ChooseX(p));
        rollCooldown -= dt;
        if (ShouldRoll(p))
        {
            // Letting go rolls and whips the hair; the finger grabs again on the next frame.
            Input.FeedPointerUp(finger);
            fingerDown = false;
            rollCooldown = 2.5f;
            return;
        }
        float dx = goal - p.X;
        for (int i = 0; i < EventsPerFrame && MathF.Abs(dx) > 0.05f; i++)
        {
            float px = Math.Clamp(dx * aimGain * PixelsPerUnit, -MaxPixelsPerEvent, MaxPixelsPerEvent);
            finger.X += px;
            dx -= px / PixelsPerUnit;
            Input.FeedPointerMove(finger);
        }
        // A finger that reaches the screen's edge lets go and grabs again in the middle.
        if (finger.X < 40f || finger.X > 1040f) LiftFinger();
    }

    /// <summary>The x to run at: the nearest waiting man or shampoo ahead, moved off any saw or phone close ahead.</summary>
    float ChooseX(Vector3 p)
    {
        float best = p.X;
        float bestDz = float.MaxValue;
        Transform? target = null;
        StagerManger? stages = StagerManger.instance;
        if (stages != null)
        {
            Consider(stages.objmanList, manMissed, manHandicap, p, ref best, ref bestDz, ref target, men: true);
            Consider(stages.objhairList, hairMissed, hairHandicap, p, ref best, ref bestDz, ref target, men: false);
        }
        if (!skill.Flawless && target != null)
        {
            if (target != aimTarget)
            {
                // A new target: the person's aim at it is a little off, and the hand over- or undershoots.
                aimTarget = target;
                aimOffset = Random.Range(-skill.AimError, skill.AimError);
                aimGain = Random.Range(1f - skill.GainSpread, 1f + skill.GainSpread);
            }
            best = Math.Clamp(best + aimOffset, -TestScript.TrackHalfWidth, TestScript.TrackHalfWidth);
        }
        return AvoidHazards(p, best);
    }

    void Consider(Transform[] pool, bool[] missed, float[] handicap, Vector3 p, ref float best, ref float bestDz, ref Transform? target, bool men)
    {
        float lookAhead = skill.LookAhead;
        for (int i = 0; i < pool.Length; i++)
        {
            Transform t = pool[i];
            if (t == null || !t.GameObject.ActiveInHierarchy) continue;
            if (i < missed.Length && missed[i]) continue;
            if (men)
            {
                ObjectMan? m = t.GameObject.GetComponent<ObjectMan>();
                if (m == null || m.isGet || m.Enemy || !m.IsTarget) continue;
            }
            float dz = t.Position.Z - p.Z;
            // Men are caught by the hair trailing behind: aim for them until they are a little behind.
            if (dz < (men ? -3f : 1f) || dz > lookAhead) continue;
            float score = dz + MathF.Abs(t.Position.X - p.X) * 0.5f;
            if (i < handicap.Length) score += handicap[i];
            if (score < bestDz)
            {
                bestDz = score;
                best = Math.Clamp(t.Position.X, -TestScript.TrackHalfWidth, TestScript.TrackHalfWidth);
                target = t;
            }
        }
    }

    /// <summary>
    /// The goal the finger acts on: the expert's at once; a person's the one decided
    /// <see cref="PlayerSkill.ReactionSeconds"/> ago (the first goal of a run until then).
    /// </summary>
    float Delayed(float fresh)
    {
        float delay = skill.ReactionSeconds;
        if (delay <= 0f) return fresh;
        float now = Time.GameTime;
        goalHead = (goalHead + 1) % DelayFrames;
        goalAt[goalHead] = fresh;
        goalTime[goalHead] = now;
        if (goalCount < DelayFrames) goalCount++;
        // The newest goal at least the delay old; the oldest kept when none is yet.
        int idx = goalHead;
        for (int n = 0; n < goalCount; n++)
        {
            int i = (goalHead - n + DelayFrames) % DelayFrames;
            idx = i;
            if (now - goalTime[i] >= delay) break;
        }
        return goalAt[idx];
    }

    /// <summary>
    /// A person's slips for the level now starting: which hazards go unseen, which men and shampoo
    /// go unnoticed, and each one's handicap on the route. The expert draws nothing.
    /// </summary>
    void DrawSlips()
    {
        goalCount = 0;
        aimTarget = null;
        aimOffset = 0f;
        aimGain = 1f;
        hazardSeen.Clear();
        for (int i = 0; i < hazards.Count; i++) hazardSeen.Add(skill.Flawless || Random.Value >= skill.HazardMiss);
        StagerManger? stages = StagerManger.instance;
        if (skill.Flawless || stages == null) return;
        Slips(stages.objmanList.Length, ref manMissed, ref manHandicap);
        Slips(stages.objhairList.Length, ref hairMissed, ref hairHandicap);
    }

    void Slips(int n, ref bool[] missed, ref float[] handicap)
    {
        if (missed.Length != n)
        {
            missed = new bool[n];
            handicap = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            missed[i] = Random.Value < skill.ItemMiss;
            handicap[i] = Random.Range(0f, skill.RouteNoise);
        }
    }

    float AvoidHazards(Vector3 p, float goal)
    {
        float ahead = skill.HazardAhead, clearance = skill.HazardClearance;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 0; i < hazards.Count; i++)
            {
                Transform h = hazards[i];
                if (!h.GameObject.ActiveInHierarchy || (i < hazardSeen.Count && !hazardSeen[i])) continue;
                float dz = h.Position.Z - p.Z;
                if (dz > ahead || dz < -HazardBehind) continue;
                float hx = h.Position.X;
                if (MathF.Abs(goal - hx) >= clearance) continue;
                // Step to the side with more room.
                float left = hx - clearance, right = hx + clearance;
                goal = (MathF.Abs(p.X - left) < MathF.Abs(p.X - right) && left > -TestScript.TrackHalfWidth) || right > TestScript.TrackHalfWidth ? left : right;
                moved = true;
            }
            if (!moved) break;
        }
        return Math.Clamp(goal, -TestScript.TrackHalfWidth, TestScript.TrackHalfWidth);
    }

    void ScanHazards()
    {
        hazards.Clear();
        colliderScratch.Clear();
        foreach (Scene s in Engine.LoadedScenes())
            foreach (GameObject root in s.RootObjects)
                root.GetComponentsInChildren(colliderScratch, includeInactive: false);
        foreach (Collider c in colliderScratch)
            if (c.CompareTag("Saw") || c.CompareTag("Phone")) hazards.Add(c.Transform);
        colliderScratch.Clear();
    }

    bool ShouldRoll(Vector3 p)
    {
        if (rollCooldown > 0f) return false;
        // A waiting man just beside the line: the whip reaches further than the hanging hair.
        StagerManger? stages = StagerManger.instance;
        if (stages == null) return false;
        foreach (Transform t in stages.objmanList)
        {
            if (t == null || !t.GameObject.ActiveInHierarchy) continue;
            ObjectMan? m = t.GameObject.GetComponent<ObjectMan>();
            if (m == null || m.isGet || m.Enemy) continue;
            float dz = t.Position.Z - p.Z;
            if (dz > -4f && dz < 0f && MathF.Abs(t.Position.X - p.X) is > 1.5f and < 5f) return true;
        }
        // And now and then for the fun of it.
        return Random.Range(0, 600) == 0;
    }
}
