using System.Collections;
using System.Numerics;
using TressRun.Game.Hair;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// The scene's hub for the player's crowd and the finale: keeps the collected men in joining
/// order, hands out their formation slots, shows their count, forwards the hair operations to every
/// strand and bone chain, cycles the club colour, and runs the ending walk, turn and seating.
/// </summary>
public sealed class HairManager : Component
{
    /// <summary>The scene's registered HairManager (the open scene's own; null while none is).</summary>
    public static HairManager? instance => SharedInstance.Of<HairManager>();

    public StickerMangaer? stickerMangaer;
    public TestScript? player;
    /// <summary>Where the player walks at the end.</summary>
    public Transform? endPos;
    /// <summary>Shows the number of collected men.</summary>
    public TextLabel? manCount;
    /// <summary>The collected men in joining order; shared by reference with the battle and the end screen.</summary>
    public List<ObjectMan> man = new();
    public ObjectManPos? finishPos;
    public HairBones[] bones = [];
    public HairMaterials[] hairMaterials = [];
    public Material? clubMaterial;
    public bool ending;
    /// <summary>The crowd is seated and dancing.</summary>
    public bool chair;

    readonly int[] positionX = [-3, 3, -6, 6];
    int horizontalIndex;
    int verticalIndex = 1;
#pragma warning disable IDE0052 // held for the scene, read by nobody
    Vector3 pos;
#pragma warning restore IDE0052
    float h;
    float interval = 3.3f;

    const float RowSpacing = 3.3f;
    const float TurnRate = 7.25f;
    const float SnapYaw = 170f;

    // Counts shown on the label, made once so a join does not format a number.
    static readonly string[] countTexts = MakeCountTexts(256);

    static string[] MakeCountTexts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>A count in decimal, without formatting for the usual sizes.</summary>
    public static string CountText(int n) => n >= 0 && n < countTexts.Length ? countTexts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Row spacing of the formation.</summary>
    public float Interval => interval;

    public override void Awake()
    {
        SharedInstance.Claim(this);
        ending = false;
        chair = false;
        pos = Vector3.Zero;
    }

    /// <summary>Writes the crowd's size on the counter label.</summary>
    public void ShowCount()
    {
        if (manCount != null) manCount.Text = CountText(man.Count);
    }

    /// <summary>The next formation slot offset: rows of four at x −3, 3, −6, 6, rows 3.3 apart.</summary>
    public Vector3 ObjectManPos()
    {
        if (horizontalIndex > 3)
        {
            horizontalIndex = 0;
            verticalIndex++;
        }
        int x = positionX[horizontalIndex];
        horizontalIndex++;
        interval = RowSpacing;
        return new Vector3(x, 0, verticalIndex * RowSpacing);
    }

    public void ResetPos()
    {
        horizontalIndex = 0;
        verticalIndex = 1;
    }

    /// <summary>Gives every man of the crowd a fresh slot from the first on.</summary>
    public void ResetManPos()
    {
        ResetPos();
        for (int i = 0; i < man.Count; i++)
        {
            ObjectMan m = man[i];
            m.pos = ObjectManPos();
            if (m.animator != null && m.animator.CurrentStateName(0) == "ObjectManStun") m.animator.SetTrigger("Win");
        }
    }

    /// <summary>The rival's men join at the end of the crowd, and the whole crowd is re-slotted.</summary>
    public void BattleWin(List<ObjectMan> enemyMan)
    {
        Engine.Haptics.Play(HapticKind.Success);
        Audio.Play("battleWin");
        for (int i = 0; i < enemyMan.Count; i++) enemyMan[i].isGet = true;
        man.AddRange(enemyMan);
        ShowCount();
        ResetManPos();
    }

    /// <summary>Starts the ending: every man walks to his own point of the finish area.</summary>
    public void FinishGame()
    {
        ending = true;
        for (int i = 0; i < man.Count; i++)
        {
            ObjectMan m = man[i];
            m.isUp = true;
            if (finishPos != null) m.pos = finishPos.SetPos();
        }
    }

    public void LengthenHair()
    {
        for (int i = 0; i < hairMaterials.Length; i++) hairMaterials[i]?.Lengthen();
    }

    public void ShortenHair(int index)
    {
        for (int i = 0; i < hairMaterials.Length; i++) hairMaterials[i]?.Shorten(index);
    }

    /// <summary>Whips every bone chain (the roll).</summary>
    public void RotateHair()
    {
        for (int i = 0; i < bones.Length; i++) bones[i]?.HitLastBone();
    }

    /// <summary>Restarts every strand: its disable hook puts it back to its rest pose and ten segments.</summary>
    public void hairMaterial()
    {
        for (int i = 0; i < hairMaterials.Length; i++)
        {
            HairMaterials? strand = hairMaterials[i];
            if (strand == null) continue;
            strand.GameObject.SetActive(false);
            strand.GameObject.SetActive(true);
        }
    }

    public override void Update()
    {
        if (h > 1f) h = 0f;
        else h += Time.DeltaTime * 0.2f;
        if (clubMaterial == null) return;
        clubMaterial.Color = Color.FromHsv(h, 0.4f, 1f);
        Color c = clubMaterial.Color;
        clubMaterial.Color = new Color(c.R, c.G, c.B, 0.14f);
    }

    /// <summary>Hue of the club colour, 0 to just above 1.</summary>
    public float Hue { get => h; set => h = value; }

    public override void FixedUpdate()
    {
        if (!ending || player == null) return;
        Animator? playerAnimator = player.animator;
        if (playerAnimator == null || playerAnimator.CurrentStateName(0) != "Dance")
        {
            GameEnding();
            return;
        }
        if (chair) return;
        Transform pt = player.Transform;
        Vector3 e = pt.EulerAngles;
        // A yaw stored as 170 reads back a hair below it; the tolerance keeps 170 a snap.
        if (e.Y >= SnapYaw - 0.001f)
        {
            pt.Rotation = MathUtil.Euler(0, 180, 0);
            chair = true;
            Vector3 below = pt.Position with { Y = 0 };
            for (int i = 0; i < man.Count; i++)
            {
                ObjectMan m = man[i];
                m.Transform.LookAt(below);
                if (m.animator != null) StartCoroutine(delay(m.animator));
            }
            // Stops the player once, also when the crowd is empty (a per-man call would never run then).
            player.GameEnding();
            if (stickerMangaer != null) stickerMangaer.StartCoroutine(stickerMangaer.delaySticker(man.Count));
            return;
        }
        // Pitch and roll are read as signed angles so a hair of float noise below 0 does not turn the long way.
        float f = MathUtil.Clamp01(Time.FixedDeltaTime * TurnRate);
        float x = MathUtil.WrapAngle180(e.X), z = MathUtil.WrapAngle180(e.Z);
        pt.EulerAngles = new Vector3(x - x * f, e.Y + (180f - e.Y) * f, z - z * f);
    }

    /// <summary>The walk to the end point: 5 % of the way per step, then a snap and the "Finish" trigger.</summary>
    public void GameEnding()
    {
        if (player == null || endPos == null) return;
        Transform pt = player.Transform;
        Vector3 goal = endPos.Position;
        if (Vector3.Distance(pt.Position, goal) < 1f)
        {
            pt.Position = goal;
            player.animator?.SetTrigger("Finish");
            player.selectAnimator?.SetTrigger("Finish");
        }
        else
        {
            pt.Position += (goal - pt.Position) * 0.05f;
        }
    }

    /// <summary>A man starts his dance after a short random pause.</summary>
    public IEnumerator delay(Animator animator)
    {
        yield return new WaitForSeconds(Random.Range(0.2f, 0.5f));
        animator.SetTrigger("EnemyWin");
    }
}
