using System.Collections;
using System.Numerics;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// Runs the battle with a rival: a crowd at least as large as her strength fights her followers in
/// pairs on a line halfway between the two for 1.25 s and takes them over; a smaller crowd shows the
/// losing screen at once. The sides are the crowd hub's <c>man</c> and the rival's <c>activeMan</c>,
/// held by reference.
/// </summary>
public sealed class BattleManager : Component
{
    const string FightBool = "isBattle";
    const float FightSeconds = 1.25f;

    /// <summary>The scene's registered BattleManager (the open scene's own; null while none is).</summary>
    public static BattleManager? instance => SharedInstance.Of<BattleManager>();

    public TestScript? player;
    /// <summary>The losing screen.</summary>
    public GameObject? endUI;
    /// <summary>A fight is under way: the collected followers leave their moving to the battle.</summary>
    public bool isBattle;
    public List<ObjectMan> playerObjectMan = new();
    public List<ObjectMan> enemyObjectMan = new();
    /// <summary>The player wins the battle under way.</summary>
    public bool winer;

    // Held for the scene; the battle does not read them.
    public Component? cam;
    public GameObject? retry;
    public float Distance;
    public ObjectMan? oneMan;
    public bool oneManboolen;

    Transform? enemy;
    readonly List<Vector3> manPosition = new();
    float PosZ;
    int minIndex;
    bool endStarted;

    /// <summary>The meeting points of the pairs of the last battle.</summary>
    public IReadOnlyList<Vector3> MeetingPoints => manPosition;

    public override void Awake() => SharedInstance.Claim(this);

    /// <summary>Called by a rival on contact with the player.</summary>
    public void BattleStart(Transform enemy01, int enemyMaxCount)
    {
        if (player == null || HairManager.instance == null)
        {
            Log.Error("BattleManager: the player or the crowd hub is missing; no battle.");
            return;
        }
        player.BattleStart();
        manPosition.Clear();
        enemy = enemy01;
        isBattle = true;
        endStarted = false;
        playerObjectMan = HairManager.instance.man;
        EnemyWoman? rival = enemy01.GameObject.GetComponent<EnemyWoman>();
        enemyObjectMan = rival != null ? rival.activeMan : new List<ObjectMan>();
        PosZ = (enemy01.Position.Z + player.Transform.Position.Z) * 0.5f;
        int n = playerObjectMan.Count;
        LevelRecorder.Tally(Engine)?.RivalMet(n);
        minIndex = Math.Min(n, enemyMaxCount);
        winer = n >= enemyMaxCount;
        LevelEvents events = LevelEvents.Of(Engine);
        if (n < enemyMaxCount)
        {
            endUI?.SetActive(true);
            isBattle = false;
            events.DecideBattle(n, enemyMaxCount);
            events.EndLevel(LevelEvents.Lose, n);
            return;
        }
        events.DecideBattle(n, enemyMaxCount);
        Audio.Play("battle");
        float px = player.Transform.Position.X;
        for (int i = 0; i < minIndex; i++) manPosition.Add(new Vector3((px + i - minIndex * 0.5f) * 1.5f, 0, PosZ));
    }

    public override void Update()
    {
        if (!isBattle || player == null || player.IsDestroyed || enemy == null || enemy.GameObject.IsDestroyed) return;
        float f = Math.Clamp(Time.DeltaTime * 3f, 0f, 1f);
        int pairs = Pairs();
        for (int i = 0; i < pairs; i++)
        {
            MoveToward(playerObjectMan[i].Transform, manPosition[i] + new Vector3(0, 0, -2), f);
            MoveToward(enemyObjectMan[i].Transform, manPosition[i] + new Vector3(0, 0, 2), f);
        }
        if (endStarted) return;
        // The fight starts once; a rival without a placed follower (a scene fault) still ends the battle.
        Animator? first = enemyObjectMan.Count > 0 ? enemyObjectMan[0].animator : null;
        if (first != null && first.GetBool(FightBool)) return;
        for (int i = 0; i < pairs; i++)
        {
            playerObjectMan[i].animator?.SetBool(FightBool, true);
            enemyObjectMan[i].animator?.SetBool(FightBool, true);
        }
        endStarted = true;
        StartCoroutine(BattleEnd());
    }

    /// <summary>Pairs that both sides can field (a short rival list is a scene fault, not a crash).</summary>
    int Pairs() => Math.Min(minIndex, Math.Min(playerObjectMan.Count, enemyObjectMan.Count));

    static void MoveToward(Transform t, Vector3 goal, float f)
    {
        Vector3 p = t.Position;
        t.Position = p + (goal - p) * f;
    }

    static readonly WaitForSeconds fight = new(FightSeconds);
    // Kept, so a battle's end allocates nothing.
    readonly TimedSequence battleEnd;

    public BattleManager() => battleEnd = new TimedSequence(BattleEndStep);

    /// <summary>The end of a won battle: after the fight the rival's followers change sides and the player runs on (start it as a timed sequence).</summary>
    public IEnumerator BattleEnd() => battleEnd;

    object? BattleEndStep(int step)
    {
        if (step == 0) return fight;
        EndFight();
        return TimedSequence.End;
    }

    void EndFight()
    {
        int pairs = Pairs();
        for (int i = 0; i < pairs; i++)
        {
            playerObjectMan[i].animator?.SetBool(FightBool, false);
            enemyObjectMan[i].animator?.SetBool(FightBool, false);
        }
        if (winer && player != null)
        {
            if (enemy != null && !enemy.GameObject.IsDestroyed) enemy.GameObject.GetComponent<EnemyWoman>()?.BattleLose();
            int won = Math.Min(minIndex, enemyObjectMan.Count);
            for (int i = 0; i < won; i++)
            {
                enemyObjectMan[i].ChangeTarget(player.Transform);
                enemyObjectMan[i].holic?.Play();
            }
            HairManager.instance?.BattleWin(enemyObjectMan);
            enemyObjectMan.Clear();
            player.BattleEnd();
        }
        isBattle = false;
    }
}
