using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>
/// The spine of the game scene. At creation it handles the first start and opens the stored level;
/// its buttons move the stored progress and rebuild the level in place by switching root objects off
/// and on, so every component below them resets itself.
/// </summary>
public sealed class StagerManger : Component
{
    /// <summary>The scene's registered StagerManger (the open scene's own; null while none is).</summary>
    public static StagerManger? instance => SharedInstance.Of<StagerManger>();

    public GameObject? NomalStage;
    public GameObject? BeachStage;
    public GameObject? ClubStage;
    /// <summary>The player's clothing sets; 4 entries.</summary>
    public GameObject?[] Clothes = new GameObject?[4];
    /// <summary>Level text on the playing screen.</summary>
    public Text? stage;
    /// <summary>Level text on the retry screen.</summary>
    public Text? retryText;
    /// <summary>The layout table.</summary>
    public StageTransform[] StageObject = [];
    /// <summary>The roll tutorial trigger.</summary>
    public Transform? tutorial;
    public Transform[] objmanList = [];
    public Transform[] objwomanList = [];
    public Transform[] objhairList = [];
    public Transform[] objwaterList = [];
    public Transform[] objgarbageList = [];
    public Transform[] objswasList = [];
    /// <summary>Roots switched off and on to reset a level.</summary>
    public GameObject[] InitObject = [];
    /// <summary>The follower counter on the playing screen.</summary>
    public TextLabel? playerManCount;
    public GameObject[] falseUI = [];
    public GameObject[] trueUI = [];
    public ParticleSystem[] stopParticle = [];
    /// <summary>The losing screen's line that tells of the extra shampoo after losses in a row (<see cref="LossStreak"/>).</summary>
    public GameObject? lossHelp;

    /// <summary>The index of the layout the last opened level placed (-1 before the first).</summary>
    public int OpenedLayout { get; private set; } = -1;

    /// <summary>Whether the last opened level started with the extra shampoo of <see cref="LossStreak"/>.</summary>
    public bool ExtraShampoo { get; private set; }

    public static readonly Vector3 TutorialLayout0 = new(0, 0, 55.6f);
    public static readonly Vector3 TutorialLayout1 = new(0, 0, 96.57f);

    public override void Awake()
    {
        SharedInstance.Claim(this);
        FirstStart();
        OpenStage();
    }

    void FirstStart()
    {
        int first = Prefs.GetInt(StageRules.FirstStartKey, 0);
        // One durable write: a kill never leaves "First_Start" stored without the stage it starts on.
        using var batch = Prefs.Batch();
        Prefs.SetInt(StageRules.FirstStartKey, first);
        if (first != 0) return;
        Prefs.SetInt(StageRules.FirstStartKey, 1);
        Prefs.SetInt(StageRules.StageKey, 0);
        Prefs.Save();
    }

    Progress ReadProgress() => StoredProgress.Read(Prefs);

    // The pair goes to disk in one durable write, so a kill leaves the old pair or the new one.
    /// <summary>Stores both values: the advance and back rules move both.</summary>
    void Store(Progress p)
    {
        using var batch = Prefs.Batch();
        Prefs.SetInt(StageRules.StageKey, p.Stage);
        Prefs.SetInt(StageRules.CurrentStageKey, p.CurrentStage);
    }

    /// <summary>
    /// Stores the stage value alone: the reset and step-up rules leave the counter as it is, also a
    /// counter that was never stored (which the level events read as 1).
    /// </summary>
    void StoreStage(Progress p) => Prefs.SetInt(StageRules.StageKey, p.Stage);

    /// <summary>Opens the level of the stored stage value.</summary>
    public void OpenStage()
    {
        NomalStage?.SetActive(false);
        BeachStage?.SetActive(false);
        ClubStage?.SetActive(false);
        LevelEvents.Of(Engine).BeginLevel();
        int counter = StoredProgress.Counter(Prefs);
        if (counter != StoredProgress.StoredCounter(Prefs))
            Log.Warning($"The stored level counter {StoredProgress.StoredCounter(Prefs)} is outside 0 to {StoredProgress.MaxCounter}; it is read as {counter}.");
        string level = StageRules.LevelText(counter);
        if (stage != null) stage.Value = level;
        if (retryText != null) retryText.Value = level;
        if (playerManCount != null) playerManCount.Text = "0";
        Audio.PlayMusic(AudioCues.MenuMusic);

        int s = StoredProgress.Stage(Prefs);
        StageTheme theme = StageRules.ThemeOf(s);
        int index = StageRules.LayoutIndexOf(s, Engine.Settings.Get(AppSettings.LayoutReuse));
        int safe = StageRules.ClampLayoutIndex(index, StageObject.Length);
        if (safe != index)
            Log.Warning($"Stage value {s} names layout {index}, outside the table of {StageObject.Length}; layout {safe} is opened instead.");
        OpenedLayout = safe;
        StageSetting(safe);

        GameObject? root = theme switch
        {
            StageTheme.Beach => BeachStage,
            StageTheme.Club => ClubStage,
            _ => NomalStage,
        };
        PlaceThemeProps(root, safe);
        root?.SetActive(true);
        SetCloth(StageRules.ClothesOf(theme));
    }

    /// <summary>Places the pooled objects from layout <paramref name="level"/>.</summary>
    public void StageSetting(int level)
    {
        InitStageObject();
        if (tutorial != null)
        {
            if (level == 1) PlaceTutorial(TutorialLayout1);
            else if (level == 0) PlaceTutorial(TutorialLayout0);
            // Other layouts have no tutorial: a trigger left from layout 0 or 1 is parked.
            else tutorial.GameObject.SetActive(false);
        }
        if (level < 0 || level >= StageObject.Length) return;
        StageTransform layout = StageObject[level];

        for (int i = 0; i < layout.objectManPos.Count && i < objmanList.Length; i++)
        {
            Transform t = objmanList[i];
            ObjectMan? man = t.GameObject.GetComponent<ObjectMan>();
            if (man != null) man.dance = layout.type[i];
            t.Position = layout.objectManPos[i];
            t.Rotation = layout.objectManRot[i];
            t.GameObject.SetActive(true);
        }
        // A layout may set its rivals' strengths; without a number a rival has her own.
        for (int i = 0; i < layout.enemyWoman.Count && i < objwomanList.Length; i++)
            objwomanList[i].GameObject.GetComponent<EnemyWoman>()?.SetStrength(layout.rivalStrength != null && i < layout.rivalStrength.Count ? layout.rivalStrength[i] : null);
        Place(layout.enemyWoman, objwomanList);
        Place(layout.shampoo, objhairList);
        // After three losses in a row here: one more shampoo, from the spare entry at the pool's end.
        ExtraShampoo = LossStreak.Earned(Prefs) && objhairList.Length > layout.shampoo.Count;
        if (ExtraShampoo)
        {
            Transform spare = objhairList[^1];
            spare.Position = LossStreak.ExtraShampooAt;
            spare.GameObject.SetActive(true);
        }
        Place(layout.water, objwaterList);
        Place(layout.garbage, objgarbageList);
        Place(layout.saw, objswasList);
    }

    /// <summary>Shows or hides the losing screen's line about the extra shampoo.</summary>
    public void ShowLossHelp(bool earned) => lossHelp?.SetActive(earned);

    /// <summary>
    /// After the layout's own lists: the phones, gum and shampoo arches of the theme's scenery, where
    /// the layout puts them, or the theme's own where the layout has no list of them.
    /// </summary>
    void PlaceThemeProps(GameObject? root, int level)
    {
        if (root == null || level < 0 || level >= StageObject.Length) return;
        root.GetComponent<ThemeProps>()?.Place(StageObject[level]);
    }

    void PlaceTutorial(Vector3 at)
    {
        tutorial!.Position = at;
        tutorial.GameObject.SetActive(true);
    }

    static void Place(List<Vector3> positions, Transform[] pool)
    {
        for (int i = 0; i < positions.Count && i < pool.Length; i++)
        {
            pool[i].Position = positions[i];
            pool[i].GameObject.SetActive(true);
        }
    }

    /// <summary>Parks every pooled object.</summary>
    public void InitStageObject()
    {
        Park(objmanList);
        Park(objwomanList);
        Park(objhairList);
        Park(objwaterList);
        Park(objgarbageList);
        Park(objswasList);
    }

    static void Park(Transform[] pool)
    {
        for (int i = 0; i < pool.Length; i++) pool[i].GameObject.SetActive(false);
    }

    /// <summary>Switches on clothes set <paramref name="index"/> (beach and club wear set 1 under their own).</summary>
    public void SetCloth(int index)
    {
        for (int i = 0; i < 4 && i < Clothes.Length; i++) Clothes[i]?.SetActive(false);
        if (index == 2 || index == 3)
        {
            Cloth(1)?.SetActive(true);
            Cloth(index)?.SetActive(true);
        }
        else
        {
            Cloth(index)?.SetActive(true);
        }
    }

    GameObject? Cloth(int i) => i >= 0 && i < Clothes.Length ? Clothes[i] : null;

    /// <summary>Empties the shared lists and rebuilds the level in place.</summary>
    public void InitStage()
    {
        StickerMangaer? stickers = StickerMangaer.instance;
        if (stickers != null)
        {
            for (int i = 0; i < stickers.stickers.Count; i++) stickers.stickers[i]?.GameObject.SetActive(false);
            stickers.stickers.Clear();
            stickers.Init();
        }
        for (int i = 0; i < InitObject.Length; i++) InitObject[i]?.SetActive(false);
        StopParticles();
        for (int i = 0; i < trueUI.Length; i++) trueUI[i]?.SetActive(true);
        for (int i = 0; i < falseUI.Length; i++) falseUI[i]?.SetActive(false);
        HairManager.instance?.man.Clear();
        stickers?.stickerPosition.Clear();
        if (BattleManager.instance != null) BattleManager.instance.isBattle = false;
        for (int i = 0; i < InitObject.Length; i++) InitObject[i]?.SetActive(true);
        OpenStage();
    }

    void StopParticles()
    {
        for (int i = 0; i < stopParticle.Length; i++) stopParticle[i]?.Stop();
    }

    /// <summary>One stage value up, kept inside the layout table; not bound by default.</summary>
    public void StageUp() => StoreStage(StageRules.StepUp(ReadProgress(), StageObject.Length));

    public void OnClickResetStage()
    {
        StoreStage(StageRules.Reset(ReadProgress()));
        InitStage();
    }

    public void OnClickReStartStage()
    {
        if (Time.TimeScale < 1f) Time.SetTimeScale(1f);
        StopParticles();
        InitStage();
    }

    public void OnClickBackStage()
    {
        Store(StageRules.Back(ReadProgress()));
        InitStage();
    }

    public void OnClickNextStage()
    {
        StopParticles();
        Store(StageRules.Advance(ReadProgress(), StageObject.Length));
        if (StoredProgress.Counter(Prefs) > 2) KitCalls.ShowInterstitial("IS");
        InitStage();
    }

    public void OnClickPause() => Time.SetTimeScale(Time.TimeScale == 0f ? 1f : 0f);
}
