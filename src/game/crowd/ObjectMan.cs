using System.Collections;
using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Game.Hair;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// One man of a level: waits on the track, joins the player's crowd when a shown hair segment
/// touches him and runs in his formation slot, drops out on a phone hit, changes sides after a won
/// battle and gathers at the finish. His movement is one rule run every physics step.
/// </summary>
public sealed class ObjectMan : Component
{
    public Animator? animator;
    /// <summary>The node he follows: the player for waiting men, the rival for a rival's crowd.</summary>
    public Transform? target;
    /// <summary>Outfits: 0 to 4 beach, 5 to 8 normal, 9 and 10 club.</summary>
    public GameObject[] AllCloth = [];
    bool isTarget = true;
    public bool Enemy;
    public bool isGet;
    public bool isUp;
    /// <summary>Approach mode: runs up to the target once within 30 units.</summary>
    public bool isFollow;
    /// <summary>A Default man with this flag always idles in style 4.</summary>
    public bool heeler;
    bool LR;
    float speed = 2.5f;
    /// <summary>Formation slot offset; while <see cref="isUp"/>, a world point of the finish area.</summary>
    public Vector3 pos;
    public ParticleSystem? holic;
    public ParticleSystem? holicFollow;
    public ParticleSystem? garbage;
    public danceType dance;

    const float StartSpeed = 2.5f;
    const float ApproachDistance = 30f;
    const string StunState = "ObjectManStun";

    /// <summary>Still bound to his target; false once dropped.</summary>
    public bool IsTarget => isTarget;
    /// <summary>A dropped man leaves toward −x when true, toward +x when false.</summary>
    public bool LeavesLeft => LR;
    /// <summary>Rate factor of the movement rule, per second.</summary>
    public float Speed => speed;

    public override void OnEnable()
    {
        SetCloth(StoredProgress.Stage(Prefs));
        isTarget = true;
        isGet = false;
        isUp = false;
        // Disabling the object already ended a running ramp; a re-enable starts from the base rate.
        StopAllCoroutines();
        speed = StartSpeed;
        animator?.SetTrigger("Reset");
        ChooseIdle();
        if (Enemy) animator?.SetTrigger("isFollow");
    }

    public override void Start()
    {
        isTarget = true;
        ChooseIdle();
    }

    void ChooseIdle()
    {
        int idle = dance switch
        {
            danceType.Flair => 5,
            danceType.HipHop => 6,
            danceType.Step => 7,
            danceType.Twerk => 8,
            _ => heeler ? 4 : Random.Range(0, 4),
        };
        animator?.SetInteger("Idle", idle);
    }

    /// <summary>Dresses him for the theme of a stage value: exactly one outfit is on afterwards.</summary>
    public void SetCloth(int stage)
    {
        for (int i = 0; i < AllCloth.Length; i++) AllCloth[i]?.SetActive(false);
        int index = StageRules.ThemeOf(stage) switch
        {
            StageTheme.Beach => Random.Range(0, 5),
            StageTheme.Club => Random.Range(9, 11),
            _ => Random.Range(5, 9),
        };
        if (index < AllCloth.Length) AllCloth[index]?.SetActive(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("hair") && !Enemy && !isGet)
        {
            HairParts? part = other.GetComponent<HairParts>();
            if (part != null && part.On)
            {
                ConnetedPlayer();
                holic?.Play();
            }
        }
        if (other.CompareTag("Step") && Transform.Parent != null)
            Transform.SetParent(null, worldPositionStays: true);
    }

    /// <summary>Joins the player's crowd and takes the next formation slot.</summary>
    public void ConnetedPlayer()
    {
        if (isGet) return;
        isGet = true;
        Engine.Haptics.Play(HapticKind.Medium);
        animator?.SetTrigger("isFollow");
        Transform.Rotation = Quaternion.Identity;
        HairManager? hub = HairManager.instance;
        if (hub != null)
        {
            pos = hub.ObjectManPos();
            hub.man.Add(this);
            hub.ShowCount();
        }
        // The first man of a crowd starts the climb again; each heard join steps it up.
        if (hub == null || hub.man.Count <= 1) Audio.RestartClimb("join");
        Audio.PlayClimb("join");
        isFollow = false;
        StartCoroutine(ChangeSpeed());
    }

    /// <summary>Drops out of the crowd: turns away from his target and walks off sideways.</summary>
    public void nullTarger()
    {
        float targetX = target != null ? target.Position.X : Transform.Position.X;
        LR = targetX - Transform.Position.X > 0;
        Transform.Rotation = MathUtil.Euler(0, LR ? -90 : 90, 0);
        isTarget = false;
        animator?.SetTrigger("Phone");
        holic?.Stop();
        garbage?.Play();
    }

    /// <summary>Puts him into a rival's crowd at a slot offset from the rival.</summary>
    public void SetPos(Vector3 targetPos)
    {
        Enemy = true;
        animator?.SetTrigger("isFollow");
        Transform.Rotation = MathUtil.Euler(0, 180, 0);
        pos = targetPos;
    }

    /// <summary>A rival's man changes sides after a won battle and follows <paramref name="newTarget"/>.</summary>
    public void ChangeTarget(Transform newTarget)
    {
        animator?.SetTrigger("Lose");
        target = newTarget;
        Enemy = false;
        isGet = true;
        Transform.Rotation = Quaternion.Identity;
        animator?.SetTrigger("Win");
        StartCoroutine(ChangeSpeed());
    }

    // The ramp's waits never change, so every man yields the same two.
    static readonly WaitForSeconds rampDelay = new(0.8f), rampStep = new(0.1f);
    // Each man keeps his two ramp sequences, so joining the crowd or changing sides allocates nothing.
    readonly TimedSequence changeSpeed, lerpSpeed;

    public ObjectMan()
    {
        changeSpeed = new TimedSequence(ChangeSpeedStep);
        lerpSpeed = new TimedSequence(LerpSpeedStep);
    }

    /// <summary>The speed ramp: after 0.8 s the rate climbs toward 10 in ten steps of 0.1 s (start it as a timed sequence).</summary>
    public IEnumerator ChangeSpeed() => changeSpeed;

    /// <summary>The ramp's climb: ten steps of 0.1 s (start it as a timed sequence).</summary>
    public IEnumerator LerpSpeed() => lerpSpeed;

    object? ChangeSpeedStep(int step)
    {
        if (step == 0) return rampDelay;
        StartCoroutine(LerpSpeed());
        return TimedSequence.End;
    }

    object? LerpSpeedStep(int step)
    {
        if (step == 10) return TimedSequence.End;
        speed += (10f - speed) * 0.1f;
        return rampStep;
    }

    public override void FixedUpdate() => Move(Time.FixedDeltaTime);

    /// <summary>The movement rule: the first case that applies decides.</summary>
    void Move(float dt)
    {
        Transform t = Transform;
        Vector3 here = t.Position;
        float f = dt * speed;
        if (!isTarget)
        {
            t.Position = MathUtil.MoveByFraction(here, here + new Vector3(LR ? -1 : 1, 0, 0), f);
            return;
        }
        if (isFollow)
        {
            if (target != null && Vector3.Distance(here, target.Position) < ApproachDistance)
            {
                t.Position = MathUtil.MoveByFraction(here, target.Position, f);
                animator?.SetTrigger("isFollow");
            }
            return;
        }
        if (BattleManager.instance is { isBattle: true }) return;
        if (animator != null && animator.CurrentStateName(0) == StunState) return;
        if (isUp)
        {
            t.Position = MathUtil.MoveByFraction(here, pos, dt * Random.Range(1.5f, 3f));
            holic?.Stop();
            return;
        }
        HairManager? hub = HairManager.instance;
        bool ending = hub != null && hub.ending;
        if (isGet && target != null)
        {
            Vector3 goal = target.Position;
            if (!ending) t.Position = MathUtil.MoveByFraction(here, goal - pos + new Vector3(0, 0, -3), f);
            else t.Position = new Vector3(goal.X - pos.X, -pos.Y, goal.Z - 3 - pos.Z);
            return;
        }
        if (Enemy && target != null) t.Position = MathUtil.MoveByFraction(here, target.Position + pos, f);
    }
}
