using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>A pooled water prop: its shape is drawn once, its can model follows the level's theme.</summary>
#pragma warning disable CS8981 // the game's own lower-case name
public sealed class water : Component
{
    /// <summary>Three alternative water shapes.</summary>
    public GameObject[] watermodel = [];
    /// <summary>Entry 0 for the club theme, 1 for beach, 2 for normal.</summary>
    public GameObject[] canModel = [];

    public override void OnEnable()
    {
        for (int i = 0; i < canModel.Length && i < 3; i++) canModel[i]?.SetActive(false);
        int entry = StageRules.ThemeOf(StoredProgress.Stage(Prefs)) switch
        {
            StageTheme.Club => 0,
            StageTheme.Beach => 1,
            _ => 2,
        };
        if (entry < canModel.Length) canModel[entry]?.SetActive(true);
    }

    public override void Start()
    {
        int r = Random.Range(0, 3);
        for (int i = 0; i < watermodel.Length && i < 3; i++) watermodel[i]?.SetActive(i == r);
    }
}
