using System.Globalization;
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// A rival near the end of the track with her own crowd in rows of four behind her (2.3 apart) and a
/// label with her strength. Touching her starts the battle; switching her off puts her crowd back
/// for the next attempt.
/// </summary>
public sealed class EnemyWoman : Component
{
    const float RowSpacing = 2.3f;

    public Animator? animator;
    /// <summary>Shows <see cref="maxManCount"/>.</summary>
    public TextLabel? manCount;
    /// <summary>Every follower that belongs to this rival; at least <see cref="maxManCount"/>.</summary>
    public List<ObjectMan> man = new();
    /// <summary>The followers placed for the current attempt, in placement order (the battle's rival side).</summary>
    public List<ObjectMan> activeMan = new();
    /// <summary>Shown while the rival has not lost.</summary>
    public GameObject? Heart;
    /// <summary>The rival's strength: how many followers stand with her, and the crowd the player needs.</summary>
    public int maxManCount;

    readonly int[] positionX = [-3, 3, -6, 6];
    int horizontalIndex;
    int verticalIndex = 1;
    bool isBattle;
    bool warnedShortCrowd;
    /// <summary>The strength the scene gave her, taken before a layout first changes it (-1 until then).</summary>
    int sceneStrength = -1;

    /// <summary>True while a contact with the player starts a battle.</summary>
    public bool IsReady => isBattle;

    public override void Start()
    {
        isBattle = true;
        activeMan.Clear();
        // A rival parked before her first run has been through the reset's placement already; her
        // first run places from the first slot again rather than carrying on from there.
        horizontalIndex = 0;
        verticalIndex = 1;
        PlaceCrowd();
        if (manCount != null) manCount.Text = maxManCount.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnDisable()
    {
        isBattle = true;
        Heart?.SetActive(true);
        animator?.SetTrigger("Reset");
        activeMan.Clear();
        for (int i = 0; i < man.Count; i++)
        {
            ObjectMan m = man[i];
            if (m == null) continue;
            m.isGet = false;
            m.Enemy = true;
            m.target = Transform;
            m.Transform.LocalPosition = Vector3.Zero;
        }
        horizontalIndex = 0;
        verticalIndex = 1;
        PlaceCrowd();
    }

    void PlaceCrowd()
    {
        if (man.Count == 0 || maxManCount < 1) return;
        int count = maxManCount;
        if (man.Count < count)
        {
            // A crowd list shorter than the strength would leave the battle without partners.
            if (!warnedShortCrowd) Log.Warning($"EnemyWoman {Name}: {man.Count} followers for a strength of {maxManCount}; placing {man.Count}.");
            warnedShortCrowd = true;
            count = man.Count;
        }
        for (int i = 0; i < count; i++)
        {
            ObjectMan m = man[i];
            m.GameObject.SetActive(true);
            if (m.Transform.Parent == null) m.Transform.SetParent(Transform);
            activeMan.Add(m);
            if (horizontalIndex > 3)
            {
                horizontalIndex = 0;
                verticalIndex++;
            }
            m.SetPos(new Vector3(positionX[horizontalIndex], 0, verticalIndex * RowSpacing));
            horizontalIndex++;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !isBattle) return;
        BattleManager.instance?.BattleStart(Transform, maxManCount);
    }

    /// <summary>
    /// Gives the rival the strength a layout asks for, or back her own from the scene with null,
    /// while she is parked: her crowd is placed again for it and her label shows it.
    /// </summary>
    public void SetStrength(int? strength)
    {
        if (sceneStrength < 0) sceneStrength = maxManCount;
        int want = strength ?? sceneStrength;
        if (want == maxManCount) return;
        maxManCount = want;
        for (int i = 0; i < man.Count; i++) man[i]?.GameObject.SetActive(false);
        activeMan.Clear();
        horizontalIndex = 0;
        verticalIndex = 1;
        PlaceCrowd();
        if (manCount != null) manCount.Text = maxManCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The rival is beaten: no further battle, the heart goes, she plays her loss.</summary>
    public void BattleLose()
    {
        isBattle = false;
        Heart?.SetActive(false);
        animator?.SetTrigger("Lose");
    }
}
