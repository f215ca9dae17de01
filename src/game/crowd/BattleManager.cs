using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>Runs the battle between the player's crowd and a rival's.</summary>
public sealed class BattleManager : Component
{
    public static BattleManager? instance;

    /// <summary>A fight is under way: the men do not move by themselves while it is set.</summary>
    public bool isBattle;

    public override void Awake()
    {
        if (instance != null) return;
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
