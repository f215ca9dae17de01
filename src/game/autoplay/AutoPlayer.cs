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
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Where the finger rests on the interface when it grabs the screen (below the track's middle).</summary>
    const float GrabX = 540f, GrabY = 1500f;
    /// <summary>Interface pixels per unit of sideways movement (the controller moves 0.05 units a pixel).</summary>
    const float PixelsPerUnit = 1f / TestScript.SteerFactor;
    const float MaxPixelsPerEvent = TestScript.SteerClamp;
    const int EventsPerFrame = 2;
    const float LookAhead = 45f;
    const float HazardAhead = 14f;
    const float HazardBehind = 12f;
    const float HazardClearance = 3.5f;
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
    readonly List<Collider> colliderScratch = new();

    AutoplayRun? run;

    public override void Awake() => run = AutoplayRun.Of(Engine);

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
        if (phase != Phase.Running) ScanHazards();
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
        float goal = ChooseX(p);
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
            float px = Math.Clamp(dx * PixelsPerUnit, -MaxPixelsPerEvent, MaxPixelsPerEvent);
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
        StagerManger? stages = StagerManger.instance;
        if (stages != null)
        {
            Consider(stages.objmanList, p, ref best, ref bestDz, men: true);
            Consider(stages.objhairList, p, ref best, ref bestDz, men: false);
        }
        return AvoidHazards(p, best);
    }

    static void Consider(Transform[] pool, Vector3 p, ref float best, ref float bestDz, bool men)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            Transform t = pool[i];
            if (t == null || !t.GameObject.ActiveInHierarchy) continue;
            if (men)
            {
                ObjectMan? m = t.GameObject.GetComponent<ObjectMan>();
                if (m == null || m.isGet || m.Enemy || !m.IsTarget) continue;
            }
            float dz = t.Position.Z - p.Z;
            // Men are caught by the hair trailing behind: aim for them until they are a little behind.
            if (dz < (men ? -3f : 1f) || dz > LookAhead) continue;
            float score = dz + MathF.Abs(t.Position.X - p.X) * 0.5f;
            if (score < bestDz)
            {
                bestDz = score;
                best = Math.Clamp(t.Position.X, -TestScript.TrackHalfWidth, TestScript.TrackHalfWidth);
            }
        }
    }

    float AvoidHazards(Vector3 p, float goal)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 0; i < hazards.Count; i++)
            {
                Transform h = hazards[i];
                if (!h.GameObject.ActiveInHierarchy) continue;
                float dz = h.Position.Z - p.Z;
                if (dz > HazardAhead || dz < -HazardBehind) continue;
                float hx = h.Position.X;
                if (MathF.Abs(goal - hx) >= HazardClearance) continue;
                // Step to the side with more room.
                float left = hx - HazardClearance, right = hx + HazardClearance;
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
